using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;

namespace Ironvale.Engine.Save;

/// <summary>
/// The game's key-value store of ints, floats and strings. Reads and writes are plain dictionary
/// operations; the disk is only touched by <see cref="Tick"/>, <see cref="Flush"/> and
/// <see cref="Dispose"/>. Not thread-safe: use it from the game loop.
/// </summary>
/// <remarks>
/// A file the store could not read is never overwritten, rotated or moved: the player's progress may
/// be in it. A file that was read but is damaged is renamed aside, never deleted. While a store holds
/// its folder, a second store on the same folder only reads.
/// </remarks>
public sealed class SaveStore : IDisposable
{
    public const string FileName = "save.json";
    public const string TempFileName = FileName + ".tmp";
    public const string BackupFileName = FileName + ".bak";
    public const string DamagedFilePrefix = FileName + ".damaged-";
    public const string LockFileName = "save.lock";
    public const int FormatVersion = 1;

    /// <summary>Files above this size are taken as damaged: a real save is a few kilobytes.</summary>
    public const int MaxFileBytes = 1 << 20;

    // Write-behind waits at least this long between writes; failed writes back off up to the cap
    // so a read-only folder does not flood the log every second.
    private const double WriteInterval = 1.0;
    private const double MaxRetryInterval = 32.0;

    private static readonly JsonWriterOptions writerOptions = new()
    {
        Indented = true,
        // The file is meant to be read by people, not embedded in HTML.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly JsonDocumentOptions readerOptions = new()
    {
        // Players do edit their saves by hand.
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    // Values are boxed int, float or string; the boxed type is the key's type.
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly List<string> recoveryNotes = [];
    private readonly Action<string>? warn;
    private readonly Func<DateTime> utcNow;
    private FileStream? folderLock;
    private double? lastTickTime;
    private double? lastWriteTime;
    private int failedWrites;
    private bool disposed;

    // A save.json that could not be read (or could not be moved aside) blocks writing while it is there.
    private string? heldBy;
    private bool heldDamaged;

    // A backup that could not be read is kept: writes then replace save.json without rotating.
    private string? keptBackup;

    private SaveStore(string? folderPath, Action<string>? warn, Func<DateTime> utcNow)
    {
        FolderPath = folderPath;
        this.warn = warn;
        this.utcNow = utcNow;
    }

    /// <summary>Folder holding save.json, or null for an in-memory store.</summary>
    public string? FolderPath { get; }

    /// <summary>True when values changed since the last successful write.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>What happened while loading (backup used, damaged file kept aside...), for the log.</summary>
    public IReadOnlyList<string> RecoveryNotes => recoveryNotes;

    /// <summary>Number of keys currently held.</summary>
    public int Count => values.Count;

    /// <summary>True when another running game holds this folder: this store then never writes.</summary>
    public bool InUseElsewhere { get; private set; }

    /// <summary>A short line for the player when the save could not be loaded as it was, else null.</summary>
    public string? LoadProblem { get; private set; }

    /// <summary>A short line for the player while progress is not reaching the disk, else null.</summary>
    public string? WriteProblem =>
        InUseElsewhere ? "Progress is not being saved: another copy of the game uses this save folder."
        : heldBy is not null ? $"Progress is not being saved: {FileName} could not be {(heldDamaged ? "set aside" : "read")}."
        : failedWrites > 0 ? "Progress could not be saved. Retrying..."
        : null;

    /// <summary>Flushes a folder's entries to the disk; replaced in tests to watch the order of writes.</summary>
    internal Func<string, bool> SyncFolder { get; set; } = FolderSync.Sync;

    private string SavePath => Path.Combine(FolderPath!, FileName);

    /// <summary>A store that never touches the disk.</summary>
    public static SaveStore InMemory() => new(null, null, () => DateTime.UtcNow);

    /// <summary>Opens (and creates if needed) a save folder and loads folder/save.json. Never throws on I/O.</summary>
    public static SaveStore OpenFolder(string folder, Action<string>? warn = null) =>
        OpenFolder(folder, warn, () => DateTime.UtcNow);

    internal static SaveStore OpenFolder(string folder, Action<string>? warn, Func<DateTime> utcNow)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        var store = new SaveStore(Path.GetFullPath(folder), warn, utcNow);
        store.Load();
        return store;
    }

    /// <summary>The per-user folder where the game keeps its save, or null when the user has no home to put it in.</summary>
    public static string? DefaultFolder(string gameFolderName)
    {
        OSPlatform os = RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? OSPlatform.Windows
            : RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? OSPlatform.OSX
            : OSPlatform.Linux;

        // Without DoNotVerify a home that does not exist yet comes back empty, and the save would
        // land in a relative folder under wherever the game was started.
        const Environment.SpecialFolderOption anyway = Environment.SpecialFolderOption.DoNotVerify;
        return DefaultFolder(
            gameFolderName,
            os,
            Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, anyway),
            Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, anyway));
    }

    internal static string? DefaultFolder(
        string gameFolderName, OSPlatform os, Func<string, string?> getEnv, string? home, string? appData)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(gameFolderName);
        if (gameFolderName is "." or ".."
            || gameFolderName.IndexOfAny(['/', '\\', '\0']) >= 0
            || gameFolderName.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
        {
            throw new ArgumentException("Must be a single folder name.", nameof(gameFolderName));
        }

        if (os == OSPlatform.Windows)
        {
            return Under(appData, gameFolderName);
        }

        if (os == OSPlatform.OSX)
        {
            return Under(home, "Library", "Application Support", gameFolderName);
        }

        // A relative XDG_DATA_HOME is invalid and must be ignored.
        string? xdg = getEnv("XDG_DATA_HOME");
        return !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? Path.GetFullPath(Path.Combine(xdg, gameFolderName))
            : Under(home, ".local", "share", gameFolderName);
    }

    public int GetInt(string key) => Lookup(key) is int value ? value : 0;

    public float GetFloat(string key) => Lookup(key) is float value ? value : 0f;

    public string GetString(string key) => Lookup(key) as string ?? "";

    public void SetInt(string key, int value)
    {
        if (Lookup(key) is int old && old == value)
        {
            return;
        }

        Store(key, value);
    }

    public void SetFloat(string key, float value)
    {
        // Bit comparison so that -0 vs 0 and NaN payloads count as changes.
        if (Lookup(key) is float old && BitConverter.SingleToInt32Bits(old) == BitConverter.SingleToInt32Bits(value))
        {
            return;
        }

        Store(key, value);
    }

    public void SetString(string key, string? value)
    {
        value ??= "";
        if (Lookup(key) is string old && string.Equals(old, value, StringComparison.Ordinal))
        {
            return;
        }

        Store(key, value);
    }

    public bool HasKey(string key) => Lookup(key) is not null;

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.Remove(key))
        {
            IsDirty = true;
        }
    }

    public void DeleteAll()
    {
        if (values.Count > 0)
        {
            values.Clear();
            IsDirty = true;
        }
    }

    /// <summary>Called every frame with the host's real clock; writes when dirty and the interval has passed.</summary>
    public void Tick(double realSeconds)
    {
        if (!double.IsFinite(realSeconds))
        {
            return;
        }

        lastTickTime = realSeconds;

        // The first interval starts at the first frame; a clock that jumps back restarts it.
        if (lastWriteTime is null || realSeconds < lastWriteTime)
        {
            lastWriteTime = realSeconds;
        }

        if (IsDirty && realSeconds - lastWriteTime.Value >= CurrentInterval())
        {
            Write();
        }
    }

    /// <summary>Writes now if dirty. Failures are reported through warn and retried later.</summary>
    public void Flush()
    {
        if (IsDirty)
        {
            Write();
        }
    }

    /// <summary>Writes what is pending and lets go of the folder.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        Flush();
        disposed = true;
        folderLock?.Dispose();
        folderLock = null;
    }

    private static string? Under(string? root, params string[] parts)
    {
        if (string.IsNullOrWhiteSpace(root) || !Path.IsPathRooted(root))
        {
            return null;
        }

        return Path.GetFullPath(Path.Combine([root, .. parts]));
    }

    private double CurrentInterval() =>
        failedWrites == 0 ? WriteInterval : Math.Min(MaxRetryInterval, WriteInterval * Math.Pow(2, failedWrites));

    private object? Lookup(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.GetValueOrDefault(key);
    }

    private void Store(string key, object value)
    {
        values[key] = value;
        IsDirty = true;
    }

    private void Write()
    {
        // Whatever the outcome, the next write-behind attempt waits from now.
        lastWriteTime = lastTickTime;

        if (FolderPath is null)
        {
            IsDirty = false;
            return;
        }

        if (disposed || InUseElsewhere || StillHeld())
        {
            return;
        }

        string target = SavePath;
        try
        {
            byte[] bytes = Serialize();
            Directory.CreateDirectory(FolderPath);

            // A linked save.json is written where the link points, so the link stays a link.
            target = ResolveLinks(SavePath);
            string temp = target + ".tmp";
            string backup = target + ".bak";
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            if (File.Exists(target) && !SamePath(backup, keptBackup))
            {
                File.Move(target, backup, overwrite: true);
            }

            File.Move(temp, target, overwrite: true);
            IsDirty = false;
            failedWrites = 0;

            // Until the folder itself is on disk, a power cut can bring the old file back.
            if (!SyncFolder(Path.GetDirectoryName(target)!))
            {
                warn?.Invoke($"Saved {target}, but could not flush its folder to the disk.");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failedWrites++;
            warn?.Invoke($"Could not write {target} ({e.Message}); will retry.");
        }
    }

    /// <summary>True while the unreadable save.json that blocks writing is still in place.</summary>
    private bool StillHeld()
    {
        if (heldBy is null)
        {
            return false;
        }

        // The player moved it away or mended it by hand: nothing of ours is at risk any more.
        if (!File.Exists(heldBy) && !Directory.Exists(heldBy))
        {
            warn?.Invoke($"{heldBy} is gone; saving again.");
            heldBy = null;
            return false;
        }

        return true;
    }

    private static bool SamePath(string path, string? other) =>
        other is not null && string.Equals(Path.GetFullPath(path), Path.GetFullPath(other), StringComparison.Ordinal);

    /// <summary>The file a path finally names when links are followed (the path itself if it is no link).</summary>
    private static string ResolveLinks(string path)
    {
        var info = new FileInfo(path);
        return info.LinkTarget is null ? path : info.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? path;
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, writerOptions))
        {
            writer.WriteStartObject();
            writer.WriteNumber("format", FormatVersion);

            // Sorted so that a save diffed between sessions only shows real changes.
            var keys = values.Keys.ToArray();
            Array.Sort(keys, StringComparer.Ordinal);

            writer.WriteStartObject("ints");
            foreach (string key in keys)
            {
                if (values[key] is int i)
                {
                    writer.WriteNumber(key, i);
                }
            }

            writer.WriteEndObject();

            writer.WriteStartObject("floats");
            foreach (string key in keys)
            {
                if (values[key] is float f)
                {
                    // JSON has no NaN or infinities; spell them as strings.
                    if (float.IsFinite(f))
                    {
                        writer.WriteNumber(key, f);
                    }
                    else
                    {
                        writer.WriteString(key, f.ToString(CultureInfo.InvariantCulture));
                    }
                }
            }

            writer.WriteEndObject();

            writer.WriteStartObject("strings");
            foreach (string key in keys)
            {
                if (values[key] is string s)
                {
                    writer.WriteString(key, s);
                }
            }

            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private void Load()
    {
        try
        {
            Directory.CreateDirectory(FolderPath!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Note($"Could not create save folder {FolderPath} ({e.Message}); starting with defaults.");
            return;
        }

        TakeFolderLock();

        string main;
        try
        {
            main = ResolveLinks(SavePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A link loop or a link into a folder we may not enter: nothing to read, nothing to replace.
            Note($"Could not follow the link {SavePath} ({e.Message}).");
            heldBy = SavePath;
            LoadProblem = $"{FileName} could not be read; playing on a fresh save.";
            return;
        }

        var mainRead = TryRead(main);
        if (mainRead.State == ReadState.Ok)
        {
            Apply(mainRead, FileName);
            return;
        }

        if (mainRead.State == ReadState.Damaged)
        {
            if (!KeepDamagedAside(main, FileName, mainRead.Error!))
            {
                heldBy = main;
                heldDamaged = true;
            }
        }
        else if (mainRead.State == ReadState.Unreachable)
        {
            Note($"Could not read {main} ({mainRead.Error}); it is left as it is.");
            heldBy = main;
        }

        string temp = main + ".tmp";
        // A folder where the temporary file goes only gets in the way of writing; it holds no save.
        var tempRead = Directory.Exists(temp) ? ReadResult.Missing : TryRead(temp);
        if (tempRead.State == ReadState.Ok)
        {
            Apply(tempRead, TempFileName);
            Note($"Restored from {TempFileName} left by an interrupted write.");
            FinishInterruptedWrite(temp, main);
            SetLoadProblem(mainRead.State, "the last save");
            return;
        }

        string backup = main + ".bak";
        var backupRead = TryRead(backup);
        if (backupRead.State == ReadState.Ok)
        {
            Apply(backupRead, BackupFileName);
            Note($"Restored from {BackupFileName}.");

            // Rewrite save.json soon, leaving the backup itself untouched.
            IsDirty = heldBy is null;
            SetLoadProblem(mainRead.State, "the backup");
            return;
        }

        if (backupRead.State == ReadState.Damaged && !KeepDamagedAside(backup, BackupFileName, backupRead.Error!))
        {
            keptBackup = backup;
        }
        else if (backupRead.State == ReadState.Unreachable)
        {
            Note($"Could not read {backup} ({backupRead.Error}); it is left as it is.");
            keptBackup = backup;
        }

        if (mainRead.State != ReadState.Missing || tempRead.State != ReadState.Missing || backupRead.State != ReadState.Missing)
        {
            Note("No readable save found; starting with defaults.");
            SetLoadProblem(mainRead.State, null);
            if (LoadProblem is null && backupRead.State != ReadState.Missing)
            {
                LoadProblem = backupRead.State == ReadState.Damaged
                    ? "The backup of the save was damaged and has been kept aside; playing on a fresh save."
                    : $"{BackupFileName} could not be read; playing on a fresh save.";
            }
        }
    }

    private void SetLoadProblem(ReadState mainState, string? usedInstead)
    {
        string instead = usedInstead is null ? "playing on a fresh save" : $"{usedInstead} was loaded";
        LoadProblem = mainState switch
        {
            ReadState.Damaged when heldBy is null => $"The save was damaged and has been kept aside; {instead}.",
            ReadState.Damaged => $"The save was damaged and is left as it is; {instead}.",
            ReadState.Unreachable => $"{FileName} could not be read; {instead}.",
            _ => null,
        };
    }

    /// <summary>Holds the folder for this run, so two games cannot write over each other's progress.</summary>
    private void TakeFolderLock()
    {
        string path = Path.Combine(FolderPath!, LockFileName);
        try
        {
            folderLock = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (IsHeldByAnother(e))
        {
            InUseElsewhere = true;
            Note($"Another running game holds {FolderPath}; this one will not write to it.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A read-only folder cannot be locked, and cannot be written to either.
            warn?.Invoke($"Could not lock {path} ({e.Message}).");
        }
    }

    private static bool IsHeldByAnother(IOException e) => e.HResult switch
    {
        11 when OperatingSystem.IsLinux() => true, // EWOULDBLOCK
        35 when OperatingSystem.IsMacOS() => true,
        unchecked((int)0x80070020) or unchecked((int)0x80070021) => true, // sharing or lock violation
        _ => false,
    };

    private void FinishInterruptedWrite(string temp, string main)
    {
        if (heldBy is not null || InUseElsewhere)
        {
            return;
        }

        try
        {
            File.Move(temp, main, overwrite: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Note($"Could not rename {TempFileName} to {FileName} ({e.Message}).");
            IsDirty = true;
        }
    }

    /// <summary>Renames a damaged file (or whatever is in its place) out of the way; false if it had to stay.</summary>
    private bool KeepDamagedAside(string path, string shownName, string reason)
    {
        if (InUseElsewhere)
        {
            // The game that holds the folder deals with it.
            Note($"{shownName} was damaged ({reason}); it is left as it is.");
            return false;
        }

        string folder = Path.GetDirectoryName(path)!;
        string prefix = Path.GetFileName(path) + ".damaged-";
        string stamp = utcNow().ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        string name = prefix + stamp;
        for (int n = 2; Exists(Path.Combine(folder, name)); n++)
        {
            name = $"{prefix}{stamp}-{n}";
        }

        try
        {
            string aside = Path.Combine(folder, name);
            if (Directory.Exists(path))
            {
                Directory.Move(path, aside);
            }
            else
            {
                File.Move(path, aside);
            }

            Note($"{shownName} was damaged ({reason}); kept it as {name}.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Note($"{shownName} was damaged ({reason}) and could not be moved aside ({e.Message}); it is left as it is.");
            return false;
        }
    }

    private static bool Exists(string path) => File.Exists(path) || Directory.Exists(path);

    private static ReadResult TryRead(string path)
    {
        byte[] bytes;
        try
        {
            if (Directory.Exists(path))
            {
                return ReadResult.Damaged("a folder, not a file");
            }

            var info = new FileInfo(path);
            if (!info.Exists)
            {
                return ReadResult.Missing;
            }

            // Pipes and devices report no size: they are never opened, as reading one can block for ever.
            if (info.Length == 0)
            {
                return ReadResult.Damaged("empty, or not a regular file");
            }

            if (info.Length > MaxFileBytes)
            {
                return ReadResult.Damaged($"{info.Length} bytes, far more than a save holds");
            }

            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.None);
            bytes = new byte[MaxFileBytes + 1];
            int read = stream.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
            if (read > MaxFileBytes)
            {
                return ReadResult.Damaged("grew past the size limit while being read");
            }

            Array.Resize(ref bytes, read);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return ReadResult.Unreachable(e.Message);
        }

        return Parse(bytes);
    }

    /// <summary>Reads a whole save or nothing: any entry that does not fit makes the file damaged.</summary>
    internal static ReadResult Parse(ReadOnlySpan<byte> bytes)
    {
        ReadOnlySpan<byte> json = bytes;
        if (json.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            json = json[3..];
        }

        if (json.Trim((ReadOnlySpan<byte>)[(byte)' ', (byte)'\t', (byte)'\r', (byte)'\n']).IsEmpty)
        {
            return ReadResult.Damaged("empty file");
        }

        // The parser leaves text unchecked until it is read, and a bad byte then throws.
        if (!Utf8.IsValid(json))
        {
            return ReadResult.Damaged("not valid UTF-8");
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json.ToArray(), readerOptions);
        }
        catch (JsonException e)
        {
            return ReadResult.Damaged("not valid JSON: " + e.Message);
        }

        using (document)
        {
            try
            {
                return Read(document.RootElement);
            }
            catch (InvalidOperationException e)
            {
                // An escaped lone surrogate ("\ud800") is valid JSON but no text.
                return ReadResult.Damaged("text that is not valid Unicode: " + e.Message);
            }
        }
    }

    private static ReadResult Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            return ReadResult.Damaged("not a JSON object");
        }

        var read = new Dictionary<string, object>(StringComparer.Ordinal);
        var sections = new HashSet<string>(StringComparer.Ordinal);
        int? version = null;
        foreach (var section in root.EnumerateObject())
        {
            string name = section.Name;
            if (name == "format")
            {
                if (section.Value.ValueKind != JsonValueKind.Number || !section.Value.TryGetInt32(out int v) || v < 1)
                {
                    return ReadResult.Damaged($"\"format\" is {Describe(section.Value)}, not a version number");
                }

                version = v;
                continue;
            }

            if (name is not ("ints" or "floats" or "strings"))
            {
                // Left for a later version of the game.
                continue;
            }

            if (!sections.Add(name))
            {
                return ReadResult.Damaged($"\"{name}\" appears twice");
            }

            if (section.Value.ValueKind != JsonValueKind.Object)
            {
                return ReadResult.Damaged($"\"{name}\" is {Describe(section.Value)}, not an object");
            }

            foreach (var entry in section.Value.EnumerateObject())
            {
                object? value = name switch
                {
                    "ints" => ParseInt(entry.Value),
                    "floats" => ParseFloat(entry.Value),
                    _ => entry.Value.ValueKind == JsonValueKind.String ? entry.Value.GetString() : null,
                };
                if (value is null)
                {
                    return ReadResult.Damaged($"{name} entry \"{Shorten(entry.Name)}\" is {Describe(entry.Value)}");
                }

                // Each key holds one type: a second entry leaves no way to tell which one is right.
                if (!read.TryAdd(entry.Name, value))
                {
                    return ReadResult.Damaged($"\"{Shorten(entry.Name)}\" is stored twice");
                }
            }
        }

        return new ReadResult(ReadState.Ok, read, null, version);
    }

    private static string Describe(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.String => "a string",
        JsonValueKind.Number => $"the number {Shorten(element.GetRawText())}",
        JsonValueKind.True or JsonValueKind.False => "a true/false value",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "a list",
        _ => "an object",
    };

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "...";

    private void Apply(ReadResult result, string source)
    {
        foreach (var (key, value) in result.Values!)
        {
            values[key] = value;
        }

        if (result.Version > FormatVersion)
        {
            Note($"{source} was written by a newer version (format {result.Version}); kept what could be read.");
        }
    }

    private static object? ParseInt(JsonElement element) =>
        element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out int i) ? i : null;

    private static object? ParseFloat(JsonElement element)
    {
        if (element.ValueKind == JsonValueKind.Number)
        {
            return element.TryGetSingle(out float f) ? f : null;
        }

        if (element.ValueKind == JsonValueKind.String)
        {
            return element.GetString() switch
            {
                "NaN" => float.NaN,
                "Infinity" => float.PositiveInfinity,
                "-Infinity" => float.NegativeInfinity,
                _ => null,
            };
        }

        return null;
    }

    private void Note(string message)
    {
        recoveryNotes.Add(message);
        warn?.Invoke(message);
    }

    internal enum ReadState
    {
        Missing,
        Ok,
        Damaged,
        Unreachable,
    }

    internal readonly record struct ReadResult(ReadState State, Dictionary<string, object>? Values, string? Error, int? Version)
    {
        public static ReadResult Missing => new(ReadState.Missing, null, null, null);

        public static ReadResult Damaged(string why) => new(ReadState.Damaged, null, why, null);

        public static ReadResult Unreachable(string why) => new(ReadState.Unreachable, null, why, null);
    }
}
