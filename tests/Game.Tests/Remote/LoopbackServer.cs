using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Arena.Game.Tests.Remote;

/// <summary>
/// A real HTTP server on 127.0.0.1 at a free port with one reply for every path. A held reply
/// waits until the server is disposed, so a time-out needs no sleep on the server's side.
/// </summary>
sealed class LoopbackServer : IDisposable
{
    readonly HttpListener listener = new();
    readonly TaskCompletionSource released = new(TaskCreationOptions.RunContinuationsAsynchronously);
    readonly Task loop;
    volatile int status = 200;
    volatile string body = "{}";
    volatile bool hold;

    public LoopbackServer()
    {
        BaseAddress = $"http://127.0.0.1:{FreePort()}";
        listener.Prefixes.Add(BaseAddress + "/");
        listener.Start();
        loop = Task.Run(AcceptLoop);
    }

    public string BaseAddress { get; }

    public void Reply(string text, int code = 200)
    {
        body = text;
        status = code;
        hold = false;
    }

    /// <summary>Accepts requests and never answers them while the server lives.</summary>
    public void Hold() => hold = true;

    /// <summary>A loopback port nothing listens on.</summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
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
                    if (hold) await released.Task;
                    var bytes = Encoding.UTF8.GetBytes(body);
                    context.Response.StatusCode = status;
                    context.Response.ContentLength64 = bytes.Length;
                    await context.Response.OutputStream.WriteAsync(bytes);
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
