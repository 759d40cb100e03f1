/*
 * Registers itself with the static Debug log on construction and stores each line under a lock on
 * its own list, because pool threads may log while a test reads.
 */
namespace Arena.Engine.Logging;

/// <summary>Collects log lines while it lives; tests assert on them. Dispose to detach.</summary>
public sealed class LogCapture : ILogSink, IDisposable
{
    readonly List<(LogLevel Level, string Message)> lines = new();

    public LogCapture() => Debug.AddSink(this);

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        // Copies under the lock, so the caller's array stays fixed while later lines arrive.
        get { lock (lines) return lines.ToArray(); }
    }

    public IReadOnlyList<string> Errors
    {
        get { lock (lines) return lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToArray(); }
    }

    public IReadOnlyList<string> Messages
    {
        get { lock (lines) return lines.Select(l => l.Message).ToArray(); }
    }

    public void Write(LogLevel level, string message)
    {
        lock (lines) lines.Add((level, message));
    }

    public void Clear()
    {
        lock (lines) lines.Clear();
    }

    /// <summary>
    /// Collected lines stay readable afterwards.
    /// </summary>
    public void Dispose() => Debug.RemoveSink(this);
}
