namespace Arena.Engine.Logging;

/// <summary>
/// Appends log lines to "arena.log" in the data folder. When the file passes
/// <see cref="MaxBytes"/> it is rotated to "arena.1.log" (one old file kept). The constructor
/// throws when the log cannot be opened (see <see cref="Storage.DataPaths.Start"/>); writing never does.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long MaxBytes = 1 << 20;
    readonly object gate = new();
    readonly string path;
    StreamWriter? writer;

    public FileLogSink(string folder)
    {
        Directory.CreateDirectory(folder);
        path = Path.Combine(folder, "arena.log");
        Open();
    }

    public string FilePath => path;

    void Open()
    {
        writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    public void Write(LogLevel level, string message)
    {
        lock (gate)
        {
            if (writer == null) return;
            writer.WriteLine($"{DateTime.UtcNow:O} {level,-7} {message}");
            if (writer.BaseStream.Length > MaxBytes) Rotate();
        }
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
        lock (gate)
        {
            writer?.Dispose();
            writer = null;
        }
        Debug.RemoveSink(this);
    }
}
