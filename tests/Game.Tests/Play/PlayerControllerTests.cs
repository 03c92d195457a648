/*
 * Checks the player controller's rules for health, the medkit, fall damage, crouching, jumping,
 * running, hurt sounds and death. The pure calculations are called directly; the rest runs in a
 * PlayFixture, where a test sets fields or presses keys, steps the host and reads the controller,
 * the HUD or the world. Tests that compare hit points over many frames set regen to zero first,
 * because healing would shift the numbers.
 */
using System.Numerics;
using Ironvale.Engine.Input;
using Ironvale.Engine.Physics;
using Ironvale.Game.Player;

namespace Ironvale.Game.Tests.Play;

public sealed class PlayerControllerTests
{
    /// <summary>
    /// The readout is a twentieth of the hit points. 1010 gives 50.5 and goes down to the even 50,
    /// while 1030 gives 51.5 and goes up to 52; 10 gives 0.5 and shows 0.
    /// </summary>
    [Theory]
    [InlineData(1000f, 50)]
    [InlineData(1010f, 50)]
    [InlineData(1030f, 52)]
    [InlineData(2000f, 100)]
    [InlineData(30f, 2)]
    [InlineData(10f, 0)]
    [InlineData(0f, 0)]
    public void HealthReadout_RoundsHalvesToEven(float hitpoints, int shown) =>
        Assert.Equal(shown, playercontroller.ReadoutOf(hitpoints));

    /// <summary>
    /// The two scales differ: at 1000 hit points the bar is full while the number reads 50, since
    /// the number reaches 100 only at 2000.
    /// </summary>
    [Theory]
    [InlineData(1000f, "50", 1f)]
    [InlineData(500f, "25", 0.5f)]
    [InlineData(100f, "5", 0.1f)]
    public void TheHealthReadout_AndTheBar_FollowTheHitPoints_FullAtFullHealth(float hitpoints, string shown, float fill)
    {
        using var play = new PlayFixture();
        play.Player.regen = 0f;
        play.Player.hitpoints = hitpoints;
        play.Host.Step(3);
        Assert.Equal(shown, play.Hud.Health.Value);
        Assert.Equal(fill, play.Hud.HealthBar.FillAmount, 3);
    }

    /// <summary>
    /// The limit itself counts as low enough: exactly 300 enables the button and a hundredth more
    /// disables it.
    /// </summary>
    [Theory]
    [InlineData(300f, true)]
    [InlineData(300.01f, false)]
    public void TheMedkitButton_WorksOnlyAtOrBelow300(float hitpoints, bool interactable)
    {
        using var play = new PlayFixture();
        play.Player.regen = 0f;
        play.Player.hitpoints = hitpoints;
        play.Host.Step();
        Assert.Equal(interactable, play.Hud.Medkit.Require<Ironvale.Engine.UI.Button>().Interactable);
    }

    [Fact]
    public void TheMedkit_HealsOncePerPlayer_AndRegenerationNeverLowersIt()
    {
        using var play = new PlayFixture();
        play.Player.hitpoints = 200f;
        play.Host.Step();
        play.Player.Madikit_fn();
        Assert.Equal(2000f, play.Player.hitpoints);
        // Regeneration is left on here, so these frames show that it does not pull a total above
        // 1000 back down.
        play.Host.Step(5);
        Assert.Equal("100", play.Hud.Health.Value);
        Assert.Equal(2000f, play.Player.hitpoints);
        // The second use gives no health even at 100 hit points, yet the count stands at 2 after
        // both calls.
        play.Player.hitpoints = 100f;
        play.Player.Madikit_fn();
        Assert.Equal(100f, play.Player.hitpoints, 0);
        Assert.Equal(2, play.Player.madikit_count);
    }

    [Theory]
    [InlineData(3.5f, false)]
    [InlineData(8f, false)]
    [InlineData(14f, true)]
    public void FallDamage_OnlyForFallsLongerThanTheThreshold(float height, bool hurts)
    {
        using var play = new PlayFixture();
        var p = play.Player;
        p.regen = 0f;
        // Lets the player settle on the ground first, so the measured air time belongs to the drop
        // that follows.
        play.Host.RunFor(0.3f);
        play.PlayerObject.Require<CharacterMover>().Teleport(PlayFixture.Yard + new Vector3(0, height, 0));
        var landed = false;
        var airTimeAtLanding = 0f;
        // Keeps the latest air time above zero, so the value survives if the controller clears it
        // on touching down. Being grounded counts as a landing only once some air time has been
        // seen; otherwise the ground contact from before the drop could end the wait.
        play.Host.AfterFrame = () =>
        {
            if (!landed && p.airTime > 0)
                airTimeAtLanding = p.airTime;
            if (play.PlayerObject.Require<CharacterMover>().IsGrounded && airTimeAtLanding > 0)
                landed = true;
        };
        play.Host.RunUntil(() => landed, 6, "landing");
        play.Host.AfterFrame = null;
        if (hurts)
        {
            Assert.True(airTimeAtLanding > p.falltreshold);
            // The whole air time is charged, not just the part beyond the threshold: seconds times
            // falldamage times 2.
            Assert.Equal(1000f - (airTimeAtLanding * p.falldamage * 2f), p.hitpoints, 0);
        }
        else
        {
            Assert.True(airTimeAtLanding <= p.falltreshold, $"air time {airTimeAtLanding}");
            Assert.Equal(1000f, p.hitpoints);
        }
    }

    /// <summary>
    /// Exactly 2 seconds costs nothing, but 2.001 costs 2.001 x 25 x 2 = 100.05, so damage jumps in
    /// at the threshold instead of growing from zero. A factor of zero cancels it for any length.
    /// </summary>
    [Theory]
    [InlineData(2.0f, 25f, 0f)]
    [InlineData(2.001f, 25f, 100.05f)]
    [InlineData(3f, 25f, 150f)]
    [InlineData(9f, 0f, 0f)]
    public void FallDamage_StartsJustPastTheThreshold(float seconds, float factor, float expected) =>
        Assert.Equal(expected, new playercontroller { falldamage = factor }.FallDamageFor(seconds), 2);

    [Fact]
    public void WithoutFallDamageSet_NoFallEverHurts()
    {
        using var play = new PlayFixture();
        var p = play.Player;
        p.regen = 0f;
        p.falldamage = 0f;
        play.Host.RunFor(0.3f);
        play.PlayerObject.Require<CharacterMover>().Teleport(PlayFixture.Yard + new Vector3(0, 80, 0));
        play.Host.RunFor(4f);
        // Proves that the fall is over; unchanged hit points would mean nothing while the player
        // was still in the air.
        Assert.True(play.PlayerObject.Require<CharacterMover>().IsGrounded);
        Assert.Equal(1000f, p.hitpoints);
    }

    [Fact]
    public void CrouchingUnderALowCeiling_ChangesNothing()
    {
        using var play = new PlayFixture((s, yard) =>
        {
            var roof = s.Create("LowRoof");
            // The slab is 0.2 m thick and centred at 2.1 m, so its underside is 2 m above the
            // player's feet.
            roof.Transform.Position = yard + new Vector3(0, 2.1f, 0);
            roof.Add<BoxCollider>(b => b.Size = new Vector3(6, 0.2f, 6));
        });
        play.Host.RunFor(0.3f);
        play.Host.Tap(Key.C);
        Assert.False(play.Player.crouching);
    }

    [Fact]
    public void CrouchingInTheOpen_LowersTheCameraAndSlowsThePlayer()
    {
        using var play = new PlayFixture();
        play.Host.RunFor(0.3f);
        play.Host.Tap(Key.C);
        Assert.True(play.Player.crouching);
        // Gives the camera time to sink to its crouching height before it is measured.
        play.Host.RunFor(2f);
        Assert.InRange(play.Player.mycamera.Transform.LocalPosition.Y, 0.85f, 1.0f);
        play.Host.Input.Press(Key.W);
        play.Host.RunFor(1f);
        Assert.Equal(play.Player.crouchspeed, play.Player.speed);
        // W is still held here, so this is the usual way into a run, and crouching has to refuse
        // it.
        play.Host.Input.Press(Key.LeftShift);
        play.Host.RunFor(1f);
        Assert.False(play.Player.running);
    }

    [Fact]
    public void Jumping_WaitsTheIntervalAfterLanding()
    {
        using var play = new PlayFixture();
        var p = play.Player;
        play.Host.RunFor(1.5f);
        play.Host.Input.Press(Key.Space);
        play.Host.Step(2);
        // Either sign of a jump is accepted: upward movement already set, or the feet already off
        // the ground.
        Assert.True(p.moveDirection.Y > 0 || !play.PlayerObject.Require<CharacterMover>().IsGrounded);
        var jumpedAt = play.World.Time.Time;
        // The player may still count as grounded just after the press, so the first tenth of a
        // second cannot pass for the landing.
        play.Host.RunUntil(() => play.PlayerObject.Require<CharacterMover>().IsGrounded && play.World.Time.Time > jumpedAt + 0.1, 3, "landing");
        var landedAt = play.World.Time.Time;
        play.Host.RunFor(0.5f);
        Assert.True(play.PlayerObject.Require<CharacterMover>().IsGrounded, "held Jump must wait the interval after landing");
        // Space has been down since the first jump, so the second one comes from the held key and
        // its delay is timed from the landing.
        play.Host.RunUntil(() => !play.PlayerObject.Require<CharacterMover>().IsGrounded, 3, "the second jump");
        Assert.InRange(play.World.Time.Time - landedAt, p.jumpinterval - 0.1, p.jumpinterval + 0.3);
    }

    [Fact]
    public void HoldingRun_WalksForwardThenRuns_EvenWithTheStickCentred()
    {
        using var play = new PlayFixture();
        var p = play.Player;
        play.Host.RunFor(0.5f);
        play.Host.Input.Press(Key.LeftShift);
        // After one frame the speed is still the walking one; the run only sets in during the half
        // second that follows.
        play.Host.Step();
        Assert.Equal(p.normalspeed, p.speed);
        play.Host.RunFor(0.5f);
        Assert.True(p.running);
        Assert.Equal(p.runspeed, p.speed);
        var start = play.PlayerObject.Transform.Position;
        play.Host.RunFor(1f);
        var moved = play.PlayerObject.Transform.Position - start;
        // Forward is -Z, so a run of more than 6 m in the second shows as Z below -6.
        Assert.True(moved.Z < -6f, $"moved {moved}");
    }

    [Fact]
    public void DamageWhileTheMovementLoopPlays_IsSilent()
    {
        using var play = new PlayFixture();
        play.Host.RunFor(0.3f);
        play.Host.Input.Press(Key.W);
        play.Host.RunFor(0.5f);
        Assert.True(play.Player.myAudioSource.IsPlaying);
        // Marks how many sounds have played so far, so that only those started by the damage call
        // are searched.
        var before = play.Host.Audio.Played.Count;
        play.Player.Damage(40f);
        Assert.DoesNotContain(play.Host.Audio.Played.Skip(before), r => r.Clip == Ironvale.Game.Content.SoundLibrary.Hurt);
        Assert.Equal(960f, play.Player.hitpoints, 0);
    }

    [Fact]
    public void DyingInSoloPlay_RemovesThePlayerAndLeavesTheDeadPlayer()
    {
        using var play = new PlayFixture();
        play.Host.RunFor(0.3f);
        play.Player.Damage(5000f);
        play.Host.Step(2);
        // The fixture stored this object when it was built, so it can still be asked about after
        // its removal from the world.
        Assert.True(play.PlayerObject.IsDestroyed);
        Assert.Contains(play.World.FindWithTag("DeadPlayer"), _ => true);
        Assert.True(play.World.Log.Contains("Solo Die!"));
    }
}
