/*
 * Follows remote values from a local HTTP server through RemoteConfigHandler into the store and
 * the handler's parsed fields. A test prepares the server's reply and any values left by an
 * earlier run, then adds a FirebaseManager and a handler and steps until the handler is ready.
 * Good lists the writes' source values and GoodWrites the exact writes they lead to, and most
 * expectations are that list with a few values exchanged. An empty or malformed value falls back
 * to the stored "Default_" copy and then to the handler's built-in default. The remaining tests
 * cover failed fetches, a second run, duplicate handlers and the order in which services and
 * handler become ready.
 */
using System.Text.Json;
using Arena.Engine.Services;
using Arena.Engine.Storage;
using Arena.Game.Remote;

namespace Arena.Game.Tests.Remote;

public sealed class RemoteConfigHandlerTests : IDisposable
{
    const string HashA = "0123456789abcdef0123456789abcdef";
    /// <summary>
    /// Upper case on purpose of the test data: both letter cases have to be accepted among the 32
    /// hex digits.
    /// </summary>
    const string HashB = "FEDCBA9876543210FEDCBA9876543210";
    const string HashP = "00112233445566778899aabbccddeeff";
    const string Devices = """["device-a","device-b"]""";

    /// <summary>
    /// Static fields are initialised from top to bottom, so these tables must stay above Good and
    /// GoodWrites, which would otherwise pick up null. The empty crc here counts as well formed.
    /// </summary>
    static readonly string DefaultTable = Table("0.9", HashA, "");
    static readonly string RemoteTable = Table("1.2.0", HashB, "123456");
    /// <summary>
    /// Stands for a table stored by an earlier run; its version 1.1.0 tells it apart from the
    /// built-in 0.9 and the remote 1.2.0.
    /// </summary>
    static readonly string PreviousTable = Table("1.1.0", HashP, "42");

    readonly TempDataDir data = new();
    readonly LoopbackServer server = new();
    readonly RecordingStore store = new();
    /// <summary>
    /// Not readonly, because the second-run test disposes this run and puts a new one in its place
    /// over the same data folder.
    /// </summary>
    ServicesRun run;

    public RemoteConfigHandlerTests()
    {
        run = new ServicesRun(data);
        RemoteConfig.Instance.sourceAddress = server.BaseAddress + "/values";
    }

    public void Dispose()
    {
        // The run goes first, since it uses both the server and the data folder.
        run.Dispose();
        server.Dispose();
        data.Dispose();
    }

    /// <summary>
    /// Property names become the JSON keys, so Table("1.1.0", h, "42") gives
    /// {"data":[{"version":"1.1.0","crc":"42","hash":h}]}.
    /// </summary>
    static string Table(string version, string hash, string crc) =>
        JsonSerializer.Serialize(new { data = new[] { new { version, crc, hash } } });

    /// <summary>
    /// Keyed by the names the server uses, which differ from the stored ones: "TimeServerV2", for
    /// example, ends up under "TimeServer" and "Default_TimeServer".
    /// </summary>
    static readonly Dictionary<string, string> Good = new()
    {
        ["HolidayEventEnd"] = "639347904000000000",
        ["HolidayEvent"] = "1",
        ["Notification"] = "0",
        ["TimeServerV2"] = "time-remote",
        ["TestDevice"] = Devices,
        ["LBGetAPI"] = "get-remote",
        ["LBPushAPI"] = "push-remote",
        ["LatestVersion"] = "7",
        ["AssetBundle"] = RemoteTable,
    };

    /// <summary>What the good reply stores, in the order of the store steps.</summary>
    static readonly (string Key, object Value)[] GoodWrites =
    [
        ("HE", 1), ("Default_HolidayEvent", "1"),
        ("EED", "639347904000000000"), ("Default_HolidayEventEnd", "639347904000000000"),
        ("TimeServer", "time-remote"), ("Default_TimeServer", "time-remote"),
        ("LatestVersion", 7), ("Default_LatestVersion", "7"),
        ("TestDevice", Devices), ("Default_TestDevice", Devices),
        ("Default_LBPostApi", "push-remote"), ("Default_LBGetApi", "get-remote"),
        ("LBPostApi", "push-remote"), ("LBGetApi", "get-remote"),
        ("AssetBundle", RemoteTable), ("Default_AssetBundle", RemoteTable),
        ("PushNotification", 0), ("Default_Notification", "0"),
    ];

    static string Reply(Action<Dictionary<string, string>>? change = null)
    {
        // Works on a copy, so a test's change cannot leak into the shared table and the tests
        // after it.
        var values = new Dictionary<string, string>(Good);
        change?.Invoke(values);
        return JsonSerializer.Serialize(values);
    }

    /// <summary>
    /// The built-in defaults differ from both the good reply and the values stored by the tests, so
    /// a result shows which source it came from. They are set before the next frame is stepped, and
    /// a caller may still change them until then.
    /// </summary>
    RemoteConfigHandler AddHandler()
    {
        var handler = new GameObject("RemoteConfigHandler").AddComponent<RemoteConfigHandler>();
        handler.defaultAssetBundle = DefaultTable;
        handler.defaultTestDevice = """["device-default"]""";
        handler.defaultTimeServer = "time-default";
        handler.defaultEventEnd = "630000000000000000";
        handler.defaultLbPostAPI = "push-default";
        handler.defaultLbGetAPI = "get-default";
        handler.defaultLatestVersion = 3;
        handler.defaultNotification = 1;
        // The recording store keeps the order of the writes; the values also reach PlayerPrefs,
        // which some tests read back.
        handler.store = store;
        return handler;
    }

    /// <summary>
    /// The reply and any stored values must be in place before this call, because it runs the whole
    /// fetch.
    /// </summary>
    RemoteConfigHandler RunToReady()
    {
        run.AddManager();
        var handler = AddHandler();
        Assert.True(run.StepUntil(() => handler.isReady));
        return handler;
    }

    /// <summary>
    /// Returns GoodWrites with the given values exchanged and the order kept. When no change
    /// matches, FirstOrDefault yields a tuple with a null Key, so the pattern fails and the
    /// original pair stays. A key that GoodWrites lacks is ignored.
    /// </summary>
    static (string, object)[] With(params (string Key, object Value)[] changes) =>
        GoodWrites.Select(w => changes.FirstOrDefault(c => c.Key == w.Key) is { Key: not null } c ? (w.Key, c.Value) : w).ToArray();

    [Fact]
    public void Good_values_are_stored_under_both_keys_in_order_and_parsed()
    {
        server.Reply(Reply());

        var handler = RunToReady();

        // Compares keys, values, value types and order at once: the int 7 under "LatestVersion" is
        // not equal to the text "7" under "Default_LatestVersion".
        Assert.Equal(GoodWrites, store.Writes);
        // The same moment as the 639347904000000000 ticks in Good.
        Assert.Equal(new DateTime(2027, 1, 6), handler.eventEndDay);
        Assert.Equal(["device-a", "device-b"], handler.testDevices!);
        Assert.Equal([new RemoteConfigHandler.BundleData("1.2.0", "123456", HashB)], handler.bundleData.data);
        Assert.Equal(["FIREBASE INITIALIZED Available", "LAST: Success", "BU:" + RemoteTable], run.Log.Messages);
        // The handler has taken its listener out of the static list once it is done.
        Assert.Empty(FirebaseManager.onInit);
        Assert.Equal(7, PlayerPrefs.GetInt("LatestVersion"));
        Assert.Equal("time-remote", PlayerPrefs.GetString("Default_TimeServer"));
    }

    [Fact]
    public void An_empty_value_takes_what_the_previous_run_stored()
    {
        // These are the "Default_" copies an earlier run would have left behind.
        PlayerPrefs.SetString("Default_TimeServer", "time-previous");
        PlayerPrefs.SetString("Default_HolidayEvent", "1");
        PlayerPrefs.SetString("Default_AssetBundle", PreviousTable);
        server.Reply(Reply(v =>
        {
            v["TimeServerV2"] = "";
            v["HolidayEvent"] = "";
            v["AssetBundle"] = "";
        }));

        var handler = RunToReady();

        // HE is 1 in the good reply as well, but here it can only come from the stored "1", since
        // without a stored value the handler would write 0.
        Assert.Equal(With(("HE", 1), ("TimeServer", "time-previous"), ("Default_TimeServer", "time-previous"),
            ("AssetBundle", PreviousTable), ("Default_AssetBundle", PreviousTable)), store.Writes);
        Assert.Equal("1.1.0", handler.bundleData.data.Single().version);
        // An empty value is an ordinary case and logs nothing, unlike a malformed one.
        Assert.Empty(run.Log.Errors);
    }

    /// <summary>
    /// Dates, device lists and tables fall back to the stored copy and log an error. Plain numbers
    /// do neither: an unreadable one is stored as 0 beside its raw text. 3155378976000000000 is one
    /// tick more than DateTime can hold, 9999999999 exceeds the int range, and " -4 " is still read
    /// as -4.
    /// </summary>
    [Theory]
    [InlineData("HolidayEventEnd", "next tuesday", true, "EED", "635000000000000000", "Default_HolidayEventEnd", "635000000000000000")]
    [InlineData("HolidayEventEnd", "3155378976000000000", true, "EED", "635000000000000000", "Default_HolidayEventEnd", "635000000000000000")]
    [InlineData("TestDevice", """{"device": "a"}""", true, "TestDevice", """["device-previous"]""", "Default_TestDevice", """["device-previous"]""")]
    [InlineData("TestDevice", "[1, 2]", true, "TestDevice", """["device-previous"]""", "Default_TestDevice", """["device-previous"]""")]
    [InlineData("AssetBundle", "not json", true, "AssetBundle", "previous", "Default_AssetBundle", "previous")]
    [InlineData("AssetBundle", """{"data": {"version": "1.2.0"}}""", true, "AssetBundle", "previous", "Default_AssetBundle", "previous")]
    [InlineData("AssetBundle", """{"data": [{"version": "1.2.0", "crc": "1", "hash": "xyz"}]}""", true, "AssetBundle", "previous", "Default_AssetBundle", "previous")]
    [InlineData("AssetBundle", """{"data": [{"version": "1.2.0", "crc": "-5", "hash": "0123456789abcdef0123456789abcdef"}]}""", true, "AssetBundle", "previous", "Default_AssetBundle", "previous")]
    [InlineData("HolidayEvent", "yes", false, "HE", "#0", "Default_HolidayEvent", "yes")]
    [InlineData("Notification", "1.5", false, "PushNotification", "#0", "Default_Notification", "1.5")]
    [InlineData("LatestVersion", "9999999999", false, "LatestVersion", "#0", "Default_LatestVersion", "9999999999")]
    [InlineData("LatestVersion", " -4 ", false, "LatestVersion", "#-4", "Default_LatestVersion", " -4 ")]
    public void A_malformed_value_falls_back_alone_and_the_rest_still_apply(string key, string bad, bool isError, params string[] stored)
    {
        PlayerPrefs.SetString("Default_HolidayEventEnd", "635000000000000000");
        PlayerPrefs.SetString("Default_TestDevice", """["device-previous"]""");
        PlayerPrefs.SetString("Default_AssetBundle", PreviousTable);
        server.Reply(Reply(v => v[key] = bad));

        var handler = RunToReady();

        // Attributes take only constants, so the expected writes arrive as flat key and text
        // pairs: "previous" stands for PreviousTable, and a leading # marks an int, as in "#-4"
        // for -4.
        var changes = stored.Chunk(2).Select(p => (p[0], p[1] == "previous" ? PreviousTable : p[1].StartsWith('#') ? (object)int.Parse(p[1][1..]) : p[1])).ToArray();
        Assert.Equal(With(changes), store.Writes);
        // Only the field under test may change; the other two must still hold the values from the
        // good reply.
        Assert.Equal(key == "HolidayEventEnd" ? 635000000000000000 : 639347904000000000, handler.eventEndDay.Ticks);
        Assert.Equal(key == "TestDevice" ? ["device-previous"] : ["device-a", "device-b"], handler.testDevices!);
        Assert.Equal(key == "AssetBundle" ? "1.1.0" : "1.2.0", handler.bundleData.data.Single().version);
        if (isError)
        {
            var line = Assert.Single(run.Log.Errors);
            Assert.StartsWith($"Remote value \"{key}\" is malformed (", line);
            Assert.EndsWith($"using the stored \"Default_{key}\".", line);
            // The error has to reach the crash report file as well as the log.
            Assert.Contains($"Remote value \"{key}\" is malformed", File.ReadAllText(CrashReporter.FilePath));
        }
        else
        {
            Assert.Empty(run.Log.Errors);
        }
    }

    /// <summary>
    /// With null nothing is stored; with "garbage" the stored copy is malformed too. Both lead to
    /// the third source, the built-in default.
    /// </summary>
    [Theory]
    [InlineData(null, "using the built-in default.")]
    [InlineData("garbage", "using the built-in default.")]
    public void A_malformed_value_without_a_good_stored_one_takes_the_built_in_default(string? previous, string ending)
    {
        if (previous != null) PlayerPrefs.SetString("Default_AssetBundle", previous);
        // Valid JSON, but an array where the table's object is expected.
        server.Reply(Reply(v => v["AssetBundle"] = "[]"));

        var handler = RunToReady();

        Assert.Equal(With(("AssetBundle", DefaultTable), ("Default_AssetBundle", DefaultTable)), store.Writes);
        Assert.Equal("0.9", handler.bundleData.data.Single().version);
        Assert.EndsWith(ending, Assert.Single(run.Log.Errors));
    }

    [Fact]
    public void Malformed_devices_with_none_stored_take_the_built_in_devices_not_an_empty_list()
    {
        // An array of numbers is not a list of device names, so the whole value is refused and not
        // read as an empty list.
        server.Reply(Reply(v => v["TestDevice"] = "[1, 2]"));

        var handler = RunToReady();

        Assert.Equal(["device-default"], handler.testDevices!);
        Assert.Equal(With(("TestDevice", """["device-default"]"""), ("Default_TestDevice", """["device-default"]""")), store.Writes);
        Assert.EndsWith("using the built-in default.", Assert.Single(run.Log.Errors));
    }

    [Fact]
    public void When_nothing_parses_the_handler_still_finishes_with_an_empty_table()
    {
        // The reply, the missing stored copy and the empty built-in default set below all fail to
        // give a table.
        server.Reply(Reply(v => v["AssetBundle"] = "{"));
        run.AddManager();
        var handler = AddHandler();
        handler.defaultAssetBundle = "";

        Assert.True(run.StepUntil(() => handler.isReady));

        Assert.Empty(handler.bundleData.data);
        Assert.EndsWith("using no value (the built-in default is malformed too).", Assert.Single(run.Log.Errors));
        // Only the number of writes is compared: the store steps still run to the end, all 18 of
        // them.
        Assert.Equal(GoodWrites.Length, store.Writes.Count);
    }

    public static TheoryData<string> Failures => ["500", "time-out", "refused", "not JSON", "not an object"];

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_fetch_logs_one_line_and_stores_the_registered_defaults(string failure)
    {
        string path = "/values?token=s3cret";
        switch (failure)
        {
            case "500": server.Reply("oops", 500); break;
            case "time-out":
                // The held reply stays open until the server is disposed, so the client's 300
                // milliseconds have to run out first.
                server.Hold();
                RemoteConfig.Instance.fetchTimeout = TimeSpan.FromMilliseconds(300);
                break;
            case "refused": break;
            case "not JSON": server.Reply("<html>"); break;
            case "not an object": server.Reply("[1, 2]"); break;
        }
        // The refused case points at a port from DeadPort instead of the server. The query text in
        // the path lets the test check below that addresses are not logged with it.
        RemoteConfig.Instance.sourceAddress = (failure == "refused" ? $"http://127.0.0.1:{LoopbackHttp.DeadPort()}" : server.BaseAddress) + path;

        var handler = RunToReady();

        string devices = """["device-default"]""";
        (string, object)[] defaults =
        [
            ("HE", 0), ("Default_HolidayEvent", "0"),
            ("EED", "630000000000000000"), ("Default_HolidayEventEnd", "630000000000000000"),
            ("TimeServer", "time-default"), ("Default_TimeServer", "time-default"),
            ("LatestVersion", 3), ("Default_LatestVersion", "3"),
            ("TestDevice", devices), ("Default_TestDevice", devices),
            ("Default_LBPostApi", "push-default"), ("Default_LBGetApi", "get-default"),
            ("LBPostApi", "push-default"), ("LBGetApi", "get-default"),
            ("AssetBundle", DefaultTable), ("Default_AssetBundle", DefaultTable),
            ("PushNotification", 1), ("Default_Notification", "1"),
        ];
        // A failed fetch still writes the full set under both keys. The holiday flag is 0 because
        // AddHandler gives no default for it.
        Assert.Equal(defaults, store.Writes);
        Assert.StartsWith("Remote values: fetch failed: ", Assert.Single(run.Log.Errors));
        Assert.Contains("LAST: Failure", run.Log.Messages);
        Assert.DoesNotContain(run.Log.Messages, m => m.Contains("s3cret", StringComparison.Ordinal));
        Assert.Equal("0.9", handler.bundleData.data.Single().version);
    }

    [Fact]
    public void A_second_run_reads_what_the_first_stored()
    {
        server.Reply(Reply());
        RunToReady();
        // Ends the first run and reads the preferences again, so the second run depends on what
        // was really saved and not on values in memory.
        run.Dispose();
        PlayerPrefs.Reload();
        // The store object is shared by both runs, so the first run's writes have to go before the
        // comparison.
        store.Writes.Clear();

        run = new ServicesRun(data);
        RemoteConfig.Instance.sourceAddress = server.BaseAddress + "/values";
        // Every remote value is empty, so whatever the second run writes must come from the
        // "Default_" copies of the first.
        server.Reply(JsonSerializer.Serialize(Good.ToDictionary(p => p.Key, _ => "")));
        var handler = RunToReady();

        Assert.Equal(GoodWrites, store.Writes);
        Assert.Equal("1.2.0", handler.bundleData.data.Single().version);
        Assert.Equal(["device-a", "device-b"], handler.testDevices!);
        Assert.Empty(run.Log.Errors);
    }

    [Fact]
    public void A_second_handler_removes_itself_and_the_values_are_fetched_once()
    {
        // An unfinished check holds back start-up until both handlers have had their first frames.
        var check = new TaskCompletionSource<DependencyStatus>();
        DependencyCheck.SetHandler(() => check.Task);
        server.Reply(Reply());
        run.AddManager();
        var first = AddHandler();
        var second = AddHandler();
        run.Host.Step(3);

        Assert.False(second.gameObject.IsAlive());
        Assert.Same(first, RemoteConfigHandler.Instance);
        // A second listener in the list would mean a second fetch once the check reports.
        Assert.Single(FirebaseManager.onInit);

        check.SetResult(DependencyStatus.Available);
        Assert.True(run.StepUntil(() => first.isReady));
        run.Host.Step(3);

        Assert.Single(run.Log.Messages, m => m.StartsWith("LAST: ", StringComparison.Ordinal));
        Assert.Equal(GoodWrites, store.Writes);
    }

    [Fact]
    public void Services_ready_before_the_first_frame_are_used_at_once()
    {
        server.Reply(Reply());
        var manager = run.AddManager();
        // The listeners have had their only call by now, so a handler that merely subscribed would
        // wait forever; it has to notice the ready services itself.
        Assert.True(run.StepUntil(() => manager.isReady));

        var handler = AddHandler();

        Assert.True(run.StepUntil(() => handler.isReady));
        Assert.Equal(GoodWrites, store.Writes);
    }

    [Fact]
    public void Unusable_services_leave_the_handler_subscribed_and_nothing_stored()
    {
        DependencyCheck.SetResult(DependencyStatus.UnavilableMissing);
        server.Reply(Reply());
        run.AddManager();
        var handler = AddHandler();

        Assert.True(run.StepUntil(() => run.Log.Errors.Count > 0));
        // Half a second of frames gives a fetch the chance to start by mistake; the missing "LAST:
        // " line shows that none finished.
        run.Host.Step(30);

        Assert.False(handler.isReady);
        Assert.Single(FirebaseManager.onInit);
        Assert.Empty(store.Writes);
        Assert.DoesNotContain(run.Log.Messages, m => m.StartsWith("LAST: ", StringComparison.Ordinal));

        GameObject.Destroy(handler.gameObject);
        run.Host.Step();
        // Destroying the handler must remove its listener, since the static list would otherwise
        // keep a dead object subscribed.
        Assert.Empty(FirebaseManager.onInit);
    }
}
