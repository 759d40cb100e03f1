/*
 * Checks DownloadCache from request to disk: what is downloaded, what is kept, and what is
 * refused. NewCache builds a cache over a temporary folder with a fake downloader that counts its
 * calls, so a second cache object on that folder shows what survives on disk alone. xUnit makes a
 * new instance of the class for each test, so the count and the folder start fresh. Bundles have
 * to be unloaded before the same cache will hand out that version again.
 */
using System.IO.Hashing;
using System.Text;
using Arena.Engine.Net;

namespace Arena.Engine.Tests.Net;

public sealed class DownloadCacheTests : IDisposable
{
    /// <summary>
    /// The bundle name is the last path segment, gameconfig. The query must not become part of it,
    /// and its token must not appear in error messages.
    /// </summary>
    const string Address = "https://bundles.test/ANDROID/1.0/0123456789abcdef0123456789abcdef/gameconfig?token=SECRET";
    static readonly Hash128 V1 = Hash128.Parse("0123456789abcdef0123456789abcdef");
    static readonly Hash128 V2 = Hash128.Parse("fedcba9876543210fedcba9876543210");
    static readonly byte[] Content = Encoding.UTF8.GetBytes("{\"tables\":4}");
    static readonly uint ContentCrc = Crc32.HashToUInt32(Content);

    readonly TempDataDir root = new();
    readonly LogCapture log = new();
    int downloads;
    byte[] served = Content;

    public DownloadCacheTests() => Debug.StderrEnabled = false;

    public void Dispose()
    {
        log.Dispose();
        root.Dispose();
    }

    static string[] Files(string folder) => Directory.GetFiles(folder, "*", SearchOption.AllDirectories);

    /// <summary>
    /// Returns a new cache object on the same folder each time, so nothing held in memory carries
    /// over. The downloader hands out a copy because Content is shared by the whole class, and
    /// counts with Interlocked since it may run on another thread.
    /// </summary>
    DownloadCache NewCache() => new(Path.Combine(root.Path, DownloadCache.FolderName), (_, _, _) =>
    {
        Interlocked.Increment(ref downloads);
        return Task.FromResult(served.ToArray());
    });

    [Fact]
    public async Task A_folder_that_cannot_be_prepared_is_reported_and_a_temporary_one_serves()
    {
        // An ordinary file stands where a parent folder is needed, so creating the cache folder
        // below it must fail.
        var blocker = Path.Combine(root.Path, "file");
        File.WriteAllText(blocker, "not a folder");
        var asked = Path.Combine(blocker, DownloadCache.FolderName);

        var cache = new DownloadCache(asked, (_, _, _) => Task.FromResult(Content.ToArray()));
        try
        {
            Assert.True(cache.ready);
            Assert.NotEqual(asked, cache.folder);
            // The error has to name both the folder that was asked for and the one used in its
            // place.
            Assert.Contains(log.Errors, e => e.Contains(asked) && e.Contains(cache.folder));
            using var request = cache.Request(Address, V1, ContentCrc);
            Assert.Equal(Content, (await request)!.Bytes.ToArray());
            Assert.True(cache.IsVersionCached("gameconfig", V1));
        }
        finally
        {
            // The replacement folder is not under root, so disposing root would leave it behind.
            Directory.Delete(cache.folder, recursive: true);
        }
    }

    [Fact]
    public void A_cache_with_no_usable_folder_at_all_is_not_ready()
    {
        var blocker = Path.Combine(root.Path, "file");
        File.WriteAllText(blocker, "not a folder");
        var saved = Environment.GetEnvironmentVariable("TMPDIR");
        // On Unix, .NET takes the temporary folder from TMPDIR. Pointing it at a plain file makes
        // the fallback fail as well. The variable belongs to the whole process, so the finally
        // block puts the old value back.
        Environment.SetEnvironmentVariable("TMPDIR", blocker);
        try
        {
            var cache = new DownloadCache(Path.Combine(blocker, DownloadCache.FolderName));

            Assert.False(cache.ready);
            Assert.Single(log.Errors);
        }
        finally
        {
            Environment.SetEnvironmentVariable("TMPDIR", saved);
        }
    }

    [Theory]
    [InlineData(0u)]
    [InlineData(1u)]
    public async Task First_request_downloads_and_a_later_one_reads_the_disk(uint useCrc)
    {
        // The theory value is just a switch, since ContentCrc is computed at run time and can't be
        // an attribute argument. 0 requests without a checksum.
        uint crc = useCrc == 0 ? 0 : ContentCrc;
        var cache = NewCache();
        Assert.True(cache.ready);

        using (var first = cache.Request(Address, V1, crc))
        {
            var bundle = await first;
            Assert.NotNull(bundle);
            Assert.Equal("gameconfig", bundle.name);
            Assert.Equal(Content, bundle.Bytes.ToArray());
            Assert.Equal(Content.Length, first.downloadedBytes);
            Assert.False(first.fromCache);
        }

        var again = NewCache().Request(Address, V1, crc);
        var cached = await again;
        Assert.NotNull(cached);
        Assert.Equal("{\"tables\":4}", cached.GetText());
        Assert.True(again.fromCache);
        // A copy read from disk reports 0 downloaded bytes, and the count stays at 1 across both
        // caches.
        Assert.Equal(0, again.downloadedBytes);
        Assert.Equal(1, downloads);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public async Task A_checksum_mismatch_fails_and_keeps_nothing()
    {
        var cache = NewCache();
        // Flipping the lowest bit gives a checksum that can't match the content.
        var request = cache.Request(Address, V1, ContentCrc ^ 1);

        var e = await Assert.ThrowsAsync<BundleRequestException>(async () => await request);

        Assert.Contains("CRC", e.Message);
        Assert.DoesNotContain("SECRET", e.Message);
        Assert.NotNull(request.error);
        Assert.Null(request.bundle);
        Assert.False(cache.IsVersionCached("gameconfig", V1));
        // Not even a partly written file may stay behind after the failure.
        Assert.Empty(Files(root.Path));
    }

    [Fact]
    public async Task A_failed_download_is_a_failed_request()
    {
        // This delegate throws directly instead of returning a failed task. The request must still
        // fail with BundleRequestException and carry the cause as its inner exception.
        var cache = new DownloadCache(Path.Combine(root.Path, "bundles"), (_, _, _) => throw new TimeoutException("GET x timed out"));

        var e = await Assert.ThrowsAsync<BundleRequestException>(async () => await cache.Request(Address, V1, 0));

        Assert.IsType<TimeoutException>(e.InnerException);
        Assert.Empty(Files(root.Path));
    }

    [Fact]
    public async Task A_truncated_cached_file_is_dropped_with_an_error_and_downloaded_again()
    {
        (await NewCache().Request(Address, V1, 0))!.Unload();
        // A version is stored as folder, bundle name, hash, then data. The literal "bundles" has
        // to match DownloadCache.FolderName, which NewCache uses, or the write below would hit a
        // missing folder.
        var data = Path.Combine(root.Path, "bundles", "gameconfig", V1.ToString(), "data");
        File.WriteAllBytes(data, Content[..5]);

        // No checksum is asked for, so the damage (5 bytes left of 12) has to be noticed from what
        // was stored with the data.
        var bundle = await NewCache().Request(Address, V1, 0);

        Assert.Equal(Content, bundle!.Bytes.ToArray());
        Assert.Equal(2, downloads);
        Assert.Contains(log.Errors, l => l.Contains("damaged") && l.Contains("gameconfig"));
        Assert.Equal(Content, File.ReadAllBytes(data));
    }

    [Fact]
    public async Task A_version_loaded_twice_yields_nothing_until_released()
    {
        var cache = NewCache();
        var first = await cache.Request(Address, V1, 0);

        // A second request for a version still loaded doesn't throw: it yields null and logs one
        // error. After Unload the same request succeeds.
        Assert.Null(await cache.Request(Address, V1, 0));
        Assert.Single(log.Errors);

        first!.Unload();
        Assert.NotNull(await cache.Request(Address, V1, 0));
    }

    [Fact]
    public async Task Clearing_other_versions_keeps_only_the_named_hash()
    {
        var cache = NewCache();
        (await cache.Request(Address, V1, 0))!.Unload();
        (await cache.Request(Address, V2, 0))!.Unload();
        (await cache.Request("https://bundles.test/x/othername", V2, 0))!.Unload();

        // V2 of gameconfig stays and V1 goes. The bundle named othername is not touched, since
        // clearing is limited to the given name.
        Assert.True(cache.ClearOtherCachedVersions("gameconfig", V2));

        Assert.False(cache.IsVersionCached("gameconfig", V1));
        Assert.True(cache.IsVersionCached("gameconfig", V2));
        Assert.True(cache.IsVersionCached("othername", V2));
    }

    [Theory]
    [InlineData("https://bundles.test/")]
    [InlineData("https://bundles.test/a/%2E%2E")]
    [InlineData("https://bundles.test/a/..%2F..%2Fsettings.json")]
    [InlineData("not an address")]
    public async Task Addresses_without_a_plain_bundle_name_fail_without_touching_the_disk(string address)
    {
        // The cases are an empty last segment, an encoded "..", encoded slashes that would climb
        // out of the folder, and text that is no address. They must fail before a download starts
        // or a file is written.
        await Assert.ThrowsAsync<BundleRequestException>(async () => await NewCache().Request(address, V1, 0));
        Assert.Equal(0, downloads);
        Assert.Empty(Files(root.Path));
    }

    [Fact]
    public async Task File_addresses_download_through_the_real_client()
    {
        var source = Path.Combine(root.Path, "gameconfig");
        File.WriteAllBytes(source, Content);
        // The shared cache is used as it is, with no fake downloader, so the file address goes
        // through its own download path. It outlives this test, hence the Unload: a version left
        // loaded would make a later request for it yield null.
        var cache = DownloadCache.Shared;

        var bundle = await cache.Request(new Uri(source).AbsoluteUri, V1, ContentCrc);

        Assert.Equal(Content, bundle!.Bytes.ToArray());
        Assert.True(cache.IsVersionCached("gameconfig", V1));
        bundle.Unload();
    }

    [Theory]
    [InlineData("0123456789ABCDEF0123456789abcdef", true)]
    [InlineData("0123456789abcdef0123456789abcde", false)]
    [InlineData("0123456789abcdef0123456789abcdeg", false)]
    [InlineData("+123456789abcdef0123456789abcdef", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Hashes_are_exactly_32_hex_digits_and_print_back(string? text, bool valid)
    {
        // Upper-case digits are accepted and printed in lower case. 31 digits, a letter past f, a
        // leading plus, empty text and null are refused: TryParse returns false and Parse throws
        // FormatException.
        Assert.Equal(valid, Hash128.TryParse(text, out var hash));
        if (valid) Assert.Equal(text!.ToLowerInvariant(), hash.ToString());
        else Assert.Throws<FormatException>(() => Hash128.Parse(text));
    }
}
