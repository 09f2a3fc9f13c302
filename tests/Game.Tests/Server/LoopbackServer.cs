using System.Net;
using System.Net.Sockets;
using System.Text;

namespace TidalCatch.Game.Tests.Server;

/// <summary>One request as the server received it.</summary>
internal sealed record ReceivedRequest(string Method, string RawUrl, string? ContentType, byte[] Body, string? Authorization = null)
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

/// <summary>
/// A real HTTP server on a loopback address (127.0.0.1 unless told; 127.0.0.2 plays "another
/// host") with replies scripted per path; unscripted paths get 404.
/// </summary>
internal sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener _listener;
    private readonly Dictionary<string, Func<ReceivedRequest, (int Status, byte[] Body)>> _routes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _locations = new(StringComparer.Ordinal);
    private readonly List<ReceivedRequest> _received = new();
    private readonly Task _loop;

    public LoopbackServer(string host = "127.0.0.1")
    {
        // The listener cannot take port 0 itself: a free port is found first, and with the test
        // classes running side by side another may take it in between, so a taken one is tried again.
        for (int attempt = 1; ; attempt++)
        {
            Port = FreePort(IPAddress.Parse(host));
            BaseUrl = $"http://{host}:{Port}/";
            var listener = new HttpListener();
            listener.Prefixes.Add(BaseUrl);
            try
            {
                listener.Start();
                _listener = listener;
                break;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                listener.Close();
            }
        }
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

    /// <summary>Answers <paramref name="path"/> with a redirect status and a Location header.</summary>
    public void Redirect(string path, int status, string location)
    {
        lock (_routes) _locations["/" + path] = location;
        Reply(path, _ => (status, Array.Empty<byte>()));
    }

    /// <summary>Sends <paramref name="length"/> bytes of <paramref name="fill"/> in pieces, without a declared length.</summary>
    public void ReplyStreamed(string path, long length, byte fill = (byte)' ')
    {
        lock (_routes) _streamed["/" + path] = (length, fill);
    }

    private readonly Dictionary<string, (long Length, byte Fill)> _streamed = new(StringComparer.Ordinal);

    /// <summary>A port nothing listens on (taken and released at once).</summary>
    public static int FreePort(IPAddress? address = null)
    {
        var probe = new TcpListener(address ?? IPAddress.Loopback, 0);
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
            if (Concurrent) _ = Task.Run(() => Handle(ctx));
            else await Handle(ctx);
        }
    }

    /// <summary>Answers each request as it comes, beside the others, so a slow reply can be overtaken by a later one.</summary>
    public bool Concurrent { get; set; }

    private async Task Handle(HttpListenerContext ctx)
    {
        try
        {
            using var ms = new MemoryStream();
            await ctx.Request.InputStream.CopyToAsync(ms);
            var req = new ReceivedRequest(ctx.Request.HttpMethod, ctx.Request.RawUrl ?? "", ctx.Request.ContentType, ms.ToArray(), ctx.Request.Headers["Authorization"]);
            lock (_received) _received.Add(req);
            Func<ReceivedRequest, (int, byte[])>? route;
            string? location;
            (long Length, byte Fill) streamed;
            bool isStreamed;
            string path = ctx.Request.Url!.AbsolutePath;
            lock (_routes)
            {
                _routes.TryGetValue(path, out route);
                _locations.TryGetValue(path, out location);
                isStreamed = _streamed.TryGetValue(path, out streamed);
            }
            if (isStreamed)
            {
                ctx.Response.SendChunked = true;
                var piece = new byte[64 * 1024];
                Array.Fill(piece, streamed.Fill);
                // The client may hang up once it has had enough; that ends the loop.
                for (long sent = 0; sent < streamed.Length; sent += piece.Length)
                    await ctx.Response.OutputStream.WriteAsync(piece.AsMemory(0, (int)Math.Min(piece.Length, streamed.Length - sent)));
                ctx.Response.Close();
                return;
            }
            var (status, body) = route != null ? route(req) : (404, Encoding.UTF8.GetBytes("not found"));
            ctx.Response.StatusCode = status;
            if (location != null)
            {
                ctx.Response.RedirectLocation = location;
                // A declared length: left to itself the listener may follow the empty body with a stray chunk end.
                ctx.Response.ContentLength64 = body.Length;
            }
            await ctx.Response.OutputStream.WriteAsync(body);
            ctx.Response.Close();
        }
        catch (Exception)
        {
            ctx.Response.Abort();
        }
    }

    public void Dispose()
    {
        _listener.Stop();
        _listener.Close();
        try { _loop.Wait(TimeSpan.FromSeconds(5)); } catch (AggregateException) { }
    }
}
