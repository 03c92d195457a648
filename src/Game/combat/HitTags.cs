namespace Ironvale.Game.Combat;

/// <summary>
/// The tags a shot reads off what it hits, and the layer hit boxes sit on. Levels tag their colliders with
/// these and shooters branch on them, so both sides spell them the same; the spellings are the scenes' own.
/// </summary>
public static class HitTags
{
    public const string Headshot = "Headshot";
    public const string HitBox = "HitBox";
    public const string Barrel = "Barrel";

    /// <summary>The tutorial's dummy: the first hit on it opens the weapon-switch lesson.</summary>
    public const string DemoEnemy = "DemoEnemy";

    // Surfaces: each picks its impact (burst, mark and sound).
    public const string Untagged = "Untagged";
    public const string Concrete = "concrete";
    public const string Metal = "metal";
    public const string Wood = "wood";
    public const string Glass = "glass";
    public const string Water = "water";
    public const string Flesh = "flesh";
    public const string NoDecal = "nodecal";

    /// <summary>Layer of every hit box (the enemies' layer), so rays can aim at hit boxes alone or pass them by.</summary>
    public const int HitBoxLayer = 14;

    /// <summary>The surfaces levels are built of.</summary>
    public static readonly IReadOnlyList<string> Surfaces = [Concrete, Metal, Wood, Glass, Water];
}
