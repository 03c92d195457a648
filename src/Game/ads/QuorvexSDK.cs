using Ironvale.Engine.Core;
using Ironvale.Game.Content;

namespace Ironvale.Game.Ads;

/// <summary>What an ad service can tell the facade. The desktop build has no ad service: see <see cref="OfflineAdProvider"/>.</summary>
public interface IAdProvider
{
    bool LoadInterstitial();
    bool ShowInterstitial();
    bool IsVideoReady(bool rewarded);
    void ShowVideo(bool rewarded, Action<string> outcome);
    bool HasBanner { get; }
    void HideBanner();
    void RecordEvent(string name);
}

/// <summary>No ad or analytics service is reachable from this game: nothing ever loads, nothing is ever shown.</summary>
public sealed class OfflineAdProvider : IAdProvider
{
    private readonly List<string> events = [];

    public IReadOnlyList<string> Events => events;
    public bool HasBanner => false;
    public bool LoadInterstitial() => false;
    public bool ShowInterstitial() => false;
    public bool IsVideoReady(bool rewarded) => false;
    public void ShowVideo(bool rewarded, Action<string> outcome) { }
    public void HideBanner() { }
    public void RecordEvent(string name) => events.Add(name);
}

/// <summary>
/// The one place the game asks for ads. Every call is fire-and-forget; the game behaves the same whether
/// an ad showed or not. Consent is never assumed: it stays off unless the player turns it on.
/// </summary>
public sealed class QuorvexSDK : Behaviour
{
    public static QuorvexSDK? instance;

    public IAdProvider provider = new OfflineAdProvider();
    private bool interstitialLoaded;
    private bool started;

    public bool ConsentGiven => Save.GetInt(SaveKeys.AdConsent) == 1;

    /// <summary>Only the player's own choice in the settings changes consent.</summary>
    public void SetConsent(bool given) => Save.SetInt(SaveKeys.AdConsent, given ? 1 : 0);

    protected override void OnCreated()
    {
        if (instance is not null && instance != this)
        {
            Owner.Destroy();
            return;
        }
        instance = this;
        World.KeepAcrossLoads(Owner);
    }

    protected override void OnStarted()
    {
        if (instance != this)
            return;
        started = true;
        RequestInterstitial();
        World.Platform.KeepScreenOn(true);
    }

    protected override void OnDestroyed()
    {
        if (instance == this)
            instance = null;
    }

    public void RequestInterstitial()
    {
        interstitialLoaded = provider.LoadInterstitial();
        if (!interstitialLoaded)
            Log.Info("Interstitial failed to load");
    }

    /// <summary>Called when a shown interstitial is closed: a new one is asked for 10 s later.</summary>
    public void OnInterstitialClosed()
    {
        interstitialLoaded = false;
        Invoke(nameof(RequestInterstitial), 10f);
    }

    public void ShowInterestitial()
    {
        var shown = false;
        if (started && interstitialLoaded)
            shown = provider.ShowInterstitial();
        else if (provider.IsVideoReady(rewarded: false))
            provider.ShowVideo(rewarded: false, _ => { });
        provider.RecordEvent(shown ? "interstitial_shown" : "interstitial_not_shown");
        Log.Info(shown ? "Interstitial shown" : "Interstitial not shown");
    }

    public void ShowRewardedVideo()
    {
        if (!provider.IsVideoReady(rewarded: true))
        {
            Log.Info("Rewarded video not ready");
            return;
        }
        provider.ShowVideo(rewarded: true, outcome =>
        {
            switch (outcome)
            {
                case "finished":
                    Log.Info("Video completed - Offer a reward to the player");
                    break;
                case "skipped":
                    Log.Warning("Video was skipped - Do NOT reward the player");
                    break;
                default:
                    Log.Error("Video failed to show");
                    break;
            }
        });
    }

    public void HideBanner()
    {
        if (provider.HasBanner)
            provider.HideBanner();
    }
}
