using System.Net.Sockets;
using System.Text;

namespace TidalCatch.Server.Tests;

/// <summary>HTTP/1.1 by hand: the request line goes out as written (no client tidies the path) and the whole reply comes back.</summary>
internal static class RawHttp
{
    public static async Task<string> SendAsync(string baseUrl, string method, string path, string? body = null,
        string? contentType = null, params string[] headers)
    {
        var uri = new Uri(baseUrl);
        using var client = new TcpClient();
        await client.ConnectAsync(uri.Host, uri.Port);
        var stream = client.GetStream();
        byte[] content = Encoding.UTF8.GetBytes(body ?? "");
        var request = new StringBuilder($"{method} {path} HTTP/1.1\r\nHost: {uri.Authority}\r\n");
        foreach (string header in headers) request.Append(header).Append("\r\n");
        if (contentType != null) request.Append("Content-Type: ").Append(contentType).Append("\r\n");
        request.Append($"Content-Length: {content.Length}\r\nConnection: close\r\n\r\n");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(request.ToString()));
        await stream.WriteAsync(content);
        using var reader = new StreamReader(stream, Encoding.Latin1);
        return await reader.ReadToEndAsync().WaitAsync(TimeSpan.FromSeconds(10));
    }

    /// <summary>The status, the headers (names in lower case) and the body of a reply.</summary>
    public static (int Status, Dictionary<string, string> Headers, string Body) Parse(string reply)
    {
        int end = reply.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        var lines = reply[..end].Split("\r\n");
        var headers = lines[1..].Select(l => l.Split(':', 2)).ToDictionary(p => p[0].Trim().ToLowerInvariant(), p => p[1].Trim());
        return (int.Parse(lines[0].Split(' ')[1]), headers, reply[(end + 4)..]);
    }
}
