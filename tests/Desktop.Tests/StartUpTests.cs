/*
 * Starts the built game as a separate process and checks what a user would see: the exit code, the
 * stderr lines and the files left behind. The constructor lays out a scratch folder with a usable
 * temporary folder and two traps, a regular file and a folder named like the log. The tests point
 * command-line options at these, mostly through Start, which adds a short headless run before
 * handing over to GameProcess.Run. Exit code 0 goes with problems the game works around, 1 with a
 * failed image check and 2 with a start it refuses. Dispose removes the scratch folder.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Arena.Desktop.Tests;

/// <summary>
/// Runs the built game headless for a few frames with data folders and screenshot paths it cannot
/// use: it says so in one line on stderr, falls back, and ends normally.
/// </summary>
public sealed class StartUpTests : IDisposable
{
    /// <summary>
    /// The random name keeps test cases apart: xUnit builds a new instance for each case, so none
    /// sees files left by another.
    /// </summary>
    readonly string scratch = Path.Combine(Path.GetTempPath(), "arena-desktop-tests", Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Passed to the game as TMPDIR, so the fallback data folder is made here, where a test can
    /// look for it.
    /// </summary>
    readonly string temp;

    /// <summary>
    /// Prepares the paths that must fail: "file" is a regular file, so nothing can be created below
    /// it, and "logfolder" is a real folder whose arena.log is itself a folder, so no log can be
    /// opened there.
    /// </summary>
    public StartUpTests()
    {
        temp = Path.Combine(scratch, "tmp");
        Directory.CreateDirectory(temp);
        File.WriteAllText(Path.Combine(scratch, "file"), "not a folder");
        Directory.CreateDirectory(Path.Combine(scratch, "logfolder", "arena.log"));
    }

    public void Dispose()
    {
        // Clean-up is best effort: a folder that cannot be deleted must not turn a passing test
        // into a failing one.
        try { Directory.Delete(scratch, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// The caller's arguments come last, so a test that passes --frames again counts on the later
    /// value replacing the 3.
    /// </summary>
    GameRun Start(string tempFolder, params string[] args) =>
        GameProcess.Run(GameProcess.DesktopAssembly, tempFolder, ["--headless", "--frames", "3", .. args]);

    [Theory]
    [InlineData("file/sub")]
    [InlineData("logfolder")]
    [InlineData("/proc/arena-no-such-folder")]
    public void An_unusable_data_folder_is_named_in_one_line_and_a_temporary_one_with_its_log_is_used(string folder)
    {
        // A rooted case is used as it stands; the others are placed in the scratch folder, where
        // the constructor has set the traps.
        var dataDir = Path.IsPathRooted(folder) ? folder : Path.Combine(scratch, folder);

        var run = Start(temp, "--data-dir", dataDir);

        Assert.Equal(0, run.ExitCode);
        // ErrorLines also holds stack trace lines, so Single fails on a second message and on an
        // unhandled exception alike.
        var line = Assert.Single(run.ErrorLines);
        Assert.Contains($"'{dataDir}'", line);
        // The temporary path is escaped because it may hold characters with a meaning in a
        // pattern; [^']+ stands for the part of the name the game picks, and stops at the closing
        // quote.
        Assert.Matches($"using the temporary data folder '{Regex.Escape(temp)}/arena-data-[^']+' for this run \\(removed when the game ends, unless it holds a crash log\\)", line);
        // Nothing will read it again: a clean exit leaves no folder behind.
        Assert.Empty(Directory.GetDirectories(temp, "arena-data-*"));
    }

    [Theory]
    [InlineData("logfolder", null, "its log '{0}/arena.log' is a folder")]
    [InlineData("data", "settings.json", "Settings file '{0}/settings.json' is a folder")]
    public void A_folder_where_the_data_folder_wants_a_file_is_named_as_a_folder(string folder, string? settingsFolder, string message)
    {
        var dataDir = Path.Combine(scratch, folder);
        // Creates the data folder as well as the misplaced settings.json folder inside it. The log
        // case passes null, as the constructor has already made its arena.log folder.
        if (settingsFolder != null) Directory.CreateDirectory(Path.Combine(dataDir, settingsFolder));

        var run = Start(temp, "--data-dir", dataDir);

        Assert.Equal(0, run.ExitCode);
        // {0} in the expected text is filled with the full data path, which is known only once the
        // scratch folder has its random name.
        Assert.Contains(string.Format(CultureInfo.InvariantCulture, message, dataDir), Assert.Single(run.ErrorLines));
    }

    /// <summary>
    /// The patterns are anchored at the start of the whole output, not of a line, so nothing may be
    /// printed before the text; [\s\S]* lets the help pattern run across line breaks.
    /// </summary>
    [Theory]
    [InlineData("--help", @"^Usage: Arena\.Desktop [\s\S]*listed in src/Engine/Input/KeyCode\.cs")]
    [InlineData("--version", @"^Arena \d+\.\d+\.\d+\n$")]
    public void Help_and_version_print_to_standard_output_and_exit_0(string option, string output)
    {
        var run = Start(temp, option);

        Assert.Equal(0, run.ExitCode);
        Assert.Matches(output, run.Output);
        // Stderr must stay empty, so a script can read the output without filtering.
        Assert.Empty(run.AllLines);
    }

    [Theory]
    [InlineData("--screenshot", "shot.png")]
    [InlineData("--screenshot-at", "2:shot.png")]
    public void A_headless_run_says_in_one_line_that_it_takes_no_picture(string option, string value)
    {
        // Only the file name is swapped for a full path, which keeps the frame prefix:
        // "2:shot.png" becomes "2:" followed by the scratch path. Frame 2 lies within the 3 frames
        // that Start asks for.
        var run = Start(temp, "--data-dir", Path.Combine(scratch, "data"), option, value.Replace("shot.png", Path.Combine(scratch, "shot.png"), StringComparison.Ordinal));

        Assert.Equal(0, run.ExitCode);
        Assert.Contains("A headless run draws nothing, so it takes no picture", Assert.Single(run.ErrorLines));
        Assert.False(File.Exists(Path.Combine(scratch, "shot.png")));
    }

    /// <summary>Files that cannot be read as one: each made in <paramref name="scratch"/> as asked (or not at all), or a device by its path.</summary>
    static string Unreadable(string kind, string scratch)
    {
        var path = Path.Combine(scratch, kind);
        switch (kind)
        {
            case "fifo":
                // Waiting makes sure the pipe exists before the game looks for it. No one ever
                // writes to it, so a game that opened it for reading could block until
                // GameProcess.Run gives up after 60 seconds.
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path])) mkfifo.WaitForExit();
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "large":
                // Sparse: 1.2 GB on the file system's word, almost nothing on disk.
                using (var file = File.Create(path)) file.SetLength(1_200_000_000);
                break;
            default:
                // A device by its own name; anything else is left missing.
                if (Path.IsPathRooted(kind)) path = kind;
                break;
        }
        return path;
    }

    /// <summary>
    /// The device and the pipe are the cases that matter most: /dev/zero has no end and the pipe no
    /// writer, so the kind of file has to be checked before reading.
    /// </summary>
    [Theory]
    [InlineData("missing.png", "is missing")]
    [InlineData("folder", "is a folder")]
    [InlineData("fifo", "is not a regular file")]
    [InlineData("/dev/zero", "is not a regular file")]
    public void Check_image_names_a_picture_that_is_missing_a_folder_or_no_regular_file_and_exits_1(string kind, string why)
    {
        var path = Unreadable(kind, scratch);

        // Runs without Start, because checking an image needs neither --headless nor a frame
        // count.
        var run = GameProcess.Run(GameProcess.DesktopAssembly, temp, ["--check-image", path]);

        Assert.Equal(1, run.ExitCode);
        Assert.StartsWith($"Screenshot '{path}' {why}", Assert.Single(run.AllLines));
    }

    /// <summary>
    /// The large file is regular but far beyond the limit: 1,200,000,000 bytes against 4,194,304.
    /// The devices would never reach an end, so reading first and measuring later would not do.
    /// </summary>
    [Theory]
    [InlineData("/dev/zero", "it is not a regular file")]
    [InlineData("/dev/urandom", "it is not a regular file")]
    [InlineData("fifo", "it is not a regular file")]
    [InlineData("folder", "it is a folder")]
    [InlineData("large", "it is larger than 4 MiB")]
    public void An_input_script_that_is_no_regular_file_of_a_few_MiB_is_one_line_and_exit_2(string kind, string why)
    {
        var path = Unreadable(kind, scratch);

        var run = Start(temp, "--data-dir", Path.Combine(scratch, "data"), "--input-script", path);

        Assert.Equal(2, run.ExitCode);
        Assert.StartsWith($"Input script '{path}' cannot be read: {why}", Assert.Single(run.AllLines));
    }

    [Fact]
    public void Without_any_usable_folder_the_game_still_runs_without_a_log_file()
    {
        // Both choices fail here: the data folder lies below a regular file, and TMPDIR is that
        // same file, so the temporary fallback cannot be made either.
        var run = Start(Path.Combine(scratch, "file"), "--data-dir", Path.Combine(scratch, "file", "sub"));

        Assert.Equal(0, run.ExitCode);
        Assert.Contains("without a log file", Assert.Single(run.ErrorLines));
    }

    [Theory]
    [InlineData("file/shot.png", "")]
    [InlineData("logfolder", "(it is a folder)")]
    public void A_screenshot_path_that_cannot_be_written_is_named_and_the_run_goes_on_without_it(string path, string why)
    {
        // Only a window takes pictures.
        if (!File.Exists("/usr/bin/xvfb-run")) return;
        var dataDir = Path.Combine(scratch, "data");
        var shot = Path.Combine(scratch, path);

        // Start would add --headless, so the process is run directly. The launcher's own arguments
        // go before dotnet and the assembly; -a lets xvfb-run choose a free display number, so
        // parallel runs do not collide.
        var run = GameProcess.Run(GameProcess.DesktopAssembly, temp, ["--frames", "3", "--data-dir", dataDir, "--screenshot", shot],
            launcher: ["/usr/bin/xvfb-run", "-a", "-s", "-screen 0 640x360x24"]);

        Assert.Equal(0, run.ExitCode);
        // With an empty reason only the quoted path and the space after it are checked.
        Assert.Contains($"'{shot}' {why}", Assert.Single(run.ErrorLines));
        // The log shows that the run went on with the data folder it was given.
        Assert.True(File.Exists(Path.Combine(dataDir, "arena.log")));
    }

    [Fact]
    public void The_render_benchmark_draws_so_it_refuses_to_run_headless()
    {
        var run = Start(temp, "--data-dir", Path.Combine(scratch, "data"), "--bench-render");

        Assert.Equal(2, run.ExitCode);
    }

    /// <summary>
    /// Walks up from the test output folder until the script turns up, so the depth of the build
    /// folder does not matter; beyond the root the parent is null and the search ends with an
    /// exception.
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
        // 1500 frames leave room for the slowest case: 650 until the arena opens plus 623 of
        // showcase make 1273.
        var run = Start(temp, "--data-dir", Path.Combine(scratch, "data"), "--input-script", ShippedScript(name), "--frames", "1500");

        Assert.Equal(0, run.ExitCode);
        Assert.Empty(run.ErrorLines);
        // Exit code 0 alone would not show that the script ran through; a run cut short by the
        // frame limit lacks this line.
        Assert.Contains(run.AllLines, l => l.Contains($"{name}' played to its end", StringComparison.Ordinal));
    }

    [Fact]
    public void A_spawn_kind_of_no_enemy_is_one_error_line_naming_the_script_line_and_the_run_goes_on()
    {
        var path = Path.Combine(scratch, "script.txt");
        File.WriteAllText(path, "1 key D down\n2 spawn-kind 9 1\n3 key D up\n");

        // Ten frames replace Start's three, leaving room for the last step, numbered 3, and for
        // the message that the script has ended.
        var run = Start(temp, "--data-dir", Path.Combine(scratch, "data"), "--input-script", path, "--frames", "10");

        Assert.Equal(0, run.ExitCode);
        Assert.Contains("script.txt:2: spawn-kind 9 1 not set (there is no enemy 9; the ids are 0 to 4)", Assert.Single(run.ErrorLines));
        Assert.Contains(run.AllLines, l => l.Contains("script.txt' played to its end", StringComparison.Ordinal));
    }

    /// <summary>
    /// The steps are numbered 12 and 20, so the 2 in "script.txt:2" can only be the line in the
    /// file. A null text leaves the file unwritten.
    /// </summary>
    [Theory]
    [InlineData("12 key D down\n20 jump\n", "script.txt:2: unknown action 'jump'")]
    [InlineData(null, "cannot be read")]
    public void A_broken_or_missing_input_script_stops_the_start_with_its_line(string? text, string message)
    {
        var path = Path.Combine(scratch, "script.txt");
        if (text != null) File.WriteAllText(path, text);

        var run = Start(temp, "--data-dir", Path.Combine(scratch, "data"), "--input-script", path);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains(run.AllLines, l => l.Contains(message, StringComparison.Ordinal));
    }

    /// <summary>
    /// The cases break the FRAME:FILE.png form in turn: no colon, frame zero, a frame that is no
    /// number, and no file name.
    /// </summary>
    [Theory]
    [InlineData("12")]
    [InlineData("0:shot.png")]
    [InlineData("x:shot.png")]
    [InlineData("12:")]
    public void A_malformed_screenshot_at_is_a_usage_error(string value)
    {
        var run = Start(temp, "--screenshot-at", value);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains(run.AllLines, l => l.StartsWith("--screenshot-at takes FRAME:FILE.png", StringComparison.Ordinal));
    }
}
