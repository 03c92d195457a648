namespace Ironvale.Game.Content;

/// <summary>The kinds of enemy a level asks for, by their ids in the mission manager's list.</summary>
public enum EnemyKind
{
    Pistol = 0,
    Shotgun = 1,
    Assault = 2,
    Boss = 3,
    Rifle = 4,
}

/// <summary>What a soldier does before it has seen the player.</summary>
public enum IdleBehaviour
{
    Patrol,
    Search,
    Wander,
}

/// <summary>
/// One spawn point of a level: which of the battlefield's enemy spawns, what kind of soldier, how long
/// after the level's release (or after <see cref="AfterKills"/> kills) it comes in, its starting health
/// (below 200 means a random 250 to 399) and what it does before it has seen the player.
/// </summary>
public readonly record struct SpawnerRow(int Spawn, EnemyKind Kind, float Delay, float Health, int AfterKills, IdleBehaviour Idle)
{
    /// <summary>Zero means the spawner starts its wait when the level releases its soldiers.</summary>
    public bool IsKillTriggered => AfterKills > 0;
}

/// <summary>A campaign level: the player's start, its soldiers, and how it ends (all kills, or reaching an end trigger).</summary>
public sealed record LevelRow(int Start, IReadOnlyList<SpawnerRow> Spawners, int EnemyCount, int EndTrigger)
{
    /// <summary>No end trigger: the level is won by killing every soldier it spawns.</summary>
    public const int AllKills = -1;

    public bool IsKillBased => EndTrigger == AllKills;

    /// <summary>Living props of the battlefield (by name) this level leaves out.</summary>
    public IReadOnlyList<string> HiddenProps { get; init; } = [];
}

/// <summary>
/// The twenty levels of each solo battlefield (environments 0, 1 and 2). Each row is composed from the
/// per-level columns below: the start, the enemy count and the end are set by hand; the spawners walk
/// the battlefield's spawn points from a different place each level, and the mix of kinds, their health
/// and the share that arrives as reinforcements grow along the row.
/// </summary>
public static class CampaignLevels
{
    public const int LevelsPerEnvironment = 20;

    /// <summary>Environments with campaign levels.</summary>
    public const int EnvironmentCount = 3;

    // Starts index the battlefield's player starts (Dust Outpost 8, Frost Ridge 8, Harbor Yard 9).
    private static readonly int[][] starts =
    [
        [0, 1, 2, 4, 3, 6, 5, 7, 1, 0, 2, 4, 6, 3, 5, 7, 0, 2, 1, 3],
        [0, 2, 1, 4, 5, 3, 6, 7, 0, 2, 4, 1, 3, 6, 5, 7, 2, 0, 4, 1],
        [0, 2, 5, 1, 6, 3, 8, 4, 7, 0, 2, 6, 1, 5, 3, 8, 4, 0, 7, 2],
    ];

    private static readonly int[][] enemies =
    [
        [4, 5, 5, 6, 6, 7, 7, 8, 8, 8, 9, 9, 10, 10, 11, 11, 12, 12, 13, 14],
        [5, 5, 6, 6, 7, 7, 8, 8, 9, 9, 10, 10, 11, 11, 12, 12, 13, 13, 14, 15],
        [5, 6, 6, 7, 7, 8, 8, 9, 9, 10, 10, 11, 11, 12, 12, 13, 13, 14, 15, 16],
    ];

    // An end trigger index, or -1 for a level won by clearing it; every fifth level is a run to a place.
    private static readonly int[][] ends =
    [
        [-1, -1, -1, -1, 2, -1, -1, -1, -1, 1, -1, -1, -1, -1, 3, -1, -1, -1, -1, 0],
        [-1, -1, -1, -1, 2, -1, -1, -1, -1, 0, -1, -1, -1, -1, 3, -1, -1, -1, -1, 1],
        [-1, -1, -1, -1, 0, -1, -1, -1, -1, 2, -1, -1, -1, -1, 1, -1, -1, -1, -1, 3],
    ];

    private static readonly EnemyKind[] early = [EnemyKind.Pistol, EnemyKind.Shotgun];
    private static readonly EnemyKind[] middle = [EnemyKind.Pistol, EnemyKind.Assault, EnemyKind.Shotgun];
    private static readonly EnemyKind[] late = [EnemyKind.Assault, EnemyKind.Rifle, EnemyKind.Shotgun, EnemyKind.Pistol];
    private static readonly EnemyKind[] last = [EnemyKind.Assault, EnemyKind.Rifle, EnemyKind.Assault, EnemyKind.Shotgun];
    private static readonly IdleBehaviour[] idles = [IdleBehaviour.Search, IdleBehaviour.Patrol, IdleBehaviour.Wander];

    /// <summary>The first level (from 0) with explosive drums: the opening levels teach the fight without them.</summary>
    public const int FirstLevelWithDrums = 2;

    // Each battlefield's explosive drums, its flare tripwire (volume and chalk arrow) and the start that walks through it.
    private static readonly string[][] drums = [["SquareFuelDrum", "DepotFuelDrum"], ["HallFuelDrum"], ["EastWallDrum", "WestWallDrum"]];
    private static readonly string[] tripwires = ["GateTripwire", "YardTripwire", "GateTripwire"];
    private static readonly int[] tripwireStarts = [0, 0, 2];

    /// <summary>Spawn points of each battlefield that a soldier can walk from to every start.</summary>
    private const int SpawnCount = 16;

    private static readonly Lazy<LevelRow[][]> all = new(() =>
        [.. Enumerable.Range(0, EnvironmentCount).Select(e => Enumerable.Range(0, LevelsPerEnvironment).Select(l => Compose(e, l)).ToArray())]);

    /// <summary>Whether <paramref name="env"/> has campaign levels.</summary>
    public static bool Has(int env) => env >= 0 && env < EnvironmentCount;

    public static LevelRow Get(int env, int level) => all.Value[env][level];

    public static IReadOnlyList<LevelRow> Of(int env) => all.Value[env];

    private static LevelRow Compose(int env, int level)
    {
        var count = enemies[env][level];
        var kinds = level < 3 ? early : level < 8 ? middle : level < 15 ? late : last;
        // The first wave grows slowly; the rest come in as the player thins them out.
        var wave = Math.Min(count, 3 + (level / 4));
        var spawners = new List<SpawnerRow>(count);
        for (var i = 0; i < count; i++)
        {
            // Seven is prime to sixteen: a level never uses one spawn point twice.
            var spawn = ((level * 5) + (i * 7) + (env * 3)) % SpawnCount;
            var boss = i == count - 1 && (level % 5 == 4 || level >= 15);
            var kind = boss ? EnemyKind.Boss : kinds[(i + level) % kinds.Length];
            var health = boss ? 600f + (level * 20f) : 100f + (level * 15f);
            var reinforcement = i >= wave;
            spawners.Add(new SpawnerRow(spawn, kind, reinforcement ? 2f : i * 0.5f, health, reinforcement ? i - wave + 1 : 0,
                idles[(i + level + env) % idles.Length]));
        }
        var hidden = new List<string>();
        if (level < FirstLevelWithDrums)
            hidden.AddRange(drums[env]);
        // The flare greets only a player who starts where it lies on the way in.
        if (starts[env][level] != tripwireStarts[env])
            hidden.AddRange([tripwires[env], tripwires[env] + "ChalkArrow"]);
        return new LevelRow(starts[env][level], spawners, count, ends[env][level]) { HiddenProps = hidden };
    }
}
