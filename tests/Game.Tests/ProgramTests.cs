/*
 * Checks how the program starts and ends: arguments, save folder, scene, display and exit codes.
 * ProgramTests calls Program.Run in-process with its own writers, an environment lookup and a host
 * function; most tests go through its Run helper, which builds a HeadlessHost, starts the world
 * and hands it to the test's action. hostRuns counts the calls of the host function, so 0 proves
 * that no game was started. StartWithoutDisplayTests instead launches the built assembly as a
 * separate process and judges it by its exit code and output.
 */
using System.Diagnostics;
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Hosts;
using Ironvale.Engine.Save;
using Ironvale.Game.Content;
using Ironvale.Game.Frontend;
using Ironvale.Game.Save;
using Ironvale.Game.Scenes;
using Ironvale.Game.Weapons;

namespace Ironvale.Game.Tests;

/// <summary>The game's command line and start-up checks, run in-process with the headless host in place of the window.</summary>
public sealed class ProgramTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so this folder, the writers and the counter
    /// start fresh, and the Guid keeps cases that run at the same time apart.
    /// </summary>
    private readonly string work = Path.Combine(Path.GetTempPath(), "ironvale-start-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter stdout = new();
    private readonly StringWriter stderr = new();
    /// <summary>
    /// Raised by the host functions handed to Program.Run; it stays 0 when the program stops before
    /// opening a window.
    /// </summary>
    private int hostRuns;

    public ProgramTests() => Directory.CreateDirectory(work);

    /// <summary>
    /// Only the path is built here. The constructor makes the parent folder, and the save folder
    /// itself is left to the program or the test.
    /// </summary>
    private string SaveDir => Path.Combine(work, "save");

    /// <summary>
    /// Runs after each test case, when the stores and hosts held in using declarations are already
    /// closed, so the folder can go with everything in it.
    /// </summary>
    public void Dispose()
    {
        Directory.Delete(work, recursive: true);
        stdout.Dispose();
        stderr.Dispose();
    }

    /// <summary>
    /// The first value is the expected first line on stderr, and all that follow are the arguments.
    /// The match counts 0 and 10001 sit just outside the allowed range, and the repeated --bot
    /// shows that a double is noticed with other options in between.
    /// </summary>
    [Theory]
    [InlineData("Unknown option '--bogus'.", "--bogus")]
    [InlineData("Unknown option 'play'.", "play")]
    [InlineData("--save-dir needs a value.", "--save-dir")]
    [InlineData("--save-dir needs a value, not an empty one.", "--save-dir", "")]
    [InlineData("--save-dir needs a value, not an empty one.", "--save-dir", "   ")]
    [InlineData("--scene needs a value.", "--save-dir", "x", "--scene")]
    [InlineData("--scene needs a value, not an empty one.", "--scene", "")]
    [InlineData("--script needs a value.", "--script")]
    [InlineData("--save-dir is given twice.", "--save-dir", "a", "--save-dir", "b")]
    [InlineData("--bot is given twice.", "--bot", "--scene", "MM", "--bot")]
    [InlineData("--simulate-match needs a number of matches.", "--simulate-match")]
    [InlineData("--simulate-match needs a whole number of matches from 1 to 10000.", "--simulate-match", "0")]
    [InlineData("--simulate-match needs a whole number of matches from 1 to 10000.", "--simulate-match", "-3")]
    [InlineData("--simulate-match needs a whole number of matches from 1 to 10000.", "--simulate-match", "2.5")]
    [InlineData("--simulate-match needs a whole number of matches from 1 to 10000.", "--simulate-match", "10001")]
    [InlineData("--simulate-match is given twice.", "--simulate-match", "2", "--simulate-match", "3")]
    [InlineData("--simulate-match runs on its own save and scenes; it takes no --save-dir, --script or --scene.", "--simulate-match", "2", "--scene", "MM")]
    public void BadArguments_GiveOneLineAndTheUsage_AndNeverStart(string message, params string[] args)
    {
        int code = Run(args);

        Assert.Equal(Program.BadArguments, code);
        // Splitting at the line feed can leave a carriage return at the end of a line, which
        // TrimEnd takes off before the exact comparison.
        var lines = stderr.ToString().Split('\n');
        Assert.Equal(message, lines[0].TrimEnd());
        Assert.StartsWith("Usage: IronvaleStrike", lines[1], StringComparison.Ordinal);
        Assert.Equal(0, hostRuns);
        Assert.False(Directory.Exists(SaveDir));
    }

    [Fact]
    public void Help_PrintsTheUsageAndStartsNothing()
    {
        // Help that was asked for is a success: exit code 0, the text on stdout and nothing on
        // stderr.
        Assert.Equal(0, Run("--help"));

        Assert.Contains("--scene NAME", stdout.ToString(), StringComparison.Ordinal);
        Assert.Contains("--save-dir DIR", stdout.ToString(), StringComparison.Ordinal);
        Assert.Equal("", stderr.ToString());
        Assert.Equal(0, hostRuns);
    }

    [Fact]
    public void UnknownScene_ListsTheKnownOnes()
    {
        // The scene name is checked before the host is called, so a typing error costs no window.
        int code = Run("--scene", "Moon", "--save-dir", SaveDir);

        Assert.Equal(Program.BadArguments, code);
        string said = stderr.ToString();
        Assert.StartsWith("Unknown scene 'Moon'. Known scenes: MM, ", said, StringComparison.Ordinal);
        Assert.Contains(GameScenes.FiringRange, said, StringComparison.Ordinal);
        Assert.Contains(GameScenes.WeaponStore, said, StringComparison.Ordinal);
        Assert.Equal(0, hostRuns);
    }

    [Fact]
    public void Scene_StartsStraightInTheTrainingGround_WithTheFirstRunInPlace()
    {
        string? active = null;
        int slot = -1;
        int code = Run(
            host =>
            {
                // Read before any more time runs, to show that the game opens in this scene and
                // does not pass through the menu.
                active = host.World.ActiveSceneName;
                // Half a second of play lets the weapon selector settle on the starting weapon.
                host.RunFor(0.5f);
                slot = host.World.FindRequired<weaponselector>().currentweapon;
            },
            "--scene", GameScenes.FiringRange, "--save-dir", SaveDir);

        Assert.Equal(0, code);
        Assert.Equal(GameScenes.FiringRange, active);
        Assert.Equal(Ironvale.Game.Kits.WeaponTable.StartingSlot, slot);
        // The folder can be opened again only because the run is over and has let go of it; a
        // folder still in use is refused.
        using var saved = SaveStore.OpenFolder(SaveDir);
        // These are the entries of a first run. They must be there even though --scene skips the
        // menu.
        Assert.Equal(1000, saved.GetInt("haveCoins"));
        Assert.Equal(1, saved.GetInt("v1.0"));
    }

    [Fact]
    public void Scene_WithoutASaveFolder_UsesAFreshOne_AndSaysWhere()
    {
        string? folder = null;
        // The folder is known only to the running program, so it is picked up from the host.
        int code = Run(host => folder = host.Save.FolderPath, "--scene", GameScenes.WeaponStore);

        try
        {
            Assert.Equal(0, code);
            Assert.NotNull(folder);
            Assert.Contains(folder, stdout.ToString(), StringComparison.Ordinal);
            // A run with --scene and no folder must not touch the player's usual save, so the
            // folder has to be a different one under the temp path.
            Assert.NotEqual(SaveStore.DefaultFolder(Program.SaveFolderName), folder);
            Assert.StartsWith(Path.GetTempPath(), folder, StringComparison.Ordinal);
        }
        finally
        {
            // This folder lies outside the test's work folder, so Dispose would leave it behind.
            // It stays null if the host was never reached.
            if (folder is not null && Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Bot_PlaysTheFirstLevelOfTheBattlefieldItIsSentTo()
    {
        var desert = GameTables.Environments[0];
        string? caption = null;
        var start = Vector3.Zero;
        var walked = 0f;
        var down = 0;
        int code = Run(
            host =>
            {
                var world = host.World;
                // Waits until no scene change is pending and the battlefield is active, for at
                // most 10 seconds; objects looked up earlier could belong to a scene on its way
                // out.
                host.RunUntil(() => world.Scenes.Pending is null && world.ActiveSceneName == desert.SceneName, 10, "the battlefield");
                host.Step(2);
                // A missing caption gives null here and then fails the comparison below, outside
                // the host.
                caption = world.Ui.Find<Ironvale.Engine.UI.Text>("LevelCaption")?.Value;
                start = world.FindRequired<Ironvale.Game.Player.playercontroller>().Transform.Position;
                // The bot alone has to bring a soldier down within 60 seconds; the test sends no
                // input of its own.
                host.RunUntil(() => Ironvale.Game.Missions.GameManagerScript.Instance!.totalKilledEnemies > 0, 60, "a soldier down");
                down = Ironvale.Game.Missions.GameManagerScript.Instance!.totalKilledEnemies;
                // Measured in a straight line from the start, not along the path, so walking in a
                // circle would count for little.
                walked = Vector3.Distance(start, world.FindRequired<Ironvale.Game.Player.playercontroller>().Transform.Position);
            },
            "--scene", desert.SceneName, "--save-dir", SaveDir, "--bot");

        Assert.Equal(0, code);
        Assert.Equal("Level : 1", caption);
        Assert.True(down > 0);
        // More than 2 metres shows that the bot went somewhere and did not just shoot from where
        // it started.
        Assert.True(walked > 2f, $"walked {walked:F1} m");
    }

    [Fact]
    public void NoScene_StartsOnTheMenu()
    {
        string? active = null;
        // Without --scene the world must already be on the menu after the first frame.
        Assert.Equal(0, Run(host => active = host.World.ActiveSceneName, "--save-dir", SaveDir));
        Assert.Equal(MainMenuScene.Name, active);
    }

    [Fact]
    public void SecondInstance_OnTheSameSaveFolder_SaysSo_AndNeverWrites()
    {
        // This open store plays the part of the first instance and keeps hold of the folder until
        // the test ends.
        using var first = SaveStore.OpenFolder(SaveDir);
        first.SetInt("haveCoins", 54321);
        // Written to disk now, so that there is a file whose bytes can be compared afterwards.
        first.Flush();
        byte[] before = File.ReadAllBytes(Path.Combine(SaveDir, "save.json"));

        int code = Run("--save-dir", SaveDir);

        Assert.Equal(Program.AlreadyRunning, code);
        string said = stderr.ToString();
        Assert.Contains("already running with this save folder", said, StringComparison.Ordinal);
        Assert.Contains("--save-dir", said, StringComparison.Ordinal);
        Assert.Equal(0, hostRuns);
        Assert.Equal(before, File.ReadAllBytes(Path.Combine(SaveDir, "save.json")));
        // Equal bytes alone would not rule out a rewrite with the same content; the missing backup
        // file is a second sign that nothing was written.
        Assert.False(File.Exists(Path.Combine(SaveDir, "save.json.bak")));
    }

    /// <summary>
    /// Empty and blank values count the same as unset ones. In the last row only Wayland is set,
    /// which is not enough, and the message must say that DISPLAY is the one missing.
    /// </summary>
    [Theory]
    [InlineData(null, null, "neither DISPLAY nor WAYLAND_DISPLAY is set")]
    [InlineData("", " ", "neither DISPLAY nor WAYLAND_DISPLAY is set")]
    [InlineData(null, "wayland-0", "DISPLAY is not")]
    public void NoDisplay_SaysSoPlainly_AndNeverOpensAWindow(string? display, string? wayland, string reason)
    {
        // Calls Program.Run directly, because the Run helper always reports a display.
        int code = Program.Run(
            ["--save-dir", SaveDir], stdout, stderr,
            name => name switch { "DISPLAY" => display, "WAYLAND_DISPLAY" => wayland, _ => null },
            (_, _, _) => ++hostRuns);

        Assert.Equal(Program.NoDisplay, code);
        Assert.StartsWith("No display found", stderr.ToString(), StringComparison.Ordinal);
        Assert.Contains(reason, stderr.ToString(), StringComparison.Ordinal);
        Assert.Equal(0, hostRuns);
    }

    [Fact]
    public void WindowThatCannotOpen_EndsWithAMessage()
    {
        // The display variable is set here, so the start gets as far as the window and fails
        // there. The exception has to become its own message on stderr with the same exit code as
        // a missing display.
        int code = Program.Run(
            ["--save-dir", SaveDir], stdout, stderr, Display,
            (_, _, _) => throw new WindowUnavailableException("No display found: could not connect to the display ':9'."));

        Assert.Equal(Program.NoDisplay, code);
        Assert.StartsWith("No display found: could not connect to the display ':9'.", stderr.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void SaveFolderThatCannotBeMade_SaysWhereAndHowToChooseAnother()
    {
        // An ordinary file stands where a parent folder is needed, so making the save folder fails
        // whatever rights the user has.
        string blocked = Path.Combine(work, "a-file");
        File.WriteAllText(blocked, "");
        string wanted = Path.Combine(blocked, "save");

        int code = Run("--save-dir", wanted);

        Assert.Equal(Program.NoSaveFolder, code);
        Assert.Contains(wanted, stderr.ToString(), StringComparison.Ordinal);
        Assert.Contains("--save-dir DIR", stderr.ToString(), StringComparison.Ordinal);
        Assert.Equal(0, hostRuns);
    }

    [Fact]
    public void FailingSaves_AreLoggedEachTime_AndShownWhileTheyFail()
    {
        // A folder where the temporary file goes makes every write fail, like a full disk.
        Directory.CreateDirectory(Path.Combine(SaveDir, "save.json.tmp"));
        var shownWhileFailing = new List<string>();
        var shownAfter = new List<string>();
        int code = Run(
            host =>
            {
                // The slider on the settings screen gives the game something to save.
                host.Click("BtnSettings");
                var music = host.World.Ui.Find<Ironvale.Engine.UI.Slider>("MusicSlider")!;
                // Clicks a quarter of the way along the slider, which should set music near 0.25;
                // the check at the end allows 0.15 to 0.35.
                host.ClickAt(new Vector2(music.ScreenRect.X + (music.ScreenRect.Width * 0.25f), music.ScreenRect.Center.Y));
                // Long enough for the first failed write and several retries.
                host.RunFor(8f);
                // Copied now, because the notices change once saving works again.
                shownWhileFailing.AddRange(host.World.Ui.Notices.Lines);
                // With the blocking folder gone the next retry can succeed. The 40 seconds below
                // leave room for the pause before that retry.
                Directory.Delete(Path.Combine(SaveDir, "save.json.tmp"));
                host.RunUntil(() => !host.Save.IsDirty, 40f, "the save to be written");
                // One more frame lets the notice go before the lines are read.
                host.Step();
                shownAfter.AddRange(host.World.Ui.Notices.Lines);
            },
            "--save-dir", SaveDir);

        Assert.Equal(0, code);
        // Every failed attempt must be logged on stderr, so at least three lines are expected.
        var failures = stderr.ToString().Split('\n').Where(l => l.StartsWith("Could not write", StringComparison.Ordinal)).ToList();
        Assert.True(failures.Count >= 3, stderr.ToString());
        // Exactly one line, although several writes failed: repeated failures must not pile up on
        // the screen.
        Assert.Equal(["Progress could not be saved. Retrying..."], shownWhileFailing);
        Assert.Empty(shownAfter);
        using var saved = SaveStore.OpenFolder(SaveDir);
        Assert.InRange(saved.GetFloat("music"), 0.15f, 0.35f);
    }

    /// <summary>
    /// The second row returns 1 to show that the exit code of the matches is passed on and not
    /// replaced by 0; it also shows that --bot may go with --simulate-match.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "--simulate-match", "3")]
    [InlineData(1, 1, "--bot", "--simulate-match", "1")]
    public void SimulateMatch_RunsTheMatchesWithoutAWindow_AndHandsBackTheirExitCode(int exit, int matches, params string[] args)
    {
        var asked = new List<int>();
        // The lookup returns null for every variable, so the matches have to run without any
        // display. The last function takes the place of the match runner and notes how many
        // matches were asked for.
        int code = Program.Run(args, stdout, stderr, _ => null, (_, _, _) => hostRuns++, (n, output) =>
        {
            asked.Add(n);
            output.WriteLine("summary");
            return exit;
        });

        Assert.Equal(exit, code);
        // In the first row matches is 0, and the expected count is then 3, as its arguments say;
        // the second row expects 1.
        Assert.Equal([matches == 0 ? 3 : matches], asked);
        Assert.Equal(0, hostRuns);
        Assert.Equal("summary", stdout.ToString().Trim());
    }

    /// <summary>
    /// The environment for most tests: DISPLAY is set, so the check for a display passes and the
    /// host function can be reached.
    /// </summary>
    private static string? Display(string name) => name == "DISPLAY" ? ":0" : null;

    /// <summary>
    /// For tests that only look at the outcome and do nothing while the game runs.
    /// </summary>
    private int Run(params string[] args) => Run(_ => { }, args);

    /// <summary>Runs the program with <paramref name="play"/> standing in for the player in front of the window.</summary>
    private int Run(Action<HeadlessHost> play, params string[] args) =>
        Program.Run(args, stdout, stderr, Display, (options, save, start) =>
        {
            // Counted before anything is built, so a host that fails during its start still shows
            // as a start.
            hostRuns++;
            using var host = new HeadlessHost(save);
            // The order matters: start fills the world, one frame runs, and only then does the
            // test's action look at it. The host is closed before the exit code goes back to the
            // program.
            start(host.World);
            host.Step();
            play(host);
            return 0;
        });
}

/// <summary>The real game binary started without a usable display: it must end with a message, never a crash.</summary>
public sealed class StartWithoutDisplayTests
{
    [Fact]
    public async Task NoDisplayVariables_EndsWithAMessage()
    {
        // RunGameIn already takes WAYLAND_DISPLAY away, so removing DISPLAY leaves neither of the
        // two.
        var (code, output) = await RunGame(env => env.Remove("DISPLAY"), "--save-dir", TempSave());

        Assert.Equal(3, code);
        Assert.Contains("No display found: neither DISPLAY nor WAYLAND_DISPLAY is set.", output, StringComparison.Ordinal);
    }

    [Fact]
    public async Task DisplayThatIsNotThere_EndsWithAMessage_NotASegfault()
    {
        // Looks from :4000 to :4999 for a display with no X11 socket file, so that connecting must
        // fail. The slice drops the colon: ":4000" is checked as X4000.
        var display = Enumerable.Range(4000, 1000).Select(n => $":{n}").First(d => !File.Exists($"/tmp/.X11-unix/X{d[1..]}"));

        var (code, output) = await RunGame(env => env["DISPLAY"] = display, "--save-dir", TempSave());

        Assert.Equal(3, code);
        Assert.Contains($"could not connect to the display '{display}'", output, StringComparison.Ordinal);
    }

    [Fact]
    public async Task HomeThatDoesNotExistYet_GetsTheSaveFolderUnderIt_NotUnderTheWorkingFolder()
    {
        // Only the name is made up here and the folder is not created, because the game has to
        // cope with a missing home folder.
        string home = Path.Combine(Path.GetTempPath(), "ironvale-home-" + Guid.NewGuid().ToString("N"));
        string cwd = Path.Combine(Path.GetTempPath(), "ironvale-cwd-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(cwd);
        try
        {
            var (code, _) = await RunGameIn(
                cwd,
                env =>
                {
                    env.Remove("DISPLAY");
                    // XDG_DATA_HOME would take priority over HOME as the base of the data folder,
                    // so it must not be passed on from the machine running the test.
                    env.Remove("XDG_DATA_HOME");
                    env["HOME"] = home;
                });

            Assert.Equal(3, code);
            // The run ends with the code for no display, yet the folder must exist, so the save
            // folder has to be made before the display is checked.
            Assert.True(Directory.Exists(Path.Combine(home, ".local", "share", Program.SaveFolderName)));
            // If the home path came back empty, the save path would be relative and the folder
            // would appear here.
            Assert.Empty(Directory.GetFileSystemEntries(cwd));
        }
        finally
        {
            foreach (var dir in new[] { home, cwd })
            {
                // The home folder exists only if the game made it, and deleting a missing folder
                // would throw.
                if (Directory.Exists(dir))
                    Directory.Delete(dir, recursive: true);
            }
        }
    }

    /// <summary>
    /// A fresh path for each call, so that no two runs compete for one save folder.
    /// </summary>
    private static string TempSave() => Path.Combine(Path.GetTempPath(), "ironvale-nodisplay-" + Guid.NewGuid().ToString("N"));

    private static Task<(int Code, string Output)> RunGame(Action<IDictionary<string, string?>> env, params string[] args) =>
        RunGameIn(Path.GetTempPath(), env, args);

    /// <summary>
    /// Starts the game with dotnet, waits for it to end and returns its exit code with both output
    /// streams. The environment begins as a copy of the test's own, so a test removes or sets only
    /// what it cares about.
    /// </summary>
    private static async Task<(int Code, string Output)> RunGameIn(string cwd, Action<IDictionary<string, string?>> env, params string[] args)
    {
        // UseShellExecute has to be false, or neither the redirected streams nor the changed
        // environment would be allowed.
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = cwd,
        };
        start.ArgumentList.Add(typeof(Program).Assembly.Location);
        // ArgumentList passes each argument as it is, so a path with spaces needs no quoting.
        foreach (var a in args)
            start.ArgumentList.Add(a);
        // Done before the caller's changes, so that a test could still set the variable again.
        start.Environment.Remove("WAYLAND_DISPLAY");
        env(start.Environment);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("Could not start the game.");
        // Both streams are read from the start, before the wait. If one filled its pipe unread,
        // the game would block on writing and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        // A game that hangs ends the wait with an exception after a minute and does not hold up
        // the whole test run.
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(1));
        await process.WaitForExitAsync(timeout.Token);
        // All of stdout comes first and stderr after it, so the text does not show the order in
        // which the lines were written.
        return (process.ExitCode, await output + await errors);
    }
}
