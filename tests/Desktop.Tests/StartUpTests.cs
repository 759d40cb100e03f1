/*
 * Runs the built game headless with paths, scripts and options that it can or cannot use, and
 * checks the exit code and stderr. The constructor lays out the obstacles in a scratch folder of
 * its own for each test: a plain file where a folder is wanted, and a folder where the log file is
 * wanted. Faults in folders and screenshot paths must leave one error line and exit 0, while a bad
 * option or script must stop the start with exit 2. Start supplies the arguments common to all the
 * runs.
 */
namespace Arena.Desktop.Tests;

/// <summary>
/// Runs the built game headless for a few frames with data folders and screenshot paths it cannot
/// use: it says so in one line on stderr, falls back, and ends normally.
/// </summary>
public sealed class StartUpTests : IDisposable
{
    readonly string scratch = Path.Combine(Path.GetTempPath(), "arena-desktop-tests", Guid.NewGuid().ToString("N"));
    readonly string temp;

    public StartUpTests()
    {
        temp = Path.Combine(scratch, "tmp");
        Directory.CreateDirectory(temp);
        // A path below a plain file, such as "file/sub", can never be created, not even by root,
        // so this blocks a folder without relying on permissions.
        File.WriteAllText(Path.Combine(scratch, "file"), "not a folder");
        // Here the data folder itself is fine but "arena.log" is a directory, so only opening the
        // log fails.
        Directory.CreateDirectory(Path.Combine(scratch, "logfolder", "arena.log"));
    }

    public void Dispose()
    {
        try { Directory.Delete(scratch, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Three frames are enough for start-up faults. Tests that need more add their own --frames
    /// after this one and rely on the later value winning.
    /// </summary>
    GameRun Start(string tempFolder, params string[] args) =>
        GameProcess.Run(GameProcess.DesktopAssembly, tempFolder, ["--headless", "--frames", "3", .. args]);

    [Theory]
    [InlineData("file/sub")]
    [InlineData("logfolder")]
    [InlineData("/proc/arena-no-such-folder")]
    public void An_unusable_data_folder_is_named_in_one_line_and_a_temporary_one_with_its_log_is_used(string folder)
    {
        // The /proc row is already absolute; the others are placed in the scratch folder, where
        // the constructor made their obstacles.
        var dataDir = Path.IsPathRooted(folder) ? folder : Path.Combine(scratch, folder);

        var run = Start(temp, "--data-dir", dataDir);

        Assert.Equal(0, run.ExitCode);
        var line = Assert.Single(run.ErrorLines);
        Assert.Contains($"'{dataDir}'", line);
        // The child's TMPDIR is this test's temp folder, so the fallback appears there, and
        // exactly one may be made.
        var fallback = Assert.Single(Directory.GetDirectories(temp, "arena-data-*"));
        Assert.Contains($"'{fallback}'", line);
        Assert.Contains("starting", File.ReadAllText(Path.Combine(fallback, "arena.log")));
    }

    [Fact]
    public void Without_any_usable_folder_the_game_still_runs_without_a_log_file()
    {
        // The plain file serves as the temporary folder too, so both the requested data folder and
        // the fallback are impossible.
        var run = Start(Path.Combine(scratch, "file"), "--data-dir", Path.Combine(scratch, "file", "sub"));

        Assert.Equal(0, run.ExitCode);
        Assert.Contains("without a log file", Assert.Single(run.ErrorLines));
    }

    [Fact]
    public void A_screenshot_path_that_cannot_be_written_is_named_and_the_run_goes_on_without_it()
    {
        var dataDir = Path.Combine(scratch, "data");
        var shot = Path.Combine(scratch, "file", "shot.png");

        var run = Start(temp, "--data-dir", dataDir, "--screenshot", shot);

        Assert.Equal(0, run.ExitCode);
        Assert.Contains($"'{shot}'", Assert.Single(run.ErrorLines));
        // The data folder did not exist before; its log shows that the bad screenshot path did not
        // push the run into the fallback.
        Assert.True(File.Exists(Path.Combine(dataDir, "arena.log")));
    }

    [Fact]
    public void The_render_benchmark_draws_so_it_refuses_to_run_headless()
    {
        var run = Start(temp, "--data-dir", Path.Combine(scratch, "data"), "--bench-render");

        Assert.Equal(2, run.ExitCode);
    }

    /// <summary>
    /// Climbs from the test's output folder until a parent contains the script, so it works at any
    /// build output depth inside the source tree. Running out of parents throws, which names the
    /// missing script instead of failing later in the game.
    /// </summary>
    static string ShippedScript(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var script = Path.Combine(dir.FullName, "src", "Desktop", "scripts", name);
            if (File.Exists(script)) return script;
        }
        throw new FileNotFoundException($"src/Desktop/scripts/{name} not found above the test folder");
    }

    /// <summary>The arena opens after about 400 frames (650 when the table download fails); the showcase then plays 623.</summary>
    [Theory]
    [InlineData("smoke.txt")]
    [InlineData("showcase.txt")]
    public void A_shipped_script_drives_the_arena_headless_without_an_error(string name)
    {
        // 1500 leaves room for the slowest case: 650 frames to the arena plus 623 of showcase make
        // 1273.
        var run = Start(temp, "--data-dir", Path.Combine(scratch, "data"), "--input-script", ShippedScript(name), "--frames", "1500");

        Assert.Equal(0, run.ExitCode);
        Assert.Empty(run.ErrorLines);
        // Only the end of the quoted path is matched, so the script's folder does not matter.
        Assert.Contains(run.AllLines, l => l.Contains($"{name}' played to its end", StringComparison.Ordinal));
    }

    [Fact]
    public void A_spawn_kind_of_no_enemy_is_one_error_line_naming_the_script_line_and_the_run_goes_on()
    {
        var path = Path.Combine(scratch, "script.txt");
        File.WriteAllText(path, "1 key D down\n2 spawn-kind 9 1\n3 key D up\n");

        var run = Start(temp, "--data-dir", Path.Combine(scratch, "data"), "--input-script", path, "--frames", "10");

        Assert.Equal(0, run.ExitCode);
        Assert.Contains("script.txt:2: spawn-kind 9 1 not set (there is no enemy 9; the ids are 0 to 4)", Assert.Single(run.ErrorLines));
        Assert.Contains(run.AllLines, l => l.Contains("script.txt' played to its end", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("12 key D down\n20 jump\n", "script.txt:2: unknown action 'jump'")]
    [InlineData(null, "cannot be read")]
    public void A_broken_or_missing_input_script_stops_the_start_with_its_line(string? text, string message)
    {
        var path = Path.Combine(scratch, "script.txt");
        // With null the file is never made, which is the unreadable case.
        if (text != null) File.WriteAllText(path, text);

        var run = Start(temp, "--data-dir", Path.Combine(scratch, "data"), "--input-script", path);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains(run.AllLines, l => l.Contains(message, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("12")]
    [InlineData("0:shot.png")]
    [InlineData("x:shot.png")]
    [InlineData("12:")]
    public void A_malformed_screenshot_at_is_a_usage_error(string value)
    {
        // The rows are a value without a colon, frame 0, a frame that is no number and a missing
        // file name. No data folder is passed, since the run must end at the command line.
        var run = Start(temp, "--screenshot-at", value);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains(run.AllLines, l => l.StartsWith("--screenshot-at takes FRAME:FILE.png", StringComparison.Ordinal));
    }
}
