namespace Arena.Engine.Logging;

/// <summary>
/// Appends log lines to "arena.log" in the data folder. When the file passes
/// <see cref="MaxBytes"/> it is rotated to "arena.1.log" (one old file kept). The constructor
/// throws when the log cannot be opened (see <see cref="Storage.DataPaths.Start"/>); writing never does:
/// a log that opened but takes no lines (a full disk, a device that refuses writes) is closed with one
/// error line to the other sinks and the game goes on without it.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long MaxBytes = 1 << 20;
    public const string FileName = "arena.log";
    readonly object gate = new();
    readonly string path;
    StreamWriter? writer;

    public FileLogSink(string folder)
    {
        Directory.CreateDirectory(folder);
        path = Path.Combine(folder, FileName);
        Open();
    }

    public string FilePath => path;

    void Open()
    {
        writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    public void Write(LogLevel level, string message)
    {
        string? failure = null;
        lock (gate)
        {
            if (writer == null) return;
            try
            {
                writer.WriteLine($"{DateTime.UtcNow:O} {level,-7} {message}");
                if (writer.BaseStream.Length > MaxBytes) Rotate();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                failure = e.Message;
                Close();
            }
        }
        if (failure != null)
        {
            Debug.RemoveSink(this);
            Debug.LogError($"Cannot write the log file '{path}' ({failure}); going on without a log file.");
        }
    }

    /// <summary>Drops the writer; what it still buffers cannot be written either.</summary>
    void Close()
    {
        try { writer?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException) { }
        writer = null;
    }

    void Rotate()
    {
        writer!.Dispose();
        writer = null;
        try
        {
            File.Move(path, Path.Combine(Path.GetDirectoryName(path)!, "arena.1.log"), overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Keep appending to the long file rather than losing the log.
        }
        try { Open(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public void Dispose()
    {
        lock (gate) Close();
        Debug.RemoveSink(this);
    }
}
