using Ironvale.Engine.Core;

namespace Ironvale.Game.Missions;

/// <summary>The chosen level of a battlefield: its enemy count, and the win once a kill-based level is cleared.</summary>
public sealed class LevelPlacemenetManager : Behaviour
{
    public static LevelPlacemenetManager? Instance;

    public List<int> EnemiesInLevel = [];
    public List<bool> isKillBAse = [];
    public int SelectedLevelID;
    public int enemyInSelectedLevel;
    public bool isCompleted;

    /// <summary>Seconds between the last kill and the complete panel.</summary>
    public float completeDelay = 2.5f;

    protected override void OnCreated() => Instance ??= this;

    protected override void OnDestroyed()
    {
        if (Instance == this)
            Instance = null;
    }

    public void Select(int levelID)
    {
        SelectedLevelID = levelID;
        enemyInSelectedLevel = EnemiesInLevel[levelID];
    }

    public void SetKIllBAseInLevel(int levelID) => isKillBAse[levelID] = true;

    protected override void OnFrame()
    {
        var manager = GameManagerScript.Instance;
        if (isCompleted || manager is null || !isKillBAse[SelectedLevelID] || enemyInSelectedLevel != manager.totalKilledEnemies)
            return;
        isCompleted = true;
        manager.RequestScreen(1, completeDelay);
    }
}
