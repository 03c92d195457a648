/*
 * Drives whole campaign levels through a simulated game and checks what the failed, complete and
 * rate-us panels then show. A test enters a level, brings about a chosen ending with staged shots,
 * water or blasts, runs the host until the panel's title exists, and compares widget texts and
 * tints with values worked out from the game's own tables. Levels are numbered from 1 in widget
 * names, save keys and the entry helper, but from 0 in the level table, so the same level appears
 * as 1 in one call and 0 in another.
 */
using System.Globalization;
using System.Numerics;
using Ironvale.Engine.Input;
using Ironvale.Engine.Physics;
using Ironvale.Engine.UI;
using Ironvale.Game.Content;
using Ironvale.Game.Kits;
using Ironvale.Game.Kits.Soldiers;
using Ironvale.Game.Missions;
using Ironvale.Game.Player;
using Ironvale.Game.Save;
using Ironvale.Game.Scenes;
using Ironvale.Game.Tests.Support;

namespace Ironvale.Game.Tests.Missions;

/// <summary>The result panels' additions: the recap of a death, the stars of a win and the rate-us card.</summary>
public sealed class ResultPanelsTests
{
    /// <summary>
    /// Invariant culture keeps the digits the same on any machine, as the results go into widget
    /// names and expected panel texts.
    /// </summary>
    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// A soldier stands <paramref name="range"/> m from the player on the side given by <paramref name="side"/>
    /// degrees (0 ahead, 90 to the right, seen from the player's facing) and shoots three times; the third
    /// bullet kills.
    /// </summary>
    [Theory]
    [InlineData(SoldierKind.Pistol, 0f, 7f, "from the front", "pistol")]
    [InlineData(SoldierKind.Shotgun, -90f, 6f, "from the left", "shotgun")]
    [InlineData(SoldierKind.Rifle, 180f, 5f, "from behind", "rifle")]
    [InlineData(SoldierKind.Assault, 135f, 6f, "from behind right", "assault")]
    public void TheFailedPanel_SaysWhoKilledThePlayer_WithWhat_FromWhere_AndTheLastHits(SoldierKind kind, float side, float range, string from, string kindName)
    {
        using var game = CampaignGame.IntoLevel(0, 1);
        var world = game.Host.World;
        var player = world.FindRequired<playercontroller>();
        // Turned away from the world's axes, so the side is the player's own.
        player.Owner.Require<BodyRotation>().SetLook(30f, 0f);
        game.Host.RunFor(0.5f);

        // The height is dropped so the soldier ends up level with the player, and the vector is
        // normalized again because dropping it can shorten the vector, which would place the
        // soldier nearer than the range.
        var facing = player.Transform.Forward with { Y = 0f };
        facing = Vector3.Normalize(facing);
        // The sign is flipped so that a positive side turns towards the player's right: side -90
        // becomes a turn of +90 degrees, which the recap must call "from the left".
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -side * MathF.PI / 180f);
        var at = player.Transform.Position + (Vector3.Transform(facing, turn) * range);
        var soldier = SoldierKit.Spawn(world, kind, at);
        // It only fires when told to, so the hits are the test's.
        soldier.Enabled = false;
        game.Host.Step(2);

        // Shots run from a point 1.5 m above the soldier's origin to one 1.2 m above the player's.
        var chest = player.Transform.Position + new Vector3(0f, 1.2f, 0f);
        var muzzle = soldier.Transform.Position + new Vector3(0f, 1.5f, 0f);
        for (var shot = 0; shot < 3; shot++)
        {
            // One hit point is left before the third shot, so that bullet kills whatever the
            // weapon's damage is and the first two need not add up to a death.
            if (shot == 2)
                player.hitpoints = 1f;
            // Fire returns the object it hit, so a shot that misses the player fails here and not
            // later as a wrong hit count.
            Assert.Equal(player.Owner, soldier.Owner.Require<SoldierBullet>().Fire(muzzle, chest - muzzle));
            game.Host.Step();
        }
        game.Host.RunUntil(() => world.Ui.Find<Text>("MissionFailedTitle") is not null, 3, "the failed panel");

        // The weapon's name comes from the soldier's design and the weapon table, so renaming a
        // weapon does not break the test.
        var weapon = WeaponTable.Slot(SoldierDesign.Of(kind).WeaponSlot).Name;
        Assert.Equal("Killed by a " + kindName + " soldier", game.TextOf("DeathRecap1"));
        Assert.Equal(weapon + " · " + from + " · " + Text((int)MathF.Round(range)) + " m", game.TextOf("DeathRecap2"));
        // The sum counts the full damage of all three bullets, although the last one found a
        // single hit point. The total is cut down to a whole number, whereas the distance above is
        // rounded.
        Assert.Equal("Hits in the last 5 s: 3 (" + Text((int)(3 * soldier.Owner.Require<SoldierBullet>().damage)) + " damage)", game.TextOf("DeathRecap3"));
    }

    [Fact]
    public void HitsOlderThanTheLastFiveSeconds_AreLeftOutOfTheRecap_AndADeathByNoSoldierSaysSo()
    {
        using var game = CampaignGame.IntoLevel(0, 1);
        var world = game.Host.World;
        var player = world.FindRequired<playercontroller>();
        var soldier = SoldierKit.Spawn(world, SoldierKind.Pistol, player.Transform.Position + (player.Transform.Forward * 6f));
        soldier.Enabled = false;
        game.Host.Step(2);
        var chest = player.Transform.Position + new Vector3(0f, 1.2f, 0f);
        var muzzle = soldier.Transform.Position + new Vector3(0f, 1.5f, 0f);
        soldier.Owner.Require<SoldierBullet>().Fire(muzzle, chest - muzzle);
        // The two waits put the hits 6 s and 3 s before the death, one on either side of the
        // five-second window.
        game.Host.RunFor(3f);
        soldier.Owner.Require<SoldierBullet>().Fire(muzzle, chest - muzzle);
        game.Host.RunFor(3f);

        // Six seconds after the first shot and three after the second, something else finishes the player.
        player.Owner.SendMessage(Combat.IHealth.DamageMessage, 1e6f);
        game.Host.RunUntil(() => world.Ui.Find<Text>("MissionFailedTitle") is not null, 3, "the failed panel");
        // The cause follows the blow that killed, so the soldier's hit three seconds earlier does
        // not make him the killer.
        Assert.Equal("Killed in action", game.TextOf("DeathRecap1"));
        // One bullet's damage is expected: the first shot is too old, and the 1e6 of the fatal
        // message is not counted as a hit.
        Assert.Equal("Hits in the last 5 s: 1 (" + Text((int)soldier.Owner.Require<SoldierBullet>().damage) + " damage)", game.TextOf("DeathRecap3"));
    }

    [Fact]
    public void DrowningInFrostRidgesLake_IsTheRecapsCause()
    {
        using var game = CampaignGame.IntoLevel(1, 1);
        var world = game.Host.World;
        var player = world.FindRequired<playercontroller>();
        // The player is put down near the lake, turned round and walked in with a held key, so the
        // death comes from the game's own water handling and not from a damage message.
        player.Owner.Require<CharacterMover>().Teleport(new Vector3(34f, 0.05f, 41f));
        player.Owner.Require<BodyRotation>().SetLook(180f, 0f);
        game.Host.RunFor(0.3f);
        game.Host.Input.Press(Key.W);
        game.Host.RunUntil(() => world.Ui.Find<Text>("MissionFailedTitle") is not null, 8, "the failed panel");
        game.Host.Input.Release(Key.W);
        Assert.Equal("Drowned", game.TextOf("DeathRecap1"));
    }

    /// <summary>
    /// Level 1 of the outpost (four soldiers, a par of 2:20) won with <paramref name="healthShare"/> of full
    /// health after <paramref name="seconds"/>; the stars lit and the best kept over <paramref name="bestBefore"/>.
    /// </summary>
    [Theory]
    [InlineData(1f, 10f, 0, true, true, true, 3)]
    [InlineData(0.3f, 10f, 0, true, false, true, 2)]
    [InlineData(0.9f, 150f, 0, true, true, false, 2)]
    [InlineData(0.2f, 150f, 0, true, false, false, 1)]
    [InlineData(0.2f, 150f, 3, true, false, false, 3)]
    public void WinningALevel_LightsItsStars_KeepsTheBest_AndTheMenusLevelButtonShowsThem(
        float healthShare, float seconds, int bestBefore, bool first, bool second, bool third, int best)
    {
        // The earlier best goes into the save through the entry callback. With 0 the key is not
        // written at all, which is how a level never won looks.
        using var game = CampaignGame.IntoLevel(0, 1, save =>
        {
            if (bestBefore > 0)
                save.SetInt(SaveKeys.LevelStars(1, 1), bestBefore);
        });
        var world = game.Host.World;
        var player = world.FindRequired<playercontroller>();
        // Nobody in the field may change the health the test sets.
        player.regen = 0f;
        // Far more health than the soldiers can take away, so the player survives a wait of up to
        // 150 s.
        player.hitpoints = 1e9f;
        var row = CampaignLevels.Get(0, 0);
        // The par of 140 s is the 2:20 in the rule text below. A 10 s wait plus at most 60 s of
        // clearing stays under it, and a 150 s wait is already over it.
        Assert.Equal(140, LevelStars.ParSeconds(row.EnemyCount));
        game.Host.RunFor(seconds);
        // Stops the soldiers still alive from hurting the player once the health share is set.
        foreach (var b in CampaignGame.Alive(game))
            b.Enabled = false;
        game.Host.RunUntil(() =>
        {
            // Health is set again on every pass, right before the blasts, so the share holds at
            // the moment the last kill wins the level: 0.3 misses the half-health star and 0.9
            // earns it.
            player.hitpoints = player.maxhitpoints * healthShare;
            CampaignGame.BlastEveryone(game);
            return GameManagerScript.Instance!.totalKilledEnemies == row.EnemyCount;
        }, 60, "the level cleared");
        game.Host.RunUntil(() => world.Ui.Find<Text>("MissionCompleteTitle") is not null, 5, "the complete panel");
        game.Host.Step(2);

        bool[] expected = [first, second, third];
        string[] rules = ["Finish the level", "Finish with half your health", "Finish within 2:20"];
        for (var i = 0; i < 3; i++)
        {
            // The panel lights the stars by rule, so a win in time but with low health lights the
            // first and third and leaves the second dark.
            Assert.Equal(expected[i] ? LevelStars.Earned : LevelStars.Missed, game.Find<Image>("CompleteStar" + Text(i + 1)).Tint);
            Assert.Equal(rules[i], game.TextOf("CompleteStarRule" + Text(i + 1)));
        }
        // The best is the larger of the old and new counts: one star won over a saved three still
        // reads 3.
        Assert.Equal("Best: " + Text(best) + " of 3", game.TextOf("CompleteStarBest"));
        Assert.Equal(best, game.Save.GetInt(SaveKeys.LevelStars(1, 1)));

        // Home, then the level list of the outpost again.
        game.Click("BtnCompleteHome");
        game.WaitForScene(MainMenuScene.Name);
        game.Host.Step(2);
        game.Click("BtnPlay");
        game.Click("BtnWeaponPlay");
        // The menu knows just the count and fills from the left, so the win that lit stars one and
        // three shows here as one and two.
        for (var k = 1; k <= 3; k++)
            Assert.Equal(k <= best ? LevelStars.Earned : LevelStars.Missed, game.Find<Image>("Level1Star" + Text(k)).Tint);
        // Level 2 has not been won, so a star lit here would mean the result was stored under the
        // wrong level.
        Assert.Equal(LevelStars.Missed, game.Find<Image>("Level2Star1").Tint);
    }

    [Fact]
    public void ASaveFromBeforeStars_ShowsEveryLevelWithoutStars()
    {
        using var game = new MenuGame();
        game.Click("BtnPlay");
        game.Click("BtnWeaponPlay");
        // A missing key must read as zero stars, not as an error.
        Assert.Equal(0, LevelStars.Best(game.Save, 0, 0));
        Assert.Equal(LevelStars.Missed, game.Find<Image>("Level1Star1").Tint);
    }

    [Theory]
    [InlineData(3, true)]
    [InlineData(6, true)]
    [InlineData(4, false)]
    [InlineData(1, false)]
    public void TheRateUsCard_ComesUpAfterEveryThirdLevel(int level, bool shown)
    {
        using var game = CampaignGame.IntoLevel(0, level, save => save.SetInt(SaveKeys.EnvLevels(1), level));
        var world = game.Host.World;
        var row = CampaignLevels.Get(0, level - 1);
        // The loop below waits for a kill count, which ends a level only if it is won by kills.
        Assert.True(row.IsKillBased);
        // The maximum is raised along with the current health, so a cap at the maximum cannot pull
        // it back down.
        world.FindRequired<playercontroller>().maxhitpoints = world.FindRequired<playercontroller>().hitpoints = 1e9f;
        game.Host.RunFor(CampaignLevel.ReleaseDelay + 1f);
        game.Host.RunUntil(() =>
        {
            CampaignGame.BlastEveryone(game);
            return GameManagerScript.Instance!.totalKilledEnemies == row.EnemyCount;
        }, 60, "the level cleared");
        game.Host.RunUntil(() => world.Ui.Find<Text>("MissionCompleteTitle") is not null, 5, "the complete panel");
        // The card depends on the level's number: 3 and 6 are multiples of three and show it, 1
        // and 4 are not.
        Assert.Equal(shown, world.Ui.Find<Text>("RateUsTitle") is not null);
        if (!shown)
            return;
        // Accepting opens the link through the platform, which records it, and closes the card
        // alone; the complete panel stays up beneath.
        game.Click("BtnRateUsYes");
        Assert.Contains(ResultPanels.RateUsLink, game.Host.Platform.OpenedUrls);
        Assert.Null(world.Ui.Find<Text>("RateUsTitle"));
        Assert.NotNull(world.Ui.Find<Text>("MissionCompleteTitle"));
    }
}
