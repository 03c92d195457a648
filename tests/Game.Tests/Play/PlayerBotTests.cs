/*
 * Drives the player through a PlayerBot and checks the result on the player's own look, position
 * and keys. Each test builds a SoldierBrainGround, attaches the bot to its world and then runs the
 * host frame by frame, either towards a soldier or towards a Destination. The turning and walking
 * tests do their measuring inside the RunUntil condition, so a jump between two checks is caught
 * as well as a wrong end result.
 */
using System.Numerics;
using Ironvale.Engine.Input;
using Ironvale.Game.Kits.Soldiers;
using Ironvale.Game.Player;
using Ironvale.Game.Tests.Kits;

namespace Ironvale.Game.Tests.Play;

/// <summary>The player bot in the training ground's yard: it turns by the mouse, shoots, and walks the ground's paths.</summary>
public sealed class PlayerBotTests
{
    private static readonly Vector3 yard = SoldierBrainGround.Yard;

    /// <summary>
    /// Yaw in degrees of a direction, zero along -Z and positive towards -X. The "left" offset
    /// (-12, 0, 0) gives atan2(12, 0), which is 90; the "right" one, (12, 0, -2), gives about
    /// -80.5.
    /// </summary>
    private static float YawOf(Vector3 d) => MathF.Atan2(-d.X, -d.Z) * 180f / MathF.PI;

    /// <summary>
    /// Brings an angle difference into -180 up to but not including 180, so a turn across the seam
    /// counts the short way. For 350 it takes 890 % 360 = 170, less 180, which is -10.
    /// </summary>
    private static float Wrap(float d) => ((d % 360f) + 540f) % 360f - 180f;

    public static TheoryData<string, Vector3> Sides => new()
    {
        { "left", new Vector3(-12f, 0f, 0f) },
        { "right", new Vector3(12f, 0f, -2f) },
        { "behind", new Vector3(1f, 0f, 13f) },
    };

    [Theory]
    [MemberData(nameof(Sides))]
    public void TheBotTurnsOntoASoldierByTheMouseAtABoundedRateAndShootsIt(string side, Vector3 offset)
    {
        using var ground = new SoldierBrainGround();
        ground.Stout();
        var play = ground.Play;
        play.WaitUntilInHand(4);
        // The huge health keeps the soldier alive through the hits, while a drop below 1e6 still
        // shows that one landed.
        var soldier = ground.Sentry(SoldierKind.Pistol, yard + offset, 0f, health: 1e6f);
        var health = soldier.Owner.Require<SoldierHealth>();
        play.Host.Step();
        var bot = PlayerBot.Attach(ground.World);
        var startYaw = play.Look.Yaw;
        var turn = MathF.Abs(Wrap(YawOf(offset) - startYaw));

        var frames = 0;
        var fastest = 0f;
        var lastYaw = startYaw;
        // The condition also does the sampling: it counts its calls and keeps the largest yaw
        // change between two of them. It ends once the view is within 3 degrees of the chest as
        // seen from the eye.
        play.Host.RunUntil(() =>
        {
            frames++;
            fastest = MathF.Max(fastest, MathF.Abs(Wrap(play.Look.Yaw - lastYaw)));
            lastYaw = play.Look.Yaw;
            var toChest = SoldierBrainGround.Chest(soldier) - ground.Eye;
            return MathF.Abs(Wrap(YawOf(toChest) - play.Look.Yaw)) < 3f;
        }, 3f, $"the view on the soldier to the {side}");

        // A swing no faster than the bot's hand allows: at least the frames the angle needs, and no jumps.
        var step = PlayerBot.MaxTurnDegreesPerSecond * play.Host.FrameStep;
        Assert.True(fastest <= step + 0.5f, $"{side}: turned {fastest:F1}° in one frame");
        // The bot may stop up to 3 degrees short, so 5 degrees are taken off the full turn before
        // dividing by the largest step per frame.
        Assert.True(frames >= (int)((turn - 5f) / step), $"{side}: {turn:F0}° in {frames} frames");

        play.Host.RunUntil(() => health.health < 1e6f, 4f, "a hit on the soldier");
        Assert.Equal(soldier, bot.Target);
        Assert.True(bot.Shots > 0);
    }

    [Fact]
    public void TheBotWalksThroughTheDoorToAPlaceBehindTheWall()
    {
        var wallZ = yard.Z - 7f;
        // A wall across the yard with a doorway 2 m wide straight ahead; the place lies behind its eastern half.
        using var ground = new SoldierBrainGround((s, y) =>
        {
            // Each block is 6 m wide and centred 4 m to one side, so they cover -7 to -1 and 1 to
            // 7 around the yard's X and leave the gap between -1 and 1.
            SoldierBrainGround.Block(s, "WallWest", new Vector3(y.X - 4f, 1.5f, wallZ), new Vector3(6f, 3f, 0.4f));
            SoldierBrainGround.Block(s, "WallEast", new Vector3(y.X + 4f, 1.5f, wallZ), new Vector3(6f, 3f, 0.4f));
        });
        var play = ground.Play;
        var place = yard + new Vector3(4f, 0f, -11f);
        var bot = PlayerBot.Attach(ground.World);
        bot.Destination = place;

        // Stays NaN unless a crossing of the wall's line is seen, and NaN fails the range check
        // below.
        var crossedAt = float.NaN;
        var last = play.PlayerObject.Transform.Position;
        play.Host.RunUntil(() =>
        {
            var at = play.PlayerObject.Transform.Position;
            Assert.True(Vector3.Distance(at, last) < 0.5f, $"moved {Vector3.Distance(at, last):F2} m in one frame");
            if (last.Z > wallZ && at.Z <= wallZ)
                crossedAt = at.X;
            last = at;
            return Vector3.Distance(at with { Y = 0f }, place with { Y = 0f }) < 0.8f;
        }, 15f, "the player at the place behind the wall");

        // The doorway reaches 1 m to either side of the yard's X, so 0.7 m means the player went
        // through it and not round an end of the wall.
        Assert.InRange(crossedAt - yard.X, -0.7f, 0.7f);
        Assert.Null(bot.Target);
        // It stops there.
        play.Host.RunFor(1f);
        Assert.True(Vector3.Distance(play.PlayerObject.Transform.Position with { Y = 0f }, place with { Y = 0f }) < 0.8f);
    }

    [Fact]
    public void TheBotLetsGoOfEverythingWhileThePlayIsPaused()
    {
        using var ground = new SoldierBrainGround();
        var play = ground.Play;
        var bot = PlayerBot.Attach(ground.World);
        bot.Destination = yard + new Vector3(0f, 0f, -10f);
        play.Host.RunFor(0.5f);
        // Either key will do, since holding LeftShift alone also moves the player forward.
        Assert.True(ground.World.Input.GetKey(Key.W) || ground.World.Input.GetKey(Key.LeftShift));
        play.Host.Tap(Key.Escape);
        Assert.True(UIManagerScript.Required.isGamePause);
        // Taken after the pause has begun, so the exact comparison below covers paused time only.
        var at = play.PlayerObject.Transform.Position;
        play.Host.RunFor(1f);
        Assert.False(ground.World.Input.GetKey(Key.W));
        Assert.Equal(at, play.PlayerObject.Transform.Position);
    }
}
