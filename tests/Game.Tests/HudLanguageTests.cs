/*
 * Starts a campaign level once per language and audits the texts of each view as it opens.
 * TextAudit supplies the finds, Audit tags them with the view's name, and Report fails at the end
 * with the complete lists. The views must be opened and closed in order, because an audit covers
 * what is on screen at that moment. Winning and failing end the level differently, so they have
 * separate tests.
 */
using Ironvale.Engine.Input;
using Ironvale.Engine.UI;
using Ironvale.Game.Content;
using Ironvale.Game.Player;
using Ironvale.Game.Tests.Support;

namespace Ironvale.Game.Tests;

/// <summary>A battlefield played in another language: its HUD, pause and result panels all speak it.</summary>
public sealed class HudLanguageTests
{
    /// <summary>
    /// Rows come from LanguageCount, so an added language is tested without a change here.
    /// </summary>
    public static TheoryData<int> Languages()
    {
        var all = new TheoryData<int>();
        for (var i = 0; i < GameTexts.LanguageCount; i++)
            all.Add(i);
        return all;
    }

    private static void Audit(MenuGame game, int language, string view, List<string> wrong, List<string> overflowing)
    {
        wrong.AddRange(TextAudit.Shown(game.Host.World, language).Select(w => view + ": " + w));
        overflowing.AddRange(TextAudit.Overflowing(game.Host).Select(w => view + ": " + w));
    }

    /// <summary>
    /// Wrong language is reported before overflow, so a run with both shows the overflow once the
    /// first is solved.
    /// </summary>
    private static void Report(List<string> wrong, List<string> overflowing)
    {
        Assert.True(wrong.Count == 0, "Texts not in the chosen language:\n" + string.Join("\n", wrong.Distinct()));
        Assert.True(overflowing.Count == 0, "Texts out of their boxes:\n" + string.Join("\n", overflowing.Distinct()));
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void TheHud_ThePause_AndTheWonPanel_AreInTheChosenLanguage_AndFit(int language)
    {
        using var game = CampaignGame.IntoLevel(0, 1, s => s.SetInt(SaveKeys.Language, language));
        var wrong = new List<string>();
        var overflowing = new List<string>();
        game.Host.RunFor(1f);
        Audit(game, language, "hud", wrong, overflowing);

        game.Host.Tap(Key.Escape);
        game.Host.Step(2);
        // Confirms that the pause panel is up; otherwise the audit would check the HUD a second
        // time.
        Assert.NotNull(game.Host.World.Ui.Find<Text>("Title"));
        Audit(game, language, "pause", wrong, overflowing);
        game.Click("BtnResume");

        // The weapon screen and the inventory, opened from their buttons.
        game.Click("BtnWeapons");
        game.Host.Step(2);
        Audit(game, language, "weapon screen", wrong, overflowing);
        game.Click("BtnWeaponScreenClose");
        game.Click("BtnInventory");
        game.Host.Step(2);
        Audit(game, language, "inventory", wrong, overflowing);
        game.Click("BtnInventoryClose");

        var player = game.Host.World.FindRequired<playercontroller>();
        // The blasts must not kill the player, or the failed panel would come instead.
        player.regen = 0f;
        player.hitpoints = 1e9f;
        // Blasting is repeated at each check until the title appears, so enemies that arrive later
        // are hit too.
        game.Host.RunUntil(() =>
        {
            CampaignGame.BlastEveryone(game);
            return game.Host.World.Ui.Find<Text>("MissionCompleteTitle") is not null;
        }, 60, "the won panel");
        game.Host.RunFor(4f);
        Audit(game, language, "won", wrong, overflowing);
        // Built takes the world as a whole and runs once, so its finds carry no view name.
        wrong.AddRange(TextAudit.Built(game.Host.World, language));
        Report(wrong, overflowing);
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void TheFailedPanel_IsInTheChosenLanguage_AndFits(int language)
    {
        using var game = CampaignGame.IntoLevel(0, 1, s => s.SetInt(SaveKeys.Language, language));
        var wrong = new List<string>();
        var overflowing = new List<string>();
        // Damage of a million, sent as a message to the player's object, ends the mission at once.
        game.Host.World.FindRequired<playercontroller>().Owner.SendMessage(Combat.IHealth.DamageMessage, 1e6f);
        game.Host.RunUntil(() => game.Host.World.Ui.Find<Text>("MissionFailedTitle") is not null, 5, "the failed panel");
        game.Host.RunFor(3f);
        Audit(game, language, "failed", wrong, overflowing);
        Report(wrong, overflowing);
    }
}
