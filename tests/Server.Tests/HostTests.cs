/*
 * Compares the server's two hosting modes and checks the log output and settings around them. The
 * first test starts both servers, logs in to each, then sends one list of requests to both and
 * compares the raw replies once the values that differ per server are masked. The login has to
 * come first, because later requests carry the account and credential read from its reply. The
 * remaining tests cover a start on a taken port, the line form and level filters of LineLog, and
 * the access-log setting when it is empty, on, off or unreadable.
 */
using Microsoft.Extensions.Configuration;
using System.Text.RegularExpressions;
using Microsoft.Extensions.Logging;

namespace TidalCatch.Server.Tests;

/// <summary>The server the game starts inside itself runs on Kestrel alone; it must still answer exactly as the stand-alone one.</summary>
public sealed class HostTests
{
    private const string Form = "application/x-www-form-urlencoded";

    [Fact]
    public async Task The_server_inside_the_game_answers_byte_for_byte_as_the_stand_alone_one()
    {
        await using var alone = await RunningServer.StartAsync();
        await using var inside = await RunningServer.StartInsideAsync(new TestClock());
        // Without these two checks the test could compare one mode with itself and still pass.
        Assert.False(alone.Server.Light);
        Assert.True(inside.Server.Light);

        // Each server gives its own account and credential; the rest of each reply is alike.
        var who = new Dictionary<string, (string Account, string Credential)>();
        // Looks the credential up when a request is sent, not when the list is built: before the
        // login is recorded in who it yields "new", afterwards that server's own credential.
        string Auth(string url) => "Authorization: Bearer " + (who.TryGetValue(url, out var w) ? w.Credential : "new");
        string Acc(string url) => who.TryGetValue(url, out var w) ? w.Account : "";
        // Entry 0 must stay the login, since it is run on its own below. The rest are sent in list
        // order to servers that keep state, so both see the same history before each comparison.
        var requests = new List<Func<string, Task<string>>>
        {
            url => RawHttp.SendAsync(url, "POST", "/role/login", "account=&machineType=1&loginType=0", Form, Auth(url)),
            url => RawHttp.SendAsync(url, "POST", "/global/exchangeFlag", "machineType=1", Form, Auth(url)),
            url => RawHttp.SendAsync(url, "POST", "/prize/loadOrBet", $"account={Acc(url)}&type=1&position=0", Form, Auth(url)),
            url => RawHttp.SendAsync(url, "POST", "/prize/loadOrBet", $"account={Acc(url)}&type=3&position=0", Form, Auth(url)),
            url => RawHttp.SendAsync(url, "POST", "/treasure/code", $"account={Acc(url)}&type=1", Form, Auth(url)),
            url => RawHttp.SendAsync(url, "POST", "/profit/info", "account=", Form, Auth(url)),
            url => RawHttp.SendAsync(url, "POST", "/prize/loadOrBet", "account=stranger&type=1&position=0", Form, Auth(url)),
            url => RawHttp.SendAsync(url, "POST", "/prize/loadOrBet", $"account={Acc(url)}&type=1&position=0", Form),
            url => RawHttp.SendAsync(url, "POST", "/treasure/code", "garbage", "multipart/form-data; boundary=", Auth(url)),
            url => RawHttp.SendAsync(url, "POST", "/treasure/code", "account=" + new string('1', 70_000), Form, Auth(url)),
            url => RawHttp.SendAsync(url, "GET", "/odds"),
            url => RawHttp.SendAsync(url, "GET", "/img/3.png", headers: ["If-None-Match: *", "Range: bytes=0-9"]),
            url => RawHttp.SendAsync(url, "GET", "/img/9.png"),
            url => RawHttp.SendAsync(url, "HEAD", "/img/3.png"),
            url => RawHttp.SendAsync(url, "GET", "/html/index.html"),
            url => RawHttp.SendAsync(url, "GET", "/html/redeem.js"),
            url => RawHttp.SendAsync(url, "GET", "/html/redeem.css"),
            url => RawHttp.SendAsync(url, "POST", "/html/redeem",
                "id=00112233445566778899aabbccddeeff&account=12345678&tier=paypal%205&amount=5&email=a%40b.example", Form),
            url => RawHttp.SendAsync(url, "POST", "/html/redeem", "id=zz", Form),
            url => RawHttp.SendAsync(url, "GET", "/nothing/here"),
            url => RawHttp.SendAsync(url, "PUT", "/role/login"),
            url => RawHttp.SendAsync(url, "GET", "/odds", headers: ["Upgrade: h2c", "HTTP2-Settings: AAMAAABkAAQAoAAAAAIAAAAA", "Connection: Upgrade, HTTP2-Settings"]),
        };
        string TidyOf(string reply, string url)
        {
            // The credential is replaced before the account. An account is a run of digits that
            // could also occur inside the credential, and masking it first would then leave a
            // credential that no longer matches.
            if (who.TryGetValue(url, out var w)) reply = reply.Replace(w.Credential, "CREDENTIAL").Replace(w.Account, "ACCOUNT");
            return Tidy(reply, url);
        }
        var logins = new List<string>();
        foreach (var server in new[] { alone, inside })
        {
            string login = await requests[0](server.BaseUrl);
            // The reply is raw HTTP with headers, so the values are picked out by pattern instead
            // of parsing JSON. A pattern that finds nothing gives an empty string, which the next
            // check rejects for the credential.
            who[server.BaseUrl] = (Regex.Match(login, "\"account\":\"(\\d+)\"").Groups[1].Value, Regex.Match(login, "\"credential\":\"([^\"]+)\"").Groups[1].Value);
            // 43 characters is what 32 bytes take in unpadded base64url: 256 bits at 6 bits a
            // character, rounded up.
            Assert.Matches("^[A-Za-z0-9_-]{43}$", who[server.BaseUrl].Credential);
            // Tidied only after who is filled, so the login reply has its own account and
            // credential masked too.
            logins.Add(TidyOf(login, server.BaseUrl));
        }
        Assert.Equal(logins[0], logins[1]);
        // Starts at 1 because the login at index 0 has already been sent to both servers.
        for (int i = 1; i < requests.Count; i++)
        {
            string expected = TidyOf(await requests[i](alone.BaseUrl), alone.BaseUrl);
            string got = TidyOf(await requests[i](inside.BaseUrl), inside.BaseUrl);
            Assert.Equal(expected, got);
        }

        // A request the store fails gets a plain JSON error, never a stack trace.
        foreach (var server in new[] { alone, inside })
            await ((TidalCatch.Server.Store.SqlGameStore)server.Server.Store).RunForTestsAsync("DROP TABLE winners");
        // Tidy is enough here, as the expected error reply holds no account or credential; if one
        // slipped in, the two replies would differ and the next check would fail.
        string failed = Tidy(await RawHttp.SendAsync(alone.BaseUrl, "POST", "/profit/info", "account=", Form, Auth(alone.BaseUrl)), alone.BaseUrl);
        Assert.Equal(failed, Tidy(await RawHttp.SendAsync(inside.BaseUrl, "POST", "/profit/info", "account=", Form, Auth(inside.BaseUrl)), inside.BaseUrl));
        // Parsing one reply covers both servers, since the two were just found equal.
        var (status, headers, body) = RawHttp.Parse(failed);
        Assert.Equal(500, status);
        Assert.Equal("application/json; charset=utf-8", headers["content-type"]);
        Assert.Contains("""{"code":"500","msg":"server error"}""", body);
    }

    /// <summary>The reply without its Date header and with the server's own address written the same way.</summary>
    private static string Tidy(string reply, string baseUrl) =>
        Regex.Replace(reply, "\r\nDate: [^\r]*", "").Replace(baseUrl, "http://SERVER/");

    [Fact]
    public async Task A_taken_port_inside_the_game_is_a_start_failure_and_the_server_still_disposes()
    {
        // Port 0 lets the system choose a free port, and the listener then occupies it for the
        // whole test. The number can be read only after Start has bound it.
        using var taken = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        taken.Start();
        int port = ((System.Net.IPEndPoint)taken.LocalEndpoint).Port;
        string folder = Directory.CreateTempSubdirectory("tidalcatch-host-").FullName;
        try
        {
            var server = GameServer.Create(["--port", port.ToString(), "--db", Path.Combine(folder, "server.db")], stopOnSignals: false);
            // The exception type is left open; what matters is that IsStartFailure recognises it,
            // and its full text is shown if not.
            var e = await Assert.ThrowsAnyAsync<Exception>(() => server.StartAsync());
            Assert.True(GameServer.IsStartFailure(e), e.ToString());
            // Disposal is part of what is tested, so it is called by hand and not through a using.
            // If it hangs, WaitAsync fails the test after 10 seconds.
            await server.DisposeAsync().AsTask().WaitAsync(TimeSpan.FromSeconds(10));
        }
        finally
        {
            // Pooled SQLite connections can keep the database file open, which would stop the
            // folder from being deleted on Windows.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_log_line_inside_the_game_has_the_console_loggers_one_line_form_and_the_servers_filters()
    {
        var output = new StringWriter();
        var logs = new LineLog(output, LogLevel.Information);
        var log = logs.CreateLogger("TidalCatch.Server");
        var kestrel = logs.CreateLogger("Microsoft.AspNetCore.Server.Kestrel");
        Exception error;
        // Thrown and caught, not just constructed, so that the exception has a stack trace to log.
        // The line break in its message shows whether the logger keeps an entry on one line.
        try { throw new InvalidOperationException("disk\nfull"); }
        catch (InvalidOperationException e) { error = e; }

        log.LogInformation("{Method} {Path} -> {Status}", "POST", "/role/login", 200);
        kestrel.LogInformation("connection opened");
        kestrel.LogWarning("connection reset");
        log.LogError(new EventId(7), error, "store down");
        // A second log on the same writer with a higher minimum level: its information line must
        // not reach the shared output.
        new LineLog(output, LogLevel.Warning).CreateLogger("TidalCatch.Server").LogInformation("not with log-level Warning");

        var lines = output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        // Five calls leave three lines: the Kestrel information line and the one below the Warning
        // minimum are dropped.
        Assert.Equal(3, lines.Length);
        // The number in brackets is the event id, 0 when the call gives none and 7 in the error
        // below.
        Assert.Matches(@"^\d\d:\d\d:\d\d info: TidalCatch\.Server\[0\] POST /role/login -> 200$", lines[0]);
        Assert.Matches(@"^\d\d:\d\d:\d\d warn: Microsoft\.AspNetCore\.Server\.Kestrel\[0\] connection reset$", lines[1]);
        // The break in "disk\nfull" has become a space, and so has the one before the stack trace,
        // whose indentation explains the " +". There is no end anchor because the rest of the
        // trace follows.
        Assert.Matches(@"^\d\d:\d\d:\d\d fail: TidalCatch\.Server\[7\] store down System\.InvalidOperationException: disk full +at ", lines[2]);
    }
}

public sealed class AccessLogTests
{
    [Theory]
    [InlineData(null, false)]
    [InlineData("false", false)]
    [InlineData("true", true)]
    public async Task Request_lines_are_written_only_when_the_operator_turns_the_access_log_on(string? accessLog, bool logged)
    {
        // The null case passes the option with an empty value, not without the option, so it shows
        // that an empty setting counts as off.
        string[] args = accessLog is null ? ["--access-log", ""] : ["--access-log", accessLog];
        await using var server = await RunningServer.StartAsync(args);
        await server.LoginAsync();
        await server.PostAsync("global/exchangeFlag", ("machineType", 1));

        // Comparing with logged checks both directions: the lines must be there when the setting
        // is on and absent when it is off.
        Assert.Equal(logged, server.Log.Lines.Any(l => l.Contains("POST /role/login") && l.Contains("-> 200")));
        Assert.Equal(logged, server.Log.Lines.Any(l => l.Contains("POST /global/exchangeFlag")));
    }

    [Fact]
    public void An_access_log_setting_that_is_neither_true_nor_false_is_refused()
    {
        var e = Assert.Throws<ArgumentException>(() => TidalCatch.Server.ServerOptions.From(
            new ConfigurationBuilder().AddInMemoryCollection([new KeyValuePair<string, string?>("access-log", "yes")]).Build()));
        Assert.Contains("--access-log", e.Message);
    }
}
