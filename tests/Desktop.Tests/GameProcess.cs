using System.Diagnostics;
using System.Reflection;

namespace Arena.Desktop.Tests;

/// <summary>The built game run as a process: its exit code, the stderr lines that matter, and its standard output.</summary>
sealed record GameRun(int ExitCode, string[] ErrorLines, string[] AllLines, string Output)
{
    /// <summary>Lines that show a raw stack trace instead of a message.</summary>
    public string[] StackTraceLines => AllLines.Where(l => l.StartsWith("at ", StringComparison.Ordinal) || l.StartsWith("Unhandled", StringComparison.Ordinal)).ToArray();
}

static class GameProcess
{
    public static string DesktopAssembly { get; } =
        typeof(GameProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "DesktopAssembly").Value!;

    /// <summary>
    /// Runs <paramref name="assembly"/> with <paramref name="args"/>, temporary files in
    /// <paramref name="tempFolder"/> and no data-folder variable; <paramref name="launcher"/> (such as
    /// xvfb-run) goes in front when given. An <paramref name="environment"/> entry of null removes the variable.
    /// </summary>
    public static GameRun Run(string assembly, string tempFolder, IReadOnlyList<string> args, IReadOnlyDictionary<string, string?>? environment = null, string[]? launcher = null)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var info = new ProcessStartInfo(launcher?[0] ?? dotnet)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        if (launcher != null)
        {
            foreach (var a in launcher.Skip(1)) info.ArgumentList.Add(a);
            info.ArgumentList.Add(dotnet);
        }
        info.ArgumentList.Add(assembly);
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["TMPDIR"] = tempFolder;
        info.Environment.Remove("ARENA_DATA_DIR");
        foreach (var (k, v) in environment ?? new Dictionary<string, string?>())
        {
            if (v == null) info.Environment.Remove(k);
            else info.Environment[k] = v;
        }
        using var process = Process.Start(info)!;
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the game did not end");
        }
        var lines = stderr.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var errors = lines.Where(l => l.StartsWith("[error]", StringComparison.Ordinal) || l.StartsWith("at ", StringComparison.Ordinal) || l.StartsWith("Unhandled", StringComparison.Ordinal)).ToArray();
        return new GameRun(process.ExitCode, errors, lines, stdout.Result);
    }
}
