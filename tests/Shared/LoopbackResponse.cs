using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Arena.Tests;

/// <summary>
/// The reply to one request. The status line and headers go out with the first body bytes (or on
/// <see cref="Close"/>), then the body as declared by <see cref="ContentLength64"/> or in chunks.
/// Every reply ends its connection.
/// </summary>
sealed class LoopbackResponse(Socket socket)
{
    static readonly byte[] CrLf = "\r\n"u8.ToArray();

    bool started;

    public int StatusCode { get; set; } = 200;

    public long ContentLength64 { get; set; }

    public bool SendChunked { get; set; }

    /// <summary>Extra headers, such as Location for a redirect.</summary>
    public Dictionary<string, string> Headers { get; } = new(StringComparer.OrdinalIgnoreCase);

    public async Task WriteAsync(ReadOnlyMemory<byte> body)
    {
        if (!started) await socket.SendAsync(Head());
        // An empty chunk would end the body.
        if (body.IsEmpty) return;
        if (SendChunked) await socket.SendAsync(Encoding.ASCII.GetBytes($"{body.Length:X}\r\n"));
        await socket.SendAsync(body);
        if (SendChunked) await socket.SendAsync(CrLf);
    }

    /// <summary>Ends the reply and hangs up cleanly.</summary>
    public void Close()
    {
        if (!started) socket.Send(Head());
        if (SendChunked) socket.Send("0\r\n\r\n"u8);
        socket.Shutdown(SocketShutdown.Send);
    }

    /// <summary>Resets the connection wherever the reply stands, as a server that dies mid-body would.</summary>
    public void Abort()
    {
        socket.LingerState = new LingerOption(true, 0);
        socket.Close();
    }

    byte[] Head()
    {
        started = true;
        var head = new StringBuilder($"HTTP/1.1 {StatusCode} {(HttpStatusCode)StatusCode}\r\nConnection: close\r\n");
        head.Append(SendChunked ? "Transfer-Encoding: chunked\r\n" : $"Content-Length: {ContentLength64}\r\n");
        foreach (var (name, value) in Headers) head.Append($"{name}: {value}\r\n");
        return Encoding.ASCII.GetBytes(head.Append("\r\n").ToString());
    }
}
