/*
 * Plays cues on the sound board and checks them against what the headless host's audio recorded:
 * clip, volume, looping and whether a voice still sounds. The board is reached through a static
 * instance that outlives scene loads, so it exists only after MenuGame has started the menu. Short
 * effects are read from the list of played records, which tests clear to isolate a single cue,
 * while music is followed through the board's background source and its live voice. The later
 * tests cover how death, win or loss and scene changes stop or restore that music.
 */
using Ironvale.Game.Audio;
using Ironvale.Game.Content;
using Ironvale.Game.Scenes;
using Ironvale.Game.Tests.Support;

namespace Ironvale.Game.Tests;

public sealed class SoundBoardTests
{
    /// <summary>
    /// Each row holds a label, the call to make, the clip expected and the lowest and highest
    /// volume allowed. Equal bounds mean a fixed volume; the coin, star and typing cues may vary
    /// within theirs.
    /// </summary>
    public static TheoryData<string, Action<SoundHandlerScript>, string, float, float> EffectCues => new()
    {
        { "BtnClickSFX(2)", b => b.BtnClickSFX(2), SoundLibrary.ButtonClicks[2].Name, 1f, 1f },
        { "TriggerBackSFX", b => b.TriggerBackSFX(), SoundLibrary.Back.Name, 1f, 1f },
        { "TriggerForwardSFX", b => b.TriggerForwardSFX(), SoundLibrary.Forward.Name, 1f, 1f },
        { "TriggerStoreSFX", b => b.TriggerStoreSFX(), SoundLibrary.Store.Name, 1f, 1f },
        { "TriggerBtnYesSFX", b => b.TriggerBtnYesSFX(), SoundLibrary.Yes.Name, 1f, 1f },
        { "TriggerTimerSFX", b => b.TriggerTimerSFX(), SoundLibrary.TimerTick.Name, 1f, 1f },
        { "TriggerWinSlam", b => b.TriggerWinSlam(), SoundLibrary.Slam.Name, 1f, 1f },
        { "TriggerWeaponSelectionWeaponSFX(8)", b => b.TriggerWeaponSelectionWeaponSFX(8), SoundLibrary.WeaponFire[8].Name, 1f, 1f },
        { "CoinsAdOnSFX", b => b.CoinsAdOnSFX(), SoundLibrary.Coin.Name, 0.3f, 1f },
        { "TriggerStarSFX", b => b.TriggerStarSFX(), SoundLibrary.Star.Name, 0.5f, 1f },
        { "TriggerTypingSFX", b => b.TriggerTypingSFX(), SoundLibrary.Typing.Name, 0.1f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(EffectCues))]
    public void EffectCues_PlayTheirClipOnceOnTheEffectsChannel(string cue, Action<SoundHandlerScript> play, string clip, float min, float max)
    {
        using var game = new MenuGame();
        var board = SoundHandlerScript.Insatnce!;
        // With the channel at 1 the recorded volume is the cue's own level. A fresh save plays
        // effects at 0.5, which would scale the results.
        board.otherSource.Volume = 1f;
        // One play could land inside the range by luck, so each cue is repeated. Clearing first
        // lets Assert.Single prove that one call plays exactly one clip.
        for (var i = 0; i < 20; i++)
        {
            game.Host.Audio.Clear();
            play(board);
            var record = Assert.Single(game.Host.Audio.Played);
            Assert.Equal(clip, record.Clip.Name);
            Assert.False(record.Loop);
            Assert.InRange(record.Volume, min - 1e-4f, max + 1e-4f);
        }
        _ = cue;
    }

    [Fact]
    public void WindowCue_DrawsAWhooshAtFortyPercent()
    {
        using var game = new MenuGame();
        var board = SoundHandlerScript.Insatnce!;
        board.otherSource.Volume = 1f;
        var seen = new HashSet<string>();
        // The clip is drawn anew on each call, and the set must end up equal to the whole
        // Appearing list. The loop has to be long enough for every clip to turn up, so a longer
        // list may need more rounds.
        for (var i = 0; i < 60; i++)
        {
            game.Host.Audio.Clear();
            board.TriggerWindowApperSFX();
            var r = Assert.Single(game.Host.Audio.Played);
            Assert.Equal(0.4f, r.Volume, 3);
            seen.Add(r.Clip.Name);
        }
        Assert.Equal(SoundLibrary.Appearing.Select(c => c.Name).ToHashSet(), seen);
    }

    /// <summary>The volume the menu music is heard at: its live voice's current volume.</summary>
    private static float HeardMenuMusic(MenuGame game)
    {
        // The music may have been started more than once, for example after a return to the menu,
        // so the latest record is the one that counts.
        var music = game.Host.Audio.Played.Last(p => p.Clip == SoundLibrary.MenuMusic);
        Assert.True(music.Loop);
        // A voice that has ended has no volume. Throwing keeps that apart from music that plays at
        // volume 0, which is a valid result here.
        return game.Host.Audio.VolumeOf(music.Voice) ?? throw new InvalidOperationException("The menu music is not playing.");
    }

    /// <summary>
    /// The null row leaves the save without volumes and expects the defaults, 0.6 for music and 0.5
    /// for effects. The zero row shows that a saved 0 is honoured and not taken for a missing
    /// value.
    /// </summary>
    [Theory]
    [InlineData(null, null, 0.6f, 0.5f)]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0.25f, 0.8f, 0.25f, 0.8f)]
    [InlineData(1f, 0.1f, 1f, 0.1f)]
    public void TheSavedVolumes_RuleBothChannelsFromTheFirstFrame(float? music, float? sound, float heardMusic, float heardEffects)
    {
        using var game = new MenuGame(beforeStart: s =>
        {
            if (music is null || sound is null)
                return;
            s.SetInt("v1.0", 1);
            s.SetFloat("music", music.Value);
            s.SetFloat("sound", sound.Value);
        });
        var board = SoundHandlerScript.Insatnce!;
        Assert.Equal(SoundLibrary.MenuMusic, board.bgSource.Clip);
        Assert.True(board.bgSource.IsPlaying);
        Assert.Equal(heardMusic, HeardMenuMusic(game), 3);

        // HeardMenuMusic searches the played records, so it has to run before they are cleared.
        // After the clear, the settings click supplies the effect whose volume is measured.
        game.Host.Audio.Clear();
        game.Click("BtnSettings");
        Assert.Equal(heardEffects, game.Host.Audio.Played.First(p => p.Clip == SoundLibrary.Normal).Volume, 3);
        Assert.Equal(heardMusic, game.Menu.musicSlider.Value, 3);
        Assert.Equal(heardEffects, game.Menu.sfxSlider.Value, 3);
    }

    [Fact]
    public void TheMusicSlider_SetsWhatTheMenuMusicIsHeardAt()
    {
        using var game = new MenuGame();
        game.Click("BtnSettings");
        var slider = game.Find<Ironvale.Engine.UI.Slider>("MusicSlider");
        // One unit inside the left edge sets the slider close to 0 but not exactly, hence the
        // range up to 0.05. Both the save and the voice already playing must follow, without a
        // restart of the music.
        game.Host.ClickAt(new System.Numerics.Vector2(slider.ScreenRect.X + 1, slider.ScreenRect.Center.Y));
        Assert.InRange(game.Save.GetFloat("music"), 0f, 0.05f);
        Assert.InRange(HeardMenuMusic(game), 0f, 0.05f);
    }

    [Fact]
    public void ReturningToTheMenuAfterThePlayerDied_BringsTheMenuMusicBack()
    {
        using var game = new MenuGame();
        var board = SoundHandlerScript.Insatnce!;
        game.Click("BtnStore");
        game.WaitForScene(GameScenes.WeaponStore);
        // The dead-player object plays this cue when it appears.
        board.TriggerPlayerDeadSFX();
        // The cue has stopped the background source while away from the menu. Loading the menu
        // again must start it, at the default 0.6.
        Assert.False(board.bgSource.IsPlaying);
        game.Host.Step(2);
        game.Click("BtnBackToMenu");
        game.WaitForScene(MainMenuScene.Name);
        game.Host.Step(2);
        Assert.True(board.bgSource.IsPlaying);
        Assert.Equal(0.6f, HeardMenuMusic(game), 3);
    }

    [Fact]
    public void WinLoss_CutsEveryEffectThatIsPlaying()
    {
        using var game = new MenuGame();
        var board = SoundHandlerScript.Insatnce!;
        board.TriggerGettingHit();
        board.TriggerDieSFX();
        // The two cues just played are the last two records. Their voices are checked as playing
        // first, since otherwise finding them silent after TriggerWinLoss would prove nothing.
        var effects = game.Host.Audio.Played.TakeLast(2).Select(p => p.Voice).ToList();
        Assert.All(effects, v => Assert.True(game.Host.Audio.IsPlaying(v)));
        // Argument 1 selects the failure music and 0 the success music. It takes over the
        // background source and plays once, without looping.
        board.TriggerWinLoss(1);
        Assert.All(effects, v => Assert.False(game.Host.Audio.IsPlaying(v)));
        Assert.Equal(SoundLibrary.MissionFailed, board.bgSource.Clip);
        Assert.False(board.bgSource.Loop);
        Assert.True(board.bgSource.IsPlaying);
    }

    [Fact]
    public void AfterThePlayerDies_TheGameplayMusicStaysSilentUntilWinLoss()
    {
        using var game = new MenuGame();
        var board = SoundHandlerScript.Insatnce!;
        board.TriggerPlayerDeadSFX();
        Assert.Equal(SoundLibrary.PlayerDead.Name, game.Host.Audio.Played[^1].Clip.Name);
        Assert.False(board.bgSource.IsPlaying);
        // After a death the gameplay clip is still assigned to the source but not started.
        // TriggerWinLoss ends that silence, so the order of these three calls is what the test is
        // about.
        board.TriggerGameplay(0);
        Assert.Equal(SoundLibrary.GameplayMusic[0], board.bgSource.Clip);
        Assert.False(board.bgSource.IsPlaying);
        board.TriggerWinLoss(0);
        Assert.True(board.bgSource.IsPlaying);
        Assert.Equal(SoundLibrary.MissionComplete, board.bgSource.Clip);
    }

    [Fact]
    public void ReloadingTheMenu_LeavesOneBoard_ThatKeepsPlaying()
    {
        using var game = new MenuGame();
        var board = SoundHandlerScript.Insatnce!;
        game.Host.World.Scenes.LoadAsync(MainMenuScene.Name);
        // The menu's name is active already, so it is the pending load that keeps this wait from
        // ending at once. The extra steps after it let the reloaded scene settle before boards are
        // counted.
        game.WaitForScene(MainMenuScene.Name);
        game.Host.Step(3);
        Assert.Same(board, SoundHandlerScript.Insatnce);
        Assert.Single(game.Host.World.FindAll<SoundHandlerScript>());
        Assert.True(board.bgSource.IsPlaying);
    }

    [Fact]
    public void VoiceLines_LeaveACaptionToShow()
    {
        using var game = new MenuGame();
        var board = SoundHandlerScript.Insatnce!;
        board.TriggerTakingLeadVO();
        Assert.NotNull(board.LastVoiceLine);
        // The line may be any from the list, so the test asks for membership and a caption that
        // isn't empty, not for a particular line.
        Assert.Contains(board.LastVoiceLine, SoundLibrary.TakingLeadVO);
        Assert.False(string.IsNullOrEmpty(board.LastVoiceLine!.Caption));
    }
}
