/*
 * Follows the team-deathmatch fee through menu clicks, from choosing a battlefield to the charge,
 * the refund and the loaded match. The helpers form a path: WithCoins seeds the save, ComeIn goes
 * from home to the battlefield panel, BackOut leaves a panel, and DeployAndExpect finishes in the
 * match. ComeIn requires the home panel, so a test that backs out must have returned there before
 * entering again. Coins are checked both as the balance and as the label, the label after a second
 * of running time.
 */
using System.Globalization;
using Ironvale.Engine.Input;
using Ironvale.Engine.Save;
using Ironvale.Engine.UI;
using Ironvale.Game.Content;
using Ironvale.Game.Frontend;
using Ironvale.Game.Tests.Support;

namespace Ironvale.Game.Tests;

/// <summary>
/// The coins a team-deathmatch entry costs, played through both ways into the battlefield panel and every
/// way back out: the battlefield the panel shows as chosen is the one charged and the one that loads, and
/// no fee is kept without a match.
/// </summary>
public sealed class MenuMoneyFlowTests
{
    /// <summary>
    /// Passing a store lets a test close the game and open the same folder again.
    /// </summary>
    private static MenuGame WithCoins(int coins, SaveStore? save = null) => new(save, s =>
    {
        s.SetInt("v1.0", 1);
        s.SetInt("haveCoins", coins);
        s.SetInt("isEnv_1", 1);
        // Five open levels in the first environment open the second one, which
        // ChooseASoloEnvironment needs when it clicks BtnEnv1.
        s.SetInt("Env_1", 5);
        s.SetInt("Env_2", 1);
    });

    /// <summary>
    /// The invariant culture keeps button names and expected labels the same on any machine:
    /// Number(3) makes BtnTdmEnv3.
    /// </summary>
    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Home → battlefield panel, either through the weapon panel's TEAM DEATHMATCH or the mode panel.</summary>
    private static void ComeIn(MenuGame game, string way)
    {
        Assert.True(game.Shows(MMHandler.Home));
        switch (way)
        {
            case "quick":
                game.Click("BtnPlay");
                game.Click("BtnQuickTdm");
                break;
            case "modes":
                game.Click("BtnModes");
                game.Click("BtnModeTeam");
                game.Click("BtnModeContinue");
                game.Click("BtnWeaponPlay");
                break;
            default:
                // An unknown word in the test data fails the test here instead of skipping the
                // navigation.
                throw new ArgumentException(way, nameof(way));
        }
        Assert.True(game.Shows(MMHandler.TdmEnvironments));
    }

    /// <summary>Leaves the panel on screen by its own BACK button, the header's back arrow or Esc.</summary>
    private static void BackOut(MenuGame game, string how, string panelBack)
    {
        switch (how)
        {
            case "button":
                // Only this case uses panelBack; the arrow and Escape are the same whichever panel
                // is showing.
                game.Click(panelBack);
                break;
            case "arrow":
                game.Click("BtnBack");
                break;
            case "esc":
                game.Host.Tap(Key.Escape);
                break;
            default:
                throw new ArgumentException(how, nameof(how));
        }
    }

    /// <summary>The battlefield the panel shows as chosen: the one tile with its border and tick.</summary>
    private static int ShownAsChosen(MenuGame game)
    {
        var panel = game.Menu.screen[MMHandler.TdmEnvironments];
        var chosen = new List<int>();
        for (var i = 0; i < GameTables.Environments.Count; i++)
        {
            var tile = panel.Find("BtnTdmEnv" + Number(i))!;
            var border = tile.Find("Border")!;
            var tick = tile.Find("SelectedImage")!.Get<Image>()!;
            // The two marks must agree on every tile, so a tick left on one tile while the border
            // moved to another fails at once.
            Assert.Equal(border.ActiveSelf, tick.Picture == Pictures.Check);
            if (border.ActiveSelf)
                chosen.Add(i);
        }
        // Returns the one index found, and fails if no tile or more than one is marked.
        return Assert.Single(chosen);
    }

    /// <summary>A solo environment chosen in the level selection, then left: the holder now names it.</summary>
    private static void ChooseASoloEnvironment(MenuGame game, int env)
    {
        game.Click("BtnModes");
        game.Click("BtnModeSolo");
        game.Click("BtnModeContinue");
        game.Click("BtnWeaponPlay");
        game.Click("BtnEnv" + Number(env));
        // Steps back through the level and weapon panels to home, where ComeIn has to start.
        game.Click("BtnLevelBack");
        game.Click("BtnWeaponBack");
        Assert.True(game.Shows(MMHandler.Home));
    }

    /// <summary>
    /// The battlefield is an index into GameTables.Environments. The subtitle is checked as well as
    /// the scene, and the coins must still be what they were after the charge.
    /// </summary>
    private static void DeployAndExpect(MenuGame game, int battlefield, int coins)
    {
        game.Deploy();
        var env = GameTables.Environments[battlefield];
        game.WaitForScene(env.SceneName);
        game.Host.Step(2);
        Assert.Equal("Team deathmatch at " + env.Name, game.TextOf("RoomSubtitle"));
        Assert.Equal(coins, game.Coins);
    }

    /// <summary>
    /// The four rows cover every pairing of first and second way in, with each of the three ways
    /// out used at least once.
    /// </summary>
    [Theory]
    [InlineData("quick", "button", "quick")]
    [InlineData("quick", "arrow", "modes")]
    [InlineData("modes", "esc", "quick")]
    [InlineData("modes", "button", "modes")]
    public void ABattlefieldLeftAndEnteredAgain_IsShownChargedAndLoadedAsOne(string firstWay, string backOut, string secondWay)
    {
        const int start = 10000;
        using var game = WithCoins(start);
        ComeIn(game, firstWay);
        game.Click("BtnTdmEnv3");
        Assert.Equal(3, ShownAsChosen(game));
        BackOut(game, backOut, "BtnTdmBack");
        Assert.True(game.Shows(MMHandler.Home));
        Assert.Equal(start, game.Coins);
        // Puts environment 1 into the holder between the visits. If the charge or the load
        // followed that value while the panel marked another tile, the checks below would
        // disagree.
        ChooseASoloEnvironment(game, 1);

        ComeIn(game, secondWay);
        // Reads the tile instead of assuming 3: the panel may keep or reset the choice, as long as
        // the mark, the fee and the loaded scene all name the same battlefield.
        var shown = ShownAsChosen(game);
        game.Click("BtnTdmPlay");
        Assert.True(game.Shows(MMHandler.LineUp));
        var charged = start - game.Coins;
        Assert.Equal(GameTables.Environments[shown].EntryCost, charged);
        game.Host.RunFor(1f);
        Assert.Equal(Number(game.Coins), game.TextOf("Coins"));
        DeployAndExpect(game, shown, start - charged);
    }

    [Theory]
    [InlineData("quick", "button")]
    [InlineData("quick", "arrow")]
    [InlineData("quick", "esc")]
    [InlineData("modes", "button")]
    [InlineData("modes", "arrow")]
    [InlineData("modes", "esc")]
    public void LeavingTheLineUp_GivesTheFeeBack_AndOnlyTheMatchKeepsIt(string way, string backOut)
    {
        using var game = WithCoins(2000);
        ComeIn(game, way);
        game.Click("BtnTdmEnv0");
        game.Click("BtnTdmPlay");
        Assert.True(game.Shows(MMHandler.LineUp));
        // The first battlefield costs 500, so 2000 becomes 1500 as soon as the line-up opens.
        Assert.Equal(1500, game.Coins);
        game.Host.RunFor(1f);
        Assert.Equal("1500", game.TextOf("Coins"));

        BackOut(game, backOut, "BtnLineUpBack");
        Assert.False(game.Shows(MMHandler.LineUp));
        Assert.True(game.Shows(MMHandler.Home));
        Assert.Equal(2000, game.Coins);
        game.Host.RunFor(1f);
        Assert.Equal("2000", game.TextOf("Coins"));

        // Enters a second time to show that the refund also cleared the payment: the fee must be
        // taken again, 2000 to 1500, and then stay taken once the match loads.
        ComeIn(game, way);
        game.Click("BtnTdmEnv0");
        game.Click("BtnTdmPlay");
        Assert.Equal(1500, game.Coins);
        DeployAndExpect(game, 0, 1500);
    }

    [Fact]
    public void LeavingTheLineUpTwice_GivesTheFeeBackOnce()
    {
        using var game = WithCoins(2000);
        ComeIn(game, "quick");
        game.Click("BtnTdmEnv1");
        game.Click("BtnTdmPlay");
        Assert.Equal(1000, game.Coins);
        // Leaves the line-up by way of the profile instead of a back button, which must refund the
        // 1000 just the same.
        game.Click("BtnProfile");
        Assert.True(game.Shows(MMHandler.Profile));
        Assert.Equal(2000, game.Coins);
        game.Click("BtnProfileBack");
        // Closing the profile is the second leave. A repeated refund would make 3000, and the
        // extra second gives a late one time to appear.
        game.Host.RunFor(1f);
        Assert.Equal(2000, game.Coins);
        Assert.Equal("2000", game.TextOf("Coins"));
    }

    [Fact]
    public void ClosingTheGameOnTheLineUp_KeepsTheCoins()
    {
        var folder = Path.Combine(Path.GetTempPath(), "ironvale-fee-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var save = SaveStore.OpenFolder(folder))
            using (var game = WithCoins(2000, save))
            {
                ComeIn(game, "quick");
                game.Click("BtnTdmEnv2");
                game.Click("BtnTdmPlay");
                // The fee of 1500 is out of the balance when the block ends, and the game is
                // disposed with the line-up still open.
                Assert.Equal(500, game.Coins);
            }

            using var again = SaveStore.OpenFolder(folder);
            // Built without WithCoins, so the 2000 has to come from the folder and not from
            // seeding it again.
            using var restarted = new MenuGame(again);
            Assert.Equal(2000, restarted.Coins);
            Assert.Equal("2000", restarted.TextOf("Coins"));
        }
        finally
        {
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }
}
