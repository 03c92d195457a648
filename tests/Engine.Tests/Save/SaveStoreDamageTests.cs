/*
 * Puts damaged, unreadable, linked or misplaced files where save.json belongs and checks that
 * SaveStore still opens, falls back to the backup or to defaults, and keeps what it could not use.
 * RealSave makes valid contents through the store itself, Edit and EditBytes damage them, and Open
 * starts a store with a fixed clock and collected warnings. Tests about denied access set Unix
 * modes and run the store inside OtherUser.Run, because root would ignore those modes. A test that
 * checks the result by reopening the folder must dispose the first store before, since a second
 * store on a folder in use only reads.
 */
using System.Diagnostics;
using System.Runtime.Versioning;
using System.Text;
using Ironvale.Engine.Save;

namespace Ironvale.Engine.Tests.Save;

/// <summary>Damaged contents and odd files where the save should be: nothing crashes, hangs or loses a file.</summary>
[UnsupportedOSPlatform("windows")]
public sealed class SaveStoreDamageTests : IDisposable
{
    /// <summary>
    /// Given to the store as its clock, so the name of a file kept aside is known in advance.
    /// </summary>
    private static readonly DateTime crashTime = new(2031, 4, 5, 6, 7, 8, DateTimeKind.Utc);
    /// <summary>
    /// The digits are crashTime from year down to second, with two digits for each part after the
    /// year. Change both together.
    /// </summary>
    private const string DamagedName = "save.json.damaged-20310405060708";

    // The player's progress in the damaged file, and the older progress kept in the backup.
    private const int Coins = 54321;
    /// <summary>
    /// Differs from Coins, so the loaded value alone tells which of the two files was used.
    /// </summary>
    private const int BackupCoins = 50000;

    private readonly TempFolder folder = new();
    /// <summary>
    /// Filled by the callback that Open passes to the store.
    /// </summary>
    private readonly List<string> warnings = [];

    public void Dispose() => folder.Dispose();

    /// <summary>A save as the game writes it: the first-run marker, coins, a name and a volume.</summary>
    internal static string RealSave(int coins) =>
        Encoding.UTF8.GetString(Bytes(store =>
        {
            // The damaged cases search for these keys and values as text, so a change here needs
            // the same change there.
            store.SetInt("v1.0", 1);
            store.SetInt("haveCoins", coins);
            store.SetInt("Env_1", 4);
            store.SetString("PlayerName", "Ada Lovelace");
            store.SetFloat("music", 0.6f);
        }));

    private static byte[] Bytes(Action<SaveStore> fill)
    {
        using var scratch = new TempFolder();
        // The inner block ends first: disposing the store writes the pending changes, so the file
        // is complete when it is read, while the scratch folder still exists.
        using (var store = SaveStore.OpenFolder(scratch.Path))
        {
            fill(store);
        }

        return File.ReadAllBytes(scratch.File("save.json"));
    }

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// If the text to replace is missing, the save stays intact and the test that uses it fails,
    /// because no file is kept aside.
    /// </summary>
    private static byte[] Edit(string from, string to) => Utf8(RealSave(Coins).Replace(from, to, StringComparison.Ordinal));

    /// <summary>
    /// Works on bytes instead of a string, because the inserted bytes are not valid UTF-8 and would
    /// not survive a conversion from text.
    /// </summary>
    private static byte[] EditBytes(string from, byte[] to)
    {
        byte[] save = Utf8(RealSave(Coins));
        int at = save.AsSpan().IndexOf(Utf8(from));
        Assert.True(at >= 0, from);
        // Joins what precedes the match, the new bytes, and what follows the match, skipping as
        // many bytes as the searched text takes up in UTF-8.
        return [.. save[..at], .. to, .. save[(at + Utf8(from).Length)..]];
    }

    /// <summary>
    /// Each entry is a function, so its contents are built when its case runs. The entries cover
    /// broken encoding, wrong types, values out of range (3000000000 is above the int limit of
    /// 2147483647), repeated keys or sections, and files that are cut short or empty. The huge
    /// value alone is ten characters longer than SaveStore.MaxFileBytes, which puts the whole file
    /// over the limit.
    /// </summary>
    private static readonly Dictionary<string, Func<byte[]>> damagedContents = new()
    {
        ["invalid UTF-8 in a key"] = () => EditBytes("\"haveCoins\"", [.. Utf8("\"have"), 0xFF, .. Utf8("Coins\"")]),
        ["invalid UTF-8 in a value"] = () => EditBytes("\"Ada Lovelace\"", [.. Utf8("\"Ada"), 0xC3, .. Utf8(" Lovelace\"")]),
        ["lone surrogate in a key"] = () => Edit("\"haveCoins\"", "\"have\\ud800Coins\""),
        ["lone surrogate in a value"] = () => Edit("\"Ada Lovelace\"", "\"Ada\\udc00\""),
        ["flipped byte"] = () => Edit("\"haveCoins\": ", "\"haveCoins\"; "),
        ["format as a string"] = () => Edit("\"format\": 1", "\"format\": \"1\""),
        ["format null"] = () => Edit("\"format\": 1", "\"format\": null"),
        ["format true"] = () => Edit("\"format\": 1", "\"format\": true"),
        ["format an object"] = () => Edit("\"format\": 1", "\"format\": {}"),
        ["format a fraction"] = () => Edit("\"format\": 1", "\"format\": 1.5"),
        ["format zero"] = () => Edit("\"format\": 1", "\"format\": 0"),
        ["marker as a fraction"] = () => Edit("\"v1.0\": 1", "\"v1.0\": 1.0"),
        ["marker as text"] = () => Edit("\"v1.0\": 1", "\"v1.0\": \"1\""),
        ["int too large"] = () => Edit("\"haveCoins\": 54321", "\"haveCoins\": 3000000000"),
        ["int null"] = () => Edit("\"haveCoins\": 54321", "\"haveCoins\": null"),
        ["ints as a list"] = () => Utf8("""{"format":1,"ints":[],"strings":{"PlayerName":"Ada"}}"""),
        ["floats as text"] = () => Utf8("""{"format":1,"ints":{"haveCoins":5},"floats":"none"}"""),
        ["float as true"] = () => Edit("\"music\": 0.6", "\"music\": true"),
        ["float as a word"] = () => Edit("\"music\": 0.6", "\"music\": \"loud\""),
        ["string as a number"] = () => Edit("\"Ada Lovelace\"", "5"),
        ["string as an object"] = () => Edit("\"Ada Lovelace\"", "{}"),
        ["key in two sections"] = () => Utf8("""{"ints":{"k":1},"strings":{"k":"one"}}"""),
        ["key twice in a section"] = () => Utf8("""{"ints":{"haveCoins":1,"haveCoins":2}}"""),
        ["section twice"] = () => Utf8("""{"ints":{"a":1},"ints":{"b":2}}"""),
        ["not an object"] = () => Utf8("[1, 2, 3]"),
        ["truncated"] = () => Utf8(RealSave(Coins)[..(RealSave(Coins).Length / 2)]),
        ["empty"] = () => [],
        ["blank"] = () => Utf8(" \n\t "),
        ["zero bytes"] = () => new byte[64],
        ["huge value"] = () => Edit("\"Ada Lovelace\"", "\"" + new string('x', SaveStore.MaxFileBytes + 10) + "\""),
    };

    /// <summary>
    /// Passes just the name of each case, once with a backup and once without. The test looks the
    /// bytes up by that name, which keeps them out of the test's display name.
    /// </summary>
    public static TheoryData<string, bool> DamagedCases()
    {
        var data = new TheoryData<string, bool>();
        foreach (string name in damagedContents.Keys)
        {
            data.Add(name, true);
            data.Add(name, false);
        }

        return data;
    }

    /// <summary>
    /// Follows one damaged file through opening, three later writes and a reopening. The damaged
    /// bytes must be the same at each check, whether the store started from the backup or from
    /// nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedCases))]
    public void Open_DamagedSave_IsKeptAsideUntouched_AndTheBackupOrDefaultsUsed(string content, bool withBackup)
    {
        byte[] damaged = damagedContents[content]();
        File.WriteAllBytes(folder.File("save.json"), damaged);
        byte[] backup = Utf8(RealSave(BackupCoins));
        if (withBackup)
        {
            File.WriteAllBytes(folder.File("save.json.bak"), backup);
        }

        using (var store = Open())
        {
            Assert.Equal(damaged, File.ReadAllBytes(folder.File(DamagedName)));
            // The file was moved and not copied, so the next write finds no damaged save.json to
            // rotate into the backup.
            Assert.False(File.Exists(folder.File("save.json")));
            if (withBackup)
            {
                Assert.Equal(BackupCoins, store.GetInt("haveCoins"));
                Assert.Equal("Ada Lovelace", store.GetString("PlayerName"));
                Assert.Equal(1, store.GetInt("v1.0"));
            }
            else
            {
                Assert.Equal(0, store.Count);
            }

            Assert.Contains("kept aside", store.LoadProblem, StringComparison.Ordinal);
            Assert.Contains(store.RecoveryNotes, n => n.Contains(DamagedName, StringComparison.Ordinal));

            // Later writes rotate save.json and its backup, never the file kept aside.
            for (int i = 1; i <= 3; i++)
            {
                // The second write turns value 1 into the backup and the third replaces that with
                // 2, so a damaged file still taking part in the rotation would be gone by the end.
                store.SetInt("haveCoins", i);
                store.Flush();
            }

            Assert.Null(store.WriteProblem);
        }

        Assert.Equal(damaged, File.ReadAllBytes(folder.File(DamagedName)));
        using var reopened = SaveStore.OpenFolder(folder.Path);
        // The last value written comes back and the load reports no problem, so the damage is not
        // met a second time.
        Assert.Equal(3, reopened.GetInt("haveCoins"));
        Assert.Null(reopened.LoadProblem);
    }

    [Fact]
    public void Open_RandomByteFlipsOfARealSave_NeverCrashOrLoseAFile()
    {
        byte[] good = Utf8(RealSave(Coins));
        byte[] backup = Utf8(RealSave(BackupCoins));
        // A fixed seed repeats the same flips on each run, and the label gives the round and the
        // bytes of a failing case.
        var rng = new Random(20261223);
        int damagedSeen = 0;
        int readSeen = 0;
        for (int round = 0; round < 300; round++)
        {
            using var place = new TempFolder();
            byte[] flipped = (byte[])good.Clone();
            // The upper bound is exclusive, so each round makes one to three flips.
            for (int flips = rng.Next(1, 4); flips > 0; flips--)
            {
                // XOR with 1 to 255 changes the byte each time. Two flips may still hit the same
                // byte and cancel out, which leaves a readable save, and the checks below accept
                // that outcome too.
                flipped[rng.Next(flipped.Length)] ^= (byte)rng.Next(1, 256);
            }

            File.WriteAllBytes(place.File("save.json"), flipped);
            File.WriteAllBytes(place.File("save.json.bak"), backup);
            string label = $"round {round}: {Convert.ToHexString(flipped)}";

            using (var store = SaveStore.OpenFolder(place.Path, null, () => crashTime))
            {
                if (store.LoadProblem is null)
                {
                    // The flip left a readable save: it is used and stays where it is.
                    readSeen++;
                    Assert.True(flipped.AsSpan().SequenceEqual(File.ReadAllBytes(place.File("save.json"))), label);
                }
                else
                {
                    damagedSeen++;
                    Assert.True(flipped.AsSpan().SequenceEqual(File.ReadAllBytes(place.File(DamagedName))), label);
                    // The backup's coins prove that nothing was taken from the damaged file.
                    Assert.True(BackupCoins == store.GetInt("haveCoins"), label);
                }

                // Two writes replace both save.json and its backup, so afterwards the damaged
                // bytes can survive only in the file kept aside.
                store.SetInt("round", round);
                store.Flush();
                store.SetInt("round", round + 1);
                store.Flush();
            }

            // Exists only in rounds where the save was judged damaged. A readable one was rotated
            // away like any other save.
            if (File.Exists(place.File(DamagedName)))
            {
                Assert.True(flipped.AsSpan().SequenceEqual(File.ReadAllBytes(place.File(DamagedName))), label);
            }

            using var reopened = SaveStore.OpenFolder(place.Path);
            Assert.True(round + 1 == reopened.GetInt("round"), label);
        }

        // Both outcomes occur, so both were checked.
        Assert.True(damagedSeen > 0 && readSeen > 0, $"damaged {damagedSeen}, read {readSeen}");
    }

    /// <summary>
    /// A save that cannot be read may still be whole, so it is not handled as damaged. The store
    /// plays on the backup or on defaults and refuses to write, even though the folder itself would
    /// allow it.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Open_UnreadableSave_IsNeverMovedRotatedOrOverwritten(bool withBackup)
    {
        byte[] save = Utf8(RealSave(Coins));
        byte[] backup = Utf8(RealSave(BackupCoins));
        File.WriteAllBytes(folder.File("save.json"), save);
        if (withBackup)
        {
            File.WriteAllBytes(folder.File("save.json.bak"), backup);
        }

        // With no rights on the file but full rights on its folder, the other user could still
        // rename or replace it. So it is the store's own restraint that is tested, not the
        // system's.
        File.SetUnixFileMode(folder.File("save.json"), UnixFileMode.None);
        OpenFolderToEveryone();

        OtherUser.Run(() =>
        {
            using var store = Open();
            Assert.Equal(withBackup ? BackupCoins : 0, store.GetInt("haveCoins"));
            Assert.Contains("could not be read", store.LoadProblem, StringComparison.Ordinal);
            Assert.Contains("not being saved", store.WriteProblem, StringComparison.Ordinal);
            for (int i = 0; i < 3; i++)
            {
                store.SetInt("haveCoins", i);
                store.Flush();
                // Ticks at 0, 40 and 80 s give the timed retries a chance to write as well,
                // besides the explicit flushes.
                store.Tick(i * 40.0);
            }
        });

        Assert.Equal(save, File.ReadAllBytes(folder.File("save.json")));
        Assert.Equal(UnixFileMode.None, File.GetUnixFileMode(folder.File("save.json")));
        // A backup must not appear where there was none, since that would mean the save had been
        // rotated.
        Assert.Equal(withBackup, File.Exists(folder.File("save.json.bak")));
        if (withBackup)
        {
            Assert.Equal(backup, File.ReadAllBytes(folder.File("save.json.bak")));
        }

        Assert.Empty(Directory.GetFiles(folder.Path, "*damaged*"));
    }

    /// <summary>
    /// The refusal to write is not final: once the unreadable file is gone, the next Flush writes
    /// without the store being reopened.
    /// </summary>
    [Fact]
    public void Flush_UnreadableSaveMovedAwayByThePlayer_SavesAgain()
    {
        File.WriteAllText(folder.File("save.json"), RealSave(Coins));
        File.SetUnixFileMode(folder.File("save.json"), UnixFileMode.None);
        OpenFolderToEveryone();

        OtherUser.Run(() =>
        {
            using var store = Open();
            store.SetInt("haveCoins", 7);
            store.Flush();
            Assert.NotNull(store.WriteProblem);

            // Renaming needs rights on the folder and not on the file, so this works for a user
            // who cannot read the save.
            File.Move(folder.File("save.json"), folder.File("mine.json"));
            store.Flush();

            Assert.Null(store.WriteProblem);
            // The 7 set while writing was refused was kept as a pending change and has now reached
            // the disk.
            Assert.False(store.IsDirty);
        });

        using var reopened = SaveStore.OpenFolder(folder.Path);
        Assert.Equal(7, reopened.GetInt("haveCoins"));
    }

    [Fact]
    public void Open_FolderInPlaceOfTheSave_IsMovedAsideWhole_AndWritingWorks()
    {
        // The name is taken by a folder with a file in it, so neither reading it as a save nor
        // renaming a new save over it can work. It has to be moved aside first, contents included.
        Directory.CreateDirectory(folder.File("save.json"));
        File.WriteAllText(Path.Combine(folder.File("save.json"), "notes.txt"), "mine");
        File.WriteAllText(folder.File("save.json.bak"), RealSave(BackupCoins));

        using (var store = Open())
        {
            Assert.Equal(BackupCoins, store.GetInt("haveCoins"));
            store.SetInt("haveCoins", 1);
            store.Flush();
            Assert.Null(store.WriteProblem);
        }

        Assert.Equal("mine", File.ReadAllText(Path.Combine(folder.File(DamagedName), "notes.txt")));
        using var reopened = SaveStore.OpenFolder(folder.Path);
        Assert.Equal(1, reopened.GetInt("haveCoins"));
    }

    [Fact]
    public async Task Open_NamedPipeInPlaceOfTheSave_DoesNotBlock()
    {
        // Opening a pipe for reading normally waits until something opens it for writing. Nothing
        // here does, so a plain open would wait forever.
        MakeFifo(folder.File("save.json"));
        File.WriteAllText(folder.File("save.json.bak"), RealSave(BackupCoins));

        // A blocked open fails the test with a timeout instead of hanging the run.
        using var store = await Task.Run(Open).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal(BackupCoins, store.GetInt("haveCoins"));
        // The pipe is set aside under the same name as a damaged file, which frees save.json for
        // the next write.
        Assert.True(File.Exists(folder.File(DamagedName)));
        Assert.False(File.Exists(folder.File("save.json")));
    }

    [Fact]
    public void Flush_ReadOnlyFolder_ReportsEveryFailure_ShowsIt_AndKeepsTheSave()
    {
        byte[] save = Utf8(RealSave(Coins));
        File.WriteAllBytes(folder.File("save.json"), save);
        // Read and execute rights let the save be found and read, but without write rights no
        // temporary file can be created and nothing can be renamed.
        File.SetUnixFileMode(folder.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead
            | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);

        OtherUser.Run(() =>
        {
            using var store = Open();
            Assert.Equal(Coins, store.GetInt("haveCoins"));
            // Drops whatever opening the store reported, so the count below covers the ticks.
            warnings.Clear();
            store.Tick(0.0);
            store.SetInt("haveCoins", 1);
            // Time is passed in, so 20 s go by without waiting. After the first attempt the gaps
            // are 2, 4 and 8 s, and a fifth attempt is not yet due when the loop ends.
            for (double t = 0; t <= 20.0; t += 0.5)
            {
                store.Tick(t);
            }

            // Attempts at 1, 3, 7 and 15 s of backing off: each one is reported.
            Assert.Equal(4, warnings.Count(w => w.StartsWith("Could not write", StringComparison.Ordinal)));
            Assert.Equal("Progress could not be saved. Retrying...", store.WriteProblem);

            // Inside Run the thread may act as another user, and only the owner may change the
            // folder's mode, so this step switches back for a moment.
            OtherUser.AsOwner(OpenFolderToEveryone);
            // By 40 s the next retry is due, so a tick is enough to write and no Flush is needed.
            store.Tick(40.0);
            Assert.Null(store.WriteProblem);
        });

        using var reopened = SaveStore.OpenFolder(folder.Path);
        Assert.Equal(1, reopened.GetInt("haveCoins"));
        // The failed attempts left the original save whole, and the first write that worked turned
        // it into the backup.
        Assert.Equal(save, File.ReadAllBytes(folder.File("save.json.bak")));
    }

    [Fact]
    public void Open_DamagedSaveInAReadOnlyFolder_StaysWhereItIs_AndIsNeverWrittenOver()
    {
        // The number is cut short, so the load fails. The folder's mode then prevents the usual
        // move aside.
        File.WriteAllText(folder.File("save.json"), "{ \"ints\": { \"haveCoins\": 543");
        File.SetUnixFileMode(folder.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead
            | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);

        OtherUser.Run(() =>
        {
            using var store = Open();
            Assert.Contains("left as it is", store.LoadProblem, StringComparison.Ordinal);
            // From here on the folder can be written to, so nothing but the store's memory of the
            // failed move protects the damaged file. Flush must still refuse.
            OtherUser.AsOwner(OpenFolderToEveryone);
            store.SetInt("haveCoins", 1);
            store.Flush();
            Assert.Equal("Progress is not being saved: save.json could not be set aside.", store.WriteProblem);
        });

        Assert.Equal("{ \"ints\": { \"haveCoins\": 543", File.ReadAllText(folder.File("save.json")));
        // A backup here would be the damaged save, rotated by a write that should not have
        // happened.
        Assert.False(File.Exists(folder.File("save.json.bak")));
    }

    /// <summary>
    /// Here the save is damaged and the backup is unreadable. The store starts empty and may write
    /// save.json again, but it has to leave the backup out of the rotation, because its contents
    /// may still be good.
    /// </summary>
    [Fact]
    public void Write_UnreadableBackup_IsNeverRotatedOver()
    {
        byte[] backup = Utf8(RealSave(BackupCoins));
        File.WriteAllText(folder.File("save.json"), "not json");
        File.WriteAllBytes(folder.File("save.json.bak"), backup);
        File.SetUnixFileMode(folder.File("save.json.bak"), UnixFileMode.None);
        OpenFolderToEveryone();

        OtherUser.Run(() =>
        {
            using var store = Open();
            Assert.Equal(0, store.Count);
            for (int i = 1; i <= 3; i++)
            {
                store.SetInt("haveCoins", i);
                store.Flush();
            }

            Assert.Null(store.WriteProblem);
        });

        // With normal rotation the backup would now hold the value 2 from the second write.
        Assert.Equal(backup, File.ReadAllBytes(folder.File("save.json.bak")));
        Assert.Contains("\"haveCoins\": 3", File.ReadAllText(folder.File("save.json")), StringComparison.Ordinal);
    }

    [Fact]
    public void Write_LinkedSave_WritesThroughTheLink()
    {
        string elsewhere = folder.File("elsewhere");
        Directory.CreateDirectory(elsewhere);
        string real = Path.Combine(elsewhere, "real.json");
        File.WriteAllText(real, RealSave(Coins));
        // A relative target is resolved from the folder that holds the link and not from the
        // current directory, so the store has to do the same.
        File.CreateSymbolicLink(folder.File("save.json"), Path.Combine("elsewhere", "real.json"));

        using (var store = Open())
        {
            Assert.Equal(Coins, store.GetInt("haveCoins"));
            store.SetInt("haveCoins", 1);
            store.Flush();
            // The second write shows where rotation happens: value 1 must move to real.json.bak,
            // beside the real file and not beside the link.
            store.SetInt("haveCoins", 2);
            store.Flush();
        }

        // Renaming a temporary file over save.json would have put an ordinary file in place of the
        // link.
        Assert.Equal(Path.Combine("elsewhere", "real.json"), new FileInfo(folder.File("save.json")).LinkTarget);
        using var reopened = SaveStore.OpenFolder(folder.Path);
        Assert.Equal(2, reopened.GetInt("haveCoins"));
        Assert.Contains("\"haveCoins\": 2", File.ReadAllText(real), StringComparison.Ordinal);
        Assert.Contains("\"haveCoins\": 1", File.ReadAllText(real + ".bak"), StringComparison.Ordinal);
        Assert.False(File.Exists(folder.File("save.json.bak")));
    }

    [Fact]
    public void Write_LinkToAMissingFile_CreatesTheLinkedFile()
    {
        string real = folder.File("real.json");
        // The target does not exist yet. That counts as having no save, so no load problem is
        // reported, and the first write creates the file behind the link.
        File.CreateSymbolicLink(folder.File("save.json"), real);

        using (var store = Open())
        {
            Assert.Null(store.LoadProblem);
            // There is no Flush here: disposing the store at the end of the block writes the
            // value.
            store.SetInt("haveCoins", 3);
        }

        Assert.NotNull(new FileInfo(folder.File("save.json")).LinkTarget);
        Assert.Contains("\"haveCoins\": 3", File.ReadAllText(real), StringComparison.Ordinal);
    }

    /// <summary>
    /// Each link points at the other, so no real file can ever be reached. Unlike a link to a
    /// missing file, this is reported when loading, and writing is refused so that neither link is
    /// replaced.
    /// </summary>
    [Fact]
    public void Open_LinkLoop_PlaysOnDefaultsAndLeavesTheLinks()
    {
        File.CreateSymbolicLink(folder.File("save.json"), folder.File("loop.json"));
        File.CreateSymbolicLink(folder.File("loop.json"), folder.File("save.json"));

        using (var store = Open())
        {
            Assert.Equal(0, store.Count);
            Assert.NotNull(store.LoadProblem);
            store.SetInt("haveCoins", 3);
            store.Flush();
            Assert.NotNull(store.WriteProblem);
        }

        Assert.Equal(folder.File("loop.json"), new FileInfo(folder.File("save.json")).LinkTarget);
    }

    [Fact]
    public void Open_SecondStoreOnTheSameFolder_OnlyReads()
    {
        // Holds the folder until it is disposed, which is what makes the second store a mere
        // reader.
        using var first = Open();
        first.SetInt("haveCoins", 5);
        first.Flush();
        byte[] written = File.ReadAllBytes(folder.File("save.json"));

        using (var second = SaveStore.OpenFolder(folder.Path))
        {
            Assert.True(second.InUseElsewhere);
            Assert.Equal(5, second.GetInt("haveCoins"));
            Assert.Contains("another copy", second.WriteProblem, StringComparison.Ordinal);
            second.SetInt("haveCoins", 9);
            second.Flush();
            // Neither the flush nor a timed retry, here at 100 s, may write from the second store.
            second.Tick(100.0);
        }

        Assert.Equal(written, File.ReadAllBytes(folder.File("save.json")));
        // The first store has written once and had nothing to rotate, so a backup would have to
        // come from the second store.
        Assert.False(File.Exists(folder.File("save.json.bak")));

        first.SetInt("haveCoins", 6);
        first.Flush();
        // Releases the folder so that the third store can take it over. The using disposes this
        // store again at the end, so a second Dispose must do no harm.
        first.Dispose();
        using var third = SaveStore.OpenFolder(folder.Path);
        Assert.False(third.InUseElsewhere);
        Assert.Equal(6, third.GetInt("haveCoins"));
    }

    [Fact]
    public void Open_SecondStore_LeavesADamagedSaveWhereItIs()
    {
        using var first = Open();
        // Damaged after the first store has opened, so only the second one meets it. A store that
        // merely reads must not move files either, as the folder belongs to the first.
        File.WriteAllText(folder.File("save.json"), "{ broken");

        using var second = SaveStore.OpenFolder(folder.Path);

        Assert.Equal("{ broken", File.ReadAllText(folder.File("save.json")));
        Assert.Empty(Directory.GetFiles(folder.Path, "*damaged*"));
    }

    [Fact]
    public void Write_FlushesTheFolderAfterTheRename()
    {
        using var store = Open();
        var synced = new List<(string Folder, bool Renamed)>();
        // Records, at the moment of the call, whether the temporary file is gone and save.json
        // holds the new value. Both are true only after the rename. The expected value is the
        // number of earlier calls plus one: 1 on the first write, 2 on the second.
        store.SyncFolder = dir =>
        {
            bool renamed = !File.Exists(folder.File("save.json.tmp"))
                && File.ReadAllText(folder.File("save.json")).Contains($"\"haveCoins\": {synced.Count + 1}", StringComparison.Ordinal);
            synced.Add((dir, renamed));
            return true;
        };

        store.SetInt("haveCoins", 1);
        store.Flush();
        store.SetInt("haveCoins", 2);
        store.Flush();

        // One flush for each write, on the save's folder. On Unix systems a rename is sure to
        // outlast a power cut only once the folder itself is flushed.
        Assert.Equal([(folder.Path, true), (folder.Path, true)], synced);
    }

    [Fact]
    public void Write_FolderFlushFails_IsReported()
    {
        using var store = Open();
        // Returning false makes the step after the rename fail, when the new save is already in
        // place. That deserves a warning but not a retry, so the store must not stay dirty.
        store.SyncFolder = _ => false;

        store.SetInt("haveCoins", 1);
        store.Flush();

        Assert.Contains(warnings, w => w.Contains("could not flush its folder", StringComparison.Ordinal));
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void FolderSync_FlushesARealFolder_AndFailsOnAMissingOne()
    {
        // Calls the real flush and not a replacement set through SyncFolder.
        Assert.True(FolderSync.Sync(folder.Path));
        Assert.False(FolderSync.Sync(folder.File("missing")));
    }

    /// <summary>
    /// Uses crashTime as the clock, so a test that expects DamagedName has to open its store this
    /// way or pass the same clock.
    /// </summary>
    private SaveStore Open() => SaveStore.OpenFolder(folder.Path, warnings.Add, () => crashTime);

    /// <summary>
    /// The nine bits give read, write and execute rights to owner, group and others. Without them
    /// the other user might be unable to enter the folder or create files in it. Within
    /// OtherUser.Run this has to go through AsOwner.
    /// </summary>
    private void OpenFolderToEveryone() => File.SetUnixFileMode(folder.Path, (UnixFileMode)0b111_111_111);

    /// <summary>
    /// Creates the pipe with the system's mkfifo command and waits for it to end, so the pipe
    /// exists on return. The path is passed as a separate argument and needs no quoting.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }
}
