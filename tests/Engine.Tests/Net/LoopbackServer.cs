using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Arena.Engine.Tests.Net;

/// <summary>
/// A real HTTP server on 127.0.0.1 at a free port, answering from a table of paths.
/// Handlers that must hold a reply wait on <see cref="Released"/>, which opens on dispose,
/// so no test sleeps.
/// </summary>
sealed class LoopbackServer : IDisposable
{
    readonly HttpListener listener = new();
    readonly Dictionary<string, Func<HttpListenerContext, Task>> routes = new();
    readonly TaskCompletionSource released = new(TaskCreationOptions.RunContinuationsAsynchronously);
    readonly Task loop;

    public LoopbackServer()
    {
        int port = FreePort();
        BaseAddress = $"http://127.0.0.1:{port}";
        listener.Prefixes.Add(BaseAddress + "/");
        listener.Start();
        loop = Task.Run(AcceptLoop);
    }

    public string BaseAddress { get; }
    public Task Released => released.Task;

    public void Route(string path, Func<HttpListenerContext, Task> handler) => routes[path] = handler;

    public void Text(string path, string body, int status = 200) => Route(path, c => Reply(c, status, Encoding.UTF8.GetBytes(body)));

    public void Bytes(string path, byte[] body) => Route(path, c => Reply(c, 200, body));

    public static async Task Reply(HttpListenerContext context, int status, byte[] body)
    {
        context.Response.StatusCode = status;
        context.Response.ContentLength64 = body.Length;
        await context.Response.OutputStream.WriteAsync(body);
        context.Response.Close();
    }

    async Task AcceptLoop()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try { context = await listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            _ = Task.Run(async () =>
            {
                try
                {
                    if (routes.TryGetValue(context.Request.Url!.AbsolutePath, out var handler)) await handler(context);
                    else await Reply(context, 404, Encoding.UTF8.GetBytes("missing"));
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or IOException) { }
            });
        }
    }

    static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose()
    {
        released.TrySetResult();
        listener.Stop();
        listener.Close();
        loop.Wait(TimeSpan.FromSeconds(5));
    }
}
