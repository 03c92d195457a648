/*
 * Exercises the player's weapons from the carrier that holds and switches them to the shots,
 * reloads, grenades, rockets and bombs they produce. A test starts a fresh PlayFixture, in the
 * firing tests with a target plate whose DamageLog lists the damage that arrives. Simulated time
 * has to pass before a weapon is in hand, so tests run the host first. Some then press keys or the
 * mouse, with the cursor marked as captured for firing, and others call the firing methods
 * directly.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Input;
using Ironvale.Engine.Physics;
using Ironvale.Game.Combat;
using Ironvale.Game.Kits;
using Ironvale.Game.Missions;
using Ironvale.Game.Weapons;

namespace Ironvale.Game.Tests.Play;

public sealed class CarrierAndFiringTests
{
    /// <summary>
    /// The caller owns the returned fixture and has to dispose it, which is why the tests put it in
    /// a using block after taking the pair apart.
    /// </summary>
    private static (PlayFixture Play, DamageLog Log) WithTarget(float distance, string tag, int layer = 14, int slot = 4) =>
        TargetPlate.Ahead(distance, slot, tag: tag, layer: layer);

    [Fact]
    public void TheSavedWeapon_IsDrawnHalfASecondAfterTheStart()
    {
        using var play = new PlayFixture(equippedSlot: 17);
        // No frame has run yet, so not even the saved weapon may be visible; it appears once the
        // host has run past the half second.
        Assert.DoesNotContain(play.Carrier.Weapons, w => w.ActiveSelf);
        play.Host.RunFor(0.6f);
        Assert.True(play.Carrier.Weapons[17].ActiveSelf);
        Assert.Single(play.Carrier.Weapons, w => w.ActiveSelf);
    }

    [Fact]
    public void Switching_RetractsThenDraws_AndSwitchingToTheSameSlotDoesNothing()
    {
        using var play = new PlayFixture(equippedSlot: 4);
        play.Host.RunFor(1f);
        play.Carrier.SwitchWeaponWithIndex(24);
        // At 0.2 s the switch is between its two halves: the old weapon is already hidden and the
        // new one is not yet drawn. By 0.6 s it is.
        play.Host.RunFor(0.2f);
        Assert.False(play.Carrier.Weapons[4].ActiveSelf);
        Assert.False(play.Carrier.Weapons[24].ActiveSelf);
        play.Host.RunFor(0.4f);
        Assert.True(play.Carrier.Weapons[24].ActiveSelf);
        // An unchanged number of scheduled tasks shows that the second request started nothing,
        // which the visible weapon alone could not tell.
        var tasks = play.World.Tasks.Count;
        play.Carrier.SwitchWeaponWithIndex(24);
        Assert.Equal(tasks, play.World.Tasks.Count);
    }

    [Fact]
    public void TwoQuickSwitches_LeaveOnlyTheLaterWeaponShown()
    {
        using var play = new PlayFixture(equippedSlot: 4);
        play.Host.RunFor(1f);
        play.Carrier.SwitchWeaponWithIndex(24);
        play.Host.RunFor(0.2f);
        // Comes while slot 24 is still waiting to be drawn. The 1.5 s that follow are long enough
        // for both draws, so a first switch left running would show up as a second weapon or the
        // wrong one.
        play.Carrier.SwitchWeaponWithIndex(11);
        play.Host.RunFor(1.5f);
        Assert.Equal([11], play.Carrier.Weapons.Select((w, i) => (w, i)).Where(x => x.w.ActiveSelf).Select(x => x.i));
    }

    [Theory]
    [InlineData(12, 48, "12 / 48")]
    [InlineData(0, 0, "0 / 0")]
    public void TheFireButtonLabel_ShowsMagazineAndReserve(int magazine, int reserve, string shown)
    {
        using var play = new PlayFixture();
        play.Host.RunFor(1f);
        play.Carrier.WeaponsAmmo[play.Carrier.currentweapon] = reserve;
        play.Carrier.currentammo = magazine;
        // With the weapons hidden, the label has to be built from the carrier's own two figures
        // set just above.
        play.Carrier.Weapons.ForEach(w => w.SetActive(false));
        play.Host.Step();
        Assert.Equal(shown, play.Hud.Ammo.Value);
    }

    [Fact]
    public void ANegativeReserve_EmptiesTheAmmoTextAndTheFireLabel()
    {
        using var play = new PlayFixture();
        play.Host.RunFor(1f);
        play.Carrier.Weapons.ForEach(w => w.SetActive(false));
        // A text is planted here, and the fire label is checked to be non-empty, so that the
        // blanks at the end are a real change.
        play.Hud.AmmoReserveOnly.Value = "x";
        Assert.NotEqual("", play.Hud.Ammo.Value);
        play.Carrier.WeaponsAmmo[play.Carrier.currentweapon] = -1;
        play.Host.Step();
        Assert.Equal("", play.Hud.AmmoReserveOnly.Value);
        Assert.Equal("", play.Hud.Ammo.Value);
    }

    [Fact]
    public void PickAmmo_ForAnotherSlot_OnlyChangesItsFigure()
    {
        using var play = new PlayFixture();
        play.Host.RunFor(1f);
        var shooter = play.ShooterInHand();
        var reserve = shooter.ammo;
        // Slot 9 is not in hand, so only the carrier's figure moves. Ammunition for the current
        // slot must also reach the shooter, whose reserve has to match the carrier's afterwards.
        play.Carrier.PickAmmo(9, 30);
        Assert.Equal(30, play.Carrier.WeaponsAmmo[9]);
        Assert.Equal(reserve, shooter.ammo);
        play.Carrier.PickAmmo(play.Carrier.currentweapon, 10);
        Assert.Equal(play.Carrier.WeaponsAmmo[play.Carrier.currentweapon], shooter.ammo);
    }

    [Fact]
    public void TheInventoryKey_IsIgnoredOnALadder()
    {
        using var play = new PlayFixture();
        play.Host.RunFor(1f);
        play.Player.climbladder = true;
        play.Host.Tap(Key.Tab);
        Assert.False(play.Carrier.inventoryOn);
        play.Player.climbladder = false;
        // The same key with only the ladder flag changed, which proves that the flag blocked the
        // first tap. Opening the inventory also takes input away from the player.
        play.Host.Tap(Key.Tab);
        Assert.True(play.Carrier.inventoryOn);
        Assert.False(play.Player.respondstoInput);
    }

    [Fact]
    public void TheTwoItemRow_HidesTheSecondPreview_AndFireDrawsTheCentreSlot()
    {
        using var play = new PlayFixture();
        play.Host.RunFor(1f);
        play.Host.Tap(Key.Tab);
        // Eight presses are the limit, so if row 6 never comes up the test fails at the check
        // below instead of looping for ever. Releasing the key and stepping makes the next round a
        // new press.
        for (var i = 0; i < 8 && play.Carrier.currentrow != 6; i++)
        {
            play.Host.Input.Press(Key.D);
            play.Host.RunFor(0.3f);
            play.Host.Input.Release(Key.D);
            play.Host.Step();
        }
        Assert.Equal(6, play.Carrier.currentrow);
        Assert.False(play.Carrier.vUI2.ActiveSelf);
        Assert.Equal(30, play.Carrier.weaponIndex);
        // Switched off beforehand, so that finding it active at the end can only mean that the
        // click drew it.
        play.Carrier.Weapons[30].SetActive(false);
        play.World.Input.CursorCaptured = true;
        play.Host.Input.MouseDown();
        play.Host.Step();
        play.Host.Input.MouseUp();
        Assert.False(play.Carrier.inventoryOn);
        play.Host.RunFor(0.7f);
        Assert.True(play.Carrier.Weapons[30].ActiveSelf);
    }

    [Fact]
    public void ABodyHit_Sends50_AndAHeadHitSends1000_ThenTheNextIsBackToNormal()
    {
        var (play, log) = WithTarget(10, "Headshot");
        using (play)
        {
            play.Host.RunFor(1f);
            var f = play.Firer;
            f.inaccuracy = 0f;
            f.damage = 50f;
            f.force = 500f;
            // Two shots at the head in the same instant: the first deals 1000, the second only the
            // normal 50, and damage and force read as they were set. A shot one second later is
            // still normal and leaves the saved head-shot count at 1; after another 0.6 s a head
            // hit counts again.
            f.firebullet();
            f.firebullet();
            Assert.Equal([1000f, 50f], log.Hits);
            Assert.Equal(50f, f.damage);
            Assert.Equal(500f, f.force);
            Assert.Equal(1, play.Host.Save.GetInt("PlayerHeadshots"));
            play.Host.RunFor(1f);
            // Set to zero again after frames have run, so the shot does not depend on the spread
            // having stayed as it was.
            f.inaccuracy = 0f;
            f.firebullet();
            Assert.Equal(50f, log.Hits[^1]);
            Assert.Equal(1, play.Host.Save.GetInt("PlayerHeadshots"));
            play.Host.RunFor(0.6f);
            f.inaccuracy = 0f;
            f.firebullet();
            Assert.Equal(1000f, log.Hits[^1]);
            Assert.Equal(2, play.Host.Save.GetInt("PlayerHeadshots"));
        }
    }

    [Fact]
    public void AMiss_DrawsNoTracerAndLeavesNoImpact()
    {
        using var play = new PlayFixture();
        play.Host.RunFor(1f);
        var f = play.Firer;
        // Tilts the firer by 1.2 radians, about 69 degrees, so the shot goes over the yard and
        // meets nothing. A tracer or an impact mark would raise the number of scene objects.
        f.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1.2f);
        var before = play.World.ActiveScene.AllObjects().Count();
        f.inaccuracy = 0f;
        f.firebullet();
        Assert.Equal(before, play.World.ActiveScene.AllObjects().Count());
    }

    [Theory]
    [InlineData(2.9f, true)]
    [InlineData(3.1f, false)]
    public void AMeleeStrike_ReachesThreeUnits(float distance, bool hits)
    {
        // The plate stands 0.1 beyond the stated distance, at 3.0 for the hit and at 3.2 for the
        // miss.
        var (play, log) = WithTarget(distance + 0.1f, "flesh");
        using (play)
        {
            play.Host.RunFor(1f);
            var f = play.Firer;
            // At least one of the twenty strikes has to land in the near case and none in the far
            // one. The check on the damage values says nothing there, because it passes on an
            // empty log.
            for (var i = 0; i < 20; i++)
                f.fireMelee();
            Assert.Equal(hits, log.Hits.Count > 0);
            Assert.All(log.Hits, h => Assert.Equal(1000f, h));
        }
    }

    /// <summary>
    /// The flag depends on the volley and not on its pellets: zero pellets still raise it, while
    /// the log gains one hit per pellet.
    /// </summary>
    [Theory]
    [InlineData(8)]
    [InlineData(0)]
    public void AVolley_RaisesTheBarrelFlagOnce(int pellets)
    {
        var (play, log) = WithTarget(8, "HitBox");
        using (play)
        {
            play.Host.RunFor(1f);
            var f = play.Firer;
            f.projectilecount = pellets;
            f.inaccuracy = 0f;
            f.barelfire = false;
            f.fire();
            Assert.True(f.barelfire);
            Assert.Equal(pellets, log.Hits.Count);
        }
    }

    [Fact]
    public void HoldingFire_ShootsOncePerFireClip()
    {
        var (play, log) = WithTarget(10, "HitBox", slot: 24);
        using (play)
        {
            play.WaitUntilDrawn();
            play.Host.RunFor(1.5f);
            var shooter = play.ShooterInHand();
            var spec = WeaponTable.Slot(24);
            // Magazine, clip and reserve are far larger than two seconds can use, so no reload
            // interrupts the count.
            shooter.ammo = 1000;
            shooter.currentammo = 1000;
            shooter.clipSize = 1000;
            play.World.Input.CursorCaptured = true;
            play.Host.Input.MouseDown();
            play.Host.RunFor(2f);
            play.Host.Input.MouseUp();
            // The rate comes from the weapon table. At 0.1 s per shot, for example, 20 shots would
            // be expected and 16 to 25 accepted; the extra one leaves room for the shot fired at
            // the moment of pressing.
            var expected = 2f / spec.SecondsPerShot;
            Assert.InRange(log.Hits.Count, expected * 0.8f, expected * 1.2f + 1);
        }
    }

    [Fact]
    public void AReload_TakesWhatTheReserveHas()
    {
        using var play = new PlayFixture(equippedSlot: 24);
        play.WaitUntilDrawn();
        play.Host.RunFor(1.5f);
        var g = play.ShooterInHand();
        g.clipSize = 20;
        // The five rounds left in the magazine are not kept: with 3 in reserve the reload ends at
        // 3, not at 8, and the reserve at 0.
        g.currentammo = 5;
        g.ammo = 3;
        g.reload();
        play.Host.RunFor(WeaponTable.Slot(24).ReloadClipLength + 0.5f);
        Assert.Equal(3, g.currentammo);
        Assert.Equal(0, g.ammo);
        Assert.False(g.isreloading);
    }

    [Fact]
    public void AnEmptyWeaponWithNoReserve_OnlyClicks()
    {
        var (play, log) = WithTarget(10, "HitBox", slot: 24);
        using (play)
        {
            play.WaitUntilDrawn();
            play.Host.RunFor(1.5f);
            var g = play.ShooterInHand();
            g.currentammo = 0;
            g.ammo = 0;
            play.Host.Step();
            play.World.Input.CursorCaptured = true;
            // Earlier sounds are dropped, so the click found below must come from this press.
            play.Host.Audio.Clear();
            play.Host.Input.MouseDown();
            play.Host.Step(3);
            play.Host.Input.MouseUp();
            Assert.Empty(log.Hits);
            Assert.Contains(play.Host.Audio.Played, r => r.Clip == Ironvale.Game.Content.SoundLibrary.EmptyClick);
        }
    }

    [Fact]
    public void TheGrenadeButton_CountsDownAndRefillsOnRealTime()
    {
        using var play = new PlayFixture();
        play.Host.RunFor(0.5f);
        var g = play.Hud.GrenadeButton;
        play.Carrier.grenade = 3;
        // The carrier's count reaches the button only when a frame runs.
        play.Host.Step();
        Assert.Equal("3", g.grenadeCounterTM.Value);
        g.OnGrenadeClick();
        Assert.False(g.btnGrenade.Interactable);
        Assert.Equal("2", g.grenadeCounterTM.Value);
        // Scaled time all but stops here, yet the button must be ready again after 10.2 s, so the
        // refill cannot run on game time. About 200 steps in that time means one every 0.05 s.
        play.World.Time.TimeScale = 0.00001f;
        play.Host.RunFor(10.2f);
        Assert.True(g.btnGrenade.Interactable);
        Assert.Equal(1f, g.filler.FillAmount);
        Assert.InRange(g.RefillSteps, 199, 202);
        // Called directly and without a refill in between, the two clicks still take the count
        // from 2 to 1 to 0.
        g.OnGrenadeClick();
        g.OnGrenadeClick();
        Assert.Equal(0, g.grenadeCounter);
        Assert.Equal("0", g.grenadeCounterTM.Value);
    }

    [Fact]
    public void AGrenadeExplosion_DamagesWhatIsNear()
    {
        var (play, log) = WithTarget(4, "HitBox");
        using (play)
        {
            // The blast is half a unit in front of the plate and well inside its radius of 6. The
            // range accepts some loss with distance, but only one hit for the plate.
            Explosion.Detonate(play.World, PlayFixture.Yard + new Vector3(0, 1.75f, -3.5f), 6f, 400f, 10f);
            Assert.Single(log.Hits);
            Assert.InRange(log.Hits[0], 80f, 400f);
        }
    }

    [Fact]
    public void TheLauncher_FiresARocketThatExplodesOnWhatItMeets()
    {
        var (play, log) = WithTarget(15, "HitBox", slot: 28);
        using (play)
        {
            play.WaitUntilDrawn();
            play.Host.RunFor(1.5f);
            var before = log.Hits.Count;
            play.ShooterInHand().fire();
            // The rocket exists as an object of its own right after the shot; 1.5 s later it must
            // be gone, having added to the plate's log.
            Assert.Single(play.World.FindAll<Rocket>());
            play.Host.RunFor(1.5f);
            Assert.Empty(play.World.FindAll<Rocket>());
            Assert.True(log.Hits.Count > before);
        }
    }

    [Fact]
    public void TheRemoteBomb_IsPlacedThenDetonated_AndThePlayerGoesBackToTheLastWeapon()
    {
        var (play, log) = WithTarget(2.5f, "HitBox");
        using (play)
        {
            play.WaitUntilDrawn();
            var wrapper = play.PlayerObject.Require<PlayerControllerWrapperScript>();
            wrapper.EquipWeapon(WeaponTable.RemoteBombSlot);
            // The wrapper has kept slot 4, the weapon in hand before the bomb, and that is the
            // slot shown again at the end.
            Assert.Equal(4, wrapper.weaponToEquipID);
            play.Host.RunFor(1f);
            var bomb = play.Carrier.Weapons[WeaponTable.RemoteBombSlot].Require<RemoteBombWeapon>();
            play.World.Input.CursorCaptured = true;
            play.Host.Input.MouseDown();
            play.Host.Step();
            play.Host.Input.MouseUp();
            play.Host.Step();
            Assert.True(bomb.IsPlaced);
            Assert.Empty(log.Hits);
            // Waits out the bomb's shot interval, so that the second press is accepted. The first
            // press only places the bomb and hurts nothing; the second sets it off.
            play.Host.RunFor(WeaponTable.Slot(WeaponTable.RemoteBombSlot).SecondsPerShot);
            play.Host.Input.MouseDown();
            play.Host.Step();
            play.Host.Input.MouseUp();
            play.Host.RunFor(1f);
            Assert.False(bomb.IsPlaced);
            Assert.NotEmpty(log.Hits);
            Assert.Equal(4, play.Carrier.ShownSlot);
        }
    }

    /// <summary>
    /// With moves 0.25 s apart, a key held for 1.1 s gives five of them, at about 0, 0.25, 0.5,
    /// 0.75 and 1 s.
    /// </summary>
    [Theory]
    [InlineData(false, 5)]
    [InlineData(true, 0)]
    public void AHeldAxis_MovesOneRowPerInterval_AndNothingWhileHiding(bool hiding, int expectedMoves)
    {
        using var play = new PlayFixture();
        play.Host.RunFor(1f);
        play.Host.Tap(Key.Tab);
        // Clears the time of the next allowed move, so the first one is not held back by the
        // opening of the inventory.
        play.Carrier.nextselect = 0f;
        play.Carrier.selectInterval = 0.25f;
        var moves = 0;
        var row = play.Carrier.currentrow;
        // The controller writes the hide request every frame; hold it still for this test.
        play.Player.Enabled = false;
        // Both fields get the same value, so the case starts in a settled state and not in the
        // middle of a change.
        play.Carrier.hideweapons = hiding;
        play.Carrier.oldhideweapons = hiding;
        play.Host.Input.Press(Key.A);
        // Changes are counted frame by frame, since the final row alone would not tell how many
        // moves led to it.
        play.Host.AfterFrame = () =>
        {
            if (play.Carrier.currentrow != row)
            {
                moves++;
                row = play.Carrier.currentrow;
            }
        };
        play.Host.RunFor(1.1f);
        play.Host.AfterFrame = null;
        Assert.Equal(expectedMoves, moves);
    }
}
