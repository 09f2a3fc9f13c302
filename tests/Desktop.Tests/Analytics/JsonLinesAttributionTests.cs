/*
 * Exercises JsonLinesAttribution against real files and real sockets: events go in through
 * SendEvent, and the tests read back the event file, the spool of events still to be posted, the
 * log lines and the requests an endpoint received. Each test works in a temp directory of its own
 * and reads the files only after the instance that wrote them is closed. LoopbackServer records
 * requests and answers with a chosen status, while StallingServer leaves its clients hanging. Work
 * goes on in other threads, so the tests rely on Flush, Unsent or WaitForPost before they check a
 * result.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using TidalCatch.Desktop.Analytics;
using Xunit;

namespace TidalCatch.Desktop.Tests.Analytics;

public sealed class JsonLinesAttributionTests : IDisposable
{
    private const string DevKey = "Zx9Yw8Vu7Ts6Rq5Po4Nm3L";
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the Guid gives each case its
    /// own path. Nothing is created here; a test that plants a file first must create the directory
    /// itself.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tidalcatch-analytics-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _log = new();

    public void Dispose()
    {
        // DirectoryNotFoundException is an IOException too, so a directory that was never made
        // does not fail the test.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The milliseconds are not zero, so the expected text ending in 15.250Z also proves that the
    /// fraction is written.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 5, 4, 12, 30, 15, 250, DateTimeKind.Utc);

    /// <summary>
    /// Lines can be logged from a thread other than the test's, hence the lock around the list. The
    /// fixed clock makes the timestamps predictable.
    /// </summary>
    private JsonLinesAttribution Open(string? endpoint = null, double postSeconds = 0.05) =>
        new(_dir, endpoint, line => { lock (_log) _log.Add(line); }, TimeSpan.FromSeconds(postSeconds), utcNow: () => Noon);

    /// <summary>
    /// A repeated key throws in ToDictionary, so each name may be given once per event.
    /// </summary>
    private static Dictionary<string, string> P(params (string K, string V)[] kv) => kv.ToDictionary(p => p.K, p => p.V);

    [Fact]
    public void Each_event_is_one_json_line_with_time_name_and_params_and_the_key_is_nowhere()
    {
        using (var a = Open())
        {
            a.Start(DevKey, "AttributionObject");
            a.SendEvent("game_login", P(("gold", "1200"), ("doller", "0.5")));
            a.SendEvent("fist_open", new Dictionary<string, string>());
            a.SendEvent("guide_1", P(("text", "quote \" and\nnewline")));
            Assert.True(a.Flush(TimeSpan.FromSeconds(5)));
        }
        var lines = File.ReadAllLines(Path.Combine(_dir, JsonLinesAttribution.EventFileName));
        // The third event has a newline in its text; written unescaped, it would split that record
        // and give four lines.
        Assert.Equal(3, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal("2026-05-04T12:30:15.250Z", first.RootElement.GetProperty("time").GetString());
        Assert.Equal("game_login", first.RootElement.GetProperty("name").GetString());
        Assert.Equal("1200", first.RootElement.GetProperty("params").GetProperty("gold").GetString());
        Assert.Equal("0.5", first.RootElement.GetProperty("params").GetProperty("doller").GetString());
        using var second = JsonDocument.Parse(lines[1]);
        // An event without parameters must still carry an empty object, not null or a missing
        // property.
        Assert.Equal(JsonValueKind.Object, second.RootElement.GetProperty("params").ValueKind);
        using var third = JsonDocument.Parse(lines[2]);
        Assert.Equal("quote \" and\nnewline", third.RootElement.GetProperty("params").GetProperty("text").GetString());

        // Looks through whatever files were left in the directory, so the key cannot slip into one
        // that the test does not name.
        foreach (var file in Directory.GetFiles(_dir))
            Assert.DoesNotContain(DevKey, File.ReadAllText(file));
        Assert.DoesNotContain(_log, l => l.Contains(DevKey, StringComparison.Ordinal));
        Assert.False(File.Exists(Path.Combine(_dir, JsonLinesAttribution.SpoolFileName)));   // nothing to post to
    }

    [Fact]
    public void Sending_never_waits_for_the_disk_or_a_stalled_endpoint()
    {
        using var server = new StallingServer();
        using var a = Open(server.Url, postSeconds: 0);
        var clock = Stopwatch.StartNew();
        // The clock covers only this loop, not opening or closing. 500 ms over 2000 events allows
        // 0.25 ms for each.
        for (int i = 0; i < 2000; i++) a.SendEvent("tap_click", P(("i", i.ToString())));
        clock.Stop();
        // 2000 events in well under a frame's budget per event, while the endpoint never answers.
        Assert.True(clock.Elapsed < TimeSpan.FromMilliseconds(500), "sending took " + clock.Elapsed);
        // The endpoint will never answer, so the close gets a short limit of its own.
        a.Close(TimeSpan.FromMilliseconds(300));
    }

    [Fact]
    public async Task Batches_reach_a_real_endpoint_as_json_arrays_with_the_key_in_a_header()
    {
        using var server = new LoopbackServer();
        using (var a = Open(server.Url))
        {
            a.Start(DevKey, "AttributionObject");
            for (int i = 0; i < 150; i++) a.SendEvent("ad_click", P(("id", i.ToString())));
            Assert.True(a.Flush(TimeSpan.FromSeconds(10)));
            Assert.Equal(0, a.Unsent);
        }
        var posts = await server.Received();
        Assert.All(posts, p => Assert.Equal(DevKey, p.DevKey));
        var ids = posts.SelectMany(p => JsonDocument.Parse(p.Body).RootElement.EnumerateArray()
            .Select(e => e.GetProperty("params").GetProperty("id").GetString())).ToList();
        // Comparing whole sequences catches a lost, doubled or reordered event, both within a post
        // and from one post to the next.
        Assert.Equal(Enumerable.Range(0, 150).Select(i => i.ToString()), ids);
        Assert.True(posts.Count >= 2, "at most " + JsonLinesAttribution.BatchSize + " events go in one post");
        // ReadAllText throws if the file is missing, so a delivered spool has to be emptied and
        // not deleted.
        Assert.Equal("", File.ReadAllText(Path.Combine(_dir, JsonLinesAttribution.SpoolFileName)));
    }

    [Fact]
    public async Task Events_refused_by_the_endpoint_stay_spooled_and_go_out_after_a_restart()
    {
        using var server = new LoopbackServer { Status = HttpStatusCode.ServiceUnavailable };
        using (var a = Open(server.Url))
        {
            a.SendEvent("profit_collect", new Dictionary<string, string>());
            a.SendEvent("Daily", P(("id", "3")));
            // A refused post does not count as sent, so Flush runs out its time and returns false.
            Assert.False(a.Flush(TimeSpan.FromMilliseconds(600)));
            Assert.True(server.WaitForPost(TimeSpan.FromSeconds(10)));   // it was tried
            // The second event may still be queued behind the first post on a busy machine.
            Assert.True(SpinWait.SpinUntil(() => a.Unsent == 2, TimeSpan.FromSeconds(10)), $"unsent: {a.Unsent}");
            // The using block disposes the instance again after this, so Dispose has to accept one
            // that is already closed.
            a.Close(TimeSpan.FromSeconds(2));
        }
        Assert.Equal(2, File.ReadAllLines(Path.Combine(_dir, JsonLinesAttribution.SpoolFileName)).Length);

        // The server records a body before it answers, even with 503. Without this, the refused
        // events would turn up twice in the names below.
        server.Clear();
        server.Status = HttpStatusCode.OK;
        using (var b = Open(server.Url))
        {
            // Holds straight after construction, so the spool is counted on opening, before any
            // new event is sent.
            Assert.Equal(2, b.Unsent);
            b.SendEvent("lucky_draw", P(("draw", "7")));
            Assert.True(b.Flush(TimeSpan.FromSeconds(10)));
        }
        var names = (await server.Received()).SelectMany(p => JsonDocument.Parse(p.Body).RootElement.EnumerateArray()
            .Select(e => e.GetProperty("name").GetString())).ToList();
        // Spooled events go out ahead of the new one, which keeps the order in which they happened
        // across the restart.
        Assert.Equal(["profit_collect", "Daily", "lucky_draw"], names);
        // Two lines from the first instance and one from the second: reopening appends, and
        // resending does not write an event again.
        Assert.Equal(3, File.ReadAllLines(Path.Combine(_dir, JsonLinesAttribution.EventFileName)).Length);
    }

    [Fact]
    public async Task A_line_cut_short_in_the_spool_is_dropped_and_the_rest_still_goes()
    {
        Directory.CreateDirectory(_dir);
        // The first record ends with a newline; the second breaks off inside its time value, as
        // after an interrupted write.
        File.WriteAllText(Path.Combine(_dir, JsonLinesAttribution.SpoolFileName),
            "{\"time\":\"2026-05-04T12:00:00.000Z\",\"name\":\"game_open\",\"params\":{}}\n{\"time\":\"2026-05-04T12:0");
        using var server = new LoopbackServer();
        using (var a = Open(server.Url))
        {
            Assert.Equal(1, a.Unsent);
            Assert.True(a.Flush(TimeSpan.FromSeconds(10)));
        }
        var post = Assert.Single(await server.Received());
        Assert.Equal("game_open", JsonDocument.Parse(post.Body).RootElement[0].GetProperty("name").GetString());
    }

    [Fact]
    public void An_endpoint_that_is_not_http_is_refused_and_events_are_still_written()
    {
        using (var a = Open("file:///etc/passwd"))
        {
            Assert.False(a.Posting);
            a.SendEvent("game_open", new Dictionary<string, string>());
            // With no endpoint there is nothing to deliver, so Flush can succeed although Posting
            // is false.
            Assert.True(a.Flush(TimeSpan.FromSeconds(5)));
        }
        Assert.Single(File.ReadAllLines(Path.Combine(_dir, JsonLinesAttribution.EventFileName)));
        Assert.Contains(_log, l => l.Contains("not an http", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("http://example.invalid/events", false, "plain http is only allowed to loopback")]
    [InlineData("http://10.0.0.1:8080/events", false, "plain http is only allowed to loopback")]
    [InlineData("https://example.invalid/events", true, null)]
    [InlineData("http://localhost:9/events", true, null)]
    [InlineData("http://127.0.0.2:9/events", true, null)]
    public void Plain_http_is_taken_only_for_loopback_endpoints(string endpoint, bool posting, string? logged)
    {
        // No event is sent, so nothing goes out to any of these.
        using var a = Open(endpoint);
        Assert.Equal(posting, a.Posting);
        if (logged != null) Assert.Contains(_log, l => l.Contains(logged, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(HttpStatusCode.TemporaryRedirect)]
    [InlineData(HttpStatusCode.PermanentRedirect)]
    [InlineData(HttpStatusCode.Found)]
    public async Task A_redirect_is_not_followed_so_the_key_never_reaches_another_host(HttpStatusCode status)
    {
        // This target is a loopback address as well, so the rule on plain http would not be what
        // keeps requests away from it.
        using var other = new LoopbackServer("127.0.0.2");
        // The initialiser sets these after the constructor has begun serving, which is early
        // enough because no client knows the Url yet.
        using var endpoint = new LoopbackServer { Status = status, Location = other.Url };
        using (var a = Open(endpoint.Url))
        {
            a.Start(DevKey, "AttributionObject");
            a.SendEvent("game_open", new Dictionary<string, string>());
            Assert.False(a.Flush(TimeSpan.FromMilliseconds(600)));
            Assert.Equal(1, a.Unsent);
        }
        // Without this check, the empty list at the other server would also pass if no request had
        // been made at all.
        Assert.NotEmpty(await endpoint.Received());
        Assert.Empty(await other.Received());
        Assert.Contains(_log, l => l.Contains("redirect", StringComparison.Ordinal) && !l.Contains(DevKey, StringComparison.Ordinal));
        Assert.Single(File.ReadAllLines(Path.Combine(_dir, JsonLinesAttribution.SpoolFileName)));
    }

    [Fact]
    public void The_event_file_is_rotated_so_at_most_two_files_of_the_limit_are_kept()
    {
        // A compact line here takes about 75 bytes, so 200 events come to some 15,000 and the
        // limit forces several rotations.
        const long limit = 2000;
        using (var a = new JsonLinesAttribution(_dir, null, _log.Add, TimeSpan.FromSeconds(0.05), utcNow: () => Noon, eventFileLimit: limit))
        {
            for (int i = 0; i < 200; i++)
            {
                a.SendEvent("ad_click", P(("id", i.ToString())));
                // Flushing at 0, 7, 14 and so on up to 196 spreads the events over many small
                // writes, so rotation is met between writes and not in one large batch.
                if (i % 7 == 0) Assert.True(a.Flush(TimeSpan.FromSeconds(5)));
            }
            Assert.True(a.Flush(TimeSpan.FromSeconds(5)));
        }
        string current = Path.Combine(_dir, JsonLinesAttribution.EventFileName);
        string old = Path.Combine(_dir, JsonLinesAttribution.OldEventFileName);
        Assert.InRange(new FileInfo(current).Length, 1, limit);
        Assert.InRange(new FileInfo(old).Length, 1, limit);
        // Exactly two files may match, so older rotated content must be gone and not kept under
        // further names.
        Assert.Equal(2, Directory.GetFiles(_dir, "analytics*.jsonl").Length);
        // The newest events, in order, with nothing lost at the seam between the two files.
        var ids = File.ReadAllLines(old).Concat(File.ReadAllLines(current))
            .Select(l => int.Parse(JsonDocument.Parse(l).RootElement.GetProperty("params").GetProperty("id").GetString()!)).ToList();
        Assert.Equal(199, ids[^1]);
        // The first id kept depends on the line lengths, so it is taken from the file: if it were
        // 160, the ids would have to run from 160 to 199 without a gap.
        Assert.Equal(Enumerable.Range(ids[0], ids.Count), ids);
    }

    /// <summary>A real HTTP endpoint on the loopback address that records every post.</summary>
    private sealed class LoopbackServer : IDisposable
    {
        private readonly HttpListener _listener = new();
        private readonly List<(string Body, string? DevKey)> _posts = new();
        private readonly Task _loop;

        public LoopbackServer(string host = "127.0.0.1")
        {
            // An HttpListener prefix needs a definite port, so a free one is looked up first, on
            // the same address.
            int port = FreePort(IPAddress.Parse(host));
            // HttpListener rejects a prefix that does not end in a slash.
            Url = "http://" + host + ":" + port + "/events/";
            _listener.Prefixes.Add(Url);
            // Must come before the loop starts, since Serve returns at once when the listener is
            // not listening.
            _listener.Start();
            _loop = Task.Run(Serve);
        }

        public string Url { get; }
        public HttpStatusCode Status { get; set; } = HttpStatusCode.OK;
        /// <summary>Sent as the Location header when set (with a redirect status).</summary>
        public string? Location { get; set; }

        /// <summary>
        /// Hands out a copy made under the lock, so the caller can go through it while the loop
        /// adds more posts.
        /// </summary>
        public Task<List<(string Body, string? DevKey)>> Received()
        {
            lock (_posts) return Task.FromResult(_posts.ToList());
        }

        public void Clear() { lock (_posts) _posts.Clear(); }

        /// <summary>Waits until at least one post has arrived; the poster runs on its own thread.</summary>
        public bool WaitForPost(TimeSpan timeout)
        {
            var until = DateTime.UtcNow + timeout;
            while (DateTime.UtcNow < until)
            {
                lock (_posts) if (_posts.Count > 0) return true;
                Thread.Sleep(20);
            }
            return false;
        }

        /// <summary>
        /// Takes one request at a time, so posts are recorded in the order they are accepted.
        /// </summary>
        private async Task Serve()
        {
            while (_listener.IsListening)
            {
                HttpListenerContext ctx;
                // Stopping the listener makes the pending wait throw, which is how Dispose ends
                // this loop.
                try { ctx = await _listener.GetContextAsync(); }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
                using var reader = new StreamReader(ctx.Request.InputStream, Encoding.UTF8);
                string body = await reader.ReadToEndAsync();
                // Recorded before the response is closed, so a client that has its answer can
                // count on the post being in Received.
                lock (_posts) _posts.Add((body, ctx.Request.Headers["X-Dev-Key"]));
                ctx.Response.StatusCode = (int)Status;
                if (Location != null) ctx.Response.RedirectLocation = Location;
                ctx.Response.Close();
            }
        }

        public void Dispose()
        {
            _listener.Stop();
            _listener.Close();
            _loop.Wait(TimeSpan.FromSeconds(2));
        }
    }

    /// <summary>Accepts connections and never answers.</summary>
    private sealed class StallingServer : IDisposable
    {
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        public StallingServer()
        {
            _listener.Start();
            // Port 0 lets the system choose, so the real number can be read only after Start. No
            // connection is ever accepted in code: the system completes the handshake, and the
            // client then waits for a reply.
            Url = "http://127.0.0.1:" + ((IPEndPoint)_listener.LocalEndpoint).Port + "/";
        }
        public string Url { get; }
        public void Dispose() => _listener.Stop();
    }

    /// <summary>
    /// Binds port 0 to have the system pick a port, then lets it go so that the caller can listen
    /// on it.
    /// </summary>
    private static int FreePort(IPAddress? address = null)
    {
        var l = new TcpListener(address ?? IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}
