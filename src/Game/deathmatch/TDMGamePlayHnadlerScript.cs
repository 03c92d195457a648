using System.Globalization;
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.UI;
using Ironvale.Game.Audio;
using Ironvale.Game.Content;
using Ironvale.Game.Save;

namespace Ironvale.Game.Deathmatch;

/// <summary>
/// Sets a match up: the player at one of team A's spawn points, and 0.3 s later the companions and team B
/// cloned from their templates, each at a spawn point of its own side drawn afresh.
/// </summary>
public sealed class TDMGamePlayHnadlerScript : Behaviour
{
    public List<Spot> teamAPlayerPos = [];
    public List<SceneObject?> playerCompanion = [];
    public int companionTeamA;
    public List<Spot> teamBPlayerPos = [];
    public List<SceneObject?> teamBCompanion = [];
    public int teamBBots;
    public List<SceneObject> objDisableOnStart = [];
    public List<SceneObject> objEnableOnStart = [];
    public MMStatsHolder msh = null!;

    /// <summary>The player, and where the members go in the scene.</summary>
    public SceneObject player = null!;
    public SceneObject? membersParent;

    /// <summary>Layers the soldiers' walkable grid leaves out (water).</summary>
    public int navigationExcludes;

    protected override void OnStarted()
    {
        msh = FindRequired<MMStatsHolder>();
        // Baked now, while the match opens, rather than when the first soldier looks for a path.
        _ = Kits.Soldiers.SoldierKit.EnsureNavigation(World, navigationExcludes).Mesh;
        companionTeamA = msh.TeamANames.Count;
        teamBBots = msh.TeamBNames.Count;
        foreach (var o in objDisableOnStart)
            o.SetActive(false);
        foreach (var o in objEnableOnStart)
            o.SetActive(true);
        player.SetActive(true);
        SpawnMainPlayer();
        StartTask(SpawnEnemyWithDelay(), nameof(SpawnEnemyWithDelay));
        SoundHandlerScript.Insatnce?.TriggerAtStartVO();
    }

    public void SpawnMainPlayer() => DTMManagerScript.ResetPlayerFPSPosition(player, Draw(teamAPlayerPos));

    public IEnumerable<Wait?> SpawnEnemyWithDelay()
    {
        yield return Wait.Seconds(0.3f);
        SpawnPlayerCompanions(companionTeamA);
        SpawnTeamBCompanions(teamBBots);
    }

    /// <summary>One companion per team A member other than the player, labelled from the line-up by its own id.</summary>
    public void SpawnPlayerCompanions(int companionCount)
    {
        for (var i = 0; i < companionCount - 1; i++)
        {
            var point = Draw(teamAPlayerPos);
            if (i >= playerCompanion.Count || playerCompanion[i] is not { } template)
                continue;
            var clone = Place(template, point);
            if (clone.Get<PlayerCompanionHandlerScript>() is not { } companion)
                continue;
            var id = companion.companionID;
            if (id < msh.TeamANames.Count)
                companion.ToSetCompanionName(msh.TeamANames[id]);
            if (id < msh.TeamAFlagSprites.Count)
                companion.ToSetCompanionFlag(msh.TeamAFlagSprites[id]);
        }
    }

    public void SpawnTeamBCompanions(int companionCount)
    {
        for (var i = 0; i < companionCount; i++)
        {
            var point = Draw(teamBPlayerPos);
            if (i < teamBCompanion.Count && teamBCompanion[i] is { } template)
                Place(template, point);
        }
    }

    private SceneObject Place(SceneObject template, Spot point) =>
        World.Clone(template, point.Position, Quaternion.CreateFromAxisAngle(Vector3.UnitY, point.Yaw * MathF.PI / 180f), membersParent);

    private Spot Draw(List<Spot> spots) => spots[World.Rng.Next(spots.Count)];
}

/// <summary>The start countdown over the match: counts down in real seconds, then hides itself.</summary>
public sealed class TDMPlayerSpawnHandler : Behaviour
{
    public Text timerText = null!;
    public int defaultCountDownAmount = 5;
    public int countDown;

    protected override void OnEnabled()
    {
        countDown = defaultCountDownAmount;
        timerText.Value = countDown.ToString(CultureInfo.InvariantCulture);
        StartTask(CountDownInRealSeconds(), nameof(CountDownInRealSeconds));
    }

    private IEnumerable<Wait?> CountDownInRealSeconds()
    {
        var slowed = false;
        while (countDown > 0)
        {
            yield return Wait.RealSeconds(1f);
            countDown--;
            timerText.Value = countDown.ToString(CultureInfo.InvariantCulture);
            if (countDown == 5)
            {
                Time.TimeScale = 0.001f;
                slowed = true;
            }
        }
        Owner.SetActive(false);
        // Only the slowing is undone: a pause taken during the countdown stays a pause.
        if (slowed)
            Time.TimeScale = 1f;
    }
}
