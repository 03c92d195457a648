using Ironvale.Engine.Rendering;

namespace Ironvale.Game.Kits.Soldiers;

/// <summary>The kinds of computer-controlled soldier; the numbers are the kinds' ids in the mission manager's list.</summary>
public enum SoldierKind
{
    Pistol = 0,
    Shotgun = 1,
    Assault = 2,
    Boss = 3,
    Rifle = 4,
}

/// <summary>The body parts of a soldier, in the order of <see cref="SoldierBody.parts"/>; every part but the hips has a parent before it.</summary>
public enum SoldierBone
{
    Hips,
    Spine,
    Chest,
    Head,
    UpperArmL,
    LowerArmL,
    HandL,
    UpperArmR,
    LowerArmR,
    HandR,
    UpperLegL,
    LowerLegL,
    FootL,
    UpperLegR,
    LowerLegR,
    FootR,
}

/// <summary>How a gun is held: a pistol out in both hands, or a long gun with its stock in the shoulder.</summary>
public enum GunHold
{
    Pistol,
    Shoulder,
}

/// <summary>
/// A uniform's colours. <see cref="Accent"/> is the team colour: arm band, helmet stripe and shoulder patch, so
/// two sides in the same camouflage still read apart.
/// </summary>
public sealed record SoldierPalette(string Name, MeshColor Shirt, MeshColor Trousers, MeshColor Gear, MeshColor Headgear,
    MeshColor Boots, MeshColor Gloves, MeshColor Accent)
{
    public static readonly SoldierPalette Desert = new("Desert", new(134, 122, 90), new(118, 104, 76), new(90, 80, 58), new(126, 114, 84),
        new(70, 54, 40), new(58, 48, 40), new(196, 52, 40));

    public static readonly SoldierPalette Woodland = new("Woodland", new(94, 106, 72), new(78, 88, 60), new(60, 68, 46), new(84, 96, 62),
        new(42, 38, 34), new(50, 48, 42), new(222, 182, 40));

    public static readonly SoldierPalette Urban = new("Urban", new(112, 120, 130), new(84, 90, 100), new(56, 62, 72), new(70, 76, 86),
        new(30, 30, 32), new(36, 36, 40), new(52, 116, 226));

    public static readonly SoldierPalette Arctic = new("Arctic", new(216, 222, 228), new(190, 198, 206), new(140, 150, 160), new(228, 232, 236),
        new(66, 70, 78), new(88, 94, 102), new(232, 112, 30));

    public static readonly SoldierPalette Midnight = new("Midnight", new(50, 54, 62), new(40, 42, 48), new(28, 30, 34), new(36, 38, 44),
        new(20, 20, 22), new(26, 26, 28), new(70, 204, 120));

    public static readonly SoldierPalette Crimson = new("Crimson", new(132, 46, 42), new(72, 46, 42), new(60, 40, 36), new(104, 36, 32),
        new(34, 28, 26), new(40, 32, 30), new(232, 200, 64));

    public static IReadOnlyList<SoldierPalette> All { get; } = [Desert, Woodland, Urban, Arctic, Midnight, Crimson];

    /// <summary>The player's side in a team match.</summary>
    public static SoldierPalette TeamA => Urban;

    /// <summary>The side the player fights.</summary>
    public static SoldierPalette TeamB => Desert;

    public SoldierPalette WithAccent(MeshColor accent) => this with { Accent = accent };
}

/// <summary>Damage factors of the body regions, read by the hit boxes.</summary>
public sealed record HitMultipliers(float Head, float Torso, float Hips, float UpperArm, float LowerArm, float Hand,
    float UpperLeg, float LowerLeg, float Foot)
{
    public float For(SoldierBone bone) => bone switch
    {
        SoldierBone.Head => Head,
        SoldierBone.Spine or SoldierBone.Chest => Torso,
        SoldierBone.Hips => Hips,
        SoldierBone.UpperArmL or SoldierBone.UpperArmR => UpperArm,
        SoldierBone.LowerArmL or SoldierBone.LowerArmR => LowerArm,
        SoldierBone.HandL or SoldierBone.HandR => Hand,
        SoldierBone.UpperLegL or SoldierBone.UpperLegR => UpperLeg,
        SoldierBone.LowerLegL or SoldierBone.LowerLegR => LowerLeg,
        _ => Foot,
    };
}

/// <summary>
/// One kind of soldier: its proportions (<see cref="Height"/> scales lengths, <see cref="Width"/> the
/// breadth of the trunk and stance, <see cref="Bulk"/> the thickness of the limbs), its skin, gun, reload
/// time, weight and hit-box factors.
/// </summary>
public sealed record SoldierDesign(SoldierKind Kind, string Name, int WeaponSlot, GunHold Hold, float Height, float Width, float Bulk,
    MeshColor Skin, float ReloadSeconds, float Mass, HitMultipliers Multipliers)
{
    public static readonly SoldierDesign Pistol = new(SoldierKind.Pistol, "Pistol", 4, GunHold.Pistol,
        Height: 0.98f, Width: 0.92f, Bulk: 0.92f, Skin: new(214, 164, 128), ReloadSeconds: 1.5f, Mass: 74f,
        new HitMultipliers(Head: 2.2f, Torso: 1.1f, Hips: 0.9f, UpperArm: 0.6f, LowerArm: 0.5f, Hand: 0.35f, UpperLeg: 0.7f, LowerLeg: 0.55f, Foot: 0.35f));

    public static readonly SoldierDesign Shotgun = new(SoldierKind.Shotgun, "Shotgun", 11, GunHold.Shoulder,
        Height: 0.95f, Width: 1.16f, Bulk: 1.18f, Skin: new(176, 120, 86), ReloadSeconds: 2.3f, Mass: 92f,
        new HitMultipliers(Head: 2f, Torso: 0.9f, Hips: 0.85f, UpperArm: 0.6f, LowerArm: 0.5f, Hand: 0.35f, UpperLeg: 0.7f, LowerLeg: 0.55f, Foot: 0.35f));

    public static readonly SoldierDesign Assault = new(SoldierKind.Assault, "Assault", 24, GunHold.Shoulder,
        Height: 1f, Width: 1f, Bulk: 1f, Skin: new(196, 142, 108), ReloadSeconds: 2f, Mass: 82f,
        new HitMultipliers(Head: 2f, Torso: 1f, Hips: 0.9f, UpperArm: 0.6f, LowerArm: 0.5f, Hand: 0.35f, UpperLeg: 0.7f, LowerLeg: 0.55f, Foot: 0.35f));

    public static readonly SoldierDesign Boss = new(SoldierKind.Boss, "Boss", 20, GunHold.Shoulder,
        Height: 1.1f, Width: 1.3f, Bulk: 1.32f, Skin: new(132, 90, 64), ReloadSeconds: 2.8f, Mass: 125f,
        new HitMultipliers(Head: 1.5f, Torso: 0.6f, Hips: 0.7f, UpperArm: 0.5f, LowerArm: 0.4f, Hand: 0.3f, UpperLeg: 0.55f, LowerLeg: 0.45f, Foot: 0.3f));

    public static readonly SoldierDesign Rifle = new(SoldierKind.Rifle, "Rifle", 26, GunHold.Shoulder,
        Height: 1.03f, Width: 0.92f, Bulk: 0.9f, Skin: new(222, 176, 142), ReloadSeconds: 2.5f, Mass: 72f,
        new HitMultipliers(Head: 2.5f, Torso: 1.1f, Hips: 0.9f, UpperArm: 0.6f, LowerArm: 0.5f, Hand: 0.35f, UpperLeg: 0.7f, LowerLeg: 0.55f, Foot: 0.35f));

    /// <summary>All kinds, indexed by their id.</summary>
    public static IReadOnlyList<SoldierDesign> All { get; } = [Pistol, Shotgun, Assault, Boss, Rifle];

    public static SoldierDesign Of(SoldierKind kind) => All[(int)kind];
}
