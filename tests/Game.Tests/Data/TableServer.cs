using System.Collections.Concurrent;
using System.Text;

namespace Arena.Game.Tests.Data;

/// <summary>
/// An HTTP server on 127.0.0.1 with a reply per path (200 with an empty array for any other path) and a
/// count of the requests each path got. A held path never answers while the server lives.
/// </summary>
sealed class TableServer : IDisposable
{
    sealed record Reply(byte[] Body, int Status, bool Hold);

    readonly ConcurrentDictionary<string, Reply> replies = new();
    readonly ConcurrentDictionary<string, int> requests = new();
    readonly LoopbackHttp http;

    public TableServer() => http = new LoopbackHttp(Answer);

    public string BaseAddress => http.BaseAddress;

    public string Url(string path) => BaseAddress + path;

    public void Serve(string path, string body, int status = 200) => Serve(path, Encoding.UTF8.GetBytes(body), status);

    public void Serve(string path, byte[] body, int status = 200) => replies[path] = new Reply(body, status, false);

    public void Hold(string path) => replies[path] = new Reply([], 200, true);

    public int Requests(string path) => requests.GetValueOrDefault(path);

    /// <summary>Counts the request and takes its path's reply as it stands when the request arrives.</summary>
    async Task Answer(LoopbackContext context)
    {
        string path = context.Request.Path;
        requests.AddOrUpdate(path, 1, (_, n) => n + 1);
        Reply reply = replies.GetValueOrDefault(path) ?? new Reply("[]"u8.ToArray(), 200, false);
        if (reply.Hold) await http.Released;
        await LoopbackHttp.Reply(context, reply.Status, reply.Body);
    }

    public void Dispose() => http.Dispose();
}
