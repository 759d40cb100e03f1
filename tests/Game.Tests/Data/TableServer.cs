using System.Collections.Concurrent;
using System.Net;
using System.Text;
using Arena.Game.Tests.Remote;

namespace Arena.Game.Tests.Data;

/// <summary>
/// An HTTP server on 127.0.0.1 with a reply per path (200 with an empty array for any other path) and a
/// count of the requests each path got. A held path never answers while the server lives.
/// </summary>
sealed class TableServer : IDisposable
{
    sealed record Reply(byte[] Body, int Status, bool Hold);

    readonly HttpListener listener = new();
    readonly TaskCompletionSource released = new(TaskCreationOptions.RunContinuationsAsynchronously);
    readonly ConcurrentDictionary<string, Reply> replies = new();
    readonly ConcurrentDictionary<string, int> requests = new();
    readonly Task loop;

    public TableServer()
    {
        BaseAddress = $"http://127.0.0.1:{LoopbackServer.FreePort()}";
        listener.Prefixes.Add(BaseAddress + "/");
        listener.Start();
        loop = Task.Run(AcceptLoop);
    }

    public string BaseAddress { get; }

    public string Url(string path) => BaseAddress + path;

    public void Serve(string path, string body, int status = 200) => Serve(path, Encoding.UTF8.GetBytes(body), status);

    public void Serve(string path, byte[] body, int status = 200) => replies[path] = new Reply(body, status, false);

    public void Hold(string path) => replies[path] = new Reply([], 200, true);

    public int Requests(string path) => requests.GetValueOrDefault(path);

    async Task AcceptLoop()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try { context = await listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            string path = context.Request.Url!.AbsolutePath;
            requests.AddOrUpdate(path, 1, (_, n) => n + 1);
            Reply reply = replies.GetValueOrDefault(path) ?? new Reply("[]"u8.ToArray(), 200, false);
            _ = Task.Run(async () =>
            {
                try
                {
                    if (reply.Hold) await released.Task;
                    context.Response.StatusCode = reply.Status;
                    context.Response.ContentLength64 = reply.Body.Length;
                    await context.Response.OutputStream.WriteAsync(reply.Body);
                    context.Response.Close();
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or IOException) { }
            });
        }
    }

    public void Dispose()
    {
        released.TrySetResult();
        listener.Stop();
        listener.Close();
        loop.Wait(TimeSpan.FromSeconds(5));
    }
}
