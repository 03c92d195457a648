using Ironvale.Engine.Save;

namespace Ironvale.Game.Kits.Soldiers;

/// <summary>
/// How well one kind of soldier fights: how far and how wide it sees, how fast it reacts, how well it aims,
/// what its gun does and how much it likes cover. <see cref="Scaled"/> applies a level's factor on top.
/// </summary>
public sealed record SoldierSkill(
    float SightRange,
    float ViewAngle,
    float Reaction,
    float AimError,
    float Damage,
    int Pellets,
    float FireInterval,
    int Burst,
    int Magazine,
    float WalkSpeed,
    float RunSpeed,
    float CoverUse,
    float DodgeOdds,
    float PreferredRange)
{
    // Harder kinds see farther, react faster and aim tighter; the rifleman is the long-range threat.
    public static readonly SoldierSkill Pistol = new(SightRange: 26f, ViewAngle: 55f, Reaction: 0.9f, AimError: 4.5f, Damage: 60f, Pellets: 1,
        FireInterval: 0.45f, Burst: 3, Magazine: 12, WalkSpeed: 1.6f, RunSpeed: 4.2f, CoverUse: 0.5f, DodgeOdds: 0.35f, PreferredRange: 12f);

    public static readonly SoldierSkill Shotgun = new(SightRange: 22f, ViewAngle: 55f, Reaction: 0.8f, AimError: 5f, Damage: 35f, Pellets: 6,
        FireInterval: 0.95f, Burst: 1, Magazine: 6, WalkSpeed: 1.6f, RunSpeed: 4.6f, CoverUse: 0.4f, DodgeOdds: 0.3f, PreferredRange: 7f);

    public static readonly SoldierSkill Assault = new(SightRange: 34f, ViewAngle: 60f, Reaction: 0.6f, AimError: 3f, Damage: 45f, Pellets: 1,
        FireInterval: 0.13f, Burst: 5, Magazine: 30, WalkSpeed: 1.7f, RunSpeed: 4.4f, CoverUse: 0.75f, DodgeOdds: 0.4f, PreferredRange: 15f);

    public static readonly SoldierSkill Boss = new(SightRange: 40f, ViewAngle: 65f, Reaction: 0.45f, AimError: 2.2f, Damage: 55f, Pellets: 1,
        FireInterval: 0.1f, Burst: 8, Magazine: 45, WalkSpeed: 1.5f, RunSpeed: 3.6f, CoverUse: 0.6f, DodgeOdds: 0.2f, PreferredRange: 14f);

    public static readonly SoldierSkill Rifle = new(SightRange: 55f, ViewAngle: 50f, Reaction: 0.5f, AimError: 1.2f, Damage: 220f, Pellets: 1,
        FireInterval: 1.5f, Burst: 1, Magazine: 5, WalkSpeed: 1.6f, RunSpeed: 4f, CoverUse: 0.9f, DodgeOdds: 0.3f, PreferredRange: 25f);

    /// <summary>The table, indexed by kind id.</summary>
    public static IReadOnlyList<SoldierSkill> All { get; } = [Pistol, Shotgun, Assault, Boss, Rifle];

    public static SoldierSkill Of(SoldierKind kind) => All[(int)kind];

    /// <summary>
    /// This kind on <paramref name="team"/>: the player's enemies react and aim as the difficulty saved in the
    /// settings says; the player's own side (team 0) fights as trained.
    /// </summary>
    public SoldierSkill ForTeam(int team, SaveStore save)
    {
        if (team == 0)
            return this;
        var (reaction, aimError) = SoldierDifficulty.Factors(save);
        return this with { Reaction = Reaction * reaction, AimError = AimError * aimError };
    }

    /// <summary>
    /// This kind at a level's difficulty: 1 is as in the table, 2 is a late level (sees 40% farther, reacts
    /// and aims twice as well, takes cover more). Clamped to 0.5..2.5 so a bad value cannot make soldiers blind
    /// or perfect.
    /// </summary>
    public SoldierSkill Scaled(float level)
    {
        var f = Math.Clamp(level, 0.5f, 2.5f);
        return this with
        {
            SightRange = SightRange * MathF.Sqrt(f),
            Reaction = Reaction / f,
            AimError = AimError / f,
            CoverUse = Math.Clamp(CoverUse * f, 0f, 1f),
        };
    }
}
