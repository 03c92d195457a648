/*
 * Plays level 10 of the first environment and sets off its closing scene by moving the player onto
 * the end detector. One test compares the commander's caption with the text of the chosen
 * language. The other follows the whole course: the player and HUD disappear, the scene's camera
 * moves while the captions change, and the complete panel comes after a pause. Its checks are tied
 * to the time since the teleport, so a change to the scene's timing can shift them.
 */
using System.Numerics;
using Ironvale.Engine.Physics;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.UI;
using Ironvale.Game.Content;
using Ironvale.Game.Missions;
using Ironvale.Game.Player;
using Ironvale.Game.Scenes;
using Ironvale.Game.Scenes.Battlefields;
using Ironvale.Game.Tests.Support;

namespace Ironvale.Game.Tests.Missions;

/// <summary>The outpost's tenth level: its end plays the closing scene and then completes the level.</summary>
public sealed class ClosingCutSceneTests
{
    [Theory]
    [InlineData(3)]
    [InlineData(6)]
    public void TheCommandersCaptions_AreInTheChosenLanguage_HisNameIsNot(int language)
    {
        using var game = CampaignGame.IntoLevel(0, 10, save =>
        {
            // Level 10 must already be open, or its button could not be used; the language is
            // saved before the level starts.
            save.SetInt(SaveKeys.EnvLevels(1), 10);
            save.SetInt(SaveKeys.Language, language);
        });
        var world = game.Host.World;
        var end = world.FindRequired<Env_1Level10EndDetectorScript>();
        var player = world.FindRequired<playercontroller>();
        player.maxhitpoints = player.hitpoints = 1e9f;
        game.Host.RunFor(CampaignLevel.ReleaseDelay + 1f);
        // Lands beside the centre of the detector and a little above it, so the player enters it
        // without walking there.
        player.Owner.Require<CharacterMover>().Teleport(end.Transform.Position + new Vector3(0f, 0.05f, 0.5f));
        game.Host.RunFor(0.5f);

        Assert.Equal(ClosingCutScene.Speaker, game.TextOf("CutSceneSpeaker"));
        Assert.Equal(GameTexts.Get(ClosingCutScene.Lines[0], language), game.TextOf("CutSceneLine"));
        // The line above would also pass if the lookup handed back the untranslated text, so the
        // caption must differ from the source line too.
        Assert.NotEqual(ClosingCutScene.Lines[0], game.TextOf("CutSceneLine"));
    }

    [Fact]
    public void ReachingTheEndOfTheTenthLevel_PlaysTheClosingSceneThenCompletesTheLevel()
    {
        using var game = CampaignGame.IntoLevel(0, 10, save => save.SetInt(SaveKeys.EnvLevels(1), 10));
        var world = game.Host.World;
        // ClosingLevel counts from 0, as Get expects, while IntoLevel takes the 10 shown to the
        // player.
        var row = CampaignLevels.Get(0, CampaignLevel.ClosingLevel);
        var end = world.FindRequired<Env_1Level10EndDetectorScript>();
        var layout = world.FindRequired<BattlefieldDirector>().layout;
        Assert.True(Vector3.Distance(end.Transform.Position, layout.EndTriggers[row.EndTrigger]) < 0.01f);
        // This level ends through its own detector; an ordinary end trigger beside it would give
        // it a second way to finish.
        Assert.Null(world.FindFirst<LevelEndTrigger>());
        var commander = world.FindRequired<CommanderTalkScript>();
        Assert.False(commander.IsTalking);
        Assert.NotNull(world.Ui.Find<Text>("KillCounter"));

        var player = world.FindRequired<playercontroller>();
        // Keeps the player alive through the wait, when soldiers are already in the field.
        player.maxhitpoints = player.hitpoints = 1e9f;
        game.Host.RunFor(CampaignLevel.ReleaseDelay + 1f);
        // Up on the command post's roof, onto the trigger.
        player.Owner.Require<CharacterMover>().Teleport(end.Transform.Position + new Vector3(0f, 0.05f, 0.5f));
        game.Host.RunFor(0.5f);

        // The first-person view is gone; the scene's camera draws, under letterbox bars, and the commander talks.
        Assert.Null(world.FindFirst<playercontroller>());
        var camera = world.FindRequired<Camera>();
        Assert.Equal("CutSceneCamera", camera.Owner.Name);
        Assert.True(commander.IsTalking);
        Assert.Equal(ClosingCutScene.Speaker, game.TextOf("CutSceneSpeaker"));
        Assert.Equal(ClosingCutScene.Lines[0], game.TextOf("CutSceneLine"));
        Assert.Null(world.Ui.Find<Text>("KillCounter"));
        Assert.Null(world.FindObject("LevelEndBeacon"));
        var firstSpot = camera.Transform.Position;

        // With the half second before it, this comes to 4 seconds after the teleport, when the
        // second caption is due.
        game.Host.RunFor(3.5f);
        Assert.Equal(ClosingCutScene.Lines[1], game.TextOf("CutSceneLine"));
        Assert.True(Vector3.Distance(firstSpot, camera.Transform.Position) > 1f, "the camera stood still");
        var toHead = Vector3.Normalize(commander.head.Transform.Position - camera.Transform.Position);
        // A dot product above 0.95 allows the camera to look at most about 18 degrees away from
        // the commander's head.
        Assert.True(Vector3.Dot(camera.Transform.Forward, toHead) > 0.95f, "the camera looked away from the commander");
        Assert.Null(world.Ui.Find<Text>("MissionCompleteTitle"));

        // The scene runs to its end, then the panel follows after its pause.
        game.Host.RunFor(ClosingCutScene.Duration - 4f + 1.5f);
        Assert.Equal(ClosingCutScene.Lines[2], game.TextOf("CutSceneLine"));
        Assert.Null(world.Ui.Find<Text>("MissionCompleteTitle"));
        game.Host.RunUntil(() => world.Ui.Find<Text>("MissionCompleteTitle") is not null, 2f, "the complete panel");
        Assert.True(camera.Transform.Position.Y > end.Transform.Position.Y + 5f, "the camera did not pull up over the outpost");
        // Winning level 10 still moves the entry one on, from 10 to 11.
        Assert.Equal(11, game.Save.GetInt(SaveKeys.EnvLevels(1)));
    }
}
