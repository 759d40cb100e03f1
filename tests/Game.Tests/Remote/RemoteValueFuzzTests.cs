/*
 * Drives one RemoteConfigHandler through Fuzz.Cases seeded cases and compares what it stores with
 * a second statement of the fallback rules, written out in the test. Each case draws the sent
 * values and those of the previous run, puts the sent ones into RemoteConfig as defaults, calls
 * FetchComplete, then checks the ordered writes, the error lines and the parsed fields. The
 * handler lives across cases, so the store, the RemoteConfig values and the log are renewed before
 * each call. RemoteValueFormats itself judges what is well formed, so the choice between values is
 * tested here, not the parsing.
 */
using System.Globalization;
using System.Text.Json;
using Arena.Engine.Services;
using Arena.Game.Remote;
using Arena.Tests;
using Xunit.Abstractions;

namespace Arena.Game.Tests.Remote;

/// <summary>
/// Generated values for the nine remote keys, with generated values stored by a previous run: each
/// key ends as decided on its own (its value when well formed, else the stored "Default_" value when
/// well formed, else the built-in default; the numbers read 0 when malformed), with one error line
/// per malformed parsed value, and the handler always finishes.
/// </summary>
public sealed class RemoteValueFuzzTests(ITestOutputHelper output) : IDisposable
{
    const string BuiltInEnd = "630000000000000000";
    const string BuiltInDevices = """["device-default"]""";
    const string BuiltInTable = """{"data": [{"version": "0.9", "crc": "", "hash": "0123456789abcdef0123456789abcdef"}]}""";

    readonly TempDataDir data = new();
    ServicesRun? run;

    public void Dispose()
    {
        // The run goes first: it was handed this data folder and so does not delete it, and the
        // folder must outlive the host that uses it.
        run?.Dispose();
        data.Dispose();
    }

    /// <summary>The settings of a previous run, in memory: fast, and every write kept in order.</summary>
    sealed class MemoryStore : IRemoteValueStore
    {
        /// <summary>
        /// Reads come from Previous while writes go only to Writes, so a value the handler stores
        /// is not read back within the same case.
        /// </summary>
        public readonly Dictionary<string, string> Previous = new();
        public readonly List<(string Key, object Value)> Writes = new();

        public string GetString(string key, string defaultValue) => Previous.GetValueOrDefault(key, defaultValue);
        public void SetString(string key, string value) => Writes.Add((key, value));
        public void SetInt(string key, int value) => Writes.Add((key, value));
    }

    /// <summary>
    /// The order fixes the sequence of random draws, so reordering changes the cases a seed gives;
    /// the first key is also the one quoted in the failure message.
    /// </summary>
    static readonly string[] Keys = ["HolidayEventEnd", "HolidayEvent", "Notification", "TimeServerV2", "TestDevice", "LBGetAPI", "LBPushAPI", "LatestVersion", "AssetBundle"];

    /// <summary>
    /// Values the key's own parser should accept. The upper bound of NextInt64 is exclusive, so
    /// ticks stay below DateTime.MaxValue.Ticks, and a list may come out empty. Hashes come from
    /// Guid.NewGuid, so the seed does not repeat their digits.
    /// </summary>
    static string Good(System.Random random, string key) => key switch
    {
        "HolidayEventEnd" => random.NextInt64(0, DateTime.MaxValue.Ticks).ToString(CultureInfo.InvariantCulture),
        "TestDevice" => JsonSerializer.Serialize(Enumerable.Range(0, random.Next(0, 3)).Select(i => "device-" + i.ToString(CultureInfo.InvariantCulture))),
        "AssetBundle" => JsonSerializer.Serialize(new { data = Enumerable.Range(0, random.Next(0, 3)).Select(i => new { version = "1." + i.ToString(CultureInfo.InvariantCulture), crc = random.Next(2) == 0 ? "" : random.Next().ToString(CultureInfo.InvariantCulture), hash = Guid.NewGuid().ToString("N") }) }),
        "HolidayEvent" or "Notification" or "LatestVersion" => random.Next(-5, 50).ToString(CultureInfo.InvariantCulture),
        _ => "https://service.arena.invalid/" + random.Next(1000).ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>
    /// Each is wrong for at least one parsed key, often by a single step: the first number is one
    /// tick past DateTime.MaxValue, 9223372036854775808 is one past long.MaxValue, and one hash has
    /// 31 digits instead of 32. For other keys the same text may be fine, as "-1" is for a whole
    /// number.
    /// </summary>
    static readonly string[] NearMisses =
    [
        "3155378976000000000", "-1", "9223372036854775808", "1.5", "1e10", "[1, 2]", "[\"a\", 3]", "{\"device\": \"a\"}", "[", "{\"data\": {}}",
        "{\"data\": [{\"version\": \"1\", \"crc\": \"-5\", \"hash\": \"0123456789abcdef0123456789abcdef\"}]}",
        "{\"data\": [{\"version\": \"1\", \"crc\": \"1\", \"hash\": \"0123456789abcdef0123456789abcde\"}]}",
        "{\"data\": [{\"version\": 1, \"crc\": \"1\", \"hash\": \"0123456789abcdef0123456789abcdef\"}]}",
        "{\"data\": [null]}", "{\"Data\": []}", "null", "true", "\"text\"",
    ];

    /// <summary>A value as the source could send it: missing, empty, good, a near miss or plain garbage.</summary>
    static string? Value(System.Random random, string key) => random.Next(8) switch
    {
        0 => null,
        1 => "",
        2 => NearMisses[random.Next(NearMisses.Length)],
        3 => Fuzz.OddText(random),
        4 => Good(random, Keys[random.Next(Keys.Length)]),
        _ => Good(random, key),
    };

    /// <summary>
    /// Only the three parsed keys can be malformed. A bad whole number such as "1.5" for
    /// LatestVersion counts as well formed here: it is stored as sent, read as 0 and logs no error.
    /// </summary>
    static bool WellFormed(string key, string text) => key switch
    {
        "HolidayEventEnd" => RemoteValueFormats.TryParseTicks(text, out _, out _),
        "TestDevice" => RemoteValueFormats.TryParseTextArray(text, out _, out _),
        "AssetBundle" => RemoteValueFormats.TryParseVersionTable(text, out _, out _),
        _ => true,
    };

    static string Short(object text) => text.ToString() is { Length: > 160 } t ? t[..160] + "…" : text.ToString()!;

    /// <summary>
    /// Spaces around and a leading sign are allowed, so " -4 " gives -4; "1.5", "1e10" and numbers
    /// too large for an int give 0.
    /// </summary>
    static int Whole(string text) =>
        int.TryParse(text, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) ? n : 0;

    [Fact]
    public void Each_generated_remote_value_falls_back_on_its_own_as_decided()
    {
        const int seed = 2105;
        var random = new System.Random(seed);
        run = new ServicesRun(data);
        run.AddManager().isReady = true;
        var handler = new GameObject("RemoteConfigHandler").AddComponent<RemoteConfigHandler>();
        handler.defaultAssetBundle = BuiltInTable;
        handler.defaultTestDevice = BuiltInDevices;
        handler.defaultTimeServer = "time-default";
        handler.defaultEventEnd = BuiltInEnd;
        handler.defaultLbPostAPI = "push-default";
        handler.defaultLbGetAPI = "get-default";
        handler.defaultLatestVersion = 3;
        int fellBack = 0;
        for (int i = 0; i < Fuzz.Cases; i++)
        {
            var context = $"seed {seed}, case {i}";
            var store = new MemoryStore();
            // A fresh store per case keeps the stored values and writes of one case out of the
            // next.
            handler.store = store;
            var sent = new Dictionary<string, object>();
            foreach (var key in Keys)
                if (Value(random, key) is { } v) sent[key] = v;
            (string Key, string Stored)[] fallbacks =
            [
                ("HolidayEventEnd", "Default_HolidayEventEnd"), ("HolidayEvent", "Default_HolidayEvent"), ("Notification", "Default_Notification"),
                ("TimeServerV2", "Default_TimeServer"), ("TestDevice", "Default_TestDevice"), ("LBGetAPI", "Default_LBGetApi"),
                ("LBPushAPI", "Default_LBPostApi"), ("LatestVersion", "Default_LatestVersion"), ("AssetBundle", "Default_AssetBundle"),
            ];
            // About a third of the stored values are left out before anything is drawn, and a
            // drawn null leaves out some more. The pairs are spelled out because the names do not
            // follow one pattern: TimeServerV2 goes with Default_TimeServer and LBPushAPI with
            // Default_LBPostApi.
            foreach (var (key, stored) in fallbacks)
                if (random.Next(3) > 0 && Value(random, key) is { } previous) store.Previous[stored] = previous;
            RemoteConfig.Instance.Reset();
            RemoteConfig.Instance.SetDefaultsAsync(sent).Wait();
            run.Log.Clear();

            var done = handler.FetchComplete();

            // No frame is stepped after the call, so the handler has to finish synchronously.
            Assert.True(done.IsCompletedSuccessfully, context);
            Assert.True(handler.isReady, context);

            string Sent(string key) => sent.TryGetValue(key, out var v) ? (string)v : "";
            // An empty sent value counts as missing. A stored value is taken even when it is
            // empty; the absent text serves only when the key was not stored at all.
            string OrStored(string key, string storedKey, string absent)
            {
                var v = Sent(key);
                return v.Length > 0 ? v : store.Previous.GetValueOrDefault(storedKey, absent);
            }
            int malformed = 0;
            // Counts one malformed value per key, even when the stored one is bad too: "[" sent
            // and "true" stored for TestDevice gives one error and the built-in list. The text may
            // itself be the stored value, when nothing was sent, and then there is no second
            // candidate to try.
            string Decided(string key, string storedKey, string builtIn, string text)
            {
                if (WellFormed(key, text)) return text;
                malformed++;
                if (store.Previous.TryGetValue(storedKey, out var stored) && stored != text && WellFormed(key, stored)) return stored;
                return builtIn;
            }
            string end = OrStored("HolidayEventEnd", "Default_HolidayEventEnd", BuiltInEnd);
            // The end can only be empty here when an empty value was stored. It then stays empty
            // and counts as no error, while the date check below expects the built-in end.
            string endUsed = end.Length == 0 ? "" : Decided("HolidayEventEnd", "Default_HolidayEventEnd", BuiltInEnd, end);
            string devices = Decided("TestDevice", "Default_TestDevice", BuiltInDevices, OrStored("TestDevice", "Default_TestDevice", BuiltInDevices));
            string table = Decided("AssetBundle", "Default_AssetBundle", BuiltInTable, OrStored("AssetBundle", "Default_AssetBundle", BuiltInTable));
            string holiday = OrStored("HolidayEvent", "Default_HolidayEvent", "0");
            string time = OrStored("TimeServerV2", "Default_TimeServer", "time-default");
            string latest = OrStored("LatestVersion", "Default_LatestVersion", "3");
            // With nothing sent or stored, both service addresses end as "0" and not as the
            // handler's "push-default" and "get-default".
            string push = OrStored("LBPushAPI", "Default_LBPostApi", "0");
            string get = OrStored("LBGetAPI", "Default_LBGetApi", "0");
            string notification = OrStored("Notification", "Default_Notification", "0");
            (string, object)[] expected =
            [
                ("HE", Whole(holiday)), ("Default_HolidayEvent", holiday),
                ("EED", endUsed), ("Default_HolidayEventEnd", endUsed),
                ("TimeServer", time), ("Default_TimeServer", time),
                ("LatestVersion", Whole(latest)), ("Default_LatestVersion", latest),
                ("TestDevice", devices), ("Default_TestDevice", devices),
                ("Default_LBPostApi", push), ("Default_LBGetApi", get),
                ("LBPostApi", push), ("LBGetApi", get),
                ("AssetBundle", table), ("Default_AssetBundle", table),
                ("PushNotification", Whole(notification)), ("Default_Notification", notification),
            ];
            // The index is -1 when nothing expected is missing, and the message is built even when
            // the case passes, hence the Math.Max.
            int wrong = Array.FindIndex(expected, e => !store.Writes.Contains(e));
            // Order, number and type of the writes all count: the values are compared as objects,
            // so the int 0 does not equal the text "0".
            Assert.True(expected.SequenceEqual(store.Writes), $"{context}: expected {Short(expected[Math.Max(wrong, 0)])}, stored {Short(store.Writes[Math.Max(wrong, 0)])}; sent {Short(Sent(Keys[0]))}");
            Assert.Equal(malformed, run.Log.Errors.Count);
            Assert.All(run.Log.Errors, e => Assert.StartsWith("Remote value \"", e));
            Assert.Equal(new DateTime(long.Parse(endUsed.Length == 0 ? BuiltInEnd : endUsed, CultureInfo.InvariantCulture)), handler.eventEndDay);
            Assert.True(RemoteValueFormats.TryParseTextArray(devices, out var parsedDevices, out _));
            Assert.Equal(parsedDevices, handler.testDevices);
            Assert.True(RemoteValueFormats.TryParseVersionTable(table, out var parsedTable, out _));
            Assert.Equal(parsedTable.data, handler.bundleData.data);
            // Counts cases, not values: a case with three malformed values adds one.
            if (malformed > 0) fellBack++;
        }
        output.WriteLine($"seed {seed}: {Fuzz.Cases} sets of the nine values, {fellBack} with a malformed value that fell back");
        // Guards the generator: if it drifted towards good values, the fallback paths would hardly
        // be tried and the test would still pass.
        Assert.True(fellBack > 1000);
    }
}
