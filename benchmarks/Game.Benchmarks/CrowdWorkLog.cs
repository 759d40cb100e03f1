using System.Globalization;
using Arena.Game.Crowd;

namespace Arena.Game.Benchmarks;

/// <summary>
/// Carries each case's <see cref="CrowdWork"/> from the benchmark process, which counts it, to the process that
/// prints the summary: one small file per method and enemy count, in a folder the runner names in an
/// environment variable that the benchmark processes it starts inherit.
/// </summary>
public static class CrowdWorkLog
{
    public const string FolderVariable = "ARENA_BENCH_CROWD_WORK";

    /// <summary>Names a fresh folder for this run, unless one is named already.</summary>
    public static void Open()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable(FolderVariable))) return;
        string folder = Path.Combine(Path.GetTempPath(), "arena-crowd-work-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        Environment.SetEnvironmentVariable(FolderVariable, folder);
    }

    public static void Write(string method, int enemies, CrowdWork work)
    {
        if (FileFor(method, enemies) is not { } file) return;
        File.WriteAllText(file, string.Join(' ', new[] { work.ArrowsPerFrame, work.Particles, work.ParticleSystems, work.ContactPairsPerStep }
            .Select(v => v.ToString("R", CultureInfo.InvariantCulture))));
    }

    /// <summary>The work written for the case, or null when none was (the case failed before its end, or ran elsewhere).</summary>
    public static CrowdWork? Read(string method, int enemies)
    {
        if (FileFor(method, enemies) is not { } file || !File.Exists(file)) return null;
        var parts = File.ReadAllText(file).Split(' ');
        if (parts.Length != 4) return null;
        var v = new double[4];
        for (int i = 0; i < 4; i++)
            if (!double.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out v[i])) return null;
        return new CrowdWork(v[0], v[1], v[2], v[3]);
    }

    static string? FileFor(string method, int enemies) =>
        Environment.GetEnvironmentVariable(FolderVariable) is { Length: > 0 } folder ? Path.Combine(folder, $"{method}-{enemies}.txt") : null;
}
