/*
 * Collects log lines through one private Write, which trims the history, stores the line and only
 * then calls the sink, so a sink that reads Lines finds the new one there.
 */
namespace Ironvale.Engine.Core;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>The engine log: keeps the recent lines (tests read them) and forwards each to an optional sink.</summary>
public sealed class EngineLog
{
    private const int Keep = 2000;
    private readonly List<LogLine> lines = [];

    public Action<LogLine>? Sink { get; set; }
    public IReadOnlyList<LogLine> Lines => lines;

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public bool Contains(string text) => lines.Any(l => l.Text == text);

    public void Clear() => lines.Clear();

    private void Write(LogLevel level, string text)
    {
        // At 2000 lines the oldest 1000 go in one cut, so the list stays within 2000 without
        // shifting on every write.
        if (lines.Count >= Keep)
            lines.RemoveRange(0, Keep / 2);
        var line = new LogLine(level, text);
        lines.Add(line);
        Sink?.Invoke(line);
    }
}
