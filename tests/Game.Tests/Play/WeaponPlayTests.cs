/*
 * Plays weapons through real input: a test builds a PlayFixture with a starting slot, sends keys
 * and clicks through its host, runs frames, then compares the HUD text, the carrier and the
 * recorded hits with WeaponTable. Draw is the shared route to a weapon and returns only once that
 * slot is in hand. Input acts over time, so tests wait out the draw, the shot interval or the
 * reload before they read a result. Where a test checks that hitpoints are still 1000, it first
 * sets regen to 0 so that healing cannot hide damage.
 */
using System.Globalization;
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Input;
using Ironvale.Engine.Physics;
using Ironvale.Game.Combat;
using Ironvale.Game.Kits;
using Ironvale.Game.Missions;
using Ironvale.Game.Player;
using Ironvale.Game.Weapons;

namespace Ironvale.Game.Tests.Play;

/// <summary>Weapons drawn, switched and fired in the training ground through the keys and the mouse.</summary>
public sealed class WeaponPlayTests
{
    /// <summary>A wide plate at eye height, <paramref name="distance"/> ahead of the yard, that records every hit.</summary>
    private static (PlayFixture Play, DamageLog Log) WithPlate(float distance, int slot) => TargetPlate.Ahead(distance, slot);

    /// <summary>
    /// Invariant formatting keeps the text the same under any machine culture: Label(12, 96) gives
    /// "12 / 96".
    /// </summary>
    private static string Label(int magazine, int reserve) =>
        magazine.ToString(CultureInfo.InvariantCulture) + " / " + reserve.ToString(CultureInfo.InvariantCulture);

    /// <summary>The number key that draws a store weapon.</summary>
    private static Key KeyFor(int slot)
    {
        // The key follows the weapon's position in StoreWeapons, not its slot number.
        var i = WeaponTable.StoreWeapons.Select(w => w.Slot).ToList().IndexOf(slot);
        // IndexOf gives -1 for a slot outside the store list, and Digit1 + -1 would press some
        // unrelated key, so it stops here.
        Assert.True(i >= 0, $"slot {slot} has no number key");
        // Position 0 gives Digit1 and position 8 gives Digit9, which relies on those enum values
        // being consecutive; position 9 takes Digit0.
        return i == 9 ? Key.Digit0 : Key.Digit1 + i;
    }

    /// <summary>Opens the Tab overlay, walks to <paramref name="slot"/> with the move keys and picks it with a click.</summary>
    private static void ChooseInOverlay(PlayFixture play, int slot)
    {
        // First throws if no overlay row holds the slot, so a slot that cannot be chosen fails
        // before any key is sent.
        var row = WeaponTable.OverlayRows.Select((r, i) => (r, i)).First(x => x.r.Contains(slot)).i;
        var item = WeaponTable.OverlayRows[row].ToList().IndexOf(slot);
        play.Host.Tap(Key.Tab);
        Assert.True(play.Carrier.inventoryOn, "the overlay opens");
        // A row step starts the row at its first item; step away and back when the row is already current.
        if (play.Carrier.currentrow == row)
        {
            play.Host.Tap(Key.A);
            play.Host.RunFor(0.3f);
        }
        // Only A is pressed, so reaching a row on either side of the current one depends on the
        // row steps wrapping round. The pause lets each step take effect before currentrow is read
        // again.
        while (play.Carrier.currentrow != row)
        {
            play.Host.Tap(Key.A);
            play.Host.RunFor(0.3f);
        }
        // The row starts at its first item, so the item at index 2 takes two presses of S and
        // index 0 takes none.
        for (var i = 0; i < item; i++)
        {
            play.Host.Tap(Key.S);
            play.Host.RunFor(0.3f);
        }
        // Checked before the click, so a wrong turn in the overlay fails here and not later as a
        // wrong weapon.
        Assert.Equal(slot, play.Carrier.weaponIndex);
        play.Click();
        Assert.False(play.Carrier.inventoryOn);
    }

    /// <summary>Draws <paramref name="slot"/> the way a player does: its number key, B for the charge, else the overlay.</summary>
    private static void Draw(PlayFixture play, int slot)
    {
        // The order of the branches matters: the charge goes to B before the store list is asked,
        // and the overlay is left for slots without a number key.
        if (slot == WeaponTable.RemoteBombSlot)
            play.Host.Tap(Key.B);
        else if (WeaponTable.StoreWeapons.Any(w => w.Slot == slot))
            play.Host.Tap(KeyFor(slot));
        else
            ChooseInOverlay(play, slot);
        // Callers fire or switch straight after Draw, so it must not return while the weapon is
        // still being drawn.
        play.WaitUntilInHand(slot);
    }

    // ---- A -> B -> A ----

    [Theory]
    [InlineData(4, 11)]
    [InlineData(11, 26)]
    [InlineData(26, 4)]
    [InlineData(4, 28)]
    [InlineData(11, 7)]
    [InlineData(26, 31)]
    [InlineData(24, 4)]
    public void ARoundTrip_GivesBackTheFirstWeaponsOwnShot_LabelAndReload(int a, int b)
    {
        var (play, log) = WithPlate(5f, a);
        using (play)
        {
            var spec = WeaponTable.Slot(a);
            play.Player.regen = 0f;
            play.WaitUntilInHand(a);
            Assert.Equal(Label(spec.Magazine, spec.Reserve), play.Hud.Ammo.Value);

            // Weapon b is only visited; anything of b's that stays behind in shared state shows up
            // in the checks on a below.
            Draw(play, b);
            Draw(play, a);
            Assert.Equal(Label(spec.Magazine, spec.Reserve), play.Hud.Ammo.Value);

            play.Click();
            // One click must log one hit per pellet, each with the weapon's own damage.
            Assert.Equal(spec.Pellets, log.Hits.Count);
            Assert.All(log.Hits, h => Assert.Equal(spec.Damage, h));
            // The plate is only 5 away, so a range left over from b would not show in the hits and
            // is checked directly.
            Assert.Equal(spec.Range, play.Firer.range);
            // The label is read one frame after the shot, so that the HUD has shown the spent
            // round.
            play.Host.Step();
            Assert.Equal(Label(spec.Magazine - 1, spec.Reserve), play.Hud.Ammo.Value);

            // The shot interval has to run out first, so that R is not pressed while the shot is
            // still going on.
            play.Host.RunFor(spec.SecondsPerShot + 0.1f);
            play.Hold(Key.R, 0.1f);
            play.Host.RunFor(spec.ReloadClipLength + 0.3f);
            // A reload costs a whole magazine, even with one round missing: slot 4 goes from 12 /
            // 96 to 11 / 96 after the shot, then to 12 / 84.
            Assert.Equal(Label(spec.Magazine, spec.Reserve - spec.Magazine), play.Hud.Ammo.Value);
            Assert.Equal(WeaponTable.Slot(a).Name.ToUpperInvariant(), play.Hud.WeaponName.Value);
            Assert.Equal(1000f, play.Player.hitpoints);
        }
    }

    // ---- every slot, fired once at the range's own targets ----

    public static TheoryData<int> AllSlots => [.. Enumerable.Range(0, WeaponTable.SlotCount)];

    /// <summary>
    /// Takes each index from 0 to SlotCount - 1. The class of the weapon decides the target, the
    /// distance, the aim point, the use of the sights and the wait, while the final checks are the
    /// same for all.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllSlots))]
    public void EverySlot_DrawnFromTheSaveAndFiredByTheMouse_HitsATargetAndNeverThePlayer(int slot)
    {
        using var play = new PlayFixture(equippedSlot: slot);
        var spec = WeaponTable.Slot(slot);
        var player = play.Player;
        player.regen = 0f;
        var targets = play.World.FindAll<RangeTarget>();
        // The charge needs room to walk back from it.
        var target = play.World.ActiveScene.Find(spec.Class is WeaponClass.RemoteBomb or WeaponClass.RocketLauncher or WeaponClass.GrenadeThrower ? "Target15m" : "Target10m")!.Require<RangeTarget>();
        // A target can have several hit boxes; the owner tagged HitBox supplies the point to aim
        // at.
        var body = target.hitBoxes.Select(h => h.Owner).First(o => o.Tag == HitTags.HitBox);
        // A flat unit vector from the target towards x 25.5, z 0. Both heights are zeroed so that
        // stepping along it never lifts the player: a target at x 25.5, z 10 gives (0, 0, -1), and
        // distance 4 then puts the player at z 6.
        var toLine = Vector3.Normalize(new Vector3(25.5f, 0f, 0f) - target.Transform.Position with { Y = 0f });
        // Melee has to stand within reach, while explosives need enough room for the player's
        // hitpoints to stay at 1000.
        var distance = spec.Class switch
        {
            WeaponClass.Melee => 1.0f,
            WeaponClass.RemoteBomb => 2.5f,
            WeaponClass.RocketLauncher or WeaponClass.GrenadeThrower => 12f,
            _ => 4f,
        };
        play.Mover.Teleport(target.Transform.Position with { Y = 0.05f } + (toLine * distance));
        // The eye position is read only after these frames, so that the aim is worked out from the
        // new place.
        play.Host.Step(2);
        var eye = play.Firer.Transform.Position;
        // A grenade is rolled in along the ground to the target's feet, not thrown at its chest to bounce back.
        var aimAt = spec.Class == WeaponClass.GrenadeThrower ? target.Transform.Position with { Y = 0f } + (toLine * 3f) : body.Transform.Position;
        var dir = Vector3.Normalize(aimAt - eye);
        // The angles are in degrees, with yaw 0 along -Z: a direction of (1, 0, 0) gives yaw -90,
        // and a positive pitch looks up.
        play.Look.SetLook(MathF.Atan2(-dir.X, -dir.Z) * 180f / MathF.PI, MathF.Asin(dir.Y) * 180f / MathF.PI);
        play.WaitUntilInHand(slot);
        play.Host.Step();
        // A negative Reserve marks a weapon that counts no rounds, and its label must be empty.
        Assert.Equal(spec.Reserve < 0 ? "" : Label(spec.Magazine, spec.Reserve), play.Hud.Ammo.Value);

        if (spec.IsFirearm && spec.Class != WeaponClass.RocketLauncher)
        {
            // Down the sights, as a player takes a careful shot.
            play.World.Input.CursorCaptured = true;
            play.Host.Input.MouseDown(1);
            play.Host.RunFor(0.6f);
        }
        play.Click();
        if (spec.Class == WeaponClass.RemoteBomb)
        {
            // Set down by the target; walk well clear, then set it off.
            play.Hold(Key.S, 3f);
            play.Click();
        }
        // A grenade gets 3 seconds because it must roll in and go off before the targets are read.
        play.Host.RunFor(spec.Class == WeaponClass.GrenadeThrower ? 3f : 1f);
        play.Host.Input.MouseUp(1);

        // Both signs are needed: a target hurt but still standing shows only in its health, and
        // one that went down is counted whatever its health reads now. Any target in the scene
        // will do, not just the one aimed at.
        Assert.True(targets.Any(t => t.TimesDowned > 0 || t.health < t.maxHealth), $"{spec.Name} reached no target");
        Assert.False(play.PlayerObject.IsDestroyed);
        Assert.Equal(1000f, player.hitpoints);
    }

    // ---- switching gates ----

    [Fact]
    public void AfterAnOverlayChoice_TheOldWeaponsKeyAndQBothSwitchBack()
    {
        using var play = new PlayFixture(equippedSlot: 4);
        play.WaitUntilInHand(4);
        ChooseInOverlay(play, 9);
        play.WaitUntilInHand(9);

        play.Host.Tap(KeyFor(4));
        play.WaitUntilInHand(4);

        // Slot 9 is chosen a second time so that Q also starts from 9, with 4 as the weapon held
        // before it.
        ChooseInOverlay(play, 9);
        play.WaitUntilInHand(9);
        play.Host.Tap(Key.Q);
        play.WaitUntilInHand(4);
        Assert.Equal("SERVICE PISTOL", play.Hud.WeaponName.Value);
    }

    [Fact]
    public void ANumberKeyDuringAReload_ChangesNothing_AndTheOverlayOpensWhenItEnds()
    {
        using var play = new PlayFixture(equippedSlot: 24);
        play.WaitUntilInHand(24);
        // One shot leaves the magazine short, so that R has something to reload.
        play.Click();
        play.Host.RunFor(0.3f);
        play.Hold(Key.R, 0.1f);
        Assert.True(play.ShooterInHand().isreloading);

        play.Host.Tap(KeyFor(4));
        play.Host.RunFor(0.6f);
        Assert.Equal(24, play.Carrier.ShownSlot);
        Assert.True(play.Carrier.Weapons[24].ActiveSelf);

        // With the 0.6 seconds already run, a full clip length goes safely past the end of the
        // reload.
        play.Host.RunFor(WeaponTable.Slot(24).ReloadClipLength);
        // The reload took a whole magazine of 30 from a reserve of 180.
        Assert.Equal("30 / 150", play.Hud.Ammo.Value);
        play.Host.Tap(Key.Tab);
        Assert.True(play.Carrier.inventoryOn);
    }

    [Fact]
    public void NumberKeysOnALadder_DrawNothingAndFireNothing()
    {
        var (play, log) = WithPlate(4f, 4);
        using (play)
        {
            var ladder = play.World.ActiveScene.Find("LadderVolume")!;
            var bottom = ladder.Find("LadderBottom")!.Transform.Position;
            play.WaitUntilInHand(4);
            // The player stands 0.8 to the -X side of the ladder, and yaw -90 faces +X, so W walks
            // into it and then climbs.
            play.Mover.Teleport(new Vector3(bottom.X - 0.8f, 0.05f, bottom.Z));
            play.Look.SetLook(-90f, 0f);
            play.Host.Input.Press(Key.W);
            // W is not released afterwards, so the player is still on the ladder when the number
            // key and the mouse are tried.
            play.Host.RunUntil(() => play.PlayerObject.Transform.Position.Y > 2f, 4, "half way up");
            play.Host.Tap(KeyFor(24));
            play.Host.RunFor(0.6f);
            play.World.Input.CursorCaptured = true;
            play.Host.Input.MouseDown();
            play.Host.RunFor(0.5f);
            play.Host.Input.MouseUp();

            Assert.True(play.Player.climbladder);
            Assert.All(play.Carrier.Weapons, w => Assert.False(w.ActiveSelf));
            // Full magazines, 30 and 12, show that neither the weapon asked for nor the one put
            // away has fired.
            Assert.Equal(30, play.Carrier.Weapons[24].Require<genericShooter>().currentammo);
            Assert.Equal(12, play.Carrier.Weapons[4].Require<genericShooter>().currentammo);
        }
    }

    /// <summary>
    /// One value below the range and two past it. All fall back to the starting slot; they are not
    /// moved to the nearest valid one.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(33)]
    [InlineData(1000)]
    public void ASavedSlotOutsideTheCarrier_StartsWithTheServicePistol(int saved)
    {
        using var play = new PlayFixture(equippedSlot: saved);
        play.WaitUntilInHand(WeaponTable.StartingSlot);
        Assert.Equal("12 / 96", play.Hud.Ammo.Value);
        Assert.Equal("SERVICE PISTOL", play.Hud.WeaponName.Value);
        // The stored ID has to be corrected too, not just the weapon on show.
        Assert.Equal(WeaponTable.StartingSlot, play.PlayerObject.Require<PlayerControllerWrapperScript>().weaponToEquipID);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(31)]
    public void ABladeOrTheChargeInHand_ShowsNoRounds_AndThePistolsComeBackAfterIt(int slot)
    {
        using var play = new PlayFixture(equippedSlot: slot);
        play.WaitUntilInHand(slot);
        Assert.Equal("", play.Hud.Ammo.Value);
        Draw(play, 4);
        for (var shot = 1; shot <= 3; shot++)
        {
            play.Click();
            // The extra 0.05 seconds puts the next click outside the shot interval; the label must
            // then read 11, 10 and 9 with the reserve still 96.
            play.Host.RunFor(WeaponTable.Slot(4).SecondsPerShot + 0.05f);
            Assert.Equal(Label(12 - shot, 96), play.Hud.Ammo.Value);
        }
    }

    // ---- grenades ----

    [Fact]
    public void HoldingTheGrenadeKey_ThrowsOnceUntilTheButtonRefills_AndTheHudShowsOneCount()
    {
        using var play = new PlayFixture(equippedSlot: 24);
        play.Player.regen = 0f;
        play.WaitUntilInHand(24);
        play.Carrier.grenade = 2;
        var thrown = new HashSet<Grenade>();
        // Looking after every frame catches grenades that are gone by the end of the hold, and the
        // set counts each object once however many frames it lives.
        play.Host.AfterFrame = () => thrown.UnionWith(play.World.FindAll<Grenade>());
        play.Hold(Key.G, 5f);
        // Unhooked here so that the second throw below does not join the set.
        play.Host.AfterFrame = null;

        Assert.Single(thrown);
        Assert.Equal("1", play.Hud.Grenades.Value);
        Assert.Equal("1", play.Hud.GrenadeButton.grenadeCounterTM.Value);
        Assert.False(play.Hud.GrenadeButton.btnGrenade.Interactable);

        // Time for the button to refill; the next hold then throws the last grenade, taking the
        // count from 1 to 0.
        play.Host.RunFor(6f);
        play.Hold(Key.G, 1.5f);
        Assert.Equal("0", play.Hud.Grenades.Value);
        Assert.Equal("0", play.Hud.GrenadeButton.grenadeCounterTM.Value);
        Assert.Equal(1000f, play.Player.hitpoints);
    }
}
