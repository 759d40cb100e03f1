using System.Globalization;
using Arena.Engine.Scene;
using Arena.Engine.Services;
using Arena.Engine.Timing;
using Debug = Arena.Engine.Logging.Debug;

namespace Arena.Game.Remote;

/// <summary>
/// The persistent client of the remote-configuration service. Once the outside services may be
/// used it registers the in-app defaults, fetches, activates and reads nine values; an empty one
/// is replaced by what the previous run stored under its "Default_" key. Every value is stored
/// under its own key and again under its "Default_" key for the next run, and three are parsed
/// into fields. Each value stands on its own: a malformed one costs one error line and a crash
/// report and falls back to its stored "Default_" value, then to the built-in default, while the
/// others still apply. Once it runs it always finishes and raises <see cref="isReady"/>.
/// </summary>
public class RemoteConfigHandler : Behaviour
{
    /// <summary>One version of the data bundle.</summary>
    public readonly record struct BundleData(string version, string crc, string hash);

    /// <summary>The data-bundle version table; its versions are searched in order.</summary>
    public readonly record struct BundleVersion(BundleData[] data)
    {
        public BundleData[] data { get => field ?? []; init; } = data;
    }

    /// <summary>Set at the first frame; tests clear it.</summary>
    public static RemoteConfigHandler? Instance { get; internal set; }

    /// <summary>True once a fetch has been read and stored completely.</summary>
    public bool isReady;

    public string defaultAssetBundle = "";
    public string defaultTestDevice = "";
    public string defaultIronSourceAdID = "";
    public string defaultTimeServer = "";
    public string defaultEventEnd = "";
    public string defaultLbPostAPI = "";
    public string defaultLbGetAPI = "";
    public int defaultLatestVersion;
    public int defaultNotification;

    public DateTime eventEndDay;
    public string[]? testDevices;

    /// <summary>The version table from "AssetBundle"; empty until the values are read.</summary>
    public BundleVersion bundleData = new([]);

    /// <summary>Where values are kept between runs.</summary>
    internal IRemoteValueStore store = PlayerPrefsValueStore.Instance;

    static RemoteConfig client => RemoteConfig.Instance;

    static bool ServicesReady() => FirebaseManager.Instance is { isReady: true };

    public override void Start()
    {
        if (Instance.IsAlive() && Instance != this)
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(gameObject);
        FirebaseManager.onInit.Remove(GetDataAndActive);
        FirebaseManager.onInit.Add(GetDataAndActive);
        if (ServicesReady()) GetDataAndActive();
    }

    public override void OnDestroy() => FirebaseManager.onInit.Remove(GetDataAndActive);

    /// <summary>Registers the defaults and fetches, then reads and stores; returns before the work is done.</summary>
    public void GetDataAndActive() => GetDataAndActiveAsync().Forget();

    async Task GetDataAndActiveAsync()
    {
        var defaults = new Dictionary<string, object>
        {
            ["LatestVersion"] = defaultLatestVersion,
            ["TestDevice"] = defaultTestDevice,
            ["AssetBundle"] = defaultAssetBundle,
            ["HolidayEvent"] = 0,
            ["TimeServer"] = defaultTimeServer,
            ["HolidayEventEnd"] = defaultEventEnd,
            ["Notification"] = defaultNotification,
            ["LBGetAPI"] = defaultLbGetAPI,
            ["LBPushAPI"] = defaultLbPostAPI,
        };
        try
        {
            await client.SetDefaultsAsync(defaults);
            await client.FetchAsync(TimeSpan.Zero);
        }
        catch (Exception e)
        {
            Debug.LogError($"Remote values: fetch failed: {Describe(e)}");
        }
        FetchComplete().Forget();
    }

    /// <summary>Reads the nine values, falls back, stores and parses; always ends with <see cref="isReady"/> raised.</summary>
    public async Task FetchComplete()
    {
        if (!ServicesReady()) await Arena.Engine.Timing.Frame.WaitUntil(ServicesReady);
        try
        {
            Debug.Log("LAST: " + client.LastFetchStatus);

            string eventEnd = "", holidayEvent = "", notification = "", timeServer = "", testDevice = "",
                lbGet = "", lbPush = "", latestVersion = "", assetBundle = "";
            try
            {
                await client.ActivateAsync();
                eventEnd = Read("HolidayEventEnd");
                holidayEvent = Read("HolidayEvent");
                notification = Read("Notification");
                timeServer = Read("TimeServerV2");
                testDevice = Read("TestDevice");
                lbGet = Read("LBGetAPI");
                lbPush = Read("LBPushAPI");
                latestVersion = Read("LatestVersion");
                assetBundle = Read("AssetBundle");
            }
            catch (Exception e)
            {
                Debug.LogError($"Remote values: activating or reading failed: {Describe(e)}");
                CrashReporter.RecordException(e);
            }

            lbGet = OrStored(lbGet, "Default_LBGetApi", "0");
            lbPush = OrStored(lbPush, "Default_LBPostApi", "0");
            holidayEvent = OrStored(holidayEvent, "Default_HolidayEvent", "0");
            eventEnd = OrStored(eventEnd, "Default_HolidayEventEnd", defaultEventEnd);
            notification = OrStored(notification, "Default_Notification", "0");
            timeServer = OrStored(timeServer, "Default_TimeServer", defaultTimeServer);
            testDevice = OrStored(testDevice, "Default_TestDevice", defaultTestDevice);
            latestVersion = OrStored(latestVersion, "Default_LatestVersion", defaultLatestVersion.ToString(CultureInfo.InvariantCulture));
            assetBundle = OrStored(assetBundle, "Default_AssetBundle", defaultAssetBundle);

            StoreAndParse(eventEnd, holidayEvent, notification, timeServer, testDevice, lbGet, lbPush, latestVersion, assetBundle);
        }
        finally
        {
            FirebaseManager.onInit.Remove(GetDataAndActive);
            isReady = true;
        }
    }

    void StoreAndParse(string eventEnd, string holidayEvent, string notification, string timeServer, string testDevice,
        string lbGet, string lbPush, string latestVersion, string assetBundle)
    {
        // The parsed values are settled first, so a malformed text is never stored as next run's fallback.
        eventEndDay = ParseEventEnd(ref eventEnd);
        testDevices = OnItsOwn<string[]?>("TestDevice", ref testDevice, "Default_TestDevice", defaultTestDevice, RemoteValueFormats.TryParseTextArray);
        var bundles = OnItsOwn<BundleVersion>("AssetBundle", ref assetBundle, "Default_AssetBundle", defaultAssetBundle, RemoteValueFormats.TryParseVersionTable);

        store.SetInt("HE", RemoteValueFormats.ToInt(holidayEvent));
        store.SetString("Default_HolidayEvent", holidayEvent);
        store.SetString("EED", eventEnd);
        store.SetString("Default_HolidayEventEnd", eventEnd);
        store.SetString("TimeServer", timeServer);
        store.SetString("Default_TimeServer", timeServer);
        store.SetInt("LatestVersion", RemoteValueFormats.ToInt(latestVersion));
        store.SetString("Default_LatestVersion", latestVersion);
        store.SetString("TestDevice", testDevice);
        store.SetString("Default_TestDevice", testDevice);
        store.SetString("Default_LBPostApi", lbPush);
        store.SetString("Default_LBGetApi", lbGet);
        store.SetString("LBPostApi", lbPush);
        store.SetString("LBGetApi", lbGet);
        store.SetString("AssetBundle", assetBundle);
        Debug.Log("BU:" + assetBundle);
        bundleData = bundles;
        store.SetString("Default_AssetBundle", assetBundle);
        store.SetInt("PushNotification", RemoteValueFormats.ToInt(notification));
        store.SetString("Default_Notification", notification);
    }

    /// <summary>An empty end date reads the built-in default's ticks but is stored as it came.</summary>
    DateTime ParseEventEnd(ref string text)
    {
        if (text.Length > 0)
            return OnItsOwn<DateTime>("HolidayEventEnd", ref text, "Default_HolidayEventEnd", defaultEventEnd, RemoteValueFormats.TryParseTicks);
        string builtIn = defaultEventEnd;
        return OnItsOwn<DateTime>("HolidayEventEnd", ref builtIn, "Default_HolidayEventEnd", "", RemoteValueFormats.TryParseTicks);
    }

    string Read(string key) => client.GetValue(key).StringValue;

    /// <summary>What the store answers for a fallback key that was never written; no value this handler stores is this text.</summary>
    const string NotStored = "\u0000";

    string OrStored(string value, string fallbackKey, string absent) =>
        value.Length > 0 ? value : store.GetString(fallbackKey, absent);

    /// <summary>
    /// The parsed value of <paramref name="text"/>; when malformed, that of the stored fallback,
    /// else that of the built-in default, with <paramref name="text"/> replaced by the one used.
    /// </summary>
    T OnItsOwn<T>(string key, ref string text, string fallbackKey, string builtIn, RemoteValueFormats.Parser<T> parse)
    {
        if (parse(text, out T value, out string problem)) return value;
        // A key never stored is no fallback: read as "", it would parse as an empty device list.
        string stored = store.GetString(fallbackKey, NotStored);
        string used;
        if (stored != NotStored && stored != text && parse(stored, out value, out _))
        {
            text = stored;
            used = $"the stored \"{fallbackKey}\"";
        }
        else if (parse(builtIn, out value, out _))
        {
            text = builtIn;
            used = "the built-in default";
        }
        else
        {
            text = builtIn;
            used = "no value (the built-in default is malformed too)";
        }
        string message = $"Remote value \"{key}\" is malformed ({problem}); using {used}.";
        Debug.LogError(message);
        CrashReporter.RecordException(new FormatException(message));
        return value;
    }

    static string Describe(Exception e) => e is RemoteConfigException ? e.Message : $"{e.GetType().Name}: {e.Message}";
}
