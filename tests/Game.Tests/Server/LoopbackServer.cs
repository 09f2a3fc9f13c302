using System.Net;
using System.Net.Sockets;
using System.Text;

namespace TidalCatch.Game.Tests.Server;

/// <summary>One request as the server received it.</summary>
internal sealed record ReceivedRequest(string Method, string RawUrl, string? ContentType, byte[] Body)
{
    /// <summary>The url-encoded form fields in the order they arrived.</summary>
    public List<(string Key, string Value)> Form =>
        Encoding.UTF8.GetString(Body).Split('&', StringSplitOptions.RemoveEmptyEntries)
            .Select(pair =>
            {
                int eq = pair.IndexOf('=');
                string key = eq < 0 ? pair : pair[..eq];
                string value = eq < 0 ? "" : pair[(eq + 1)..];
                return (Unescape(key), Unescape(value));
            })
            .ToList();

    private static string Unescape(string s) => Uri.UnescapeDataString(s.Replace('+', ' '));
}

/// <summary>A real HTTP server on 127.0.0.1 with replies scripted per path; unscripted paths get 404.</summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly Dictionary<string, Func<ReceivedRequest, (int Status, byte[] Body)>> _routes = new(StringComparer.Ordinal);
    private readonly List<ReceivedRequest> _received = new();
    private readonly Task _loop;

    public LoopbackServer()
    {
        Port = FreePort();
        BaseUrl = $"http://127.0.0.1:{Port}/";
        _listener.Prefixes.Add(BaseUrl);
        _listener.Start();
        _loop = Task.Run(Serve);
    }

    public int Port { get; }
    public string BaseUrl { get; }

    public IReadOnlyList<ReceivedRequest> Received
    {
        get { lock (_received) return _received.ToList(); }
    }

    /// <summary>Replies to <paramref name="path"/> (no leading "/") with a status and UTF-8 text.</summary>
    public void Reply(string path, string text, int status = 200) =>
        Reply(path, _ => (status, Encoding.UTF8.GetBytes(text)));

    public void Reply(string path, byte[] body, int status = 200) => Reply(path, _ => (status, body));

    public void Reply(string path, Func<ReceivedRequest, (int Status, byte[] Body)> reply)
    {
        lock (_routes) _routes["/" + path] = reply;
    }

    /// <summary>A port nothing listens on (taken and released at once).</summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext ctx;
            try { ctx = await _listener.GetContextAsync(); }
            catch (Exception) { return; }
            try
            {
                using var ms = new MemoryStream();
                await ctx.Request.InputStream.CopyToAsync(ms);
                var req = new ReceivedRequest(ctx.Request.HttpMethod, ctx.Request.RawUrl ?? "", ctx.Request.ContentType, ms.ToArray());
                lock (_received) _received.Add(req);
                Func<ReceivedRequest, (int, byte[])>? route;
                lock (_routes) _routes.TryGetValue(ctx.Request.Url!.AbsolutePath, out route);
                var (status, body) = route != null ? route(req) : (404, Encoding.UTF8.GetBytes("not found"));
                ctx.Response.StatusCode = status;
                await ctx.Response.OutputStream.WriteAsync(body);
                ctx.Response.Close();
            }
            catch (Exception)
            {
                ctx.Response.Abort();
            }
        }
    }

    public void Dispose()
    {
        _listener.Stop();
        _listener.Close();
        try { _loop.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
    }
}
