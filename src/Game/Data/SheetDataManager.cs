using System.Globalization;
using Arena.Engine;
using Arena.Engine.Net;
using Arena.Engine.Scene;
using Arena.Engine.Timing;
using Arena.Game.Actors;
using Arena.Game.Frame;
using Arena.Game.Remote;
using Debug = Arena.Engine.Logging.Debug;

namespace Arena.Game.Data;

/// <summary>
/// The persistent owner of the game data in use. Its properties read and write through the current
/// <see cref="gameData"/>, so a reference to the manager stays valid when the configuration is replaced.
/// At its first frame the first manager of the run registers and loads the balance tables once; it
/// always ends by raising <see cref="isReady"/>, with the downloaded tables or, when they cannot be
/// had, with the built-in ones.
/// </summary>
public class SheetDataManager : Behaviour
{
    public enum RuntimeEnvironment
    {
        /// <summary>The four tables are downloaded from the spreadsheet endpoints.</summary>
        Development = 0,
        /// <summary>Only the versioned data bundle is cached; the built-in tables stay in use.</summary>
        Production = 1,
    }

    /// <summary>Tries of the table download, and of the bundle request, before the built-in tables are kept.</summary>
    public const int MaxAttempts = 3;

    /// <summary>The data bundle's name: the last segment of its address and its folder in the cache.</summary>
    public const string BundleName = "gameconfig";

    /// <summary>The time-out of one table request.</summary>
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(100);

    /// <summary>The longest the bundle mode waits for the download cache and for the remote values, each.</summary>
    public static readonly TimeSpan ReadinessWait = TimeSpan.FromSeconds(10);

    public static SheetDataManager? Instance { get; internal set; }

    public bool isTest;

    public GameDataConfigSO? gameData;

    public SheetSourceDataSO? source;

    public GSheetData[] dataEnemy = [];
    public GSheetData[] dataPlayer = [];
    public GSheetData[] dataEnemyAction = [];
    public GSheetData[] dataPlayerAction = [];

    /// <summary>Raised once the tables in <see cref="gameData"/> are the ones to play with; never lowered.</summary>
    public bool isReady;

    /// <summary>Bundle mode: replaces the version table's hash when not empty.</summary>
    public string overwriteHash = "";

    /// <summary>Bundle mode: replaces the version table's checksum when not empty.</summary>
    public string overwriteCRC = "";

    public RuntimeEnvironment environment = RuntimeEnvironment.Development;

    public string test = "";

    /// <summary>Base address the data bundle is fetched under (configuration; empty when there is none).</summary>
    public string bundleBase = "";

    /// <summary>The time-out of each table request; <see cref="RequestTimeout"/> unless a test shortens it.</summary>
    public TimeSpan requestTimeout = RequestTimeout;

    /// <summary>The bundle mode's cache; the one in the data folder unless set.</summary>
    public DownloadCache? downloadCache;

    /// <summary>How a table request is made; tests put a stand-in here.</summary>
    internal Func<string, TimeSpan, CancellationToken, Task<string>> getData = GetData;

    /// <summary>True when every download try failed and the built-in tables are in use; raised with <see cref="isReady"/>.</summary>
    public bool isOffline { get; internal set; }

    public CharacterDataStatSO? enemyDataStat
    {
        get => gameData?.enemyDataStatSO;
        set => Config().enemyDataStatSO = value;
    }

    public CharacterDataStatSO? playerDataStat
    {
        get => gameData?.playerDataStatSO;
        set => Config().playerDataStatSO = value;
    }

    public WeaponDataSO? weaponData
    {
        get => gameData?.weaponDataSO;
        set => Config().weaponDataSO = value;
    }

    public CharacterActionDataHolderSO? characterActionData
    {
        get => gameData?.characterActionDataHolderSO;
        set => Config().characterActionDataHolderSO = value;
    }

    /// <summary>The first manager of the run registers, stays across scene loads and loads; a later one removes its own object.</summary>
    public override void Start()
    {
        if (Instance.IsAlive() && Instance != this)
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(gameObject);
        SetUp();
    }

    /// <summary>Starts the load sequence on the frame loop; nothing waits for it but the loading screen's flag.</summary>
    public void SetUp() => Load().Forget();

    async Task Load()
    {
        await Arena.Engine.Timing.Frame.Delay(500);
        if (environment == RuntimeEnvironment.Development) await LoadSheets();
        else await LoadBundle();
    }

    /// <summary>The body of a GET of <paramref name="url"/> as text, with the 100-second time-out.</summary>
    public static Task<string> GetData(string url) => GetData(url, RequestTimeout, CancellationToken.None);

    public static Task<string> GetData(string url, TimeSpan timeout, CancellationToken token) => Http.GetTextAsync(url, timeout, token);

    /// <summary>
    /// Downloads the four tables at once (the first failure drops the others) and parses them; a failed
    /// try is repeated after 1 s, then 2 s. When the last try fails the built-in tables stay in use.
    /// </summary>
    async Task LoadSheets()
    {
        await Arena.Engine.Timing.Frame.NextFrame();
        SheetSourceDataSO urls = source ?? DataAsset.CreateInstance<SheetSourceDataSO>();
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                string[] texts = await Arena.Engine.Timing.Frame.WhenAllFailFast(CancellationToken.None,
                    token => getData(urls.url1, requestTimeout, token),
                    token => getData(urls.urlPlayerData, requestTimeout, token),
                    token => getData(urls.urlEnemyAction, requestTimeout, token),
                    token => getData(urls.urlPlayerAction, requestTimeout, token));
                // A reply that does not parse fails the whole try: no table of it is kept.
                var parsed = new GSheetData[4][];
                for (int i = 0; i < texts.Length; i++) parsed[i] = ParseReply(i, texts[i]);
                (dataEnemy, dataPlayer, dataEnemyAction, dataPlayerAction) = (parsed[0], parsed[1], parsed[2], parsed[3]);
                break;
            }
            catch (Exception e)
            {
                if (attempt >= MaxAttempts)
                {
                    Debug.LogError($"SHEET: download failed (try {attempt} of {MaxAttempts}): {e.Message}; the built-in tables stay in use.");
                    isOffline = true;
                    isReady = true;
                    return;
                }
                Debug.LogError($"SHEET: download failed (try {attempt} of {MaxAttempts}): {e.Message}; trying again in {attempt} s.");
                await Arena.Engine.Timing.Frame.Delay(1000 * attempt);
            }
        }
        InitData();
        isReady = true;
    }

    /// <summary>The four tables in the order they are requested, as the log names them.</summary>
    static readonly string[] TableNames = ["enemy statistics", "hero statistics", "enemy actions", "hero actions"];

    /// <summary>Parses reply <paramref name="index"/>; a rejection names the table, since the parser cannot.</summary>
    static GSheetData[] ParseReply(int index, string text)
    {
        try
        {
            return TableReply.Parse(text);
        }
        catch (FormatException e)
        {
            throw new FormatException($"the {TableNames[index]} reply: {e.Message}", e);
        }
    }

    /// <summary>
    /// Applies the parsed tables: the configuration and its two statistics tables are replaced by
    /// clones filled from their sheets, and the action templates are filled in place. Each table
    /// applies all or nothing and on its own: a faulty one keeps its previous values with an error
    /// line, and the others still apply.
    /// </summary>
    public void InitData()
    {
        GameDataConfigSO config = (gameData ?? throw new InvalidOperationException("SHEET: there is no game data configuration to fill.")).Clone();
        gameData = config;
        Step("dataEnemyConfig", true, () =>
        {
            CharacterDataStatSO table = Require(config.enemyDataStatSO, "enemy statistics table").Clone();
            config.enemyDataStatSO = table;
            return table.ApplyData(dataEnemy);
        });
        Step("dataPlayerConfig", true, () =>
        {
            CharacterDataStatSO table = Require(config.playerDataStatSO, "hero statistics table").Clone();
            config.playerDataStatSO = table;
            return table.ApplyData(dataPlayer);
        });
        Step("action data", false, () => Require(config.characterActionDataHolderSO, "action holder").ApplyData(dataEnemyAction, dataPlayerAction));
    }

    static T Require<T>(T? asset, string what) where T : class =>
        asset ?? throw new InvalidOperationException($"the configuration has no {what}");

    /// <summary>One table: its "done" line only when it applied; a failure is logged and ends this table alone.</summary>
    static void Step(string name, bool announce, Func<bool> apply)
    {
        if (announce) Debug.Log("SHEET: Init " + name);
        bool applied;
        try
        {
            applied = apply();
        }
        catch (Exception e)
        {
            Debug.LogError($"SHEET: Init {name} failed: {e.Message}");
            return;
        }
        if (applied) Debug.Log("SHEET: done Init " + name);
    }

    /// <summary>
    /// Caches the versioned data bundle, in at most three attempts, then keeps the built-in tables and
    /// raises the flag. The bundle itself is never opened.
    /// </summary>
    async Task LoadBundle()
    {
        await Arena.Engine.Timing.Frame.NextFrame();
        DownloadCache cache = downloadCache ?? DownloadCache.Shared;
        if (!await WaitAtMost(() => cache.ready))
        {
            Debug.LogError($"SHEET: the download cache is not ready after {ReadinessWait.TotalSeconds:0} s; the built-in tables stay in use.");
            UseBuiltInTables();
            return;
        }
        if (!await WaitAtMost(() => RemoteConfigHandler.Instance.IsAlive() && RemoteConfigHandler.Instance!.isReady))
            Debug.LogWarning($"SHEET: the remote values are not ready after {ReadinessWait.TotalSeconds:0} s; the bundle is looked up in what there is.");

        for (int attempt = 1; ; attempt++)
        {
            bool valid;
            try
            {
                valid = await BundleAttempt(cache);
            }
            catch (Exception e)
            {
                Debug.LogError($"SHEET: bundle attempt {attempt} failed: {e.Message}");
                await Arena.Engine.Timing.Frame.Delay(1000);
                if (attempt >= 2)
                {
                    Debug.LogError("LOAD DEFAULT DATA");
                    break;
                }
                continue;
            }
            if (valid) break;
            if (attempt >= MaxAttempts)
            {
                Debug.LogError($"SHEET: no data bundle after {MaxAttempts} attempts.");
                break;
            }
            await Arena.Engine.Timing.Frame.Delay(1000);
        }
        UseBuiltInTables();
    }

    /// <summary>
    /// The bundle's address: the base, "ANDROID", the version, the hash and the bundle name with one
    /// "/" at every joint, however many the base ends with or a part starts with.
    /// </summary>
    /// <exception cref="FormatException">The base is not an absolute address.</exception>
    public static string BundleAddress(string bundleBase, string version, string hash)
    {
        if (!Uri.TryCreate(bundleBase, UriKind.Absolute, out Uri? root))
            throw new FormatException("there is no usable bundle base address");
        return root.Append("ANDROID", version, hash, BundleName).AbsoluteUri;
    }

    /// <summary>One request for the bundle: true when the cache yielded it, false when it yielded none; a fault throws.</summary>
    async Task<bool> BundleAttempt(DownloadCache cache)
    {
        RemoteConfigHandler.BundleData? entry = FindEntry();
        string crcText = overwriteCRC.Length > 0 ? overwriteCRC
            : entry is { crc: { Length: > 0 } entryCrc } ? entryCrc
            : "0";
        Hash128 hash = Hash128.Parse(overwriteHash.Length > 0 ? overwriteHash : entry?.hash);
        string address = BundleAddress(bundleBase, Application.version, hash.ToString());
        Debug.Log($"{Http.ForLog(address)} {crcText} {hash}");
        uint crc = uint.Parse(crcText, NumberStyles.None, CultureInfo.InvariantCulture);

        using BundleRequest request = cache.Request(address, hash, crc);
        Debug.Log(Time.realtimeSinceStartup.ToString("0.000", CultureInfo.InvariantCulture));
        AssetBundle? bundle = await request;
        Debug.Log(string.Create(CultureInfo.InvariantCulture, $"{Time.realtimeSinceStartup:0.000} {request.downloadedBytes}"));
        await Arena.Engine.Timing.Frame.NextFrame();
        if (bundle == null)
        {
            Debug.LogError("Failed to load AssetBundle!");
            return false;
        }
        bundle.Unload();
        cache.ClearOtherCachedVersions(BundleName, hash);
        return true;
    }

    /// <summary>The version table's first record for this build's version, or none; a missing table or a record without a version is a fault.</summary>
    static RemoteConfigHandler.BundleData? FindEntry()
    {
        RemoteConfigHandler? handler = RemoteConfigHandler.Instance;
        if (!handler.IsAlive()) throw new InvalidOperationException("there are no remote values to look the bundle up in");
        foreach (RemoteConfigHandler.BundleData record in handler!.bundleData.data)
        {
            if (record.version is null) throw new FormatException("a record of the bundle version table has no version");
            if (record.version == Application.version) return record;
        }
        return null;
    }

    /// <summary>Waits frame by frame until the condition holds, for at most <see cref="ReadinessWait"/> of game time.</summary>
    static async Task<bool> WaitAtMost(Func<bool> condition)
    {
        double waited = 0;
        while (!condition())
        {
            if (waited >= ReadinessWait.TotalSeconds) return false;
            await Arena.Engine.Timing.Frame.NextFrame();
            waited += Time.deltaTime;
        }
        return true;
    }

    void UseBuiltInTables()
    {
        Debug.Log("SHEET: the built-in tables are in use.");
        isReady = true;
    }

    GameDataConfigSO Config() => gameData ??= DataAsset.CreateInstance<GameDataConfigSO>();
}
