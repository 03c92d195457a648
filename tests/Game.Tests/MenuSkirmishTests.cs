/*
 * Runs the menu's background firefight in simulated time and checks its route, encounters,
 * weapons, sound and restart. Backdrop waits for the set to be built, then keeps the spots and
 * enemies so that tests can still reach them after they are hidden. Most tests advance the host
 * until the manager reaches a state: doRotate is true while the soldier is stopped at an
 * encounter, and rotatePointID counts the encounters finished in the current loop. At eight the
 * loop restores its actors and the count returns to 0.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Navigation;
using Ironvale.Engine.Physics;
using Ironvale.Game.Content;
using Ironvale.Game.Frontend;
using Ironvale.Game.Scenes;
using Ironvale.Game.Tests.Support;

namespace Ironvale.Game.Tests;

/// <summary>The firefight that loops behind the main menu, played in the real menu scene.</summary>
public sealed class MenuSkirmishTests
{
    /// <summary>The backdrop's actors, found once the set stands, while all of them show.</summary>
    private sealed class Backdrop
    {
        private readonly MenuGame game;

        public Backdrop(MenuGame game)
        {
            this.game = game;
            // The set builds over the menu's first frames.
            game.Host.RunUntil(() => game.Host.World.FindFirst<MenuSkirmishReady>() is not null, 2f, "the backdrop set");
            Spots = game.Host.World.FindAll<MMPlayerActionTriggererScript>();
            Enemies = game.Host.World.FindAll<MMEnemyHandlerScript>();
        }

        public World World => game.Host.World;
        /// <summary>
        /// Looked up on each use, and Walker and Rig go through it, so all three need a living
        /// manager instance.
        /// </summary>
        public MMActionManagerScript Manager => MMActionManagerScript.Instance!;
        public SceneObject Walker => Manager.agent.Owner;
        public MMPlayerWeaponHandler Rig => Manager.WeaponHandler!;

        public List<MMPlayerActionTriggererScript> Spots { get; }
        public List<MMEnemyHandlerScript> Enemies { get; }

        /// <summary>The weapon shown in the soldier's hands.</summary>
        public string InHand => new[] { Rig.pdrAnimation!, Rig.smgAnimator!, Rig.carbineAnimator! }.Single(c => c.Owner.ActiveSelf).Owner.Name;
    }

    [Fact]
    public void TheSoldierWalksTheWholeLoopKillingEightEnemiesWithThreeWeaponsAndItStartsOver()
    {
        using var game = new MenuGame();
        var b = new Backdrop(game);
        Assert.Equal(8, b.Enemies.Count);
        Assert.Equal(8, b.Manager.playerLookAtPoint.Count);
        // Clears what starting the menu left unsaved, so that IsDirty at the end can only come
        // from the backdrop.
        game.Save.Flush();

        var visited = new bool[MenuSkirmishSet.Waypoints.Count];
        var weapons = new List<string>();
        var diedAt = new Dictionary<MMEnemyHandlerScript, int>();
        var shotsAtDeath = new Dictionary<MMEnemyHandlerScript, int>();
        var enemies = b.Enemies;
        var stops = 0;
        var wasStopped = false;
        // The predicate doubles as a recorder: it notes places, weapons, deaths and stops on each
        // check, and ends the wait only when both the count and the deaths reach eight.
        game.Host.RunUntil(() =>
        {
            var at = b.Walker.Transform.Position;
            // A waypoint stays marked once the soldier has been within 1.5 units of it, with the
            // soldier's height left out of the distance.
            for (var i = 0; i < visited.Length; i++)
                visited[i] |= Vector3.Distance(at with { Y = 0 }, MenuSkirmishSet.Waypoints[i]) < 1.5f;
            // Stores changes only: PDR, PDR, SMG is recorded as two entries, which lets the final
            // list show the order of the swaps.
            if (weapons.Count == 0 || weapons[^1] != b.InHand)
                weapons.Add(b.InHand);
            // Notes each enemy the first time it is seen dead, which freezes its shot count at
            // that moment.
            foreach (var e in enemies.Where(e => e.IsDead && !diedAt.ContainsKey(e)))
            {
                diedAt[e] = b.Manager.rotatePointID;
                shotsAtDeath[e] = e.ShotsFired;
            }
            // Counts the change from moving to stopped, not the frames spent stopped: false, true,
            // true, false, true gives 2.
            if (b.Manager.doRotate && !wasStopped)
                stops++;
            wasStopped = b.Manager.doRotate;
            return b.Manager.rotatePointID >= MMActionManagerScript.EncountersPerLoop && diedAt.Count == 8;
        }, 150f, "a whole loop of eight encounters");

        Assert.All(visited, Assert.True);
        Assert.Equal(8, stops);
        Assert.Equal(8, diedAt.Count);
        // Each enemy traded fire before dying: its shots are the firing loop's, about six a second.
        Assert.All(shotsAtDeath.Values, shots => Assert.InRange(shots, 5, 12));
        Assert.Equal(["PDR Compact", "Hornet SMG", "Carbine"], weapons);

        // 2.5 s after the eighth restart every actor and spot is back and the count starts again.
        game.Host.RunUntil(() => b.Manager.rotatePointID == 0, 4f, "the restoration");
        Assert.All(b.Enemies, e => Assert.True(e.Owner.ActiveSelf));
        Assert.All(b.Spots, s => Assert.True(s.Owner.ActiveSelf));
        Assert.All(b.Enemies, e => Assert.False(e.Ragdoll!.IsActive));

        // A second lap: the first encounter happens again and the carbine went back for the PDR.
        game.Host.RunUntil(() => b.Manager.rotatePointID == 1, 60f, "the first encounter of the second loop");
        Assert.Equal("PDR Compact", b.InHand);

        Assert.False(game.Save.IsDirty, "the backdrop wrote to the save");
        Assert.True(game.Shows(MMHandler.Home));
    }

    [Fact]
    public void OnlyTheSoldierStartsAnEncounterAndOnlyOnceUntilItLeavesTheSpot()
    {
        using var game = new MenuGame();
        var b = new Backdrop(game);
        // Picks a spot with an enemy, since a spot without one does not stop the soldier and
        // doRotate would prove nothing.
        var first = b.Spots.First(s => s.enemyHandler is not null);
        var center = first.Transform.Position;

        // A crate blown into the spot is not the soldier.
        var crate = b.World.CreateObject("Crate");
        crate.Tag = "Untagged";
        crate.Transform.Position = center;
        crate.Add<BoxCollider>(c => { c.Size = new Vector3(0.5f); c.Moving = true; });
        // Ten steps give the physics time to report the overlap before the spot is checked for
        // having ignored it.
        game.Host.Step(10);
        Assert.False(first.HasFired);
        Assert.False(b.Manager.doRotate);
        crate.Destroy();

        // Something else tagged as the soldier entering while the soldier is inside starts nothing more.
        game.Host.RunUntil(() => first.HasFired, 30f, "the first encounter");
        Assert.True(b.Manager.doRotate);
        var echo = b.World.CreateObject("Echo");
        // The echo carries the soldier's tag, so a check of the tag alone would let it in; only
        // the encounter already begun can hold it off.
        echo.Tag = "Player";
        echo.Transform.Position = center + new Vector3(0.5f, 0, 0);
        echo.Add<BoxCollider>(c => { c.Size = new Vector3(0.3f); c.Moving = true; });
        game.Host.RunUntil(() => !b.Manager.doRotate, 5f, "the end of the encounter");
        echo.Destroy();
        game.Host.RunFor(3f);
        // One encounter counts once; a second start by the echo would have stopped the soldier
        // again or raised the count.
        Assert.Equal(1, b.Manager.rotatePointID);
        // The soldier walked out: the spot hid itself for the rest of the loop.
        Assert.False(first.Owner.ActiveSelf);
    }

    [Fact]
    public void ASpotMadeToFireAndChangeOnlyFires()
    {
        using var game = new MenuGame();
        var b = new Backdrop(game);
        // The first SMG encounter; changing there would put the PDR (already away) away again.
        var spot = b.Spots.First(s => s is { isSMG: true, enemyHandler: not null });
        // The spot now asks for both actions, and firing has to win.
        spot.isChangeWeapon = true;

        game.Host.RunUntil(() => spot.HasFired, 60f, "the first SMG encounter");
        game.Host.Step();
        Assert.Equal("Hornet SMG", b.InHand);
        Assert.Equal("smgfire_1", b.Rig.smgAnimator!.Current);
        Assert.True(b.Rig.smgAnimator.IsLooping);
        // No clip on the PDR shows that the change was skipped; a change would have started
        // PDRhide on it.
        Assert.Null(b.Rig.pdrAnimation!.Current);
    }

    [Fact]
    public void AWeaponChangeSpotSwapsWeaponsWithoutStoppingTheSoldier()
    {
        using var game = new MenuGame();
        var b = new Backdrop(game);
        // Single also checks that the set has exactly one spot of this kind.
        var change = b.Spots.Single(s => s is { isChangeWeapon: true, isSMG: true });
        game.Host.RunUntil(() => change.HasFired, 80f, "the change to the SMG");

        Assert.False(b.Manager.doRotate);
        Assert.False(b.Manager.agent.IsStopped);
        // The hide clip starts at once, but the SMG is only expected in hand 0.6 seconds later, so
        // the two are checked at different times.
        Assert.Equal("PDRhide", b.Rig.pdrAnimation!.Current);
        game.Host.RunFor(0.6f);
        Assert.Equal("Hornet SMG", b.InHand);
        Assert.True(b.Manager.agent.Velocity.Length() > 1f, "the soldier stopped at a spot with no enemy");
    }

    /// <summary>
    /// Starting from 6, the restart makes 7 and the hidden enemy stays hidden. Starting from 7, it
    /// makes 8, which brings the enemy back and sets the count to 0.
    /// </summary>
    [Theory]
    [InlineData(6, false)]
    [InlineData(7, true)]
    public void OnlyTheEighthRestartBringsEveryoneBack(int before, bool restores)
    {
        using var game = new MenuGame();
        var b = new Backdrop(game);
        var enemy = b.Enemies[0];
        enemy.Owner.SetActive(false);
        b.Manager.rotatePointID = before;

        b.Manager.StartPlayer();
        // Slightly longer than the 2.5 second restoration delay, so a restoration that is due has
        // happened by now.
        game.Host.RunFor(2.7f);

        Assert.Equal(restores, enemy.Owner.ActiveSelf);
        Assert.Equal(restores ? 0 : before + 1, b.Manager.rotatePointID);
    }

    [Fact]
    public void ARagdollEnemyShownAgainStandsInItsPoseWithItsCollidersOff()
    {
        using var game = new MenuGame();
        var b = new Backdrop(game);
        var enemy = b.Enemies.First(e => e.isRagdollDie);
        var head = enemy.Owner.Find("Head")!;
        // Must be read before the fight, as the later checks for the fall and the restored pose
        // both measure from this height.
        var standingHead = head.Transform.Position.Y;

        game.Host.RunUntil(() => enemy.Ragdoll!.IsActive, 40f, "the ragdoll death");
        Assert.All(enemy.Colliders, c => Assert.True(c.Enabled));
        game.Host.RunFor(1.5f);
        Assert.True(head.Transform.Position.Y < standingHead - 0.6f, "the body did not fall");
        // The body has to be hidden first, because the test is about what showing it again resets.
        game.Host.RunUntil(() => !enemy.Owner.ActiveSelf, 5f, "the body hidden");

        b.Manager.activeAllObj();
        game.Host.Step(3);
        Assert.False(enemy.Ragdoll!.IsActive);
        Assert.All(enemy.Colliders, c => Assert.False(c.Enabled));
        // An empty list means the ragdoll left no bodies behind in the physics world.
        Assert.Empty(b.World.Physics.Bodies);
        Assert.InRange(head.Transform.Position.Y, standingHead - 0.1f, standingHead + 0.1f);
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0.5f, true)]
    [InlineData(0f, false)]
    public void TheFirefightIsQuieterThanTheMenuAndSilentWithEffectsOff(float effects, bool heard)
    {
        using var game = new MenuGame();
        // As the settings' slider leaves it.
        game.Save.SetFloat(SaveKeys.Sound, effects);
        // Pushes the saved value into the sound handler before the first encounter; writing the
        // save alone comes after the menu has already started.
        Audio.SoundHandlerScript.Insatnce!.ApplySavedVolumes();
        var b = new Backdrop(game);
        // The enemies' own clips pick the gunfire out of everything else the menu plays.
        var shots = b.Enemies.Select(e => e.fireSFX).ToHashSet();
        game.Host.RunUntil(() => b.Manager.rotatePointID >= 1, 30f, "the first encounter");

        var played = game.Host.Audio.Played.Where(p => shots.Contains(p.Clip)).ToList();
        Assert.Equal(heard, played.Count > 0);
        // The limit scales with the setting: at 0.5 a shot may reach half of Share. At 0 the list
        // must be empty, so the check above decides that case.
        Assert.All(played, p => Assert.True(p.Volume <= (effects * MenuSkirmishSound.Share) + 1e-4f, $"a shot at {p.Volume}"));
    }

    [Fact]
    public void TheBackdropWalksTheBakedStreet()
    {
        using var game = new MenuGame();
        var b = new Backdrop(game);
        var mesh = b.World.FindFirst<NavMeshSurface>()!.Mesh;
        var start = b.Walker.Transform.Position;
        // Each waypoint is tested from the soldier's starting position, with a tolerance of 0.3.
        Assert.All(MenuSkirmishSet.Waypoints, w => Assert.True(mesh.IsReachable(start, w, 0.3f), $"waypoint {w} cannot be walked to"));
        // The enemies stand on open ground, not inside the cover or the façades.
        Assert.All(b.Enemies, e => Assert.True(mesh.SamplePosition(e.Transform.Position, 0.3f, out _), $"enemy at {e.Transform.Position} stands off the walkable ground"));
    }
}
