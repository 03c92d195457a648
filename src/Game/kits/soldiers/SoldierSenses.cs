using System.Numerics;
using System.Runtime.CompilerServices;
using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;
using Ironvale.Game.Combat;

namespace Ironvale.Game.Kits.Soldiers;

/// <summary>
/// Something a soldier can fight: another team's soldier, or the player (the object tagged "Player",
/// which is always on the player's side, team 0). Aim points are read off the body as it stands.
/// </summary>
public sealed class SoldierTarget
{
    public SoldierTarget(SceneObject owner, int team, SoldierBrain? brain)
    {
        Owner = owner;
        Team = team;
        Brain = brain;
        Mover = brain is null ? owner.Get<CharacterMover>() : null;
        health = brain is null ? owner.GetAll<IHealth>().FirstOrDefault() : null;
    }

    private readonly IHealth? health;

    public SceneObject Owner { get; }

    public int Team { get; }

    public SoldierBrain? Brain { get; }

    public CharacterMover? Mover { get; }

    public bool IsAlive => !Owner.IsDestroyed && Owner.ActiveInHierarchy && (Brain is null ? (health?.CurrentHealth ?? 1f) > 0f : !Brain.IsDead);

    /// <summary>Feet.</summary>
    public Vector3 Position => Owner.Transform.Position;

    public Vector3 Chest => Brain is { } b ? b.Body.Part(SoldierBone.Chest).Transform.Position + new Vector3(0f, 0.15f, 0f) : Position + new Vector3(0f, (Mover?.CurrentHeight ?? 2f) * 0.62f, 0f);

    public Vector3 Head => Brain is { } b ? b.Body.Head.Transform.Position + new Vector3(0f, 0.1f, 0f) : Position + new Vector3(0f, (Mover?.CurrentHeight ?? 2f) * 0.86f, 0f);

    public Vector3 Velocity => Brain?.Agent.Velocity ?? Mover?.Velocity ?? Vector3.Zero;
}

/// <summary>
/// What the soldiers of one scene share: who is there to fight, how well one sees in this scene's light,
/// and the noises of the fight. Found (or made) per scene by <see cref="Of"/>, so it goes with the scene.
/// </summary>
public sealed class SoldierSenses : Behaviour
{
    /// <summary>The player's side; the player is on it.</summary>
    public const int PlayerTeam = 0;

    public const string PlayerTag = "Player";

    /// <summary>Sight and fire lines pass hit boxes (a soldier's own, its mates') and meet everything else.</summary>
    public const int SightMask = ~(1 << HitTags.HitBoxLayer);

    private const float RefreshSeconds = 0.5f;

    /// <summary>Factor on every soldier's sight range: 1 in daylight, less at night or in a dark hall.</summary>
    public float visibility = 1f;

    /// <summary>
    /// A soldier's bullet struck the player: the player's object and the shooter's model, for the HUD to point
    /// a damage indicator at it. Raised before the damage is dealt.
    /// </summary>
    public event Action<SceneObject, SceneObject?>? PlayerStruck;

    private readonly List<SoldierBrain> brains = [];
    private readonly List<SoldierTarget> players = [];
    private float refreshIn;

    public IReadOnlyList<SoldierBrain> Brains => brains;

    // Looked up on every shot, so kept rather than searched for; a new scene's senses replace the old.
    private static readonly ConditionalWeakTable<World, SoldierSenses> current = new();

    /// <summary>This scene's senses; made on first use.</summary>
    public static SoldierSenses Of(World world) => Find(world) ?? Make(world);

    private static SoldierSenses? Find(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (current.TryGetValue(world, out var kept) && !kept.Owner.IsDestroyed)
            return kept;
        var found = world.FindFirst<SoldierSenses>();
        if (found is not null)
            current.AddOrUpdate(world, found);
        return found;
    }

    private static SoldierSenses Make(World world)
    {
        var made = world.CreateObject("SoldierSenses").Add<SoldierSenses>();
        current.AddOrUpdate(world, made);
        return made;
    }

    /// <summary>
    /// A gunshot or blast at <paramref name="point"/>, heard by every soldier within <paramref name="radius"/>:
    /// those not already fighting turn to it and go to look.
    /// </summary>
    public static void ReportNoise(World world, Vector3 point, float radius)
    {
        if (Find(world) is not { } senses || senses.brains.Count == 0)
            return;
        foreach (var brain in senses.brains.ToArray())
        {
            if (Vector3.DistanceSquared(brain.Transform.Position, point) <= radius * radius)
                brain.Hear(point);
        }
    }

    /// <summary>Nothing solid between the two points (hit boxes do not count).</summary>
    public bool LineClear(Vector3 from, Vector3 to)
    {
        var d = to - from;
        var length = d.Length();
        return length < 1e-4f || !World.Physics.Raycast(from, d / length, length, SightMask, out _);
    }

    /// <summary>Every living target not on <paramref name="team"/>.</summary>
    public void EnemiesOf(int team, List<SoldierTarget> into)
    {
        into.Clear();
        if (refreshIn <= 0f)
            RefreshPlayers();
        foreach (var p in players)
        {
            if (p.Team != team && p.IsAlive)
                into.Add(p);
        }
        foreach (var b in brains)
        {
            if (b.team != team && !b.IsDead)
                into.Add(b.AsTarget);
        }
    }

    internal void StruckPlayer(SceneObject player, SceneObject? shooterModel) => PlayerStruck?.Invoke(player, shooterModel);

    internal void Join(SoldierBrain brain)
    {
        if (!brains.Contains(brain))
            brains.Add(brain);
    }

    internal void Leave(SoldierBrain brain) => brains.Remove(brain);

    protected override void OnFrame()
    {
        refreshIn -= Time.DeltaTime;
        if (refreshIn <= 0f)
            RefreshPlayers();
    }

    private void RefreshPlayers()
    {
        refreshIn = RefreshSeconds;
        players.RemoveAll(p => p.Owner.IsDestroyed);
        foreach (var mover in World.FindAll<CharacterMover>())
        {
            var o = mover.Owner;
            if (o.Tag == PlayerTag && o.ActiveInHierarchy && !players.Any(p => p.Owner == o))
                players.Add(new SoldierTarget(o, PlayerTeam, null));
        }
    }
}
