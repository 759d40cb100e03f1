using System.Net;
using System.Net.Sockets;

namespace Arena.Tests;

/// <summary>
/// A real HTTP server on 127.0.0.1 at a port of its own. Each request is answered by the handler on its
/// own task; a handler that must hold its reply waits on <see cref="Released"/>, which opens on
/// dispose, so no test sleeps.
/// </summary>
sealed class LoopbackHttp : IDisposable
{
    const int ListenAttempts = 10;

    readonly HttpListener listener;
    readonly TaskCompletionSource released = new(TaskCreationOptions.RunContinuationsAsynchronously);
    readonly Func<HttpListenerContext, Task> handle;
    readonly Task loop;

    /// <param name="handle">Answers one request.</param>
    /// <param name="accepted">Runs on the accepting loop before the handler starts, in arrival order.</param>
    public LoopbackHttp(Func<HttpListenerContext, Task> handle, Action<HttpListenerContext>? accepted = null)
    {
        this.handle = handle;
        (listener, BaseAddress) = Listen();
        loop = Task.Run(() => AcceptLoop(accepted));
    }

    public string BaseAddress { get; }

    public Task Released => released.Task;

    /// <summary>
    /// Starts a listener on a port the system has just handed out. HttpListener refuses port 0, so
    /// the port is claimed by number, and another one is taken if something got there first.
    /// </summary>
    static (HttpListener Listener, string Address) Listen()
    {
        for (int attempt = 1; ; attempt++)
        {
            var listener = new HttpListener();
            string address = $"http://127.0.0.1:{DeadPort()}";
            listener.Prefixes.Add(address + "/");
            try
            {
                listener.Start();
                return (listener, address);
            }
            catch (HttpListenerException) when (attempt < ListenAttempts)
            {
                listener.Close();
            }
        }
    }

    /// <summary>A loopback port nothing listens on, for the tests of a refused connection.</summary>
    public static int DeadPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public static async Task Reply(HttpListenerContext context, int status, byte[] body)
    {
        context.Response.StatusCode = status;
        context.Response.ContentLength64 = body.Length;
        await context.Response.OutputStream.WriteAsync(body);
        context.Response.Close();
    }

    async Task AcceptLoop(Action<HttpListenerContext>? accepted)
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try { context = await listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            accepted?.Invoke(context);
            _ = Task.Run(async () =>
            {
                try { await handle(context); }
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
