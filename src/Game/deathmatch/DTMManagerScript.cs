/*
 * Runs a team match from the scene's line-up and spawn lists, which OnStarted copies in, so a
 * MMStatsHolder and a TDMGamePlayHnadlerScript must be in the scene by then. Soldier deaths come
 * in through BookKill, which updates the killer's record, the feed and the tally;
 * SpawnTeamACompanion and SpawnTeamBCompanion book the victim's death and schedule its
 * replacement. The player's own death is noticed by OnFrame instead, which leads to RespawnPlayer
 * and, after a delay, RePosMainPlayer. Both tallies lead to the result screen once one reaches the
 * limit. TDMKillCalcScipt is the pop-up BookKill switches on or adds to for the player's kills.
 */
using System.Globalization;
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;
using Ironvale.Engine.UI;
using Ironvale.Game.Audio;
using Ironvale.Game.Content;
using Ironvale.Game.Kits;
using Ironvale.Game.Missions;
using Ironvale.Game.Player;
using Ironvale.Game.Save;

namespace Ironvale.Game.Deathmatch;

/// <summary>
/// The score keeper of a team match: one record per member from the line-up, kills and deaths, the two
/// tallies with their lead-change calls, the kill limit, the player's return five seconds after a death
/// and every other member's ten seconds after its body is removed, each team B soldier tougher than the last.
/// </summary>
public sealed class DTMManagerScript : Behaviour
{
    public const int KillLimit = 45;

    /// <summary>
    /// Set when the object is created and cleared when it is destroyed, so it is null outside a
    /// match and callers must allow for that.
    /// </summary>
    public static DTMManagerScript? Instance;

    public SceneObject OwnPlayer = null!;
    public float playerHealth = 100f;
    public float healthDivider = 10f;
    public List<SceneObject> objToDisable = [];
    public List<SceneObject> objToEnable = [];
    public MMStatsHolder msh = null!;
    /// <summary>
    /// Templates for returning team B soldiers, indexed by member id; companionMembers is the same
    /// for team A. A null or missing entry means that member does not come back.
    /// </summary>
    public List<SceneObject?> TDMEnemies = [];
    /// <summary>
    /// OnStarted fills both record lists so that a member's index equals its playerID. Record
    /// searches by id but NameOf and Label go by index, so the order must not change.
    /// </summary>
    public List<PlayerInfo> teamAplayersData = [];
    /// <summary>
    /// Overwritten in OnStarted with the spawner's points, as is teamBPos; anything put here
    /// earlier is lost.
    /// </summary>
    public List<Spot> teamAPos = [];
    public int TeamAKills;
    public List<PlayerInfo> teamBplayersData = [];
    public List<Spot> teamBPos = [];
    public List<SceneObject?> companionMembers = [];
    public int TeamBKills;
    public Text? teamAT;
    public Text? teamBT;
    /// <summary>
    /// Bonus health for the next team B soldier to return. It is added first and raised afterwards,
    /// so the first one gets 10 and the second 10 plus one HealthStep.
    /// </summary>
    public float healthIncrementAmount = 10f;
    public SceneObject TDMCompletaionScreen = null!;
    public SceneObject? Home_btn;

    /// <summary>Where respawned members go in the scene.</summary>
    public SceneObject? membersParent;

    /// <summary>The kill feed, and the object whose first child is the player's kill-points pop-up.</summary>
    public KillGuiHandler? killFeed;
    public SceneObject? pointAdderHolder;

    /// <summary>Kills, deaths and returns as they happened, for a read-out of the match after it.</summary>
    public int PlayerRespawns { get; private set; }
    public int MemberRespawns { get; private set; }

    /// <summary>The player's member id (the line-up always seats the player second).</summary>
    public int PlayerID => Firer?.ShooterId ?? 1;

    /// <summary>
    /// Inactive children are included because the player's object is off while dead, which is when
    /// OnFrame asks for PlayerID to book the death.
    /// </summary>
    private Combat.IShooter? Firer => OwnPlayer?.GetInChildren<Combat.IShooter>(includeInactive: true);

    /// <summary>
    /// True from the frame a death is noticed until the player is back; it keeps the frames in
    /// between from counting that death again.
    /// </summary>
    private bool playerDown;

    protected override void OnCreated() => Instance = this;

    protected override void OnDestroyed()
    {
        // Clears the reference only if it is still this manager, so a newer one that has taken
        // over is left in place.
        if (Instance == this)
            Instance = null;
    }

    protected override void OnStarted()
    {
        Save.SetInt(SaveKeys.TeamDeathmatchTutorial, 1);
        msh = FindRequired<MMStatsHolder>();
        Time.TimeScale = 1f;
        teamAplayersData.Clear();
        for (var i = 0; i < msh.TeamANames.Count; i++)
            teamAplayersData.Add(new PlayerInfo(i, msh.TeamANames[i], At(msh.TeamAFlagSprites, i)));
        // Id 1 matches both the second team A record and the value PlayerID falls back on when no
        // shooter is found.
        if (OwnPlayer.GetInChildren<Weapons.raycastfire>(includeInactive: true) is { } firer)
            firer.playerID = 1;
        teamBplayersData.Clear();
        for (var i = 0; i < msh.TeamBNames.Count; i++)
            teamBplayersData.Add(new PlayerInfo(i, msh.TeamBNames[i], At(msh.TeamBFlagSprites, i)));
        var spawner = FindRequired<TDMGamePlayHnadlerScript>();
        teamAPos = [.. spawner.teamAPlayerPos];
        teamBPos = [.. spawner.teamBPlayerPos];
        foreach (var o in objToDisable)
            o.SetActive(false);
        foreach (var o in objToEnable)
            o.SetActive(true);
        ResetPlayerHealth();
        ShowTallies();
    }

    /// <summary>
    /// A line-up may have fewer flags than names; the members beyond the last flag get null.
    /// Callers count up from zero, so only the upper end is checked.
    /// </summary>
    private static T? At<T>(List<T> list, int i) where T : class => i < list.Count ? list[i] : null;

    protected override void OnFrame()
    {
        Home_btn?.SetActive(true);
        // The player controller switches its object off when the player dies in a match.
        if (!playerDown && !OwnPlayer.ActiveSelf && OwnPlayer.Get<playercontroller>() is { hitpoints: <= 0f })
        {
            // Must be set here, since the object stays off with no hit points for the whole delay
            // and the test above would otherwise pass on each frame.
            playerDown = true;
            UIManagerScript.Insatnce?.ToSetTDMPlayerUI(false);
            IncreamntInTeamADeathsCounter(PlayerID);
            RespawnPlayer();
        }
    }

    // ---- records ----

    public void IncreamntInTeamAKillsCounter(int id) => Record(teamAplayersData, id, kill: true);
    public void IncreamntInTeamBKillsCounter(int id) => Record(teamBplayersData, id, kill: true);
    public void IncreamntInTeamADeathsCounter(int id) => Record(teamAplayersData, id, kill: false);
    public void IncreamntInTeamBDeathsCounter(int id) => Record(teamBplayersData, id, kill: false);

    private static void Record(List<PlayerInfo> team, int id, bool kill)
    {
        // An id that matches no record is ignored, so the tallies can move without any member's
        // record changing.
        var member = team.FirstOrDefault(p => p.playerID == id);
        if (member is null)
            return;
        if (kill)
            member.playerKills++;
        else
            member.playerDeaths++;
    }

    /// <summary>
    /// A soldier's death, booked once: the killer's record and team, the feed, and for the player's own kill
    /// the kill-points pop-up and the lifetime kills.
    /// </summary>
    public void BookKill(int killByTeamID, int hitBy, int killPerson, bool headshot, TeamMember? victim = null)
    {
        switch (killByTeamID)
        {
            case 0:
                IncreamntInTeamAKillsCounter(hitBy);
                // The radio call is for companions' kills; the player's own kills get the pop-up
                // further down instead.
                if (hitBy != PlayerID)
                    CallOut(b => b.TriggerGivingHit());
                killFeed?.ShowKIllSlide(NameOf(teamAplayersData, hitBy), NameOf(teamBplayersData, killPerson), WeaponOf(0, hitBy, victim), 0, headshot);
                DoIncrementInTeamAKills();
                if (hitBy == PlayerID)
                {
                    if (pointAdderHolder?.Transform.Children.FirstOrDefault()?.Owner is { } popup)
                    {
                        // A pop-up already on screen is raised by 50. Otherwise switching it on
                        // runs its OnEnabled, which starts again from the default amount.
                        if (popup.ActiveSelf)
                            popup.Require<TDMKillCalcScipt>().InCreaseDamagepoint();
                        else
                            popup.SetActive(true);
                    }
                    Save.SetInt(SaveKeys.Kills, Save.GetInt(SaveKeys.Kills) + 1);
                }
                break;
            case 1:
                IncreamntInTeamBKillsCounter(hitBy);
                CallOut(b => b.TriggerGettingHit());
                killFeed?.ShowKIllSlide(NameOf(teamBplayersData, hitBy), NameOf(teamAplayersData, killPerson), WeaponOf(1, hitBy, victim), 1, headshot);
                DoIncrementInTeamBKills();
                break;
            default:
                Log.Error("not Assigned!");
                break;
        }
    }

    /// <summary>A companion's call on the radio ("Enemy down!", "Man down!"), unless another line has just played.</summary>
    private void CallOut(Action<SoundHandlerScript> line)
    {
        // Measured in real time, so slowed or paused game time does not stretch the 2.5 seconds of
        // silence.
        if (SoundHandlerScript.Insatnce is { } board && (board.LastVoiceLine is null || Time.RealTime - board.LastVoiceLineAt > 2.5))
            line(board);
    }

    private static string NameOf(List<PlayerInfo> team, int id) => id >= 0 && id < team.Count ? team[id].playerName : "?";

    /// <summary>The feed's icon for the killer's gun: the player's weapon in hand, or the soldier kind's gun.</summary>
    private int WeaponOf(int team, int id, TeamMember? victim)
    {
        _ = victim;
        if (team == 0 && id == PlayerID)
            return OwnPlayer.Get<Weapons.weaponselector>() is { } carrier ? KillGuiHandler.IconOfSlot(carrier.ShownSlot) : -1;
        // Only a living killer is matched. One that died before the kill was booked gives -1, for
        // which the feed picks a random icon.
        var killer = World.FindAll<TeamMember>().FirstOrDefault(m => m.Team == team && m.companionID == id && !m.IsDead);
        return killer?.Brain is { Body: { } body } ? KillGuiHandler.IconOfKind(body.kind) : -1;
    }

    // ---- tallies ----

    public void DoIncrementInTeamAKills()
    {
        // Both scores are taken before the increment: equal scores mean this kill breaks a tie.
        // From 12-12 the call is made at 13-12, but not at 14-12; the first kill of the match
        // counts too.
        var a = TeamAKills;
        var b = TeamBKills;
        TeamAKills++;
        ShowTallies();
        // True from the 45th kill on. The screen follows two seconds later, and kills in between
        // still count.
        if (TeamAKills > KillLimit - 1)
        {
            Log.Info("Team A reached the kill limit");
            Invoke(nameof(EnableResultScreen), 2f);
        }
        if (a == b)
            SoundHandlerScript.Insatnce?.TriggerTakingLeadVO();
    }

    public void DoIncrementInTeamBKills()
    {
        var a = TeamAKills;
        var b = TeamBKills;
        TeamBKills++;
        ShowTallies();
        if (TeamBKills > KillLimit - 1)
        {
            Log.Info("Team B reached the kill limit");
            Invoke(nameof(EnableResultScreen), 2f);
        }
        if (a == b)
            SoundHandlerScript.Insatnce?.TriggerLosingLeadVO();
    }

    private void ShowTallies()
    {
        if (teamAT is not null)
            teamAT.Value = TeamAKills.ToString(CultureInfo.InvariantCulture);
        if (teamBT is not null)
            teamBT.Value = TeamBKills.ToString(CultureInfo.InvariantCulture);
    }

    public void EnableResultScreen() => TDMCompletaionScreen.SetActive(true);

    // ---- the player's return ----

    public void RespawnPlayer()
    {
        // The player's death gives team B its point here, not through BookKill, so booking it
        // there as well would count it twice.
        DoIncrementInTeamBKills();
        Invoke(nameof(RePosMainPlayer), 5f);
    }

    public void RePosMainPlayer()
    {
        // ToList takes a snapshot first, so destroying bodies cannot disturb the search being
        // walked through.
        foreach (var dead in World.FindWithTag("DeadPlayer").ToList())
            dead.Destroy();
        ResetPlayerHealth();
        UIManagerScript.Insatnce?.ToSetTDMPlayerUI(true);
        ResetPlayerFPSPosition(OwnPlayer, Draw(teamAPos));
        OwnPlayer.SetActive(true);
        // Cleared once health is restored and the object is on, so the next OnFrame does not see
        // the old death.
        playerDown = false;
        PlayerRespawns++;
    }

    private void ResetPlayerHealth()
    {
        if (OwnPlayer.Get<playercontroller>() is not { } pc)
            return;
        pc.hitpoints = playerHealth;
        pc.maxhitpoints = playerHealth;
        pc.playerHealthDiveder = healthDivider;
    }

    /// <summary>Puts the player's feet on <paramref name="point"/>, looking the way it faces.</summary>
    public static void ResetPlayerFPSPosition(SceneObject player, Spot point)
    {
        // Static because the spawner also uses it to place the player at the start of the match.
        ArgumentNullException.ThrowIfNull(player);
        player.Transform.Position = point.Position;
        player.Get<CharacterMover>()?.Teleport(point.Position);
        player.Get<BodyRotation>()?.SetLook(point.Yaw, 0f);
    }

    /// <summary>
    /// The list must hold at least one spot, or the indexing throws. Draws are independent, so two
    /// members can get the same spot.
    /// </summary>
    private Spot Draw(List<Spot> spots) => spots[World.Rng.Next(spots.Count)];

    // ---- members' return ----

    public void SpawnTeamBCompanion(int companionID)
    {
        IncreamntInTeamBDeathsCounter(companionID);
        // Template and spot are chosen now, before the wait inside SpawnObject, so later changes
        // to the lists do not affect this return.
        StartTask(SpawnObject(At(TDMEnemies, companionID), Draw(teamBPos), 1, companionID), nameof(SpawnObject));
    }

    public void SpawnTeamACompanion(int companionID)
    {
        IncreamntInTeamADeathsCounter(companionID);
        StartTask(SpawnObject(At(companionMembers, companionID), Draw(teamAPos), 0, companionID), nameof(SpawnObject));
    }

    private static SceneObject? At(List<SceneObject?> list, int i) => i >= 0 && i < list.Count ? list[i] : null;

    public IEnumerable<Wait?> SpawnObject(SceneObject? template, Spot point, int teamID, int companionID)
    {
        yield return Wait.Seconds(10f);
        if (template is null)
            yield break;
        // Yaw is in degrees and the quaternion needs radians: 90 becomes about 1.571.
        var clone = World.Clone(template, point.Position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, point.Yaw * MathF.PI / 180f), membersParent);
        MemberRespawns++;
        switch (teamID)
        {
            case 1:
                if (clone.Get<TDM_EnemyController>() is not { } enemy)
                    yield break;
                if (clone.Get<HealthScript>() is { } health)
                    health.health += healthIncrementAmount;
                enemy.companionID = companionID;
                // With three finished matches the step is 20, so successive returns add 10, 30,
                // then 50 to the template's health.
                healthIncrementAmount += HealthStep(Save.GetInt(SaveKeys.TeamDeathmatchPlayed));
                if (clone.Get<PlayerCompanionHandlerScript>() is { } both)
                    Label(both, companionID);
                break;
            case 0:
                Log.Info("Spawn Team A Member!");
                if (clone.Get<PlayerCompanionHandlerScript>() is { } companion)
                {
                    companion.companionID = companionID;
                    Label(companion, companionID);
                }
                break;
        }
    }

    private void Label(PlayerCompanionHandlerScript companion, int id)
    {
        if (id < 0 || id >= teamAplayersData.Count)
            return;
        companion.ToSetCompanionFlag(teamAplayersData[id].playerFlagSprite);
        companion.ToSetCompanionName(teamAplayersData[id].playerName);
    }

    /// <summary>How much tougher each respawned team B soldier gets, by the number of finished matches.</summary>
    public static float HealthStep(int matchesPlayed) => matchesPlayed switch
    {
        3 => 20f,
        5 => 30f,
        7 => 40f,
        9 => 50f,
        _ => 10f,
    };
}

/// <summary>The player's kill-points pop-up: 50+ for a kill, counting up by 50 while kills come within 1.5 s.</summary>
public sealed class TDMKillCalcScipt : Behaviour
{
    public int defaultAmount = 50;
    public Text damagePointTM = null!;
    public int gainPoints;

    protected override void OnEnabled()
    {
        damagePointTM.Value = defaultAmount.ToString(CultureInfo.InvariantCulture) + "+";
        gainPoints = defaultAmount;
        Invoke(nameof(AutoDisableText), 1.5f);
    }

    public void InCreaseDamagepoint()
    {
        // Drops the hide still pending from the previous kill. With kills at 0 s and 1 s the
        // pop-up reads 100+ and goes at 2.5 s, not 1.5 s.
        CancelInvoke(nameof(AutoDisableText));
        gainPoints += 50;
        damagePointTM.Value = gainPoints.ToString(CultureInfo.InvariantCulture) + "+";
        Invoke(nameof(AutoDisableText), 1.5f);
    }

    public void AutoDisableText()
    {
        // Restores the usual start, so a different defaultAmount lasts for one showing only.
        defaultAmount = 50;
        Owner.SetActive(false);
    }
}
