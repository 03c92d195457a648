using System.Globalization;
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.UI;
using Ironvale.Game.Content;
using Ironvale.Game.Kits;
using Ironvale.Game.Kits.Soldiers;
using Ironvale.Game.Missions;
using Ironvale.Game.Player;
using Ironvale.Game.Save;

namespace Ironvale.Game.Scenes;

/// <summary>
/// Turns a battlefield with its player into the campaign level chosen in the menu: the player at the
/// level's start, its spawn points released after the opening seconds, the kill counter, the end
/// trigger of a run-to level, and the complete and failed panels. A battlefield visited without a
/// solo choice for it stays a free visit.
/// </summary>
public static class CampaignLevel
{
    /// <summary>Seconds from the start of a level until its soldiers are released.</summary>
    public const float ReleaseDelay = 4f;

    /// <summary>The level (from 0) of the first battlefield whose end plays the closing scene.</summary>
    public const int ClosingLevel = 9;

    /// <summary>Builds the chosen level into <paramref name="scene"/>; call it once the player and the HUD exist. Returns false for a free visit.</summary>
    public static bool Build(Scene scene, BattlefieldLayout layout, GameHud hud)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(layout);
        ArgumentNullException.ThrowIfNull(hud);
        var holder = MMStatsHolder.Instance;
        if (holder is null || holder.selectedMode != 0 || !CampaignLevels.Has(holder.selectedEnvID)
            || GameTables.Environments[holder.selectedEnvID].SceneName != scene.Name)
            return false;
        var world = scene.World;
        var env = holder.selectedEnvID;
        var levelID = Math.Clamp(holder.selectedLevelID, 0, CampaignLevels.LevelsPerEnvironment - 1);
        var row = CampaignLevels.Get(env, levelID);

        var manager = InScene<GameManagerScript>(scene) ?? throw Missing(scene, nameof(GameManagerScript));
        var ui = InScene<UIManagerScript>(scene) ?? throw Missing(scene, nameof(UIManagerScript));
        var controller = InScene<playercontroller>(scene) ?? throw Missing(scene, nameof(playercontroller));
        var cursorLock = InScene<CursorLock>(scene);

        var placement = scene.Create("LevelPlacement").Add<LevelPlacemenetManager>(p =>
        {
            p.EnemiesInLevel = [.. CampaignLevels.Of(env).Select(l => l.EnemyCount)];
            p.isKillBAse = [.. CampaignLevels.Of(env).Select(l => l.IsKillBased)];
        });
        placement.Select(levelID);
        manager.totalInLevelEnemy = placement.enemyInSelectedLevel;
        manager.enemiesCounter = hud.KillCounter;
        hud.KillCounter.Owner.SetActive(true);
        manager.SetEnemyCounter();
        LocalizedText.Set(hud.LevelCaption, "Level : {0}", levelID + 1);
        hud.LevelCaption.Owner.SetActive(true);

        ui.Screens = new ScreenArray([hud.PausePanel, hud.Complete.Root, hud.Failed.Root]);
        cursorLock?.panelsNeedingPointer.AddRange([hud.Complete.Root, hud.Failed.Root]);
        hud.Complete.Root.Add<MissionCompleteHandlerScript>(c =>
        {
            c.headshotTM = hud.Complete.Headshots;
            c.totalKillTM = hud.Complete.Kills;
            c.achievedCoinsTM = hud.Complete.Coins;
            c.TimeTag = hud.Complete.Clock;
            c.btnNext = hud.Complete.Next;
            c.objToDisableOnStart = [hud.KillCounter.Owner, hud.LevelCaption.Owner];
            c.rateUsPanel = ResultPanels.AddStars(hud, controller, LevelStars.ParSeconds(row.EnemyCount));
        });
        hud.Failed.Root.Add<MissionFailedHandlerScript>(f =>
        {
            f.headshotTM = hud.Failed.Headshots;
            f.totalKillTM = hud.Failed.Kills;
            f.achievedCoinsTM = hud.Failed.Coins;
            f.timerTag = hud.Failed.Clock;
            f.objDisableOnStart = [hud.KillCounter.Owner, hud.LevelCaption.Owner];
        });
        controller.Deadplayer.Add<PlayerDyingHandlerScript>();
        ResultPanels.AddRecap(hud, scene.Create("DeathRecap").Add<DeathRecapScript>());

        HideProps(scene, row.HiddenProps);

        var start = layout.PlayerStarts[row.Start];
        var startObj = scene.Create("LevelStart");
        startObj.Transform.Position = start.Position;
        startObj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, start.Yaw * MathF.PI / 180f);
        var level = scene.Create("Level" + (levelID + 1).ToString(CultureInfo.InvariantCulture));
        level.Add<LevelHandlerScript>(h =>
        {
            h.player = controller.Owner;
            h.fpsPlayerPos = startObj;
            h.enemiesDelay = ReleaseDelay;
            h.navigationExcludes = WaterMask(scene);
        });

        var container = scene.Create("EnemyContainer");
        container.Tag = LevelHandlerScript.EnemyContainerTag;
        var spawners = world.CreateObject("LevelSpawners", container);
        spawners.SetActive(false);
        var soldiers = scene.Create("Soldiers");
        var difficulty = 1f + (levelID * 0.04f) + (env * 0.1f);
        for (var i = 0; i < row.Spawners.Count; i++)
        {
            var s = row.Spawners[i];
            var spot = layout.EnemySpawns[s.Spawn];
            var point = world.CreateObject("Spawner" + (i + 1).ToString(CultureInfo.InvariantCulture), spawners);
            point.Transform.Position = spot.Position;
            point.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, spot.Yaw * MathF.PI / 180f);
            point.Add<EnemySpawner>(e =>
            {
                e.spawnTime = s.Delay;
                e.health = s.Health;
                e.isKillBaseEnabler = s.IsKillTriggered;
                e.spawnAfterNoOfKills = s.AfterKills;
                e.isPistol = s.Kind == EnemyKind.Pistol;
                e.isShotgun = s.Kind == EnemyKind.Shotgun;
                e.isAssault = s.Kind == EnemyKind.Assault;
                e.isBoss = s.Kind == EnemyKind.Boss;
                e.isRifle = s.Kind == EnemyKind.Rifle;
                e.isPatrol = s.Idle == IdleBehaviour.Patrol;
                e.isSearch = s.Idle == IdleBehaviour.Search;
                e.isWander = s.Idle == IdleBehaviour.Wander;
                e.difficulty = difficulty;
                e.patrolPoints = [.. layout.PatrolPoints];
                e.soldiersParent = soldiers;
            });
        }

        // The outpost's tenth level closes its story with a scene at the end.
        if (!row.IsKillBased && env == 0 && levelID == ClosingLevel)
            ClosingCutScene.Build(scene, layout.EndTriggers[row.EndTrigger], hud);
        else if (!row.IsKillBased)
            BuildEndTrigger(scene, layout.EndTriggers[row.EndTrigger]);
        LevelPickUps.Build(scene, layout, hud, manager, placement, levelID);
        return true;
    }

    /// <summary>Switches off the battlefield's living props the level leaves out; a name it lacks is a table error.</summary>
    private static void HideProps(Scene scene, IReadOnlyList<string> names)
    {
        if (names.Count == 0)
            return;
        var props = scene.AllObjects().FirstOrDefault(o => o.Name == LivingProps) ?? throw Missing(scene, LivingProps);
        foreach (var name in names)
            (props.Find(name) ?? throw Missing(scene, "prop " + name)).SetActive(false);
    }

    /// <summary>The group each battlefield keeps its living props in.</summary>
    public const string LivingProps = "LivingProps";

    // The scene is still loading: its objects are not the active scene's yet.
    private static T? InScene<T>(Scene scene) where T : Behaviour =>
        scene.AllObjects().Select(o => o.Get<T>()).FirstOrDefault(b => b is not null);

    private static InvalidOperationException Missing(Scene scene, string what) =>
        new($"Scene configuration error: '{scene.Name}' has no {what} for its campaign level.");

    // Soldiers keep out of water, which drowns whoever wades in.
    private static int WaterMask(Scene scene) =>
        scene.AllObjects().FirstOrDefault(o => o.Tag == Combat.HitTags.Water) is { } water && water.Layer != 0 ? 1 << water.Layer : 0;

    /// <summary>A tall amber beacon the player can see from afar, with the trigger at its foot.</summary>
    private static void BuildEndTrigger(Scene scene, Vector3 at)
    {
        var trigger = scene.Create("LevelEnd");
        trigger.Transform.Position = at;
        trigger.Add<BoxCollider>(b =>
        {
            b.Size = new Vector3(3f, 3f, 3f);
            b.Center = new Vector3(0f, 1.5f, 0f);
            b.IsTrigger = true;
        });
        var beacon = scene.World.CreateObject("LevelEndBeacon", trigger);
        beacon.Transform.LocalPosition = new Vector3(0f, 3f, 0f);
        beacon.Add<MeshRenderer>(r =>
        {
            r.Mesh = MeshBuilder.Cylinder(0.6f, 6f, 16);
            r.Tint = new Color32(255, 190, 60, 150);
        });
        trigger.Add<LevelEndTrigger>(t => t.effect = beacon);
    }
}
