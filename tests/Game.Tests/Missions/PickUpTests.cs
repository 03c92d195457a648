/*
 * Loads campaign levels into a scripted game and checks what a player can pick up there: the gun a
 * killed soldier leaves, the remote-charge crate and the bomb taken by holding a key or button.
 * Tests get their own MenuGame from IntoLevel, or from AtTheBomb for the bomb level, and dispose
 * it at the end. The helpers look objects up in the live world, place the player and feed key or
 * mouse input, while the host steps frames so that the scripts react. Saved values decide which
 * guns can be drawn, so a test writes them in the callback it hands to IntoLevel.
 */
using System.Globalization;
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Input;
using Ironvale.Engine.Physics;
using Ironvale.Engine.Save;
using Ironvale.Engine.UI;
using Ironvale.Game.Combat;
using Ironvale.Game.Content;
using Ironvale.Game.Frontend;
using Ironvale.Game.Kits;
using Ironvale.Game.Kits.Soldiers;
using Ironvale.Game.Missions;
using Ironvale.Game.Player;
using Ironvale.Game.Scenes;
using Ironvale.Game.Tests.Play;
using Ironvale.Game.Tests.Support;
using Ironvale.Game.Weapons;

namespace Ironvale.Game.Tests.Missions;

/// <summary>The pick-ups of the campaign levels: the fallen soldier's gun, the remote-bomb crate and the bomb held to pick up.</summary>
public sealed class PickUpTests
{
    /// <summary>
    /// The caller's writes come after the default one, so a test can override the number of open
    /// levels as well as add its own keys. The level number counts from one, while the level tables
    /// used further down are indexed from zero.
    /// </summary>
    private static MenuGame IntoLevel(Action<SaveStore>? before = null, int level = 1) =>
        InGameWeaponScreenTests.IntoLevel(s =>
        {
            // Every level of the first battlefield is open.
            s.SetInt(SaveKeys.EnvLevels(1), 20);
            before?.Invoke(s);
        }, level);

    private static World WorldOf(MenuGame game) => game.Host.World;

    private static weaponselector Carrier(MenuGame game) => WorldOf(game).FindRequired<weaponselector>();

    private static SceneObject PlayerOf(MenuGame game) => WorldOf(game).FindRequired<playercontroller>().Owner;

    private static BattlefieldLayout LayoutOf(MenuGame game) => WorldOf(game).FindRequired<Scenes.Battlefields.BattlefieldDirector>().layout;

    /// <summary>
    /// The answer rests on the UI search alone: a hidden element has to be missing from its result
    /// for the False checks in the bomb tests to pass.
    /// </summary>
    private static bool Visible(MenuGame game, string name) => WorldOf(game).Ui.Find<UiElement>(name) is not null;

    private static void Teleport(MenuGame game, Vector3 at)
    {
        // Moves the player through its CharacterMover, then runs a tenth of a second so that
        // triggers and scripts have seen the new place before the caller goes on.
        PlayerOf(game).Require<CharacterMover>().Teleport(at);
        game.Host.RunFor(0.1f);
    }

    /// <summary>Stands the player <paramref name="distance"/> from <paramref name="target"/> where nothing is in between, facing it.</summary>
    private static void StandBefore(MenuGame game, Vector3 target, float distance = 3f)
    {
        var world = WorldOf(game);
        // Tries sixteen directions, 22.5 degrees apart, and takes the first that passes both
        // checks. k = 0 looks along +Z from the target, k = 4 along +X.
        for (var k = 0; k < 16; k++)
        {
            var angle = k * MathF.PI / 8f;
            var dir = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle));
            // Both rays start one metre above the target's height. The downward one is 1.6 m long,
            // so it reaches 0.6 m below the target, and the height test then accepts only ground
            // within 0.3 m of it.
            var from = target + new Vector3(0f, 1f, 0f);
            // Hit boxes and water are left out of both rays, so neither a soldier's hit box nor a
            // pool surface counts as an obstacle or as ground.
            var mask = ~((1 << HitTags.HitBoxLayer) | (1 << FiringRangeLevel.WaterLayer));
            // The extra 0.6 m leaves room behind the spot, so a wall just behind the player rules
            // the direction out too.
            if (world.Physics.Raycast(from, dir, distance + 0.6f, mask, out _))
                continue;
            // Ground under the spot, at the target's height.
            if (!world.Physics.Raycast(from + (dir * distance), -Vector3.UnitY, 1.6f, mask, out var ground) || MathF.Abs(ground.Point.Y - target.Y) > 0.3f)
                continue;
            Teleport(game, ground.Point);
            var to = target - ground.Point;
            // Yaw zero looks along -Z, which is why both parts are negated. A target straight
            // along +X gives Atan2(-1, 0), a yaw of -90 degrees.
            PlayerOf(game).Require<BodyRotation>().SetLook(MathF.Atan2(-to.X, -to.Z) * 180f / MathF.PI, 0f);
            game.Host.Step(2);
            return;
        }
        throw new InvalidOperationException($"No clear ground {distance} m from {target}.");
    }

    /// <summary>Holds W until <paramref name="done"/> holds.</summary>
    private static void WalkUntil(MenuGame game, Func<bool> done, string what, float seconds = 4f)
    {
        game.Host.Input.Press(Key.W);
        try
        {
            game.Host.RunUntil(done, seconds, what);
        }
        finally
        {
            // Released in the finally block, so W does not stay down for later steps when the wait
            // throws.
            game.Host.Input.Release(Key.W);
        }
    }

    /// <summary>
    /// Searches the loaded scenes object by object and takes the first script found. First throws
    /// when there is none, so the result is not null.
    /// </summary>
    private static InGameWeaponPickupScript PickUp(MenuGame game) =>
        WorldOf(game).LoadedScenes.SelectMany(s => s.AllObjects()).Select(o => o.Get<InGameWeaponPickupScript>()).First(p => p is not null)!;

    /// <summary>
    /// Gives the index of the first model switched on, or -1 when none is. ActiveSelf looks at the
    /// model's own switch, not at that of its parents.
    /// </summary>
    private static int ShownModel(InGameWeaponPickupScript pickUp) => pickUp.weaponModels.FindIndex(m => m.ActiveSelf);

    /// <summary>
    /// A row holds the saved CurrentWeapon and the lowest and highest model that may be drawn; -1
    /// leaves the key unset. The upper end follows the saved index from 1 to 8, while -1 and 0 are
    /// lifted to 1 and 9 is held at 8.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, 1)]
    [InlineData(0, 0, 1)]
    [InlineData(1, 0, 1)]
    [InlineData(2, 0, 2)]
    [InlineData(5, 0, 5)]
    [InlineData(7, 0, 7)]
    [InlineData(8, 0, 8)]
    [InlineData(9, 0, 8)]
    public void TheDroppedGun_IsDrawnFromTheWeaponsTheStoreHasReached(int currentWeapon, int low, int high)
    {
        using var game = IntoLevel(s =>
        {
            if (currentWeapon >= 0)
                s.SetInt("CurrentWeapon", currentWeapon);
        });
        var manager = GameManagerScript.Instance!;
        var spot = WorldOf(game).CreateObject("FarSpot");
        // Forty metres away the gun is out of the player's reach, so it is not taken between two
        // draws.
        spot.Transform.Position = PlayerOf(game).Transform.Position + new Vector3(0f, 0f, 40f);
        var seen = new HashSet<int>();
        // Enough draws to see the whole range: if nine models were equally likely, a given one
        // would be missed with a chance of (8/9)^120, below one in a million.
        for (var i = 0; i < 120; i++)
        {
            manager.EnablingWeaponPickUp(spot);
            game.Host.Step();
            var pickUp = PickUp(game);
            seen.Add(ShownModel(pickUp));
            // Also catches a draw that switches a new model on and leaves the previous one
            // showing.
            Assert.Single(pickUp.weaponModels, m => m.ActiveSelf);
            // Hiding the gun lets the next round place it afresh; one that still lies on the
            // ground stays where it is.
            manager.weaponPickUp!.SetActive(false);
        }
        // Comparing the whole list checks both ways: nothing outside the range turned up and
        // nothing inside it was missed. A saved 2 must give 0, 1, 2.
        Assert.Equal([.. Enumerable.Range(low, high - low + 1)], seen.Order().ToList());
    }

    [Fact]
    public void ASavedIndexOutsideTheTable_KeepsTheDrawMadeWhenThePickUpWasLastTaken()
    {
        // The result must be wider than for a saved 9, whose draws stop at model 8: here an index
        // is expected for each of the carrier's slots.
        using var game = IntoLevel(s => s.SetInt("CurrentWeapon", 12));
        var manager = GameManagerScript.Instance!;
        var spot = WorldOf(game).CreateObject("FarSpot");
        spot.Transform.Position = PlayerOf(game).Transform.Position + new Vector3(0f, 0f, 40f);
        var seen = new HashSet<int>();
        for (var i = 0; i < 120; i++)
        {
            manager.EnablingWeaponPickUp(spot);
            game.Host.Step();
            seen.Add(ShownModel(PickUp(game)));
            manager.weaponPickUp!.SetActive(false);
        }
        // The redraw on hiding runs over every entry, the launcher included, which no saved index gives.
        Assert.Equal([.. Enumerable.Range(0, WeaponSelectionHandler.CarrierSlots.Count)], seen.Order().ToList());
    }

    [Fact]
    public void AHitShowsTheSoldiersBar_ItDropsWithTheHealth_AndGoesTwoSecondsLater()
    {
        using var game = IntoLevel();
        // Waits two seconds past the release delay so that living soldiers are in the world; First
        // below throws if there are none.
        game.Host.RunFor(CampaignLevel.ReleaseDelay + 2f);
        var soldier = WorldOf(game).FindAll<SoldierBrain>().First(b => !b.IsDead).Owner;
        var wrapper = soldier.Require<EnemyWrapperScript>();
        var health = soldier.Require<HealthScript>();
        Assert.False(wrapper.HBCanvas!.ActiveInHierarchy);
        var start = health.health;
        Assert.Equal(start, wrapper.maxAmount);

        // The message goes to the chest, while health and bar script sit on the soldier's root, so
        // it has to travel up from the body part. The loss is not compared with 60: only health,
        // wrapper and bar have to agree.
        soldier.Find("Model/Chest")!.SendMessage("Damage", 60f);
        game.Host.Step();
        Assert.True(wrapper.HBCanvas.ActiveInHierarchy);
        Assert.Equal(health.health, wrapper.currentHealth);
        Assert.Equal(health.health / start, wrapper.hBar!.FillAmount, 3);
        // The bar stands over the head.
        var head = soldier.Require<SoldierBrain>().Body!.Head.Transform.Position;
        Assert.InRange(wrapper.HBCanvas.Transform.Position.Y - head.Y, 0.1f, 0.8f);
        // Just over the two seconds the bar stays up after the last hit.
        game.Host.RunFor(2.1f);
        Assert.False(wrapper.HBCanvas.ActiveInHierarchy);
    }

    [Fact]
    public void AKilledSoldier_LetsGoOfItsGun_AndLeavesOnePickUpWhereItFell()
    {
        // A saved 5 limits the draw to models 0 to 5, which is the range checked after the kill.
        using var game = IntoLevel(s => s.SetInt("CurrentWeapon", 5));
        game.Host.RunFor(CampaignLevel.ReleaseDelay + 2f);
        var soldiers = WorldOf(game).FindAll<SoldierBrain>().Where(b => !b.IsDead).ToList();
        var first = soldiers[0].Owner;
        // Gun and place are read while the soldier lives, because death detaches the gun and the
        // later checks need the spot where the body stood.
        var gun = first.Require<EnemyWrapperScript>().enemyWeapon!;
        var fell = first.Transform.Position;
        first.SendMessage("Damage", 5000f);
        game.Host.Step();
        Assert.False(gun.ActiveInHierarchy);
        // Without a parent the gun no longer shares the soldier's fate. It is hidden at once and
        // destroyed on its own a few seconds later, as the last check shows.
        Assert.Null(gun.Parent);
        Assert.All(first.Require<SoldierBrain>().Body!.parts, p => Assert.Equal(0, p.Owner.Layer));
        var pickUp = GameManagerScript.Instance!.weaponPickUp!;
        Assert.True(pickUp.ActiveInHierarchy);
        Assert.True(Vector3.Distance(fell, pickUp.Transform.Position) < 0.5f);
        Assert.InRange(ShownModel(PickUp(game)), 0, 5);

        // A second death while the gun still lies there leaves it where it is.
        var second = soldiers[1].Owner;
        second.SendMessage("Damage", 5000f);
        game.Host.Step();
        Assert.True(Vector3.Distance(fell, pickUp.Transform.Position) < 0.5f);
        // Long enough for the detached gun to be destroyed. The pick-up on the ground is a
        // separate object.
        game.Host.RunFor(5.2f);
        Assert.True(gun.IsDestroyed);
    }

    [Fact]
    public void TheGunOfAKilledSoldier_IsPickedUpByWalkingIntoIt_AndFiresItsOwnDamage()
    {
        using var game = IntoLevel(s =>
        {
            // With 9 saved any of the models 0 to 8 may be drawn, so the checks below work the gun
            // out from the pick-up and do not assume a certain one.
            s.SetInt("CurrentWeapon", 9);
            // Nothing of the store is bought: the gun on the ground is handed over all the same.
            foreach (var w in WeaponTable.StoreWeapons)
                s.SetInt(w.StoreTag!, 0);
        });
        game.Host.RunFor(CampaignLevel.ReleaseDelay + 2f);
        var soldier = WorldOf(game).FindAll<SoldierBrain>().First(b => !b.IsDead).Owner;
        Explosion.Detonate(WorldOf(game), soldier.Transform.Position + new Vector3(0, 1f, 0), 1.5f, 5000f, 0f, falloff: false, effects: false);
        game.Host.Step();
        var pickUp = PickUp(game);
        Assert.True(pickUp.Owner.ActiveInHierarchy);
        // Two lookups lead from the draw to a gun: weaponID picks an entry of equipedWeaponID, and
        // that value picks the slot number in weaponOrgGameID. WeaponTable and the carrier work
        // with the slot number.
        var slot = pickUp.weaponOrgGameID[pickUp.equipedWeaponID[pickUp.weaponID]];
        // A model is named with the prefix followed by the name of its slot, so cutting the prefix
        // off by length lets the shown model be compared with the drawn gun.
        Assert.Equal(WeaponTable.Slot(slot).Name, pickUp.weaponModels[ShownModel(pickUp)].Name["PickUpModel ".Length..]);

        StandBefore(game, pickUp.Owner.Transform.Position);
        WalkUntil(game, () => !pickUp.Owner.ActiveInHierarchy, "the gun picked up");
        // Gives the change of weapon time to finish before the shown slot and the name on screen
        // are read.
        game.Host.RunFor(0.8f);
        Assert.Equal(slot, Carrier(game).ShownSlot);
        Assert.Equal(WeaponTable.Slot(slot).Name.ToUpperInvariant(), game.TextOf("WeaponName"));
        // The gun in hand must not be written to the save as the equipped one.
        Assert.False(game.Save.HasKey("EquipedWeaponID"));

        // A plate straight ahead of the sights takes the gun's own damage.
        var firer = WorldOf(game).FindRequired<raycastfire>();
        var plate = WorldOf(game).CreateObject("Plate");
        // The plate stands 2.5 m along the firing object's own forward and shares its rotation, so
        // the wide side of the box faces the shot.
        plate.Transform.Position = firer.Transform.Position + (firer.Transform.Forward * 2.5f);
        plate.Transform.Rotation = firer.Transform.Rotation;
        var log = plate.Add<DamageLog>();
        // The collider sits on a child and the log on its parent, so damage has to travel up from
        // the hit box, as it does on a soldier.
        var box = WorldOf(game).CreateObject("PlateBox", plate);
        box.Tag = HitTags.HitBox;
        box.Layer = HitTags.HitBoxLayer;
        box.Add<BoxCollider>(b => b.Size = new Vector3(3f, 3f, 0.2f));
        game.Host.RunFor(0.5f);
        // The condition does the work itself: each call presses for one step, releases for eight
        // and then looks at the log, so a single-shot gun gets a fresh press each round.
        game.Host.RunUntil(() =>
        {
            // Presses of the left button in the captured view, as a player fires a single-shot gun.
            WorldOf(game).Input.CursorCaptured = true;
            game.Host.Input.MouseDown();
            game.Host.Step();
            game.Host.Input.MouseUp();
            game.Host.Step(8);
            return log.Hits.Count > 0;
        }, 4, "a hit on the plate");
        var spec = WeaponTable.Slot(slot);
        // A launcher only needs its own damage among the hits, so other amounts may stand beside
        // it. Other guns may log nothing but their damage or the 1000 of a head-shot.
        if (spec.Class == WeaponClass.RocketLauncher)
            Assert.Contains(spec.Damage, log.Hits);
        else
            Assert.All(log.Hits, h => Assert.True(h == spec.Damage || h == 1000f, $"{h} is neither {spec.Damage} nor a head-shot"));
    }

    [Fact]
    public void APickedUpGun_LastsForTheLevelOnly()
    {
        using var game = IntoLevel(s => s.SetInt("CurrentWeapon", 9));
        var manager = GameManagerScript.Instance!;
        var player = PlayerOf(game);
        var spot = WorldOf(game).CreateObject("Drop");
        // The gun is dropped right at the player's place and is taken as soon as the host runs, so
        // the draw must be read and corrected before the next step.
        spot.Transform.Position = player.Transform.Position;
        manager.EnablingWeaponPickUp(spot);
        // The draw is random and may land on the gun in hand; this test needs another one.
        var pickUp = PickUp(game);
        var inHand = Carrier(game).ShownSlot;
        // Swaps a draw that matches the gun in hand for the lowest of the nine entries that leads
        // to another slot. Otherwise the check after the pick-up would pass without any change of
        // weapon.
        if (pickUp.weaponOrgGameID[pickUp.equipedWeaponID[pickUp.weaponID]] == inHand)
            pickUp.weaponID = Enumerable.Range(0, 9).First(i => pickUp.weaponOrgGameID[pickUp.equipedWeaponID[i]] != inHand);
        var slot = pickUp.weaponOrgGameID[pickUp.equipedWeaponID[pickUp.weaponID]];
        game.Host.RunFor(0.2f);
        Assert.False(pickUp.Owner.ActiveInHierarchy);
        game.Host.RunFor(0.8f);
        Assert.Equal(slot, Carrier(game).ShownSlot);

        // The restart builds the level anew from the same save, so a picked-up gun that had been
        // stored there would show up again.
        game.Host.Tap(Key.Escape);
        game.Click("BtnRestart");
        game.WaitForScene(GameTables.Environments[0].SceneName);
        game.Host.RunFor(1f);
        Assert.Equal(WeaponTable.StartingSlot, Carrier(game).ShownSlot);
    }

    private static SceneObject Crate(MenuGame game) => WorldOf(game).LoadedScenes.SelectMany(s => s.AllObjects()).First(o => o.Name == "RemoteBombCrate");

    [Fact]
    public void TheRemoteBombCrate_HandsOverTheChargeOnce()
    {
        using var game = IntoLevel();
        var crate = Crate(game);
        var layout = LayoutOf(game);
        // CrateSpot turns the level's index into a position in layout.PickUps. Index 0 is the
        // level that IntoLevel opens by default as number 1.
        Assert.Equal(layout.PickUps[LevelPickUps.CrateSpot(layout, 0)], crate.Transform.Position);
        var marker = crate.Find("CrateMarker")!;
        Assert.True(marker.ActiveInHierarchy);
        StandBefore(game, crate.Transform.Position);
        // Waits for the script's flag and not for the weapon, since the change of weapon needs the
        // further 0.8 s.
        WalkUntil(game, () => crate.Require<TriggerWeaponOnCollisionScript>().isOnce, "the crate reached");
        game.Host.RunFor(0.8f);
        Assert.Equal(WeaponTable.RemoteBombSlot, Carrier(game).ShownSlot);
        Assert.Equal("REMOTE CHARGE", game.TextOf("WeaponName"));
        Assert.False(marker.ActiveInHierarchy);

        // Back to the pistol, out and in again: the crate is spent.
        game.Host.Tap(Key.Q);
        game.Host.RunFor(0.8f);
        Assert.Equal(WeaponTable.StartingSlot, Carrier(game).ShownSlot);
        StandBefore(game, crate.Transform.Position);
        // The first visit has already raised isOnce, so it cannot mark a second crossing; this
        // walk ends by distance instead.
        WalkUntil(game, () => Vector3.Distance(PlayerOf(game).Transform.Position, crate.Transform.Position) < 0.8f, "the crate crossed");
        game.Host.RunFor(0.8f);
        Assert.Equal(WeaponTable.StartingSlot, Carrier(game).ShownSlot);
    }

    // ---- the bomb held to pick up, on the seventh level ----

    private const int ObjectiveLevel = PlayerPickUpItemScript.ObjectiveLevel + 1;

    /// <summary>
    /// The search has to cover inactive objects: a completed hold switches the bomb's object off,
    /// and waits that call this on each poll still read isComplete from it.
    /// </summary>
    private static PlayerPickUpItemScript Item(MenuGame game) =>
        WorldOf(game).LoadedScenes.SelectMany(s => s.AllObjects()).Select(o => o.Get<PlayerPickUpItemScript>()).First(p => p is not null)!;

    /// <summary>Stands the player on the bomb of the seventh level.</summary>
    private static MenuGame AtTheBomb(float frameStep = 1f / 60f)
    {
        // The game is handed over undisposed; the calling test has to dispose it.
        var game = IntoLevel(level: ObjectiveLevel);
        var item = Item(game);
        // The offset puts the player about 0.42 m from the bomb's centre, still inside its volume.
        Teleport(game, item.Owner.Transform.Position + new Vector3(0.3f, 0f, 0.3f));
        // Set only after loading and placing, so just the steps from here on run at the chosen
        // rate. The two steps let the button appear.
        game.Host.FrameStep = frameStep;
        game.Host.Step(2);
        return game;
    }

    [Fact]
    public void TheSeventhLevel_HasTheBombAtItsPlace_AndIsNotWonByKillsUntilItIsCarried()
    {
        using var game = IntoLevel(level: ObjectiveLevel);
        var layout = LayoutOf(game);
        var item = Item(game);
        Assert.Equal(layout.PickUps[LevelPickUps.ItemSpot(layout, PlayerPickUpItemScript.ObjectiveLevel)], item.Owner.Transform.Position);
        // While this entry is false, killing the soldiers does not win the level. Completing the
        // hold sets it to true.
        Assert.False(LevelPlacemenetManager.Instance!.isKillBAse[PlayerPickUpItemScript.ObjectiveLevel]);
        Assert.False(Visible(game, "BtnHoldToPick"));
        game.Host.Step();
        Assert.Equal(LevelPickUps.FindBombText, game.TextOf("ObjectiveText"));
        Assert.Single(WorldOf(game).LoadedScenes.SelectMany(s => s.AllObjects()), o => o.Get<PlayerPickUpItemScript>() is not null);
    }

    [Fact]
    public void ClearingTheSeventhLevelWithoutTheBomb_WinsNothing_UntilTheBombIsPickedUp()
    {
        using var game = AtTheBomb();
        var world = WorldOf(game);
        var count = CampaignLevels.Get(0, PlayerPickUpItemScript.ObjectiveLevel).EnemyCount;
        game.Host.RunFor(CampaignLevel.ReleaseDelay + 1f);
        // Kills whoever is alive on each poll, so soldiers that appear later are caught as well.
        // ToList fixes the victims first, because the blasts change who counts as dead while the
        // loop runs.
        game.Host.RunUntil(() =>
        {
            foreach (var b in world.FindAll<SoldierBrain>().Where(b => !b.IsDead).ToList())
                Explosion.Detonate(world, b.Transform.Position + new Vector3(0, 1f, 0), 1.5f, 5000f, 0f, falloff: false, effects: false);
            return GameManagerScript.Instance!.totalKilledEnemies == count;
        }, 60, "every soldier down");
        // As long as the panel is given to appear once the bomb is taken, so its absence here is
        // not mere delay.
        game.Host.RunFor(4f);
        Assert.Null(world.Ui.Find<Text>("MissionCompleteTitle"));

        game.Host.Input.Press(Key.E);
        game.Host.RunUntil(() => Item(game).isComplete, 4, "the bomb picked up");
        game.Host.Input.Release(Key.E);
        game.Host.RunUntil(() => world.Ui.Find<Text>("MissionCompleteTitle") is not null, 4, "the complete panel");
    }

    /// <summary>
    /// The expected time depends on the frame rate, because each held frame starts one more filling
    /// task: 30 frames a second start fewer of them and need about a second longer than 60.
    /// </summary>
    [Theory]
    [InlineData(60, 2.25f, 2.5f)]
    [InlineData(30, 3.25f, 3.55f)]
    public void HoldingTheButton_FillsTheRingFasterAndFaster_AndCompletesInTheExpectedTime(int fps, float earliest, float latest)
    {
        using var game = AtTheBomb(1f / fps);
        Assert.True(Visible(game, "BtnHoldToPick"));
        Assert.True(Visible(game, "HoldRing"));
        var item = Item(game);
        Assert.False(item.effect!.ActiveInHierarchy);
        var ring = game.Find<Image>("HoldRing");
        // Measured on the world's clock, so the speed of the machine running the test does not
        // matter.
        var started = WorldOf(game).Time.Time;
        var fills = new List<float>();
        game.Host.Input.Press(Key.E);
        game.Host.RunUntil(() =>
        {
            // One sample is taken per poll. The indexes worked out below treat a poll as a frame.
            fills.Add(ring.FillAmount);
            return item.isComplete;
        }, 6, "the bomb picked up");
        game.Host.Input.Release(Key.E);
        var took = WorldOf(game).Time.Time - started;
        Assert.InRange(took, earliest, latest);
        // Each 0.15 s adds more than the one before: every held frame started another task.
        var at = (int)(0.6f * fps);
        // At 60 frames a second this compares samples 36, 54 and 72, at 30 samples 18, 27 and 36,
        // which are 0.3 s apart in both cases.
        var step = (int)(0.3f * fps);
        Assert.True(fills[at + step] - fills[at] < fills[at + (2 * step)] - fills[at + step]);

        Assert.True(LevelPlacemenetManager.Instance!.isKillBAse[PlayerPickUpItemScript.ObjectiveLevel]);
        Assert.False(item.Owner.ActiveInHierarchy);
        Assert.False(Visible(game, "BtnHoldToPick"));
        Assert.True(Visible(game, "CarriedBomb"));
    }

    [Fact]
    public void TheOnScreenButton_HeldWithThePointer_PicksTheBombUpToo()
    {
        using var game = AtTheBomb();
        var button = game.Find<Ironvale.Engine.UI.TouchButton>("BtnHoldToPick");
        game.Host.Input.MousePosition = button.ScreenRect.Center;
        // A frame with the pointer already over the button comes before the press, so that the
        // press lands on it.
        game.Host.Step();
        game.Host.Input.MouseDown();
        game.Host.RunUntil(() => Item(game).isComplete, 4, "the bomb picked up with the pointer");
        game.Host.Input.MouseUp();
        Assert.True(Visible(game, "CarriedBomb"));
        game.Host.Step();
        Assert.Equal(LevelPickUps.ClearAreaText, game.TextOf("ObjectiveText"));
    }

    [Fact]
    public void ATapShorterThanAStep_AddsNothing_AndAReleaseEmptiesTheRing()
    {
        using var game = AtTheBomb();
        var ring = game.Find<Image>("HoldRing");
        game.Host.Input.Press(Key.E);
        // Six frames are 0.1 s, too short for the first addition. The half second after the
        // release shows that nothing is added late either.
        game.Host.Step(6);
        game.Host.Input.Release(Key.E);
        game.Host.RunFor(0.5f);
        Assert.Equal(0f, ring.FillAmount);

        game.Host.Input.Press(Key.E);
        game.Host.RunFor(1f);
        Assert.True(ring.FillAmount > 0f);
        game.Host.Input.Release(Key.E);
        game.Host.Step(2);
        Assert.Equal(0f, ring.FillAmount);
        // Still empty half a second later, so the release has ended the running tasks and not just
        // reset the ring once.
        game.Host.RunFor(0.5f);
        Assert.Equal(0f, ring.FillAmount);

        // The next hold starts again from nothing.
        game.Host.Input.Press(Key.E);
        game.Host.RunFor(0.2f);
        // Anything left over from the one-second hold would push the ring past this small limit.
        Assert.InRange(ring.FillAmount, 0f, 0.02f);
        game.Host.Input.Release(Key.E);
        Assert.False(Item(game).isComplete);
    }

    [Fact]
    public void LeavingTheVolumeWhileHolding_HidesTheButton_EmptiesTheRing_ButTheHoldGoesOnAndCompletes()
    {
        using var game = AtTheBomb();
        var item = Item(game);
        var ring = game.Find<Image>("HoldRing");
        game.Host.Input.Press(Key.E);
        game.Host.RunFor(1f);
        var held = ring.FillAmount;
        Assert.True(held > 0.1f);
        // The player is moved 4 m away with E still down, so the volume is left without a release.
        StandBefore(game, item.Owner.Transform.Position, 4f);
        Assert.False(Visible(game, "BtnHoldToPick"));
        Assert.False(Visible(game, "HoldRing"));
        // Emptied on the way out; the tasks still running go on filling it out of sight.
        Assert.True(ring.FillAmount < held / 2f);
        // The effect is still on, a sign that leaving did not cancel the hold.
        Assert.True(item.effect!.ActiveInHierarchy);
        game.Host.RunUntil(() => item.isComplete, 6, "the hold completing out of sight");
        game.Host.Input.Release(Key.E);
        Assert.True(LevelPlacemenetManager.Instance!.isKillBAse[PlayerPickUpItemScript.ObjectiveLevel]);
    }
}
