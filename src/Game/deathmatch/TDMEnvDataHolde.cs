using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Game.Content;
using Ironvale.Game.Kits.Soldiers;

namespace Ironvale.Game.Deathmatch;

/// <summary>
/// A battlefield's team-match set-up, read from its layout: both sides' spawn points, the ground the soldiers
/// roam, and who fights there (each member id's kind of soldier, team B's squads). Any layout will do; a
/// layout without team spawns falls back on its player starts and soldier entries.
/// </summary>
public sealed class TDMEnvDataHolde : Behaviour
{
    public int envID;
    public List<Spot> teamASpawns = [];
    public List<Spot> teamBSpawns = [];
    public List<Vector3> patrolPoints = [];

    /// <summary>Team A's soldiers by member id (id 1, the player's, is not used).</summary>
    public List<SoldierKind> companionKinds = [];

    /// <summary>Team B's soldiers by member id, and the squad each one belongs to.</summary>
    public List<SoldierKind> teamBKinds = [];
    public List<int> teamBSquads = [];

    /// <summary>Health of a member when it first comes in (team B's respawns add the growing bonus).</summary>
    public float memberHealth = 300f;

    /// <summary>The soldiers' skill on top of their kind's.</summary>
    public float difficulty = 1f;

    /// <summary>Team B soldiers per battlefield: each plays a little differently.</summary>
    private static readonly SoldierKind[][] teamBByEnvironment =
    [
        [SoldierKind.Assault, SoldierKind.Shotgun, SoldierKind.Rifle, SoldierKind.Assault],
        [SoldierKind.Rifle, SoldierKind.Assault, SoldierKind.Assault, SoldierKind.Pistol],
        [SoldierKind.Shotgun, SoldierKind.Assault, SoldierKind.Assault, SoldierKind.Shotgun],
        [SoldierKind.Shotgun, SoldierKind.Assault, SoldierKind.Pistol, SoldierKind.Assault],
        [SoldierKind.Assault, SoldierKind.Shotgun, SoldierKind.Assault, SoldierKind.Rifle],
    ];

    public const int TeamBSize = 4;
    public const int TeamASize = 4;

    /// <summary>The set-up of battlefield <paramref name="env"/> from its <paramref name="layout"/>, on a new object of <paramref name="scene"/>.</summary>
    public static TDMEnvDataHolde Build(Scene scene, int env, BattlefieldLayout layout)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(layout);
        var a = layout.TeamASpawns.Count > 0 ? layout.TeamASpawns : layout.PlayerStarts;
        var b = layout.TeamBSpawns.Count > 0 ? layout.TeamBSpawns : layout.EnemySpawns;
        if (a.Count == 0 || b.Count == 0)
            throw new InvalidOperationException($"Scene configuration error: '{layout.Name}' has no spawn points for one side of a team match.");
        var kinds = teamBByEnvironment[Math.Clamp(env, 0, teamBByEnvironment.Length - 1)];
        return scene.Create("TDMEnvData" + env.ToString(System.Globalization.CultureInfo.InvariantCulture)).Add<TDMEnvDataHolde>(d =>
        {
            d.envID = env;
            d.teamASpawns = [.. a];
            d.teamBSpawns = [.. b];
            d.patrolPoints = [.. layout.PatrolPoints];
            d.companionKinds = [SoldierKind.Assault, SoldierKind.Assault, SoldierKind.Rifle, SoldierKind.Shotgun];
            d.teamBKinds = [.. kinds];
            // Two squads of two: a captain and the one who flanks for it.
            d.teamBSquads = [0, 0, 1, 1];
            d.difficulty = 1f + (env * 0.05f);
        });
    }
}
