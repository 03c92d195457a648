/*
 * Drives the in-game HUD through a PlayFixture: the tests press keys, move the mouse or click
 * buttons by name, run frames on its Host, then compare the HUD objects, the save and the world's
 * time scale. Settings are tested in both directions, from a value saved before the scene starts
 * to the component that uses it, and from a click back to the save. Input takes effect when frames
 * run, so a step or a timed run comes between raw input and the check.
 */
using System.Numerics;
using Ironvale.Engine.Input;
using Ironvale.Engine.UI;
using Ironvale.Game.Player;
using Ironvale.Game.Scenes;

namespace Ironvale.Game.Tests.Play;

/// <summary>The in-game UI of the training ground: pause, the mission clock, fire mode, sensitivity, sound and pop-ups.</summary>
public sealed class InGameUiTests
{
    /// <summary>
    /// Evaluated on each use instead of being stored, so this class carries no manager over from
    /// one test's fixture to the next.
    /// </summary>
    private static UIManagerScript Ui => UIManagerScript.Required;

    private static string ClockOf(PlayFixture play) => play.Hud.Clock.Value;

    /// <summary>
    /// Runs a frame before reading, so a label changed by the last click has time to be rewritten.
    /// The call therefore moves the game on by a frame, and a label that is not found throws.
    /// </summary>
    private static string StateOf(PlayFixture play, string label)
    {
        play.Host.Step();
        return play.World.Ui.Find<Text>(label)!.Value;
    }

    /// <summary>
    /// Gives degrees from -180 to 180 with north (-Z) as 0 and west (-X) as 90, so a turn to the
    /// right lowers the value. Subtracting two headings gives the turn as long as the view does not
    /// cross due south between them.
    /// </summary>
    private static float Heading(PlayFixture play)
    {
        var f = play.Player.mycamera.Transform.Forward;
        return MathF.Atan2(-f.X, -f.Z) * 180f / MathF.PI;
    }

    [Fact]
    public void Escape_PausesBehindThePanelWithTheCursorFree_AndResumeBringsPlayBack()
    {
        using var play = new PlayFixture();
        var host = play.Host;
        play.World.Input.CursorCaptured = true;
        host.RunFor(1.2f);
        var playing = ClockOf(play);

        host.Tap(Key.Escape);
        Assert.True(play.Hud.PausePanel.ActiveSelf);
        Assert.True(Ui.isGamePause);
        Assert.Equal(UIManagerScript.PausedTimeScale, play.World.Time.TimeScale);
        Assert.False(play.World.Input.CursorCaptured);
        Assert.All(play.Hud.PlayReadouts, o => Assert.False(o.ActiveSelf, o.Name));
        // Game time all but stops: the clock and the player stand still.
        var at = play.PlayerObject.Transform.Position;
        // Forward is held through the pause, so the check on the position proves that input cannot
        // move the player, not merely that nobody tried.
        host.Input.Press(Key.W);
        host.RunFor(2f);
        host.Input.Release(Key.W);
        Assert.Equal(playing, ClockOf(play));
        Assert.InRange(Vector3.Distance(at, play.PlayerObject.Transform.Position), 0f, 0.01f);

        host.Click("BtnResume");
        Assert.False(play.Hud.PausePanel.ActiveSelf);
        Assert.False(Ui.isGamePause);
        Assert.Equal(1f, play.World.Time.TimeScale);
        Assert.All(play.Hud.PlayReadouts, o => Assert.True(o.ActiveSelf, o.Name));
        play.Hold(Key.W, 0.6f);
        Assert.True(Vector3.Distance(at, play.PlayerObject.Transform.Position) > 1f);
        // The clock shows whole seconds. With the 0.6 s of walking this makes 1.6 s of play,
        // enough to change the reading wherever within a second the pause fell.
        host.RunFor(1f);
        Assert.NotEqual(playing, ClockOf(play));
    }

    [Fact]
    public void EscapeAgain_ResumesAsTheButtonDoes()
    {
        using var play = new PlayFixture();
        play.Host.Tap(Key.Escape);
        Assert.True(play.Hud.PausePanel.ActiveSelf);
        play.Host.Tap(Key.Escape);
        Assert.False(play.Hud.PausePanel.ActiveSelf);
        Assert.Equal(1f, play.World.Time.TimeScale);
    }

    [Fact]
    public void LosingTheWindowsFocus_Pauses()
    {
        using var play = new PlayFixture();
        play.Host.Input.Focused = false;
        play.Host.Step(2);
        Assert.True(play.Hud.PausePanel.ActiveSelf);
        // Getting the focus back must not resume by itself.
        play.Host.Input.Focused = true;
        play.Host.Step(2);
        Assert.True(play.Hud.PausePanel.ActiveSelf, "play waits for the player to resume");
    }

    // The clock starts at (minutes, seconds) and runs the given frames of 1/60 s: whole seconds, no leading
    // zeros, written before the roll-over (so one frame reads 60), and the hour roll-over never shown.
    [Theory]
    [InlineData(0, 0f, 1, "0 : 0")]
    [InlineData(0, 7.4f, 1, "0 : 7")]
    [InlineData(2, 7f, 1, "2 : 7")]
    [InlineData(0, 59.99f, 1, "0 : 60")]
    [InlineData(0, 59.99f, 2, "1 : 0")]
    [InlineData(12, 44.5f, 60, "12 : 45")]
    [InlineData(59, 59.99f, 2, "60 : 0")]
    [InlineData(59, 59.99f, 3, "0 : 0")]
    public void TheMissionClock_ReadsMinutesAndWholeSeconds(int minutes, float seconds, int frames, string expected)
    {
        using var play = new PlayFixture();
        var clock = play.Hud.Canvas.Require<TimeCalculatorScript>();
        clock.minuteCount = minutes;
        clock.secondsCount = seconds;
        // From 59 : 59.99 the first frame passes 60 s and carries into the minutes after writing,
        // the second shows 60 : 0, and the third has the minutes back at 0. From 12 : 44.5, sixty
        // frames add one second, and 45.5 reads 45 because the fraction is cut off, not rounded.
        play.Host.Step(frames);
        Assert.Equal(expected, ClockOf(play));
    }

    [Fact]
    public void TheMissionClock_CountsGameSeconds()
    {
        using var play = new PlayFixture();
        var clock = play.Hud.Canvas.Require<TimeCalculatorScript>();
        // Clears whatever the clock has counted so far. Running 2.5 s then leaves half a second on
        // either side, so a frame more or less cannot change the reading.
        clock.secondsCount = 0f;
        play.Host.RunFor(2.5f);
        Assert.Equal("0 : 2", ClockOf(play));
        Assert.Same(play.Hud.Clock, clock.timerText);
        // The mission manager must report the same text as the HUD, since both are meant to show
        // one clock.
        Assert.Equal(ClockOf(play), play.World.FindRequired<Ironvale.Game.Missions.GameManagerScript>().MissionClock());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void TheSavedFireMode_ReachesTheFiringComponentAndTheButtons(int saved)
    {
        using var play = new PlayFixture(save: s => s.SetInt("isAutoFire", saved));
        play.Host.RunFor(1.2f);
        var auto = saved == 1;
        Assert.Equal(auto, play.Firer.isAutoFire);
        // Manual fire needs its on-screen button; auto-fire hides it.
        Assert.Equal(!auto, play.Hud.FireButton.ActiveSelf);
        // The saved number doubles as the index of the icon: 0 for manual, 1 for auto. The caption
        // below reads the same in both modes, so the icon is what tells them apart.
        Assert.Same(GameHud.FireModeIcons[saved], play.Hud.FireModeIcon.Picture);
        Assert.Equal("AUTO FIRE", play.Hud.FireModeText.Value);
    }

    [Fact]
    public void SwitchingToManualFire_WhileAutoFireShootsAtAnEnemy_StopsTheShootingAtOnce()
    {
        var (play, log) = TargetPlate.Ahead(10f, slot: 4);
        // The fixture comes out of a tuple, which cannot be declared with using, so this second
        // name exists to dispose of it at the end of the test.
        using var _ = play;
        play.WaitUntilDrawn();
        play.Host.Tap(Key.Escape);
        play.Host.Click("BtnAutoFire");
        play.Host.Click("BtnResume");
        // Nothing was saved beforehand, so the first click turns auto-fire on. The click in the
        // next pause turns it off again.
        Assert.Equal(1, play.Host.Save.GetInt("isAutoFire"));
        play.Host.RunUntil(() => log.Hits.Count >= 2, 5, "auto-fire to shoot at the plate");
        Assert.True(play.Firer.startFire);

        play.Host.Tap(Key.Escape);
        play.Host.Click("BtnAutoFire");
        Assert.Equal(0, play.Host.Save.GetInt("isAutoFire"));
        // Checked while still paused: the click itself has to clear both flags, without waiting
        // for play to resume.
        Assert.False(play.Firer.isAutoFire);
        Assert.False(play.Firer.startFire);
        Assert.True(play.Hud.FireButton.ActiveSelf);
        Assert.Same(GameHud.FireModeIcons[0], play.Hud.FireModeIcon.Picture);
        Assert.Equal("OFF", StateOf(play, "AutoFireState"));
        play.Host.Click("BtnResume");
        // The count is taken after resuming, and the 1.5 s that follow run at normal speed with
        // the plate still ahead, so any shooting left over would raise it.
        var hits = log.Hits.Count;
        play.Host.RunFor(1.5f);
        Assert.Equal(hits, log.Hits.Count);

        // And back: the plate is under the cross-hair, so auto-fire takes it up again.
        play.Host.Tap(Key.Escape);
        play.Host.Click("BtnAutoFire");
        play.Host.Click("BtnResume");
        play.Host.RunUntil(() => log.Hits.Count > hits, 5, "auto-fire to shoot again");
        Assert.False(play.Hud.FireButton.ActiveSelf);
    }

    // A mouse pixel turns 0.1 degree at the default sensitivity of 3.5, in proportion to the setting.
    [Theory]
    [InlineData(1.75f, 120f, 6f)]
    [InlineData(3.5f, 120f, 12f)]
    [InlineData(7f, -60f, -12f)]
    public void ASavedSensitivity_TurnsTheViewByItsAngle(float sensitivity, float pixels, float degreesRight)
    {
        using var play = new PlayFixture(save: s => s.SetFloat("sensitivity", sensitivity));
        Assert.Equal(sensitivity, play.Hud.Sensitivity.Value, 3);
        play.World.Input.CursorCaptured = true;
        var before = Heading(play);
        play.Host.Input.MoveMouseBy(new Vector2(pixels, 0f));
        play.Host.Step(2);
        // The expected turn is negated because Heading falls as the view turns right. At 1.75,
        // half the default, 120 pixels turn 120 * 0.1 * 0.5 = 6 degrees; at 7, twice the default,
        // -60 pixels turn 12 degrees to the left.
        Assert.Equal(-degreesRight, Heading(play) - before, 1);
    }

    [Fact]
    public void ThePauseSlider_SetsTheSensitivityOfTheLook_AndSavesIt()
    {
        using var play = new PlayFixture();
        play.Host.Tap(Key.Escape);
        var slider = play.Hud.Sensitivity;
        // All the way to the right: the highest sensitivity.
        play.Host.ClickAt(new Vector2(slider.ScreenRect.X + slider.ScreenRect.Width - 2f, slider.ScreenRect.Center.Y));
        // The click landed two pixels inside the right edge, to stay on the slider, and must still
        // save the top value to two decimals.
        Assert.Equal(10f, play.Host.Save.GetFloat("sensitivity"), 2);
        play.Host.Click("BtnResume");

        // Pausing frees the cursor, as the Escape test checks, so capture is put back before the
        // turn is measured.
        play.World.Input.CursorCaptured = true;
        var before = Heading(play);
        play.Host.Input.MoveMouseBy(new Vector2(70f, 0f));
        play.Host.Step(2);
        // Works out as 20 degrees to the right: 7 degrees at the default sensitivity, times 10 /
        // 3.5.
        Assert.Equal(-70f * 0.1f * 10f / 3.5f, Heading(play) - before, 1);
    }

    [Fact]
    public void TwoSoundClicks_MuteAndRestore_AndTheChoiceIsSaved()
    {
        using var play = new PlayFixture();
        var audio = play.Host.Audio;
        // The saved value runs opposite to its name: 0 means the sound is on and 1 means muted.
        // The icons are indexed the other way round, with 1 for on and 0 for muted.
        Assert.Equal(0, play.Host.Save.GetInt("isSound"));
        Assert.Same(GameHud.SoundIcons[1], play.Hud.SoundIcon.Picture);
        play.Host.Tap(Key.Escape);

        Assert.Equal("ON", StateOf(play, "SoundState"));
        play.Host.Click("BtnSound");
        Assert.Equal(1, play.Host.Save.GetInt("isSound"));
        Assert.Equal(0f, audio.MasterVolume);
        Assert.Same(GameHud.SoundIcons[0], play.Hud.SoundIcon.Picture);
        Assert.Equal("OFF", StateOf(play, "SoundState"));

        play.Host.Click("BtnSound");
        Assert.Equal(0, play.Host.Save.GetInt("isSound"));
        Assert.Equal(1f, audio.MasterVolume);
        Assert.Same(GameHud.SoundIcons[1], play.Hud.SoundIcon.Picture);
    }

    [Fact]
    public void AMutedChoice_StaysMutedInTheNextScene()
    {
        using var play = new PlayFixture(save: s => s.SetInt("isSound", 1));
        // No click and no extra frame: the saved choice must already be in force once the fixture
        // is built.
        Assert.Equal(0f, play.Host.Audio.MasterVolume);
        Assert.Same(GameHud.SoundIcons[0], play.Hud.SoundIcon.Picture);
    }

    [Fact]
    public void APopUp_ShowsItsMessage_ForItsStayTimeOfGameTime()
    {
        using var play = new PlayFixture();
        Ui.TriggerPopUpMessage("Grenades refilled");
        play.Host.Step();
        Assert.True(play.Hud.Popup.ActiveInHierarchy);
        Assert.Equal("Grenades refilled", play.Hud.PopupText.Value);

        // Paused, the box waits.
        play.Host.Tap(Key.Escape);
        play.Host.RunFor(Ui.popupStayTime + 1f);
        // Looks at the box's own flag, not at ActiveInHierarchy as above, so a parent hidden by
        // the pause would not affect the result.
        Assert.True(play.Hud.Popup.ActiveSelf);
        play.Host.Click("BtnResume");
        // A full stay time is allowed after resuming, plus a tenth of a second of slack.
        play.Host.RunFor(Ui.popupStayTime + 0.1f);
        Assert.False(play.Hud.Popup.ActiveSelf);
    }

    [Fact]
    public void TheHudGroups_FollowTheTeamAndSoloSwitches()
    {
        using var play = new PlayFixture();
        // The touch controls leave with the player's death and come back with the respawn only if they were up.
        Assert.False(play.Hud.TouchControls.ActiveSelf);
        // First round: the controls were down before the switch, so turning the player's UI back
        // on must leave them down. The second round raises them first and expects them back.
        Ui.ToSetTDMPlayerUI(false);
        Ui.ToSetTDMPlayerUI(true);
        Assert.False(play.Hud.TouchControls.ActiveSelf);
        play.Hud.TouchControls.SetActive(true);
        Ui.ToSetTDMPlayerUI(false);
        Assert.False(play.Hud.TouchControls.ActiveSelf);
        Ui.ToSetTDMPlayerUI(true);
        Assert.True(play.Hud.TouchControls.ActiveSelf);
        // Switched on first, so that the call below has something to hide.
        play.Hud.KillCounter.Owner.SetActive(true);
        Ui.DisableSoloModeOtherUI();
        Assert.False(play.Hud.KillCounter.Owner.ActiveSelf);
        Assert.False(play.Hud.LevelCaption.Owner.ActiveSelf);
    }
}
