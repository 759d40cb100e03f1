using System.Net;
using System.Text;

namespace Arena.Engine.Net;

/// <summary>
/// GET requests for the game's data. One shared client (thread-safe, follows redirects) serves
/// every request, so several can be in flight at once. A request that runs past its time-out
/// throws <see cref="TimeoutException"/>; a cancellation by the caller's own token stays an
/// <see cref="OperationCanceledException"/>. <c>file:</c> addresses read local files, so bundled
/// data serves offline. Internals never resume on the caller's context; the caller's own
/// <c>await</c> brings the result back to the frame loop.
/// </summary>
public static class Http
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(100);

    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = 10,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>The body of a GET as UTF-8 text; a body that is not valid UTF-8 is an <see cref="InvalidDataException"/>.</summary>
    public static async Task<string> GetTextAsync(string address, TimeSpan timeout, CancellationToken cancellationToken = default)
    {
        var bytes = await GetBytesAsync(address, timeout, cancellationToken).ConfigureAwait(false);
        return DecodeUtf8(bytes, address);
    }

    public static Task<string> GetTextAsync(string address, CancellationToken cancellationToken = default) =>
        GetTextAsync(address, DefaultTimeout, cancellationToken);

    /// <summary>The raw body of a GET. Non-success statuses throw <see cref="HttpRequestException"/> naming the status.</summary>
    public static async Task<byte[]> GetBytesAsync(string address, TimeSpan timeout, CancellationToken cancellationToken = default)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri))
            throw new ArgumentException($"Not an absolute address: \"{ForLog(address)}\"", nameof(address));
        if (uri.Scheme != Uri.UriSchemeFile && uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            throw new ArgumentException($"Unsupported address scheme \"{uri.Scheme}\" in {ForLog(address)}", nameof(address));

        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        deadline.CancelAfter(timeout);
        try
        {
            return uri.IsFile
                ? await File.ReadAllBytesAsync(uri.LocalPath, deadline.Token).ConfigureAwait(false)
                : await SendAsync(uri, deadline.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (!cancellationToken.IsCancellationRequested)
        {
            throw new TimeoutException($"GET {ForLog(address)} timed out after {timeout.TotalMilliseconds:0} ms");
        }
    }

    static async Task<byte[]> SendAsync(Uri uri, CancellationToken token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, uri);
        using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseContentRead, token).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode)
        {
            var code = (int)response.StatusCode;
            throw new HttpRequestException(
                $"GET {ForLog(uri.OriginalString)} failed with status {code} ({response.ReasonPhrase ?? ((HttpStatusCode)code).ToString()})",
                null, response.StatusCode);
        }
        return await response.Content.ReadAsByteArrayAsync(token).ConfigureAwait(false);
    }

    /// <summary>Decodes strictly: a leading byte-order mark is dropped, invalid bytes are an error.</summary>
    public static string DecodeUtf8(ReadOnlySpan<byte> bytes, string address)
    {
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) bytes = bytes[3..];
        try
        {
            return StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException e)
        {
            throw new InvalidDataException($"The reply of {ForLog(address)} is not valid UTF-8 text", e);
        }
    }

    /// <summary>
    /// An address as it may appear in a log line or an error: without its query, fragment or
    /// user info, which can carry access keys.
    /// </summary>
    public static string ForLog(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri))
        {
            int cut = address.IndexOfAny(['?', '#']);
            return cut < 0 ? address : address[..cut];
        }
        return uri.IsFile ? uri.LocalPath : uri.Scheme + "://" + uri.Authority + uri.AbsolutePath;
    }
}
