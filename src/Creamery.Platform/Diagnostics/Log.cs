namespace Creamery.Platform;

public enum LogLevel { Info, Warning, Error }

/// <summary>One line of the debug log.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, int Frame);

/// <summary>The debug log of a world: kept in memory for tests and echoed to the console when asked.</summary>
public sealed class Log
{
    private readonly List<LogEntry> _entries = new();
    private readonly bool _echo;
    private const int MaxKept = 10_000;

    public Log(bool echo) => _echo = echo;

    public IReadOnlyList<LogEntry> Entries => _entries;

    /// <summary>Called for every line (the desktop prints warnings even when not echoing).</summary>
    public event Action<LogEntry>? Written;

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);
    public void Exception(Exception e) => Write(LogLevel.Error, e.ToString());

    public bool Contains(string fragment)
    {
        foreach (var e in _entries) if (e.Message.Contains(fragment, StringComparison.Ordinal)) return true;
        return false;
    }

    public int Count(LogLevel level)
    {
        int n = 0;
        foreach (var e in _entries) if (e.Level == level) n++;
        return n;
    }

    public void Clear() => _entries.Clear();

    private void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, World.CurrentOrNull?.Clock.frameCount ?? 0);
        if (_entries.Count >= MaxKept) _entries.RemoveRange(0, MaxKept / 2);
        _entries.Add(entry);
        if (_echo || level != LogLevel.Info)
        {
            var w = level == LogLevel.Info ? Console.Out : Console.Error;
            w.WriteLine(level == LogLevel.Info ? message : $"{level.ToString().ToLowerInvariant()}: {message}");
        }
        Written?.Invoke(entry);
    }
}

/// <summary>The game's view of the log of the current world, plus debug line drawing.</summary>
public static class Debug
{
    public static void Log(object? message) => World.Current.Log.Info(message?.ToString() ?? "Null");
    public static void LogWarning(object? message) => World.Current.Log.Warning(message?.ToString() ?? "Null");
    public static void LogError(object? message) => World.Current.Log.Error(message?.ToString() ?? "Null");

    /// <summary>Debug lines drawn by the desktop for one frame (or <paramref name="duration"/> seconds).</summary>
    public static void DrawLine(Vector3 start, Vector3 end, Color color, float duration = 0f) =>
        World.Current.DebugLines.Add(new DebugLine(start, end, color, World.Current.Clock.time + duration));
}

public readonly record struct DebugLine(Vector3 Start, Vector3 End, Color Color, float Until);
