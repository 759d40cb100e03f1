using System.Runtime.CompilerServices;

namespace Arena.Engine.Net;

/// <summary>
/// One request to the download cache. Await it for the bundle: a failed download, a bad
/// status or a checksum mismatch throws <see cref="BundleRequestException"/>; a version that
/// is already loaded yields null. Dispose to release a bundle the caller did not take.
/// </summary>
public sealed class BundleRequest : IDisposable
{
    readonly Task<AssetBundle?> task;

    internal BundleRequest(Func<BundleRequest, Task<AssetBundle?>> run) => task = run(this);

    public Task<AssetBundle?> Task => task;
    public bool isDone => task.IsCompleted;

    /// <summary>Bytes fetched from the network (0 when the version was already on disk).</summary>
    public long downloadedBytes { get; internal set; }

    /// <summary>Whether the bundle came from the disk without a download.</summary>
    public bool fromCache { get; internal set; }

    /// <summary>The bundle, once done and successful; null otherwise.</summary>
    public AssetBundle? bundle => task.IsCompletedSuccessfully ? task.Result : null;

    /// <summary>The failure's message, once done and failed; null otherwise.</summary>
    public string? error => task.IsFaulted ? task.Exception!.InnerException!.Message : null;

    public TaskAwaiter<AssetBundle?> GetAwaiter() => task.GetAwaiter();

    /// <summary>Releases the loaded bundle, if any and not taken by an <see cref="AssetBundle.Unload"/>.</summary>
    public void Dispose()
    {
        if (bundle is { isLoaded: true } b) b.Unload();
    }
}

/// <summary>A bundle request that failed: download error, bad address, or checksum mismatch.</summary>
public sealed class BundleRequestException(string message, Exception? inner = null) : Exception(message, inner);
