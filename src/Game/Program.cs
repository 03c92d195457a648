/*
 * Starts the game from the command line and turns each foreseen refusal into a message and an exit
 * code. Main supplies the real console, environment and window host to Run, which parses the
 * arguments, then either prints help, simulates matches, or goes on to choose a scene and open a
 * save folder. The host gets the open save and a callback to Start, which registers the scenes,
 * loads the menu and then enters the requested scene. The save stays open until the host returns.
 */
using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;
using Ironvale.Engine.Hosts;
using Ironvale.Engine.Save;
using Ironvale.Game.Content;
using Ironvale.Game.Player;
using Ironvale.Game.Save;
using Ironvale.Game.Scenes;

namespace Ironvale.Game;

public static class Program
{
    public const string Title = "Ironvale Strike";
    public const string SaveFolderName = "ironvale-strike";

    /// <summary>
    /// Each kind of refusal has its own exit code, so a calling script can tell them apart. An
    /// unknown scene name counts as a bad argument; otherwise the result comes from the host or the
    /// simulation.
    /// </summary>
    internal const int BadArguments = 2;
    internal const int NoDisplay = 3;
    internal const int NoSaveFolder = 4;
    internal const int AlreadyRunning = 5;
    internal const int MaxSimulatedMatches = 10000;

    internal const string Usage = """
        Usage: IronvaleStrike [--save-dir DIR] [--scene NAME] [--script STEPS] [--bot] [--simulate-match N]
          --save-dir DIR   keep the save in DIR instead of the usual per-user folder
          --scene NAME     start straight in the scene NAME (with a fresh save unless --save-dir is given)
          --script STEPS   play scripted steps: wait:S;click:NAME;key:NAME;shot:FILE;quit
          --bot            let the player bot play (a battlefield given by --scene starts at its first level)
          --simulate-match N  play N team matches headless with the bot in the player's seat, as fast as
                           possible, and print each result; exits non-zero on an error or a stuck soldier
          --help           show this text
        """;

    /// <summary>
    /// Preloading sits inside the host callback, so help, simulation and refused starts never pay
    /// for it. Its result is discarded, and the window does not wait for it.
    /// </summary>
    public static int Main(string[] args) =>
        Run(args, Console.Out, Console.Error, Environment.GetEnvironmentVariable, (window, save, start) =>
        {
            // Pictures, sounds and models are made on other cores while the window opens.
            _ = ContentPreload.Start();
            return WindowHost.Run(window, save, start);
        });

    /// <summary>What was asked on the command line.</summary>
    internal sealed record Options(string? SaveDir, string? Script, string? Scene, bool Help, bool Bot = false, int SimulateMatches = 0);

    /// <summary>
    /// Checks everything that can be checked before a window opens, then hands over to the host.
    /// Every refusal is one plain line (and the usage, for bad arguments) and a non-zero exit code.
    /// </summary>
    internal static int Run(
        string[] args,
        TextWriter stdout,
        TextWriter stderr,
        Func<string, string?> getEnv,
        Func<WindowOptions, SaveStore, Action<World>, int> host,
        Func<int, TextWriter, int>? simulate = null)
    {
        simulate ??= (n, output) => MatchSimulation.RunAndPrint(n, output);
        // Exactly one of the two is null, so the check on options alone tells whether parsing
        // failed.
        var (options, error) = Parse(args);
        if (options is null)
        {
            stderr.WriteLine(error);
            stderr.WriteLine(Usage);
            return BadArguments;
        }
        if (options.Help)
        {
            stdout.WriteLine($"{Title}\n{Usage}");
            return 0;
        }
        // Placed before the folder and display checks, so a simulation needs no desktop and
        // creates no save folder here.
        if (options.SimulateMatches > 0)
            return simulate(options.SimulateMatches, stdout);

        var scene = options.Scene ?? MainMenuScene.Name;
        var known = SceneNames();
        // Names are compared exactly, including case. The check also comes before the name is used
        // to build a folder path.
        if (!known.Contains(scene, StringComparer.Ordinal))
        {
            stderr.WriteLine($"Unknown scene '{scene}'. Known scenes: {string.Join(", ", known)}.");
            return BadArguments;
        }

        // An explicit folder wins and is made absolute. A scene start without one gets a new
        // temporary folder, with a GUID in its name, so trying out a scene leaves the usual save
        // untouched. Otherwise the per-user folder is used, which may be null.
        string? folder = options.SaveDir is { } dir ? Path.GetFullPath(dir)
            : options.Scene is not null ? Path.Combine(Path.GetTempPath(), $"{SaveFolderName}-{scene}-{Guid.NewGuid():N}")
            : SaveStore.DefaultFolder(SaveFolderName);
        if (folder is null)
        {
            stderr.WriteLine("No home folder was found to keep the save in (HOME is unset or not an absolute path). Start with --save-dir DIR to choose where the save goes.");
            return NoSaveFolder;
        }
        try
        {
            // An existing folder is accepted without error. Only the exception types in the filter
            // become a message; others propagate.
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            stderr.WriteLine($"Could not create the save folder {folder} ({e.Message}). Start with --save-dir DIR to keep the save elsewhere.");
            return NoSaveFolder;
        }
        if (MissingDisplay(getEnv) is { } noDisplay)
        {
            stderr.WriteLine(noDisplay);
            return NoDisplay;
        }

        if (options.Scene is not null && options.SaveDir is null)
            stdout.WriteLine($"Starting in {scene} with a fresh save in {folder}");

        // Declared with using so that the store is disposed on each way out, but only after the
        // host has returned.
        using var save = SaveStore.OpenFolder(folder, stderr.WriteLine);
        if (save.InUseElsewhere)
        {
            stderr.WriteLine($"{Title} is already running with this save folder ({folder}). Close it first, or start with --save-dir DIR to use another folder.");
            return AlreadyRunning;
        }

        var window = new WindowOptions { Title = Title, SaveFolder = folder, Script = options.Script };
        try
        {
            return host(window, save, world => Start(world, scene, options.Bot));
        }
        catch (WindowUnavailableException e)
        {
            // MissingDisplay only looks at environment variables, so opening the window can still
            // fail; both cases end with the same exit code.
            stderr.WriteLine($"{e.Message} {Title} needs a graphical desktop.");
            return NoDisplay;
        }
    }

    /// <summary>Registers the scenes and enters <paramref name="scene"/>; with <paramref name="bot"/> the player bot plays.</summary>
    internal static void Start(World world, string scene, bool bot = false)
    {
        // Registration comes first because scenes are loaded by name.
        GameScenes.Register(world);

        // The menu brings up the first-run defaults and the holders every other scene relies on.
        world.Scenes.LoadNow(MainMenuScene.Name);
        // The selections are written between the two loads: after the menu, which brings up the
        // holder, and before the battlefield they are meant for.
        if (bot)
        {
            PlayerBot.Attach(world);
            // A battlefield the bot is sent to straight away is played as its first solo level.
            var env = GameTables.Environments.ToList().FindIndex(e => e.SceneName == scene);
            // FindIndex gives -1 for a scene that is not in the environments table, and the
            // selections are then left as they are.
            if (env >= 0 && CampaignLevels.Has(env) && MMStatsHolder.Instance is { } holder)
            {
                holder.selectedMode = 0;
                holder.selectedEnvID = env;
                holder.selectedLevelID = 0;
            }
        }
        // The menu is already loaded at this point, so asking for it must not load it twice.
        if (scene != MainMenuScene.Name)
            world.Scenes.LoadNow(scene);
    }

    /// <summary>
    /// Reads the arguments from left to right and stops at the first problem, returning either
    /// options or an error. Help also ends the scan: "--help --oops" shows the help, while "--oops
    /// --help" is an error.
    /// </summary>
    internal static (Options? Options, string? Error) Parse(string[] args)
    {
        string? saveDir = null;
        string? script = null;
        string? scene = null;
        var bot = false;
        var simulate = 0;
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            switch (arg)
            {
                case "--help" or "-h":
                    return (new Options(null, null, null, Help: true), null);
                case "--bot":
                    if (bot)
                        return (null, "--bot is given twice.");
                    bot = true;
                    break;
                case "--simulate-match":
                    // The count doubles as the "already given" mark, which works because an
                    // accepted count is at least 1.
                    if (simulate > 0)
                        return (null, "--simulate-match is given twice.");
                    if (i + 1 >= args.Length)
                        return (null, "--simulate-match needs a number of matches.");
                    // NumberStyles.None allows digits only, so "+5", " 5" and "1,000" are refused.
                    // The increment of i consumes the number so the loop does not read it as an
                    // option.
                    if (!int.TryParse(args[++i], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out simulate) || simulate < 1 || simulate > MaxSimulatedMatches)
                        return (null, $"--simulate-match needs a whole number of matches from 1 to {MaxSimulatedMatches}.");
                    break;
                case "--save-dir" or "--script" or "--scene":
                    // The next argument is taken as the value whatever it looks like, so "--scene
                    // --bot" asks for a scene called "--bot".
                    if (i + 1 >= args.Length)
                        return (null, $"{arg} needs a value.");
                    var value = args[++i];
                    if (string.IsNullOrWhiteSpace(value))
                        return (null, $"{arg} needs a value, not an empty one.");
                    // Null means not given yet. Blank values were refused above, so a stored value
                    // is real text.
                    if ((arg == "--save-dir" ? saveDir : arg == "--script" ? script : scene) is not null)
                        return (null, $"{arg} is given twice.");
                    if (arg == "--save-dir")
                    {
                        // Path.GetFullPath throws on a null character, and Run calls it outside
                        // its try block, so the value is refused here.
                        if (value.Contains('\0', StringComparison.Ordinal))
                            return (null, "--save-dir needs a folder name.");
                        saveDir = value;
                    }
                    else if (arg == "--script")
                    {
                        script = value;
                    }
                    else
                    {
                        scene = value;
                    }
                    break;
                default:
                    return (null, $"Unknown option '{arg}'.");
            }
        }
        // Checked after the loop so that the order of options does not matter. The bot option may
        // be combined with a simulation.
        if (simulate > 0 && (saveDir ?? script ?? scene) is not null)
            return (null, "--simulate-match runs on its own save and scenes; it takes no --save-dir, --script or --scene.");
        return (new Options(saveDir, script, scene, Help: false, bot, simulate), null);
    }

    /// <summary>Why no window can be opened here, or null when a display is there to try.</summary>
    internal static string? MissingDisplay(Func<string, string?> getEnv)
    {
        // Other systems do not announce a display through these variables, so there the window is
        // simply tried.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return null;
        if (!string.IsNullOrWhiteSpace(getEnv("DISPLAY")))
            return null;

        // The window library speaks X11 only; Wayland desktops provide it through XWayland.
        return string.IsNullOrWhiteSpace(getEnv("WAYLAND_DISPLAY"))
            ? $"No display found: neither DISPLAY nor WAYLAND_DISPLAY is set. {Title} needs a graphical desktop."
            : $"No display found: WAYLAND_DISPLAY is set but DISPLAY is not. {Title} needs X11 or XWayland.";
    }

    /// <summary>The names of every scene the game registers, in registration order.</summary>
    internal static IReadOnlyList<string> SceneNames()
    {
        // Registers the scenes in a throwaway world, so the list cannot drift from what Start
        // registers. The in-memory save, null audio and headless platform avoid touching the
        // player's save or opening a window.
        using var probe = new World(SaveStore.InMemory(), new NullAudioDevice(), new ScriptedInput(), new HeadlessPlatform());
        GameScenes.Register(probe);
        // Copies the names into a new list before the probe world is disposed.
        return [.. probe.Scenes.Names];
    }
}
