/*
 * Checks the advertising facade inside a running menu: offline behaviour, consent, survival of a
 * scene reload and the handling of video results. The tests reach it through the static
 * QuorvexSDK.instance, which exists once MenuGame has started. Its provider can be swapped, which
 * lets a test dictate the outcome of a video.
 */
using Ironvale.Game.Ads;
using Ironvale.Game.Content;
using Ironvale.Game.Tests.Support;

namespace Ironvale.Game.Tests;

public sealed class AdFacadeTests
{
    [Fact]
    public void Offline_NothingIsShown_AndTheGameCarriesOn()
    {
        using var game = new MenuGame();
        var sdk = QuorvexSDK.instance!;
        var offline = Assert.IsType<OfflineAdProvider>(sdk.provider);
        sdk.ShowInterestitial();
        sdk.ShowRewardedVideo();
        sdk.HideBanner();
        // This is still the last event after the video and banner calls, so neither of those
        // records one offline.
        Assert.Equal("interstitial_not_shown", offline.Events[^1]);
        Assert.True(game.Host.World.Log.Contains("Interstitial not shown"));
        Assert.True(game.Host.World.Log.Contains("Rewarded video not ready"));
    }

    [Fact]
    public void Consent_IsNeverGivenOnThePlayersBehalf()
    {
        using var game = new MenuGame();
        Assert.False(QuorvexSDK.instance!.ConsentGiven);
        // The save must hold no consent either; only the player's click on the settings button may
        // turn it on, and a second click takes it back.
        Assert.Equal(0, game.Save.GetInt(SaveKeys.AdConsent));
        game.Click("BtnSettings");
        game.Click("BtnAdConsent");
        Assert.True(QuorvexSDK.instance.ConsentGiven);
        game.Click("BtnAdConsent");
        Assert.False(QuorvexSDK.instance.ConsentGiven);
    }

    [Fact]
    public void ReloadingTheMenu_KeepsOneFacade()
    {
        using var game = new MenuGame();
        var sdk = QuorvexSDK.instance;
        game.Host.World.Scenes.LoadAsync(Scenes.MainMenuScene.Name);
        game.WaitForScene(Scenes.MainMenuScene.Name);
        game.Host.Step(2);
        Assert.Same(sdk, QuorvexSDK.instance);
        Assert.Single(game.Host.World.FindAll<QuorvexSDK>());
    }

    private sealed class ScriptedProvider(string outcome) : IAdProvider
    {
        public bool HasBanner => false;
        public bool LoadInterstitial() => true;
        public bool ShowInterstitial() => true;
        public bool IsVideoReady(bool rewarded) => true;
        /// <summary>
        /// Calls back before returning, so the outcome is already logged when ShowRewardedVideo
        /// comes back and no frame has to run.
        /// </summary>
        public void ShowVideo(bool rewarded, Action<string> done) => done(outcome);
        public void HideBanner() { }
        public void RecordEvent(string name) { }
    }

    [Theory]
    [InlineData("finished", "Video completed - Offer a reward to the player")]
    [InlineData("skipped", "Video was skipped - Do NOT reward the player")]
    [InlineData("failed", "Video failed to show")]
    public void RewardedVideoOutcomes_AreOnlyLogged(string outcome, string line)
    {
        using var game = new MenuGame();
        var sdk = QuorvexSDK.instance!;
        sdk.provider = new ScriptedProvider(outcome);
        var coins = game.Coins;
        sdk.ShowRewardedVideo();
        Assert.True(game.Host.World.Log.Contains(line));
        // Holds for "finished" too: a completed video writes its line but adds no coins.
        Assert.Equal(coins, game.Coins);
    }
}
