/*
 * Exercises the small scripted props, mostly on the objects placed in Dust Outpost and otherwise
 * on objects a test builds in the loaded scene. Each test loads its own host, steps or runs it for
 * a set time, and reads the component's state or the object's active flag. Walking tests hold W or
 * S to pass through trigger volumes. Many checks sit just before and just after a moment, so the
 * waits belong to the timings they test.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Hosts;
using Ironvale.Engine.Input;
using Ironvale.Engine.Physics;
using Ironvale.Engine.Rendering;
using Ironvale.Game.Missions;
using Ironvale.Game.Player;
using Ironvale.Game.Tests.Battlefields;

namespace Ironvale.Game.Tests.Missions;

/// <summary>The living props of the battlefields, seen in Dust Outpost as a player visits it.</summary>
public sealed class LevelPropsTests
{
    /// <summary>
    /// Throws with the name, so a missing prop fails with a clear message and not with a null
    /// reference later on.
    /// </summary>
    private static SceneObject Named(HeadlessHost host, string name) =>
        host.World.FindObject(name) ?? throw new InvalidOperationException($"No '{name}' in the outpost.");

    /// <summary>
    /// Each colour channel may be off by 10, since frames seldom fall exactly on the moment asked
    /// for; alpha is not compared.
    /// </summary>
    private static void Near(Color32 expected, Color32 actual)
    {
        Assert.True(Math.Abs(expected.R - actual.R) <= 10 && Math.Abs(expected.G - actual.G) <= 10 && Math.Abs(expected.B - actual.B) <= 10,
            $"expected about {expected}, saw {actual}");
    }

    /// <summary>From the moment the mast's beacon is pure red, the colour <paramref name="after"/> seconds on.</summary>
    [Theory]
    [InlineData(0.5f, 128, 0, 128)]
    [InlineData(1f, 0, 0, 255)]
    [InlineData(1.5f, 128, 0, 128)]
    [InlineData(2f, 255, 0, 0)]
    [InlineData(3f, 0, 0, 255)]
    public void TheMastBeacon_SwingsRedToBlueAndBack_OnATwoSecondPeriod(float after, int r, int g, int b)
    {
        using var host = DustOutpostTests.Load();
        var beacon = Named(host, "MastBeacon").Require<MeshRenderer>();
        // The beacon's phase at load is not relied on: the clock starts when red is full. Half a
        // second on is a quarter of the period, so red and blue are equal at 128; 1 second gives
        // blue, 2 red again, and 3, one and a half periods, blue once more.
        host.RunUntil(() => beacon.Tint.R >= 253 && beacon.Tint.B <= 2, 3, "pure red");
        host.RunFor(after);
        Near(new Color32((byte)r, (byte)g, (byte)b), beacon.Tint);
    }

    [Fact]
    public void ALamp_FlickersSmoothlyWithinItsBounds_AndItsGlowFollows()
    {
        using var host = DustOutpostTests.Load();
        var lamp = Named(host, "PostLampWest").Require<Lightflicker>();
        var glow = lamp.glow!;
        // One frame runs before sampling, so the first sample is not the state from before any
        // update.
        host.Step();
        var seen = new List<(float Intensity, byte Glow)>();
        for (var i = 0; i < 600; i++)
        {
            host.Step();
            // Intensity and glow are taken in the same frame, which is what allows them to be
            // compared as pairs below.
            seen.Add((lamp.Intensity, glow.Tint.R));
        }
        Assert.All(seen, s => Assert.InRange(s.Intensity, lamp.minFlickerIntensity, lamp.maxFlickerIntensity));
        // Staying within the bounds would also hold for a lamp that never changes, so a minimum
        // swing is required.
        Assert.True(seen.Max(s => s.Intensity) - seen.Min(s => s.Intensity) > 0.5f, "the lamp barely changed");
        // A flicker, not a strobe: one frame moves the intensity only a little.
        Assert.All(seen.Zip(seen.Skip(1)), p => Assert.True(MathF.Abs(p.First.Intensity - p.Second.Intensity) < 0.15f));
        // The glow is compared at the two extremes of intensity; a glow that ran on its own would
        // not reliably be brighter at the first.
        var brightest = seen.MaxBy(s => s.Intensity);
        var dimmest = seen.MinBy(s => s.Intensity);
        Assert.True(brightest.Glow > dimmest.Glow + 30, "the glow did not follow the intensity");
    }

    [Theory]
    [InlineData(false, 2f)]
    [InlineData(true, 2f)]
    public void AnAutoDisabler_HidesItsObjectAfterItsTime_ShrinkingFirstInHeadshotMode_AndEachShowingRestartsTheWait(bool headshot, float time)
    {
        using var host = DustOutpostTests.Load();
        // Created inactive, so the time and mode are set before the first showing starts the wait.
        var badge = host.World.CreateObject("Badge", active: false);
        badge.Add<AutoDisabler>(a =>
        {
            a.time = time;
            a.isHeadshotAnim = headshot;
        });
        badge.SetActive(true);
        host.RunFor(time - 0.2f);
        Assert.True(badge.ActiveSelf);
        Assert.Equal(Vector3.One, badge.Transform.LocalScale);
        // Shown again before the wait is over: the wait begins anew.
        badge.SetActive(false);
        badge.SetActive(true);
        // By now 3.6 seconds of showing have passed in total, but only 1.8 since the second
        // showing. A wait that carried on from the first would have ended at 2.
        host.RunFor(time - 0.2f);
        Assert.True(badge.ActiveSelf);
        host.RunFor(0.4f);
        // It is now 2.2 seconds since the second showing. In headshot mode the end of the wait
        // only shrinks the badge to nothing: it is still active at 3.7 seconds and hidden by 4.4.
        // Without that mode it is hidden already.
        if (headshot)
        {
            Assert.True(badge.ActiveSelf);
            Assert.Equal(Vector3.Zero, badge.Transform.LocalScale);
            host.RunFor(1.5f);
            Assert.True(badge.ActiveSelf);
            host.RunFor(0.7f);
        }
        Assert.False(badge.ActiveSelf);
    }

    [Fact]
    public void WalkingInAtTheSouthGate_LightsTheFlareOnce_WipesTheChalkArrow_AndTheFlareBurnsOutForGood()
    {
        using var host = DustOutpostTests.Load();
        var flare = Named(host, "LivingProps").Find("GateTripwireFlare")!;
        var arrow = Named(host, "GateTripwireChalkArrow");
        Assert.False(flare.ActiveSelf);
        Assert.True(arrow.ActiveSelf);
        var player = host.World.FindRequired<playercontroller>();
        // Keeps the player alive, so nothing but the key decides how far the walk goes.
        player.maxhitpoints = player.hitpoints = 1e9f;

        host.Input.Press(Key.W);
        host.RunUntil(() => flare.ActiveSelf, 5, "the flare lit");
        host.Input.Release(Key.W);
        // Shows where the flare was lit: near the gate, and not at the spot where the player
        // started.
        Assert.InRange(player.Transform.Position.Z, 50f, 54f);
        Assert.False(arrow.ActiveSelf);
        var fire = flare.Find("Fire")!;
        // ActiveInHierarchy also needs the flare above it to be active, so it says that the fire
        // is really showing.
        Assert.True(fire.ActiveInHierarchy);

        host.RunFor(8.3f);
        Assert.False(flare.ActiveSelf);
        // Walking back through does nothing more; a burnt flare shown again has no fire.
        host.Input.Press(Key.S);
        host.RunFor(1.5f);
        host.Input.Release(Key.S);
        host.Input.Press(Key.W);
        host.RunFor(1.5f);
        host.Input.Release(Key.W);
        Assert.False(flare.ActiveSelf);
        // Showing the flare by hand gets past the tripwire, so a fire that stays off proves that
        // the burnt-out state is kept by the flare itself.
        flare.SetActive(true);
        host.Step();
        Assert.False(fire.ActiveSelf);
    }

    [Fact]
    public void AVolumeThatHides_HidesItsObjectsOnTheFirstEntryAndIgnoresLaterOnes()
    {
        using var host = DustOutpostTests.Load();
        var player = host.World.FindRequired<playercontroller>();
        var crate = host.World.CreateObject("Crate");
        var volume = host.World.CreateObject("HideVolume");
        // The player walks towards negative Z with W. The box is 1 deep and centred 4 ahead, so
        // its near face is 3.5 away and the player starts outside it.
        volume.Transform.Position = player.Transform.Position + new Vector3(0f, 0f, -4f);
        volume.Add<BoxCollider>(b =>
        {
            b.Size = new Vector3(4f, 3f, 1f);
            // Half the height of 3, so the box stands on the ground and does not reach below it.
            b.Center = new Vector3(0f, 1.5f, 0f);
            b.IsTrigger = true;
        });
        volume.Add<ObjectEnableOnTriggerScript>(t =>
        {
            t.objectToEnable = [crate];
            // With toSet false the script switches the listed objects off on entry.
            t.toSet = false;
        });
        host.Step();
        host.Input.Press(Key.W);
        host.RunUntil(() => !crate.ActiveSelf, 4, "the crate hidden");
        host.Input.Release(Key.W);
        // The crate is switched back on by hand, so that a second entry, if it still worked, would
        // be seen to hide it again.
        crate.SetActive(true);
        host.Input.Press(Key.S);
        host.RunFor(2f);
        host.Input.Release(Key.S);
        host.Input.Press(Key.W);
        host.RunFor(2f);
        host.Input.Release(Key.W);
        Assert.True(crate.ActiveSelf);
    }

    [Fact]
    public void TheGateSign_TurnsToFaceThePlayer_AndTheRoofRadarTurnsAFixedStepEachFrame()
    {
        using var host = DustOutpostTests.Load();
        var player = host.World.FindRequired<playercontroller>();
        var board = Named(host, "GateSign").Find("Board")!;
        // Three spots in different directions from the sign, so a board with a fixed heading could
        // not pass them all.
        foreach (var spot in (ReadOnlySpan<Vector3>)[new(0f, 0f, 60f), new(8f, 0f, 54f), new(2f, 0f, 63f)])
        {
            player.Owner.Require<CharacterMover>().Teleport(spot);
            host.Step(2);
            var to = player.Transform.Position - board.Transform.Position;
            // Height is dropped here and from the board's own direction, as only the heading
            // counts; above 0.99 means within about 8 degrees.
            to.Y = 0f;
            Assert.True(Vector3.Dot(Vector3.Normalize(board.Transform.Forward with { Y = 0f }), Vector3.Normalize(to)) > 0.99f);
        }

        var radar = Named(host, "RoofRadar");
        var before = radar.Transform.Forward;
        host.Step(20);
        // Rounding can push the dot product slightly past 1, where Acos gives NaN, hence the
        // clamp. Twenty frames must add up to 30 degrees, or 1.5 a frame, give or take 1 degree in
        // all; the angle carries no sign, so the direction of turning is not checked.
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(before, radar.Transform.Forward), -1f, 1f)) * 180f / MathF.PI;
        Assert.Equal(30f, angle, 1f);
    }

    [Fact]
    public void AFuelDrum_KeepsTenHealthAfterTwoHits_AndTheThirdBurstsItIntoShardsThatComeToRestOnTheGround()
    {
        using var host = DustOutpostTests.Load();
        var drum = Named(host, "SquareFuelDrum").Require<BarrelExplotionHandlerScript>();
        // Taken as 0.6 below the drum's origin; the heights of the shards are measured from here.
        var floor = drum.Transform.Position.Y - 0.6f;
        drum.DoDamageExplodeBarrel();
        drum.DoDamageExplodeBarrel();
        Assert.Equal(10f, drum.health);
        Assert.False(drum.Exploded);
        // Shards must not exist before the burst, or those counted later could be left over from a
        // hit.
        Assert.DoesNotContain(host.World.FindAll<PhysicsBody>(), b => b.Owner.Name == "Shard");

        drum.DoDamageExplodeBarrel();
        Assert.True(drum.Exploded);
        // The list is kept, so the same shards can still be asked about after they have left the
        // world.
        var shards = host.World.FindAll<PhysicsBody>().Where(b => b.Owner.Name == "Shard").ToList();
        Assert.Equal(drum.shards, shards.Count);
        host.Step(3);
        // Shortly after the burst at least one shard must be high up or fast, which tells a real
        // burst from pieces that simply drop.
        Assert.Contains(shards, s => s.Transform.Position.Y > floor + 1.3f || s.Velocity.Length() > 2f);

        host.RunFor(5f);
        Assert.All(shards, s =>
        {
            // On the paving or on the sand just beside it, six centimetres lower, never in either.
            Assert.InRange(s.Transform.Position.Y, 0.02f, floor + 0.45f);
            Assert.True(s.Velocity.Length() < 0.1f, $"a shard still moves at {s.Velocity.Length()} m/s");
        });
        // Measured on the ground plane, so falling alone does not count as flying.
        Assert.True(shards.Max(s => Vector3.Distance(s.Transform.Position with { Y = 0f }, drum.Transform.Position with { Y = 0f })) > 1f, "the shards never flew");

        // This comes on top of the 5 seconds already run, so each shard is past its lifetime.
        host.RunFor(Ironvale.Game.Kits.MeshShatter.PieceLife);
        Assert.All(shards, s => Assert.True(s.Owner.IsDestroyed));
    }

    [Fact]
    public void ATracer_IsRemovedAfterItsTime_AndAnExplodingObjectShowsItsPartsEachTimeItIsShown()
    {
        using var host = DustOutpostTests.Load();
        var tracer = host.World.CreateObject("Tracer");
        tracer.Add<TracerScript>(t => t.despawnTime = 1.5f);
        var debris = host.World.CreateObject("Debris", active: false);
        var wreck = host.World.CreateObject("Wreck", active: false);
        wreck.Add<ObjToExplodeScript>(o => o.objToEnableOnStart = [debris]);
        host.RunFor(1.3f);
        Assert.False(tracer.IsDestroyed);
        // Brings the total to 1.7 seconds; together with the check at 1.3 this brackets the
        // despawn time of 1.5.
        host.RunFor(0.4f);
        Assert.True(tracer.IsDestroyed);

        wreck.SetActive(true);
        // No frame runs in between: showing the wreck must switch its parts on at once.
        Assert.True(debris.ActiveSelf);
        // The parts are hidden and the wreck is shown a second time, which a script acting only on
        // its first start would not answer.
        debris.SetActive(false);
        wreck.SetActive(false);
        wreck.SetActive(true);
        Assert.True(debris.ActiveSelf);
    }
}
