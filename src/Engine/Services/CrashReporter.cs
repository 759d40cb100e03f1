using System.Globalization;
using Arena.Engine.Logging;
using Arena.Engine.Storage;

namespace Arena.Engine.Services;

/// <summary>
/// Our stand-in for the outside crash reporter: caught failures are appended to "crash.log" in
/// the data folder with a time stamp. Only the failure itself is written (type, message, stack):
/// no settings values or other player data. Past <see cref="MaxBytes"/> the log is rotated to
/// "crash.1.log". A reporter that cannot write says so once in the error log and never throws.
/// </summary>
public static class CrashReporter
{
    public const string FileName = "crash.log";
    public const long MaxBytes = 1 << 20;
    static readonly object Gate = new();

    public static string FilePath => Path.Combine(DataPaths.Root, FileName);

    public static void RecordException(Exception exception)
    {
        // The folder is another running game's: its crash log is not ours to append to (callers log the failure themselves).
        if (DataPaths.ReadOnly) return;
        var entry = string.Create(CultureInfo.InvariantCulture, $"{DateTime.UtcNow:O} {exception}{Environment.NewLine}");
        lock (Gate)
        {
            try
            {
                var path = FilePath;
                if (File.Exists(path) && new FileInfo(path).Length > MaxBytes)
                    File.Move(path, Path.Combine(Path.GetDirectoryName(path)!, "crash.1.log"), overwrite: true);
                File.AppendAllText(path, entry);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError($"Crash reporter: cannot write the crash log: {e.Message}");
            }
        }
    }
}
