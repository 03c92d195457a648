using System.Globalization;
using Ironvale.Game.Content;
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Game.Kits;
using Ironvale.Game.Kits.Soldiers;
using Ironvale.Game.Player;

namespace Ironvale.Game.Missions;

/// <summary>Where a shot came from, seen from the way the player faced when it struck.</summary>
public enum HitDirection
{
    Front,
    FrontRight,
    Right,
    BehindRight,
    Behind,
    BehindLeft,
    Left,
    FrontLeft,
}

/// <summary>One soldier's bullet that struck the player: when, who, with what, from where and how far.</summary>
public readonly record struct RecapHit(double At, SoldierKind Kind, string Weapon, float Damage, HitDirection Direction, float Range);

/// <summary>
/// Keeps the hits the player takes from soldiers during a level, so the failed panel can say who killed
/// them, with what, from which side and how far away, and how much came in during the last seconds.
/// </summary>
public sealed class DeathRecapScript : Behaviour
{
    /// <summary>The window of "the last seconds" before the death.</summary>
    public float recentSeconds = 5f;

    /// <summary>A soldier's hit this close before the death counts as the killing one.</summary>
    public float killWindow = 0.5f;

    private readonly List<RecapHit> hits = [];
    private playercontroller? player;
    private SoldierSenses? senses;

    public IReadOnlyList<RecapHit> Hits => hits;

    /// <summary>Game seconds at which the player died, once they have.</summary>
    public double? DiedAt { get; private set; }

    protected override void OnStarted()
    {
        player = World.FindFirst<playercontroller>();
        senses = SoldierSenses.Of(World);
        senses.PlayerStruck += OnStruck;
    }

    protected override void OnDestroyed()
    {
        if (senses is not null)
            senses.PlayerStruck -= OnStruck;
    }

    protected override void OnFrame()
    {
        // The player's object goes when they die; the panel reads the moment it went.
        if (DiedAt is null && player is not null && (player.Owner.IsDestroyed || player.hitpoints <= 0f))
            DiedAt = Time.Time;
    }

    private void OnStruck(SceneObject struck, SceneObject? shooterModel)
    {
        var body = shooterModel?.GetInParent<SoldierBody>();
        if (body is null || DiedAt is not null)
            return;
        var design = body.Design;
        var from = shooterModel!.Transform.Position - struck.Transform.Position;
        hits.Add(new RecapHit(Time.Time, design.Kind, WeaponTable.Slot(design.WeaponSlot).Name, shooterModel.GetInParent<SoldierBullet>()?.damage ?? 0f,
            DirectionOf(struck.Transform.Forward, from), new Vector2(from.X, from.Z).Length()));
    }

    /// <summary>The side <paramref name="toShooter"/> lies on for someone facing <paramref name="facing"/>, in eighths.</summary>
    public static HitDirection DirectionOf(Vector3 facing, Vector3 toShooter)
    {
        var f = Vector2.Normalize(new Vector2(facing.X, facing.Z));
        var s = new Vector2(toShooter.X, toShooter.Z);
        if (s.LengthSquared() < 1e-6f)
            return HitDirection.Front;
        s = Vector2.Normalize(s);
        // Turning clockwise seen from above (toward the player's right) counts up.
        var right = new Vector2(-f.Y, f.X);
        var angle = MathF.Atan2(Vector2.Dot(s, right), Vector2.Dot(s, f)) * 180f / MathF.PI;
        var sector = (int)MathF.Round((angle < 0f ? angle + 360f : angle) / 45f) % 8;
        return (HitDirection)sector;
    }

    /// <summary>The hit that killed the player, when a soldier's bullet did.</summary>
    public RecapHit? Killer =>
        DiedAt is { } died && hits.Count > 0 && died - hits[^1].At <= killWindow ? hits[^1] : null;

    /// <summary>The hits of the last <see cref="recentSeconds"/> before the death (or before now).</summary>
    public IEnumerable<RecapHit> Recent
    {
        get
        {
            var end = DiedAt ?? Time.Time;
            return hits.Where(h => end - h.At <= recentSeconds + 1e-6);
        }
    }

    public bool Drowned => World.FindAll<MissionFailedThroughWater>().Any(w => w.isOnce);

    /// <summary>The recap as the failed panel shows it: the cause, the shot, and the last seconds.</summary>
    public IReadOnlyList<string> Lines(int language = 0)
    {
        string T(string key, params object[] args) => GameTexts.Format(key, language, args);
        var recent = Recent.ToList();
        var damage = recent.Sum(h => h.Damage);
        var last = recent.Count > 0
            ? T("Hits in the last {0} s: {1} ({2} damage)", Number(recentSeconds), Number(recent.Count), Number(damage))
            : T("Hits in the last {0} s: {1}", Number(recentSeconds), Number(recent.Count));
        if (Drowned)
            return [T("Drowned"), T("You went into deep water"), last];
        if (Killer is not { } k)
            return [T("Killed in action"), T("No soldier's shot was the last"), last];
        return
        [
            T("Killed by a " + KindName(k.Kind) + " soldier"),
            T("{0} · {1} · {2} m", k.Weapon, T(DirectionName(k.Direction)), Number(k.Range)),
            last,
        ];
    }

    public static string KindName(SoldierKind kind) => kind switch
    {
        SoldierKind.Pistol => "pistol",
        SoldierKind.Shotgun => "shotgun",
        SoldierKind.Assault => "assault",
        SoldierKind.Boss => "heavy",
        _ => "rifle",
    };

    public static string DirectionName(HitDirection d) => d switch
    {
        HitDirection.Front => "from the front",
        HitDirection.FrontRight => "from front right",
        HitDirection.Right => "from the right",
        HitDirection.BehindRight => "from behind right",
        HitDirection.Behind => "from behind",
        HitDirection.BehindLeft => "from behind left",
        HitDirection.Left => "from the left",
        _ => "from front left",
    };

    private static string Number(float v) => MathF.Round(v).ToString(CultureInfo.InvariantCulture);
}
