using Arena.Engine.Logging;

namespace Arena.Engine.Services;

/// <summary>
/// Runs the frames of a window or headless run so that an exception escaping
/// <see cref="GameLoop.Tick"/> does not end the game: the frame is given up, the next one goes
/// on. The first time a failure is seen it is written to the error log with its stack and to the
/// crash log; when the same failure (same type, message and stack) comes back, as one that
/// happens every frame does, it is only counted, and <see cref="Flush"/> writes one line with
/// the count at the end of the run.
/// </summary>
public sealed class FrameFaultGuard
{
    /// <summary>Distinct failures remembered for counting; later new ones are still logged in full.</summary>
    public const int MaxRemembered = 64;

    readonly Dictionary<string, Seen> seen = new(StringComparer.Ordinal);

    sealed class Seen(string summary)
    {
        public string Summary { get; } = summary;
        public long Repeats;
    }

    /// <summary>Runs one frame; false when it failed (the failure has been reported).</summary>
    public bool Tick(GameLoop loop, float realDeltaSeconds)
    {
        try
        {
            loop.Tick(realDeltaSeconds);
            return true;
        }
        catch (Exception e)
        {
            Report(e);
            return false;
        }
    }

    void Report(Exception e)
    {
        var key = e.GetType().FullName + "\n" + e.Message + "\n" + e.StackTrace;
        if (seen.TryGetValue(key, out var known))
        {
            known.Repeats++;
            return;
        }
        if (seen.Count < MaxRemembered) seen.Add(key, new Seen($"{e.GetType().Name}: {e.Message}"));
        Debug.LogError($"A frame failed and was skipped; the game goes on. {e}");
        CrashReporter.RecordException(e);
    }

    /// <summary>Writes one line for each failure that came back since it was logged, with its count.</summary>
    public void Flush()
    {
        foreach (var entry in seen.Values)
        {
            if (entry.Repeats == 0) continue;
            Debug.LogError($"The frame failure \"{entry.Summary}\" came back {entry.Repeats} more time{(entry.Repeats == 1 ? "" : "s")}.");
            entry.Repeats = 0;
        }
    }
}
