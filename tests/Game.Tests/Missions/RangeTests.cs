/*
 * Builds the firing range in a headless host and checks its layout, targets, exploding barrel,
 * ladder, stairs and pool without player input. Each test makes its own RangeWorld, whose
 * constructor loads the level and runs one step, and disposes it at the end. Rays from the
 * player's eye stand in for shots, messages and direct calls stand in for hits, and a simulated
 * capsule walks the routes. DamageProbe and DrownProbe are attached to objects to count the
 * messages that reach them. Time passes only when the host steps, so waits are seconds of game
 * time.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Hosts;
using Ironvale.Engine.Physics;
using Ironvale.Engine.Rendering;
using Ironvale.Game.Combat;
using Ironvale.Game.Content;
using Ironvale.Game.Missions;
using Ironvale.Game.Player;
using Ironvale.Game.Scenes;

namespace Ironvale.Game.Tests.Missions;

/// <summary>Counts the "Damage" messages that reach its object.</summary>
public sealed class DamageProbe : Behaviour
{
    /// <summary>
    /// Sum and number are kept apart, so that one message of 100 can be told from two of 50.
    /// </summary>
    public float taken;
    public int hits;

    /// <summary>
    /// Reached by its name through SendMessage, so the name and the single float parameter must
    /// stay as they are.
    /// </summary>
    public void Damage(float amount)
    {
        taken += amount;
        hits++;
    }
}

/// <summary>
/// Counts the DeadOnWater calls that reach its object. Nothing but the method's name ties it to the
/// sender, so renaming it would leave the count at zero.
/// </summary>
public sealed class DrownProbe : Behaviour
{
    public int calls;

    public void DeadOnWater() => calls++;
}

/// <summary>The firing range loaded in the headless host.</summary>
internal sealed class RangeWorld : IDisposable
{
    public RangeWorld()
    {
        Host = new HeadlessHost();
        Host.World.Scenes.Register("Range", s =>
        {
            // Set when the registered builder runs, which is during loading. Before LoadScene the
            // property is null in spite of its type.
            Root = s.Create("Range");
            return FiringRangeLevel.Build(s, Root);
        });
        Host.LoadScene("Range");
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public SceneObject Root { get; private set; } = null!;

    public static Vector3 Eye => FiringRangeLevel.PlayerStart + new Vector3(0f, 1.75f, 0f);

    /// <summary>
    /// Takes a plain name or a path with slashes, such as Targets/Target10m/Pivot/HeadHitBox. A
    /// missing object throws with its name instead of surfacing later as a null.
    /// </summary>
    public SceneObject Find(string name) => Root.Find(name) ?? throw new InvalidOperationException($"No '{name}' in the range.");

    public RangeTarget Target(string name) => Find(name).Get<RangeTarget>() ?? throw new InvalidOperationException($"'{name}' is not a target.");

    /// <summary>
    /// Read from the hit box as it stands now, so the answer changes when the target falls or
    /// slides. Tests that need the earlier place store it first.
    /// </summary>
    public static Vector3 HeadOf(RangeTarget t) => t.Owner.Find("HeadHitBox")!.Transform.Position;

    public static Vector3 BodyOf(RangeTarget t) => t.Owner.Find("BodyHitBox")!.Transform.Position;

    public RayHit? Ray(Vector3 from, Vector3 to, int mask = ~0)
    {
        // The ray reaches one metre past the end point, so a surface lying exactly there is not
        // missed by rounding. Null means that nothing on the mask was hit.
        var d = to - from;
        return World.Physics.Raycast(from, d, d.Length() + 1f, mask, out var hit) ? hit : null;
    }

    public CharacterMover Walker(string name, Vector3 feet)
    {
        var obj = World.CreateObject(name, Root);
        // The position is set before the mover is added, so the mover starts out at the given feet
        // position.
        obj.Transform.Position = feet;
        return obj.Add<CharacterMover>();
    }

    /// <summary>
    /// Walks a capsule through the waypoints (x, z) at 4 m/s under gravity 20, as the player would.
    /// Returns the longest time spent in the air.
    /// </summary>
    public float Walk(CharacterMover mover, IReadOnlyList<Vector2> route, float maxSeconds)
    {
        var dt = Host.FrameStep;
        var vy = 0f;
        var air = 0f;
        var longestAir = 0f;
        var next = 0;
        // t is simulated time, so the loop ends after maxSeconds / dt rounds and a stuck walker
        // gives an exception instead of an endless test.
        for (var t = 0f; t < maxSeconds; t += dt)
        {
            Host.Step();
            var p = mover.Transform.Position;
            var step = Vector2.Zero;
            if (next < route.Count)
            {
                var to = route[next] - new Vector2(p.X, p.Z);
                // A waypoint is reached within 0.1 m measured in x and z; height is ignored. That
                // round moves only up or down, and the next one heads for the following point.
                if (to.Length() < 0.1f)
                {
                    next++;
                }
                else
                {
                    // Cut to the distance left, so the walker does not overshoot and turn back.
                    // With a step of 1/60 s the full stride is about 0.067 m.
                    step = Vector2.Normalize(to) * MathF.Min(4f * dt, to.Length());
                }
            }
            else if (mover.IsGrounded)
            {
                // With the waypoints used up the walk ends only on the ground, so a jump from a
                // ledge is timed until the landing. An empty route is therefore a plain drop.
                return longestAir;
            }
            // On the ground a steady 2 m/s downward keeps the capsule in contact on slopes and
            // steps. In the air the speed grows by 20 m/s each second, so after one second it is
            // about 22 m/s.
            vy = mover.IsGrounded ? -2f : vy - (20f * dt);
            air = mover.IsGrounded ? 0f : air + dt;
            longestAir = MathF.Max(longestAir, air);
            mover.Move(new Vector3(step.X, vy * dt, step.Y));
        }
        throw new TimeoutException($"The walker stalled at {mover.Transform.Position} heading for waypoint {next} of {route.Count}.");
    }

    public void Dispose() => Host.Dispose();
}

public sealed class RangeLevelTests
{
    /// <summary>
    /// Surface tags plus those that are no surface. A collider with a new tag fails the test below
    /// until the tag is listed here.
    /// </summary>
    private static readonly HashSet<string> allowedTags = [.. HitTags.Surfaces, "Untagged", HitTags.HitBox, HitTags.Headshot, HitTags.Barrel];

    [Fact]
    public void Colliders_AllCarryAKnownTag_AndEverySurfaceIsUsed()
    {
        using var range = new RangeWorld();
        var colliders = range.Root.SelfAndDescendants().SelectMany(o => o.GetAll<ColliderBehaviour>()).ToList();

        var unknown = colliders.Where(c => !allowedTags.Contains(c.Owner.Tag)).Select(c => $"{c.Owner.Name}:{c.Owner.Tag}").ToList();
        Assert.Empty(unknown);
        var used = colliders.Select(c => c.Owner.Tag).ToHashSet();
        // Checks the other direction as well: removing the last collider of some surface from the
        // level fails here.
        Assert.All(HitTags.Surfaces, tag => Assert.Contains(tag, used));
        // Other tests find hit boxes with rays masked to this layer, so a box on another layer
        // would be invisible to them.
        Assert.All(colliders.Where(c => c.Owner.Tag is HitTags.HitBox or HitTags.Headshot), c => Assert.Equal(HitTags.HitBoxLayer, c.Owner.Layer));
        Assert.Equal(2, colliders.Count(c => c.Owner.Tag == HitTags.Barrel && c.Owner.Get<BarrelExplotionHandlerScript>() is not null));
    }

    [Fact]
    public void Glass_IsThinAndTranslucent()
    {
        using var range = new RangeWorld();
        var panes = range.Root.SelfAndDescendants().Where(o => o.Tag == "glass").ToList();

        Assert.True(panes.Count >= 3);
        Assert.All(panes, p =>
        {
            Assert.True(p.Require<MeshRenderer>().Tint.A < 200, $"{p.Name} is opaque");
            var size = p.Require<BoxCollider>().Size;
            // Takes the smallest of the three sides, so a pane may face along any axis.
            Assert.True(MathF.Min(size.X, MathF.Min(size.Y, size.Z)) <= 0.1f, $"{p.Name} is thick");
        });
    }

    [Fact]
    public void Level_StaysLowPoly()
    {
        using var range = new RangeWorld();
        var objects = range.Root.SelfAndDescendants().ToList();
        // Counted for each renderer, so a mesh used by several objects adds its triangles several
        // times.
        var triangles = objects.SelectMany(o => o.GetAll<MeshRenderer>()).Sum(r => r.Mesh.TriangleCount);

        // The lower bounds catch a level that was built empty or only in part.
        Assert.InRange(objects.Count, 100, 400);
        Assert.InRange(triangles, 1000, 40000);
    }

    [Fact]
    public void Targets_StandTenToSixtyMetresOut_OneOnARail()
    {
        using var range = new RangeWorld();
        var targets = range.Root.GetAllInChildren<RangeTarget>();

        Assert.True(targets.Count >= 8);
        Assert.All(targets, t =>
        {
            // Only x and z are measured, so a target's height on a roof or berm does not add to
            // its distance.
            var d = t.Transform.Position - FiringRangeLevel.PlayerStart;
            Assert.InRange(new Vector2(d.X, d.Z).Length(), 10f, 60f);
        });
        // A target moves only when amplitude and speed are both set, so exactly one may have the
        // two.
        Assert.Single(targets, t => t.railAmplitude != 0f && t.railSpeed != 0f);
    }

    /// <summary>
    /// firstTag is what the ray to the head meets first. Only the glass row names cover, because
    /// the pane stands in the line to the head; in the other rows the head is in clear view.
    /// </summary>
    [Theory]
    [InlineData("Target10m", HitTags.Headshot)]
    [InlineData("Target15m", HitTags.Headshot)]
    [InlineData("Target20mBarrier", HitTags.Headshot)]
    [InlineData("Target25mRail", HitTags.Headshot)]
    [InlineData("Target30mCrates", HitTags.Headshot)]
    [InlineData("Target34mBunkerRoof", HitTags.Headshot)]
    [InlineData("Target35mGlass", "glass")]
    [InlineData("Target42mPlate", HitTags.Headshot)]
    [InlineData("Target50m", HitTags.Headshot)]
    [InlineData("Target56mBerm", HitTags.Headshot)]
    public void HeadShot_FromPlayerStart_HitsTheHeadOrItsCover(string name, string firstTag)
    {
        using var range = new RangeWorld();
        var target = range.Target(name);

        var hit = range.Ray(RangeWorld.Eye, RangeWorld.HeadOf(target));

        Assert.NotNull(hit);
        var obj = hit.Value.Object()!;
        Assert.Equal(firstTag, obj.Tag);
        // The tag alone could belong to another target's head on the same line, so the owner is
        // compared too.
        if (firstTag == HitTags.Headshot)
            Assert.Same(target, obj.Require<HitBox>().health);
    }

    /// <summary>
    /// The height is measured from the target's own origin. Barrier, crates and plate stop this low
    /// ray but not the one to the head, while the glass stops both.
    /// </summary>
    [Theory]
    [InlineData("Target20mBarrier", 0.95f, "concrete")]
    [InlineData("Target30mCrates", 0.95f, "wood")]
    [InlineData("Target42mPlate", 1.1f, "metal")]
    [InlineData("Target35mGlass", 1.3f, "glass")]
    public void LowShot_AtCoveredTarget_HitsTheCover(string name, float height, string cover)
    {
        using var range = new RangeWorld();
        var target = range.Target(name);

        var hit = range.Ray(RangeWorld.Eye, target.Transform.Position + new Vector3(0f, height, 0f));

        Assert.NotNull(hit);
        Assert.Equal(cover, hit.Value.Object()!.Tag);
    }

    [Fact]
    public void LadderVolume_IsATriggerFromGroundToARoofAboveSixMetres()
    {
        using var range = new RangeWorld();
        var volume = range.Find("LadderVolume");
        var bottom = volume.Find("LadderBottom")!.Transform.Position;
        var top = volume.Find("LadderTop")!.Transform.Position;

        Assert.True(volume.Require<BoxCollider>().IsTrigger);
        Assert.True(top.Y - bottom.Y >= 6f);
        Assert.InRange(bottom.Y, -0.1f, 0.1f);
        // For two unit vectors the dot product is 1 when they point the same way; 0.99 allows
        // about 8 degrees between ladder line and volume. The upper bound leaves room for
        // rounding.
        Assert.InRange(Vector3.Dot(Vector3.Normalize(top - bottom), volume.Transform.Up), 0.99f, 1.001f);

        // Both ends lie inside the climbing space.
        var found = new List<Collider>();
        foreach (var end in new[] { bottom + (Vector3.UnitY * 0.5f), top })
        {
            // The tiny sphere serves as a point test. Triggers have to be asked for, since the
            // climbing volume is one.
            range.World.Physics.OverlapSphere(end, 0.05f, ~0, found, includeTriggers: true);
            Assert.Contains(found, c => c.Owner == volume);
        }

        // The ladder is behind the climber, and beyond the top is a roof to step onto.
        var back = range.Ray(volume.Transform.Position, volume.Transform.Position - volume.Transform.Forward);
        Assert.Equal("Ladder", back?.Object()?.Name);
        // Probes the roof one metre beyond the ladder, against the volume's forward, from half a
        // metre above the top downward. The hit must be level with the top and flat.
        var landing = range.Ray(top - (volume.Transform.Forward * 1f) + (Vector3.UnitY * 0.5f), top - (volume.Transform.Forward * 1f) - Vector3.UnitY);
        Assert.NotNull(landing);
        Assert.InRange(landing.Value.Point.Y, top.Y - 0.1f, top.Y + 0.1f);
        Assert.True(landing.Value.Normal.Y > 0.99f);
    }

    /// <summary>
    /// A row holds a name, the start, the waypoints as (x, z) and the height where the walk has to
    /// end. The doorway route ends at 0 because it stays on the ground, while the ramp climbs to
    /// 3.4.
    /// </summary>
    public static TheoryData<string, Vector3, Vector2[], float> Routes => new()
    {
        { "bunker ramp", new Vector3(-18f, 0.05f, -18f), [new(-9f, -18f), new(-6f, -18f)], 3.4f },
        { "walkway stairs", new Vector3(22f, 0.05f, 20.75f), [new(14.2f, 20.75f), new(5f, 20.75f)], 3.5f },
        { "bunker doorway", new Vector3(4f, 0.05f, -16.5f), [new(-4f, -16.5f), new(-6f, -18.5f)], 0f },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void Walk_Route_EndsAtHeight(string route, Vector3 start, Vector2[] waypoints, float height)
    {
        using var range = new RangeWorld();
        var walker = range.Walker("Walker", start);
        range.Host.Step();

        range.Walk(walker, waypoints, 20f);

        // Walk throws when a waypoint is not reached in time, so only the final height is left to
        // check. It tells a climb from a walk that passed underneath.
        Assert.True(MathF.Abs(walker.Transform.Position.Y - height) < 0.15f, $"{route}: ended at {walker.Transform.Position}");
    }

    [Fact]
    public void Tower_StairsLeadToALedgeAbove40m_AndJumpingOffFallsMoreThanTwoSeconds()
    {
        using var range = new RangeWorld();
        var route = new List<Vector2> { new(30.85f, 11.6f) };
        // Lays out eighteen flights between two lanes. Even ones run along x = 30.85 from z = 11.6
        // to 17.4, odd ones back along x = 32.55, and the extra points cross over from one lane to
        // the other.
        for (var k = 0; k < 18; k++)
        {
            if (k % 2 == 0)
            {
                route.Add(new(30.85f, 17.4f));
                route.Add(new(32.55f, 17.4f));
            }
            else
            {
                route.Add(new(32.55f, 11.6f));
                // After the last flight, k = 17, the crossing is left out here because the line
                // after the loop adds the same point.
                if (k < 17)
                    route.Add(new(30.85f, 11.6f));
            }
        }
        route.Add(new(30.85f, 11.6f));
        route.Add(new(30.85f, 14.5f));
        // Leads out through the side of the tower onto the ledge, where the ray below checks the
        // floor at the same x and z.
        route.Add(new(27.4f, 14.5f));
        var walker = range.Walker("Climber", new Vector3(30.85f, 0.05f, 8.5f));
        range.Host.Step();

        var air = range.Walk(walker, route, 80f);

        Assert.True(walker.Transform.Position.Y > 40f, $"stopped at {walker.Transform.Position}");
        // Brief losses of contact on the steps are allowed. Half a second in the air, starting at
        // 2 m/s, is already a drop of about 3.5 m.
        Assert.True(air < 0.5f, $"fell {air} s on the way up");
        var ledge = range.Ray(new Vector3(27.4f, 60f, 14.5f), new Vector3(27.4f, 0f, 14.5f));
        // A ray that hits nothing gives null, and comparing null with a number is false, so a
        // missing ledge fails as well.
        Assert.True(ledge?.Point.Y > 40f && ledge?.Normal.Y > 0.99f);

        // The same walker goes on from the ledge, and the walk returns at the landing. Two seconds
        // of falling from 2 m/s under gravity 20 cover about 44 m.
        var fall = range.Walk(walker, [new(24f, 14.5f)], 10f);

        Assert.True(fall > 2f, $"the drop took {fall} s");
        Assert.InRange(walker.Transform.Position.Y, -0.05f, 0.3f);
    }

    [Fact]
    public void PlayerStart_StandsOnTheShootingLineFloor()
    {
        using var range = new RangeWorld();
        var start = FiringRangeLevel.PlayerStart;

        var floor = range.Ray(start + Vector3.UnitY, start - Vector3.UnitY);

        Assert.Equal("concrete", floor?.Object()?.Tag);
        // The start may not lie below the floor and at most 0.1 m above it, so the player neither
        // sinks in nor drops at the start.
        Assert.InRange(start.Y - floor!.Value.Point.Y, 0f, 0.1f);
        // Turns the start yaw into a direction. Yaw zero looks along -Z, so an X close to -1 means
        // that the player begins facing -X.
        var facing = Vector3.Transform(-Vector3.UnitZ, Transform.FromYawPitch(FiringRangeLevel.PlayerStartYaw, 0f));
        Assert.True(facing.X < -0.99f);
    }
}

public sealed class RangeTargetTests
{
    /// <summary>
    /// Health starts at 100. A blow of 150 ends at 0 and not at -50, a second 100 on a downed
    /// target does not down it again, and negative, zero or NaN amounts change nothing.
    /// </summary>
    [Theory]
    [InlineData(new[] { 50f }, 50f, 0)]
    [InlineData(new[] { 50f, 50f }, 0f, 1)]
    [InlineData(new[] { 150f }, 0f, 1)]
    [InlineData(new[] { 100f, 100f }, 0f, 1)]
    [InlineData(new[] { -20f }, 100f, 0)]
    [InlineData(new[] { 0f, float.NaN }, 100f, 0)]
    public void Damage_SentToTheHitBox_LowersHealthAndDownsOnceAtZero(float[] amounts, float health, int downs)
    {
        using var range = new RangeWorld();
        var target = range.Target("Target15m");
        var events = 0;
        target.Downed += t => events += t == target ? 1 : 0;

        // No step is run between or after the blows, so health, count and event all have to change
        // inside the message itself.
        foreach (var a in amounts)
            target.Owner.Find("BodyHitBox")!.SendMessage("Damage", a);

        Assert.Equal(health, target.health);
        Assert.Equal(downs, target.TimesDowned);
        Assert.Equal(downs, events);
        Assert.Equal(downs == 0, target.IsUp);
    }

    [Fact]
    public void Downed_FallsBackOutOfReach_ThenPopsUpAtFullHealthAfterThreeSeconds()
    {
        using var range = new RangeWorld();
        var target = range.Target("Target10m");
        var head = RangeWorld.HeadOf(target);
        // Shows first that this ray does reach the target, which gives the misses checked after
        // the fall their meaning.
        Assert.Same(target, range.Ray(RangeWorld.Eye, head)?.Object()?.Get<HitBox>()?.health);

        range.Find("Targets/Target10m/Pivot/HeadHitBox").SendMessage("Damage", 100f);
        range.Host.RunFor(0.4f);

        // FallAmount runs from 0 for upright to 1 for lying flat, so the fall has finished within
        // 0.4 s.
        Assert.Equal(1f, target.FallAmount);
        var fallen = RangeWorld.HeadOf(target);
        Assert.True(fallen.Y < 0.3f, $"head still at {fallen}");
        Assert.True(Vector3.Distance(fallen, RangeWorld.Eye) > Vector3.Distance(head, RangeWorld.Eye), "it fell toward the shooter");
        // Aims at the old head position and at the fallen body and head. With only hit boxes on
        // the mask, no other object can block the ray and hide a box still in reach.
        foreach (var aim in new[] { head, RangeWorld.BodyOf(target), fallen })
            Assert.NotSame(target, range.Ray(RangeWorld.Eye, aim, 1 << HitTags.HitBoxLayer)?.Object()?.Get<HitBox>()?.health);

        // Now 2.8 s after the hit, still short of three seconds. The next 0.6 s make it 3.4 s,
        // which covers the wait and the rise.
        range.Host.RunFor(2.4f);
        Assert.False(target.IsUp);
        Assert.Equal(0f, target.health);

        range.Host.RunFor(0.6f);
        Assert.True(target.IsUp);
        Assert.Equal(target.maxHealth, target.health);
        Assert.Equal(0f, target.FallAmount);
        Assert.Same(target, range.Ray(RangeWorld.Eye, RangeWorld.HeadOf(target))?.Object()?.Get<HitBox>()?.health);
    }

    [Fact]
    public void RailTarget_Sways_AndItsHitBoxesFollow()
    {
        using var range = new RangeWorld();
        var target = range.Target("Target25mRail");
        var before = target.Transform.Position;

        range.Host.RunFor(1f);

        var after = target.Transform.Position;
        Assert.True(Vector3.Distance(before, after) > 1f);
        // The bound is taken from z = 0 and not from the starting place; the small addition
        // absorbs rounding.
        Assert.True(MathF.Abs(after.Z) <= target.railAmplitude + 1e-3f);
        Assert.Same(target, range.Ray(RangeWorld.Eye, RangeWorld.HeadOf(target))?.Object()?.Get<HitBox>()?.health);
        // Looks where the head was a second ago. With hit boxes alone on the mask, null proves
        // that none was left behind.
        Assert.Null(range.Ray(RangeWorld.Eye, before + new Vector3(0f, RangeTarget.HeadCenterHeight, 0f), 1 << HitTags.HitBoxLayer));
    }
}

public sealed class BarrelTests
{
    /// <summary>
    /// Where Barrel1 stands in the level. The blast distances below are measured from here, so
    /// moving that barrel means changing this value too.
    /// </summary>
    private static readonly Vector3 barrelFoot = new(-3f, 0f, -6.5f);

    [Fact]
    public void ThirdHit_ExplodesOnce_HidesTheBarrel_AndItComesBackAfterTenSeconds()
    {
        using var range = new RangeWorld();
        var barrel = range.Find("Barrel1").Require<BarrelExplotionHandlerScript>();
        var near = RangeTarget.Create(range.Find("Targets"), "Near", barrelFoot + new Vector3(0f, 0f, 4f), FiringRangeLevel.PlayerStart);
        var blasts = 0;
        barrel.Blown += _ => blasts++;
        // Four metres from the barrel along x and 0.6 m up. The same ray must meet the barrel at
        // first, miss it while it is blown and meet it again once it is back.
        var probeFrom = new Vector3(1f, 0.6f, -6.5f);
        Assert.Equal(HitTags.Barrel, range.Ray(probeFrom, barrelFoot + new Vector3(0f, 0.6f, 0f))?.Object()?.Tag);

        barrel.DoDamageExplodeBarrel();
        barrel.DoDamageExplodeBarrel();
        // A Damage message does not count towards the three hits: after two calls and this message
        // the barrel is still whole.
        barrel.Owner.SendMessage("Damage", 50f);
        Assert.False(barrel.Exploded);
        Assert.Equal(100f, near.health);

        barrel.DoDamageExplodeBarrel();
        // The call before is the third hit and sets the barrel off. This one shows that a blown
        // barrel does not go off again.
        barrel.DoDamageExplodeBarrel();
        range.Host.Step();

        Assert.Equal(1, blasts);
        Assert.True(barrel.Exploded);
        Assert.Equal(0f, near.health);
        Assert.Contains(range.Host.Audio.Played, p => p.Clip == SoundLibrary.Explosion);
        Assert.NotNull(range.World.FindObject("Fireball"));
        // Inactive children are included, so the check covers the whole barrel. The object itself
        // stays, since its script has to bring it back.
        Assert.DoesNotContain(barrel.Owner.GetAllInChildren<MeshRenderer>(includeInactive: true), r => r.IsActiveAndEnabled);
        Assert.NotEqual(HitTags.Barrel, range.Ray(probeFrom, barrelFoot + new Vector3(0f, 0.6f, 0f))?.Object()?.Tag);

        // Ends just short of ten seconds after the blast, and the next 0.6 s go just past them.
        // The fireball must be gone well before the barrel returns.
        range.Host.RunFor(9.5f);
        Assert.True(barrel.Exploded);
        Assert.Null(range.World.FindObject("Fireball"));

        range.Host.RunFor(0.6f);
        Assert.False(barrel.Exploded);
        // The count has to start again at zero, or the returned barrel would go off after fewer
        // than three hits.
        Assert.Equal(0, barrel.hits);
        Assert.Contains(barrel.Owner.GetAllInChildren<MeshRenderer>(includeInactive: true), r => r.IsActiveAndEnabled);
        Assert.Equal(HitTags.Barrel, range.Ray(probeFrom, barrelFoot + new Vector3(0f, 0.6f, 0f))?.Object()?.Tag);

        // Back to full strength: it takes three hits again.
        barrel.DoDamageExplodeBarrel();
        barrel.DoDamageExplodeBarrel();
        Assert.False(barrel.Exploded);
        barrel.DoDamageExplodeBarrel();
        Assert.Equal(2, blasts);
    }

    /// <summary>
    /// The rows stand on both sides of the six-metre limit: 5.5 m is still downed, 7 m is not.
    /// </summary>
    [Theory]
    [InlineData(3f, true)]
    [InlineData(5.5f, true)]
    [InlineData(7f, false)]
    [InlineData(10f, false)]
    public void Blast_DownsTargetsOnlyWithinSixMetres(float distance, bool downed)
    {
        using var range = new RangeWorld();
        var barrel = range.Find("Barrel1").Require<BarrelExplotionHandlerScript>();
        var target = RangeTarget.Create(range.Find("Targets"), "Probe", barrelFoot + new Vector3(0f, 0f, distance), FiringRangeLevel.PlayerStart);
        // Sits on the same object as the target, so it sees the same messages the target gets.
        var probe = target.Owner.Add<DamageProbe>();

        for (var i = 0; i < 3; i++)
            barrel.DoDamageExplodeBarrel();

        Assert.Equal(downed, !target.IsUp);
        // Head and body are one victim: one message, not two.
        Assert.Equal(downed ? 1 : 0, probe.hits);
        // The full amount is expected at 3 m and at 5.5 m alike, so the damage does not shrink
        // with distance.
        Assert.Equal(downed ? barrel.explosionDamage : 0f, probe.taken);
    }

    [Theory]
    [InlineData(3f, true)]
    [InlineData(8f, false)]
    public void Blast_ReachesWalkingCharacters(float distance, bool hurt)
    {
        using var range = new RangeWorld();
        var barrel = range.Find("Barrel1").Require<BarrelExplotionHandlerScript>();
        // This object has a mover and a probe but no target or hit boxes, so the blast has to find
        // it by the character itself.
        var soldier = range.Walker("Soldier", barrelFoot + new Vector3(0f, 0.02f, distance));
        var probe = soldier.Owner.Add<DamageProbe>();
        range.Host.Step();

        for (var i = 0; i < 3; i++)
            barrel.DoDamageExplodeBarrel();

        Assert.Equal(hurt ? barrel.explosionDamage : 0f, probe.taken);
    }

    [Fact]
    public void Blast_ThrowsLooseBodiesAway()
    {
        using var range = new RangeWorld();
        var barrel = range.Find("Barrel1").Require<BarrelExplotionHandlerScript>();
        var crate = range.World.CreateObject("Loose", range.Root);
        crate.Tag = "wood";
        // 0.26 m is half of the 0.5 m crate plus one centimetre, so it starts just above the
        // ground, two metres from the barrel along +Z.
        crate.Transform.Position = barrelFoot + new Vector3(0f, 0.26f, 2f);
        crate.Add<BoxCollider>(b => b.Size = new Vector3(0.5f));
        var body = crate.Add<PhysicsBody>();
        // Lets the crate settle, so the speed measured later comes from the blast.
        range.Host.Step(5);

        for (var i = 0; i < 3; i++)
            barrel.DoDamageExplodeBarrel();
        range.Host.Step();

        // The crate lies on the +Z side of the barrel, so away from the blast means a positive Z
        // speed.
        Assert.True(body.Velocity.Z > 1f, $"velocity {body.Velocity}");
    }
}

public sealed class WaterTests
{
    /// <summary>
    /// The last two rows change one coordinate of the first: x = -14.5 misses the pool on one side,
    /// z = 7.5 on another.
    /// </summary>
    [Theory]
    [InlineData(-21f, 13f, true)]
    [InlineData(-17f, 10f, true)]
    [InlineData(-14.5f, 13f, false)]
    [InlineData(-21f, 7.5f, false)]
    public void Dropping_IntoThePool_IsReported(float x, float z, bool entered)
    {
        using var range = new RangeWorld();
        var volume = range.Find("WaterVolume").Require<WaterVolume>();
        var seen = new List<SceneObject>();
        // Subscribed before the wader exists, so its entry cannot be missed.
        volume.Entered += seen.Add;
        var wader = range.Walker("Wader", new Vector3(x, 1.5f, z));
        range.Host.Step();

        // Without waypoints this is a drop from 1.5 m that ends when the capsule stands on
        // something.
        range.Walk(wader, [], 3f);

        Assert.Equal(entered, seen.Contains(wader.Owner));
        Assert.Equal(entered ? wader.Owner : null, volume.LastEntered);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Entering_TellsOnlyAPlayerItDrowns(bool isPlayer, int calls)
    {
        using var range = new RangeWorld();
        var wader = range.Walker("Wader", new Vector3(-21f, 1.5f, 13f));
        // Added switched off: its presence is what marks the object as a player, while Walk alone
        // moves the capsule.
        if (isPlayer)
            wader.Owner.Add<playercontroller>(c => c.Enabled = false);
        var probe = wader.Owner.Add<DrownProbe>();
        range.Host.Step();

        range.Walk(wader, [], 3f);

        // A count of exactly 1 also rules out a message repeated during the same fall.
        Assert.Equal(calls, probe.calls);
    }
}
