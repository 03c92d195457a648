using System.Globalization;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.UI;
using Ironvale.Game.Audio;
using Ironvale.Game.Content;
using Ironvale.Game.Save;

namespace Ironvale.Game.Frontend;

/// <summary>
/// The team-deathmatch line-up: draws both teams from the roster, reveals them slot by slot with name,
/// icon and flag, hands the names and flags to the selection holder, counts down and starts the match.
/// Every showing is a fresh line-up: the holder's lists are emptied and the countdown starts at five.
/// </summary>
public sealed class TDMPlayersHandlerScript : Behaviour
{
    public const int CountFrom = 5;
    public const float TeamARevealStep = 0.7f;
    public const float TeamBRevealStep = 0.6f;
    public const string Searching = "SEARCHING";
    public const string OpenSlot = "OPEN SLOT";

    /// <summary>The searching line with its moving dots, a text of the table filled with the dots.</summary>
    public const string SearchingWithDots = Searching + "{0}";
    private const string MenuScene = "MM";

    public List<Picture> flages = [];
    public string ownPlayerName = "";
    public Picture? ownPlayerFlagSprite;

    /// <summary>Portraits by icon index, for the player's own row.</summary>
    public List<Picture> playerIcons = [];
    public Picture? ownPlayerIcon;

    public List<PlayerInfo> BOTS = [];

    /// <summary>Each roster soldier's portrait, in roster order.</summary>
    public List<Picture> botIcons = [];

    public List<PlayerInfo> TeamAPlayers = [];
    public int playerInTeamA;
    public List<PlayerInfo> TeamBPlayers = [];
    public int playerInTeamB = 4;

    public List<SceneObject> teamAPlayerDataHolder = [];
    public List<Image> teamAPlayerFlags = [];
    public List<Text> teamAPlayersName = [];
    public List<Image> teamAPlayerIcons = [];
    public List<SceneObject> teamBPlayerDataHolder = [];
    public List<Image> teamBPlayerFlags = [];
    public List<Text> teamBPlayersName = [];
    public List<Image> teamBPlayerIcons = [];

    /// <summary>What an empty slot says: searching while its team is being drawn, open when the team is complete.</summary>
    public List<Text> teamASlotStatus = [];
    public List<Text> teamBSlotStatus = [];

    /// <summary>The mark on team A's slots that shows which row is the player's.</summary>
    public List<SceneObject> teamAOwnMarks = [];

    public SceneObject btnStart = null!;
    public Text countDown = null!;
    public int counter = CountFrom;
    private MMStatsHolder msh = null!;
    private PlayerInfo? own;

    private static MMHandler Menu => MMHandler.instance
        ?? throw new InvalidOperationException("Scene configuration error: no menu controller is registered.");

    private static SoundHandlerScript Board => SoundHandlerScript.Insatnce
        ?? throw new InvalidOperationException("Scene configuration error: no sound board is registered.");

    /// <summary>The player's own record in team A, once drawn.</summary>
    public PlayerInfo? OwnPlayer => own;

    protected override void OnEnabled()
    {
        if (World.ActiveSceneName != MenuScene)
        {
            btnStart.SetActive(false);
            msh = World.FindRequired<MMStatsHolder>();
            return;
        }
        msh = World.FindRequired<MMStatsHolder>();
        ResetScreen();
        TeamAPlayers.Clear();
        TeamBPlayers.Clear();

        ownPlayerName = PlayerNameRules.Shown(Save.GetString(SaveKeys.PlayerName));
        ownPlayerFlagSprite = flages[Math.Clamp(Save.GetInt(SaveKeys.SelectedFlag), 0, flages.Count - 1)];
        ownPlayerIcon = playerIcons[Math.Clamp(Save.GetInt(SaveKeys.PlayerIcon), 0, playerIcons.Count - 1)];

        playerInTeamA = World.Rng.Next(1, 4);
        playerInTeamB = 4;
        own = new PlayerInfo(1, ownPlayerName, ownPlayerFlagSprite);
        for (var i = 0; i <= playerInTeamA; i++)
            TeamAPlayers.Add(i == 1 ? own : Draw());
        for (var i = 0; i < playerInTeamB; i++)
            TeamBPlayers.Add(Draw());

        StartTask(AssigningTeamAData(), nameof(AssigningTeamAData));
        StartTask(AssigningTeamBData(), nameof(AssigningTeamBData));
        StartTask(StartCountDown(), nameof(StartCountDown));
    }

    protected override void OnFrame()
    {
        // The dots of a slot still being searched for keep moving, so the wait reads as live.
        var dots = new string('.', 1 + ((int)(Time.RealTime * 3) % 3));
        foreach (var status in teamASlotStatus.Concat(teamBSlotStatus))
        {
            if (status.Owner.Get<LocalizedText>() is { key: SearchingWithDots })
                LocalizedText.Set(status, SearchingWithDots, dots);
        }
    }

    public void BtnStartOnClick() => Menu.TriggerGameplay();

    // A fresh line-up: the last one's names leave the holder, its slots empty and the count starts over.
    private void ResetScreen()
    {
        msh.TeamANames.Clear();
        msh.TeamAFlagSprites.Clear();
        msh.TeamBNames.Clear();
        msh.TeamBFlagSprites.Clear();
        counter = CountFrom;
        LocalizedText.Plain(countDown, "");
        btnStart.SetActive(false);
        foreach (var slot in teamAPlayerDataHolder.Concat(teamBPlayerDataHolder))
            slot.SetActive(false);
        foreach (var status in teamASlotStatus.Concat(teamBSlotStatus))
            LocalizedText.Set(status, SearchingWithDots, "");
        foreach (var mark in teamAOwnMarks)
            mark.SetActive(false);
    }

    // One soldier is never seated twice in a line-up (on both sides, say) while the roster has others left.
    private PlayerInfo Draw()
    {
        var free = BOTS.Where(b => !TeamAPlayers.Contains(b) && !TeamBPlayers.Contains(b)).ToList();
        var pool = free.Count > 0 ? free : BOTS;
        return pool[World.Rng.Next(pool.Count)];
    }

    private Picture? IconOf(PlayerInfo member)
    {
        if (member == own)
            return ownPlayerIcon;
        var index = BOTS.IndexOf(member);
        return index >= 0 && index < botIcons.Count ? botIcons[index] : null;
    }

    public IEnumerable<Wait?> AssigningTeamAData()
    {
        for (var i = 0; i <= playerInTeamA; i++)
        {
            yield return Wait.RealSeconds(TeamARevealStep);
            var member = TeamAPlayers[i];
            teamAPlayerFlags[i].Picture = member.playerFlagSprite;
            teamAPlayersName[i].Value = member.playerName;
            teamAPlayerIcons[i].Picture = IconOf(member);
            teamAOwnMarks[i].SetActive(member == own);
            teamAPlayerDataHolder[i].SetActive(true);
            LocalizedText.Plain(teamASlotStatus[i], "");
            msh.TeamANames.Add(member.playerName);
            msh.TeamAFlagSprites.Add(member.playerFlagSprite!);
        }
        for (var i = playerInTeamA + 1; i < teamASlotStatus.Count; i++)
            LocalizedText.Set(teamASlotStatus[i], OpenSlot);
    }

    public IEnumerable<Wait?> AssigningTeamBData()
    {
        for (var i = 0; i < playerInTeamB; i++)
        {
            yield return Wait.RealSeconds(TeamBRevealStep);
            var member = TeamBPlayers[i];
            teamBPlayerFlags[i].Picture = member.playerFlagSprite;
            teamBPlayersName[i].Value = member.playerName;
            teamBPlayerIcons[i].Picture = IconOf(member);
            teamBPlayerDataHolder[i].SetActive(true);
            LocalizedText.Plain(teamBSlotStatus[i], "");
            msh.TeamBNames.Add(member.playerName);
            msh.TeamBFlagSprites.Add(member.playerFlagSprite!);
        }
        btnStart.SetActive(true);
    }

    public IEnumerable<Wait?> StartCountDown()
    {
        yield return Wait.Seconds(1f);
        while (true)
        {
            LocalizedText.Set(countDown, "{0} Sec.", counter);
            counter--;
            Board.TriggerTimerSFX();
            if (counter == 0)
                break;
            yield return Wait.Seconds(1f);
        }
        yield return Wait.Seconds(1f);
        Menu.TriggerGameplay();
    }
}
