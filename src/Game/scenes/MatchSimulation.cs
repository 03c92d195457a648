using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Hosts;
using Ironvale.Engine.Navigation;
using Ironvale.Game.Content;
using Ironvale.Game.Deathmatch;
using Ironvale.Game.Frontend;
using Ironvale.Game.Kits.Soldiers;
using Ironvale.Game.Player;
using Ironvale.Game.Save;

namespace Ironvale.Game.Scenes;

/// <summary>A soldier that wanted to walk somewhere and did not get anywhere for too long.</summary>
public readonly record struct StuckSoldier(string Name, Vector3 At, Vector3 Goal, float Seconds, string Doing);

/// <summary>One simulated match as it came out.</summary>
public sealed record SimulatedMatch(int Number, string Battlefield, MatchResult? Result, double GameSeconds, double WallSeconds,
    int Frames, IReadOnlyList<StuckSoldier> Stuck, IReadOnlyList<string> Errors)
{
    public double MsPerFrame => Frames > 0 ? WallSeconds * 1000.0 / Frames : 0;

    public bool Clean => Result is not null && Stuck.Count == 0 && Errors.Count == 0;
}

/// <summary>
/// Plays whole team matches headless, as fast as the machine goes, with the player bot in the player's
/// seat: a line-up is drawn as the menu's panel draws one, the first battlefield is loaded through the
/// selection holder, and each result board's next button moves on along the battlefield cycle.
/// It watches for errors and for soldiers that stand wedged while they have somewhere to go.
/// </summary>
public sealed class MatchSimulation : IDisposable
{
    /// <summary>Longer than this without progress toward a goal is a stuck soldier.</summary>
    public const float StuckSeconds = 5f;

    /// <summary>How far a soldier must get to count as progress.</summary>
    public const float ProgressMetres = 0.5f;

    // A match lasts its clock; past that plus the load something is wrong.
    private const float GiveUpSeconds = 700f;
    private const float CheckEvery = 0.25f;

    private readonly HeadlessHost host;
    private readonly List<string> errors = [];
    private readonly Dictionary<NavAgent, (Vector3 At, double Since)> watch = [];
    private readonly Dictionary<NavAgent, StuckSoldier> stuck = [];
    private MatchResult? finished;

    public MatchSimulation(int seed = 1)
    {
        host = new HeadlessHost(seed: seed) { DrawUi = false };
        World.ThrowOnBehaviourError = false;
        World.Log.Sink = line =>
        {
            if (line.Level == LogLevel.Error)
                errors.Add(line.Text);
        };
        GameScenes.Register(World);
        World.Scenes.LoadNow(MainMenuScene.Name);
        Bot = PlayerBot.Attach(World);
        TDMVictoryDefeatScript.Finished += OnFinished;
    }

    public World World => host.World;

    public PlayerBot Bot { get; }

    /// <summary>Stopwatch per kind of work, when asked for before the matches run.</summary>
    public Dictionary<string, long>? Timings
    {
        get => World.Timings;
        set => World.Timings = value;
    }

    /// <summary>Runs <paramref name="matches"/> matches from battlefield <paramref name="firstEnv"/> on and reports each to <paramref name="each"/>.</summary>
    public List<SimulatedMatch> Run(int matches, Action<SimulatedMatch>? each = null, int firstEnv = 0)
    {
        var holder = MMStatsHolder.Instance ?? throw new InvalidOperationException("The menu brought up no selection holder.");
        DrawLineUp(holder, World);
        var scene = TeamDeathmatch.PrepareMatch(holder, World, firstEnv);
        World.Scenes.LoadAsync(scene);
        var played = new List<SimulatedMatch>();
        for (var n = 1; n <= matches; n++)
        {
            var match = PlayOne(n, holder);
            played.Add(match);
            each?.Invoke(match);
            if (n < matches && !MoveOn(holder))
                break;
        }
        return played;
    }

    /// <summary>Team A of two to four with the player second, team B of four, drawn from the roster as the menu's line-up draws them.</summary>
    public static void DrawLineUp(MMStatsHolder holder, World world)
    {
        ArgumentNullException.ThrowIfNull(holder);
        ArgumentNullException.ThrowIfNull(world);
        holder.TeamANames.Clear();
        holder.TeamAFlagSprites.Clear();
        holder.TeamBNames.Clear();
        holder.TeamBFlagSprites.Clear();
        var bots = TDMBotRoster.Bots();
        var flags = Pictures.CountryFlags;
        var seats = world.Rng.Next(1, 4);
        for (var i = 0; i <= seats; i++)
        {
            if (i == TeamDeathmatch.PlayerSeat)
            {
                holder.TeamANames.Add(PlayerNameRules.Shown(world.Save.GetString(SaveKeys.PlayerName)));
                holder.TeamAFlagSprites.Add(flags[Math.Clamp(world.Save.GetInt(SaveKeys.SelectedFlag), 0, flags.Count - 1)].Flag);
                continue;
            }
            var member = bots[world.Rng.Next(bots.Count)];
            holder.TeamANames.Add(member.playerName);
            holder.TeamAFlagSprites.Add(member.playerFlagSprite!);
        }
        for (var i = 0; i < TDMEnvDataHolde.TeamBSize; i++)
        {
            var member = bots[world.Rng.Next(bots.Count)];
            holder.TeamBNames.Add(member.playerName);
            holder.TeamBFlagSprites.Add(member.playerFlagSprite!);
        }
    }

    private SimulatedMatch PlayOne(int number, MMStatsHolder holder)
    {
        var battlefield = GameTables.Environments[holder.selectedEnvID].SceneName;
        errors.Clear();
        watch.Clear();
        stuck.Clear();
        finished = null;
        var frames = 0;
        var started = Stopwatch.GetTimestamp();
        var nextCheck = 0.0;
        try
        {
            while (finished is null && frames < (GiveUpSeconds + 120f) * 60f)
            {
                host.Step();
                frames++;
                if (World.Scenes.Pending is null && World.ActiveSceneName == battlefield && World.Time.TimeSinceLevelLoad >= nextCheck)
                {
                    nextCheck = World.Time.TimeSinceLevelLoad + CheckEvery;
                    Watch();
                }
                if (World.Scenes.Pending is null && World.ActiveSceneName == battlefield && World.Time.TimeSinceLevelLoad > GiveUpSeconds)
                {
                    errors.Add($"the match did not end in {GiveUpSeconds:F0} s of game time");
                    break;
                }
            }
        }
        catch (Exception e)
        {
            errors.Add(e.ToString());
        }
        var wall = Stopwatch.GetElapsedTime(started).TotalSeconds;
        return new SimulatedMatch(number, battlefield, finished, finished?.GameSeconds ?? World.Time.TimeSinceLevelLoad, wall, frames,
            [.. stuck.Values], [.. errors]);
    }

    // The board's next button, then the load of the following battlefield.
    private bool MoveOn(MMStatsHolder holder)
    {
        if (World.FindFirst<TDMVictoryDefeatScript>() is not { Result: not null } board)
            return false;
        board.BtnNextTDMMatch();
        var next = holder.envSceneName[holder.selectedEnvID];
        for (var i = 0; i < 6000 && !(World.Scenes.Pending is null && World.ActiveSceneName == next); i++)
            host.Step();
        return World.ActiveSceneName == next;
    }

    private void OnFinished(MatchResult result)
    {
        if (MMStatsHolder.Instance is { } h && h.World == World)
            finished = result;
    }

    // Any soldier with a walk ahead of it must get somewhere within a few seconds.
    private void Watch()
    {
        var now = World.Time.TimeSinceLevelLoad;
        var player = World.FindFirst<playercontroller>()?.Transform.Position ?? new Vector3(float.NaN);
        foreach (var brain in SoldierSenses.Of(World).Brains)
        {
            if (brain.IsDead || !brain.IsActiveAndEnabled || brain.Agent is not { } agent)
                continue;
            var at = agent.Transform.Position;
            // As the agent itself judges it: a walk it wants to make, not one it counts as done.
            var going = agent.HasDestination && !agent.IsStopped && !agent.PathPending && !agent.IsOnLink
                && agent.DesiredVelocity.LengthSquared() > 0.04f && agent.RemainingDistance > agent.StoppingDistance + ProgressMetres;
            if (!going || !watch.TryGetValue(agent, out var last) || Vector3.Distance(last.At, at) > ProgressMetres)
            {
                watch[agent] = (at, now);
                continue;
            }
            var seconds = (float)(now - last.Since);
            if (seconds > StuckSeconds)
                stuck[agent] = new StuckSoldier(brain.Owner.Name, at, agent.Destination, seconds,
                    string.Create(CultureInfo.InvariantCulture, $"{brain.State}, path {agent.PathStatus} of {agent.Corners.Count} corners, {agent.RemainingDistance:F1} m left, wants {agent.DesiredVelocity.Length():F1} m/s, the player {Vector3.Distance(at, player):F1} m away"));
        }
    }

    /// <summary>The lines printed for one match.</summary>
    public static IEnumerable<string> Describe(SimulatedMatch m)
    {
        var c = CultureInfo.InvariantCulture;
        if (m.Result is { } r)
        {
            yield return string.Create(c, $"match {m.Number}: {m.Battlefield}: {r.Outcome} {r.TeamAKills}-{r.TeamBKills}, {m.GameSeconds:F0} s of game time in {m.WallSeconds:F1} s, {m.MsPerFrame:F3} ms a frame over {m.Frames} frames");
            yield return "  team A: " + string.Join(", ", r.TeamA.Select(p => string.Create(c, $"{p.playerName} {p.playerKills}/{p.playerDeaths}")));
            yield return "  team B: " + string.Join(", ", r.TeamB.Select(p => string.Create(c, $"{p.playerName} {p.playerKills}/{p.playerDeaths}")));
        }
        else
        {
            yield return string.Create(c, $"match {m.Number}: {m.Battlefield}: no result after {m.GameSeconds:F0} s of game time ({m.WallSeconds:F1} s)");
        }
        foreach (var s in m.Stuck)
            yield return string.Create(c, $"  stuck: {s.Name} at ({s.At.X:F1}, {s.At.Y:F1}, {s.At.Z:F1}) for {s.Seconds:F1} s on its way to ({s.Goal.X:F1}, {s.Goal.Y:F1}, {s.Goal.Z:F1}): {s.Doing}");
        foreach (var e in m.Errors)
            yield return "  error: " + e;
    }

    /// <summary>Runs the matches and prints them; 0 when every one ended cleanly.</summary>
    public static int RunAndPrint(int matches, TextWriter stdout, int seed = 1)
    {
        ArgumentNullException.ThrowIfNull(stdout);
        using var sim = new MatchSimulation(seed);
        var played = sim.Run(matches, m =>
        {
            foreach (var line in Describe(m))
                stdout.WriteLine(line);
        });
        var c = CultureInfo.InvariantCulture;
        var frames = played.Sum(m => m.Frames);
        var wall = played.Sum(m => m.WallSeconds);
        var results = played.Where(m => m.Result is not null).Select(m => m.Result!).ToList();
        stdout.WriteLine(string.Create(c,
            $"summary: {played.Count} of {matches} matches, {results.Count(r => r.Outcome == MatchOutcome.Win)} won, {results.Count(r => r.Outcome == MatchOutcome.Loss)} lost, {results.Count(r => r.Outcome == MatchOutcome.Draw)} drawn; {wall:F1} s wall time, {(frames > 0 ? wall * 1000 / frames : 0):F3} ms a frame; {played.Sum(m => m.Stuck.Count)} stuck soldiers, {played.Sum(m => m.Errors.Count)} errors"));
        return played.Count == matches && played.All(m => m.Clean) ? 0 : 1;
    }

    public void Dispose()
    {
        TDMVictoryDefeatScript.Finished -= OnFinished;
        host.Dispose();
    }
}
