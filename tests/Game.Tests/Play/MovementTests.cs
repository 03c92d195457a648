/*
 * Moves the player through the training ground with key presses and judges the result by position,
 * grounding and hit points. The tests share a pattern: place and turn the player, run a short
 * while to settle, hold keys, then compare with the camera's axes or with heights taken from the
 * level. Yaw 90 looks west along -X and yaw -90 looks east. RunUntil takes a limit and a
 * description of what it waits for, and AfterFrame hooks catch what happens between the start and
 * the end of a run.
 */
using System.Numerics;
using Ironvale.Engine.Input;
using Ironvale.Game.Scenes;
using Ironvale.Game.Weapons;

namespace Ironvale.Game.Tests.Play;

/// <summary>Walking, running, jumping and falling in the training ground, judged against the camera.</summary>
public sealed class MovementTests
{
    /// <summary>
    /// Drops the height and scales to length 1. A vector with no horizontal part becomes NaN, which
    /// fails the comparisons below, so a player who did not move cannot pass.
    /// </summary>
    private static Vector3 Flat(Vector3 v) => Vector3.Normalize(new Vector3(v.X, 0f, v.Z));

    public static TheoryData<float, Key> YawsAndKeys()
    {
        // Four yaws times four keys gives 16 cases, which would expose movement tied to the
        // world's axes instead of the camera's.
        var data = new TheoryData<float, Key>();
        foreach (var yaw in (float[])[0f, 90f, 180f, 270f])
        {
            foreach (var key in (Key[])[Key.W, Key.A, Key.S, Key.D])
                data.Add(yaw, key);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(YawsAndKeys))]
    public void EachMoveKey_WalksAlongTheCamerasOwnAxes(float yaw, Key key)
    {
        using var play = new PlayFixture();
        play.Look.SetLook(yaw, 0f);
        // The axes are read after this wait, once the camera has had time to follow the new look.
        play.Host.RunFor(0.3f);
        var camera = play.Player.mycamera.Transform;
        var expected = key switch
        {
            Key.W => Flat(camera.Forward),
            Key.S => -Flat(camera.Forward),
            Key.D => Flat(camera.Right),
            _ => -Flat(camera.Right),
        };
        play.Host.Input.Press(key);
        // Getting up to speed stays out of the measurement, which covers just the half second
        // after this.
        play.Host.RunFor(0.2f);
        var from = play.PlayerObject.Transform.Position;
        play.Host.RunFor(0.5f);
        var moved = play.PlayerObject.Transform.Position - from;

        // A dot product above 0.99 allows about 8 degrees between the walk and the axis.
        Assert.True(Vector3.Dot(Flat(moved), expected) > 0.99f, $"{key} at yaw {yaw} moved {moved}, expected along {expected}");
        Assert.Equal(play.Player.normalspeed, new Vector2(moved.X, moved.Z).Length() / 0.5f, 0.25f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(180f)]
    public void ShiftAndForward_RunsAlongTheCameraAtRunSpeed(float yaw)
    {
        using var play = new PlayFixture();
        play.Look.SetLook(yaw, 0f);
        play.Host.RunFor(0.3f);
        var forward = Flat(play.Player.mycamera.Transform.Forward);
        play.Host.Input.Press(Key.LeftShift);
        play.Host.Input.Press(Key.W);
        play.Host.RunFor(0.3f);
        var from = play.PlayerObject.Transform.Position;
        play.Host.RunFor(0.5f);
        var moved = play.PlayerObject.Transform.Position - from;

        Assert.True(play.Player.running);
        Assert.True(Vector3.Dot(Flat(moved), forward) > 0.99f, $"ran {moved}");
        Assert.Equal(play.Player.runspeed, moved.Length() / 0.5f, 0.4f);
    }

    [Fact]
    public void AJump_LiftsTheFeetAboutAMetre_AndComesBackDown()
    {
        using var play = new PlayFixture();
        play.Host.RunFor(1.6f);
        var ground = play.PlayerObject.Transform.Position.Y;
        var peak = ground;
        // The peak falls somewhere within the run, so the height is sampled after each frame.
        play.Host.AfterFrame = () => peak = MathF.Max(peak, play.PlayerObject.Transform.Position.Y);
        play.Hold(Key.Space, 0.1f);
        play.Host.RunFor(1f);
        play.Host.AfterFrame = null;

        Assert.InRange(peak - ground, 0.9f, 1.1f);
        Assert.True(play.Mover.IsGrounded);
        Assert.Equal(ground, play.PlayerObject.Transform.Position.Y, 2);
    }

    [Fact]
    public void JumpingForward_MountsTheLowCrateByTheThirtyMetreTarget()
    {
        using var play = new PlayFixture();
        var crate = play.World.ActiveScene.Find("CrateLow")!;
        // The crate's position is its centre, and 0.55 above it is the height the feet should end
        // at.
        var top = crate.Transform.Position.Y + 0.55f;
        // East of the crate, looking west at it.
        play.Mover.Teleport(crate.Transform.Position with { X = crate.Transform.Position.X + 1.9f, Y = 0.05f });
        play.Look.SetLook(90f, 0f);
        play.Host.RunFor(1.6f);
        play.Host.Input.Press(Key.W);
        play.Host.Input.Press(Key.Space);
        play.Host.RunFor(0.15f);
        play.Host.Input.Release(Key.Space);
        // The player comes from 1.9 east, so X falls as they cross. Stopping 0.2 short of the
        // centre leaves them on the crate once W is released.
        play.Host.RunUntil(() => play.PlayerObject.Transform.Position.X < crate.Transform.Position.X + 0.2f, 2, "walking over the crate");
        play.Host.Input.Release(Key.W);
        play.Host.RunFor(0.3f);

        Assert.True(play.Mover.IsGrounded);
        Assert.Equal(top, play.PlayerObject.Transform.Position.Y, 1);
    }

    public static TheoryData<string, Vector3, bool> Drops => new()
    {
        // Walking west off each edge, from full health, with no regeneration.
        { "the bunker roof", new Vector3(-7.6f, 3.45f, -16.5f), false },
        { "the control building roof", new Vector3(29.6f, FiringRangeLevel.ControlRoof + 0.05f, -17f), false },
        { "the tower's 45 m ledge", new Vector3(27.6f, FiringRangeLevel.TowerTop + 0.05f, 14.5f), true },
    };

    [Theory]
    [MemberData(nameof(Drops))]
    public void WalkingOffAnEdge_OneStoreyIsHarmless_FortyFiveMetresKills(string edge, Vector3 start, bool lethal)
    {
        using var play = new PlayFixture();
        var player = play.Player;
        // Without regeneration, any damage from the landing still shows in the hit points checked
        // at the end.
        player.regen = 0f;
        play.Mover.Teleport(start);
        play.Look.SetLook(90f, 0f);
        play.Host.RunFor(0.5f);
        var startY = play.PlayerObject.Transform.Position.Y;
        Assert.True(play.Mover.IsGrounded, $"standing on {edge}");
        play.Host.Input.Press(Key.W);
        // The player starts out grounded, so landing counts only when it is more than 2 below the
        // start; otherwise the wait would end at once. A lethal fall ends it by destroying the
        // player object.
        play.Host.RunUntil(() => play.PlayerObject.IsDestroyed || (play.Mover.IsGrounded && play.PlayerObject.Transform.Position.Y < startY - 2f), 6, $"the drop from {edge}");
        play.Host.Input.Release(Key.W);
        play.Host.Step(2);

        Assert.Equal(lethal, play.PlayerObject.IsDestroyed);
        if (!lethal)
            Assert.Equal(1000f, player.hitpoints);
        else
            Assert.NotEmpty(play.World.FindWithTag("DeadPlayer"));
    }

    [Fact]
    public void TheLadder_HeldForwardEndsStandingOnTheRoof_AndHeldBackEndsOnTheFloor()
    {
        using var play = new PlayFixture();
        var carrier = play.Carrier;
        var ladder = play.World.ActiveScene.Find("LadderVolume")!;
        var bottom = ladder.Find("LadderBottom")!.Transform.Position;
        // A weapon must be in hand first, or its absence on the ladder would prove nothing.
        play.WaitUntilDrawn();
        // On the ground in front of the ladder, looking east at it.
        play.Mover.Teleport(new Vector3(bottom.X - 0.8f, 0.05f, bottom.Z));
        play.Look.SetLook(-90f, 0f);
        play.Host.RunFor(0.3f);

        play.Host.Input.Press(Key.W);
        var sawWeaponHidden = false;
        // Remembers whether there was any frame in which the player was climbing, off the ground
        // and had no weapon showing, all at the same time.
        play.Host.AfterFrame = () => sawWeaponHidden |= play.Player.climbladder && !play.Mover.IsGrounded && carrier.Weapons.All(w => !w.ActiveSelf);
        // Being grounded is already true at the foot of the ladder, so the height and the end of
        // the climb are needed as well.
        play.Host.RunUntil(() => play.Mover.IsGrounded && !play.Player.climbladder && play.PlayerObject.Transform.Position.Y > 6f, 8, "standing on the roof");
        play.Host.AfterFrame = null;
        play.Host.Input.Release(Key.W);
        play.Host.RunFor(0.5f);

        var onRoof = play.PlayerObject.Transform.Position;
        Assert.True(sawWeaponHidden, "the weapon is put away on the ladder");
        Assert.Equal(FiringRangeLevel.ControlRoof, onRoof.Y, 1);
        // The height alone could be matched beside the building, so X must also lie past the edge.
        Assert.True(onRoof.X > 29f, $"on the roof, not beside it: {onRoof}");
        Assert.True(carrier.Weapons[carrier.ShownSlot].ActiveSelf, "the weapon comes back on the roof");

        // Backing off the roof's edge onto the ladder, still looking east, and down it.
        play.Host.Input.Press(Key.S);
        play.Host.RunUntil(() => play.PlayerObject.Transform.Position.Y < 0.5f && play.Mover.IsGrounded, 10, "back on the floor");
        play.Host.Input.Release(Key.S);
        play.Host.RunFor(0.5f);

        var down = play.PlayerObject.Transform.Position;
        Assert.Equal(0f, down.Y, 1);
        Assert.True(play.Mover.IsGrounded);
        // Down on the near side: within 1.5 of the ladder sideways and no more than 0.2 east of
        // its foot.
        Assert.True(MathF.Abs(down.Z - bottom.Z) < 1.5f && down.X < bottom.X + 0.2f, $"at the ladder's foot: {down}");
        Assert.Equal(1000f, play.Player.hitpoints);
        Assert.True(carrier.Weapons[carrier.ShownSlot].ActiveSelf);
    }
}
