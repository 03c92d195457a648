namespace Ironvale.Engine.Save;

// Interim in-memory store; the persisted store replaces this file.
public sealed class SaveStore : IDisposable
{
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);

    public static SaveStore InMemory() => new();
    public static SaveStore OpenFolder(string folder, Action<string>? warn = null) { _ = folder; _ = warn; return new(); }
    public int GetInt(string key) => values.TryGetValue(key, out var v) && v is int i ? i : 0;
    public float GetFloat(string key) => values.TryGetValue(key, out var v) && v is float f ? f : 0f;
    public string GetString(string key) => values.TryGetValue(key, out var v) && v is string s ? s : "";
    public void SetInt(string key, int value) => values[key] = value;
    public void SetFloat(string key, float value) => values[key] = value;
    public void SetString(string key, string value) => values[key] = value ?? "";
    public bool HasKey(string key) => values.ContainsKey(key);
    public void DeleteKey(string key) => values.Remove(key);
    public void DeleteAll() => values.Clear();
    public void Tick(double realSeconds) => _ = realSeconds;
    public void Flush() { }
    public void Dispose() { }
}
