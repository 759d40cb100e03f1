using Arena.Engine.Logging;

namespace Arena.Engine.Storage;

/// <summary>
/// Where the game keeps the player's files (settings, log, download cache, crash log).
/// Chosen once at start-up: "--data-dir DIR", else ARENA_DATA_DIR, else the user's
/// local application data folder. Tests always point it at a temporary folder.
/// </summary>
public static class DataPaths
{
    public const string EnvironmentVariable = "ARENA_DATA_DIR";

    /// <summary>Held open, unshared, for the life of the process that owns the folder.</summary>
    public const string LockFileName = "arena.lock";

    static string? root;
    static FileStream? folderLock;

    /// <summary>
    /// True when <see cref="Start"/> found the folder owned by another running game: this run writes
    /// nothing there (it reads the settings but saves none, and keeps no log, crash log or download
    /// cache in it), so it can never overwrite or clear what the owner has saved.
    /// </summary>
    public static bool ReadOnly { get; private set; }

    /// <summary>The data folder, created when missing. Never throws: each user of a file reports its own failure.</summary>
    public static string Root
    {
        get
        {
            var current = root ??= Resolve(null);
            try { Directory.CreateDirectory(current); }
            catch (Exception e) when (FileFailure.Is(e)) { }
            return current;
        }
    }

    /// <summary>Points the data folder somewhere explicit (tests); settings are writable there.</summary>
    public static void SetRoot(string path)
    {
        ReleaseLock();
        root = Path.GetFullPath(path);
    }

    /// <summary>
    /// Start-up: chooses the data folder ("--data-dir", else the environment, else the default)
    /// and opens its log. A folder that cannot be used (it cannot be made, takes no files, or its
    /// "arena.log" cannot be opened) is replaced by a fresh temporary data folder for this run;
    /// when that fails too, the run goes on without a log file. Never throws.
    /// <see cref="DataFolderStart.Problem"/> is the one line to show when the folder asked for was not used.
    /// The folder is locked for the life of the process; a folder another running game holds is still
    /// used, but with <see cref="ReadOnly"/> set and without a log file (the owner's log is
    /// not shared), and <see cref="DataFolderStart.Problem"/> says so.
    /// </summary>
    public static DataFolderStart Start(string? commandLineDir)
    {
        ReleaseLock();
        string wanted;
        try
        {
            wanted = Resolve(commandLineDir);
        }
        catch (Exception e) when (FileFailure.Is(e))
        {
            wanted = commandLineDir ?? Environment.GetEnvironmentVariable(EnvironmentVariable) ?? "";
            return Fallback(wanted, e.Message);
        }
        if (!TryProbe(wanted, out var reason)) return Fallback(wanted, reason!);
        if (!TryLock(wanted, out var holder))
        {
            root = wanted;
            ReadOnly = true;
            return new DataFolderStart(wanted, null,
                $"The data folder '{wanted}' is in use by another running game ({holder}); this run reads its settings but writes nothing there (no settings, log, crash log or downloads).")
            { InUse = true };
        }
        var log = TryOpenLog(wanted, out reason);
        if (log == null)
        {
            ReleaseLock();
            return Fallback(wanted, reason!);
        }
        root = wanted;
        return new DataFolderStart(wanted, log, null);
    }

    /// <summary>Takes the folder's lock; false, with why, when another process holds it.</summary>
    static bool TryLock(string folder, out string? reason)
    {
        try
        {
            // An unshared handle is an OS lock on every platform .NET runs on (flock on Unix); it goes with the process.
            folderLock = new FileStream(Path.Combine(folder, LockFileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            reason = null;
            return true;
        }
        catch (Exception e) when (FileFailure.Is(e))
        {
            reason = e.Message;
            return false;
        }
    }

    static void ReleaseLock()
    {
        folderLock?.Dispose();
        folderLock = null;
        ReadOnly = false;
    }

    static DataFolderStart Fallback(string wanted, string reason)
    {
        string? temp = null;
        string? tempReason;
        try
        {
            temp = Directory.CreateTempSubdirectory("arena-data-").FullName;
            var log = TryProbe(temp, out tempReason) && TryLock(temp, out tempReason) ? TryOpenLog(temp, out tempReason) : null;
            if (log != null)
            {
                root = temp;
                return new DataFolderStart(temp, log,
                    $"Cannot use the data folder '{wanted}' ({reason}); using the temporary data folder '{temp}' for this run (removed when the game ends, unless it holds a crash log).")
                { Temporary = true };
            }
        }
        catch (Exception e) when (FileFailure.Is(e))
        {
            tempReason = e.Message;
        }
        root = temp ?? wanted;
        return new DataFolderStart(root, null, $"Cannot use the data folder '{wanted}' ({reason}) nor a temporary one ({tempReason}); running without a log file; settings last for this run only.")
        { Temporary = temp != null };
    }

    /// <summary>
    /// The end of a run that exits normally: a temporary data folder <see cref="Start"/> fell back to is
    /// removed, since nothing will ever read it again, unless a crash log there is worth finding (then one line
    /// says where). Its log must be closed first. Never throws.
    /// </summary>
    public static void End(DataFolderStart start)
    {
        if (!start.Temporary) return;
        ReleaseLock();
        try
        {
            // The crash reporter's "crash.log" and its rotated "crash.1.log".
            if (Directory.EnumerateFiles(start.Root, "crash*.log").Any())
            {
                Debug.Log($"The temporary data folder '{start.Root}' is kept: it holds a crash log.");
                return;
            }
            Directory.Delete(start.Root, recursive: true);
        }
        catch (Exception e) when (FileFailure.Is(e))
        {
            Debug.LogError($"The temporary data folder '{start.Root}' could not be removed: {e.Message}");
        }
    }

    /// <summary>Whether the folder exists or can be made and takes new files; otherwise why not.</summary>
    static bool TryProbe(string folder, out string? reason)
    {
        try
        {
            Directory.CreateDirectory(folder);
            // Settings and the crash log are new files: the folder must take them, not only the log.
            using (new FileStream(Path.Combine(folder, "." + Guid.NewGuid().ToString("N") + ".probe"), FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            reason = null;
            return true;
        }
        catch (Exception e) when (FileFailure.Is(e))
        {
            reason = e.Message;
            return false;
        }
    }

    /// <summary>The folder's log; null and why when it cannot be opened.</summary>
    static FileLogSink? TryOpenLog(string folder, out string? reason)
    {
        try
        {
            reason = null;
            return new FileLogSink(folder);
        }
        catch (Exception e) when (FileFailure.Is(e))
        {
            var log = Path.Combine(folder, FileLogSink.FileName);
            reason = Directory.Exists(log) ? $"its log '{log}' is a folder" : e.Message;
            return null;
        }
    }

    static string Resolve(string? commandLineDir)
    {
        if (!string.IsNullOrWhiteSpace(commandLineDir)) return Path.GetFullPath(commandLineDir);
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(local)) local = Path.Combine(Path.GetTempPath(), "arena-user");
        return Path.Combine(local, "Arena");
    }

    /// <summary>Finds "--data-dir DIR" (or "--data-dir=DIR") in the program's arguments.</summary>
    public static string? FromArgs(IReadOnlyList<string> args)
    {
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] == "--data-dir" && i + 1 < args.Count) return args[i + 1];
            if (args[i].StartsWith("--data-dir=", StringComparison.Ordinal)) return args[i]["--data-dir=".Length..];
        }
        return null;
    }

    /// <summary>
    /// Whether a file can be written at <paramref name="path"/> (its folder made when missing);
    /// otherwise false and why. Nothing is left behind.
    /// </summary>
    public static bool CanWriteFile(string path, out string? reason)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (Directory.Exists(full)) throw new IOException("it is a folder");
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            if (File.Exists(full))
            {
                using (new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite)) { }
            }
            else
            {
                using (new FileStream(full, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            }
            reason = null;
            return true;
        }
        catch (Exception e) when (FileFailure.Is(e))
        {
            reason = e.Message;
            return false;
        }
    }
}

/// <summary>The outcome of <see cref="DataPaths.Start"/>: the folder in use, its log (null without one), and the line to show when the folder asked for was not used.</summary>
public sealed record DataFolderStart(string Root, FileLogSink? Log, string? Problem)
{
    /// <summary>Another running game holds the folder: this run writes nothing there (<see cref="DataPaths.ReadOnly"/>).</summary>
    public bool InUse { get; init; }

    /// <summary>A fresh temporary folder stands in for the one asked for; <see cref="DataPaths.End"/> removes it.</summary>
    public bool Temporary { get; init; }
}
