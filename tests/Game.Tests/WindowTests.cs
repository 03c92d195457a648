using System.Diagnostics;
using Ironvale.Game.Tests.Support;

namespace Ironvale.Game.Tests;

/// <summary>Starts the real game in a window under a virtual display and looks at what it drew.</summary>
public sealed class WindowTests
{
    [Fact]
    public async Task Menu_DrawsInARealWindow_AndThePlayButtonWorks()
    {
        using var folder = new WorkFolder("ironvale-window-");
        var work = folder.Path;
        var menuShot = Path.Combine(work, "menu.png");
        var weaponShot = Path.Combine(work, "weapons.png");
        // A returning player: a first visit hides PLAY behind the basic training.
        AsReturningPlayer(work);
        await RunGame(work, $"wait:1.5;shot:{menuShot};click:BtnPlay;wait:0.8;shot:{weaponShot};quit");
        var menu = PngImage.Load(menuShot);
        Assert.Equal((1280, 720), (menu.Width, menu.Height));
        Assert.True(menu.DistinctColours() > 200, $"The menu screenshot looks blank ({menu.DistinctColours()} colours).");
        var weapons = PngImage.Load(weaponShot);
        Assert.True(weapons.DistinctColours() > 200, "The weapon panel screenshot looks blank.");
        Assert.NotEqual(menu.Rgba, weapons.Rgba);
        Assert.True(File.Exists(Path.Combine(work, "save", "save.json")), "The game left no save file.");
    }

    [Fact]
    public async Task Menu_ShownFromTheCache_LooksLikeItsFirstFrame()
    {
        using var folder = new WorkFolder("ironvale-cache-");
        var work = folder.Path;
        // The first frame is drawn straight to the screen; a second later the unchanged menu is
        // copied from the cached texture, and the settings panel is drawn over part of it.
        var first = Path.Combine(work, "first.png");
        var later = Path.Combine(work, "later.png");
        var settings = Path.Combine(work, "settings.png");
        await RunGame(work, $"shot:{first};wait:1;shot:{later};click:BtnSettings;wait:0.5;shot:{settings};wait:0.5;click:BtnSettingsBack;wait:0.5;shot:{later}.back.png;quit");
        var a = PngImage.Load(first);
        var b = PngImage.Load(later);
        Assert.True(a.DistinctColours() > 200, "The first menu frame looks blank.");
        // The firefight moves behind the panels, so only the opaque controls are compared: the big
        // button with its icon and label, and the free-coins button in the header. Blending into the
        // texture may round one step in 255 apart from blending on screen.
        (int X, int Y, int W, int H)[] opaque = [(80, 312, 330, 68), (1202, 26, 36, 30)];
        Assert.True(MaxDifference(a, b, opaque) <= 1, $"The cached menu differs from the first frame by up to {MaxDifference(a, b, opaque)} steps.");
        Assert.True(MaxDifference(a, PngImage.Load(settings), opaque) > 100, "The settings panel did not reach the screen.");
        Assert.True(MaxDifference(a, PngImage.Load(later + ".back.png"), opaque) <= 1, "Back on the home panel, the menu is not as it was.");
    }

    private static int MaxDifference(PngImage a, PngImage b, (int X, int Y, int W, int H)[] areas)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        var max = 0;
        foreach (var (x0, y0, w, h) in areas)
        {
            for (var y = y0; y < y0 + h; y++)
            {
                for (var x = x0; x < x0 + w; x++)
                {
                    var i = ((y * a.Width) + x) * 4;
                    for (var c = 0; c < 3; c++)
                        max = Math.Max(max, Math.Abs(a.Rgba[i + c] - b.Rgba[i + c]));
                }
            }
        }
        return max;
    }

    [Fact]
    public async Task TrainingGround_DrawsTheWorldAndTheWeapon()
    {
        using var folder = new WorkFolder("ironvale-range-");
        var work = folder.Path;
        var shot = Path.Combine(work, "range.png");
        var log = await RunGame(work, $"wait:1.5;click:BtnTraining;wait:4;shot:{shot};quit");
        var range = PngImage.Load(shot);
        Assert.True(range.DistinctColours() > 300, $"The training ground looks blank ({range.DistinctColours()} colours).\n{log}");
        var centre = range.Pixel(range.Width / 2, range.Height / 3);
        var corner = range.Pixel(10, 10);
        Assert.NotEqual(corner, centre);
    }

    [Fact]
    public async Task WeaponStore_DrawsTheShowroom_AndAnotherWeaponChangesTheStand()
    {
        using var folder = new WorkFolder("ironvale-store-");
        var work = folder.Path;
        var pistol = Path.Combine(work, "pistol.png");
        var sniper = Path.Combine(work, "sniper.png");
        // A returning player: a first visit hides the STORE button behind the basic training.
        AsReturningPlayer(work);
        var log = await RunGame(work, $"wait:1.5;click:BtnStore;wait:2.5;shot:{pistol};click:BtnWeapon8;wait:0.5;shot:{sniper};click:BtnBackToMenu;wait:1;quit");
        var first = PngImage.Load(pistol);
        var second = PngImage.Load(sniper);
        Assert.True(first.DistinctColours() > 300, $"The store looks blank ({first.DistinctColours()} colours).\n{log}");
        // The stand sits left of the card; only the weapon on it and the texts change between the two.
        var changed = 0;
        for (var y = 220; y < 420; y += 4)
        {
            for (var x = 140; x < 700; x += 4)
            {
                if (first.Pixel(x, y) != second.Pixel(x, y))
                    changed++;
            }
        }
        Assert.True(changed > 200, $"The stand looks the same for two weapons ({changed} pixels changed).");
    }

    /// <summary>A save in <paramref name="work"/> of a player who has had the guided first visit.</summary>
    private static void AsReturningPlayer(string work)
    {
        using var save = Ironvale.Engine.Save.SaveStore.OpenFolder(Path.Combine(work, "save"));
        save.SetInt(Ironvale.Game.Content.SaveKeys.MenuTutorial, 1);
    }

    /// <summary>A fresh temporary folder for one run of the game, removed afterwards.</summary>
    private sealed class WorkFolder : IDisposable
    {
        public WorkFolder(string prefix)
        {
            Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Path);
        }

        public string Path { get; }

        public void Dispose() => Directory.Delete(Path, recursive: true);
    }

    private static async Task<string> RunGame(string work, string script)
    {
        var xvfb = FindOnPath("xvfb-run")
                   ?? throw new InvalidOperationException("xvfb-run is needed for the window test: install xvfb (bash .ci/run does).");
        var start = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", typeof(Program).Assembly.Location, "--save-dir", Path.Combine(work, "save"), "--script", script })
            start.ArgumentList.Add(a);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("Could not start xvfb-run.");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        try
        {
            await process.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("The game did not finish its script within two minutes.");
        }
        var log = await output + await errors;
        Assert.True(process.ExitCode == 0, $"The game exited with {process.ExitCode}:\n{log}");
        return log;
    }

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
        .Select(dir => Path.Combine(dir, name)).FirstOrDefault(File.Exists);
}
