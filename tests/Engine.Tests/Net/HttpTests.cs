/*
 * Checks Http.GetTextAsync against a loopback server and local files: text, redirects, time-outs,
 * cancellation, size limits and the wording of errors. Each test registers a route on its own
 * server, then requests it by base address. Slow routes wait on server.Released, so their reply
 * can't win the race against a time-out or a cancellation. The reply cap is a static setting, so
 * the test that changes it has to restore it.
 */
using System.Net;
using System.Text;
using Arena.Engine.Net;

namespace Arena.Engine.Tests.Net;

public sealed class HttpTests : IDisposable
{
    /// <summary>
    /// A generous limit for requests that should finish, or fail for another reason, well before
    /// it.
    /// </summary>
    static readonly TimeSpan Bound = TimeSpan.FromSeconds(10);
    readonly LoopbackServer server = new();

    public void Dispose() => server.Dispose();

    [Fact]
    public async Task Success_returns_the_body_as_text_and_follows_redirects()
    {
        server.Text("/data", "héllo {\"a\":1}");
        server.Route("/old", c =>
        {
            c.Response.StatusCode = 302;
            c.Response.Headers["Location"] = server.BaseAddress + "/data";
            c.Response.Close();
            return Task.CompletedTask;
        });

        // The é takes two bytes in UTF-8, so this also checks decoding. The second call goes
        // through the 302 and must give the same text.
        Assert.Equal("héllo {\"a\":1}", await Http.GetTextAsync(server.BaseAddress + "/data", Bound));
        Assert.Equal("héllo {\"a\":1}", await Http.GetTextAsync(server.BaseAddress + "/old", Bound));
    }

    [Theory]
    [InlineData(404, "404")]
    [InlineData(500, "500")]
    public async Task Error_status_throws_naming_the_status_without_the_query(int status, string named)
    {
        server.Text("/table", "no", status);

        // The status must be readable from the exception as well as its message, and the query
        // must stay out of the message.
        var e = await Assert.ThrowsAsync<HttpRequestException>(() => Http.GetTextAsync(server.BaseAddress + "/table?key=SECRET", Bound));

        Assert.Equal((HttpStatusCode)status, e.StatusCode);
        Assert.Contains(named, e.Message);
        Assert.DoesNotContain("SECRET", e.Message);
    }

    [Fact]
    public async Task A_reply_slower_than_the_time_out_is_a_TimeoutException()
    {
        server.Route("/slow", async c =>
        {
            await server.Released;
            await LoopbackServer.Reply(c, 200, Encoding.UTF8.GetBytes("late"));
        });

        // The route is held back, so the 200 ms limit is what ends this request. It must surface
        // as TimeoutException, distinct from a cancellation by the caller.
        await Assert.ThrowsAsync<TimeoutException>(() => Http.GetTextAsync(server.BaseAddress + "/slow", TimeSpan.FromMilliseconds(200)));
    }

    [Fact]
    public async Task A_cancellation_by_the_caller_stays_a_cancellation()
    {
        server.Route("/slow", async c =>
        {
            await server.Released;
            await LoopbackServer.Reply(c, 200, []);
        });
        using var cts = new CancellationTokenSource();
        var request = Http.GetTextAsync(server.BaseAddress + "/slow", Bound, cts.Token);
        // The request is started but not awaited, then cancelled long before Bound runs out.
        // ThrowsAny also accepts derived types such as TaskCanceledException.
        cts.Cancel();

        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => request);
    }

    [Fact]
    public async Task Two_requests_are_in_flight_at_once()
    {
        // Each reply waits until both requests have reached the server: only concurrent requests finish.
        var arrived = new CountdownEvent(2);
        // Asynchronous continuations keep the handler that completes this from running the other
        // handler's reply inside its own call.
        var bothArrived = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Func<string, Func<LoopbackContext, Task>> held = body => async c =>
        {
            // Signal returns true for the call that brings the count to zero, here the second
            // arrival. If requests ran one after another, the first would wait until Bound and
            // fail.
            if (arrived.Signal()) bothArrived.TrySetResult();
            await bothArrived.Task.WaitAsync(Bound);
            await LoopbackServer.Reply(c, 200, Encoding.UTF8.GetBytes(body));
        };
        server.Route("/a", held("A"));
        server.Route("/b", held("B"));

        var results = await Task.WhenAll(Http.GetTextAsync(server.BaseAddress + "/a", Bound), Http.GetTextAsync(server.BaseAddress + "/b", Bound));

        // WhenAll keeps the order of its arguments, whichever reply comes first.
        Assert.Equal(["A", "B"], results);
    }

    [Fact]
    public async Task A_body_that_is_not_UTF8_is_an_error()
    {
        // The last byte, 0xE9, opens a three-byte sequence in UTF-8, but the body ends there. It
        // must raise an error, not turn into a replacement character.
        server.Bytes("/latin1", [0x63, 0x61, 0x66, 0xE9]);

        var e = await Assert.ThrowsAsync<InvalidDataException>(() => Http.GetTextAsync(server.BaseAddress + "/latin1", Bound));
        Assert.Contains("UTF-8", e.Message);
    }

    [Fact]
    public async Task File_addresses_read_local_files()
    {
        var path = Path.Combine(Path.GetTempPath(), "arena-http-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, "[1,2]");
        try
        {
            Assert.Equal("[1,2]", await Http.GetTextAsync(new Uri(path).AbsoluteUri, Bound));
            // A missing file gives FileNotFoundException, which derives from IOException, so the
            // check accepts the whole family.
            await Assert.ThrowsAnyAsync<IOException>(() => Http.GetTextAsync(new Uri(path + ".missing").AbsoluteUri, Bound));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public async Task An_endless_reply_is_refused_at_the_default_cap()
    {
        server.Route("/endless", async c =>
        {
            // A chunked reply declares no length, so the client can find the excess only by
            // counting what arrives. At 64 KiB a chunk, 16 MiB is reached after 256 chunks.
            c.Response.SendChunked = true;
            var chunk = new byte[1 << 16];
            // Until the client hangs up.
            while (true) await c.Response.WriteAsync(chunk);
        });

        var e = await Assert.ThrowsAsync<InvalidDataException>(() => Http.GetTextAsync(server.BaseAddress + "/endless?key=SECRET", Bound));

        Assert.Equal(16L << 20, Http.maxReplyBytes);
        Assert.Contains(server.BaseAddress + "/endless", e.Message);
        // The message states the limit in bytes: 16 * 1,048,576 = 16777216.
        Assert.Contains((16L << 20).ToString(), e.Message);
        Assert.DoesNotContain("SECRET", e.Message);
    }

    [Theory]
    [InlineData("declared")]
    [InlineData("chunked")]
    [InlineData("file")]
    public async Task The_reply_cap_is_a_setting_and_holds_for_every_source(string source)
    {
        const int cap = 1000;
        var path = Path.Combine(Path.GetTempPath(), "arena-http-" + Guid.NewGuid().ToString("N"));
        // Prepares a body of the given length at the source under test and returns its address.
        // The body is plain ASCII, one byte per character, so the length of the text equals the
        // number of bytes.
        Func<int, string> address = length =>
        {
            var body = new byte[length];
            Array.Fill(body, (byte)'a');
            if (source == "file")
            {
                File.WriteAllBytes(path, body);
                return new Uri(path).AbsoluteUri;
            }
            server.Route("/body", async c =>
            {
                // A declared length lets the client see the size before the body, while a chunked
                // reply hides it; the cap must hold either way.
                if (source == "chunked") c.Response.SendChunked = true;
                else c.Response.ContentLength64 = body.Length;
                await c.Response.WriteAsync(body);
                c.Response.Close();
            });
            return server.BaseAddress + "/body";
        };
        Http.maxReplyBytes = cap;
        try
        {
            // The cap itself is allowed and one byte more is refused: 1000 passes, 1001 throws.
            Assert.Equal(cap, (await Http.GetTextAsync(address(cap), Bound)).Length);
            await Assert.ThrowsAsync<InvalidDataException>(() => Http.GetTextAsync(address(cap + 1), Bound));
        }
        finally
        {
            // The setting is static, so a cap of 1000 left in place would break later requests
            // with larger replies.
            Http.maxReplyBytes = Http.DefaultMaxReplyBytes;
            File.Delete(path);
        }
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("refused")]
    public async Task A_failure_names_the_address_without_its_query_and_the_cause_underneath(string kind)
    {
        server.Route("/short", async c =>
        {
            // Promises 1000 bytes, sends 10 and drops the connection, so the client sees the body
            // end early.
            c.Response.ContentLength64 = 1000;
            await c.Response.WriteAsync(new byte[10]);
            c.Response.Abort();
        });
        var address = kind == "truncated" ? server.BaseAddress + "/short" : $"http://127.0.0.1:{LoopbackHttp.DeadPort()}/short";

        var e = await Assert.ThrowsAsync<HttpRequestException>(() => Http.GetTextAsync(address + "?key=SECRET", Bound));

        Assert.Contains(address, e.Message);
        Assert.DoesNotContain("SECRET", e.Message);
        // Follows the chain down to the root cause, whose text must appear in the outer message.
        // Someone reading just that message then learns the address and the reason.
        var innermost = e.InnerException!;
        while (innermost.InnerException != null) innermost = innermost.InnerException;
        Assert.NotSame(e, innermost);
        Assert.Contains(innermost.Message, e.Message);
    }

    [Fact]
    public void Callers_that_give_no_time_out_wait_ten_seconds()
    {
        using var dir = new TempDataDir();
        var ten = TimeSpan.FromSeconds(10);

        // The default is reached in three places, the client, the cache and the remote
        // configuration, and they have to agree.
        Assert.Equal(ten, Http.DefaultTimeout);
        Assert.Equal(ten, new DownloadCache(Path.Combine(dir.Path, "bundles")).timeout);
        Assert.Equal(ten, new Arena.Engine.Services.RemoteConfig().fetchTimeout);
    }

    /// <summary>
    /// User info, query and fragment are cut, but the port and an @ inside the path stay. Text that
    /// isn't an address is still cut at the question mark, so a key in it doesn't reach the log.
    /// </summary>
    [Theory]
    [InlineData("https://user:pw@example.test/a/b?key=1#x", "https://example.test/a/b")]
    [InlineData("http://host:8080/x@y", "http://host:8080/x@y")]
    [InlineData("not an address?key=1", "not an address")]
    public void Addresses_are_logged_without_query_or_user_info(string address, string logged) =>
        Assert.Equal(logged, Http.ForLog(address));
}
