/*
 * Reads the game's source files as text, builds a graph of which folder names which, and holds it
 * against a table of allowed uses. Graph feeds the tests: Sources lists the files, FolderOf gives
 * each its folder, and Uses extracts the folders its code names. FindCircle then searches that
 * graph, or the table itself, for a loop. Further tests check Uses and FindCircle on small inputs,
 * since a scan that found nothing would let the rules pass unnoticed.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Ironvale.Game.Combat;

namespace Ironvale.Game.Tests;

/// <summary>
/// The folders of the game and which others each may use. Combat sits under the fighting folders so that
/// weapons, missions, kits and the player meet there instead of in a circle.
/// </summary>
public sealed partial class FolderDependencyTests
{
    /// <summary>
    /// Files directly in the game's root have no folder name, so they are grouped under this key.
    /// </summary>
    private const string Top = "(top)";

    // Each folder may use the folders listed, and nothing else of the game. Content is a leaf; scenes and
    // Program.cs wire everything together.
    private static readonly Dictionary<string, string[]> allowedUses = new()
    {
        ["content"] = [],
        ["ads"] = ["content"],
        ["audio"] = ["content"],
        ["save"] = ["audio", "content"],
        ["combat"] = ["content"],
        ["kits"] = ["combat", "content"],
        ["player"] = ["kits", "combat", "content", "audio", "save"],
        ["missions"] = ["player", "kits", "combat", "content", "audio", "save"],
        ["weapons"] = ["missions", "player", "kits", "combat", "content", "audio", "save"],
        ["deathmatch"] = ["weapons", "missions", "player", "kits", "combat", "content", "audio", "save", "ads"],
        ["frontend"] = ["ads", "audio", "content", "kits", "save"],
        ["scenes"] = ["*"],
        [Top] = ["*"],
    };

    /// <summary>
    /// The circle search over the real sources is limited to these four; combat is left out because
    /// it is the layer they share.
    /// </summary>
    private static readonly string[] fightingFolders = ["weapons", "missions", "kits", "player"];

    /// <summary>
    /// Tests run from a build output folder, so the root is found by walking up until a folder
    /// holds Game.slnx. Reaching the top of the drive without it throws.
    /// </summary>
    private static string GameRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Game.slnx")))
                return Path.Combine(dir.FullName, "src", "Game");
        }
        throw new DirectoryNotFoundException($"No folder above {AppContext.BaseDirectory} holds Game.slnx.");
    }

    /// <summary>
    /// The first part of the relative path decides, so kits/soldiers/X.cs counts as "kits", and a
    /// path of one part such as Program.cs gives Top.
    /// </summary>
    private static string FolderOf(string file)
    {
        var parts = Path.GetRelativePath(GameRoot(), file).Split(Path.DirectorySeparatorChar);
        return parts.Length == 1 ? Top : parts[0];
    }

    /// <summary>
    /// Build output is skipped by looking at the path relative to the root, so a folder called bin
    /// above the root does not hide the sources.
    /// </summary>
    private static IEnumerable<string> Sources() =>
        Directory.EnumerateFiles(GameRoot(), "*.cs", SearchOption.AllDirectories)
            .Where(f => !Path.GetRelativePath(GameRoot(), f).Split(Path.DirectorySeparatorChar).Any(p => p is "bin" or "obj"));

    // A folder's namespace (Weapons) to the names of the types declared in it and below it.
    private static readonly Lazy<Dictionary<string, HashSet<string>>> typesByNamespace = new(() =>
        typeof(HitTags).Assembly.GetTypes()
            .Where(t => t.Namespace?.StartsWith("Ironvale.Game.", StringComparison.Ordinal) == true && !t.IsNested)
            .GroupBy(t => t.Namespace!["Ironvale.Game.".Length..].Split('.')[0])
            .ToDictionary(g => g.Key, g => g.Select(t => t.Name.Split('`')[0]).ToHashSet()));

    /// <summary>
    /// Multiline lets $ match at each line's end, so the cut stops there and the following lines
    /// stay.
    /// </summary>
    [GeneratedRegex(@"//.*$", RegexOptions.Multiline)]
    private static partial Regex LineComment();

    /// <summary>
    /// Catches usings, static usings and fully written names alike, and captures the first name
    /// after the root. A file's own namespace line matches too, which is why Graph drops a folder's
    /// use of itself.
    /// </summary>
    [GeneratedRegex(@"\bIronvale\.Game\.(\w+)")]
    private static partial Regex FullName();

    // A name relative to the game's root namespace, as in `Weapons.raycastfire`.
    [GeneratedRegex(@"(?<![\w.])([A-Z]\w*)\.(\w+)")]
    private static partial Regex RelativeName();

    /// <summary>The folders of the game that a piece of source names (usings, full or relative names).</summary>
    internal static HashSet<string> Uses(string source)
    {
        // Comments go first, so that a type mentioned in prose does not count as a use.
        var code = LineComment().Replace(source, "");
        var used = new HashSet<string>();
        foreach (Match m in FullName().Matches(code))
            used.Add(m.Groups[1].Value.ToLowerInvariant());
        foreach (Match m in RelativeName().Matches(code))
        {
            // A capitalised pair such as Save.SetInt looks like a folder and a type. It counts
            // when the assembly really declares that type under that namespace, so calls on
            // members that share a folder's name are ignored.
            if (typesByNamespace.Value.TryGetValue(m.Groups[1].Value, out var types) && types.Contains(m.Groups[2].Value))
                used.Add(m.Groups[1].Value.ToLowerInvariant());
        }
        return used;
    }

    private static Dictionary<string, HashSet<string>> Graph()
    {
        var graph = new Dictionary<string, HashSet<string>>();
        foreach (var file in Sources())
        {
            var from = FolderOf(file);
            // The entry is made before any use is found, so a folder that uses nothing is still a
            // key and a new folder cannot go unseen.
            var uses = graph.TryGetValue(from, out var set) ? set : graph[from] = [];
            uses.UnionWith(Uses(File.ReadAllText(file)).Where(u => u != from));
        }
        return graph;
    }

    [Fact]
    public void EveryFolder_UsesOnlyTheFoldersItIsAllowed()
    {
        var graph = Graph();
        // An empty graph would pass the checks below, so a folder known to exist must have been
        // found.
        Assert.Contains("combat", graph.Keys);
        // Offences are gathered and asserted together, so one failing run lists them all.
        var offences = new List<string>();
        foreach (var (folder, uses) in graph)
        {
            if (!allowedUses.TryGetValue(folder, out var allowed))
            {
                offences.Add($"{folder}: a new folder; give it its line in the table of allowed uses");
                continue;
            }
            if (allowed.Contains("*"))
                continue;
            offences.AddRange(uses.Where(u => !allowed.Contains(u)).Select(u => $"{folder} uses {u}"));
        }
        Assert.Empty(offences);
    }

    [Fact]
    public void TheFightingFolders_DependOnCombat_AndFormNoCircle()
    {
        var graph = Graph();
        // Kits are not required to use combat, though they take part in the circle search.
        Assert.All(["weapons", "missions", "player"], f => Assert.Contains("combat", graph[f]));
        Assert.Null(FindCircle(graph, fightingFolders));
    }

    [Fact]
    public void TheTableOfAllowedUses_HasNoCircle()
    {
        // Folders marked "*" are left out because the star is no folder name. No other entry lists
        // them, so no circle is lost.
        var table = allowedUses.Where(kv => !kv.Value.Contains("*")).ToDictionary(kv => kv.Key, kv => kv.Value.ToHashSet());
        Assert.Null(FindCircle(table, [.. table.Keys]));
    }

    [Fact]
    public void EveryFolder_DeclaresItsOwnNamespace()
    {
        // The check ignores case because folders are lower case and namespaces are not. It fixes
        // the first level and accepts deeper ones, such as Kits.Soldiers for a file under kits.
        var offenders = Sources()
            .Where(f => FolderOf(f) != Top)
            .Where(f => !Regex.IsMatch(File.ReadAllText(f), $@"^namespace Ironvale\.Game\.{FolderOf(f)}(\.\w+)*;", RegexOptions.Multiline | RegexOptions.IgnoreCase))
            .Select(f => Path.GetRelativePath(GameRoot(), f))
            .ToList();
        Assert.Empty(offenders);
    }

    [Theory]
    [InlineData("using Ironvale.Game.Weapons;", "weapons")]
    [InlineData("using static Ironvale.Game.Frontend.MenuKit;", "frontend")]
    [InlineData("var x = new Ironvale.Game.Kits.WeaponPose();", "kits")]
    [InlineData("public sealed class T : Behaviour, Weapons.raycastfire", "weapons")]
    [InlineData("Get<ClipAnimation>()?.Player.Play(\"x\");", "")]
    [InlineData("Save.SetInt(\"PlayerHeadshots\", 1);", "")]
    [InlineData("// see Missions.RangeTarget", "")]
    public void TheScan_FindsNamedFolders_AndIgnoresMembersThatShareTheirNames(string line, string folder)
    {
        // An empty folder in a row means that nothing may be found. In those rows Player follows a
        // dot, SetInt is no type, and the last name sits in a comment.
        Assert.Equal(folder == "" ? [] : new[] { folder }, Uses(line).Order());
    }

    [Fact]
    public void TheCircleSearch_FindsACircle()
    {
        var graph = new Dictionary<string, HashSet<string>> { ["kits"] = ["weapons"], ["weapons"] = ["missions"], ["missions"] = ["kits"] };
        // The search starts from the names in alphabetical order, so the path begins at "kits" and
        // ends with it again.
        Assert.Equal(["kits", "weapons", "missions", "kits"], FindCircle(graph, fightingFolders));
    }

    /// <summary>A path among <paramref name="among"/> that comes back to its start, or null.</summary>
    private static List<string>? FindCircle(Dictionary<string, HashSet<string>> graph, IReadOnlyCollection<string> among)
    {
        // Shared by all the starting points: a node in it has been entered before, so later walks
        // skip it.
        var done = new HashSet<string>();
        var path = new List<string>();
        List<string>? Visit(string node)
        {
            // The path is checked before the done set, because a node on the path is in both and
            // would otherwise be passed over as finished. Cutting the path at the node drops the
            // steps that merely led to the circle.
            var at = path.IndexOf(node);
            if (at >= 0)
                return [.. path[at..], node];
            if (!done.Add(node))
                return null;
            path.Add(node);
            // A folder missing from the graph counts as using nothing. Sorting makes the reported
            // circle the same on each run.
            foreach (var next in graph.GetValueOrDefault(node, []).Where(among.Contains).Order())
            {
                if (Visit(next) is { } circle)
                    return circle;
            }
            path.RemoveAt(path.Count - 1);
            return null;
        }
        // Select is lazy, so the search stops at the first circle; the path is not unwound in that
        // case and could not serve another start.
        return among.Order().Select(Visit).FirstOrDefault(c => c is not null);
    }
}
