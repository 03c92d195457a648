using System.Numerics;

namespace Ironvale.Game.Kits.Soldiers;

/// <summary>A position and rotation in the soldier model's frame.</summary>
public readonly record struct BoneFrame(Vector3 Position, Quaternion Rotation)
{
    public Vector3 Apply(Vector3 local) => Position + Vector3.Transform(local, Rotation);

    public BoneFrame Then(Vector3 offset, Quaternion local) => new(Apply(offset), Quaternion.Normalize(Rotation * local));
}

/// <summary>What drives one pose step: the ground velocity and aim in the model's frame, and the stance flags.</summary>
public struct PoseInput
{
    public float DeltaTime;

    /// <summary>Velocity over the ground in the model's frame (Y ignored).</summary>
    public Vector3 Velocity;

    /// <summary>Where the soldier looks and points the gun, in the model's frame; zero means straight ahead.</summary>
    public Vector3 Aim;

    /// <summary>How far the model turned left this step, in radians.</summary>
    public float Turn;

    public bool Crouch;
    public bool Aiming;
    public bool PeekLeft;
    public bool PeekRight;

    /// <summary>Starts a flinch this step.</summary>
    public bool Flinch;

    /// <summary>Starts a reload this step (ignored while one runs).</summary>
    public bool Reload;
}

/// <summary>Where a gun is held from: points of its model, in the gun's frame (origin at the grip).</summary>
public readonly record struct GunFit(Vector3 Support, Vector3 Magazine, Vector3 Butt, Vector3 Muzzle)
{
    public static GunFit Of(WeaponModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        return new GunFit(model.SupportLocal, model.MagazineLocal, new Vector3(0f, 0.01f, model.Mesh.Bounds.Max.Z - 0.02f), model.MuzzleLocal);
    }
}

/// <summary>
/// Computes a soldier's pose procedurally. The gait is a cycle whose stride follows the ground speed: a foot
/// in stance moves back through the model's frame at exactly the ground speed, so it stays put on the ground.
/// Legs and arms are two-bone chains solved toward their targets; the gun is placed first (lowered, or
/// raised along the aim) and the hands follow it. Angles: yaw turns left, pitch looks up, roll leans left.
/// </summary>
public sealed class SoldierPoser
{
    private const float Tau = MathF.PI * 2f;

    private readonly SoldierSkeleton sk;
    private readonly GunFit gun;
    private readonly BoneFrame[] bones = new BoneFrame[16];
    private Vector3 moveDir = -Vector3.UnitZ;
    private float aimW, crouchW, peek, time;
    private float flinchT = -1f, reloadT = -1f, flinchYaw;
    private uint rng;
    private readonly Vector3[] planted = new Vector3[2];
    private readonly Vector3[] stepFrom = new Vector3[2];
    private readonly float[] plantedYaw = new float[2];
    private readonly float[] stepFromYaw = new float[2];
    private readonly float[] stepT = [-1f, -1f];
    private readonly bool[] hasPlanted = new bool[2];

    public SoldierPoser(SoldierSkeleton skeleton, GunFit gun, uint seed = 1)
    {
        sk = skeleton ?? throw new ArgumentNullException(nameof(skeleton));
        this.gun = gun;
        rng = seed == 0 ? 1u : seed;
        Step(new PoseInput { DeltaTime = 0f });
    }

    /// <summary>Each bone's frame, indexed by <see cref="SoldierBone"/>.</summary>
    public ReadOnlySpan<BoneFrame> Bones => bones;

    public BoneFrame Bone(SoldierBone bone) => bones[(int)bone];

    /// <summary>The gun's grip and rotation (its muzzle points along its -Z).</summary>
    public BoneFrame Gun { get; private set; }

    /// <summary>Gait cycle position, 0..1; the left foot lands at 0, the right at 0.5.</summary>
    public float Phase { get; private set; }

    /// <summary>length of one full cycle (two steps) at the current speed, in metres.</summary>
    public float Stride { get; private set; }

    /// <summary>Share of the cycle a foot spends on the ground.</summary>
    public float StanceShare { get; private set; }

    public float Speed { get; private set; }

    public bool IsReloading => reloadT >= 0f;

    /// <summary>True while a standing foot is stepping to its place.</summary>
    public bool IsStepping(bool left) => stepT[left ? 0 : 1] >= 0f;

    /// <summary>True while the foot is planted: on the ground and moving back with it.</summary>
    public bool IsInStance(bool left)
    {
        var p = Frac(Phase + (left ? 0f : 0.5f));
        return Speed > 0.3f && p < StanceShare;
    }

    public void Step(in PoseInput input)
    {
        var dt = MathF.Max(0f, input.DeltaTime);
        time += dt;

        Approach(ref aimW, input.Aiming && !IsReloading ? 1f : 0f, dt, 0.09f);
        Approach(ref crouchW, input.Crouch ? 1f : 0f, dt, 0.12f);
        Approach(ref peek, (input.PeekLeft ? 1f : 0f) - (input.PeekRight ? 1f : 0f), dt, 0.1f);
        if (input.Flinch)
        {
            flinchT = 0f;
            flinchYaw = (NextUnit() - 0.5f) * 0.6f;
        }
        if (input.Reload && !IsReloading)
            reloadT = 0f;
        var flinch = FlinchEnvelope(dt);
        var (reloadU, reloadW) = ReloadProgress(dt);

        // ---- gait ----
        var planar = new Vector3(input.Velocity.X, 0f, input.Velocity.Z);
        var v = planar.Length();
        if (v > 1e-4f)
            moveDir = planar / v;
        Speed = v;
        var runW = SmoothStep(2.2f, 3.8f, v);
        var gaitW = SmoothStep(0.03f, 0.35f, v);
        var walkStride = Math.Clamp(0.5f + (0.36f * v), 0.5f, 1.35f);
        var runStride = Math.Clamp(0.9f + (0.3f * v), 1.5f, 2.4f);
        Stride = Lerp(walkStride, runStride, runW) * Lerp(1f, 0.8f, crouchW) * sk.Design.Height;
        StanceShare = Lerp(0.58f, 0.3f, runW);
        Phase = Frac(Phase + (dt * v / Stride));
        var stance = StanceShare * Stride;

        // The hips sink as far as a planted foot at either end of its stance needs to stay in reach.
        var reach = 0.97f * sk.LegLength;
        var half = 0.5f * stance * gaitW;
        var reachHips = sk.AnkleHeight + MathF.Sqrt(MathF.Max((reach * reach) - (half * half) - 0.0004f, 0.01f)) - sk.HipJoint.Y;
        var restHips = Lerp(sk.StandHipsY, sk.CrouchHipsY, crouchW);
        var bob = gaitW * Lerp(0.012f, 0.03f, runW) * (0.5f + (0.5f * MathF.Cos(2f * Tau * Phase)));
        var hipsY = MathF.Min(restHips, reachHips) - bob - (0.04f * flinch);

        // ---- trunk ----
        var aim = input.Aim.LengthSquared() > 1e-8f ? Vector3.Normalize(input.Aim) : -Vector3.UnitZ;
        var aimYaw = Math.Clamp(MathF.Atan2(-aim.X, -aim.Z), -1.3f, 1.3f);
        var aimPitch = Math.Clamp(MathF.Asin(Math.Clamp(aim.Y, -1f, 1f)), -1.2f, 1.2f);
        var bodyTurn = Lerp(0.4f, 1f, aimW);
        var lean = (gaitW * Lerp(0.05f, 0.22f, runW)) + (crouchW * 0.34f);
        var sway = gaitW * 0.08f * MathF.Sin(Tau * Phase);
        var roll = peek * 0.45f;
        var breath = 0.012f * MathF.Sin(time * 2.1f);

        var hips = new BoneFrame(new Vector3(-peek * 0.14f, hipsY, -0.03f * crouchW),
            Yaw(sway + (aimYaw * 0.15f * bodyTurn)) * Pitch(-lean * 0.35f) * Roll(roll * 0.2f));
        var spine = hips.Then(new Vector3(0f, sk.SpineOffset, 0f),
            Yaw((aimYaw * 0.3f * bodyTurn) - (sway * 0.5f)) * Pitch((-lean * 0.35f) + (aimPitch * 0.15f * aimW)) * Roll(roll * 0.4f));
        var chest = spine.Then(new Vector3(0f, sk.ChestOffset, 0f),
            Yaw((aimYaw * 0.35f * bodyTurn) - (sway * 0.5f) + (flinchYaw * flinch)) * Pitch((-lean * 0.3f) + (aimPitch * 0.25f * aimW) + breath + (0.3f * flinch)) * Roll(roll * 0.4f));
        var look = LookRotation(aim, Vector3.UnitY);
        var headRot = Quaternion.Slerp(chest.Rotation, look * Roll(roll * 0.3f), 0.8f) * Pitch(0.35f * flinch) * Yaw(-flinchYaw * flinch);
        var head = new BoneFrame(chest.Apply(new Vector3(0f, sk.NeckOffset, 0f)), Quaternion.Normalize(headRot));

        // ---- gun ----
        var w = sk.Design.Width;
        var aimRot = LookRotation(aim, Vector3.UnitY);
        Vector3 aimGrip, readyGrip;
        Quaternion readyRot;
        if (sk.Design.Hold == GunHold.Shoulder)
        {
            var pocket = chest.Apply(new Vector3(sk.Shoulder.X * 0.62f, sk.Shoulder.Y - (0.04f * sk.Design.Height), -0.1f * w));
            aimGrip = pocket - Vector3.Transform(gun.Butt, aimRot);
            readyRot = chest.Rotation * Yaw(0.5f) * Pitch(-0.55f);
            readyGrip = chest.Apply(new Vector3(0.15f * w, 0.02f, -0.24f * w));
        }
        else
        {
            aimGrip = chest.Apply(new Vector3(0.05f, sk.Shoulder.Y - 0.03f, -0.06f)) + Vector3.Transform(new Vector3(0f, -0.03f, -0.4f), aimRot);
            readyRot = chest.Rotation * Yaw(0.2f) * Pitch(-0.95f);
            readyGrip = chest.Apply(new Vector3(0.07f * w, 0.04f, -0.3f * w));
        }
        var gunRot = Quaternion.Slerp(readyRot, aimRot, aimW);
        var gunPos = Vector3.Lerp(readyGrip, aimGrip, aimW);
        gunPos.Y += (1f - aimW) * gaitW * Lerp(0.008f, 0.02f, runW) * MathF.Sin(2f * Tau * Phase);
        if (reloadW > 0f)
        {
            gunRot = Quaternion.Slerp(gunRot, chest.Rotation * Yaw(0.35f) * Pitch(0.1f) * Roll(-0.7f), reloadW);
            gunPos = Vector3.Lerp(gunPos, chest.Apply(new Vector3(0.08f * w, 0.06f, -0.3f * w)), reloadW);
        }
        if (flinch > 0f)
        {
            gunRot *= Pitch(0.3f * flinch);
            gunPos += new Vector3(0f, 0.03f, 0.05f) * flinch;
        }
        gunRot = Quaternion.Normalize(gunRot);
        var gunFrame = new BoneFrame(gunPos, gunRot);
        Gun = gunFrame;

        // ---- arms: the right hand holds the grip, the left the support point (or the magazine while reloading) ----
        var rightWrist = gunFrame.Apply(-SoldierSkeleton.GunInHand);
        var supportWrist = gunFrame.Apply(gun.Support - SoldierSkeleton.GunInHand + (sk.Design.Hold == GunHold.Pistol
            ? new Vector3(-0.012f, -0.012f, 0.02f)
            : new Vector3(-0.01f, -0.02f, 0f)));
        var leftWrist = supportWrist;
        var leftRot = gunRot * Roll(sk.Design.Hold == GunHold.Pistol ? 0.25f : 0.5f);
        if (reloadW > 0f)
        {
            var magWrist = gunFrame.Apply(gun.Magazine - SoldierSkeleton.GunInHand + new Vector3(-0.03f, -0.04f, 0f));
            var pouch = hips.Apply(new Vector3(-0.15f * w, 0.06f, -0.1f * w));
            float away;
            (leftWrist, away) = reloadU switch
            {
                < 0.18f => (Vector3.Lerp(supportWrist, magWrist, SmoothStep(0f, 0.18f, reloadU)), 0f),
                < 0.42f => (Vector3.Lerp(magWrist, pouch, SmoothStep(0.18f, 0.42f, reloadU)), SmoothStep(0.18f, 0.42f, reloadU)),
                < 0.55f => (pouch, 1f),
                < 0.78f => (Vector3.Lerp(pouch, magWrist, SmoothStep(0.55f, 0.78f, reloadU)), 1f - SmoothStep(0.55f, 0.78f, reloadU)),
                _ => (Vector3.Lerp(magWrist, supportWrist, SmoothStep(0.78f, 1f, reloadU)), 0f),
            };
            leftRot = Quaternion.Slerp(leftRot, hips.Rotation * Pitch(-0.4f), away);
        }

        var flip = new Vector3(-1f, 1f, 1f);
        Arm(chest, sk.Shoulder, rightWrist, gunRot, new Vector3(0.65f, -0.7f, 0.3f), SoldierBone.UpperArmR);
        Arm(chest, sk.Shoulder * flip, leftWrist, Quaternion.Normalize(leftRot), new Vector3(-0.45f, -0.8f, 0.35f), SoldierBone.UpperArmL);

        // ---- legs ----
        var hx = sk.HipJoint.X;
        for (var side = 0; side < 2; side++)
        {
            var left = side == 0;
            var sign = left ? -1f : 1f;
            var footPhase = Frac(Phase + (left ? 0f : 0.5f));
            float along, lift, toe;
            if (footPhase < StanceShare)
            {
                along = (0.5f - (footPhase / StanceShare)) * stance;
                lift = 0f;
                toe = 0f;
            }
            else
            {
                // Leaves and lands moving back as fast as the ground goes by, so the foot never skids in or out.
                var t = (footPhase - StanceShare) / (1f - StanceShare);
                along = Hermite(-0.5f * stance, 0.5f * stance, -(1f - StanceShare) * Stride, t);
                lift = MathF.Sin(MathF.PI * t) * Lerp(0.09f, 0.2f, runW) * sk.Design.Height;
                toe = -0.35f * MathF.Sin(Tau * t);
            }
            var gaitFoot = new Vector3(sign * (hx + 0.015f), sk.AnkleHeight + lift, 0f) + (moveDir * along);
            var standFoot = new Vector3(sign * (hx + 0.03f), sk.AnkleHeight, left ? -0.07f : 0.06f);
            var crouchFoot = new Vector3(sign * (hx + 0.05f), sk.AnkleHeight, left ? -0.2f : 0.16f);
            var (idleFoot, idleYaw) = StandingFoot(side, Vector3.Lerp(standFoot, crouchFoot, crouchW), -sign * 0.08f, planar * dt, input.Turn, gaitW, dt);
            var footTarget = Vector3.Lerp(idleFoot, gaitFoot, gaitW);
            var footRot = Yaw(Lerp(idleYaw, -sign * 0.08f, gaitW)) * Pitch(toe * gaitW);
            Leg(hips, new Vector3(sign * hx, sk.HipJoint.Y, 0f), footTarget, footRot, new Vector3(sign * 0.12f, 0f, -1f),
                left ? SoldierBone.UpperLegL : SoldierBone.UpperLegR);
        }

        bones[(int)SoldierBone.Hips] = hips;
        bones[(int)SoldierBone.Spine] = spine;
        bones[(int)SoldierBone.Chest] = chest;
        bones[(int)SoldierBone.Head] = head;
    }

    // A standing foot stays where it was put on the ground while the body turns or shuffles over it; once it is
    // too far from where it belongs, it takes a quick step there (one foot at a time).
    private (Vector3 Position, float Yaw) StandingFoot(int side, Vector3 target, float targetYaw, Vector3 moved, float turn, float gaitW, float dt)
    {
        const float stepSeconds = 0.28f, stepReach = 0.14f, twist = 0.45f;
        var unturn = Yaw(-turn);
        planted[side] = Vector3.Transform(planted[side] - moved, unturn);
        stepFrom[side] = Vector3.Transform(stepFrom[side] - moved, unturn);
        plantedYaw[side] -= turn;
        stepFromYaw[side] -= turn;
        if (!hasPlanted[side] || gaitW > 0.5f)
        {
            hasPlanted[side] = true;
            stepT[side] = -1f;
            planted[side] = target;
            plantedYaw[side] = targetYaw;
            return (target, targetYaw);
        }
        if (stepT[side] < 0f && stepT[1 - side] < 0f
            && (Vector3.Distance(planted[side], target) > stepReach || MathF.Abs(plantedYaw[side] - targetYaw) > twist))
        {
            stepT[side] = 0f;
            stepFrom[side] = planted[side];
            stepFromYaw[side] = plantedYaw[side];
        }
        if (stepT[side] < 0f)
            return (planted[side], plantedYaw[side]);
        stepT[side] += dt / stepSeconds;
        if (stepT[side] >= 1f)
        {
            stepT[side] = -1f;
            planted[side] = target;
            plantedYaw[side] = targetYaw;
            return (target, targetYaw);
        }
        var t = SmoothStep(0f, 1f, stepT[side]);
        var lifted = Vector3.Lerp(stepFrom[side], target, t) + new Vector3(0f, 0.07f * MathF.Sin(MathF.PI * stepT[side]), 0f);
        return (lifted, Lerp(stepFromYaw[side], targetYaw, t));
    }

    // Upper arm, forearm and hand: the elbow bends toward the pole (in the chest's frame); each segment's
    // local +Z faces the elbow's side.
    private void Arm(BoneFrame chest, Vector3 shoulderLocal, Vector3 wrist, Quaternion handRot, Vector3 poleLocal, SoldierBone upper)
    {
        var shoulder = chest.Apply(shoulderLocal);
        var pole = Vector3.Transform(Vector3.Normalize(poleLocal), chest.Rotation);
        var (elbow, end) = SolveTwoBone(shoulder, wrist, sk.UpperArm, sk.LowerArm, pole);
        bones[(int)upper] = new BoneFrame(shoulder, FromDownFront(elbow - shoulder, -pole));
        bones[(int)upper + 1] = new BoneFrame(elbow, FromDownFront(end - elbow, -pole));
        bones[(int)upper + 2] = new BoneFrame(end, handRot);
    }

    // Thigh, shin and foot: the knee bends toward the pole (in the hips' frame), which each segment's local -Z faces.
    private void Leg(BoneFrame hips, Vector3 hipLocal, Vector3 ankle, Quaternion footRot, Vector3 poleLocal, SoldierBone upper)
    {
        var hip = hips.Apply(hipLocal);
        var pole = Vector3.Transform(Vector3.Normalize(poleLocal), hips.Rotation);
        var (knee, end) = SolveTwoBone(hip, ankle, sk.UpperLeg, sk.LowerLeg, pole);
        bones[(int)upper] = new BoneFrame(hip, FromDownFront(knee - hip, pole));
        bones[(int)upper + 1] = new BoneFrame(knee, FromDownFront(end - knee, pole));
        bones[(int)upper + 2] = new BoneFrame(end, footRot);
    }

    /// <summary>
    /// The middle joint and end of a two-segment chain from <paramref name="root"/> toward <paramref name="target"/>,
    /// bending toward <paramref name="pole"/>. A target out of reach is approached along the same line.
    /// </summary>
    public static (Vector3 Middle, Vector3 End) SolveTwoBone(Vector3 root, Vector3 target, float upper, float lower, Vector3 pole)
    {
        var d = target - root;
        var dist = d.Length();
        var dir = dist > 1e-6f ? d / dist : -Vector3.UnitY;
        dist = Math.Clamp(dist, MathF.Abs(upper - lower) + 1e-3f, (upper + lower) * 0.9999f);
        var bend = pole - (dir * Vector3.Dot(pole, dir));
        if (bend.LengthSquared() < 1e-8f)
            bend = MathF.Abs(dir.Y) < 0.9f ? Vector3.Cross(dir, Vector3.UnitY) : Vector3.Cross(dir, Vector3.UnitX);
        bend = Vector3.Normalize(bend);
        var cos = Math.Clamp(((upper * upper) + (dist * dist) - (lower * lower)) / (2f * upper * dist), -1f, 1f);
        var sin = MathF.Sqrt(1f - (cos * cos));
        var middle = root + (dir * (upper * cos)) + (bend * (upper * sin));
        return (middle, root + (dir * dist));
    }

    /// <summary>The rotation whose -Z points along <paramref name="forward"/> with +Y as near <paramref name="up"/> as it goes.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var z = -Vector3.Normalize(forward);
        var x = Vector3.Cross(up, z);
        if (x.LengthSquared() < 1e-8f)
            x = Vector3.Cross(Vector3.UnitZ, z);
        x = Vector3.Normalize(x);
        return Basis(x, Vector3.Cross(z, x), z);
    }

    /// <summary>The rotation whose -Y points along <paramref name="down"/> and whose -Z faces <paramref name="front"/> as far as it can.</summary>
    public static Quaternion FromDownFront(Vector3 down, Vector3 front)
    {
        var y = -Vector3.Normalize(down);
        var f = front - (y * Vector3.Dot(front, y));
        if (f.LengthSquared() < 1e-8f)
            f = Vector3.Cross(Vector3.UnitX, y);
        var z = -Vector3.Normalize(f);
        return Basis(Vector3.Cross(y, z), y, z);
    }

    private static Quaternion Basis(Vector3 x, Vector3 y, Vector3 z) => Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(new Matrix4x4(
        x.X, x.Y, x.Z, 0f,
        y.X, y.Y, y.Z, 0f,
        z.X, z.Y, z.Z, 0f,
        0f, 0f, 0f, 1f)));

    private float FlinchEnvelope(float dt)
    {
        if (flinchT < 0f)
            return 0f;
        flinchT += dt;
        const float rise = 0.06f, length = 0.45f;
        if (flinchT >= length)
        {
            flinchT = -1f;
            return 0f;
        }
        return flinchT < rise ? flinchT / rise : Square(1f - ((flinchT - rise) / (length - rise)));
    }

    private (float U, float Weight) ReloadProgress(float dt)
    {
        if (reloadT < 0f)
            return (0f, 0f);
        reloadT += dt;
        var u = reloadT / MathF.Max(sk.Design.ReloadSeconds, 0.1f);
        if (u >= 1f)
        {
            reloadT = -1f;
            return (0f, 0f);
        }
        return (u, SmoothStep(0f, 0.12f, u) * (1f - SmoothStep(0.88f, 1f, u)));
    }

    private float NextUnit()
    {
        rng ^= rng << 13;
        rng ^= rng >> 17;
        rng ^= rng << 5;
        return (rng & 0xFFFFFF) / (float)0x1000000;
    }

    public static Quaternion Yaw(float a) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, a);

    public static Quaternion Pitch(float a) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, a);

    public static Quaternion Roll(float a) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a);

    private static void Approach(ref float value, float target, float dt, float tau) =>
        value += (target - value) * (1f - MathF.Exp(-dt / tau));

    private static float SmoothStep(float a, float b, float x)
    {
        var t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    // From p0 to p1 with the same slope m (per unit of t) at both ends.
    private static float Hermite(float p0, float p1, float m, float t)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        return (((2f * t3) - (3f * t2) + 1f) * p0) + ((t3 - (2f * t2) + t) * m) + (((-2f * t3) + (3f * t2)) * p1) + ((t3 - t2) * m);
    }

    private static float Frac(float x) => x - MathF.Floor(x);

    private static float Square(float x) => x * x;
}
