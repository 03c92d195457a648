/*
 * Checks that values survive a trip through save.json, and when the store decides to write it. A
 * typical test opens a store on its temporary folder, changes values, triggers a write through
 * Tick, Flush or Dispose, then reopens the folder or parses the file directly with ReadSaved and
 * ReadSavedInt. Tick receives its time as a plain number of seconds, so the interval tests run
 * without waiting. Failure tests put a file or folder in the way of a path the store has to write.
 */
using System.Text.Json;
using Ironvale.Engine.Save;

namespace Ironvale.Engine.Tests.Save;

public sealed class SaveStorePersistenceTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case and disposes it afterwards, so every
    /// data row starts with its own folder.
    /// </summary>
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void Int_RoundTripsThroughDisk(int value)
    {
        // There is no Flush here: closing the block disposes the store, and that is what writes
        // the file. It has to close before the folder is opened again below.
        using (var store = SaveStore.OpenFolder(folder.Path))
        {
            store.SetInt("k", value);
        }

        using var reloaded = SaveStore.OpenFolder(folder.Path);
        Assert.Equal(value, reloaded.GetInt("k"));
        // An empty list shows that the value came from an intact save.json and not from a
        // fallback.
        Assert.Empty(reloaded.RecoveryNotes);
    }

    // Bit patterns, so that -0 and the extremes reach the test unchanged.
    [Theory]
    [InlineData(0x3DCCCCCD)] // 0.1
    [InlineData(0x3EAAAAAB)] // 1/3
    [InlineData(unchecked((int)0x80000000))] // -0
    [InlineData(0x00000001)] // smallest subnormal
    [InlineData(0x00800000)] // smallest normal
    [InlineData(0x7F7FFFFF)] // max
    [InlineData(unchecked((int)0xFF7FFFFF))] // min
    [InlineData(0x4B800001)] // 16777218, past exact integers
    [InlineData(0x7F800000)] // +infinity
    [InlineData(unchecked((int)0xFF800000))] // -infinity
    public void Float_RoundTripsBitExact(int bits)
    {
        float value = BitConverter.Int32BitsToSingle(bits);
        using (var store = SaveStore.OpenFolder(folder.Path))
        {
            store.SetFloat("k", value);
        }

        using var reloaded = SaveStore.OpenFolder(folder.Path);
        // Bits are compared because 0 and -0 count as equal floats, so a lost sign would otherwise
        // go unnoticed.
        Assert.Equal(bits, BitConverter.SingleToInt32Bits(reloaded.GetFloat("k")));
    }

    [Fact]
    public void Float_NaN_RoundTrips()
    {
        using (var store = SaveStore.OpenFolder(folder.Path))
        {
            store.SetFloat("k", float.NaN);
        }

        using var reloaded = SaveStore.OpenFolder(folder.Path);
        // Only NaN-ness is checked, not the exact bits, because a NaN has many bit patterns and
        // JSON has no number for it.
        Assert.True(float.IsNaN(reloaded.GetFloat("k")));
        Assert.Empty(reloaded.RecoveryNotes);
    }

    [Theory]
    [InlineData("")]
    [InlineData("plain")]
    [InlineData("héllo wörld")]
    [InlineData("鉄の谷")]
    [InlineData("🎮🔫 emoji")]
    [InlineData("quote \" backslash \\ slash / tab \t newline \n cr \r nul \0 bell \u0007")]
    [InlineData("<script>&amp;</script>")]
    [InlineData("  padded  ")]
    public void String_RoundTrips(string value)
    {
        using (var store = SaveStore.OpenFolder(folder.Path))
        {
            store.SetString("k", value);
            // The same text is also used as a key, so escaping is tested for property names as
            // well as values. No row may be "k", or this call would overwrite the value set just
            // above.
            store.SetString(value, "as key");
        }

        using var reloaded = SaveStore.OpenFolder(folder.Path);
        Assert.Equal(value, reloaded.GetString("k"));
        Assert.Equal("as key", reloaded.GetString(value));
    }

    [Fact]
    public void File_IsIndentedJsonWithThreeTypedSections()
    {
        using (var store = SaveStore.OpenFolder(folder.Path))
        {
            store.SetInt("score", 42);
            store.SetFloat("volume", 0.75f);
            store.SetFloat("broken", float.PositiveInfinity);
            store.SetString("name", "Ada");
        }

        string text = File.ReadAllText(folder.File("save.json"));
        // Looks for a line break and a two-space indent. It also matches when lines end in \r\n,
        // since \n still comes right before the spaces.
        Assert.Contains("\n  \"ints\"", text);
        using var json = JsonDocument.Parse(text);
        var root = json.RootElement;
        Assert.Equal(1, root.GetProperty("format").GetInt32());
        Assert.Equal(42, root.GetProperty("ints").GetProperty("score").GetInt32());
        Assert.Equal(0.75f, root.GetProperty("floats").GetProperty("volume").GetSingle());
        // JSON has no number for infinity, so it is stored as a string, yet still in the floats
        // section, which is what keeps its type.
        Assert.Equal("Infinity", root.GetProperty("floats").GetProperty("broken").GetString());
        Assert.Equal("Ada", root.GetProperty("strings").GetProperty("name").GetString());
        // A key appears only under the section of its type. TryGetProperty is used because
        // GetProperty throws when the name is missing.
        Assert.False(root.GetProperty("ints").TryGetProperty("name", out _));
    }

    [Fact]
    public void Write_KeepsPreviousFileAsBackup_AndLeavesNoTemporaryFile()
    {
        using var store = SaveStore.OpenFolder(folder.Path);
        store.SetInt("level", 1);
        store.Flush();
        // The first write has no earlier save.json to keep, so there is no backup yet.
        Assert.False(File.Exists(folder.File("save.json.bak")));

        store.SetInt("level", 2);
        store.Flush();
        store.SetInt("level", 3);
        store.Flush();

        Assert.Equal(3, ReadSavedInt(folder.File("save.json"), "level"));
        // The backup is one write behind: after writing 1, 2 and 3, save.json holds 3 and the
        // backup holds 2, while 1 is gone.
        Assert.Equal(2, ReadSavedInt(folder.File("save.json.bak"), "level"));
        Assert.False(File.Exists(folder.File("save.json.tmp")));
    }

    [Fact]
    public void Tick_WritesOnlyOnceASecondHasPassed()
    {
        using var store = SaveStore.OpenFolder(folder.Path);
        // The first tick starts the interval at 100.0, so the write is due at 101.0 and 100.999 is
        // still too early.
        store.Tick(100.0);
        store.SetInt("coins", 5);

        store.Tick(100.5);
        store.Tick(100.999);
        Assert.False(File.Exists(folder.File("save.json")));
        Assert.True(store.IsDirty);

        store.Tick(101.0);
        Assert.False(store.IsDirty);
        Assert.Equal(5, ReadSavedInt(folder.File("save.json"), "coins"));

        store.SetInt("coins", 6);
        // The interval runs from the last write at 101.0, not from the change, so 101.6 is too
        // early and 102.0 is due.
        store.Tick(101.6);
        Assert.Equal(5, ReadSavedInt(folder.File("save.json"), "coins"));

        store.Tick(102.0);
        Assert.Equal(6, ReadSavedInt(folder.File("save.json"), "coins"));
    }

    [Fact]
    public void Tick_DoesNotWriteWhenClean()
    {
        using var store = SaveStore.OpenFolder(folder.Path);
        store.Tick(0.0);
        store.Tick(50.0);

        Assert.False(File.Exists(folder.File("save.json")));
    }

    [Fact]
    public void Flush_WritesImmediately_AndRestartsTheInterval()
    {
        using var store = SaveStore.OpenFolder(folder.Path);
        store.Tick(0.0);
        store.SetInt("a", 1);
        store.Tick(0.8);
        // Flush is given no time, so the new interval counts from the latest tick, 0.8. That makes
        // 1.5 too early, only 0.7 later, and 1.8 the next due time.
        store.Flush();
        Assert.Equal(1, ReadSavedInt(folder.File("save.json"), "a"));

        store.SetInt("a", 2);
        store.Tick(1.5);
        Assert.True(store.IsDirty);

        store.Tick(1.8);
        Assert.False(store.IsDirty);
        Assert.Equal(2, ReadSavedInt(folder.File("save.json"), "a"));
    }

    [Fact]
    public void Tick_ClockGoingBackwards_RestartsTheInterval()
    {
        using var store = SaveStore.OpenFolder(folder.Path);
        store.Tick(500.0);
        store.SetInt("a", 1);

        // The step back from 500 makes 10.0 the new start, so the write comes at 11.0. Without
        // that restart the change would wait until the clock passed 501.
        store.Tick(10.0);
        store.Tick(10.9);
        Assert.True(store.IsDirty);

        store.Tick(11.0);
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void Dispose_FlushesPendingChanges()
    {
        // Declared without using, because Dispose is the step under test and the file is read
        // after it.
        var store = SaveStore.OpenFolder(folder.Path);
        store.SetString("map", "harbour");
        store.Dispose();

        Assert.Equal("harbour", ReadSaved(folder.File("save.json")).GetProperty("strings").GetProperty("map").GetString());
    }

    [Fact]
    public void OpenFolder_CreatesMissingFolder()
    {
        string nested = Path.Combine(folder.Path, "a", "b");
        using var store = SaveStore.OpenFolder(nested);
        store.SetInt("x", 1);
        store.Flush();

        Assert.Equal(Path.GetFullPath(nested), store.FolderPath);
        Assert.Equal(1, ReadSavedInt(Path.Combine(nested, "save.json"), "x"));
    }

    [Fact]
    public void Flush_FolderDeletedWhileRunning_RecreatesIt()
    {
        string inner = Path.Combine(folder.Path, "game");
        using var store = SaveStore.OpenFolder(inner);
        // Delete throws if the folder is missing, so this line also relies on OpenFolder having
        // created it. Flush then has to create it again.
        Directory.Delete(inner, recursive: true);

        store.SetInt("x", 9);
        store.Flush();

        Assert.False(store.IsDirty);
        Assert.Equal(9, ReadSavedInt(Path.Combine(inner, "save.json"), "x"));
    }

    [Fact]
    public void OpenFolder_PathIsAFile_DoesNotThrowAndKeepsValuesInMemory()
    {
        string blocked = folder.File("not-a-folder");
        // An ordinary file now occupies the path, so the folder can be neither created nor written
        // to.
        File.WriteAllText(blocked, "x");
        var warnings = new List<string>();

        using var store = SaveStore.OpenFolder(blocked, warnings.Add);
        store.SetInt("x", 3);
        store.Flush();

        Assert.NotEmpty(store.RecoveryNotes);
        Assert.True(store.IsDirty);
        Assert.Equal(3, store.GetInt("x"));
        // Opening reports a problem and so does the failed Flush, hence at least two warnings.
        Assert.True(warnings.Count >= 2);
        Assert.Equal("x", File.ReadAllText(blocked));
    }

    [Fact]
    public void Flush_WriteFails_WarnsStaysDirtyAndRetriesLater()
    {
        // Leaves a good file holding 10, so that the failed write below has something it must not
        // harm.
        using (var first = SaveStore.OpenFolder(folder.Path))
        {
            first.SetInt("hp", 10);
        }

        // A folder in place of the temporary file makes every write fail, like a read-only disk.
        Directory.CreateDirectory(folder.File("save.json.tmp"));
        var warnings = new List<string>();
        using var store = SaveStore.OpenFolder(folder.Path, warnings.Add);
        store.SetInt("hp", 20);

        store.Flush();

        Assert.True(store.IsDirty);
        Assert.Single(warnings);
        Assert.Equal(10, ReadSavedInt(folder.File("save.json"), "hp"));
        // The write has to fail before save.json is moved to the backup name. Otherwise a full
        // disk would leave no current save in place.
        Assert.False(File.Exists(folder.File("save.json.bak")));

        Directory.Delete(folder.File("save.json.tmp"));
        store.Flush();

        Assert.False(store.IsDirty);
        Assert.Equal(20, ReadSavedInt(folder.File("save.json"), "hp"));
    }

    [Fact]
    public void Tick_RepeatedWriteFailures_BackOff()
    {
        Directory.CreateDirectory(folder.File("save.json.tmp"));
        var warnings = new List<string>();
        using var store = SaveStore.OpenFolder(folder.Path, warnings.Add);
        store.Tick(0.0);
        store.SetInt("hp", 1);

        // Attempts at 1 s, then after 2, 4 and 8 more seconds.
        double[] attempts = [1.0, 3.0, 7.0, 15.0];
        int expected = 0;
        // A step of 0.25 is exact in binary, so t lands exactly on 1.0, 3.0, 7.0 and 15.0 and
        // Contains can compare for equality. A step such as 0.1 would drift and miss them.
        for (double t = 0.0; t <= 16.0; t += 0.25)
        {
            store.Tick(t);
            if (attempts.Contains(t))
            {
                expected++;
            }

            // Checked on every step, so an extra attempt between the listed times fails the test
            // just as a missing one does.
            Assert.Equal(expected, warnings.Count);
        }

        Directory.Delete(folder.File("save.json.tmp"));
        // This is 16 seconds after the failure at 15.0, the next doubling of the wait, so an
        // attempt must be due by now.
        store.Tick(31.0);
        Assert.False(store.IsDirty);
        Assert.Equal(1, ReadSavedInt(folder.File("save.json"), "hp"));
    }

    private static JsonElement ReadSaved(string path)
    {
        using var json = JsonDocument.Parse(File.ReadAllBytes(path));
        // Clone copies the data out of the document, which is disposed on return; the plain
        // element would be unusable after that.
        return json.RootElement.Clone();
    }

    /// <summary>
    /// A missing section or key makes GetProperty throw, which fails the calling test.
    /// </summary>
    private static int ReadSavedInt(string path, string key) =>
        ReadSaved(path).GetProperty("ints").GetProperty(key).GetInt32();
}
