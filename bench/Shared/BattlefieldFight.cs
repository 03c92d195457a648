using System.Diagnostics;
using System.Globalization;
using Ironvale.Engine.Core;
using Ironvale.Engine.Hosts;
using Ironvale.Engine.Navigation;
using Ironvale.Game.Content;
using Ironvale.Game.Kits.Soldiers;
using Ironvale.Game.Missions;
using Ironvale.Game.Player;
using Ironvale.Game.Save;
using Ironvale.Game.Scenes;

namespace Ironvale.Bench;

/// <summary>
/// The busiest campaign level of a battlefield, chosen as the menu chooses it and loaded by the game's own
/// builders, with the player bot fighting. When the level puts fewer soldiers in the field at once than
/// asked, more come in through copies of the level's own spawners, on its other spawn points.
/// A battlefield without campaign levels is visited freely, and its soldiers come in at the layout's
/// enemy spawn points, the kinds taken in turn.
/// Unless mortal, soldiers and player shrug off their wounds so the crowd stays for the whole run.
/// </summary>
internal sealed class BattlefieldFight
{
    private BattlefieldFight(HeadlessHost host, int env, int level, PlayerBot bot, double loadMs, double bakeMs)
    {
        Host = host;
        Env = env;
        Level = level;
        Bot = bot;
        LoadMs = loadMs;
        BakeMs = bakeMs;
    }

    public HeadlessHost Host { get; }
    public int Env { get; }
    public int Level { get; }
    public PlayerBot Bot { get; }

    /// <summary>From asking for the scene to its first frame with the grid baked, in ms.</summary>
    public double LoadMs { get; }

    /// <summary>The grid bake alone, in ms.</summary>
    public double BakeMs { get; }

    public string Name => GameTables.Environments[Env].Name;

    /// <summary>Battlefields with campaign levels are fought on their busiest one; the others on a free visit.</summary>
    public bool IsCampaign => CampaignLevels.Has(Env);

    public int Alive => SoldierSenses.Of(Host.World).Brains.Count(b => !b.IsDead && b.team != SoldierSenses.PlayerTeam);

    /// <summary>The level with the most soldiers let loose at once (then the most in all).</summary>
    public static int BusiestLevel(int env) =>
        Enumerable.Range(0, CampaignLevels.LevelsPerEnvironment)
            .OrderByDescending(l => CampaignLevels.Get(env, l).Spawners.Count(s => !s.IsKillTriggered))
            .ThenByDescending(l => CampaignLevels.Get(env, l).EnemyCount)
            .First();

    /// <summary>
    /// Loads the level once in a host of its own and throws it away, so the timed load and frames that
    /// follow measure the game rather than the first compilation of its code.
    /// </summary>
    public static void WarmUp(int env, int atLeast)
    {
        using var host = new HeadlessHost(seed: 3) { DrawUi = false };
        var fight = Start(host, env, atLeast, mortal: false);
        host.Step(600);
        fight.Bot.Detach();
    }

    public static BattlefieldFight Start(HeadlessHost host, int env, int atLeast, bool mortal)
    {
        var world = host.World;
        world.ThrowOnBehaviourError = false;
        host.Save.SetInt("MMTutorial", 1);
        GameScenes.Register(world);
        host.LoadScene(MainMenuScene.Name);
        host.Step(2);
        var level = CampaignLevels.Has(env) ? BusiestLevel(env) : -1;
        var holder = MMStatsHolder.Instance ?? throw new InvalidOperationException("The menu brought up no selection holder.");
        holder.selectedMode = 0;
        holder.selectedEnvID = env;
        holder.selectedLevelID = Math.Max(level, 0);

        var clock = Stopwatch.StartNew();
        host.LoadScene(GameTables.Environments[env].SceneName);
        host.Step();
        var surface = world.FindFirst<NavMeshSurface>();
        var loadMs = clock.Elapsed.TotalMilliseconds;
        var bakeMs = surface is { IsBaked: true } ? surface.Mesh.BakeMilliseconds : double.NaN;

        var player = world.FindRequired<playercontroller>();
        if (!mortal)
            player.maxhitpoints = player.hitpoints = 1e9f;
        var spawners = world.ActiveScene.AllObjects().Select(o => o.Get<EnemySpawner>()).OfType<EnemySpawner>().ToList();
        if (!mortal)
        {
            foreach (var s in spawners)
                s.health = 1e7f;
        }
        var bot = PlayerBot.Attach(world);
        var fight = new BattlefieldFight(host, env, level, bot, loadMs, bakeMs);
        if (level < 0)
        {
            fight.SpawnAtLayout(atLeast, mortal);
            return fight;
        }

        // The level's own soldiers come out after the opening seconds and their spawners' delays.
        var row = CampaignLevels.Get(env, level);
        var lastDelay = row.Spawners.Where(s => !s.IsKillTriggered).Select(s => Math.Min(s.Delay, 50f)).DefaultIfEmpty(0f).Max();
        host.RunFor(CampaignLevel.ReleaseDelay + lastDelay + 0.5f);
        fight.TopUp(spawners, row, atLeast);
        return fight;
    }

    private void TopUp(List<EnemySpawner> spawners, LevelRow row, int atLeast)
    {
        var world = Host.World;
        var missing = atLeast - Alive;
        if (missing <= 0)
            return;
        var layout = world.FindRequired<Ironvale.Game.Scenes.Battlefields.BattlefieldDirector>().layout;
        var used = row.Spawners.Select(s => s.Spawn).ToHashSet();
        var free = Enumerable.Range(0, layout.EnemySpawns.Count).Where(i => !used.Contains(i)).ToList();
        if (free.Count == 0)
            free = [.. Enumerable.Range(0, layout.EnemySpawns.Count)];
        var templates = spawners.Where(s => !s.isKillBaseEnabler).ToList();
        if (templates.Count == 0)
            templates = spawners;
        for (var i = 0; i < missing; i++)
        {
            var spot = layout.EnemySpawns[free[i % free.Count]];
            var template = templates[i % templates.Count];
            // A second round on the same spots stands a little aside.
            var aside = i / free.Count * 1.5f;
            var copy = world.Clone(template.Owner, spot.Position + new System.Numerics.Vector3(aside, 0f, 0f), template.Owner.Transform.Rotation, template.Owner.Transform.Parent?.Owner);
            copy.Name = "ExtraSpawner" + (i + 1).ToString(CultureInfo.InvariantCulture);
            var spawner = copy.Require<EnemySpawner>();
            spawner.spawnTime = 0f;
            spawner.isKillBaseEnabler = false;
            spawner.isOnce = false;
            copy.SetActive(true);
        }
        Host.RunFor(1f);
    }

    private void SpawnAtLayout(int count, bool mortal)
    {
        var world = Host.World;
        var layout = world.FindRequired<Ironvale.Game.Scenes.Battlefields.BattlefieldDirector>().layout;
        var spots = layout.EnemySpawns;
        if (spots.Count == 0)
            throw new InvalidOperationException($"{Name} has no enemy spawn points.");
        for (var i = 0; i < count; i++)
        {
            var spot = spots[i % spots.Count];
            var aside = i / spots.Count * 1.5f;
            var obj = world.CreateObject("BenchSpawner" + (i + 1).ToString(CultureInfo.InvariantCulture));
            obj.Transform.Position = spot.Position + new System.Numerics.Vector3(aside, 0f, 0f);
            obj.Add<EnemySpawner>(s =>
            {
                s.spawnTime = 0.2f * i;
                (s.isAssault, s.isPistol, s.isShotgun, s.isRifle) = (i % 4 == 0, i % 4 == 1, i % 4 == 2, i % 4 == 3);
                s.isSearch = true;
                if (!mortal)
                    s.health = 1e7f;
            });
        }
        Host.RunFor(CampaignLevel.ReleaseDelay + (0.2f * count) + 1f);
    }

    public string Describe()
    {
        var bake = double.IsNaN(BakeMs) ? " (the grid not baked by the first frame)" : string.Create(CultureInfo.InvariantCulture, $" including the grid bake of {BakeMs:F0} ms");
        return string.Create(CultureInfo.InvariantCulture,
            $"{Name} {(IsCampaign ? $"level {Level + 1}" : "free visit")}: {Alive} soldiers alive; scene load {LoadMs:F0} ms{bake}");
    }
}
