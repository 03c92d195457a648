/*
 * Checks the soldier's procedural animation by driving it in a SoldierYard and measuring where the
 * feet, head, hands and muzzle end up. A test spawns a body, moves its root or sets parameters on
 * the animator's controller, advances time through Run, Move or Host.Step, and then reads part
 * transforms, poser values or the result of a shot. Inputs go in before a step and results are
 * read after it. Tests that look for a brief fault or peak sample every frame, because the final
 * pose would hide it. Each test owns and disposes its yard, so no world state carries over between
 * them.
 */
using System.Numerics;
using Ironvale.Game.Kits.Soldiers;

namespace Ironvale.Game.Tests.Kits;

public class SoldierAnimatorTests
{
    public static TheoryData<SoldierKind> Kinds => SoldierYard.Kinds;

    // Kind, ground speed (m/s), direction of travel in degrees left of facing, crouched.
    public static TheoryData<SoldierKind, float, float, bool> Gaits => new()
    {
        { SoldierKind.Pistol, 1.5f, 0f, false },
        { SoldierKind.Shotgun, 1.2f, 0f, false },
        { SoldierKind.Assault, 4.5f, 0f, false },
        { SoldierKind.Boss, 4f, 0f, false },
        { SoldierKind.Rifle, 2.8f, 0f, false },
        { SoldierKind.Assault, 1f, 0f, true },
        { SoldierKind.Rifle, 1.4f, 180f, false },
        { SoldierKind.Shotgun, 1.3f, 90f, false },
    };

    /// <summary>
    /// Measures foot slide over two seconds of steady travel. A foot counts as planted when its
    /// ankle is low in two successive frames, and its horizontal movement between them gives the
    /// slide speed.
    /// </summary>
    [Theory]
    [MemberData(nameof(Gaits))]
    public void APlantedFoot_StaysPutOnTheGround_WhileTheSoldierMoves(SoldierKind kind, float speed, float direction, bool crouch)
    {
        using var yard = new SoldierYard();
        var body = yard.Spawn(kind, yawDegrees: 30f);
        var animator = SoldierYard.Animator(body);
        animator.Controller.SetBool(SoldierAnimator.CrouchParam, crouch);
        var root = SoldierYard.RootOf(body);
        // The direction is relative to the soldier's facing, so the root's rotation turns it into
        // a world heading. At 180 degrees the soldier walks backwards while still facing its 30
        // degree yaw.
        var heading = Vector3.Transform(SoldierYard.FromYawPitch(direction, 0f), root.Transform.Rotation);
        var velocity = heading * speed;
        // This first stretch is not measured, which keeps the start from standstill out of the
        // slide figures.
        yard.Move(body, velocity, 1.5f);

        // A foot's origin sits at ankle height when the sole is on the ground, and 3 mm of slack
        // absorbs small pose errors.
        var ground = new SoldierSkeleton(SoldierDesign.Of(kind)).AnkleHeight + 0.003f;
        var feet = new[] { body.Part(SoldierBone.FootL), body.Part(SoldierBone.FootR) };
        var last = feet.Select(f => f.Transform.Position).ToArray();
        int planted = 0, frames = 0;
        var worst = 0f;
        var highest = 0f;
        var start = root.Transform.Position;
        yard.Move(body, velocity, 2f, () =>
        {
            frames++;
            for (var i = 0; i < 2; i++)
            {
                var p = feet[i].Transform.Position;
                highest = MathF.Max(highest, p.Y);
                // Requiring both frames to be low leaves out the frames in which the foot lands or
                // lifts, where sideways movement is legitimate.
                if (p.Y <= ground && last[i].Y <= ground)
                {
                    planted++;
                    // Height is dropped and the distance is divided by the frame time, so the
                    // result is in m/s and can be compared with the soldier's own speed.
                    var slide = new Vector3(p.X - last[i].X, 0f, p.Z - last[i].Z).Length() / yard.Dt;
                    worst = MathF.Max(worst, slide);
                }
                last[i] = p;
            }
        });

        Assert.Equal(speed, animator.Controller.GetFloat(SoldierAnimator.SpeedParam), 0.05f);
        Assert.Equal(2f * speed, Vector3.Distance(start, root.Transform.Position), 0.05f);
        // Without this check the slide test could pass with nothing measured, since worst stays 0
        // when no foot is ever planted. Two feet are counted per frame, so 120 frames give 240
        // foot-frames, of which more than 48 must be planted.
        Assert.True(planted > frames * 0.4f, $"feet were down in only {planted} of {2 * frames} foot-frames");
        Assert.True(highest > ground + 0.05f, "the feet never left the ground");
        // The limit scales with speed: 0.12 m/s at 1.5 m/s and 0.36 m/s at 4.5 m/s.
        Assert.True(worst < 0.08f * speed, $"a planted foot slid at {worst:0.00} m/s while the soldier moved at {speed} m/s");
    }

    /// <summary>
    /// Turns only the root, at an even rate over 1.2 seconds, and uses the poser's stepping flags
    /// to tell a foot that may move from one that must hold still.
    /// </summary>
    [Theory]
    [InlineData(SoldierKind.Assault, 90f)]
    [InlineData(SoldierKind.Boss, -120f)]
    public void TurningOnTheSpot_KeepsStandingFeetPlanted_AndStepsThemRound(SoldierKind kind, float degrees)
    {
        using var yard = new SoldierYard();
        var body = yard.Spawn(kind);
        var poser = SoldierYard.Animator(body).Poser;
        var root = SoldierYard.RootOf(body);
        yard.Run(0.5f);
        var feet = new[] { body.Part(SoldierBone.FootL), body.Part(SoldierBone.FootR) };
        var last = feet.Select(f => f.Transform.Position).ToArray();
        var steps = 0;
        var worst = 0f;
        var frames = (int)(1.2f / yard.Dt);
        for (var i = 1; i <= frames; i++)
        {
            // The angle is computed afresh from the frame number, so rounding does not build up,
            // and counting from 1 to frames makes the last step land on the full turn.
            root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f * i / frames);
            // The flags are read before the step so that a change from standing to stepping can be
            // seen after it. Index 0 is the left foot, matching the feet array.
            var wasStepping = new[] { poser.IsStepping(true), poser.IsStepping(false) };
            yard.Host.Step();
            for (var f = 0; f < 2; f++)
            {
                var p = feet[f].Transform.Position;
                var stepping = poser.IsStepping(f == 0);
                if (stepping && !wasStepping[f])
                    steps++;
                // A foot that began or ended a step in this frame has moved for part of it, so
                // only feet standing both before and after are held to the limit.
                if (!stepping && !wasStepping[f])
                    worst = MathF.Max(worst, Vector3.Distance(p, last[f]));
                last[f] = p;
            }
        }
        // Gives a step still in progress at the end of the turn time to land before the stance is
        // checked.
        yard.Run(1f);

        Assert.True(steps >= 2, $"only {steps} steps to turn {degrees}°");
        Assert.True(worst < 0.004f, $"a planted foot slid {worst * 1000:0} mm in a frame");
        // Feet end up square under the turned body again.
        var left = root.Transform.InverseTransformPoint(feet[0].Transform.Position);
        // In the root's local space the left foot lies at negative X and the right at positive X,
        // so crossed feet fail whatever the final yaw.
        var right = root.Transform.InverseTransformPoint(feet[1].Transform.Position);
        Assert.True(left.X < -0.05f && right.X > 0.05f, $"feet at {left.X:0.00} and {right.X:0.00} across the body");
        Assert.InRange(MathF.Abs(left.Z - right.Z), 0f, 0.25f);
    }

    /// <summary>
    /// Compares two soldiers of the same kind, side by side in one yard, so that speed is the only
    /// thing that can set their gaits apart.
    /// </summary>
    [Fact]
    public void Stride_GrowsWithSpeed_AndRunningStepsFaster()
    {
        using var yard = new SoldierYard();
        var walker = yard.Spawn(SoldierKind.Assault, new Vector3(-3f, 0f, 0f));
        var runner = yard.Spawn(SoldierKind.Assault, new Vector3(3f, 0f, 0f));
        var walk = SoldierYard.Animator(walker).Poser;
        var run = SoldierYard.Animator(runner).Poser;
        var w = SoldierYard.RootOf(walker);
        var r = SoldierYard.RootOf(runner);
        // The roots are moved by hand because the two need different velocities within the same
        // step. Each position changes before Host.Step, so that step already sees the movement.
        for (var i = 0; i < 90; i++)
        {
            w.Transform.Position += new Vector3(0f, 0f, -1.5f * yard.Dt);
            r.Transform.Position += new Vector3(0f, 0f, -4.5f * yard.Dt);
            yard.Host.Step();
        }
        Assert.True(run.Stride > walk.Stride * 1.4f, $"stride {run.Stride:0.00} running vs {walk.Stride:0.00} walking");
        // Speed divided by stride gives the step rate. Together with the check above, this keeps
        // the running stride between 1.4 and 3 times the walking one, so extra speed must come
        // from both longer and quicker steps.
        Assert.True(4.5f / run.Stride > 1.5f / walk.Stride, "running takes no more steps per second than walking");
        Assert.True(run.StanceShare < 0.5f && walk.StanceShare > 0.5f, "a run has a flight phase, a walk has both feet down at times");
    }

    /// <summary>
    /// Shoots along level lines at the old and new head heights, which proves that the hit box went
    /// down with the visible head and did not stay behind.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void Crouching_LowersTheHeadAndItsHitBox(SoldierKind kind)
    {
        using var yard = new SoldierYard();
        var body = yard.Spawn(kind);
        yard.Run(0.5f);
        var standing = body.Head.Transform.TransformPoint(body.Head.center);
        SoldierYard.Animator(body).Controller.SetBool(SoldierAnimator.CrouchParam, true);
        yard.Run(1f);
        var crouched = body.Head.Transform.TransformPoint(body.Head.center);

        Assert.True(crouched.Y < standing.Y - 0.3f, $"head went from {standing.Y:0.00} to {crouched.Y:0.00}");
        var eye = new Vector3(0f, standing.Y, 8f);
        // NotSame also accepts a null result, so the shot may pass over the crouching soldier or
        // strike something other than the head.
        Assert.NotSame(body.Head.Owner, yard.Shoot(eye, standing));
        Assert.Same(body.Head.Owner, yard.Shoot(new Vector3(0f, crouched.Y, 8f), crouched));

        // Standing up again must restore the head height to within 2 cm, so crouching leaves no
        // lasting offset.
        SoldierYard.Animator(body).Controller.SetBool(SoldierAnimator.CrouchParam, false);
        yard.Run(1f);
        Assert.Equal(standing.Y, body.Head.Transform.TransformPoint(body.Head.center).Y, 0.02f);
    }

    // Aim direction as yaw (left of the soldier's facing) and pitch, in degrees.
    public static TheoryData<SoldierKind, float, float> Aims => new()
    {
        { SoldierKind.Pistol, 0f, 0f },
        { SoldierKind.Pistol, 35f, 20f },
        { SoldierKind.Shotgun, -30f, -15f },
        { SoldierKind.Assault, 0f, 0f },
        { SoldierKind.Assault, -50f, 30f },
        { SoldierKind.Boss, 25f, -25f },
        { SoldierKind.Rifle, 0f, 10f },
        { SoldierKind.Rifle, 45f, -30f },
    };

    /// <summary>
    /// Checks the lowered gun first and then the aimed one, with the same aim direction set
    /// throughout, so the aim parameter alone makes the difference.
    /// </summary>
    [Theory]
    [MemberData(nameof(Aims))]
    public void Aiming_PointsTheMuzzleAlongTheAim(SoldierKind kind, float yaw, float pitch)
    {
        using var yard = new SoldierYard();
        // A position off the origin and a turned body expose any mix-up of local and world space,
        // which would go unnoticed at the origin with no yaw.
        var body = yard.Spawn(kind, new Vector3(1f, 0f, 2f), yawDegrees: 120f);
        var animator = SoldierYard.Animator(body);
        var root = SoldierYard.RootOf(body);
        var aim = Vector3.Transform(SoldierYard.FromYawPitch(yaw, pitch), root.Transform.Rotation);
        animator.aimDirection = aim;
        yard.Run(1f);
        // A forward Y below -0.3 means the barrel points more than about 17 degrees below the
        // horizontal.
        Assert.True(body.muzzle.Transform.Forward.Y < -0.3f, "a gun not aimed is not held lowered");

        animator.Controller.SetBool(SoldierAnimator.AimParam, true);
        yard.Run(1f);
        var muzzle = body.muzzle.Transform;
        Assert.True(SoldierYard.AngleDegrees(muzzle.Forward, aim) < 1.5f, $"muzzle {SoldierYard.AngleDegrees(muzzle.Forward, aim):0.0}° off the aim");
        var chest = body.Part(SoldierBone.Chest).Transform.Position;
        // Projecting onto the aim measures how far forward the muzzle is along that line, so a gun
        // pointing the right way but held against or behind the chest fails.
        Assert.True(Vector3.Dot(muzzle.Position - chest, aim) > 0.25f, "the muzzle is not out in front of the chest");
        // Both hands stay on the gun: the right at the grip, the left near the support point.
        Assert.True(Vector3.Distance(body.Part(SoldierBone.HandR).Transform.Position, body.gun.Transform.Position) < 0.12f);
        // On a pistol the left hand must be close to the grip, while longer guns get up to half a
        // metre for a support point further along the barrel.
        Assert.True(Vector3.Distance(body.Part(SoldierBone.HandL).Transform.Position, body.gun.Transform.Position) < (kind == SoldierKind.Pistol ? 0.15f : 0.5f));
    }

    /// <summary>
    /// The target is a point, not a direction, so AimAt is repeated every frame as the pose moves.
    /// The angle is judged from the muzzle's final position, because the line to the target starts
    /// there.
    /// </summary>
    [Fact]
    public void AimAt_TurnsTheGunTowardAPoint()
    {
        using var yard = new SoldierYard();
        var body = yard.Spawn(SoldierKind.Assault);
        var animator = SoldierYard.Animator(body);
        animator.Controller.SetBool(SoldierAnimator.AimParam, true);
        var target = new Vector3(-6f, 3f, -9f);
        for (var i = 0; i < 60; i++)
        {
            animator.AimAt(target);
            yard.Host.Step();
        }
        var muzzle = body.muzzle.Transform;
        Assert.True(SoldierYard.AngleDegrees(muzzle.Forward, target - muzzle.Position) < 3f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Peeking_LeansTheHeadOutToThatSide(bool left)
    {
        using var yard = new SoldierYard();
        var body = yard.Spawn(SoldierKind.Assault, yawDegrees: -90f);
        var root = SoldierYard.RootOf(body);
        yard.Run(0.5f);
        var before = body.Head.Transform.Position;
        var c = SoldierYard.Animator(body).Controller;
        c.SetBool(SoldierAnimator.AimParam, true);
        c.SetBool(left ? SoldierAnimator.PeekLeftParam : SoldierAnimator.PeekRightParam, true);
        yard.Run(1f);
        // Projection onto the root's right axis gives a signed sideways shift: negative is left,
        // positive is right. The body is spawned with a yaw, so world X would not serve.
        var side = Vector3.Dot(body.Head.Transform.Position - before, root.Transform.Right);
        Assert.True(left ? side < -0.2f : side > 0.2f, $"head moved {side:0.00} m to the right");
        Assert.True(body.Part(SoldierBone.FootL).Transform.Position.Y < 0.1f, "the feet left the ground to peek");
    }

    /// <summary>
    /// Sets the reload trigger once, then follows the reloading flag until it clears, timing it and
    /// tracking how far the left hand strays from the gun.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void Reloading_TakesTheKindsTime_AndTheOtherHandFetchesAMagazine(SoldierKind kind)
    {
        using var yard = new SoldierYard();
        var body = yard.Spawn(kind);
        var animator = SoldierYard.Animator(body);
        yard.Run(0.5f);
        float Reach() => Vector3.Distance(body.Part(SoldierBone.HandL).Transform.Position, body.gun.Transform.Position);
        var holding = Reach();
        animator.Controller.SetTrigger(SoldierAnimator.ReloadParam);
        yard.Host.Step();
        Assert.True(animator.Controller.GetBool(SoldierAnimator.ReloadingParam));

        var seconds = SoldierDesign.Of(kind).ReloadSeconds;
        var farthest = 0f;
        // The step that raised the flag already took one frame, so the count starts there and not
        // at zero.
        var elapsed = yard.Dt;
        // The ten second cap ends the loop if the flag never clears, and the duration check then
        // reports the failure instead of the test hanging.
        while (animator.Controller.GetBool(SoldierAnimator.ReloadingParam) && elapsed < 10f)
        {
            farthest = MathF.Max(farthest, Reach());
            yard.Host.Step();
            elapsed += yard.Dt;
        }
        Assert.Equal(seconds, elapsed, 0.05f);
        Assert.True(farthest > holding + 0.15f, $"the left hand stayed {farthest:0.00} m from the grip");
        yard.Run(0.3f);
        Assert.Equal(holding, Reach(), 0.02f);
    }

    /// <summary>
    /// Keeps the largest backward movement over 20 frames, since the jerk is short and may be over
    /// by the last of them.
    /// </summary>
    [Fact]
    public void Flinching_JerksTheHeadBack_ThenRecovers()
    {
        using var yard = new SoldierYard();
        var body = yard.Spawn(SoldierKind.Boss);
        var animator = SoldierYard.Animator(body);
        yard.Run(0.5f);
        var forward = SoldierYard.RootOf(body).Transform.Forward;
        var rest = body.Head.Transform.Position;
        animator.Controller.SetTrigger(SoldierAnimator.FlinchParam);
        var most = 0f;
        for (var i = 0; i < 20; i++)
        {
            yard.Host.Step();
            // The dot product with forward is negative when the head moves back, so the sign is
            // flipped to make backward positive.
            most = MathF.Max(most, -Vector3.Dot(body.Head.Transform.Position - rest, forward));
        }
        Assert.True(most > 0.04f, $"the head went back only {most:0.000} m");
        // The trigger must have been consumed, otherwise the same hit could set off another
        // flinch.
        Assert.False(animator.Controller.IsTriggerSet(SoldierAnimator.FlinchParam));
        yard.Run(1f);
        Assert.True(Vector3.Distance(rest, body.Head.Transform.Position) < 0.02f);
    }

    [Fact]
    public void Dead_StopsThePose_LeavingThePartsWhereTheyAre()
    {
        using var yard = new SoldierYard();
        var body = yard.Spawn(SoldierKind.Rifle);
        var animator = SoldierYard.Animator(body);
        yard.Move(body, new Vector3(0f, 0f, -3f), 1f);
        animator.Controller.SetBool(SoldierAnimator.DeadParam, true);
        yard.Host.Step();
        // ToArray copies the values now. A lazy query would be read only at the final comparison,
        // and the frozen pose would then be compared with itself.
        var frozen = body.parts.Select(p => (p.Transform.LocalPosition, p.Transform.LocalRotation)).ToArray();
        // Both inputs would visibly change a living soldier's pose, so exact equality afterwards
        // shows that death overrides them.
        animator.Controller.SetBool(SoldierAnimator.CrouchParam, true);
        animator.Controller.SetTrigger(SoldierAnimator.ReloadParam);
        yard.Run(1f);

        Assert.True(animator.IsDead);
        Assert.Equal(frozen, body.parts.Select(p => (p.Transform.LocalPosition, p.Transform.LocalRotation)));
    }

    /// <summary>
    /// Jumps the root 50 m (30 across, 40 along) between two steps. Read as movement, that would be
    /// a huge speed, so the highest value over 20 frames must stay close to zero.
    /// </summary>
    [Fact]
    public void ATeleport_IsNotTakenForARun()
    {
        using var yard = new SoldierYard();
        var body = yard.Spawn(SoldierKind.Pistol);
        var animator = SoldierYard.Animator(body);
        yard.Run(0.3f);
        SoldierYard.RootOf(body).Transform.Position = new Vector3(30f, 0f, -40f);
        var fastest = 0f;
        for (var i = 0; i < 20; i++)
        {
            yard.Host.Step();
            fastest = MathF.Max(fastest, animator.Controller.GetFloat(SoldierAnimator.SpeedParam));
        }
        Assert.True(fastest < 0.01f, $"a teleport read as {fastest:0.0} m/s");
        Assert.True(body.Part(SoldierBone.FootL).Transform.Position.Y < 0.1f);
    }

    /// <summary>
    /// Stops time in the middle of a walk. Phase and foot position are compared exactly, so even a
    /// tiny advance of the gait while paused fails.
    /// </summary>
    [Fact]
    public void APausedGame_FreezesTheGait()
    {
        using var yard = new SoldierYard();
        var body = yard.Spawn(SoldierKind.Assault);
        yard.Move(body, new Vector3(0f, 0f, -1.5f), 0.7f);
        yard.World.Time.TimeScale = 0f;
        var phase = SoldierYard.Animator(body).Poser.Phase;
        var feet = body.Part(SoldierBone.FootR).Transform.Position;
        yard.Run(0.5f);
        Assert.Equal(phase, SoldierYard.Animator(body).Poser.Phase);
        Assert.Equal(feet, body.Part(SoldierBone.FootR).Transform.Position);
    }
}
