namespace Arena.Engine.Logging;

public enum LogLevel { Info, Warning, Error }

/// <summary>A place log lines go: stderr, the log file, or a test's capture.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>
/// The engine's log. Lines go to every registered sink; a failing sink never breaks the caller.
/// Thread-safe, because HTTP and file work may log from pool threads.
/// </summary>
public static class Debug
{
    static readonly object Gate = new();
    static ILogSink[] sinks = [new StderrSink()];

    public static void AddSink(ILogSink sink)
    {
        lock (Gate) sinks = [.. sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate) sinks = Array.FindAll(sinks, s => !ReferenceEquals(s, sink));
    }

    /// <summary>Whether lines also go to stderr (tests turn this off to keep their output quiet).</summary>
    public static bool StderrEnabled
    {
        get { lock (Gate) return Array.Exists(sinks, s => s is StderrSink); }
        set
        {
            lock (Gate)
            {
                bool has = Array.Exists(sinks, s => s is StderrSink);
                if (value && !has) sinks = [.. sinks, new StderrSink()];
                if (!value && has) sinks = Array.FindAll(sinks, s => s is not StderrSink);
            }
        }
    }

    public static void Log(object? message) => Write(LogLevel.Info, message?.ToString() ?? "Null");
    public static void LogWarning(object? message) => Write(LogLevel.Warning, message?.ToString() ?? "Null");
    public static void LogError(object? message) => Write(LogLevel.Error, message?.ToString() ?? "Null");
    public static void LogException(Exception exception) => Write(LogLevel.Error, exception.ToString());

    static void Write(LogLevel level, string message)
    {
        ILogSink[] current;
        lock (Gate) current = sinks;
        foreach (var sink in current)
        {
            try { sink.Write(level, message); }
            catch (Exception) { /* a broken sink must not take the game down */ }
        }
    }
}

sealed class StderrSink : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        var prefix = level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "" };
        Console.Error.WriteLine(prefix + message);
    }
}
