using System.Text;

namespace Arena.Engine.Tests.Net;

/// <summary>
/// A real HTTP server on 127.0.0.1 at a port of its own, answering from a table of paths (404 for any
/// other). Handlers that must hold a reply wait on <see cref="Released"/>, which opens on dispose,
/// so no test sleeps.
/// </summary>
sealed class LoopbackServer : IDisposable
{
    readonly Dictionary<string, Func<LoopbackContext, Task>> routes = new();
    readonly LoopbackHttp http;

    public LoopbackServer() => http = new LoopbackHttp(Answer);

    public string BaseAddress => http.BaseAddress;
    public Task Released => http.Released;

    public void Route(string path, Func<LoopbackContext, Task> handler) => routes[path] = handler;

    public void Text(string path, string body, int status = 200) => Route(path, c => Reply(c, status, Encoding.UTF8.GetBytes(body)));

    public void Bytes(string path, byte[] body) => Route(path, c => Reply(c, 200, body));

    public static Task Reply(LoopbackContext context, int status, byte[] body) => LoopbackHttp.Reply(context, status, body);

    Task Answer(LoopbackContext context) =>
        routes.TryGetValue(context.Request.Path, out var handler)
            ? handler(context)
            : Reply(context, 404, Encoding.UTF8.GetBytes("missing"));

    public void Dispose() => http.Dispose();
}
