using System.Collections.Concurrent;
using System.Globalization;
using System.IO.Hashing;
using System.Text.Json;
using Arena.Engine.Logging;
using Arena.Engine.Storage;

namespace Arena.Engine.Net;

/// <summary>
/// Versioned data bundles kept on disk: <c>{folder}/{name}/{hash}/data</c> plus an <c>info.json</c>
/// with the content's length and CRC-32. The name is the last segment of the bundle's address.
/// A version is downloaded once; later requests read the disk. The info file is written after
/// the data (both atomically), so a version without it is an unfinished write and is fetched
/// again; a cached file whose length or checksum no longer matches its info is dropped with an
/// error line and fetched again.
/// </summary>
public sealed class DownloadCache
{
    public const string FolderName = "bundles";
    const string DataFile = "data";
    const string InfoFile = "info.json";

    static DownloadCache? shared;

    readonly Func<string, TimeSpan, CancellationToken, Task<byte[]>> fetch;
    readonly ConcurrentDictionary<string, SemaphoreSlim> versionLocks = new();
    readonly HashSet<string> loaded = new();
    readonly string requestedFolder;

    static string? ownTemporaryFolder;

    /// <summary>
    /// The cache in the current data folder (made anew when tests move the folder). When another
    /// running game owns the data folder, a temporary folder of this run's own serves instead: the
    /// owner's cache is neither written nor cleared of its unfinished downloads.
    /// </summary>
    public static DownloadCache Shared
    {
        get
        {
            var folder = DataPaths.ReadOnly
                ? ownTemporaryFolder ??= Path.Combine(Path.GetTempPath(), "arena-bundles-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture))
                : Path.Combine(DataPaths.Root, FolderName);
            if (shared == null || shared.requestedFolder != folder) shared = new DownloadCache(folder);
            return shared;
        }
    }

    /// <summary>
    /// A cache whose folder cannot be prepared says so in the error log and uses a fresh
    /// temporary folder instead; when that fails too, <see cref="ready"/> stays false.
    /// </summary>
    /// <param name="fetch">How bytes are fetched; <see cref="Http.GetBytesAsync(string, TimeSpan, CancellationToken)"/> by default.</param>
    public DownloadCache(string folder, Func<string, TimeSpan, CancellationToken, Task<byte[]>>? fetch = null)
    {
        requestedFolder = folder;
        this.fetch = fetch ?? Http.GetBytesAsync;
        this.folder = Path.GetFullPath(folder);
        if (TryPrepare(this.folder, out var reason))
        {
            ready = true;
            return;
        }
        string? fallback = null;
        string? fallbackReason = null;
        try
        {
            fallback = Directory.CreateTempSubdirectory("arena-bundles-").FullName;
            if (TryPrepare(fallback, out fallbackReason)) ready = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            fallbackReason = e.Message;
        }
        if (ready)
        {
            Debug.LogError($"Download cache: cannot prepare {this.folder} ({reason}); using {fallback} for this run");
            this.folder = fallback!;
        }
        else
        {
            Debug.LogError($"Download cache: cannot prepare {this.folder} ({reason}) nor a temporary folder ({fallbackReason}); the cache is not ready");
        }
    }

    /// <summary>The folder in use: the one asked for, or the temporary fallback.</summary>
    public string folder { get; }

    /// <summary>Whether the cache can take requests: false when no folder could be prepared.</summary>
    public bool ready { get; }

    static bool TryPrepare(string dir, out string? reason)
    {
        try
        {
            Directory.CreateDirectory(dir);
            RemoveLeftoverTempFiles(dir);
            // A folder that exists but takes no files is no cache either.
            using (new FileStream(Path.Combine(dir, "." + Guid.NewGuid().ToString("N") + ".tmp"), FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            reason = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = e.Message;
            return false;
        }
    }

    /// <summary>Time-out of one download.</summary>
    public TimeSpan timeout { get; set; } = Http.DefaultTimeout;

    /// <summary>
    /// Asks for the bundle at <paramref name="address"/> in version <paramref name="hash"/>.
    /// <paramref name="crc"/> 0 skips the checksum test; otherwise a download whose CRC-32
    /// differs fails the request and nothing is kept.
    /// </summary>
    public BundleRequest Request(string address, Hash128 hash, uint crc) =>
        new(request => Task.Run(() => LoadAsync(request, address, hash, crc)));

    /// <summary>Releases a loaded bundle so its version can be loaded again.</summary>
    public void Release(AssetBundle bundle)
    {
        lock (loaded)
        {
            loaded.Remove(Key(bundle.name, bundle.hash));
            bundle.isLoaded = false;
        }
    }

    /// <summary>Whether a complete copy of this version is on disk.</summary>
    public bool IsVersionCached(string name, Hash128 hash) =>
        IsSafeName(name) && File.Exists(Path.Combine(VersionFolder(name, hash), InfoFile));

    /// <summary>Deletes every cached version of <paramref name="name"/> but <paramref name="hash"/>; loaded versions stay.</summary>
    public bool ClearOtherCachedVersions(string name, Hash128 hash)
    {
        if (!IsSafeName(name))
        {
            Debug.LogError($"Download cache: \"{name}\" is not a bundle name");
            return false;
        }
        var bundleFolder = Path.Combine(folder, name);
        if (!Directory.Exists(bundleFolder)) return true;
        bool all = true;
        var keep = hash.ToString();
        foreach (var dir in Directory.GetDirectories(bundleFolder))
        {
            var version = Path.GetFileName(dir);
            if (version == keep) continue;
            lock (loaded)
            {
                if (loaded.Contains(name + "/" + version)) { all = false; continue; }
            }
            try { Directory.Delete(dir, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError($"Download cache: cannot delete {dir}: {e.Message}");
                all = false;
            }
        }
        return all;
    }

    async Task<AssetBundle?> LoadAsync(BundleRequest request, string address, Hash128 hash, uint crc)
    {
        var name = BundleName(address);
        var gate = versionLocks.GetOrAdd(Key(name, hash), _ => new SemaphoreSlim(1, 1));
        await gate.WaitAsync().ConfigureAwait(false);
        byte[] bytes;
        try
        {
            var dir = VersionFolder(name, hash);
            var cached = ReadCached(dir, name, hash, crc);
            if (cached != null)
            {
                bytes = cached;
                request.fromCache = true;
            }
            else
            {
                bytes = await DownloadAsync(address, name, crc).ConfigureAwait(false);
                request.downloadedBytes = bytes.Length;
                Store(dir, bytes);
            }
        }
        finally
        {
            gate.Release();
        }

        lock (loaded)
        {
            if (!loaded.Add(Key(name, hash)))
            {
                Debug.LogError($"Download cache: bundle {name} {hash} is already loaded; release it before loading it again");
                return null;
            }
        }
        return new AssetBundle(this, name, hash, bytes);
    }

    async Task<byte[]> DownloadAsync(string address, string name, uint crc)
    {
        byte[] bytes;
        try
        {
            bytes = await fetch(address, timeout, CancellationToken.None).ConfigureAwait(false);
        }
        catch (Exception e) when (e is not BundleRequestException)
        {
            throw new BundleRequestException($"Download of bundle {name} failed: {e.Message}", e);
        }
        if (crc != 0)
        {
            var actual = Crc32.HashToUInt32(bytes);
            if (actual != crc)
                throw new BundleRequestException($"Bundle {name} from {Http.ForLog(address)} has CRC {actual}, expected {crc}; nothing was kept");
        }
        return bytes;
    }

    /// <summary>The cached bytes when a sound copy is on disk; otherwise null, after removing a damaged copy.</summary>
    byte[]? ReadCached(string dir, string name, Hash128 hash, uint crc)
    {
        var infoPath = Path.Combine(dir, InfoFile);
        var dataPath = Path.Combine(dir, DataFile);
        if (!File.Exists(infoPath))
        {
            if (Directory.Exists(dir)) Discard(dir, $"Download cache: bundle {name} {hash} was not completely written; downloading it again");
            return null;
        }
        try
        {
            var (length, storedCrc) = ReadInfo(File.ReadAllText(infoPath));
            var bytes = File.ReadAllBytes(dataPath);
            var actual = Crc32.HashToUInt32(bytes);
            if (bytes.Length != length || actual != storedCrc)
            {
                Discard(dir, $"Download cache: cached bundle {name} {hash} is damaged ({bytes.Length} of {length} bytes, CRC {actual} instead of {storedCrc}); downloading it again");
                return null;
            }
            if (crc != 0 && storedCrc != crc)
            {
                Discard(dir, $"Download cache: cached bundle {name} {hash} has CRC {storedCrc}, expected {crc}; downloading it again");
                return null;
            }
            return bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException or KeyNotFoundException or InvalidOperationException)
        {
            Discard(dir, $"Download cache: cached bundle {name} {hash} is unreadable ({e.Message}); downloading it again");
            return null;
        }
    }

    static (long Length, uint Crc) ReadInfo(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        return (root.GetProperty("length").GetInt64(), root.GetProperty("crc").GetUInt32());
    }

    static void Store(string dir, byte[] bytes)
    {
        try
        {
            AtomicFile.WriteAllBytes(Path.Combine(dir, DataFile), bytes);
            AtomicFile.WriteAllText(Path.Combine(dir, InfoFile), string.Create(CultureInfo.InvariantCulture,
                $"{{\"length\":{bytes.Length},\"crc\":{Crc32.HashToUInt32(bytes)}}}"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The bundle is still handed out from memory; the next run downloads it again.
            Debug.LogError($"Download cache: cannot store {dir}: {e.Message}");
        }
    }

    static void Discard(string dir, string reason)
    {
        Debug.LogError(reason);
        try { Directory.Delete(dir, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Download cache: cannot delete {dir}: {e.Message}");
        }
    }

    static void RemoveLeftoverTempFiles(string folder)
    {
        foreach (var temp in Directory.EnumerateFiles(folder, ".*.tmp", SearchOption.AllDirectories))
            File.Delete(temp);
    }

    string VersionFolder(string name, Hash128 hash) => Path.Combine(folder, name, hash.ToString());

    static string Key(string name, Hash128 hash) => name + "/" + hash;

    /// <summary>The bundle's name: the last segment of its address, which must be a plain file name.</summary>
    static string BundleName(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri))
            throw new BundleRequestException($"Bundle address \"{Http.ForLog(address)}\" is not an absolute address");
        var name = Uri.UnescapeDataString(uri.AbsolutePath.TrimEnd('/').Split('/')[^1]);
        if (!IsSafeName(name))
            throw new BundleRequestException($"Bundle address {Http.ForLog(address)} does not end in a bundle name");
        return name;
    }

    /// <summary>Letters, digits, '.', '_' and '-' only, so a name from a remote value never leaves the cache folder.</summary>
    static bool IsSafeName(string name) =>
        name.Length is > 0 and <= 100 && name != "." && name != ".." &&
        name.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-');
}
