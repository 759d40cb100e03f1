using System.Net;
using System.Text;

namespace Arena.Engine.Net;

/// <summary>
/// GET requests for the game's data. One shared client (thread-safe, follows redirects) serves
/// every request, so several can be in flight at once. A request that runs past its time-out
/// throws <see cref="TimeoutException"/>; a cancellation by the caller's own token stays an
/// <see cref="OperationCanceledException"/>. <c>file:</c> addresses read local files, so bundled
/// data serves offline. Internals never resume on the caller's context; the caller's own
/// <c>await</c> brings the result back to the frame loop. A reply longer than
/// <see cref="maxReplyBytes"/> is refused with an <see cref="InvalidDataException"/>. Failure
/// messages name the address (without its query) and the cause underneath.
/// </summary>
public static class Http
{
    /// <summary>The time-out of callers that give none.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    public const long DefaultMaxReplyBytes = 16L << 20;
    static long maxReply = DefaultMaxReplyBytes;

    /// <summary>The longest reply body accepted, in bytes (a setting; 16 MiB by default).</summary>
    public static long maxReplyBytes
    {
        get => Interlocked.Read(ref maxReply);
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            Interlocked.Exchange(ref maxReply, value);
        }
    }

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
        long limit = maxReplyBytes;
        try
        {
            return uri.IsFile
                ? await ReadFileAsync(uri, limit, deadline.Token).ConfigureAwait(false)
                : await SendAsync(uri, limit, deadline.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (!cancellationToken.IsCancellationRequested)
        {
            throw new TimeoutException($"GET {ForLog(address)} timed out after {timeout.TotalMilliseconds:0} ms");
        }
        catch (HttpRequestException e) when (e.Data[OwnMessage] == null)
        {
            throw new HttpRequestException(e.HttpRequestError, $"GET {ForLog(address)} failed: {Causes(e)}", e, e.StatusCode);
        }
        catch (IOException e) when (!uri.IsFile)
        {
            var error = e is HttpIOException io ? io.HttpRequestError : HttpRequestError.Unknown;
            throw new HttpRequestException(error, $"GET {ForLog(address)} failed: {Causes(e)}", e);
        }
        catch (IOException e)
        {
            throw new IOException($"GET {ForLog(address)} failed: {Causes(e)}", e);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new IOException($"GET {ForLog(address)} failed: {Causes(e)}", e);
        }
    }

    // A status error already names the address; it passes through unwrapped.
    const string OwnMessage = "Arena.Http";

    static HttpRequestException Mark(HttpRequestException e)
    {
        e.Data[OwnMessage] = true;
        return e;
    }

    /// <summary>The messages of an exception and those underneath it, outermost first, each once.</summary>
    static string Causes(Exception e)
    {
        var parts = new List<string>();
        for (var x = (Exception?)e; x != null; x = x.InnerException)
        {
            if (!parts.Contains(x.Message)) parts.Add(x.Message);
        }
        return string.Join(": ", parts);
    }

    static async Task<byte[]> ReadFileAsync(Uri uri, long limit, CancellationToken token)
    {
        await using var file = new FileStream(uri.LocalPath, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16, useAsync: true);
        if (file.Length > limit) throw TooLarge(uri, limit);
        return await ReadCappedAsync(file, uri, limit, token).ConfigureAwait(false);
    }

    static async Task<byte[]> SendAsync(Uri uri, long limit, CancellationToken token)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, uri);
        using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode)
        {
            var code = (int)response.StatusCode;
            throw Mark(new HttpRequestException(
                $"GET {ForLog(uri.OriginalString)} failed with status {code} ({response.ReasonPhrase ?? ((HttpStatusCode)code).ToString()})",
                null, response.StatusCode));
        }
        if (response.Content.Headers.ContentLength > limit) throw TooLarge(uri, limit);
        await using var body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        return await ReadCappedAsync(body, uri, limit, token).ConfigureAwait(false);
    }

    /// <summary>Reads a whole stream, failing as soon as it passes the limit rather than after buffering it.</summary>
    static async Task<byte[]> ReadCappedAsync(Stream stream, Uri uri, long limit, CancellationToken token)
    {
        using var into = new MemoryStream();
        var buffer = new byte[1 << 16];
        int read;
        while ((read = await stream.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
        {
            if (into.Length + read > limit) throw TooLarge(uri, limit);
            into.Write(buffer, 0, read);
        }
        return into.ToArray();
    }

    static InvalidDataException TooLarge(Uri uri, long limit) =>
        new($"The reply of {ForLog(uri.OriginalString)} is longer than the {limit} bytes allowed");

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
