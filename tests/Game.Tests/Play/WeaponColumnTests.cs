/*
 * Takes rows of WeaponTable and checks that the weapon in hand behaves by their numbers. WithPlate
 * builds the training ground with a damage-logging plate ahead, waits until the wanted slot is
 * drawn and captures the cursor; the tests then press keys and mouse buttons and compare the log,
 * the camera recoil, the firing component or the explosives with the row. Values that last only a
 * few frames are caught by an AfterFrame callback while the host runs. Each test disposes the
 * fixture it gets.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Input;
using Ironvale.Engine.Physics;
using Ironvale.Game.Combat;
using Ironvale.Game.Kits;
using Ironvale.Game.Scenes;
using Ironvale.Game.Weapons;

namespace Ironvale.Game.Tests.Play;

/// <summary>
/// Each family of the weapon table's columns, seen in what the weapon in hand does in the training
/// ground: blades, recoil, the trigger, spread and push, and the explosives.
/// </summary>
public sealed class WeaponColumnTests
{
    /// <summary>A plate at eye height whose near face is <paramref name="face"/> ahead of the yard.</summary>
    private static (PlayFixture Play, DamageLog Log) WithPlate(float face, int slot)
    {
        // The plate is 0.2 m thick and placed by its centre, so half of that is added to put the
        // near face at the asked distance.
        var (play, log) = TargetPlate.Ahead(face + 0.1f, slot, size: 2f);
        play.WaitUntilInHand(slot);
        // Click captures the cursor itself, but the tests that press the mouse buttons directly
        // depend on this.
        play.World.Input.CursorCaptured = true;
        return (play, log);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(8)]
    public void ABladeInHand_StrikesWithItsOwnDamageAndPace_WithinItsReach(int slot)
    {
        var spec = WeaponTable.Slot(slot);
        // The near face lies 0.15 m inside the blade's reach here and 0.15 m beyond it in the
        // second half, which pins the reach from both sides.
        var (play, log) = WithPlate(spec.Range - 0.15f, slot);
        using (play)
        {
            play.Host.Input.MouseDown();
            play.Host.RunFor(2f);
            play.Host.Input.MouseUp();
            play.Host.RunFor(0.3f);

            // The first strike needs no full interval before it, so one more than the whole
            // intervals in 2 seconds is allowed. At 0.8 s per strike, 2 / 0.8 = 2.5 gives 2 or 3
            // hits.
            Assert.InRange(log.Hits.Count, (int)(2f / spec.SecondsPerShot), (int)(2f / spec.SecondsPerShot) + 1);
            Assert.All(log.Hits, h => Assert.Equal(spec.Damage, h));
        }
        var (far, missed) = WithPlate(spec.Range + 0.15f, slot);
        using (far)
        {
            far.Click();
            far.Host.RunFor(0.5f);
            Assert.Empty(missed.Hits);
        }
    }

    [Fact]
    public void TheOffHandStrikeOnV_KeepsItsOwnReachAndDamage()
    {
        var (play, log) = WithPlate(2.8f, 4);
        using (play)
        {
            // A short press must land exactly one hit of 1000, whatever the weapon in slot 4 would
            // do; the wait gives a second hit time to show up.
            play.Hold(Key.V, 0.05f);
            play.Host.RunFor(0.8f);
            Assert.Equal([1000f], log.Hits);
        }
    }

    [Theory]
    [InlineData(4, false)]
    [InlineData(26, false)]
    [InlineData(26, true)]
    [InlineData(19, false)]
    public void AShot_KicksTheCameraByTheWeaponsRecoil_AFifthOfItAimed(int slot, bool aimed)
    {
        var spec = WeaponTable.Slot(slot);
        var (play, _) = WithPlate(6f, slot);
        using (play)
        {
            var recoil = play.World.FindRequired<CameraRecoil>();
            if (aimed)
            {
                // Button 1 aims, and stays down through the shot so that the reduced kick applies.
                play.Host.Input.MouseDown(1);
                play.Host.RunFor(0.6f);
            }
            var peak = 0f;
            // Records the highest offset over all the frames, since a reading at the end would
            // miss a kick that has already eased off.
            play.Host.AfterFrame = () => peak = MathF.Max(peak, recoil.PitchOffset);
            play.Host.Input.MouseDown();
            play.Host.Step();
            play.Host.Input.MouseUp();
            play.Host.RunFor(0.2f);
            play.Host.AfterFrame = null;

            // The tolerance is 15% of the full recoil even when aimed: a recoil of 2 must peak at
            // 0.4 give or take 0.3.
            Assert.Equal(spec.Recoil * (aimed ? 0.2f : 1f), peak, spec.Recoil * 0.15f);
        }
    }

    [Theory]
    [InlineData(24)]
    [InlineData(13)]
    [InlineData(4)]
    [InlineData(26)]
    [InlineData(11)]
    public void HoldingTheTrigger_RepeatsOnlyForAutomatics(int slot)
    {
        var spec = WeaponTable.Slot(slot);
        var (play, _) = WithPlate(6f, slot);
        using (play)
        {
            play.Host.Input.MouseDown();
            play.Host.RunFor(1f);
            play.Host.Input.MouseUp();
            // Counts the shots by the rounds gone from a magazine that was full at the start.
            var fired = spec.Magazine - play.ShooterInHand().currentammo;

            // Only 0.8 of the held second is demanded, which leaves room for the start and for
            // frame rounding. At 0.15 s per shot that is at least 5 rounds.
            if (spec.Automatic)
                Assert.True(fired >= (int)(0.8f / spec.SecondsPerShot), $"{spec.Name} fired {fired}");
            else
                Assert.Equal(1, fired);
        }
    }

    [Theory]
    [InlineData(4)]
    [InlineData(11)]
    [InlineData(26)]
    [InlineData(17)]
    public void TheFiringComponent_TakesTheWeaponsSpreadHipAndAimed_AndItsPush(int slot)
    {
        var spec = WeaponTable.Slot(slot);
        var (play, _) = WithPlate(6f, slot);
        using (play)
        {
            play.Host.RunFor(0.2f);
            // The table holds an angle in degrees and the firing component its tangent; 1 degree
            // becomes about 0.0175.
            Assert.Equal(MathF.Tan(spec.SpreadNormal * MathF.PI / 180f), play.Firer.inaccuracy, 4);
            play.Host.Input.MouseDown(1);
            play.Host.RunFor(0.6f);
            Assert.Equal(MathF.Tan(spec.SpreadAim * MathF.PI / 180f), play.Firer.inaccuracy, 4);
            Assert.Equal(spec.Force, play.Firer.force);
            Assert.Equal(spec.Pellets, play.Firer.projectilecount);
        }
    }

    [Theory]
    [InlineData(28)]
    [InlineData(29)]
    public void ARocket_StrikesWithTheLaunchersDamage_ThenItsBlast(int slot)
    {
        var spec = WeaponTable.Slot(slot);
        var (play, log) = WithPlate(14f, slot);
        using (play)
        {
            play.Player.regen = 0f;
            play.Click();
            play.Host.RunFor(1f);

            // The direct hit is logged first and the blast second. The blast weakens with
            // distance, so it is held to between a fifth and all of the splash damage.
            Assert.Equal(2, log.Hits.Count);
            Assert.Equal(spec.Damage, log.Hits[0]);
            Assert.InRange(log.Hits[1], spec.SplashDamage * 0.2f, spec.SplashDamage);
            Assert.Equal(1000f, play.Player.hitpoints);
        }
    }

    [Theory]
    [InlineData(28)]
    [InlineData(29)]
    public void ARocketIntoTheSky_BurstsAtTheLaunchersRange(int slot)
    {
        var spec = WeaponTable.Slot(slot);
        var (play, _) = WithPlate(14f, slot);
        using (play)
        {
            // A pitch of 60 degrees sends the rocket over the plate, so that only its range can
            // end the flight.
            play.Look.SetLook(0f, 60f);
            play.Host.Step();
            var from = play.Firer.Transform.Position;
            var last = from;
            // The rocket is gone once it bursts, so its position is noted each frame while it
            // exists and the last one stands for the burst.
            play.Host.AfterFrame = () =>
            {
                if (play.World.FindFirst<Rocket>() is { } r)
                    last = r.Transform.Position;
            };
            play.Click();
            // Allows for a flight at 45 m per second plus one spare second; a range of 90 m would
            // give 3 seconds.
            play.Host.RunFor((spec.Range / 45f) + 1f);
            play.Host.AfterFrame = null;

            Assert.Null(play.World.FindFirst<Rocket>());
            // The 2 m of slack covers the distance flown after the last position that was noted.
            Assert.Equal(spec.Range, Vector3.Distance(from, last), 2f);
        }
    }

    [Fact]
    public void BothGrenades_CarryTheFragRowsBlastAndAreThrownItsRange()
    {
        var spec = WeaponTable.Slot(30);
        var (play, _) = WithPlate(20f, 30);
        using (play)
        {
            // A throw at 45 degrees over level ground carries speed squared over gravity, so the
            // speed is the root of range times gravity. For 20 m at 9.81 that is about 14 m per
            // second.
            var speed = MathF.Sqrt(spec.Range * play.World.Physics.Gravity.Length());
            var thrown = new List<(Grenade Grenade, float Speed)>();
            // Takes each grenade once, in the first frame it is seen, so the speed is close to the
            // one it left the hand with.
            play.Host.AfterFrame = () =>
            {
                foreach (var g in play.World.FindAll<Grenade>().Where(g => thrown.All(t => t.Grenade != g)))
                    thrown.Add((g, g.Owner.Require<PhysicsBody>().Velocity.Length()));
            };
            // No throw in the level's first second.
            play.Host.RunFor(1f);
            // The G key throws the first grenade, and the click throws the second from slot 30,
            // the weapon in hand.
            play.Hold(Key.G, 0.1f);
            play.Host.RunFor(1.2f);
            play.Click();
            play.Host.RunFor(0.3f);
            play.Host.AfterFrame = null;

            Assert.Equal(2, thrown.Count);
            Assert.All(thrown, t =>
            {
                Assert.Equal(spec.SplashRadius, t.Grenade.radius);
                Assert.Equal(spec.SplashDamage, t.Grenade.damage);
                // The table's force becomes the grenade's push when multiplied by one fixed time
                // step.
                Assert.Equal(spec.Force * play.World.Time.FixedDeltaTime, t.Grenade.push, 3);
                Assert.True(t.Speed > speed * 0.9f, $"left at {t.Speed}, expected about {speed}");
            });
        }
    }

    [Fact]
    public void TheCharge_IsSetDownItsRangeAhead_AndBlastsWithItsOwnDamage()
    {
        var spec = WeaponTable.Slot(WeaponTable.RemoteBombSlot);
        var (play, log) = WithPlate(4.5f, WeaponTable.RemoteBombSlot);
        using (play)
        {
            play.Player.regen = 0f;
            // Noted before the click, so the distance to the charge is measured from where the
            // player stood when setting it down.
            var feet = play.PlayerObject.Transform.Position;
            play.Click();
            var bomb = play.Carrier.Weapons[WeaponTable.RemoteBombSlot].Require<RemoteBombWeapon>();
            Assert.True(bomb.IsPlaced);
            var placed = play.World.ActiveScene.AllObjects().First(o => o.Name.StartsWith("RemoteBomb", StringComparison.Ordinal)).Transform.Position;
            // Height is left out, because the charge and the player's feet need not be level.
            Assert.Equal(spec.Range, new Vector2(placed.X - feet.X, placed.Z - feet.Z).Length(), 1);

            // Walks backwards away from the charge before it goes off, so the player's hit points
            // stay at 1000; regen is zero and could not hide a loss.
            play.Hold(Key.S, 3f);
            // The first click placed the charge and this one sets it off. The plate must log the
            // blast alone, as there is no direct hit.
            play.Click();
            play.Host.RunFor(0.5f);
            var hit = Assert.Single(log.Hits);
            Assert.InRange(hit, spec.SplashDamage * 0.2f, spec.SplashDamage);
            Assert.Equal(1000f, play.Player.hitpoints);
        }
    }
}
