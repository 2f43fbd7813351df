/*
 * Turns each log call into a LogEntry, stores it in the current game's LogBuffer, echoes it to
 * stderr if enabled, and then raises messageLogged. With no game current on the calling thread,
 * entries go to a list kept for that thread and carry time 0.
 */
namespace Farm.Engine;

public enum LogType { Log, Warning, Error, Exception }

public readonly record struct LogEntry(LogType Type, string Message, double Time);

/// <summary>Game log. Writes to stderr and keeps recent lines so an in-game log panel (and tests) can read them.</summary>
public static class Debug
{
    private static readonly object gate = new();
    [ThreadStatic] private static List<LogEntry>? orphanLog;

    /// <summary>Raised for every message of the running game.</summary>
    public static event Action<LogEntry>? messageLogged;

    /// <summary>
    /// The variable is read once, when the type initialises; after that only this field decides.
    /// </summary>
    public static bool echoToConsole = Environment.GetEnvironmentVariable("FARM_LOG_QUIET") is null;

    public static IReadOnlyList<LogEntry> Recent => EngineContext.CurrentOrNull?.LogBuffer ?? (IReadOnlyList<LogEntry>?)orphanLog ?? Array.Empty<LogEntry>();

    public static void Log(object? message) => Write(LogType.Log, message?.ToString() ?? "null");
    public static void LogWarning(object? message) => Write(LogType.Warning, message?.ToString() ?? "null");
    public static void LogError(object? message) => Write(LogType.Error, message?.ToString() ?? "null");
    public static void LogException(Exception e, object? context = null) =>
        Write(LogType.Exception, (context is null ? "" : $"[{context.GetType().Name}] ") + e);

    private static void Write(LogType type, string message)
    {
        var ctx = EngineContext.CurrentOrNull;
        var entry = new LogEntry(type, message, ctx?.Time.unscaledTimeAsDouble ?? 0);
        var buffer = ctx?.LogBuffer ?? (orphanLog ??= new List<LogEntry>());
        buffer.Add(entry);
        // Dropping 500 at once keeps most calls from shifting the list: the 2001st entry cuts it
        // to the newest 1501.
        if (buffer.Count > 2000) buffer.RemoveRange(0, 500);
        if (echoToConsole)
        {
            lock (gate) Console.Error.WriteLine(type == LogType.Log ? message : $"{type}: {message}");
        }
        // Handlers run on the logging thread. One that logs without a condition would re-enter
        // Write endlessly.
        messageLogged?.Invoke(entry);
    }
}

public sealed partial class EngineContext
{
    internal readonly List<LogEntry> LogBuffer = new();
}
