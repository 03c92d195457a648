using System.Numerics;

namespace Ironvale.Game.Content;

/// <summary>A place on a battlefield and the way a soldier or the player faces there (degrees about +Y, 0 = −Z).</summary>
public readonly record struct Spot(Vector3 Position, float Yaw);

/// <summary>
/// The named places a battlefield offers to the levels and matches played on it: where the player may
/// start, where soldiers come in, where they take cover and patrol, where a level can end, and the two
/// team-deathmatch sides. Levels and matches pick from these lists by index, so a battlefield's builder
/// fills them once and the data tables never repeat coordinates.
/// </summary>
public sealed class BattlefieldLayout
{
    public required string Name { get; init; }

    /// <summary>Starts for the player, spread over the map so levels can approach from different sides.</summary>
    public List<Spot> PlayerStarts { get; } = [];

    /// <summary>Where soldiers enter, out of the player's sight from the starts nearby.</summary>
    public List<Spot> EnemySpawns { get; } = [];

    /// <summary>Standing spots behind solid cover (low walls, crates, corners, windows).</summary>
    public List<Spot> CoverPoints { get; } = [];

    /// <summary>Waypoints of idle patrols and wandering.</summary>
    public List<Vector3> PatrolPoints { get; } = [];

    /// <summary>Places a level can end at (an exit, a rooftop, a vehicle).</summary>
    public List<Vector3> EndTriggers { get; } = [];

    /// <summary>Team-deathmatch spawns of the player's side and of the enemy side, out of each other's fire.</summary>
    public List<Spot> TeamASpawns { get; } = [];
    public List<Spot> TeamBSpawns { get; } = [];

    /// <summary>Foot and top of each ladder, for climbing volumes and navigation links.</summary>
    public List<(Vector3 Foot, Vector3 Top)> Ladders { get; } = [];

    /// <summary>Pick-up places (a hold-to-pick item, weapons).</summary>
    public List<Vector3> PickUps { get; } = [];
}
