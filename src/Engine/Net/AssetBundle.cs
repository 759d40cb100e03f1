namespace Arena.Engine.Net;

/// <summary>
/// A loaded data bundle: the bytes of one cached version. A bundle stays loaded until it is
/// released; the same version cannot be loaded twice at once.
/// </summary>
public sealed class AssetBundle
{
    readonly DownloadCache owner;
    readonly byte[] bytes;

    internal AssetBundle(DownloadCache owner, string name, Hash128 hash, byte[] bytes)
    {
        this.owner = owner;
        this.name = name;
        this.hash = hash;
        this.bytes = bytes;
    }

    public string name { get; }
    public Hash128 hash { get; }
    public bool isLoaded { get; internal set; } = true;
    public ReadOnlySpan<byte> Bytes => bytes;

    /// <summary>The content as UTF-8 text; not valid UTF-8 is an <see cref="InvalidDataException"/>.</summary>
    public string GetText() => Http.DecodeUtf8(bytes, name);

    /// <summary>Releases the bundle (the cached file stays on disk).</summary>
    public void Unload() => owner.Release(this);
}
