using System.Text;

namespace Arena.Desktop.Tests;

/// <summary>
/// Starts of the built game whose four table addresses are malformed, dead, slow or answer garbage:
/// each names what went wrong, plays with the tables it could get (the built-in ones otherwise),
/// reaches the arena and exits 0 without a stack trace.
/// </summary>
public sealed class TableEndpointStartTests : GameCopyTests
{
    /// <summary>
    /// Runs parallel to Files: the same index means the same table. Entries holds the key in the
    /// endpoints file, Files the name of the table file, so index 1 is "heroStats" and
    /// "hero-stats".
    /// </summary>
    static readonly string[] Entries = ["enemyStats", "heroStats", "enemyActions", "heroActions"];
    static readonly string[] Files = ["enemy-stats", "hero-stats", "enemy-actions", "hero-actions"];

    /// <summary>
    /// The scene name the game reports once loading is over.
    /// </summary>
    const string Arena = "RoboTheme";

    public TableEndpointStartTests(GameCopy copy) : base(copy) { }

    /// <summary>The bundled endpoints with table <paramref name="index"/>'s entry set to the JSON value <paramref name="value"/>.</summary>
    void SetEntry(int index, string value) =>
        File.WriteAllText(copy.Endpoints, copy.Bundled.Replace($"\"file:tables/{Files[index]}.json\"", value, StringComparison.Ordinal));

    /// <summary>
    /// Replaces the four bundled addresses one after another in the same text and writes it once.
    /// Unlike SetEntry, which takes raw JSON and so can plant a number, this adds the quotes
    /// itself.
    /// </summary>
    void SetAll(Func<int, string> address)
    {
        string text = copy.Bundled;
        for (int i = 0; i < Files.Length; i++)
            text = text.Replace($"\"file:tables/{Files[i]}.json\"", "\"" + address(i) + "\"", StringComparison.Ordinal);
        File.WriteAllText(copy.Endpoints, text);
    }

    /// <summary>
    /// Runs the copy headless. The arena opens after about 400 frames, 650 with three failed tries;
    /// the table requests take real time while the frames run unpaced, tens of thousands a second on
    /// the loading screen, so a late reply needs many more.
    /// </summary>
    GameRun Run(int frames = 6000) => GameProcess.Run(copy.Assembly, temp, ["--headless", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", data]);

    static void AssertReachedTheArena(GameRun run)
    {
        Assert.Equal(0, run.ExitCode);
        Assert.Empty(run.StackTraceLines);
        // Only the start of the line is compared, because the frame at which the arena opens
        // varies with the loading time.
        Assert.Contains(run.AllLines, l => l.StartsWith($"Headless run: scene '{Arena}' at frame ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Pins the retry rule: three tries, a wait of 1 s after the first and 2 s after the second,
    /// and no wait after the third, which gives up. The cause must be in each of the three lines.
    /// Callers also check that ErrorLines has 3 entries, so no other error can hide beside them.
    /// </summary>
    static void AssertTriedThreeTimesThenBuiltIn(GameRun run, string cause)
    {
        string[] sheet = [.. run.ErrorLines.Where(l => l.StartsWith("[error] SHEET:", StringComparison.Ordinal))];
        Assert.Equal(3, sheet.Length);
        Assert.StartsWith("[error] SHEET: download failed (try 1 of 3): ", sheet[0]);
        Assert.EndsWith("trying again in 1 s.", sheet[0]);
        Assert.EndsWith("trying again in 2 s.", sheet[1]);
        Assert.StartsWith("[error] SHEET: download failed (try 3 of 3): ", sheet[2]);
        Assert.EndsWith("the built-in tables stay in use.", sheet[2]);
        Assert.All(sheet, l => Assert.Contains(cause, l));
        Assert.DoesNotContain(run.AllLines, l => l.StartsWith("SHEET: Init", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0, "7")]
    [InlineData(1, "\"ftp://127.0.0.1/hero\"")]
    [InlineData(2, "\"\"")]
    public void A_malformed_table_address_is_named_once_and_the_bundled_table_is_read(int index, string value)
    {
        // The value goes in as raw JSON: 7 is not a text at all, and the ftp row is a text with a
        // scheme the game does not accept. Such entries are refused when the endpoints are read,
        // so there is one "Endpoints:" line and no retry.
        SetEntry(index, value);

        var run = Run();

        AssertReachedTheArena(run);
        string error = Assert.Single(run.ErrorLines);
        Assert.Contains($"Endpoints: \"{Entries[index]}\"", error);
        Assert.Contains("using the bundled default", error);
        // Shows that loading still completed from the bundled files, not merely that the game
        // survived.
        Assert.Contains("SHEET: done Init action data", run.AllLines);
    }

    [Fact]
    public void A_table_address_naming_a_missing_file_is_tried_three_times_then_the_built_in_tables_are_used()
    {
        // The address is well formed, so it passes the endpoints check and fails only when read.
        // One missing table out of four is enough to keep the built-in tables.
        SetEntry(3, "\"file:tables/none-such.json\"");

        var run = Run();

        AssertReachedTheArena(run);
        AssertTriedThreeTimesThenBuiltIn(run, "none-such.json");
        Assert.Equal(3, run.ErrorLines.Length);
    }

    [Fact]
    public void Dead_table_addresses_are_tried_three_times_then_the_built_in_tables_are_used()
    {
        int port = LoopbackHttp.DeadPort();
        SetAll(i => $"http://127.0.0.1:{port}/{Files[i]}");

        var run = Run();

        AssertReachedTheArena(run);
        AssertTriedThreeTimesThenBuiltIn(run, $"127.0.0.1:{port}");
        Assert.Equal(3, run.ErrorLines.Length);
    }

    [Theory]
    [InlineData("\u0001<html>not json", "rejected")]
    public void Table_addresses_answering_garbage_are_tried_three_times_then_the_built_in_tables_are_used(string body, string cause)
    {
        // The same body goes out for every path. The request itself succeeds, so the failure must
        // come from the content being rejected.
        using var server = new TableServer(TimeSpan.Zero, _ => body);
        SetAll(i => server.BaseAddress + "/" + Files[i]);

        var run = Run();

        AssertReachedTheArena(run);
        AssertTriedThreeTimesThenBuiltIn(run, cause);
        Assert.Equal(3, run.ErrorLines.Length);
    }

    [Fact]
    public void A_table_reply_with_a_broken_cell_keeps_that_table_built_in_with_one_line()
    {
        var bundled = Path.Combine(copy.Folder, "tables");
        // Serves the real tables except for one cell: the number 40 in the "Hero" row becomes the
        // text "strong". The match is literal, so the bundled file must spell the start of that
        // row exactly this way.
        using var server = new TableServer(TimeSpan.Zero, name => name == "hero-stats"
            ? File.ReadAllText(Path.Combine(bundled, "hero-stats.json")).Replace("[\"Hero\", 40,", "[\"Hero\", \"strong\",", StringComparison.Ordinal)
            : File.ReadAllText(Path.Combine(bundled, name + ".json")));
        SetAll(i => server.BaseAddress + "/" + Files[i]);

        var run = Run();

        AssertReachedTheArena(run);
        // One line rather than three: a bad cell is not retried, unlike a reply that cannot be
        // read at all.
        string error = Assert.Single(run.ErrorLines);
        Assert.Contains("strong", error);
        Assert.Contains("row 1", error);
        Assert.Contains("SHEET: done Init dataEnemyConfig", run.AllLines);
        // Only the table with the bad cell is left out; the enemy table from the same download is
        // still applied.
        Assert.DoesNotContain("SHEET: done Init dataPlayerConfig", run.AllLines);
    }

    [Fact]
    public void Table_addresses_answering_late_are_waited_for_and_their_tables_used()
    {
        var bundled = Path.Combine(copy.Folder, "tables");
        // Late by a little: without a window this is already thousands of loading frames.
        using var server = new TableServer(TimeSpan.FromMilliseconds(100), name => File.ReadAllText(Path.Combine(bundled, name + ".json")));
        SetAll(i => server.BaseAddress + "/" + Files[i]);

        // Frames run unpaced while the replies take real time. At 20,000 frames a second a delay
        // of 100 ms lasts 2,000 frames, and four such delays in a row would last 8,000, more than
        // the default of 6,000.
        var run = Run(40_000);

        AssertReachedTheArena(run);
        Assert.Empty(run.ErrorLines);
        Assert.Contains("SHEET: done Init dataEnemyConfig", run.AllLines);
        Assert.Contains("SHEET: done Init dataPlayerConfig", run.AllLines);
        Assert.Contains("SHEET: done Init action data", run.AllLines);
        // One request for each table: a late reply must be waited for, not asked for again.
        Assert.Equal(4, server.Requests);
    }

    /// <summary>A loopback server that answers each table path with a body of its choosing, after a delay.</summary>
    sealed class TableServer : IDisposable
    {
        readonly LoopbackHttp http;
        int requests;

        public TableServer(TimeSpan delay, Func<string, string> body) =>
            http = new LoopbackHttp(async context =>
            {
                Interlocked.Increment(ref requests);
                await Task.Delay(delay);
                var bytes = Encoding.UTF8.GetBytes(body(context.Request.Path.TrimStart('/')));
                await LoopbackHttp.Reply(context, 200, bytes);
            });

        public string BaseAddress => http.BaseAddress;

        public int Requests => Volatile.Read(ref requests);

        public void Dispose() => http.Dispose();
    }
}
