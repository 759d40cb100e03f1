/*
 * Runs SheetDataManager in its Production environment against a loopback server and checks which
 * requests, log lines and cache entries result. A test serves bytes with Serve, publishes a
 * version table through RemoteValues, creates the manager with BundleManager and steps the loop
 * until it is ready. The manager finishes on the built-in tables whether the bundle loads or
 * fails, so the outcomes are told apart by the server's request count and the captured errors.
 * Requests made by Cache to fill the cache beforehand count too.
 */
using System.Globalization;
using System.IO.Hashing;
using System.Text;
using Arena.Engine.Net;
using Arena.Engine.Timing;
using Entry = Arena.Game.Remote.RemoteConfigHandler.BundleData;
using Arena.Game.Data;
using Arena.Game.Remote;
using Arena.Game.Tests.Remote;

namespace Arena.Game.Tests.Data;

/// <summary>The bundle mode against the loopback server, with a download cache in the test's data folder.</summary>
public class BundleLoadTests
{
    /// <summary>
    /// Both editions are served under this one hash, so only the checksum can tell a stale copy
    /// from a current one.
    /// </summary>
    const string Hash = "f6a626ceae2b6f5229a17f7761cad0ec";

    static readonly byte[] Old = Encoding.UTF8.GetBytes("bundle, first edition");
    static readonly byte[] New = Encoding.UTF8.GetBytes("bundle, second edition");

    /// <summary>
    /// The table carries checksums as decimal text, so the number is formatted without regard to
    /// the machine's culture.
    /// </summary>
    static string Crc(byte[] bytes) => Crc32.HashToUInt32(bytes).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Has to match what SheetDataManager.BundleAddress builds, or the request counts would be read
    /// from a path that nobody asks for.
    /// </summary>
    static string BundlePath(string hash) => $"/bundles/ANDROID/{Application.version}/{hash}/{SheetDataManager.BundleName}";

    /// <summary>
    /// The cache lives inside the run's own data folder, so a cached version does not leak from one
    /// test into another.
    /// </summary>
    static DownloadCache CacheIn(SheetRun run) => new(Path.Combine(run.DataFolder, "bundles"));

    /// <summary>Serves <paramref name="bytes"/> as the bundle under the test's hash and gives its path on the server.</summary>
    static string Serve(SheetRun run, byte[] bytes)
    {
        string path = BundlePath(Hash);
        run.Server.Serve(path, bytes);
        return path;
    }

    /// <summary>
    /// Stands in for a finished remote fetch: the table and the ready flag are set by hand, and the
    /// component becomes the static Instance. The object is made inactive before the component is
    /// added. A test that skips this call leaves the manager waiting for values.
    /// </summary>
    static void RemoteValues(params RemoteConfigHandler.BundleData[] table)
    {
        var holder = new GameObject("RemoteConfigHandler");
        holder.SetActive(false);
        var handler = holder.AddComponent<RemoteConfigHandler>();
        handler.bundleData = new RemoteConfigHandler.BundleVersion(table);
        handler.isReady = true;
        RemoteConfigHandler.Instance = handler;
    }

    /// <summary>
    /// setUp runs last, so a test can replace any of the defaults set here, such as the base
    /// address or the overrides.
    /// </summary>
    static SheetDataManager BundleManager(SheetRun run, DownloadCache cache, Action<SheetDataManager>? setUp = null) => run.AddManager(m =>
    {
        m.environment = SheetDataManager.RuntimeEnvironment.Production;
        m.bundleBase = run.Server.Url("/bundles");
        m.downloadCache = cache;
        setUp?.Invoke(m);
    });

    /// <summary>Puts a version in the cache beforehand. The loop's context is not pumped here, so this blocks.</summary>
    static void Cache(DownloadCache cache, string url, byte[] bytes)
    {
        using BundleRequest request = cache.Request(url, Hash128.Parse(Hash), Crc32.HashToUInt32(bytes));
        // The time limit turns a stalled download into a failed assertion instead of a hanging
        // test.
        Assert.True(request.Task.Wait(TimeSpan.FromSeconds(20)));
        Assert.NotNull(request.bundle);
    }

    /// <summary>
    /// Holds after a successful bundle load as well as after a fallback, so it does not show by
    /// itself which of the two happened; each test adds its own checks on requests and errors.
    /// </summary>
    static void AssertBuiltInInUse(SheetRun run, SheetDataManager manager)
    {
        Assert.True(manager.isReady);
        Assert.False(manager.isOffline);
        Assert.Same(run.Editor, manager.gameData);
        Assert.Contains("SHEET: the built-in tables are in use.", run.SheetLines);
    }

    [Fact]
    public void A_cached_bundle_with_a_good_checksum_loads_without_a_download()
    {
        using var run = new SheetRun();
        DownloadCache cache = CacheIn(run);
        string path = Serve(run, Old);
        Cache(cache, run.Server.Url(path), Old);
        // The first entry has another version and a checksum that does not fit, so the test passes
        // only if the entry is picked by Application.version.
        RemoteValues(new Entry("0.0.0-other", "1", Hash), new Entry(Application.version, Crc(Old), Hash));
        SheetDataManager manager = BundleManager(run, cache);

        run.StepUntilReady(manager);

        AssertBuiltInInUse(run, manager);
        // The single request is the one Cache made; the manager itself sent none.
        Assert.Equal(1, run.Server.Requests(path));
        Assert.Empty(run.Log.Errors);
        Assert.Contains(run.Log.Messages, m => m == $"{run.Server.Url(path)} {Crc(Old)} {Hash}");
        // The message ends with the number of bytes downloaded, 0 when the bundle came from the
        // cache.
        Assert.Contains(run.Log.Messages, m => m.EndsWith(" 0", StringComparison.Ordinal));
        Assert.True(cache.IsVersionCached(SheetDataManager.BundleName, Hash128.Parse(Hash)));
    }

    /// <summary>
    /// Slashes are trimmed at the end of the base and at the start of version and hash, while the
    /// double slash of the scheme must survive, even when the base has no path of its own.
    /// </summary>
    [Theory]
    [InlineData("https://cdn.example/base", "1.2.0", Hash, "https://cdn.example/base")]
    [InlineData("https://cdn.example/base/", "1.2.0", Hash, "https://cdn.example/base")]
    [InlineData("https://cdn.example/base///", "1.2.0", Hash, "https://cdn.example/base")]
    [InlineData("https://cdn.example/base//", "/1.2.0", "//" + Hash, "https://cdn.example/base")]
    [InlineData("https://cdn.example", "/1.2.0", "/" + Hash, "https://cdn.example")]
    [InlineData("https://cdn.example//", "1.2.0", Hash, "https://cdn.example")]
    public void The_bundle_address_has_one_slash_at_every_joint(string bundleBase, string version, string hash, string root) =>
        Assert.Equal($"{root}/ANDROID/1.2.0/{Hash}/{SheetDataManager.BundleName}", SheetDataManager.BundleAddress(bundleBase, version, hash));

    [Fact]
    public void A_base_ending_in_a_slash_still_finds_the_bundle()
    {
        using var run = new SheetRun();
        DownloadCache cache = CacheIn(run);
        string path = Serve(run, Old);
        RemoteValues(new Entry(Application.version, Crc(Old), Hash));
        SheetDataManager manager = BundleManager(run, cache, m => m.bundleBase = run.Server.Url("/bundles/"));

        run.StepUntilReady(manager);

        AssertBuiltInInUse(run, manager);
        Assert.Equal(1, run.Server.Requests(path));
        Assert.Empty(run.Log.Errors);
    }

    [Fact]
    public void A_cached_copy_with_another_checksum_is_refused_and_downloaded_again()
    {
        using var run = new SheetRun();
        DownloadCache cache = CacheIn(run);
        string path = Serve(run, Old);
        Cache(cache, run.Server.Url(path), Old);
        // Replaces the file on the server after the old edition was cached. The hash still matches
        // the cached copy, so the new checksum in the table is what forces the download.
        run.Server.Serve(path, New);
        RemoteValues(new Entry(Application.version, Crc(New), Hash));
        SheetDataManager manager = BundleManager(run, cache);

        run.StepUntilReady(manager);

        AssertBuiltInInUse(run, manager);
        // One request from filling the cache and one from the manager's fresh download.
        Assert.Equal(2, run.Server.Requests(path));
        Assert.Contains("downloading it again", Assert.Single(run.Log.Errors));
    }

    [Fact]
    public void A_download_with_the_wrong_checksum_fails_twice_then_the_default_data_is_loaded()
    {
        using var run = new SheetRun();
        DownloadCache cache = CacheIn(run);
        string path = Serve(run, Old);
        // The server holds the old edition while the table promises the new one, so no attempt can
        // pass the check.
        RemoteValues(new Entry(Application.version, Crc(New), Hash));
        SheetDataManager manager = BundleManager(run, cache);

        run.StepUntilReady(manager);

        AssertBuiltInInUse(run, manager);
        Assert.Equal(2, run.Server.Requests(path));
        // The two failed attempts and the final fallback line make up the three errors.
        Assert.Equal(3, run.Log.Errors.Count);
        Assert.Contains("CRC", run.Log.Errors[0]);
        Assert.Equal("LOAD DEFAULT DATA", run.Log.Errors[2]);
        // A download that fails its checksum must not stay in the cache, where a later start would
        // find it.
        Assert.False(cache.IsVersionCached(SheetDataManager.BundleName, Hash128.Parse(Hash)));
    }

    /// <summary>
    /// The first row spoils the hash in the table; the second keeps the table valid and spoils the
    /// override, which shows that the override is the one used.
    /// </summary>
    [Theory]
    [InlineData("not a hash", "")]
    [InlineData(Hash, "0123")]
    public void A_bad_hash_falls_back_without_a_request(string entryHash, string overwriteHash)
    {
        using var run = new SheetRun();
        DownloadCache cache = CacheIn(run);
        RemoteValues(new Entry(Application.version, "", entryHash));
        SheetDataManager manager = BundleManager(run, cache, m => m.overwriteHash = overwriteHash);

        run.StepUntilReady(manager);

        AssertBuiltInInUse(run, manager);
        Assert.Equal(0, run.Server.Requests(BundlePath(Hash)));
        // As many errors as with a bad download, though the hash is rejected before anything is
        // sent.
        Assert.Equal(3, run.Log.Errors.Count);
        Assert.Contains("hash", run.Log.Errors[0]);
        Assert.Equal("LOAD DEFAULT DATA", run.Log.Errors[2]);
    }

    [Fact]
    public void The_checksum_override_wins_over_the_table()
    {
        using var run = new SheetRun();
        DownloadCache cache = CacheIn(run);
        string path = Serve(run, Old);
        RemoteValues(new Entry(Application.version, Crc(New), Hash));
        // The table lists the new edition's checksum while the old one is served, which would
        // fail. With the override at 0 the same bytes are accepted.
        SheetDataManager manager = BundleManager(run, cache, m => m.overwriteCRC = "0");

        run.StepUntilReady(manager);

        AssertBuiltInInUse(run, manager);
        Assert.Empty(run.Log.Errors);
        Assert.Contains(run.Log.Messages, m => m == $"{run.Server.Url(path)} 0 {Hash}");
        // Here the byte count at the end is the full length of the file, proof of a real download.
        Assert.Contains(run.Log.Messages, m => m.EndsWith($" {Old.Length}", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_remote_values_the_mode_waits_ten_seconds_at_most_then_falls_back()
    {
        using var run = new SheetRun();
        DownloadCache cache = CacheIn(run);
        SheetDataManager manager = BundleManager(run, cache);

        // No RemoteValues call was made, so the manager sits out its wait. Shortly after ten
        // seconds it is still not ready, because the failed attempts and the fallback come after
        // the wait.
        run.Host.RunFor(10.4f);
        Assert.False(manager.isReady);
        run.StepUntilReady(manager);

        AssertBuiltInInUse(run, manager);
        // Caps the whole run at 13.5 s of game time: the ten-second wait plus what follows. A
        // second full wait on the retry would break this limit.
        Assert.True(Time.time < 13.5f);
        Assert.Equal(3, run.Log.Errors.Count);
        Assert.Equal("LOAD DEFAULT DATA", run.Log.Errors[2]);
    }
}
