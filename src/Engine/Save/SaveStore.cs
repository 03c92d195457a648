using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Ironvale.Engine.Save;

/// <summary>
/// The game's key-value store of ints, floats and strings. Reads and writes are plain dictionary
/// operations; the disk is only touched by <see cref="Tick"/>, <see cref="Flush"/> and
/// <see cref="Dispose"/>. Not thread-safe: use it from the game loop.
/// </summary>
public sealed class SaveStore : IDisposable
{
    public const string FileName = "save.json";
    public const string TempFileName = FileName + ".tmp";
    public const string BackupFileName = FileName + ".bak";
    public const string DamagedFilePrefix = FileName + ".damaged-";
    public const int FormatVersion = 1;

    // Write-behind waits at least this long between writes; failed writes back off up to the cap
    // so a read-only folder does not flood the log every second.
    private const double WriteInterval = 1.0;
    private const double MaxRetryInterval = 32.0;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // The file is meant to be read by people, not embedded in HTML.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly JsonDocumentOptions ReaderOptions = new()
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
    private double? lastTickTime;
    private double? lastWriteTime;
    private int failedWrites;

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

    private string SavePath => Path.Combine(FolderPath!, FileName);

    private string TempPath => Path.Combine(FolderPath!, TempFileName);

    private string BackupPath => Path.Combine(FolderPath!, BackupFileName);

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

    /// <summary>The per-user folder where the game keeps its save.</summary>
    public static string DefaultFolder(string gameFolderName)
    {
        OSPlatform os = RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? OSPlatform.Windows
            : RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? OSPlatform.OSX
            : OSPlatform.Linux;
        return DefaultFolder(
            gameFolderName,
            os,
            Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));
    }

    internal static string DefaultFolder(
        string gameFolderName, OSPlatform os, Func<string, string?> getEnv, string home, string appData)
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
            return Path.Combine(appData, gameFolderName);
        }

        if (os == OSPlatform.OSX)
        {
            return Path.Combine(home, "Library", "Application Support", gameFolderName);
        }

        // A relative XDG_DATA_HOME is invalid and must be ignored.
        string? xdg = getEnv("XDG_DATA_HOME");
        return !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? Path.Combine(xdg, gameFolderName)
            : Path.Combine(home, ".local", "share", gameFolderName);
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

    public void Dispose() => Flush();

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

        try
        {
            byte[] bytes = Serialize();
            Directory.CreateDirectory(FolderPath);
            using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            if (File.Exists(SavePath))
            {
                File.Move(SavePath, BackupPath, overwrite: true);
            }

            File.Move(TempPath, SavePath, overwrite: true);
            IsDirty = false;
            failedWrites = 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failedWrites++;
            warn?.Invoke($"Could not write {SavePath} ({e.Message}); will retry.");
        }
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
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

        var (mainState, mainDoc, mainError) = TryRead(SavePath);
        using (mainDoc)
        {
            if (mainState == ReadState.Ok)
            {
                Apply(mainDoc!.RootElement, FileName);
                return;
            }
        }

        if (mainState == ReadState.Damaged)
        {
            KeepDamagedAside(mainError!);
        }
        else if (mainState == ReadState.Unreachable)
        {
            Note($"Could not read {FileName} ({mainError}).");
        }

        var (tempState, tempDoc, _) = TryRead(TempPath);
        using (tempDoc)
        {
            if (tempState == ReadState.Ok)
            {
                Apply(tempDoc!.RootElement, TempFileName);
                Note($"Restored from {TempFileName} left by an interrupted write.");
                FinishInterruptedWrite(mainState);
                return;
            }
        }

        var (backupState, backupDoc, _) = TryRead(BackupPath);
        using (backupDoc)
        {
            if (backupState == ReadState.Ok)
            {
                Apply(backupDoc!.RootElement, BackupFileName);
                Note($"Restored from {BackupFileName}.");

                // Rewrite save.json soon, leaving the backup itself untouched.
                IsDirty = mainState != ReadState.Unreachable;
                return;
            }
        }

        if (mainState != ReadState.Missing || tempState != ReadState.Missing || backupState != ReadState.Missing)
        {
            Note("No readable save found; starting with defaults.");
        }
    }

    private void FinishInterruptedWrite(ReadState mainState)
    {
        if (mainState == ReadState.Unreachable)
        {
            return;
        }

        try
        {
            File.Move(TempPath, SavePath, overwrite: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Note($"Could not rename {TempFileName} to {FileName} ({e.Message}).");
            IsDirty = true;
        }
    }

    private void KeepDamagedAside(string reason)
    {
        string stamp = utcNow().ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        string name = DamagedFilePrefix + stamp;
        for (int n = 2; File.Exists(Path.Combine(FolderPath!, name)); n++)
        {
            name = $"{DamagedFilePrefix}{stamp}-{n}";
        }

        try
        {
            File.Move(SavePath, Path.Combine(FolderPath!, name));
            Note($"{FileName} was damaged ({reason}); kept it as {name}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Note($"{FileName} was damaged ({reason}) and could not be moved aside ({e.Message}).");
        }
    }

    private static (ReadState State, JsonDocument? Document, string? Error) TryRead(string path)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
            {
                return (ReadState.Missing, null, null);
            }

            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (ReadState.Unreachable, null, e.Message);
        }

        ReadOnlyMemory<byte> json = bytes;
        if (json.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            json = json[3..];
        }

        if (json.Span.Trim((ReadOnlySpan<byte>)[(byte)' ', (byte)'\t', (byte)'\r', (byte)'\n']).IsEmpty)
        {
            return (ReadState.Damaged, null, "empty file");
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, ReaderOptions);
        }
        catch (JsonException e)
        {
            return (ReadState.Damaged, null, "not valid JSON: " + e.Message);
        }

        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            document.Dispose();
            return (ReadState.Damaged, null, "not a JSON object");
        }

        return (ReadState.Ok, document, null);
    }

    private void Apply(JsonElement root, string source)
    {
        int skipped = 0;

        if (root.TryGetProperty("format", out var format)
            && format.TryGetInt32(out int version) && version > FormatVersion)
        {
            Note($"{source} was written by a newer version (format {version}); kept what could be read.");
        }

        foreach (var (section, value) in Sections(root))
        {
            if (value.ValueKind != JsonValueKind.Object)
            {
                skipped++;
                continue;
            }

            foreach (var property in value.EnumerateObject())
            {
                object? parsed = section switch
                {
                    "ints" => ParseInt(property.Value),
                    "floats" => ParseFloat(property.Value),
                    _ => property.Value.ValueKind == JsonValueKind.String ? property.Value.GetString() : null,
                };

                // A key holds one type: the first readable entry wins over duplicates.
                if (parsed is null || !values.TryAdd(property.Name, parsed))
                {
                    skipped++;
                }
            }
        }

        if (skipped > 0)
        {
            Note($"Skipped {skipped} unreadable or duplicate entries in {source}.");
        }
    }

    private static IEnumerable<(string Section, JsonElement Value)> Sections(JsonElement root)
    {
        foreach (string section in (string[])["ints", "floats", "strings"])
        {
            if (root.TryGetProperty(section, out var value))
            {
                yield return (section, value);
            }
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

    private enum ReadState
    {
        Missing,
        Ok,
        Damaged,
        Unreachable,
    }
}
