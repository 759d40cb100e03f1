/*
 * Launches the game as a child process under one broken condition at a time and judges it from
 * outside, by exit code, output lines and the files it leaves. Each test first prepares its fault,
 * then runs the game through `Headless` or directly through `GameProcess.Run`, then asserts. Tests
 * that edit configuration change and run the game copy; the others run
 * `GameProcess.DesktopAssembly`. Faults in remote addresses come from the nested `HeldServer` or a
 * dead loopback port.
 */
using System.Text;

namespace Arena.Desktop.Tests;

/// <summary>
/// Starts of the built game that go wrong: a bad command line exits 2 with the fault and the usage,
/// a window without a display exits 1; everything else (bad files, a busy data folder, dead or
/// strange outside addresses, no sound) is named in one line and the frames run to exit 0. None
/// shows a raw stack trace.
/// </summary>
public sealed class BadStartTests : GameCopyTests
{
    public BadStartTests(GameCopy copy) : base(copy) { }

    /// <summary>
    /// The fixed frame count makes the run end by itself, and the explicit data folder puts its
    /// files where a test can inspect them. Pass `copy.Assembly` when the test edited the copy's
    /// files, or the edit has no effect on the run.
    /// </summary>
    GameRun Headless(string assembly, params string[] args) =>
        GameProcess.Run(assembly, temp, ["--headless", "--frames", "30", "--data-dir", data, .. args]);

    /// <summary>
    /// Each row is the expected first output line, then the arguments that cause it. In
    /// `--screenshot --frames 3` the next option must not be swallowed as the screenshot's value.
    /// 99999999999 is above the 32-bit limit of 2147483647 and must give the same message as text
    /// does.
    /// </summary>
    [Theory]
    [InlineData("Unknown option '--bogus'.", "--bogus")]
    [InlineData("Unknown option 'stray'.", "stray")]
    [InlineData("--frames needs a value.", "--frames")]
    [InlineData("--frames takes a positive whole number, not 'many'.", "--frames", "many")]
    [InlineData("--frames takes a positive whole number, not '0'.", "--frames", "0")]
    [InlineData("--frames takes a positive whole number, not '-3'.", "--frames", "-3")]
    [InlineData("--frames takes a positive whole number, not '99999999999'.", "--frames", "99999999999")]
    [InlineData("--screenshot needs a value.", "--screenshot", "--frames", "3")]
    [InlineData("--data-dir needs a folder, not an empty text.", "--data-dir=")]
    public void A_bad_command_line_exits_2_with_the_fault_and_the_usage(string message, params string[] args)
    {
        // Does not go through `Headless`, whose own `--frames 30` would precede the row's
        // arguments. The row comes last, so a bare `--frames` really has nothing after it.
        var run = GameProcess.Run(GameProcess.DesktopAssembly, temp, ["--headless", "--data-dir", data, .. args]);

        Assert.Equal(2, run.ExitCode);
        Assert.Equal(message, run.AllLines[0]);
        Assert.StartsWith("Usage:", run.AllLines[1]);
        Assert.Empty(run.StackTraceLines);
        // The command line must be rejected before any log, lock or settings file is created.
        Assert.Empty(Directory.GetFileSystemEntries(data));
    }

    /// <summary>
    /// The baseline for the tests that expect exactly one error line: a healthy run must print
    /// none, or their counts would be off.
    /// </summary>
    [Fact]
    public void A_plain_headless_run_says_nothing_wrong()
    {
        var run = Headless(GameProcess.DesktopAssembly);

        Assert.Equal(0, run.ExitCode);
        Assert.Empty(run.ErrorLines);
        Assert.Contains("Headless run ended after 30 frames.", run.AllLines);
    }

    [Fact]
    public void Corrupt_settings_are_kept_aside_with_one_line()
    {
        // The JSON breaks off after a key, so parsing fails at the end of the text.
        File.WriteAllText(Path.Combine(data, "settings.json"), "{\"ints\": {\"Music\": ");

        var run = Headless(GameProcess.DesktopAssembly);

        Assert.Equal(0, run.ExitCode);
        Assert.Contains("kept it as", Assert.Single(run.ErrorLines));
        // Comparing the whole text shows that the damaged content survives unchanged under the new
        // name.
        Assert.Equal("{\"ints\": {\"Music\": ", File.ReadAllText(Path.Combine(data, "settings.json.corrupt")));
    }

    [Fact]
    public void A_log_file_that_refuses_writes_is_named_once_and_dropped()
    {
        // Opens like a file but every write fails, as on a full or failing disk.
        File.CreateSymbolicLink(Path.Combine(data, "arena.log"), "/proc/version");

        var run = Headless(GameProcess.DesktopAssembly);

        Assert.Equal(0, run.ExitCode);
        // As root the link opens and every write fails; otherwise it does not even open and a temporary folder is used.
        Assert.Matches("Cannot write the log file|Cannot use the data folder", Assert.Single(run.ErrorLines));
        Assert.Empty(run.StackTraceLines);
    }

    [Fact]
    public void A_data_folder_in_use_is_named_and_nothing_is_written_there()
    {
        // These settings are valid, so the lock is the only thing left to report.
        File.WriteAllText(Path.Combine(data, "settings.json"), "{\"ints\": {\"Music\": 1}}");
        // `FileShare.None` keeps the lock file held by the test process until the method ends,
        // which covers the whole run and the checks after it.
        using var held = new FileStream(Path.Combine(data, "arena.lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);

        var run = Headless(GameProcess.DesktopAssembly);

        Assert.Equal(0, run.ExitCode);
        Assert.Contains("is in use by another running game", Assert.Single(run.ErrorLines));
        // Sorted because directory listings have no guaranteed order. The absence of `arena.log`
        // shows that the log went elsewhere too.
        Assert.Equal(["arena.lock", "settings.json"], Directory.GetFileSystemEntries(data).Select(Path.GetFileName).Order());
        Assert.Equal("{\"ints\": {\"Music\": 1}}", File.ReadAllText(Path.Combine(data, "settings.json")));
    }

    /// <summary>
    /// Null content means the file is deleted. The other rows are cut-off JSON, an array where an
    /// object belongs, and a number as the value of `remoteValues`.
    /// </summary>
    [Theory]
    [InlineData(null, "Endpoints: cannot read")]
    [InlineData("{\"remoteValues\": ", "is not valid JSON")]
    [InlineData("[\"file:config/remote-values.json\"]", "is not a JSON object")]
    [InlineData("{\"remoteValues\": 7}", "\"remoteValues\"")]
    public void A_missing_or_malformed_address_configuration_is_named_once_and_the_bundled_addresses_are_used(string? content, string fragment)
    {
        if (content == null) File.Delete(copy.Endpoints);
        else File.WriteAllText(copy.Endpoints, content);

        var run = Headless(copy.Assembly);

        Assert.Equal(0, run.ExitCode);
        Assert.Contains(fragment, Assert.Single(run.ErrorLines));
    }

    [Fact]
    public void A_temporary_data_folder_that_holds_a_crash_log_is_kept_and_named_at_exit()
    {
        // A malformed remote value is reported to the crash log as well as the log.
        var values = Path.Combine(copy.Folder, "config", "remote-values.json");
        var bundled = File.ReadAllText(values);
        // `Replace` returns the text unchanged when nothing matches, so this entry must equal the
        // bundled file's, spacing included; otherwise no malformed value reaches the game.
        File.WriteAllText(values, bundled.Replace("\"HolidayEventEnd\": \"639347904000000000\"", "\"HolidayEventEnd\": \"soon\"", StringComparison.Ordinal));
        try
        {
            // No folder can be created under `/proc`, which forces the game onto a temporary data
            // folder inside `temp`.
            var run = GameProcess.Run(copy.Assembly, temp, ["--headless", "--frames", "30", "--data-dir", "/proc/arena-no-such-folder"]);

            Assert.Equal(0, run.ExitCode);
            var kept = Assert.Single(Directory.GetDirectories(temp, "arena-data-*"));
            Assert.Contains("HolidayEventEnd", File.ReadAllText(Path.Combine(kept, "crash.log")));
            Assert.Contains("starting", File.ReadAllText(Path.Combine(kept, "arena.log")));
            Assert.Equal($"The temporary data folder '{kept}' is kept: it holds a crash log.", run.AllLines[^1]);
        }
        finally
        {
            // Runs even when an assertion fails, so the malformed value does not outlast this
            // test.
            File.WriteAllText(values, bundled);
        }
    }

    [Theory]
    [InlineData("dead")]
    [InlineData("slow")]
    [InlineData("garbage")]
    public void A_remote_values_address_that_is_dead_slow_or_answers_garbage_never_stops_the_run(string kind)
    {
        using var server = new HeldServer(kind == "slow", "\u0001<html>not json");
        var address = kind == "dead" ? $"http://127.0.0.1:{LoopbackHttp.DeadPort()}/values" : server.BaseAddress + "/values";
        File.WriteAllText(copy.Endpoints, copy.Bundled.Replace("file:config/remote-values.json", address, StringComparison.Ordinal));

        var run = Headless(copy.Assembly);

        Assert.Equal(0, run.ExitCode);
        Assert.Empty(run.StackTraceLines);
        // The values are fetched while the loading scene runs; a failed fetch is one line of its own.
        Assert.InRange(run.ErrorLines.Length, 0, 1);
        Assert.All(run.ErrorLines, l => Assert.StartsWith("[error] Remote values:", l));
    }

    [Fact]
    public void Without_a_sound_device_the_window_runs_silent_with_one_line()
    {
        // Where `xvfb-run` is not installed the test ends here and passes without starting the
        // game.
        if (!File.Exists("/usr/bin/xvfb-run")) return;
        var run = GameProcess.Run(GameProcess.DesktopAssembly, temp, ["--frames", "5", "--data-dir", data],
            // No sound server and no ALSA configuration: no playback device can open.
            new Dictionary<string, string?> { ["ALSA_CONFIG_PATH"] = "/nonexistent", ["PULSE_SERVER"] = "unix:/nonexistent", ["JACK_NO_START_SERVER"] = "1" },
            ["/usr/bin/xvfb-run", "-a", "-s", "-screen 0 640x360x24"]);

        Assert.Equal(0, run.ExitCode);
        Assert.Single(run.AllLines, l => l.Contains("No audio device could be opened; the game runs without sound.", StringComparison.Ordinal));
        Assert.Empty(run.StackTraceLines);
        // The missing sound device is announced as an ordinary line, not as an error.
        Assert.Empty(run.ErrorLines);
    }

    [Fact]
    public void Without_a_display_the_window_is_not_opened_and_the_game_says_so()
    {
        // Both variables are cleared, since either X11 or Wayland alone could still provide a
        // display.
        var run = GameProcess.Run(GameProcess.DesktopAssembly, temp, ["--frames", "5", "--data-dir", data],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("--headless runs the game without one", Assert.Single(run.ErrorLines));
        Assert.Empty(run.StackTraceLines);
    }

    /// <summary>A loopback server that answers every request with one body, or holds every request until disposed.</summary>
    sealed class HeldServer : IDisposable
    {
        readonly LoopbackHttp http;

        public HeldServer(bool hold, string body)
        {
            byte[] bytes = Encoding.UTF8.GetBytes(body);
            // The lambda reads the `http` field only when a request arrives, by which time the
            // constructor has assigned it; hence the `!`.
            http = new LoopbackHttp(async context =>
            {
                if (hold) await http!.Released;
                // The status is 200 even for garbage, so the game can only notice the fault in the
                // body.
                await LoopbackHttp.Reply(context, 200, bytes);
            });
        }

        public string BaseAddress => http.BaseAddress;

        public void Dispose() => http.Dispose();
    }
}
