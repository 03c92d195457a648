using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;
using Ironvale.Engine.Rendering;
using Ironvale.Game.Combat;
using Ironvale.Game.Content;

namespace Ironvale.Game.Kits.Soldiers;

/// <summary>
/// A soldier's bullets: hit-scan along the barrel, stopped by the first wall, through nobody of the
/// shooter's side. What it strikes first hears who fired (in a team match) and then takes the damage,
/// both as messages its receivers may or may not have; a visible tracer marks the shot.
/// </summary>
public sealed class SoldierBullet : Behaviour
{
    public float damage = 40f;
    public float range = 120f;

    /// <summary>Push on a body the bullet kills, along its flight.</summary>
    public float force = 45f;

    public string damageMethodName = IHealth.DamageMessage;
    public string hitDetection = "RecordhitByEnemyID";

    /// <summary>A collider with this tag (or under a root with it) is let through: the shooter's own side.</summary>
    public string friendlyTag = "";

    public bool isTDM;
    public int enemyID;
    public bool isTDM_1;
    public int enemyID_1;

    /// <summary>The shooter's visible model, for the player's damage direction.</summary>
    public SceneObject? modelTransform;

    private static readonly Color32 tracerColour = new(255, 214, 140, 200);
    private readonly List<RayHit> hits = [];
    private readonly List<SoldierTarget> targets = [];
    private SoldierBrain? own;

    /// <summary>What the last shot struck (null for a wall or nothing), and where.</summary>
    public SceneObject? LastStruck { get; private set; }

    public Vector3 LastPoint { get; private set; }

    protected override void OnCreated() => own = Owner.Get<SoldierBrain>();

    /// <summary>One bullet from <paramref name="origin"/> along <paramref name="direction"/>; returns what took it, if anything did.</summary>
    public SceneObject? Fire(Vector3 origin, Vector3 direction)
    {
        direction = Vector3.Normalize(direction);
        var reach = range;
        var wallHit = World.Physics.Raycast(origin, direction, range, SoldierSenses.SightMask, out var wall);
        if (wallHit)
            reach = wall.Distance;

        SceneObject? struck = null;
        var point = origin + (direction * reach);
        var best = reach;
        World.Physics.RaycastAll(origin, direction, reach, 1 << HitTags.HitBoxLayer, hits);
        foreach (var h in hits)
        {
            if (h.Distance >= best || h.Owner is not SceneObject part || IsFriendly(part))
                continue;
            best = h.Distance;
            struck = part;
            point = h.Point;
        }

        SoldierSenses.Of(World).EnemiesOf(own?.team ?? -1, targets);
        foreach (var t in targets)
        {
            if (t.Mover?.Mover is not { } capsule || !capsule.Enabled || IsFriendly(t.Owner))
                continue;
            var (a, b) = capsule.Segment;
            if (RayCapsule(origin, direction, a, b, capsule.Radius, out var d) && d < best)
            {
                best = d;
                struck = t.Owner;
                point = origin + (direction * d);
            }
        }

        LastStruck = struck;
        LastPoint = point;
        TracerLine.Spawn(World, origin, point, tracerColour, 0.018f, 0.05f);
        if (struck is null)
        {
            if (wallHit)
                Particles.Dust.Spawn(World, wall.Point, wall.Normal);
            return null;
        }

        if (isTDM)
            struck.SendMessage(hitDetection, enemyID);
        else if (isTDM_1)
            struck.SendMessage(hitDetection, enemyID_1);
        if (struck.GetInParent<SoldierBrain>() is { } brain)
            brain.NoteHit(direction * force, point);
        else if (struck.Tag == SoldierSenses.PlayerTag)
            SoldierSenses.Of(World).StruckPlayer(struck, modelTransform);
        struck.SendMessage(damageMethodName, damage);
        return struck;
    }

    private bool IsFriendly(SceneObject struck)
    {
        var brain = struck.GetInParent<SoldierBrain>();
        if (brain is not null && (brain == own || (own is not null && brain.team == own.team)))
            return true;
        if (friendlyTag.Length == 0)
            return false;
        return struck.Tag == friendlyTag || (brain?.Owner.Tag == friendlyTag);
    }

    /// <summary>Where a ray first meets a capsule round the segment a–b.</summary>
    internal static bool RayCapsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r, out float distance)
    {
        // Closest approach of the ray's line and the segment, then step back to the surface.
        var ab = b - a;
        var ao = o - a;
        var abab = Vector3.Dot(ab, ab);
        var abd = Vector3.Dot(ab, d);
        var abao = Vector3.Dot(ab, ao);
        var dao = Vector3.Dot(d, ao);
        var denom = abab - (abd * abd);
        var s = denom > 1e-6f ? Math.Clamp(((abao) - (abd * dao)) / denom, 0f, 1f) : 0f;
        for (var pass = 0; pass < 2; pass++)
        {
            var c = a + (ab * s);
            var t = MathF.Max(0f, Vector3.Dot(c - o, d));
            var p = o + (d * t);
            s = abab > 1e-6f ? Math.Clamp(Vector3.Dot(p - a, ab) / abab, 0f, 1f) : 0f;
        }
        var centre = a + (ab * s);
        var along = Vector3.Dot(centre - o, d);
        var miss = Vector3.DistanceSquared(o + (d * along), centre);
        if (along < 0f || miss > r * r)
        {
            distance = 0f;
            return false;
        }
        distance = MathF.Max(0f, along - MathF.Sqrt((r * r) - miss));
        return true;
    }
}
