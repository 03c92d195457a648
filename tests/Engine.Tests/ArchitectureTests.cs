/*
 * Holds two layering rules by inspecting the repository itself: under src, the graphics library is
 * named only in src/Engine/Backend, and the engine does not depend on the game. RepoRoot finds the
 * checkout on disk, Sources lists the files below one of its folders, and the tests run a regex
 * over their text and collect the offending paths. The scan is plain text, so a mention in a
 * comment or a string counts as a use too. Two theories pin the regexes themselves with sample
 * lines.
 */
using System.Text.RegularExpressions;
using Ironvale.Engine.Core;

namespace Ironvale.Engine.Tests;

public sealed partial class ArchitectureTests
{
    /// <summary>
    /// Climbs from the test binaries' folder until a parent holds Game.slnx, so the tests do not
    /// depend on the working directory. Running out of parents throws, since an unknown root would
    /// leave nothing to scan.
    /// </summary>
    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Game.slnx")))
                return dir.FullName;
        }
        throw new DirectoryNotFoundException($"No folder above {AppContext.BaseDirectory} holds Game.slnx.");
    }

    /// <summary>The C# sources under a folder of the repository, build output left out.</summary>
    private static List<string> Sources(string relative)
    {
        var root = Path.Combine(RepoRoot(), relative);
        // The path is split relative to root, so a checkout that itself lies below a folder called
        // bin or obj is still scanned.
        return Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(f => !Path.GetRelativePath(root, f).Split(Path.DirectorySeparatorChar).Any(p => p is "bin" or "obj"))
            .ToList();
    }

    /// <summary>
    /// Forward slashes let the ordinal prefix checks and the failure output read the same on
    /// Windows and elsewhere.
    /// </summary>
    private static string Relative(string file) => Path.GetRelativePath(RepoRoot(), file).Replace('\\', '/');

    [GeneratedRegex(@"Raylib_cs|\bRaylib\.")]
    private static partial Regex RaylibUse();

    // Any mention of the game's namespace: a using directive, an alias or a fully qualified name.
    [GeneratedRegex(@"\bIronvale\.Game\b")]
    private static partial Regex GameNamespace();

    [Fact]
    public void OnlyTheBackend_MentionsTheGraphicsLibrary()
    {
        var sources = Sources("src");
        Assert.NotEmpty(sources);
        // An empty or misplaced scan would find no offenders and pass, so the backend must be
        // among the files first.
        Assert.Contains(sources, f => Relative(f).StartsWith("src/Engine/Backend/", StringComparison.Ordinal));

        var offenders = sources
            .Where(f => !Relative(f).StartsWith("src/Engine/Backend/", StringComparison.Ordinal))
            .Where(f => RaylibUse().IsMatch(File.ReadAllText(f)))
            .Select(Relative)
            .ToList();

        Assert.Empty(offenders);
    }

    [Fact]
    public void TheBackend_IsWhereTheGraphicsLibraryIsUsed()
    {
        // Guards the scan above: if the pattern stopped matching, the other test would pass for nothing.
        Assert.Contains(Sources("src/Engine/Backend"), f => RaylibUse().IsMatch(File.ReadAllText(f)));
    }

    [Fact]
    public void EngineAssembly_ReferencesNoGameAssembly()
    {
        var references = typeof(World).Assembly.GetReferencedAssemblies().Select(a => a.Name ?? "").ToList();

        // Proves the reference list was really read before the absence check below relies on it.
        Assert.Contains(references, n => n.StartsWith("System", StringComparison.Ordinal));
        Assert.DoesNotContain(references, n => n.StartsWith("Ironvale.Game", StringComparison.Ordinal) || n == "Game");
    }

    [Fact]
    public void EngineSources_DoNotUseGameNamespaces()
    {
        var sources = Sources("src/Engine");
        Assert.NotEmpty(sources);

        var offenders = sources.Where(f => GameNamespace().IsMatch(File.ReadAllText(f))).Select(Relative).ToList();

        Assert.Empty(offenders);
    }

    [Theory]
    [InlineData("using Ironvale.Game;", true)]
    [InlineData("using Ironvale.Game.Frontend;", true)]
    [InlineData("  global using Ironvale.Game.Save;", true)]
    [InlineData("using Menus = Ironvale.Game.Frontend;", true)]
    [InlineData("var menu = new Ironvale.Game.Frontend.MenuKit();", true)]
    [InlineData("using Ironvale.Engine.Core;", false)]
    [InlineData("using Ironvale.Gameplay;", false)]
    public void GamePattern_MatchesGameNamespaceUsesOnly(string line, bool matches)
    {
        Assert.Equal(matches, GameNamespace().IsMatch(line));
    }

    [Theory]
    [InlineData("using Raylib_cs;", true)]
    [InlineData("Raylib.DrawText(t, 0, 0, 10, c);", true)]
    [InlineData("using var window = new RaylibWindow(title);", false)]
    public void GraphicsPattern_MatchesLibraryUsesOnly(string line, bool matches)
    {
        Assert.Equal(matches, RaylibUse().IsMatch(line));
    }
}
