/*
 * Measures a game from the outside: each mode runs it as a child process on its own Xvfb display,
 * collects the output lines that begin with "timing: " and holds the results against fixed goals.
 * Main picks the mode and owns the display. Startup makes a new GameLaunch per run and reads the
 * marks after the game exits, while Idle keeps one launch alive and samples processor time from
 * /proc. Marks arrive through an output callback while the bench waits, so the list is shared
 * under a lock. Main returns 0 when the goals are met, 1 for a missed goal or failed launch, and 2
 * for an unknown mode or missing game.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using static Ironvale.Bench.BenchArgs;

namespace Ironvale.Startup.Bench;

/// <summary>
/// Launches the real game in its own virtual display and reads the timing marks it prints
/// (IRONVALE_TIMINGS=1). Modes:
///   startup  time to the first frame, to the first handled click, the training ground's load
///            (click on TRAINING to its first frame) and peak resident memory, over several launches;
///   idle     processor cores used over 10 s by the main menu left alone, then with the window unfocused.
/// Options: --runs N (startup launches, after one unmeasured), --seconds S (idle window), --game PATH
/// (the game's program or .dll; default: the one built beside this bench), --rate CAP (idle: the saved
/// frame-rate cap, for example 0 for unlimited), --keep-display (print the display and wait for Enter).
/// </summary>
public static partial class Program
{
    /// <summary>
    /// The goals are exclusive upper limits, and this one serves both the first frame and the first
    /// handled click.
    /// </summary>
    private const double GoalFirstFrameMs = 1500;
    private const double GoalSceneMs = 1000;
    private const double GoalMemoryMb = 400;
    /// <summary>
    /// Cores are processor seconds per elapsed second: 15 s of processor time over a 10 s window is
    /// 1.5.
    /// </summary>
    private const double GoalIdleCores = 1.5;
    private const double GoalUnfocusedCores = 0.3;

    public static int Main(string[] args)
    {
        // The mode is recognised only as the first argument; when that is an option, the mode is
        // startup.
        var mode = args.Length > 0 && !args[0].StartsWith("--", StringComparison.Ordinal) ? args[0] : "startup";
        var game = StringArg(args, "--game") ?? Path.Combine(AppContext.BaseDirectory, "IronvaleStrike.dll");
        if (!File.Exists(game))
        {
            Console.Error.WriteLine($"no game at {game}: build it or pass --game PATH");
            return 2;
        }
        // Held until Main returns, so the server outlives the launches, which the modes dispose
        // before they return.
        using var display = VirtualDisplay.Start();
        Console.WriteLine($"display {display.Name}, game {game}");
        return mode switch
        {
            "startup" => Startup(game, display, IntArg(args, "--runs", 5)),
            "idle" => Idle(game, display, IntArg(args, "--seconds", 10), StringArg(args, "--rate")),
            _ => Usage(mode),
        };
    }

    private static int Usage(string mode)
    {
        Console.Error.WriteLine($"unknown mode '{mode}': use startup or idle");
        return 2;
    }

    // ---- start-up ----

    private static int Startup(string game, VirtualDisplay display, int runs)
    {
        // These must match the names the game prints. The array also sets the order of the report,
        // and "first-frame" and "click" are looked up by key further down, so removing either
        // would throw.
        var marks = new[] { "main", "window", "audio", "started", "first-frame", "click" };
        var table = marks.ToDictionary(m => m, _ => new List<double>());
        var scene = new List<double>();
        var memory = new List<double>();
        var wall = new List<double>();
        // Run 0 is the unmeasured one, so the inclusive bound gives runs + 1 launches: 5 runs
        // start the game 6 times and record 5 values.
        for (var run = 0; run <= runs; run++)
        {
            // The script presses TRAINING as soon as the menu is up, then waits on the training ground.
            using var launch = GameLaunch.Start(game, display, "click:BtnTraining;wait:5;quit", null);
            // On a timeout WaitForExit has already killed the game, and the bench ends without a
            // summary of earlier runs.
            if (!launch.WaitForExit(TimeSpan.FromSeconds(60)))
            {
                Console.Error.WriteLine("the game did not finish its script within a minute");
                return 1;
            }
            if (run == 0)
                continue; // the first launch fills the disk cache
            // A missing mark is stored as NaN, so each list gains one entry per measured run and
            // [^1] is this run's value; Print and Median filter the NaN out.
            foreach (var m in marks)
                table[m].Add(launch.Since(m) ?? double.NaN);
            // Both times count from the launch, so the difference is the load alone: shown at 2400
            // and clicked at 1600 gives 800 ms.
            var shown = launch.Since("scene-shown", "FiringRange");
            var clicked = launch.Since("click");
            scene.Add(shown is { } s && clicked is { } c ? s - c : double.NaN);
            memory.Add(launch.PeakMemoryMb ?? double.NaN);
            wall.Add(launch.ExitedAfterMs);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"run {run}: first frame {table["first-frame"][^1]:F0} ms, click handled {table["click"][^1]:F0} ms, training ground {scene[^1]:F0} ms, peak {memory[^1]:F0} MB"));
        }

        Console.WriteLine($"\nmedian of {runs} launches (min … max), ms after the launch:");
        foreach (var m in marks)
            Print($"  {m,-12}", table[m], "ms");
        Console.WriteLine("  (main: the game's code starts; window: window open; audio: sound device open; started: menu built)");
        Print("training ground, click to first frame", scene, "ms");
        Print("peak resident memory", memory, "MB");
        Print("whole run (to exit)", wall, "ms");
        // The single & evaluates both sides, so each goal's line is printed even after an earlier
        // one was missed; && would stop at the first miss.
        var ok = Goal("first frame", Median(table["first-frame"]), GoalFirstFrameMs, "ms")
                 & Goal("first handled click", Median(table["click"]), GoalFirstFrameMs, "ms")
                 & Goal("training ground playable", Median(scene), GoalSceneMs, "ms")
                 & Goal("peak memory", Median(memory), GoalMemoryMb, "MB");
        return ok ? 0 : 1;
    }

    // ---- idle cost ----

    private static int Idle(string game, VirtualDisplay display, int seconds, string? rate)
    {
        // The long wait keeps the game running without input until Stop ends it.
        using var launch = GameLaunch.Start(game, display, "wait:100000", rate);
        if (!launch.WaitForMark("first-frame", TimeSpan.FromSeconds(30)))
        {
            Console.Error.WriteLine("the game showed no frame within 30 s");
            return 1;
        }
        // Let the menu settle: the first seconds still compile and upload pictures.
        Thread.Sleep(3000);
        var menu = Measure(launch, display, seconds);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"idle menu: {menu.Game:F2} cores (game), {menu.Server:F2} cores (display server), {menu.Fps:F1} frames a second, {menu.Drawn:F1} of them drawn"));

        display.Unfocus();
        // A missing report only prints a warning: the measurement goes ahead and the exit code
        // still depends on the goals alone.
        if (!launch.WaitForMark("focused", TimeSpan.FromSeconds(5), "no"))
            Console.WriteLine("warning: the game did not report losing focus");
        Thread.Sleep(2000);
        var away = Measure(launch, display, seconds);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"unfocused: {away.Game:F2} cores (game), {away.Server:F2} cores (display server), {away.Fps:F1} frames a second, {away.Drawn:F1} of them drawn"));
        launch.Stop();
        var ok = Goal("idle menu", menu.Game, GoalIdleCores, "cores") & Goal("unfocused window", away.Game, GoalUnfocusedCores, "cores");
        return ok ? 0 : 1;
    }

    /// <summary>
    /// Takes processor time before and after a sleep and divides by the time really elapsed, since
    /// a sleep can overrun. A process going from 12 s to 27 s over 10 s used 1.5 cores.
    /// </summary>
    private static (double Game, double Server, double Fps, double Drawn) Measure(GameLaunch launch, VirtualDisplay display, int seconds)
    {
        var clock = Stopwatch.StartNew();
        var game0 = CpuSeconds(launch.Pid);
        var server0 = CpuSeconds(display.Pid);
        // Marks are only ever appended, so those from this index on arrived during the window.
        var fpsFrom = launch.MarkCount;
        Thread.Sleep(seconds * 1000);
        var elapsed = clock.Elapsed.TotalSeconds;
        var game = (CpuSeconds(launch.Pid) - game0) / elapsed;
        var server = (CpuSeconds(display.Pid) - server0) / elapsed;
        // With no such mark in the window the mean is NaN, where Average on an empty sequence
        // would throw. The mark's detail must be a number, or Parse throws.
        double Mean(string mark) => launch.MarksFrom(fpsFrom, mark).Select(v => double.Parse(v, CultureInfo.InvariantCulture)).DefaultIfEmpty(double.NaN).Average();
        return (game, server, Mean("fps"), Mean("drawn"));
    }

    /// <summary>User and system time of a process and all its threads, from /proc.</summary>
    private static double CpuSeconds(int pid)
    {
        // Searching for the last parenthesis copes with a name that itself contains one; the + 2
        // skips it and the space after it.
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        // The command name is in parentheses and may hold spaces; the fields after it are fixed.
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        // Index 0 here is the process state, field 3 of the line, so 11 and 12 are fields 14 and
        // 15: user and system ticks.
        var ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
        // Counts 100 ticks to the second, so 250 ticks are 2.5 s.
        return ticks / 100.0;
    }

    // ---- reporting ----

    private static void Print(string name, List<double> values, string unit)
    {
        // Checked for emptiness before v[0] and v[^1] are read; a list holding only NaN prints "no
        // value".
        var v = values.Where(double.IsFinite).Order().ToArray();
        Console.WriteLine(v.Length == 0
            ? $"{name}: no value"
            : string.Create(CultureInfo.InvariantCulture, $"{name}: {Median(values):F0} {unit} ({v[0]:F0} … {v[^1]:F0})"));
    }

    /// <summary>
    /// Ignores NaN, and for an even count takes the upper of the two middle values: 10, 20, 30, 40
    /// gives 30. With nothing left it returns NaN.
    /// </summary>
    private static double Median(List<double> values)
    {
        var v = values.Where(double.IsFinite).Order().ToArray();
        return v.Length == 0 ? double.NaN : v[v.Length / 2];
    }

    /// <summary>
    /// A value equal to the limit misses the goal, and so does NaN, because comparing it is false:
    /// a measurement that never arrived cannot pass.
    /// </summary>
    private static bool Goal(string name, double value, double limit, string unit)
    {
        var ok = value < limit;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"goal {(ok ? "met" : "missed")}: {name} {value:F2} {unit} (under {limit} {unit})"));
        return ok;
    }

    /// <summary>A display server of its own at 1280 x 720, so runs never share one.</summary>
    private sealed partial class VirtualDisplay : IDisposable
    {
        private readonly Process server;

        private VirtualDisplay(Process server, string name)
        {
            this.server = server;
            Name = name;
        }

        public string Name { get; }
        public int Pid => server.Id;

        public static VirtualDisplay Start()
        {
            var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // With -displayfd 1 the server picks a free display number itself and writes it to
            // standard output, which is redirected to the bench.
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" })
                start.ArgumentList.Add(a);
            var server = Process.Start(start) ?? throw new InvalidOperationException("could not start Xvfb");
            // Standard error is read and dropped, because a full pipe would block the server.
            server.ErrorDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            // Blocks until the server reports its number; null means the output closed without
            // one. A line of "99" becomes the name ":99".
            var line = server.StandardOutput.ReadLine() ?? throw new InvalidOperationException("Xvfb gave no display number");
            return new VirtualDisplay(server, ":" + line.Trim());
        }

        /// <summary>Takes the keyboard focus away from every window, as clicking another program would.</summary>
        public void Unfocus()
        {
            var dpy = XOpenDisplay(Name);
            if (dpy == IntPtr.Zero)
                throw new InvalidOperationException($"cannot open display {Name}");
            // Window 0 is X's None, so key presses go to no window until the focus is set again.
            _ = XSetInputFocus(dpy, 0, 0, 0);
            // Xlib may hold the request in its buffer; the flush sends it.
            _ = XFlush(dpy);
            _ = XCloseDisplay(dpy);
        }

        public void Dispose()
        {
            if (!server.HasExited)
                server.Kill();
            server.WaitForExit();
            server.Dispose();
        }

        [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
        private static partial IntPtr XOpenDisplay(string name);

        /// <summary>
        /// X declares Window and Time as unsigned long, which is pointer-sized on 64-bit Linux,
        /// hence nuint.
        /// </summary>
        [LibraryImport("libX11.so.6")]
        private static partial int XSetInputFocus(IntPtr display, nuint window, int revertTo, nuint time);

        [LibraryImport("libX11.so.6")]
        private static partial int XFlush(IntPtr display);

        [LibraryImport("libX11.so.6")]
        private static partial int XCloseDisplay(IntPtr display);
    }

    /// <summary>One launch of the game with a fresh save folder, collecting its timing marks.</summary>
    private sealed class GameLaunch : IDisposable
    {
        private readonly Process process;
        private readonly string saveDir;
        /// <summary>
        /// Unix time in milliseconds; Since subtracts it from a mark's time, so the game must print
        /// its marks on the same scale.
        /// </summary>
        private readonly double launchedAt;
        private readonly Stopwatch clock = Stopwatch.StartNew();
        private readonly List<(string Name, string Detail, double At)> marks = [];
        /// <summary>
        /// Guards marks: Read adds to the list from the output callback's thread while the bench's
        /// thread searches it.
        /// </summary>
        private readonly object gate = new();

        private GameLaunch(Process process, string saveDir, double launchedAt)
        {
            this.process = process;
            this.saveDir = saveDir;
            this.launchedAt = launchedAt;
        }

        public int Pid => process.Id;
        /// <summary>
        /// Stays 0 until WaitForExit has seen the game end within its limit.
        /// </summary>
        public double ExitedAfterMs { get; private set; }

        public int MarkCount
        {
            get
            {
                lock (gate)
                    return marks.Count;
            }
        }

        public double? PeakMemoryMb
        {
            get
            {
                // A detail such as "312MB" becomes 312; a missing mark or unreadable number gives
                // null.
                var text = Detail("peak-memory");
                return text is not null && double.TryParse(text.Replace("MB", "", StringComparison.Ordinal), CultureInfo.InvariantCulture, out var mb) ? mb : null;
            }
        }

        public static GameLaunch Start(string game, VirtualDisplay display, string script, string? rate)
        {
            var saveDir = Path.Combine(Path.GetTempPath(), "ironvale-bench-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(saveDir);
            // The rate goes into the JSON unquoted, so it must be a valid JSON number. Without one
            // no save is written and the game starts with an empty folder.
            if (rate is not null)
                File.WriteAllText(Path.Combine(saveDir, "save.json"), $"{{\"format\": 1, \"ints\": {{\"frameRateCap\": {rate}}}}}");
            var apphost = Path.ChangeExtension(game, null);
            // Prefers the native program beside the .dll, the same path without its extension.
            // Failing that, "dotnet" runs the .dll, and any other path is started as it is.
            var direct = game.EndsWith(".dll", StringComparison.OrdinalIgnoreCase) && File.Exists(apphost) && !OperatingSystem.IsWindows();
            var start = new ProcessStartInfo(direct ? apphost : game.EndsWith(".dll", StringComparison.OrdinalIgnoreCase) ? "dotnet" : game)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // dotnet takes the .dll as its first argument, so it must be added before the game's
            // own options.
            if (!direct && game.EndsWith(".dll", StringComparison.OrdinalIgnoreCase))
                start.ArgumentList.Add(game);
            foreach (var a in new[] { "--save-dir", saveDir, "--script", script })
                start.ArgumentList.Add(a);
            start.Environment["DISPLAY"] = display.Name;
            start.Environment["IRONVALE_TIMINGS"] = "1";
            // Taken before Process.Start so that creating the process counts towards each mark's
            // time.
            var launchedAt = UnixMs();
            var process = Process.Start(start) ?? throw new InvalidOperationException("could not start the game");
            var launch = new GameLaunch(process, saveDir, launchedAt);
            // The handler is attached before reading begins, so no early line is lost.
            process.OutputDataReceived += (_, e) => launch.Read(e.Data);
            process.ErrorDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            return launch;
        }

        private void Read(string? line)
        {
            // The null line is the end of the output stream.
            if (line is null || !line.StartsWith("timing: ", StringComparison.Ordinal))
                return;
            // "timing: scene-shown FiringRange 1500" gives name, detail and time. The time is the
            // last part, and with only two parts the detail is empty.
            var parts = line[8..].Split(' ');
            if (!double.TryParse(parts[^1], CultureInfo.InvariantCulture, out var at))
                return;
            lock (gate)
                marks.Add((parts[0], parts.Length > 2 ? parts[1] : "", at));
        }

        public bool WaitForExit(TimeSpan limit)
        {
            var done = process.WaitForExit(limit);
            if (done)
            {
                // The timed wait can return before the last lines have reached Read, so without
                // this call marks printed just before exit could be missing.
                process.WaitForExit(); // drains the output
                ExitedAfterMs = clock.Elapsed.TotalMilliseconds;
            }
            else
            {
                Stop();
            }
            return done;
        }

        /// <summary>
        /// Polls every 20 ms and also accepts a mark that has already arrived. A null detail
        /// matches any; a game that exits early is noticed only when the limit runs out.
        /// </summary>
        public bool WaitForMark(string name, TimeSpan limit, string? detail = null)
        {
            var until = Stopwatch.StartNew();
            while (until.Elapsed < limit)
            {
                if (Since(name, detail) is not null)
                    return true;
                Thread.Sleep(20);
            }
            return false;
        }

        /// <summary>Milliseconds from the launch to the first mark of that name.</summary>
        public double? Since(string name, string? detail = null)
        {
            lock (gate)
            {
                foreach (var m in marks)
                {
                    if (m.Name == name && (detail is null || m.Detail == detail))
                        return m.At - launchedAt;
                }
            }
            return null;
        }

        public IEnumerable<string> MarksFrom(int index, string name)
        {
            // The result is copied into a list under the lock; a lazy query would walk marks after
            // the lock was released.
            lock (gate)
                return [.. marks.Skip(index).Where(m => m.Name == name).Select(m => m.Detail)];
        }

        private string? Detail(string name)
        {
            // With no match, FirstOrDefault returns a default tuple whose Detail is null, which
            // PeakMemoryMb relies on.
            lock (gate)
                return marks.FirstOrDefault(m => m.Name == name).Detail;
        }

        /// <summary>
        /// Can be called again after the game has ended, as Dispose does after Idle's own call.
        /// Killing the whole tree also ends processes the game started.
        /// </summary>
        public void Stop()
        {
            if (!process.HasExited)
                process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }

        public void Dispose()
        {
            // The game must be gone before its save folder is deleted, as it may still be writing
            // there.
            Stop();
            process.Dispose();
            try
            {
                Directory.Delete(saveDir, recursive: true);
            }
            catch (IOException)
            {
                // A file still open at exit: the temporary folder is left for the system to clear.
            }
        }

        private static double UnixMs() => (DateTime.UtcNow - DateTime.UnixEpoch).TotalMilliseconds;
    }
}
