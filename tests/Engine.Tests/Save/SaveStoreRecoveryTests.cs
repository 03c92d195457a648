/*
 * Checks how a store opens when save.json is missing, cut short or unreadable. It should take the
 * first readable of save.json, save.json.tmp and save.json.bak, otherwise start from defaults, and
 * set a damaged save.json aside under a new name. Tests put files in the folder first, through
 * Place or by writing raw text, and then call Open, which supplies a fixed clock and collects
 * warnings. The fixed clock lets them name the set-aside file in advance.
 */
using System.Text;
using Ironvale.Engine.Save;

namespace Ironvale.Engine.Tests.Save;

public sealed class SaveStoreRecoveryTests : IDisposable
{
    /// <summary>
    /// DamagedName ends in this instant, written as year, month, day, hour, minute and second in
    /// digits, so the two constants must change together.
    /// </summary>
    private static readonly DateTime crashTime = new(2031, 4, 5, 6, 7, 8, DateTimeKind.Utc);
    private const string DamagedName = "save.json.damaged-20310405060708";

    private readonly TempFolder folder = new();
    /// <summary>
    /// Open passes this list's Add method to the store, so it fills with whatever the store reports
    /// during a test.
    /// </summary>
    private readonly List<string> warnings = [];

    public void Dispose() => folder.Dispose();

    public enum FileState
    {
        Missing,
        Good,
        Damaged,
    }

    // save.json holds 1, save.json.tmp holds 2, save.json.bak holds 3; 0 means defaults.
    [Theory]
    [InlineData(FileState.Good, FileState.Good, FileState.Good, 1)]
    [InlineData(FileState.Good, FileState.Damaged, FileState.Missing, 1)]
    [InlineData(FileState.Missing, FileState.Good, FileState.Good, 2)]
    [InlineData(FileState.Damaged, FileState.Good, FileState.Good, 2)]
    [InlineData(FileState.Missing, FileState.Good, FileState.Missing, 2)]
    [InlineData(FileState.Missing, FileState.Damaged, FileState.Good, 3)]
    [InlineData(FileState.Damaged, FileState.Damaged, FileState.Good, 3)]
    [InlineData(FileState.Damaged, FileState.Missing, FileState.Good, 3)]
    [InlineData(FileState.Missing, FileState.Missing, FileState.Good, 3)]
    [InlineData(FileState.Damaged, FileState.Missing, FileState.Missing, 0)]
    [InlineData(FileState.Damaged, FileState.Damaged, FileState.Damaged, 0)]
    [InlineData(FileState.Missing, FileState.Damaged, FileState.Damaged, 0)]
    public void Open_UsesFirstReadableOfSaveTempBackup(FileState save, FileState temp, FileState backup, int expected)
    {
        byte[] damagedSave = Place("save.json", save, 1);
        Place("save.json.tmp", temp, 2);
        Place("save.json.bak", backup, 3);

        using var store = Open();

        Assert.Equal(expected, store.GetInt("level"));
        // Each good file holds an xp of 100 plus its level, so 3 must come with 103. Values mixed
        // from two files, or picked out of a damaged one, would break the pair.
        Assert.Equal(expected == 0 ? 0 : 100 + expected, store.GetInt("xp"));
        // Any state of save.json other than good must leave a note, even when recovery loses
        // nothing. Every row places at least one file, so an empty folder is not judged here.
        Assert.Equal(save == FileState.Good, store.RecoveryNotes.Count == 0);
        // The notes and the warning callback must carry the same messages in the same order.
        Assert.Equal(store.RecoveryNotes, warnings);

        // A damaged save is never thrown away.
        if (save == FileState.Damaged)
        {
            Assert.Equal(damagedSave, File.ReadAllBytes(folder.File(DamagedName)));
        }
        else
        {
            Assert.False(File.Exists(folder.File(DamagedName)));
        }

        // Whatever was recovered reaches save.json again.
        store.Flush();
        using var reloaded = SaveStore.OpenFolder(folder.Path);
        Assert.Equal(expected, reloaded.GetInt("level"));
    }

    [Fact]
    public void Open_CrashBetweenTempAndRename_FinishesTheRename()
    {
        // The crash happened after save.json became the backup, before the temporary file was renamed.
        Place("save.json.bak", FileState.Good, 3);
        Place("save.json.tmp", FileState.Good, 2);

        using var store = Open();

        Assert.Equal(2, store.GetInt("level"));
        // Renaming the temporary file already puts the values on disk as save.json, so there is
        // nothing left to write. The backup keeps 3.
        Assert.False(store.IsDirty);
        Assert.False(File.Exists(folder.File("save.json.tmp")));
        Assert.Equal(2, ReadLevel("save.json"));
        Assert.Equal(3, ReadLevel("save.json.bak"));
        Assert.Contains(store.RecoveryNotes, n => n.Contains("save.json.tmp", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Open_TruncatedSave_RecoversAndKeepsItAside(bool withBackup)
    {
        using (var writer = SaveStore.OpenFolder(folder.Path))
        {
            writer.SetInt("level", 7);
            writer.SetString("name", "a fairly long name so the file has some body");
        }

        byte[] whole = File.ReadAllBytes(folder.File("save.json"));
        // Half of the file lacks its closing braces, so it cannot be parsed as a whole even though
        // its beginning is intact.
        byte[] truncated = whole[..(whole.Length / 2)];
        File.WriteAllBytes(folder.File("save.json"), truncated);
        if (withBackup)
        {
            Place("save.json.bak", FileState.Good, 3);
        }

        using var store = Open();

        Assert.Equal(withBackup ? 3 : 0, store.GetInt("level"));
        // Neither the placed backup nor the defaults contain a name, so any text here would have
        // been salvaged from the truncated file.
        Assert.Equal("", store.GetString("name"));
        Assert.Equal(truncated, File.ReadAllBytes(folder.File(DamagedName)));
        // The damaged file is moved, not copied, and opening does not write the recovered values
        // by itself.
        Assert.False(File.Exists(folder.File("save.json")));
        Assert.Contains(store.RecoveryNotes, n => n.Contains(DamagedName, StringComparison.Ordinal));
        Assert.Contains(store.RecoveryNotes, n => n.Contains(withBackup ? "save.json.bak" : "defaults", StringComparison.Ordinal));
        // Values taken from the backup are not yet in save.json, so they count as unsaved.
        // Defaults leave nothing to save.
        Assert.Equal(withBackup, store.IsDirty);
    }

    /// <summary>
    /// An array and a bare string are valid JSON, but they count as unreadable too: the root must
    /// be an object.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   \n\t")]
    [InlineData("\0\0\0\0\0\0\0\0")]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\"just a string\"")]
    [InlineData("{\"format\":1,\"ints\":{\"level\":")]
    public void Open_UnreadableSave_IsMovedAsideAndBackupUsed(string content)
    {
        File.WriteAllText(folder.File("save.json"), content);
        Place("save.json.bak", FileState.Good, 3);

        using var store = Open();

        Assert.Equal(3, store.GetInt("level"));
        Assert.Equal(content, File.ReadAllText(folder.File(DamagedName)));
    }

    [Fact]
    public void Open_DamagedTwiceInOneSecond_KeepsBothCopies()
    {
        // Takes the name that the fixed clock will produce, so the store has to choose another,
        // ending in -2, rather than overwrite the older copy.
        File.WriteAllText(folder.File(DamagedName), "older");
        File.WriteAllText(folder.File("save.json"), "newer");

        using var store = Open();

        Assert.Equal("older", File.ReadAllText(folder.File(DamagedName)));
        Assert.Equal("newer", File.ReadAllText(folder.File(DamagedName + "-2")));
    }

    [Fact]
    public void Open_EveryKindOfGoodEntry_IsRead_AndUnknownSectionsAreLeftAlone()
    {
        File.WriteAllText(folder.File("save.json"), """
            {
              "format": 1,
              "ints": { "lives": 4, "low": -2147483648 },
              "floats": { "speed": 2.5, "nan": "NaN", "up": "Infinity", "down": "-Infinity", "tiny": -1e-3, "whole": 3 },
              "strings": { "name": "yes", "empty": "" },
              "extra": { "ignored": 1 }
            }
            """);

        using var store = Open();

        Assert.Equal(4, store.GetInt("lives"));
        Assert.Equal(int.MinValue, store.GetInt("low"));
        Assert.Equal(2.5f, store.GetFloat("speed"));
        Assert.Equal(-0.001f, store.GetFloat("tiny"));
        // The file writes 3 without a fraction; the section, not the look of the number, decides
        // that it is a float.
        Assert.Equal(3f, store.GetFloat("whole"));
        Assert.True(float.IsNaN(store.GetFloat("nan")));
        Assert.Equal(float.PositiveInfinity, store.GetFloat("up"));
        Assert.Equal(float.NegativeInfinity, store.GetFloat("down"));
        Assert.Equal("yes", store.GetString("name"));
        Assert.True(store.HasKey("empty"));
        Assert.False(store.HasKey("ignored"));
        // Two ints, six floats and two strings make 10. The entry in the unknown section is not
        // counted.
        Assert.Equal(10, store.Count);
        Assert.Empty(store.RecoveryNotes);
        Assert.Null(store.LoadProblem);
        Assert.False(File.Exists(folder.File(DamagedName)));
    }

    [Fact]
    public void Open_HandEditedFile_WithBomCommentsAndTrailingCommas_IsRead()
    {
        string text = """
            {
              // edited by hand
              "ints": { "lives": 9, },
              "strings": { "name": "Zoë", },
            }
            """;
        // The byte order mark is added by hand because GetBytes does not emit one. The text also
        // leaves out "format" and "floats", so a file without them must still load with no notes.
        File.WriteAllBytes(folder.File("save.json"), [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(text)]);

        using var store = Open();

        Assert.Equal(9, store.GetInt("lives"));
        Assert.Equal("Zoë", store.GetString("name"));
        Assert.Empty(store.RecoveryNotes);
    }

    private SaveStore Open() => SaveStore.OpenFolder(folder.Path, warnings.Add, () => crashTime);

    /// <summary>
    /// Writes a file whose contents reveal which one was loaded, and returns its bytes for later
    /// comparison. For Missing it writes nothing and returns an empty array.
    /// </summary>
    private byte[] Place(string name, FileState state, int level)
    {
        // With three dollar signs only triple braces are holes, so single JSON braces stay
        // literal: of the four after 100 + level, three end the hole and the last closes "ints".
        // The damaged text stops inside "ints", after a readable level.
        byte[] bytes = state switch
        {
            FileState.Good => Encoding.UTF8.GetBytes(
                $$$"""{"format":1,"ints":{"level":{{{level}}},"xp":{{{100 + level}}}},"floats":{},"strings":{}}"""),
            FileState.Damaged => Encoding.UTF8.GetBytes($$"""{"format":1,"ints":{"level":{{level}},"xp":1"""),
            _ => [],
        };
        if (state != FileState.Missing)
        {
            File.WriteAllBytes(folder.File(name), bytes);
        }

        return bytes;
    }

    /// <summary>
    /// Reads the file directly, not through a store, because opening a store could itself rename or
    /// recover files.
    /// </summary>
    private int ReadLevel(string name)
    {
        using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(folder.File(name)));
        return json.RootElement.GetProperty("ints").GetProperty("level").GetInt32();
    }
}
