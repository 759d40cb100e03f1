namespace Arena.Engine.Storage;

/// <summary>
/// Where the game keeps the player's files (settings, log, download cache, crash log).
/// Chosen once at start-up: "--data-dir DIR", else ARENA_DATA_DIR, else the user's
/// local application data folder. Tests always point it at a temporary folder.
/// </summary>
public static class DataPaths
{
    public const string EnvironmentVariable = "ARENA_DATA_DIR";
    static string? root;

    public static string Root
    {
        get
        {
            root ??= Resolve(null);
            Directory.CreateDirectory(root);
            return root;
        }
    }

    /// <summary>Sets the folder from the command line (or the environment when null).</summary>
    public static void Configure(string? commandLineDir) => root = Resolve(commandLineDir);

    /// <summary>Points the data folder somewhere explicit (tests).</summary>
    public static void SetRoot(string path) => root = Path.GetFullPath(path);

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
}
