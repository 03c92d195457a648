using System.Globalization;
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.UI;
using Ironvale.Game.Content;

namespace Ironvale.Game.Frontend;

/// <summary>
/// The kills and head-shot boards: built from one list of entries that the local board supplies, numbered,
/// top three decorated, the player's own row found, marked and scrolled into view; guarded by the
/// board's reachability, a refresh locked for 5 s, loading indicators and an error panel.
/// </summary>
public sealed class RankSystemHandler : Behaviour
{
    public const int MaxRows = 100;
    public const float RefreshLockSeconds = 5f;
    public const float ErrorDelaySeconds = 2f;

    public static RankSystemHandler? Instance;

    public List<PlayerRankInfo> PlayerKillsRank = [];
    public ScrollView scrollViewKillsRank = null!;
    public SceneObject scrollContentKillsRank = null!;
    public SceneObject killsRowTemplate = null!;
    public SceneObject killsRankHolder = null!;
    public SceneObject loadingKill = null!;
    public List<PlayerRankInfo> PlayerHeadshotRank = [];
    public ScrollView scrollViewHeadshotRank = null!;
    public SceneObject scrollContentHeadshotRank = null!;
    public SceneObject headshotRowTemplate = null!;
    public SceneObject HeadshotRankHolder = null!;
    public SceneObject loadingHeadshot = null!;
    public SceneObject networkUnAvailablePanel = null!;
    public Text errorPanelText = null!;
    public List<string> errorMessages = [];
    public Button btnRefresh = null!;
    public List<Picture> flagsSprites = [];
    public float rowHeight = 56;

    /// <summary>Where the entries come from; the menu has no ranking service, so this is the local board.</summary>
    public LocalRankBoard source = new();

    /// <summary>How long the local board takes to answer, so the loading state is seen and not a flicker.</summary>
    public float fetchSeconds = 0.35f;

    private int killLimit;
    private int headshotLimit;
    private bool awaitingData;
    private SteppedTask? fetch;
    private string? listedAs;
    private readonly List<SceneObject> killRows = [];
    private readonly List<SceneObject> headshotRows = [];

    protected override void OnCreated()
    {
        Instance = this;
        if (source.Reachable)
        {
            BtnRefreshUserRanks();
        }
        else
        {
            errorPanelText.Value = errorMessages[0];
            Invoke(nameof(TriggerNetworkUnAvaiablePanel), ErrorDelaySeconds);
            Log.Info("Error. Check internet connection!");
            btnRefresh.Interactable = true;
        }
    }

    protected override void OnEnabled()
    {
        // Leaving the panel mid-fetch stops the fetch with it; coming back picks it up again.
        if (awaitingData && fetch is not { IsRunning: true })
            fetch = StartTask(WaitForBoardData(), nameof(WaitForBoardData));
        // A name or flag changed on the profile since the boards were built: the player's row must follow.
        else if (listedAs is not null && listedAs != Identity)
            BtnRefreshUserRanks();
    }

    private string Identity => Save.GetString(SaveKeys.PlayerName) + "\n" + Save.GetInt(SaveKeys.SelectedFlag).ToString(CultureInfo.InvariantCulture);

    protected override void OnDestroyed()
    {
        if (Instance == this)
            Instance = null;
    }

    public void BtnRefreshUserRanks()
    {
        killLimit = 0;
        headshotLimit = 0;
        // A call left over from an earlier refresh must neither unlock this one early nor cover its boards.
        CancelInvoke(nameof(EnableBtnRefresh));
        CancelInvoke(nameof(TriggerNetworkUnAvaiablePanel));
        Invoke(nameof(EnableBtnRefresh), RefreshLockSeconds);
        btnRefresh.Interactable = false;
        foreach (var row in headshotRows)
            row.Destroy();
        headshotRows.Clear();
        foreach (var row in killRows)
            row.Destroy();
        killRows.Clear();
        PlayerKillsRank.Clear();
        PlayerHeadshotRank.Clear();
        killsRankHolder.SetActive(false);
        HeadshotRankHolder.SetActive(false);
        networkUnAvailablePanel.SetActive(false);
        loadingKill.SetActive(true);
        loadingHeadshot.SetActive(true);
        if (source.Reachable)
        {
            Log.Info("Getting Data!");
            awaitingData = true;
            fetch?.Stop();
            fetch = StartTask(WaitForBoardData(), nameof(WaitForBoardData));
        }
        else
        {
            awaitingData = false;
            fetch?.Stop();
            errorPanelText.Value = errorMessages[0];
            Invoke(nameof(TriggerNetworkUnAvaiablePanel), ErrorDelaySeconds);
            Log.Info("Error. Check internet connection!");
        }
    }

    /// <summary>The local board's answer: the player's real lifetime totals among the rivals of this moment.</summary>
    private IEnumerable<Wait?> WaitForBoardData()
    {
        yield return Wait.RealSeconds(fetchSeconds);
        awaitingData = false;
        listedAs = Identity;
        PlayerKillsRank.Clear();
        PlayerKillsRank.AddRange(source.Entries(Save.GetString(SaveKeys.PlayerName), Save.GetInt(SaveKeys.SelectedFlag),
            Save.GetInt(SaveKeys.Kills), Save.GetInt(SaveKeys.Headshots)));
        SetUserFetchedDataInScroll();
    }

    public void EnableBtnRefresh() => btnRefresh.Interactable = true;

    public void TriggerNetworkUnAvaiablePanel()
    {
        networkUnAvailablePanel.SetActive(true);
        killsRankHolder.SetActive(false);
        HeadshotRankHolder.SetActive(false);
    }

    public void SetUserFetchedDataInScroll()
    {
        StartTask(KillsBoardNextFrame(), nameof(KillsBoardNextFrame));
        StartTask(HeadshotBoardNextFrame(), nameof(HeadshotBoardNextFrame));
    }

    private IEnumerable<Wait?> KillsBoardNextFrame()
    {
        yield return Wait.RealSeconds(0);
        killsRankHolder.SetActive(true);
        // A stable sort: equal kills keep the order the board listed them in.
        PlayerKillsRank = [.. PlayerKillsRank.OrderByDescending(e => e.playerKills)];
        SceneObject? own = null;
        for (var n = 1; n <= PlayerKillsRank.Count; n++)
        {
            var e = PlayerKillsRank[n - 1];
            own = CreateRow(n, e, e.playerKills, ref killLimit, killsRowTemplate, scrollContentKillsRank, killRows, SaveKeys.KillRank) ?? own;
        }
        ShowRows(scrollViewKillsRank, killLimit, own);
        btnRefresh.Interactable = true;
        loadingKill.SetActive(false);
    }

    private IEnumerable<Wait?> HeadshotBoardNextFrame()
    {
        PlayerHeadshotRank = PlayerKillsRank;
        yield return Wait.RealSeconds(0);
        HeadshotRankHolder.SetActive(true);
        PlayerHeadshotRank = [.. PlayerHeadshotRank.OrderByDescending(e => e.playerHeadshots)];
        SceneObject? own = null;
        for (var n = 1; n <= PlayerHeadshotRank.Count; n++)
        {
            var e = PlayerHeadshotRank[n - 1];
            own = CreateRow(n, e, e.playerHeadshots, ref headshotLimit, headshotRowTemplate, scrollContentHeadshotRank, headshotRows, SaveKeys.HeadshotRank) ?? own;
            if (killRows.Count <= 2)
            {
                errorPanelText.Value = errorMessages[1];
                networkUnAvailablePanel.SetActive(true);
            }
        }
        ShowRows(scrollViewHeadshotRank, headshotLimit, own);
        loadingHeadshot.SetActive(false);
    }

    /// <summary>Places row <paramref name="n"/>; returns it when it is the player's own row.</summary>
    private SceneObject? CreateRow(int n, PlayerRankInfo e, int value, ref int limit, SceneObject template, SceneObject container, List<SceneObject> rows, string rankKey)
    {
        if (MaxRows - 1 < limit)
            return null;
        limit++;
        var row = World.Clone(template, container);
        row.Name = "Rank_" + n.ToString(CultureInfo.InvariantCulture);
        Stack(row, n - 1, rowHeight);
        rows.Add(row);
        var stats = row.Require<PlayerStatsSetterScript>();
        var flag = flagsSprites[Math.Clamp(e.playerFlagID, 0, flagsSprites.Count - 1)];
        stats.SetPlayerData(n, e.playerName, flag, value);
        var own = e.playerName == Save.GetString(SaveKeys.PlayerName) && e.playerFlagID == Save.GetInt(SaveKeys.SelectedFlag);
        if (own)
            Save.SetInt(rankKey, n);
        stats.ownRowMark.SetActive(own);
        foreach (var icon in stats.icons)
            icon.SetActive(false);
        if (n <= 3)
        {
            stats.icons[n - 1].SetActive(true);
            stats.flairs[n - 1].SetActive(true);
        }
        return own ? row : null;
    }

    /// <summary>Scrolls to the top, then far enough to bring the player's own row to the middle of the view.</summary>
    private void ShowRows(ScrollView view, int rows, SceneObject? own)
    {
        view.ContentHeight = rows * rowHeight;
        view.ScrollOffset = 0;
        if (own is null)
            return;
        var index = int.Parse(own.Name["Rank_".Length..], CultureInfo.InvariantCulture) - 1;
        var max = MathF.Max(0, view.ContentHeight - view.Size.Y);
        view.ScrollOffset = Math.Clamp((index * rowHeight) - ((view.Size.Y - rowHeight) / 2f), 0, max);
    }

    /// <summary>Rows stand one under the other in their container, as a vertical list lays them out.</summary>
    internal static void Stack(SceneObject row, int index, float rowHeight)
    {
        var ui = row.Require<UiElement>();
        ui.Offset = new Vector2(ui.Offset.X, index * rowHeight);
    }
}
