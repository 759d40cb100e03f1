using System.Net;
using System.Net.Sockets;

namespace Arena.Tests;

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 at a port the system hands it when it binds, so no other
/// process can take the port between choosing and binding it. Each connection carries one request,
/// answered by the handler on its own task; a handler that must hold its reply waits on
/// <see cref="Released"/>, which opens on dispose, so no test sleeps.
/// </summary>
sealed class LoopbackHttp : IDisposable
{
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly TaskCompletionSource released = new(TaskCreationOptions.RunContinuationsAsynchronously);
    readonly Func<LoopbackContext, Task> handle;
    readonly Task loop;

    /// <param name="handle">Answers one request.</param>
    public LoopbackHttp(Func<LoopbackContext, Task> handle)
    {
        this.handle = handle;
        listener.Start();
        BaseAddress = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";
        loop = Task.Run(AcceptLoop);
    }

    public string BaseAddress { get; }

    public Task Released => released.Task;

    /// <summary>A loopback port nothing listens on, for the tests of a refused connection.</summary>
    public static int DeadPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public static async Task Reply(LoopbackContext context, int status, byte[] body)
    {
        context.Response.StatusCode = status;
        context.Response.ContentLength64 = body.Length;
        await context.Response.WriteAsync(body);
        context.Response.Close();
    }

    async Task AcceptLoop()
    {
        while (true)
        {
            Socket socket;
            try { socket = await listener.AcceptSocketAsync(); }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException) { return; }
            _ = Task.Run(() => Serve(socket));
        }
    }

    async Task Serve(Socket socket)
    {
        using (socket)
        {
            try
            {
                var request = await LoopbackRequest.ReadAsync(socket);
                if (request != null) await handle(new LoopbackContext(request, new LoopbackResponse(socket)));
            }
            // The client hung up or the handler gave the connection up: nobody is left to answer.
            catch (Exception e) when (e is SocketException or ObjectDisposedException or IOException) { }
        }
    }

    public void Dispose()
    {
        released.TrySetResult();
        listener.Stop();
        loop.Wait(TimeSpan.FromSeconds(5));
    }
}
