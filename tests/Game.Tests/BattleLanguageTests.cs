/*
 * Plays the tutorial battle and a team match in a chosen language and checks that the texts on
 * show are translated and stay inside their boxes. The language is written to the save before the
 * game starts, or changed in mid-battle followed by a notification. At each view Audit adds its
 * findings to two lists, and Report fails once at the end, so one run lists the problems of all
 * views. Expected texts are looked up in GameTexts by their English wording. A last test checks
 * that the lines of the adaptive difficulty have rows in that table.
 */
using Ironvale.Engine.Input;
using Ironvale.Engine.UI;
using Ironvale.Game.Content;
using Ironvale.Game.Kits.Soldiers;
using Ironvale.Game.Missions;
using Ironvale.Game.Scenes;
using Ironvale.Game.Tests.Deathmatch;
using Ironvale.Game.Tests.Support;
using Ironvale.Game.Tests.Tutorial;

namespace Ironvale.Game.Tests;

/// <summary>The tutorial battle and the team match played in another language: every text speaks it and fits.</summary>
public sealed class BattleLanguageTests
{
    /// <summary>
    /// The language's index in GameTexts and the value stored in the save; 0 is the one a new game
    /// starts with.
    /// </summary>
    private const int German = 3;

    private sealed class Gamepad : IInputSource
    {
        public bool Connected { get; set; } = true;

        /// <summary>
        /// Reports only that a pad is connected and presses nothing, so the prompts must change on
        /// the connection alone.
        /// </summary>
        public void AddTo(RawInput raw) => raw.PadConnected = Connected;
    }

    /// <summary>
    /// Only collects, so a bad text in an early view does not hide those in later ones. The view's
    /// name goes in front of each finding to show where it was seen.
    /// </summary>
    private static void Audit(MenuGame game, int language, string view, List<string> wrong, List<string> overflowing)
    {
        wrong.AddRange(TextAudit.Shown(game.Host.World, language).Select(w => view + ": " + w));
        overflowing.AddRange(TextAudit.Overflowing(game.Host).Select(w => view + ": " + w));
    }

    private static void Report(List<string> wrong, List<string> overflowing)
    {
        Assert.True(wrong.Count == 0, "Texts not in the chosen language:\n" + string.Join("\n", wrong.Distinct()));
        Assert.True(overflowing.Count == 0, "Texts out of their boxes:\n" + string.Join("\n", overflowing.Distinct()));
    }

    /// <summary>
    /// Waits until the instructor's line equals the expected step, with a time limit in seconds.
    /// The step is an index into the prompt list, and the lists for gamepad and for mouse and
    /// keyboard are separate, so the same index gives different wording.
    /// </summary>
    private static void SaysStep(TutorialGame t, int language, bool gamepad, int step, float seconds)
    {
        var expected = GameTexts.Get(TutorialPrompts.Steps(gamepad)[step], language);
        t.Until(() => t.Dialogue == expected, seconds, $"step {step} in language {language}");
    }

    [Theory]
    [MemberData(nameof(HudLanguageTests.Languages), MemberType = typeof(HudLanguageTests))]
    public void TheTutorialBattle_SpeaksTheChosenLanguage_AtEveryStep_AndFits(int language)
    {
        var menu = new MenuGame(beforeStart: s => s.SetInt(SaveKeys.Language, language));
        using var t = new TutorialGame(menu);
        var wrong = new List<string>();
        var overflowing = new List<string>();
        var game = t.Game;

        // Steps 0 to 4 are look, move, fire, switch and last. Each wait follows the player action
        // that finishes the step before, so the order of these calls is the order of the lesson
        // and cannot be changed.
        SaysStep(t, language, false, 0, 14);
        game.Host.Step(2);
        Audit(game, language, "look step", wrong, overflowing);
        t.LookAround();
        SaysStep(t, language, false, 1, 6);
        game.Host.Step(2);
        Audit(game, language, "move step", wrong, overflowing);
        t.WalkIntoTheVolume();
        SaysStep(t, language, false, 2, 1);
        Audit(game, language, "fire step", wrong, overflowing);
        t.ShootTheDemoEnemy(burst: 0.8f);
        SaysStep(t, language, false, 3, 6);
        game.Host.Step(2);
        Audit(game, language, "switch step", wrong, overflowing);
        t.PickAWeapon();
        SaysStep(t, language, false, 4, 1);
        Audit(game, language, "last step", wrong, overflowing);

        // A gamepad plugged in mid-battle: the same step, in the same language, names its buttons.
        var pad = new Gamepad();
        game.Host.World.Input.AddSource(pad);
        game.Host.Step(2);
        SaysStep(t, language, true, 4, 1);
        Assert.Equal(GameTexts.Get(TutorialPrompts.Hints(gamepad: true)[2], language), game.Host.World.FindRequired<TutorialSceneEvents>().hintLabels[2].Value);
        Audit(game, language, "gamepad", wrong, overflowing);

        // The pop-ups along the way show a text of the table.
        foreach (var popUp in game.Host.World.FindAll<TriggerPopUpOnTriggerScript>())
            Assert.True(GameTexts.Has(popUp.message), $"pop-up '{popUp.message}' has no row");
        // Takes texts from the built world rather than one view, so these findings carry no view
        // name.
        wrong.AddRange(TextAudit.Built(game.Host.World, language));
        Report(wrong, overflowing);
    }

    [Fact]
    public void ChoosingAnotherLanguage_RewritesTheInstructorsStepAndTheHints_AtOnce()
    {
        using var t = new TutorialGame();
        var game = t.Game;
        SaysStep(t, 0, false, 0, 14);

        // The save has to hold the new language before the notification, because that is what
        // makes the texts look themselves up again. One frame must then be enough: the checks
        // below compare directly and do not wait.
        game.Save.SetInt(SaveKeys.Language, German);
        game.Host.World.Ui.NotifyTextsChanged();
        game.Host.Step();

        Assert.Equal("Sieh dich um: bewege die Maus.", t.Dialogue);
        Assert.Equal("MAUS  ·  UMSEHEN", game.TextOf("LookHintCaption"));
        Assert.Equal("Training", game.TextOf("LevelCaption"));
        Assert.Empty(TextAudit.Shown(game.Host.World, German));
    }

    [Theory]
    [MemberData(nameof(HudLanguageTests.Languages), MemberType = typeof(HudLanguageTests))]
    public void TheTeamMatch_ItsHud_AndItsResultBoard_SpeakTheChosenLanguage_AndFit(int language)
    {
        using var match = new MatchGame(0, 4, s =>
        {
            s.SetInt(SaveKeys.Language, language);
            // The adaptive difficulty is needed for the note on the result board that is checked
            // further down.
            SoldierDifficulty.Choose(s, Difficulty.Adaptive);
        });
        match.Host.RunUntil(() => match.TeamB().Count == 4, 2f, "both teams");
        match.Host.Step(2);
        var wrong = new List<string>();
        var overflowing = new List<string>();
        Audit(match.Game, language, "match hud", wrong, overflowing);
        Assert.Equal(GameTexts.Format("FIRST TO {0}", language, Ironvale.Game.Deathmatch.DTMManagerScript.KillLimit), match.Text("MatchLimit"));

        // A kill by the player fills the feed.
        MatchGame.PlayerShot(match.TeamB()[0], 1e6f, head: true);
        match.Host.Step(3);
        Audit(match.Game, language, "kill feed", wrong, overflowing);
        match.Host.Input.Press(Key.Tab);
        match.Host.Step(2);
        // Tab is still held here. Without this check a board that failed to open would pass the
        // audit, as it would have no texts to find fault with.
        Assert.NotNull(match.World.Ui.Find<Text>("ScoreHeadA"));
        Audit(match.Game, language, "score board", wrong, overflowing);
        match.Host.Input.Release(Key.Tab);

        match.Freeze();
        // The scores are set by hand so that team A wins 6 to 2. The note below still says 1/0,
        // since it counts the player's own kills and not the team's.
        match.Keeper.TeamAKills = 6;
        match.Keeper.TeamBKills = 2;
        match.Keeper.EnableResultScreen();
        match.Host.Step(2);
        Assert.Equal(GameTexts.Get("Counter Terrorist", language), match.Text("MatchWinner"));
        // The adaptive note: the player's one kill and no death.
        Assert.Equal(GameTexts.Format("Enemies hold steady: you went {0}/{1}", language, 1, 0), match.Text("MatchDifficultyNote"));
        Audit(match.Game, language, "result board", wrong, overflowing);
        // Just over one second, so the countdown has dropped by exactly one when it is read.
        match.Host.RunFor(1.1f);
        Assert.Equal(GameTexts.Format("{0} Sec.", language, Ironvale.Game.Deathmatch.TDMVictoryDefeatScript.CountdownSeconds - 1), match.Text("MatchNextTimer"));
        Audit(match.Game, language, "result countdown", wrong, overflowing);
        wrong.AddRange(TextAudit.Built(match.World, language));
        Report(wrong, overflowing);
    }

    // Every line the adaptive rule can write has its row: each verdict, with and without the hits.
    [Theory]
    [InlineData(1f, 12, 3, 0, 0)]
    [InlineData(SoldierDifficulty.Hardest, 12, 3, 0, 0)]
    [InlineData(1f, 0, 8, 0, 0)]
    [InlineData(SoldierDifficulty.Easiest, 0, 8, 0, 0)]
    [InlineData(1f, 2, 2, 0, 0)]
    [InlineData(1f, 12, 3, 40, 30)]
    [InlineData(SoldierDifficulty.Hardest, 12, 3, 40, 30)]
    [InlineData(1f, 0, 8, 40, 2)]
    [InlineData(SoldierDifficulty.Easiest, 0, 8, 40, 2)]
    [InlineData(1f, 2, 2, 40, 30)]
    public void EveryAdaptiveNote_HasARowInTheTable(float factor, int kills, int deaths, int shots, int hits)
    {
        // Zero shots give the line without hits, 40 shots the one with them. The rows at Hardest
        // and Easiest cover a factor that has no room left to move in the direction of the result.
        var line = SoldierDifficulty.Adapt(factor, factor, new MatchRecord(kills, deaths, shots, hits)).Line;
        var numbers = 0;
        // Turns the finished line back into its table key by numbering each run of digits from
        // left to right: "you went 2/2" becomes "you went {0}/{1}". Numbering goes by position and
        // not by value, so equal numbers still get separate placeholders. A fixed number in the
        // wording would become a placeholder as well, so the key must be written that way too.
        var key = System.Text.RegularExpressions.Regex.Replace(line, @"\d+", _ => "{" + (numbers++).ToString(System.Globalization.CultureInfo.InvariantCulture) + "}");
        Assert.True(GameTexts.Has(key), $"'{line}' has no row '{key}'");
    }
}
