using System.Net.Sockets;
using System.Text;

namespace Arena.Tests;

/// <summary>The request line and headers of one HTTP/1.1 request. The tests only send GETs, so no body is read.</summary>
sealed class LoopbackRequest
{
    const int MaxHeadBytes = 64 << 10;

    LoopbackRequest(string method, string target, Dictionary<string, string> headers)
    {
        Method = method;
        Target = target;
        int query = target.IndexOf('?');
        Path = query < 0 ? target : target[..query];
        Headers = headers;
    }

    public string Method { get; }

    /// <summary>The path and query as the client sent them.</summary>
    public string Target { get; }

    /// <summary>The path without its query.</summary>
    public string Path { get; }

    public IReadOnlyDictionary<string, string> Headers { get; }

    /// <summary>Reads up to the blank line that ends the head; null if the client hangs up first or sends no request line.</summary>
    public static async Task<LoopbackRequest?> ReadAsync(Socket socket)
    {
        var head = new MemoryStream();
        var buffer = new byte[4096];
        int end;
        while ((end = head.GetBuffer().AsSpan(0, (int)head.Length).IndexOf("\r\n\r\n"u8)) < 0)
        {
            int read = await socket.ReceiveAsync(buffer);
            if (read == 0 || head.Length + read > MaxHeadBytes) return null;
            head.Write(buffer, 0, read);
        }
        string[] lines = Encoding.ASCII.GetString(head.GetBuffer(), 0, end).Split("\r\n");
        string[] requestLine = lines[0].Split(' ');
        if (requestLine.Length != 3) return null;
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (string line in lines.AsSpan(1))
        {
            int colon = line.IndexOf(':');
            if (colon > 0) headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        return new LoopbackRequest(requestLine[0], requestLine[1], headers);
    }
}
