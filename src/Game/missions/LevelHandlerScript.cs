using Ironvale.Engine.Core;

namespace Ironvale.Game.Missions;

/// <summary>
/// Starts the chosen level: puts the player at its start, and a few seconds later releases the spawn
/// points held under the enemy container.
/// </summary>
public sealed class LevelHandlerScript : Behaviour
{
    public SceneObject? player;
    public SceneObject? fpsPlayerPos;
    public float enemiesDelay = 4f;
    public bool isEnableOnClear;
    public List<SceneObject> objToEnableOnAllKills = [];
    public bool isOnce;

    /// <summary>Layers the soldiers' walkable grid leaves out (water).</summary>
    public int navigationExcludes;

    protected override void OnStarted()
    {
        if (player is not null && fpsPlayerPos is not null)
        {
            player.Transform.Position = fpsPlayerPos.Transform.Position;
            player.Transform.Rotation = fpsPlayerPos.Transform.Rotation;
        }
        // Baked now, while the level opens, rather than when the first soldier looks for a path.
        _ = Kits.Soldiers.SoldierKit.EnsureNavigation(World, navigationExcludes).Mesh;
        if (GameManagerScript.Instance is { } manager)
            manager.missionStartedAt = Time.Time;
        Invoke(nameof(EnablingEnablingEnemy), enemiesDelay);
    }

    public void EnablingEnablingEnemy()
    {
        var container = World.FindWithTag(EnemyContainerTag).FirstOrDefault();
        var first = container?.Transform.Children.FirstOrDefault();
        first?.Owner.SetActive(true);
    }

    public const string EnemyContainerTag = "EnemyContainer";

    protected override void OnFrame()
    {
        if (isEnableOnClear || isOnce || LevelPlacemenetManager.Instance is not { } levels || GameManagerScript.Instance is not { } manager
            || levels.enemyInSelectedLevel != manager.totalKilledEnemies)
            return;
        isOnce = true;
        foreach (var o in objToEnableOnAllKills)
            o.SetActive(true);
    }
}
