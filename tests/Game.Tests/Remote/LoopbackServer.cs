using System.Text;

namespace Arena.Game.Tests.Remote;

/// <summary>
/// A real HTTP server on 127.0.0.1 at a port of its own with one reply for every path. A held reply
/// waits until the server is disposed, so a time-out needs no sleep on the server's side.
/// </summary>
sealed class LoopbackServer : IDisposable
{
    readonly LoopbackHttp http;
    volatile int status = 200;
    volatile string body = "{}";
    volatile bool hold;

    public LoopbackServer() => http = new LoopbackHttp(Answer);

    public string BaseAddress => http.BaseAddress;

    public void Reply(string text, int code = 200)
    {
        body = text;
        status = code;
        hold = false;
    }

    /// <summary>Accepts requests and never answers them while the server lives.</summary>
    public void Hold() => hold = true;

    async Task Answer(LoopbackContext context)
    {
        if (hold) await http.Released;
        await LoopbackHttp.Reply(context, status, Encoding.UTF8.GetBytes(body));
    }

    public void Dispose() => http.Dispose();
}
