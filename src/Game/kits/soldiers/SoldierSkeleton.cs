using System.Numerics;

namespace Ironvale.Game.Kits.Soldiers;

/// <summary>Collider shape of a body part.</summary>
public enum PartShape
{
    Box,
    Capsule,
}

/// <summary>
/// The measurements of one kind's body, in metres, in the model's frame (+Y up, facing -Z, right hand +X).
/// Every part's origin is its joint with its parent: limbs hang from it along -Y, the trunk and head rise
/// from it along +Y, a foot reaches forward from the ankle, a hand is framed like the gun it holds.
/// </summary>
public sealed class SoldierSkeleton
{
    /// <summary>Where the gun's grip sits in its hand: ahead of and above the wrist.</summary>
    public static readonly Vector3 GunInHand = new(0f, 0.03f, -0.075f);

    public SoldierSkeleton(SoldierDesign design)
    {
        ArgumentNullException.ThrowIfNull(design);
        Design = design;
        var h = design.Height;
        var w = design.Width;
        var b = design.Bulk;
        AnkleHeight = 0.075f * h;
        UpperLeg = 0.435f * h;
        LowerLeg = 0.425f * h;
        HipJoint = new Vector3(0.095f * w, -0.05f * h, 0f);
        SpineOffset = 0.11f * h;
        ChestOffset = 0.19f * h;
        NeckOffset = 0.255f * h;
        Shoulder = new Vector3(0.185f * w, 0.215f * h, 0f);
        UpperArm = 0.285f * h;
        LowerArm = 0.255f * h;
        FootLength = 0.27f * h;
        // Knees stay a touch soft when standing so the leg solver always has a bend to work with.
        StandHipsY = AnkleHeight + (0.975f * (UpperLeg + LowerLeg)) - HipJoint.Y;
        CrouchHipsY = AnkleHeight + (0.62f * (UpperLeg + LowerLeg)) - HipJoint.Y;

        ArmRadius = 0.052f * b;
        ForearmRadius = 0.045f * b;
        ThighRadius = 0.078f * b;
        ShinRadius = 0.06f * b;
        HeadSize = new Vector3(0.22f, 0.29f * h, 0.25f);
        Shapes = BuildShapes(w, b);
    }

    public SoldierDesign Design { get; }
    public float AnkleHeight { get; }
    public float UpperLeg { get; }
    public float LowerLeg { get; }

    /// <summary>The right hip joint from the pelvis; the left one mirrors it.</summary>
    public Vector3 HipJoint { get; }

    public float SpineOffset { get; }
    public float ChestOffset { get; }
    public float NeckOffset { get; }

    /// <summary>The right shoulder joint from the chest joint; the left one mirrors it.</summary>
    public Vector3 Shoulder { get; }

    public float UpperArm { get; }
    public float LowerArm { get; }
    public float FootLength { get; }
    public float StandHipsY { get; }
    public float CrouchHipsY { get; }
    public float ArmRadius { get; }
    public float ForearmRadius { get; }
    public float ThighRadius { get; }
    public float ShinRadius { get; }
    public Vector3 HeadSize { get; }

    public float LegLength => UpperLeg + LowerLeg;

    /// <summary>The hit box of each bone, indexed by <see cref="SoldierBone"/>.</summary>
    public IReadOnlyList<HitShape> Shapes { get; }

    /// <summary>The bone each bone hangs from; the hips have none.</summary>
    public static SoldierBone? ParentOf(SoldierBone bone) => bone switch
    {
        SoldierBone.Hips => null,
        SoldierBone.Spine => SoldierBone.Hips,
        SoldierBone.Chest => SoldierBone.Spine,
        SoldierBone.Head => SoldierBone.Chest,
        SoldierBone.UpperArmL or SoldierBone.UpperArmR => SoldierBone.Chest,
        SoldierBone.LowerArmL => SoldierBone.UpperArmL,
        SoldierBone.LowerArmR => SoldierBone.UpperArmR,
        SoldierBone.HandL => SoldierBone.LowerArmL,
        SoldierBone.HandR => SoldierBone.LowerArmR,
        SoldierBone.UpperLegL or SoldierBone.UpperLegR => SoldierBone.Hips,
        SoldierBone.LowerLegL => SoldierBone.UpperLegL,
        SoldierBone.LowerLegR => SoldierBone.UpperLegR,
        SoldierBone.FootL => SoldierBone.LowerLegL,
        _ => SoldierBone.LowerLegR,
    };

    public static bool IsLeft(SoldierBone bone) => bone is SoldierBone.UpperArmL or SoldierBone.LowerArmL or SoldierBone.HandL
        or SoldierBone.UpperLegL or SoldierBone.LowerLegL or SoldierBone.FootL;

    /// <summary>Share of the body's mass, summing to one.</summary>
    public static float MassShare(SoldierBone bone) => bone switch
    {
        SoldierBone.Hips => 0.15f,
        SoldierBone.Spine => 0.12f,
        SoldierBone.Chest => 0.22f,
        SoldierBone.Head => 0.08f,
        SoldierBone.UpperArmL or SoldierBone.UpperArmR => 0.03f,
        SoldierBone.LowerArmL or SoldierBone.LowerArmR => 0.02f,
        SoldierBone.HandL or SoldierBone.HandR => 0.006f,
        SoldierBone.UpperLegL or SoldierBone.UpperLegR => 0.1f,
        SoldierBone.LowerLegL or SoldierBone.LowerLegR => 0.045f,
        _ => 0.014f,
    };

    private HitShape[] BuildShapes(float w, float b)
    {
        var d = MathF.Sqrt(w * b);
        var shapes = new HitShape[16];
        shapes[(int)SoldierBone.Hips] = HitShape.Box(new Vector3(0f, 0.005f, 0f), new Vector3(0.34f * w, 0.2f * Design.Height, 0.23f * d));
        shapes[(int)SoldierBone.Spine] = HitShape.Box(new Vector3(0f, ChestOffset * 0.5f, 0f), new Vector3(0.31f * w, ChestOffset, 0.22f * d));
        shapes[(int)SoldierBone.Chest] = HitShape.Box(new Vector3(0f, NeckOffset * 0.5f, 0f), new Vector3(0.42f * w, NeckOffset, 0.27f * d));
        shapes[(int)SoldierBone.Head] = HitShape.Box(new Vector3(0f, HeadSize.Y * 0.5f, -0.005f), HeadSize);
        foreach (var (upper, lower, hand) in new[] { (SoldierBone.UpperArmL, SoldierBone.LowerArmL, SoldierBone.HandL), (SoldierBone.UpperArmR, SoldierBone.LowerArmR, SoldierBone.HandR) })
        {
            shapes[(int)upper] = HitShape.Capsule(new Vector3(0f, -UpperArm * 0.5f, 0f), ArmRadius + 0.005f, UpperArm + (2f * ArmRadius));
            shapes[(int)lower] = HitShape.Capsule(new Vector3(0f, -LowerArm * 0.5f, 0f), ForearmRadius + 0.005f, LowerArm + ForearmRadius);
            shapes[(int)hand] = HitShape.Box(new Vector3(0f, 0.02f, -0.055f), new Vector3(0.085f, 0.1f, 0.11f) * b);
        }
        foreach (var (upper, lower, foot) in new[] { (SoldierBone.UpperLegL, SoldierBone.LowerLegL, SoldierBone.FootL), (SoldierBone.UpperLegR, SoldierBone.LowerLegR, SoldierBone.FootR) })
        {
            shapes[(int)upper] = HitShape.Capsule(new Vector3(0f, -UpperLeg * 0.5f, 0f), ThighRadius + 0.005f, UpperLeg + ThighRadius);
            shapes[(int)lower] = HitShape.Capsule(new Vector3(0f, -LowerLeg * 0.5f, 0f), ShinRadius + 0.005f, LowerLeg + ShinRadius);
            shapes[(int)foot] = HitShape.Box(new Vector3(0f, (-AnkleHeight * 0.5f) + 0.01f, -FootLength * 0.24f),
                new Vector3(0.11f * w, AnkleHeight + 0.05f, FootLength));
        }
        return shapes;
    }
}

/// <summary>A part's hit box in the part's own frame: a box of full <see cref="Size"/>, or a capsule along local Y.</summary>
public readonly record struct HitShape(PartShape Shape, Vector3 Center, Vector3 Size)
{
    public static HitShape Box(Vector3 center, Vector3 size) => new(PartShape.Box, center, size);

    /// <summary>A capsule of <paramref name="radius"/>, <paramref name="height"/> tip to tip.</summary>
    public static HitShape Capsule(Vector3 center, float radius, float height) =>
        new(PartShape.Capsule, center, new Vector3(2f * radius, MathF.Max(height, 2f * radius), 2f * radius));

    public float Radius => Size.X * 0.5f;

    public float Height => Size.Y;
}
