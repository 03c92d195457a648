/*
 * Follows a difficulty choice from the settings screen to the skills the soldiers end up with. The
 * first two tests click through a MenuGame, and the first also starts a level and reads the brains
 * of the soldiers there. The others skip the game and call SoldierDifficulty on an in-memory
 * SaveStore: Choose writes the choice, Factors and ForTeam read it back, RecordMatch moves the
 * adaptive factors. A factor multiplies the trained value, so below 1 means a quicker or more
 * accurate enemy.
 */
using Ironvale.Engine.Save;
using Ironvale.Engine.UI;
using Ironvale.Game.Content;
using Ironvale.Game.Kits.Soldiers;
using Ironvale.Game.Scenes;
using Ironvale.Game.Tests.Support;

namespace Ironvale.Game.Tests;

/// <summary>
/// The difficulty chosen in the settings: kept in the save, shown lit, and reaching the reaction time and
/// aim error of the soldiers the player then fights; and the adaptive rule that moves it between matches.
/// </summary>
public sealed class DifficultyTests
{
    /// <summary>
    /// Holds all four choices, so that a test can check that the expected button is lit and the
    /// other three are not.
    /// </summary>
    private static readonly string[] buttons = ["BtnDifficultyRecruit", "BtnDifficultyRegular", "BtnDifficultyVeteran", "BtnDifficultyAdaptive"];

    /// <summary>
    /// Lit is judged by an exact colour match, so a button in any other shade counts as unlit.
    /// </summary>
    private static bool IsLit(MenuGame game, string button) => game.Find<Button>(button).Color == Frontend.MenuKit.Amber;

    /// <summary>
    /// The null row clicks nothing and stands for a player who never chose: Regular is lit and both
    /// factors are 1. The adaptive row expects 0.8 and 0.7, which are the values seeded into the
    /// save below, while the other rows expect fixed factors.
    /// </summary>
    [Theory]
    [InlineData(null, "regular", 1f, 1f)]
    [InlineData("BtnDifficultyRecruit", "recruit", 1.6f, 1.7f)]
    [InlineData("BtnDifficultyRegular", "regular", 1f, 1f)]
    [InlineData("BtnDifficultyVeteran", "veteran", 0.7f, 0.6f)]
    [InlineData("BtnDifficultyAdaptive", "adaptive", 0.8f, 0.7f)]
    public void TheChosenDifficulty_IsKeptAndReachesEverySoldierOfTheNextLevel(string? click, string stored, float reaction, float aim)
    {
        // The adaptive factors are seeded in all the rows, so the fixed choices also prove that
        // they ignore them.
        using var game = new MenuGame(null, s =>
        {
            // What earlier adaptive matches taught; only the adaptive choice reads it.
            s.SetFloat("adaptiveReaction", 0.8f);
            s.SetFloat("adaptiveAimError", 0.7f);
        });
        game.Click("BtnSettings");
        if (click is not null)
            game.Click(click);
        var lit = click ?? "BtnDifficultyRegular";
        Assert.All(buttons, b => Assert.Equal(b == lit, IsLit(game, b)));
        game.Click("BtnSettingsBack");
        // Opening and leaving the settings without a click must not write the default, so the key
        // has to stay absent.
        if (click is not null)
            Assert.Equal(stored, game.Save.GetString("difficulty"));
        else
            Assert.False(game.Save.HasKey("difficulty"));

        game.Click("BtnPlay");
        game.Click("BtnWeaponPlay");
        game.Click("BtnLevel1");
        game.WaitForScene(GameTables.Environments[0].SceneName);
        // Soldiers need time to enter the field and start, hence the second beyond ReleaseDelay.
        game.Host.RunFor(CampaignLevel.ReleaseDelay + 1f);
        // The soldiers in the field that have begun to fight (one just spawned starts on the next frame).
        var soldiers = game.Host.World.FindAll<SoldierBrain>().Where(b => b.IsActiveAndEnabled && b.Body is not null).ToList();
        // Assert.All passes on an empty list, so without this check a level with no soldiers would
        // look like a success.
        Assert.NotEmpty(soldiers);
        Assert.All(soldiers, b =>
        {
            // The baseline is rebuilt from the soldier's own kind and level, which leaves the
            // difficulty factor as the difference in reaction and aim. Sight range and damage are
            // compared without a factor, because difficulty must not touch them.
            var trained = SoldierSkill.Of(b.Body.kind).Scaled(b.level);
            Assert.Equal(trained.Reaction * reaction, b.Skill.Reaction, 4);
            Assert.Equal(trained.AimError * aim, b.Skill.AimError, 4);
            Assert.Equal(trained.SightRange, b.Skill.SightRange);
            Assert.Equal(trained.Damage, b.Skill.Damage);
        });
    }

    [Fact]
    public void TheSettingsSayWhatTheChoiceDoes_AndWhatTheLastAdaptiveMatchChanged()
    {
        using var game = new MenuGame(null, s => s.SetString("adaptiveNote", "Enemies sharpen: you went 12/3"));
        game.Click("BtnSettings");
        Assert.Equal("Enemies fight the way they were trained.", game.TextOf("DifficultyText"));
        game.Click("BtnDifficultyVeteran");
        Assert.Equal("Enemies react fast and shoot straight.", game.TextOf("DifficultyText"));
        game.Click("BtnDifficultyAdaptive");
        // The stored note has no prefix or full stop; the settings text adds both around it.
        Assert.Equal("Last match: Enemies sharpen: you went 12/3.", game.TextOf("DifficultyText"));
        game.Click("BtnSettingsBack");

        // Reopening the screen must light the last button clicked, not the Veteran button clicked
        // before it.
        game.Click("BtnSettings");
        Assert.True(IsLit(game, "BtnDifficultyAdaptive"));
        Assert.False(IsLit(game, "BtnDifficultyVeteran"));
    }

    [Theory]
    [InlineData("", "regular")]
    [InlineData("hard", "regular")]
    [InlineData("recruit", "recruit")]
    [InlineData("veteran", "veteran")]
    [InlineData("adaptive", "adaptive")]
    public void ASavedChoice_IsReadBack_AndAnUnknownOnePlaysRegular(string saved, string expected)
    {
        // The empty row writes nothing, so it tests a missing key, whereas "hard" tests a stored
        // word that matches no choice. Both fall back to Regular.
        var save = SaveStore.InMemory();
        if (saved.Length > 0)
            save.SetString(SaveKeys.Difficulty, saved);
        Assert.Equal(expected, SoldierDifficulty.Saved(save).ToString().ToLowerInvariant());
    }

    [Fact]
    public void ThePlayersOwnSide_FightsAsTrainedWhateverTheChoice()
    {
        // Team 0 gets its skill back unchanged, while teams 1 and 2 are scaled by the Recruit
        // factors 1.6 and 1.7.
        var save = SaveStore.InMemory();
        SoldierDifficulty.Choose(save, Difficulty.Recruit);
        var trained = SoldierSkill.Assault;
        Assert.Equal(trained, trained.ForTeam(0, save));
        Assert.Equal(trained.Reaction * 1.6f, trained.ForTeam(1, save).Reaction, 5);
        Assert.Equal(trained.AimError * 1.7f, trained.ForTeam(2, save).AimError, 5);
    }

    /// <summary>
    /// The numbers move in steps of 1.12. One step sharper is 1 / 1.12 = 0.893, two are 0.797; one
    /// step easier is 1.12, two are 1.254. Kills against deaths move both factors, and hit rate
    /// moves aim alone: 8/4 with 10% hits sharpens both by one step, then eases aim back to 1.
    /// Results stay within 0.55 and 1.8, so 0.6 sharpened twice (0.478) ends at 0.55.
    /// </summary>
    public static TheoryData<float, float, int, int, int, int, float, float, string> Rule => new()
    {
        // Start reaction, start aim, kills, deaths, shots, hits → reaction, aim, the board's line.
        { 1f, 1f, 12, 3, 0, 0, 0.797f, 0.797f, "Enemies sharpen: you went 12/3" },
        { 1f, 1f, 10, 0, 0, 0, 0.797f, 0.797f, "Enemies sharpen: you went 10/0" },
        { 1f, 1f, 6, 3, 0, 0, 0.893f, 0.893f, "Enemies sharpen: you went 6/3" },
        { 1f, 1f, 5, 5, 100, 30, 1f, 1f, "Enemies hold steady: you went 5/5" },
        { 1f, 1f, 5, 5, 100, 45, 1f, 0.893f, "Enemies sharpen: you went 5/5 with 45% hits" },
        { 1f, 1f, 1, 1, 10, 9, 1f, 1f, "Enemies hold steady: you went 1/1" },
        { 1f, 1f, 0, 0, 0, 0, 1f, 1f, "Enemies hold steady: you went 0/0" },
        { 1f, 1f, 3, 6, 0, 0, 1.12f, 1.12f, "Enemies ease off: you went 3/6" },
        { 1f, 1f, 2, 8, 0, 0, 1.254f, 1.254f, "Enemies ease off: you went 2/8" },
        { 1f, 1f, 3, 6, 50, 5, 1.12f, 1.254f, "Enemies ease off: you went 3/6 with 10% hits" },
        { 1f, 1f, 8, 4, 50, 5, 0.893f, 1f, "Enemies sharpen: you went 8/4 with 10% hits" },
        { 0.6f, 0.6f, 12, 2, 0, 0, 0.55f, 0.55f, "Enemies sharpen: you went 12/2" },
        { 0.55f, 0.55f, 20, 1, 0, 0, 0.55f, 0.55f, "Enemies stay at their sharpest: you went 20/1" },
        { 1.8f, 1.8f, 0, 10, 0, 0, 1.8f, 1.8f, "Enemies stay at their easiest: you went 0/10" },
        { 1.7f, 1.5f, 1, 9, 0, 0, 1.8f, 1.8f, "Enemies ease off: you went 1/9" },
    };

    [Theory]
    [MemberData(nameof(Rule))]
    public void TheAdaptiveRule(float reaction, float aim, int kills, int deaths, int shots, int hits, float newReaction, float newAim, string line)
    {
        // The table is rounded to three decimals, so the factors are compared to three as well.
        var nudge = SoldierDifficulty.Adapt(reaction, aim, new MatchRecord(kills, deaths, shots, hits));
        Assert.Equal(newReaction, nudge.Reaction, 3);
        Assert.Equal(newAim, nudge.AimError, 3);
        Assert.Equal(line, nudge.Line);
    }

    [Fact]
    public void AMatchRecorded_MovesOnlyTheAdaptiveChoice_AndTheNextSoldiersFeelIt()
    {
        var save = SaveStore.InMemory();
        SoldierDifficulty.Choose(save, Difficulty.Veteran);
        // With a fixed choice, RecordMatch returns null and stores no adaptive factor, so a match
        // played on Veteran teaches nothing.
        Assert.Null(SoldierDifficulty.RecordMatch(save, new MatchRecord(12, 3, 0, 0)));
        Assert.False(save.HasKey(SaveKeys.AdaptiveReaction));
        Assert.Equal((0.7f, 0.6f), SoldierDifficulty.Factors(save));

        SoldierDifficulty.Choose(save, Difficulty.Adaptive);
        // Adaptive with nothing stored starts from the trained values.
        Assert.Equal((1f, 1f), SoldierDifficulty.Factors(save));
        Assert.Equal("Enemies sharpen: you went 12/3", SoldierDifficulty.RecordMatch(save, new MatchRecord(12, 3, 0, 0)));
        Assert.Equal("Enemies sharpen: you went 6/3", SoldierDifficulty.RecordMatch(save, new MatchRecord(6, 3, 0, 0)));
        // The second match builds on the first: two steps for 12/3 and one for 6/3 give 1 / 1.12³
        // = 0.712. The note is replaced, so the last match is the one reported.
        var (reaction, aim) = SoldierDifficulty.Factors(save);
        Assert.Equal(0.712f, reaction, 3);
        Assert.Equal(0.712f, aim, 3);
        Assert.Equal("Enemies sharpen: you went 6/3", SoldierDifficulty.LastNote(save));
        Assert.Equal(SoldierSkill.Rifle.Reaction * 0.712f, SoldierSkill.Rifle.ForTeam(1, save).Reaction, 3);
    }
}
