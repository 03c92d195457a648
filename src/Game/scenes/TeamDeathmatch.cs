using System.Globalization;
using Ironvale.Engine.Core;
using Ironvale.Game.Combat;
using Ironvale.Game.Content;
using Ironvale.Game.Deathmatch;
using Ironvale.Game.Kits;
using Ironvale.Game.Kits.Soldiers;
using Ironvale.Game.Missions;
using Ironvale.Game.Player;
using Ironvale.Game.Save;

namespace Ironvale.Game.Scenes;

/// <summary>
/// Turns a battlefield into a team match when the menu asked for one: the set-up read from the layout, the
/// member templates of both teams, the spawner, the score keeper, the clock, the match HUD and the result
/// board. A battlefield scene calls it beside its campaign level; it returns false outside a team match.
/// </summary>
public static class TeamDeathmatch
{
    /// <summary>Team A's player seat: the line-up always puts the player second.</summary>
    public const int PlayerSeat = 1;

    /// <summary>The player's health in a match, and the read-out that fills the bar.</summary>
    public const float PlayerHealth = 1000f;

    // Names a match falls back on when it is entered without a line-up.
    private static readonly string[] standIns = ["Vasquez", "Okafor", "Lindqvist", "Haddad", "Moreau", "Tanaka", "Kowalski", "Ferreira"];

    /// <summary>Builds the match into <paramref name="scene"/> (call it once the player and the HUD exist). Returns false outside a team match.</summary>
    public static bool Build(Scene scene, BattlefieldLayout layout, GameHud hud)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(layout);
        ArgumentNullException.ThrowIfNull(hud);
        var holder = MMStatsHolder.Instance;
        if (holder is null || holder.selectedMode != 1 || holder.selectedEnvID < 0 || holder.selectedEnvID >= GameTables.Environments.Count
            || GameTables.Environments[holder.selectedEnvID].SceneName != scene.Name)
            return false;
        var world = scene.World;
        var env = holder.selectedEnvID;
        EnsureLineUp(holder, world);

        var controller = InScene<playercontroller>(scene) ?? throw Missing(scene, nameof(playercontroller));
        var ui = InScene<UIManagerScript>(scene) ?? throw Missing(scene, nameof(UIManagerScript));
        var cursorLock = InScene<CursorLock>(scene);
        var player = controller.Owner;
        var setup = TDMEnvDataHolde.Build(scene, env, layout);

        var members = scene.Create("TDMMembers");
        var (companions, companionsById) = CompanionTemplates(world, setup);
        var teamB = TeamBTemplates(world, setup);

        var match = MatchHud.Build(scene, hud);
        ui.Screens = new Ironvale.Engine.UI.ScreenArray([hud.PausePanel, match.Result.Root]);
        ui.TDMPlayerUI = [hud.Aim, hud.Health.Owner.Parent!, hud.Ammo.Owner.Parent!, hud.Medkit];
        cursorLock?.panelsNeedingPointer.Add(match.Result.Root);

        var manager = scene.Create("TDMManager");
        var spawner = manager.Add<TDMGamePlayHnadlerScript>(s =>
        {
            s.teamAPlayerPos = [.. setup.teamASpawns];
            s.teamBPlayerPos = [.. setup.teamBSpawns];
            s.playerCompanion = companions;
            s.teamBCompanion = teamB;
            s.player = player;
            s.membersParent = members;
            s.navigationExcludes = WaterMask(scene);
            s.objEnableOnStart = [match.Root, match.StartPanel];
        });
        var keeper = manager.Add<DTMManagerScript>(d =>
        {
            d.OwnPlayer = player;
            d.playerHealth = PlayerHealth;
            d.healthDivider = playercontroller.ReadoutOf(PlayerHealth);
            d.TDMEnemies = teamB;
            d.companionMembers = companionsById;
            d.teamAT = match.TeamATally;
            d.teamBT = match.TeamBTally;
            d.TDMCompletaionScreen = match.Result.Root;
            d.Home_btn = match.Home;
            d.membersParent = members;
            d.killFeed = match.Feed;
            d.pointAdderHolder = match.PointAdderHolder;
            d.objToDisable = [hud.KillCounter.Owner, hud.LevelCaption.Owner];
        });
        match.Clock.Add<TDMTimeHandlerScript>(t =>
        {
            t.timerText = match.Clock.Get<Ironvale.Engine.UI.Text>();
            t.TDMCompletaionScreen = match.Result.Root;
        });
        match.Result.Board.dtmManager = keeper;
        match.Result.Board.objToDisable = [match.Root, hud.PausePanel, hud.Aim, hud.TouchControls];
        _ = spawner;
        return true;
    }

    /// <summary>
    /// Asks the holder for a match on battlefield <paramref name="env"/> as the menu does (a line-up is drawn
    /// for whatever seats are empty) and returns the scene to load. For matches run without the menu.
    /// </summary>
    public static string PrepareMatch(MMStatsHolder holder, World world, int env)
    {
        ArgumentNullException.ThrowIfNull(holder);
        ArgumentNullException.ThrowIfNull(world);
        holder.selectedMode = 1;
        holder.selectedEnvID = env;
        EnsureLineUp(holder, world);
        return holder.envSceneName[env];
    }

    /// <summary>
    /// A match entered without a line-up (straight into the scene) gets a full one: the player second in team
    /// A with the saved name and flag, the others stand-ins.
    /// </summary>
    internal static void EnsureLineUp(MMStatsHolder holder, World world)
    {
        var flags = Pictures.CountryFlags;
        if (holder.TeamANames.Count == 0)
        {
            for (var i = 0; i < TDMEnvDataHolde.TeamASize; i++)
            {
                if (i == PlayerSeat)
                {
                    var name = world.Save.GetString(SaveKeys.PlayerName);
                    holder.TeamANames.Add(name.Length > 0 ? name : "Player");
                    holder.TeamAFlagSprites.Add(flags[Math.Clamp(world.Save.GetInt(SaveKeys.SelectedFlag), 0, flags.Count - 1)].Flag);
                    continue;
                }
                holder.TeamANames.Add(standIns[i]);
                holder.TeamAFlagSprites.Add(flags[(i * 7) % flags.Count].Flag);
            }
        }
        if (holder.TeamBNames.Count == 0)
        {
            for (var i = 0; i < TDMEnvDataHolde.TeamBSize; i++)
            {
                holder.TeamBNames.Add(standIns[4 + i]);
                holder.TeamBFlagSprites.Add(flags[((i * 5) + 3) % flags.Count].Flag);
            }
        }
    }

    /// <summary>Team A's companion templates in spawn order, and the same by member id (the player's seat empty).</summary>
    private static (List<SceneObject?> InOrder, List<SceneObject?> ById) CompanionTemplates(World world, TDMEnvDataHolde setup)
    {
        var inOrder = new List<SceneObject?>();
        var byId = new List<SceneObject?>();
        for (var id = 0; id < TDMEnvDataHolde.TeamASize; id++)
        {
            if (id == PlayerSeat)
            {
                byId.Add(null);
                continue;
            }
            var t = Member(world, "Companion" + Number(id), setup.companionKinds[id], SoldierSenses.PlayerTeam, id, setup, squad: -1);
            inOrder.Add(t);
            byId.Add(t);
        }
        return (inOrder, byId);
    }

    private static List<SceneObject?> TeamBTemplates(World world, TDMEnvDataHolde setup) =>
        [.. Enumerable.Range(0, TDMEnvDataHolde.TeamBSize).Select(id =>
            (SceneObject?)Member(world, "TeamB" + Number(id), setup.teamBKinds[id], 1, id, setup, setup.teamBSquads[id]))];

    /// <summary>
    /// One member's template: a soldier of the kit on its side, the game's health, its member behaviour and id,
    /// bullets that name it, and a head that reports head-shots.
    /// </summary>
    private static SceneObject Member(World world, string name, SoldierKind kind, int team, int id, TDMEnvDataHolde setup, int squad)
    {
        var t = world.CreateTemplate(name);
        var brain = SoldierKit.Equip(t, kind, team, team == SoldierSenses.PlayerTeam ? SoldierPalette.TeamA : SoldierPalette.TeamB, withHealth: false);
        brain.idle = team == SoldierSenses.PlayerTeam ? SoldierIdle.Patrol : SoldierIdle.Search;
        brain.level = setup.difficulty;
        brain.patrolPoints = team == SoldierSenses.PlayerTeam ? [] : [.. setup.patrolPoints];
        t.Add<HealthScript>(h => h.health = setup.memberHealth);
        TeamMember member = team == SoldierSenses.PlayerTeam
            ? t.Add<PlayerCompanionHandlerScript>(c => c.companionID = id)
            : t.Add<TDM_EnemyController>(c => c.companionID = id);
        if (squad >= 0)
            t.Add<SquadMemberSetter>(s => s.squad = squad);
        var gun = t.Require<SoldierBullet>();
        gun.isTDM = true;
        gun.enemyID = id;
        foreach (var part in t.SelfAndDescendants().Where(o => o.Tag == HitTags.Headshot).ToList())
            part.Add<HeadHitMark>(h => h.member = member);
        return t;
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    // The scene is still loading: its objects are not the active scene's yet.
    private static T? InScene<T>(Scene scene) where T : Behaviour =>
        scene.AllObjects().Select(o => o.Get<T>()).FirstOrDefault(b => b is not null);

    private static InvalidOperationException Missing(Scene scene, string what) =>
        new($"Scene configuration error: '{scene.Name}' has no {what} for its team match.");

    // Soldiers keep out of water, which drowns whoever wades in.
    private static int WaterMask(Scene scene) =>
        scene.AllObjects().FirstOrDefault(o => o.Tag == HitTags.Water) is { } water && water.Layer != 0 ? 1 << water.Layer : 0;
}
