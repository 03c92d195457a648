/*
 * Tests how the player looks around, how recoil moves the camera, how a ladder claims a climber
 * and when the mouse is captured, all in a HeadlessHost stepped frame by frame. Three small rigs
 * do the setup: Looker for body rotation and recoil, Ladder for a walker and a trigger box, Hud
 * for the cursor lock. A test sets input or state, steps the host so the components react, and
 * then reads their public values. Nothing changes between steps, so the number of steps is part of
 * each test.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Hosts;
using Ironvale.Engine.Input;
using Ironvale.Engine.Physics;
using Ironvale.Engine.UI;
using Ironvale.Game.Content;
using Ironvale.Game.Kits;
using Ironvale.Game.Player;

namespace Ironvale.Game.Tests.Kits;

public sealed class LookAndLadderTests
{
    private const float Tolerance = 1e-3f;

    /// <summary>A player object with a camera pivot and a recoil camera under it.</summary>
    private sealed class Looker : IDisposable
    {
        public Looker(float? savedSensitivity = null, Quaternion? placed = null)
        {
            Host = new HeadlessHost();
            // The sensitivity is written before BodyRotation exists, so the component finds it
            // when it starts. Null leaves the key absent and tests the default.
            if (savedSensitivity is { } s)
                Host.Save.SetFloat(SaveKeys.Sensitivity, s);
            // The player stays inactive until its rotation, pivot and components are in place.
            // BodyRotation takes its starting yaw from the placed rotation, so activating it
            // earlier would lose that facing.
            Player = Host.World.CreateObject("Player", active: false);
            Player.Transform.LocalRotation = placed ?? Quaternion.Identity;
            Pivot = Host.World.CreateObject("Pivot", Player);
            Pivot.Transform.LocalPosition = new Vector3(0, 1.75f, 0);
            Camera = Host.World.CreateObject("RecoilCamera", Pivot);
            Body = Player.Add<BodyRotation>(b => b.cameraPivot = Pivot);
            Recoil = Camera.Add<CameraRecoil>();
            Player.SetActive(true);
            Host.Step();
        }

        public HeadlessHost Host { get; }
        public SceneObject Player { get; }
        public SceneObject Pivot { get; }
        public SceneObject Camera { get; }
        public BodyRotation Body { get; }
        public CameraRecoil Recoil { get; }
        public World World => Host.World;

        /// <summary>
        /// The movement given is the total, shared out over the frames: 2000 over 5 frames is 400
        /// in each.
        /// </summary>
        public void Mouse(float dx, float dy, int frames = 1)
        {
            for (var i = 0; i < frames; i++)
            {
                Host.Input.MoveMouseBy(new Vector2(dx, dy) / frames);
                Host.Step();
            }
        }

        public void Dispose() => Host.Dispose();
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = Tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"Expected {expected}, got {actual}.");

    /// <summary>
    /// Turns a forward vector into degrees above the horizon. The clamp matters because rounding
    /// can push Y just past 1, where Asin gives NaN.
    /// </summary>
    private static float PitchOf(Vector3 forward) => MathF.Asin(Math.Clamp(forward.Y, -1f, 1f)) * 180f / MathF.PI;

    // ---- body rotation ----

    [Theory]
    [InlineData(100f, 0f, 3.5f, -10f, 0f)]
    [InlineData(-100f, 0f, 3.5f, 10f, 0f)]
    [InlineData(0f, -50f, 3.5f, 0f, 5f)]
    [InlineData(60f, 40f, 3.5f, -6f, -4f)]
    [InlineData(100f, 0f, 7f, -20f, 0f)]
    [InlineData(100f, 0f, 0.5f, -1.4286f, 0f)]
    [InlineData(100f, 0f, 50f, -28.5714f, 0f)]
    [InlineData(100f, 0f, null, -10f, 0f)]
    [InlineData(0f, -2000f, 3.5f, 0f, 85f)]
    [InlineData(0f, 2000f, 3.5f, 0f, -85f)]
    public void Mouse_WithTheCursorCaptured_TurnsThePlayerAndTiltsThePivot(float dx, float dy, float? saved, float yaw, float pitch)
    {
        // At sensitivity 3.5, 100 units of mouse turn 10°, and the turn grows in proportion: 7
        // gives 20° and 0.5 gives 1.4286°. A saved 50 gives 28.5714°, the turn of sensitivity 10,
        // so larger values are held there. A missing value behaves like 3.5. Pitch stops at 85°
        // either way.
        using var rig = new Looker(saved);
        rig.World.Input.CursorCaptured = true;

        rig.Mouse(dx, dy);

        Assert.Equal(yaw, rig.Body.Yaw, 3);
        Assert.Equal(pitch, rig.Body.Pitch, 3);
        // The object turns only about +Y and the camera looks where the engine's yaw and pitch say.
        Near(Vector3.UnitY, rig.Player.Transform.Up);
        // The engine looks along -Z, so turning that vector by the expected yaw and pitch gives
        // the view the pivot must have.
        Near(Vector3.Transform(-Vector3.UnitZ, Transform.FromYawPitch(yaw, pitch)), rig.Pivot.Transform.Forward);
        // Moving right lowers the yaw, yet must turn the view towards +X. This checks the
        // direction on its own, without the angle convention used above.
        if (dx != 0)
            Assert.Equal(MathF.Sign(dx), MathF.Sign(rig.Player.Transform.Forward.X));
    }

    [Fact]
    public void Enable_KeepsThePlacedFacing()
    {
        using var rig = new Looker(placed: Transform.FromYawPitch(135f, 0f));
        rig.World.Input.CursorCaptured = true;

        // Checked before any mouse movement, so the yaw can have come from nowhere but the placed
        // rotation.
        Assert.Equal(135f, rig.Body.Yaw, 3);
        rig.Mouse(500f, 0f);

        // 50° to the right of 135° leaves 85°; going on past the back wraps to the other side.
        Assert.Equal(85f, rig.Body.Yaw, 3);
        // 200 units to the left add 20° to 170°; the sum of 190° is reported as -170°.
        rig.Body.SetLook(170f, 0f);
        rig.Mouse(-200f, 0f);
        Assert.Equal(-170f, rig.Body.Yaw, 3);
    }

    [Theory]
    [InlineData("paused", false)]
    [InlineData("stick, pointer in the 3D view", true)]
    [InlineData("stick, pointer over a panel", false)]
    [InlineData("stick, a panel needing the pointer is open", false)]
    [InlineData("look pad held over a panel", true)]
    public void LookInput_IsIgnoredWhilePausedOrWorkingAPanel(string situation, bool turns)
    {
        using var rig = new Looker();
        var canvas = rig.World.CreateObject("Hud");
        canvas.Add<Canvas>();
        var input = rig.Host.Input;
        switch (situation)
        {
            case "paused":
                rig.World.Input.CursorCaptured = true;
                // A time scale of 0 is what pausing means here. The mouse moves both ways, so yaw
                // and pitch are both shown to hold still.
                rig.World.Time.TimeScale = 0f;
                rig.Mouse(300f, -100f);
                break;
            case "stick, pointer in the 3D view":
                // The stick needs no captured cursor, and ten frames at full tilt turn well past
                // the 1° that counts as turning.
                input.SetAxis(PadAxis.RightX, 1f);
                rig.Host.Step(10);
                break;
            case "stick, pointer over a panel":
                // A panel stretched over the canvas puts the pointer above it wherever the pointer
                // is.
                rig.World.CreateObject("Backdrop", canvas).Add<Panel>().Stretch();
                input.SetAxis(PadAxis.RightX, 1f);
                rig.Host.Step(10);
                break;
            case "stick, a panel needing the pointer is open":
                var shop = rig.World.CreateObject("Shop");
                // Nothing covers the pointer in this case; the shop is active and listed as
                // needing it, which alone must block the stick.
                rig.World.CreateObject("Lock").Add<CursorLock>(l => l.panelsNeedingPointer.Add(shop));
                input.SetAxis(PadAxis.RightX, 1f);
                rig.Host.Step(10);
                break;
            default:
                rig.World.CreateObject("Backdrop", canvas).Add<Panel>().Stretch();
                // The pad is made after the backdrop and shares its area, so the press has to
                // reach the pad although a panel lies there too.
                var pad = rig.World.CreateObject("LookPad", canvas).Add<TouchLookPad>();
                pad.Stretch();
                input.MousePosition = new Vector2(640, 360);
                // Position, press and drag get separate frames, so that the pad sees the press
                // before the 100 units of movement that follow.
                rig.Host.Step();
                input.MouseDown();
                rig.Host.Step();
                input.MousePosition = new Vector2(740, 360);
                rig.Host.Step(3);
                break;
        }

        Assert.Equal(turns, MathF.Abs(rig.Body.Yaw) > 1f);
        Assert.Equal(0f, rig.Body.Pitch, 3);
    }

    [Theory]
    [InlineData(0f, -1f, 0f, 0f)]
    [InlineData(0f, -1f, 2000f, -80f)]
    [InlineData(0f, -1f, -2000f, 80f)]
    [InlineData(1f, 0f, 0f, -10f)]
    [InlineData(1f, 0f, 2000f, -170f)]
    [InlineData(-1f, 0f, 0f, 10f)]
    [InlineData(-1f, 0f, -2000f, 170f)]
    public void Climbing_KeepsTheYawWithin80DegreesOfTheLadder(float x, float z, float mouse, float yaw)
    {
        // The direction (0, -1) is yaw 0 and (1, 0) is yaw -90, so the allowed ranges are -80 to
        // 80 and -170 to -10. A player facing yaw 0 is therefore pulled to -10 by the second
        // ladder without touching the mouse. The 200° of mouse travel is spread over five frames
        // of 40°, well below the half turn at which yaw wraps.
        using var rig = new Looker();
        rig.World.Input.CursorCaptured = true;

        rig.Body.SetClimbing(true, new Vector3(x, 0, z));
        rig.Mouse(mouse, 0f, frames: 5);

        Assert.True(rig.Body.climbing);
        Assert.Equal(yaw, rig.Body.Yaw, 3);
    }

    [Fact]
    public void Climbing_Ended_FreesTheYaw()
    {
        using var rig = new Looker();
        rig.World.Input.CursorCaptured = true;
        rig.Body.SetClimbing(true, -Vector3.UnitZ);
        rig.Mouse(1500f, 0f, frames: 5);
        Assert.Equal(-80f, rig.Body.Yaw, 3);

        // Travel beyond the limit is not saved up: 150° of mouse stopped at -80, and the next 70°
        // count from there to -150.
        rig.Body.SetClimbing(false, -Vector3.UnitZ);
        rig.Mouse(700f, 0f, frames: 5);

        Assert.Equal(-150f, rig.Body.Yaw, 3);
    }

    // ---- camera recoil ----

    private static List<float> Record(Looker rig, float seconds)
    {
        // Holds one pitch offset per frame at 60 frames a second, so 0.6 seconds give 36 entries.
        // Rounding keeps a product just under a whole number from losing a frame.
        var trace = new List<float>();
        for (var i = 0; i < (int)MathF.Round(seconds * 60f); i++)
        {
            rig.Host.Step();
            trace.Add(rig.Recoil.PitchOffset);
        }
        return trace;
    }

    [Fact]
    public void Recoil_KicksUpThenSettlesBackToRestSmoothly()
    {
        using var rig = new Looker();
        var rest = Transform.FromYawPitch(0f, -2f);
        // The recoil takes its rest pose when it is enabled. It is switched off while the camera
        // is tilted by -2°, so that this tilt and not the identity becomes the pose to return to.
        rig.Recoil.Enabled = false;
        rig.Camera.Transform.LocalRotation = rest;
        rig.Recoil.Enabled = true;
        rig.Body.SetLook(0f, 20f);

        // The message reaches dorecoil by name, the same method that other tests call directly.
        rig.Camera.SendMessage("dorecoil", 10f);
        var trace = Record(rig, 0.6f);

        var peak = trace.Max();
        var peakFrame = trace.IndexOf(peak);
        // An amount of 10 kicks up by 4°, that is 0.4° per unit; the margin below allows for a
        // peak that falls between two frames.
        Assert.InRange(peak, 3.8f, 4.0001f);
        Assert.InRange(peakFrame, 1, 5);
        Assert.True(trace[0] < peak, "The kick rises over frames rather than jumping.");
        for (var i = peakFrame + 1; i < trace.Count; i++)
        {
            // After the peak the offset may only fall, give or take rounding, and may not swing
            // below rest.
            Assert.True(trace[i] <= trace[i - 1] + 1e-5f, $"Frame {i} went back up.");
            Assert.True(trace[i] >= 0f, $"Frame {i} dipped below rest.");
        }
        // 0.3 seconds are 18 frames, and the 18th entry has index 17.
        Assert.True(trace[(int)(0.3f * 60f) - 1] < peak * 0.1f, "Most of the kick is gone after 0.3 s.");
        Assert.Equal(0f, trace[^1], 2);
        var q = rig.Camera.Transform.LocalRotation;
        // A quaternion and its negative are the same rotation, so the dot product is compared
        // without its sign.
        Assert.True(MathF.Abs(Quaternion.Dot(q, rest)) > 0.99999f, $"Rest was {rest}, ended at {q}.");
    }

    [Fact]
    public void Recoil_AddsToThePivotsPitch()
    {
        using var rig = new Looker();
        rig.Body.SetLook(0f, 20f);

        rig.Camera.SendMessage("dorecoil", 10f);
        rig.Host.Step(3);

        Assert.True(rig.Recoil.PitchOffset > 3f);
        // The body's own pitch stays at 20 while the camera below it shows the sum, so the kick
        // lives in the camera and leaves the aim alone.
        Assert.Equal(20f, rig.Body.Pitch, 3);
        Assert.Equal(20f + rig.Recoil.PitchOffset, PitchOf(rig.Camera.Transform.Forward), 1);
    }

    [Theory]
    [InlineData(5f, 2f)]
    [InlineData(10f, 4f)]
    [InlineData(25f, 10f)]
    [InlineData(0f, 0f)]
    [InlineData(-3f, 0f)]
    public void Recoil_PeakIsProportionalToTheAmount(float amount, float expectedPeak)
    {
        using var rig = new Looker();

        rig.Recoil.dorecoil(amount);
        var pitch = Record(rig, 0.2f);

        // The peak is 0.4 times the amount, while zero and negative amounts give no upward kick.
        // For those the expected peak is 0, and the tiny addition keeps the range from shrinking
        // to a single value.
        Assert.InRange(pitch.Max(), expectedPeak * 0.95f, (expectedPeak * 1.0001f) + 1e-6f);
        // The sideways part is limited to a quarter of the peak, in either direction.
        Assert.InRange(MathF.Abs(rig.Recoil.YawOffset), 0f, (expectedPeak * 0.25f) + 1e-6f);
    }

    [Fact]
    public void Recoil_HoldsWhilePausedAndReturnsOnResume()
    {
        using var rig = new Looker();
        rig.Recoil.dorecoil(10f);
        rig.Host.Step(3);
        var held = rig.Recoil.PitchOffset;
        Assert.True(held > 3f);

        rig.World.Time.TimeScale = 0f;
        rig.Host.Step(30);
        // Compared exactly, because a paused frame must not move the offset at all.
        Assert.Equal(held, rig.Recoil.PitchOffset);

        rig.World.Time.TimeScale = 1f;
        rig.Host.Step(40);
        Assert.True(rig.Recoil.PitchOffset < 0.05f);
    }

    [Fact]
    public void Recoil_WithALastingShare_LeavesThatPartInTheAim()
    {
        using var rig = new Looker();
        rig.Recoil.lastingShare = 0.25f;

        rig.Recoil.dorecoil(10f);
        rig.Host.Step(60);

        // A quarter of the 4° kick, 1°, moves into the body's pitch and stays there, while the
        // camera's offset still fades to 0.
        Assert.Equal(1f, rig.Body.Pitch, 3);
        Assert.Equal(0f, rig.Recoil.PitchOffset, 2);
    }

    // ---- ladder ----

    private sealed class Ladder : IDisposable
    {
        // The box spans x -1..1, y 0..6, z -4..-3 and faces +Z, where the player comes from. Its rungs run
        // from (0, 0.5, -3.9) to (0, 3.5, -3.9).
        public Ladder(string carrier = "self", bool ends = true)
        {
            Host = new HeadlessHost();
            Host.World.Scenes.Register("Ladder", s =>
            {
                // The floor is 1 thick and centred at -0.5, which puts its surface at y 0.
                var floor = s.Create("Floor");
                floor.Transform.Position = new Vector3(0, -0.5f, 0);
                floor.Add<BoxCollider>(b => b.Size = new Vector3(40, 1, 40));

                var box = s.Create("LadderBox");
                box.Transform.Position = new Vector3(0, 3, -3.5f);
                // Forward is -Z without rotation, so half a turn makes the box face +Z.
                box.Transform.Rotation = Transform.FromYawPitch(180f, 0f);
                box.Add<BoxCollider>(b =>
                {
                    b.Size = new Vector3(2, 6, 1);
                    b.IsTrigger = true;
                });
                Volume = box.Add<LadderVolume>();
                // Without ends the volume has to work from its box alone, which the rows with ends
                // set to false test.
                if (ends)
                {
                    var bottom = s.Create("Bottom");
                    bottom.Transform.Position = new Vector3(0, 0.5f, -3.9f);
                    var top = s.Create("Top");
                    top.Transform.Position = new Vector3(0, 3.5f, -3.9f);
                    Volume.bottom = bottom;
                    Volume.top = top;
                }

                var player = s.Create("Player");
                // The player starts off centre at x 0.3, so a ladder position at x 0 must come
                // from the ladder and not from the player.
                player.Transform.Position = new Vector3(0.3f, 0.05f, 0);
                var walker = player;
                // With "parent", the moving body is a child and the controller sits on the object
                // above it, so the volume must search upwards from what touched it.
                if (carrier == "parent")
                {
                    walker = Host.World.CreateObject("Body", player);
                    walker.Transform.LocalPosition = Vector3.Zero;
                }
                // Only the ladder's side of the controller is under test, so its own logic stays off.
                if (carrier != "none")
                    Controller = player.Add<playercontroller>(c => c.Enabled = false);
                Mover = walker.Add<CharacterMover>();
            });
            Host.LoadScene("Ladder");
            Host.Step();
        }

        public HeadlessHost Host { get; }
        public LadderVolume Volume { get; private set; } = null!;
        public playercontroller? Controller { get; private set; }
        public CharacterMover Mover { get; private set; } = null!;

        /// <summary>Walks at 2 m/s along z until the feet reach <paramref name="z"/>.</summary>
        public void WalkTo(float z)
        {
            // The direction is fixed at the start, and arrival is noticed when the remaining
            // distance changes sign. The target must therefore differ from where the walker
            // stands.
            var direction = MathF.Sign(z - Mover.Transform.Position.Z);
            Host.AfterFrame = () =>
            {
                // The small downward speed keeps the walker pressed to the floor, and multiplying
                // by FrameStep turns speeds into the distance for one frame.
                if (MathF.Sign(z - Mover.Transform.Position.Z) == direction)
                    Mover.Move(new Vector3(0, -0.2f, 2f * direction) * Host.FrameStep);
            };
            Host.RunUntil(() => MathF.Sign(z - Mover.Transform.Position.Z) != direction, 10f, $"the walker to reach z {z}");
            // The hook is removed so the walker stops, and two more steps let the trigger report
            // what it now touches.
            Host.AfterFrame = null;
            Host.Step(2);
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Ladder_PlayerWalkingIn_IsToldWhereTheLadderIs_AndLeavingClearsIt()
    {
        using var ladder = new Ladder();
        var player = ladder.Controller!;
        ladder.Host.Step(5);
        Assert.False(player.climbladder);

        // -3.4 lies inside the box, which starts at z -3; the walk back to 1 leaves it again.
        ladder.WalkTo(-3.4f);

        Assert.True(player.climbladder);
        Assert.Equal([player], ladder.Volume.Climbers);
        // Feet on the floor are below the first rung, so the point is held at the bottom end.
        Near(new Vector3(0, 0.5f, -3.9f), player.ladderposition);
        // The ladder's forward points into it, opposite to the side it faces, and climbing leads
        // from the bottom end to the top.
        Near(-Vector3.UnitZ, player.ladderforward);
        Near(Vector3.UnitY, player.climbdirection);

        ladder.WalkTo(1f);

        Assert.False(player.climbladder);
        Assert.Empty(ladder.Volume.Climbers);
    }

    [Theory]
    [InlineData(true, 2.0f, 0f, 2.0f, -3.9f)]
    [InlineData(true, 4.5f, 0f, 3.5f, -3.9f)]
    [InlineData(true, 3.0f, 0.8f, 3.0f, -3.9f)]
    [InlineData(false, 2.0f, 0f, 2.0f, -3.5f)]
    [InlineData(false, 4.5f, 0f, 4.5f, -3.5f)]
    [InlineData(false, 0.05f, -0.6f, 0.05f, -3.5f)]
    public void Ladder_PositionFollowsThePlayersHeight_ClampedToTheEnds(bool ends, float feet, float x, float y, float z)
    {
        // With ends, height is held between 0.5 and 3.5, so feet at 4.5 give 3.5. Without them the
        // height passes through and z is the box's centre, -3.5. The player's sideways position
        // has no effect in either case.
        using var ladder = new Ladder(ends: ends);
        var player = ladder.Controller!;
        ladder.WalkTo(-3.4f);

        ladder.Mover.Teleport(new Vector3(x, feet, -3.4f));
        ladder.Host.Step(3);

        Assert.True(player.climbladder);
        Near(new Vector3(0, y, z), player.ladderposition);
        Near(-Vector3.UnitZ, player.ladderforward);
    }

    [Theory]
    [InlineData("parent", true)]
    [InlineData("none", false)]
    public void Ladder_FindsTheControllerAboveTheCollider_AndIgnoresOthers(string carrier, bool climbs)
    {
        using var ladder = new Ladder(carrier);

        ladder.WalkTo(-3.4f);

        Assert.Equal(climbs ? 1 : 0, ladder.Volume.Climbers.Count);
        // The "none" rig has no controller to ask, so for it the empty list of climbers is the
        // whole check.
        if (ladder.Controller is { } player)
            Assert.Equal(climbs, player.climbladder);
    }

    [Theory]
    [InlineData("ladder switched off")]
    [InlineData("player hidden")]
    public void Ladder_ClimbEndsWhenEitherSideGoesAway(string what)
    {
        using var ladder = new Ladder();
        var player = ladder.Controller!;
        ladder.WalkTo(-3.4f);
        Assert.True(player.climbladder);

        // The player does not walk out in either case, so the climb has to be ended by the switch
        // itself.
        if (what == "ladder switched off")
            ladder.Volume.Enabled = false;
        else
            player.Owner.SetActive(false);
        ladder.Host.Step(2);

        Assert.False(player.climbladder);
        Assert.Empty(ladder.Volume.Climbers);
    }

    // ---- cursor lock ----

    private sealed class Hud : IDisposable
    {
        public Hud(bool asked = true)
        {
            Host = new HeadlessHost();
            var canvas = Host.World.CreateObject("Hud");
            canvas.Add<Canvas>();
            // The shop starts hidden, so at first nothing needs the pointer and the lock captures
            // it in the first step.
            Shop = Host.World.CreateObject("Shop", canvas, active: false);
            // The margin of 100 leaves a strip around the panel where a click does not land on it.
            Shop.Add<Panel>().Stretch(100, 100, 100, 100);
            var pause = Host.World.CreateObject("PauseButton", canvas).Add<Button>();
            pause.Place(new Vector2(1, 0), new Vector2(-20, 20), new Vector2(80, 80));
            pause.AddListener(() => Clicks++);
            // Permission is given before the lock is added, so it already holds when the lock
            // first runs.
            Host.World.Input.CanCapturePointer = asked;
            Lock = Host.World.CreateObject("Lock").Add<CursorLock>(l => l.panelsNeedingPointer.Add(Shop));
            Host.Step();
        }

        public HeadlessHost Host { get; }
        public SceneObject Shop { get; }
        public CursorLock Lock { get; }
        public int Clicks { get; private set; }
        public bool Captured => Host.World.Input.CursorCaptured;

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Stands in for a weapon: it counts the frames in which Fire1 goes down, which shows whether a
    /// click got through to the game.
    /// </summary>
    private sealed class FireCounter : Behaviour
    {
        public int Downs;

        protected override void OnFrame() => Downs += Input.GetButtonDown("Fire1") ? 1 : 0;
    }

    [Theory]
    [InlineData("panel")]
    [InlineData("pause")]
    [InlineData("focus")]
    public void CursorLock_LetsGoWhileThePointerIsNeeded_AndTakesItBackOnAClickInThe3DView(string reason)
    {
        using var hud = new Hud();
        Assert.True(hud.Captured);

        // Makes the pointer needed or not in the way the row names. Focus is the reverse of the
        // others, since losing it is what frees the pointer.
        void Set(bool on)
        {
            switch (reason)
            {
                case "panel":
                    hud.Shop.SetActive(on);
                    break;
                case "pause":
                    hud.Host.World.Time.TimeScale = on ? 0f : 1f;
                    break;
                default:
                    hud.Host.Input.Focused = !on;
                    break;
            }
        }

        Set(true);
        hud.Host.Step();
        Assert.False(hud.Captured);
        Assert.True(hud.Lock.PointerNeeded);

        // A click while the pointer is needed does not take it.
        hud.Host.ClickAt(new Vector2(50, 400));
        Assert.False(hud.Captured);

        Set(false);
        hud.Host.Step(3);
        // The mouse stays free once the reason is gone; taking it back needs a click in the view.
        Assert.False(hud.Captured);

        hud.Host.ClickAt(new Vector2(640, 360));
        Assert.True(hud.Captured);
    }

    [Fact]
    public void CursorLock_AClickOnTheHud_DoesNotTakeTheMouse()
    {
        using var hud = new Hud();
        // A short pause makes the lock let go, since it starts out holding the mouse.
        hud.Host.World.Time.TimeScale = 0f;
        hud.Host.Step();
        hud.Host.World.Time.TimeScale = 1f;

        hud.Host.Click("PauseButton");

        // The button did receive the click, so the mouse stayed free because the HUD used it and
        // not because it missed.
        Assert.Equal(1, hud.Clicks);
        Assert.False(hud.Captured);
    }

    [Fact]
    public void CursorLock_TheClickThatTakesTheMouse_DoesNotFire()
    {
        using var hud = new Hud();
        var shots = hud.Host.World.CreateObject("Gun").Add<FireCounter>();
        // Opening and closing the shop frees the mouse, which sets up the click that takes it
        // back.
        hud.Shop.SetActive(true);
        hud.Host.Step();
        hud.Shop.SetActive(false);

        hud.Host.ClickAt(new Vector2(640, 360));
        hud.Host.Step(3);
        Assert.True(hud.Captured);
        Assert.Equal(0, shots.Downs);

        // The same click again does fire, which proves that the first was held back and not that
        // the mouse lacks a fire button.
        hud.Host.ClickAt(new Vector2(640, 360));
        Assert.Equal(1, shots.Downs);
    }

    [Fact]
    public void CursorLock_InTheHeadlessHost_OnlyCapturesWhenAsked()
    {
        using var hud = new Hud(asked: false);

        hud.Host.ClickAt(new Vector2(640, 360));

        Assert.False(hud.Captured);
        // No panel or pause is in the way here, so the missing permission is the reason nothing
        // was captured.
        Assert.False(hud.Lock.PointerNeeded);
    }
}
