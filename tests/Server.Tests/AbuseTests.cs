using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using OpenQA.Selenium;

namespace TidalCatch.Server.Tests;

/// <summary>What one machine can throw at the server: other sites' pages, other host names, floods.</summary>
public sealed class AbuseTests
{
    private const string Form = "application/x-www-form-urlencoded";

    /// <summary>An HTTP client whose connections come from <paramref name="source"/> (another address of this machine).</summary>
    private static HttpClient From(string source) => new(new SocketsHttpHandler
    {
        ConnectCallback = async (ctx, cancel) =>
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            socket.Bind(new IPEndPoint(IPAddress.Parse(source), 0));
            await socket.ConnectAsync(ctx.DnsEndPoint, cancel);
            return new NetworkStream(socket, ownsSocket: true);
        },
    })
    { Timeout = TimeSpan.FromSeconds(10) };

    private static async Task<(HttpStatusCode Status, string? RetryAfter, string Body)> Post(HttpClient http, string url, string body, string? bearer)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = new StringContent(body, Encoding.UTF8, Form) };
        if (bearer is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        using var reply = await http.SendAsync(request);
        return (reply.StatusCode, reply.Headers.RetryAfter?.Delta?.TotalSeconds.ToString(), await reply.Content.ReadAsStringAsync());
    }

    private static string Code(string body) => JsonDocument.Parse(body).RootElement.GetProperty("code").GetString()!;

    [BrowserTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task A_page_of_another_site_cannot_make_the_players_browser_spin_or_confirm_a_redemption(string kind)
    {
        await using var db = await TestDatabase.CreateAsync(kind);
        await using var server = await RunningServer.StartAsync(db.ServerArgs);
        string victim = await server.LoginAsync();

        // The attacker's page, served from another origin, posts two forms in frames as soon as it loads.
        string page = $"""
            <html><body>
            <iframe name="a"></iframe><iframe name="b"></iframe>
            <form id="spin" target="a" method="post" action="{server.BaseUrl}prize/loadOrBet">
              <input name="account" value="{victim}"><input name="type" value="1"><input name="position" value="0"></form>
            <form id="redeem" target="b" method="post" action="{server.BaseUrl}html/redeem">
              <input name="id" value="00112233445566778899aabbccddeeff"><input name="account" value="{victim}">
              <input name="tier" value="paypal 5"><input name="amount" value="5"><input name="email" value="thief@evil.example"></form>
            <script>document.getElementById('spin').submit(); document.getElementById('redeem').submit();
              fetch('{server.BaseUrl}html/redeem', {"{"} method: 'POST', mode: 'no-cors', body: new URLSearchParams(new FormData(document.getElementById('redeem'))) {"}"})
                .then(() => document.title = 'sent', () => document.title = 'sent');</script>
            </body></html>
            """;
        using var site = new HttpListener();
        int port = FreePort();
        site.Prefixes.Add($"http://127.0.0.2:{port}/");
        site.Start();
        var serving = Task.Run(async () =>
        {
            while (site.IsListening)
            {
                HttpListenerContext c;
                try { c = await site.GetContextAsync(); }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException) { return; }
                byte[] html = Encoding.UTF8.GetBytes(page);
                c.Response.ContentType = "text/html";
                await c.Response.OutputStream.WriteAsync(html);
                c.Response.Close();
            }
        });

        using (var browser = Browser.Start())
        {
            browser.Navigate().GoToUrl($"http://127.0.0.2:{port}/");
            var wait = new OpenQA.Selenium.Support.UI.WebDriverWait(browser, TimeSpan.FromSeconds(15));
            wait.Until(b => b.Title == "sent");
            await Task.Delay(500);
            // The frames show the server's refusal.
            browser.SwitchTo().Frame("b");
            Assert.Contains("cross-site request refused", browser.FindElement(By.TagName("body")).Text);
        }
        site.Stop();
        await serving;

        Assert.Empty(await server.Server.Store.ListRedemptionsAsync());
        Assert.Empty(await server.Server.Store.OutcomesAsync(victim));
        Assert.Contains(server.Log.Lines, l => l.Contains("/html/redeem") && l.Contains("-> 403"));
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task Another_origin_or_host_name_is_refused_and_the_servers_own_are_served(string kind)
    {
        await using var db = await TestDatabase.CreateAsync(kind);
        await using var server = await RunningServer.StartAsync(db.ServerArgs);
        var port = new Uri(server.BaseUrl).Port;
        string[] ok = ["Host: 127.0.0.1:" + port, "Host: localhost:" + port, "Host: 127.0.0.1:" + port + "\r\nOrigin: http://127.0.0.1:" + port];
        string[] refused = ["Host: evil.example", "Host: 127.0.0.1.evil.example:" + port, "Host: 127.0.0.1:" + port + "\r\nOrigin: http://evil.example",
            "Host: 127.0.0.1:" + port + "\r\nOrigin: null"];
        foreach (string headers in ok)
            Assert.Equal(200, RawHttp.Parse(await RawWithHost(server.BaseUrl, headers)).Status);
        foreach (string headers in refused)
        {
            var (status, _, body) = RawHttp.Parse(await RawWithHost(server.BaseUrl, headers));
            Assert.True(status is 400 or 403, headers + " got " + status);
            Assert.Contains("\"code\":\"4", body);
        }

        // A web form cannot set an Authorization header: without one, every form post gets the stranger's answer.
        using var http = new HttpClient();
        foreach (string path in new[] { "role/login", "global/exchangeFlag", "profit/info", "prize/loadOrBet", "treasure/code" })
            Assert.Equal("401", Code((await Post(http, server.BaseUrl + path, "account=&machineType=1&loginType=0&type=1&position=0", null)).Body));
    }

    [Fact]
    public void The_public_names_are_the_hosts_served_beside_the_loopback_ones()
    {
        var options = new ServerOptions { PublicEndpoints = [IPEndPoint.Parse("203.0.113.7:443")], PublicHosts = ["play.example", "api.example:8443"] };
        var sites = new SameSite(options);
        string? Refused(string host)
        {
            var context = new DefaultHttpContext();
            context.Request.Method = "GET";
            context.Request.Host = HostString.FromUriComponent(host);
            return sites.Refusal(context)?.Message;
        }
        foreach (string host in new[] { "play.example", "PLAY.example:443", "api.example:8443", "203.0.113.7:443", "127.0.0.1:5080", "[::1]:5080", "localhost" })
            Assert.Null(Refused(host));
        foreach (string host in new[] { "evil.example", "play.example.evil.example", "203.0.113.8", "" })
            Assert.Equal("unknown host", Refused(host));
    }

    private static async Task<string> RawWithHost(string baseUrl, string hostAndMore)
    {
        var uri = new Uri(baseUrl);
        using var client = new TcpClient();
        await client.ConnectAsync(uri.Host, uri.Port);
        var stream = client.GetStream();
        byte[] body = Encoding.UTF8.GetBytes("machineType=1");
        string request = $"POST /global/exchangeFlag HTTP/1.1\r\n{hostAndMore}\r\nAuthorization: Bearer new\r\nContent-Type: {Form}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(request));
        await stream.WriteAsync(body);
        using var reader = new StreamReader(stream, Encoding.Latin1);
        return await reader.ReadToEndAsync().WaitAsync(TimeSpan.FromSeconds(10));
    }

    public static TheoryData<string, string, string[]> Floods()
    {
        // budget, the server's limit: each test spends it, is refused once, and another device or address is still served
        var budgets = new (string, string[])[]
        {
            ("logins", ["--limit-logins", "3"]),
            ("new accounts", ["--limit-new-accounts", "2"]),
            ("prize", ["--limit-prize", "3"]),
            ("raffle", ["--limit-raffle", "3"]),
            ("address", ["--limit-address", "4"]),
            ("redeem", ["--limit-redeem", "2"]),
        };
        var data = new TheoryData<string, string, string[]>();
        foreach (string kind in new[] { "sqlite", "postgres" })
            foreach (var (budget, limit) in budgets) data.Add(kind, budget, limit);
        return data;
    }

    [SkippableTheory]
    [MemberData(nameof(Floods))]
    public async Task A_flood_over_a_budget_gets_429_with_retry_after_and_others_are_still_served(string kind, string budget, string[] limit)
    {
        await using var db = await TestDatabase.CreateAsync(kind);
        await using var server = await RunningServer.StartAsync([.. db.ServerArgs, .. limit, "--limit-new-accounts", budget == "new accounts" ? limit[1] : "50"]);
        using var here = From("127.0.0.1");
        using var elsewhere = From("127.0.0.2");
        string url = server.BaseUrl;

        async Task<(string Account, string Credential)> NewDevice(HttpClient http)
        {
            var r = await Post(http, url + "role/login", "account=&machineType=1&loginType=0", "new");
            var data = JsonDocument.Parse(r.Body).RootElement.GetProperty("data");
            return (data.GetProperty("account").GetString()!, data.GetProperty("credential").GetString()!);
        }
        var (account, credential) = budget is "logins" or "new accounts" ? ("", "") : await NewDevice(here);
        var (other, otherCredential) = budget is "logins" or "new accounts" ? ("", "") : await NewDevice(here);

        Task<(HttpStatusCode Status, string? RetryAfter, string Body)> Spend(HttpClient http, int i, bool otherDevice = false) => budget switch
        {
            "logins" => Post(http, url + "role/login", "account=&machineType=1&loginType=0", "new"),
            "new accounts" => Post(http, url + "role/login", "account=&machineType=1&loginType=0", "new"),
            "prize" => Post(http, url + "prize/loadOrBet", $"account={(otherDevice ? other : account)}&type=1&position=0", otherDevice ? otherCredential : credential),
            "raffle" => Post(http, url + "treasure/code", $"account={(otherDevice ? other : account)}&type=1", otherDevice ? otherCredential : credential),
            "address" => Post(http, url + "prize/loadOrBet", $"account={(i % 2 == 0 ? account : other)}&type=1&position=0", i % 2 == 0 ? credential : otherCredential),
            // Cash-outs are counted per device: with nothing earned, each one is refused by the ledger ("402") until the budget says 429.
            _ => Post(http, url + "money/cashout", $"id={i:x32}&tier=paypal-200&email=a%40b.example&level=1&fish=1&items=1&logindays=1", otherDevice ? otherCredential : credential),
        };

        int allowed = int.Parse(limit[1]);
        for (int i = 0; i < allowed; i++)
            Assert.Equal(HttpStatusCode.OK, (await Spend(here, i)).Status);
        var over = await Spend(here, 99);
        Assert.Equal(HttpStatusCode.TooManyRequests, over.Status);
        Assert.True(int.Parse(over.RetryAfter!) >= 1, "Retry-After: " + over.RetryAfter);
        Assert.Equal("429", Code(over.Body));

        // Someone else is still served: another device for a per-device budget, another address for the others.
        var others = budget is "prize" or "raffle" or "redeem" ? await Spend(here, 100, otherDevice: true) : await Spend(elsewhere, 100);
        Assert.Equal(HttpStatusCode.OK, others.Status);
        Assert.Equal(budget == "redeem" ? "402" : "200", Code(others.Body));
    }

    [Fact]
    public async Task The_redemption_pages_read_and_the_winners_lists_are_held_to_the_address_budget()
    {
        await using var server = await RunningServer.StartAsync("--limit-address", "3");
        using var here = From("127.0.0.1");
        using var elsewhere = From("127.0.0.2");
        async Task<HttpResponseMessage> Read(HttpClient http) => await http.GetAsync(server.BaseUrl + "html/request?t=" + new string('a', 32) + ".x");
        for (int i = 0; i < 3; i++)
        {
            using var ok = await Read(here);
            Assert.Equal(HttpStatusCode.OK, ok.StatusCode);
            Assert.Equal("404", Code(await ok.Content.ReadAsStringAsync()));
        }
        using var over = await Read(here);
        Assert.Equal(HttpStatusCode.TooManyRequests, over.StatusCode);
        Assert.True(over.Headers.RetryAfter?.Delta >= TimeSpan.FromSeconds(1));
        using var other = await Read(elsewhere);
        Assert.Equal(HttpStatusCode.OK, other.StatusCode);
        // The winners' lists, read from the database too, share the same budget.
        var lists = await Post(here, server.BaseUrl + "profit/info", "account=", "new");
        Assert.Equal(HttpStatusCode.TooManyRequests, lists.Status);
        Assert.Equal("200", Code((await Post(elsewhere, server.BaseUrl + "profit/info", "account=", "new")).Body));
    }

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Parse("127.0.0.2"), 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}

/// <summary>However full a round is, a code request and a draw end at once.</summary>
public sealed class FullRoundTests
{
    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task A_full_round_refuses_more_codes_and_a_code_space_with_no_free_code_left_refuses_after_a_few_tries(string kind)
    {
        await using var db = await TestDatabase.CreateAsync(kind);
        await using var server = await RunningServer.StartAsync(db.ServerArgs);
        string player = await server.LoginAsync();
        Assert.Equal("200", RunningServer.Code(await server.PostAsync("treasure/code", ("account", player), ("type", 1))));
        var store = (Store.SqlGameStore)server.Server.Store;
        long round = (await store.DrawnRoundsAsync(1)).Count + 1;

        // A round filled to its cap by other players.
        string code = kind == "sqlite" ? "printf('%06d', value)" : "lpad(value::text, 6, '0')";
        await store.RunForTestsAsync($"WITH RECURSIVE s(value) AS (SELECT 1 UNION ALL SELECT value + 1 FROM s WHERE value < {GameWorld.CodesPerRoundCap}) "
            + $"INSERT INTO raffle_codes (round, code, account, n, at_ms) SELECT {round}, {code}, 'p' || (value / 6), 1 + value % 6, 0 FROM s");
        var full = await server.PostAsync("treasure/code", ("account", player), ("type", 2)).WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal("403", RunningServer.Code(full));

        // A code source that only ever names held codes: the store gives up after a few tries, inside its lock.
        int tries = 0;
        var refusal = await Assert.ThrowsAsync<Refusal>(() => store.AddCodeAsync(round, player, GameWorld.CodesPerRound, () => { tries++; return "000001"; },
            server.Clock.GetUtcNow()).WaitAsync(TimeSpan.FromSeconds(10)));
        Assert.Equal("503", refusal.Code);
        Assert.Equal(Store.SqlGameStore.CodeTries, tries);
        // ... and the next write is not held up by it.
        Assert.Equal("200", RunningServer.Code(await server.PostAsync("prize/loadOrBet", ("account", player), ("type", 3), ("position", 0))));
    }

    [Fact]
    public void Nobody_wins_a_nearly_full_space_with_a_free_code_drawn_at_once()
    {
        var draws = new Draws(new OddsTable
        {
            Bubbles = OddsTable.Default.Bubbles, Wheel = OddsTable.Default.Wheel, Chips = OddsTable.Default.Chips, RaffleHeld = 0, RaffleNobody = 1,
        }, 5);
        var held = Enumerable.Range(0, Draws.CodeSpace).Where(n => n != 123_456 && n != 999_999).Select(n => n.ToString("D6")).ToArray();
        var wins = Enumerable.Range(0, 20).Select(_ => draws.RaffleWinner(held)).ToHashSet();
        Assert.Equal(new HashSet<string> { "123456", "999999" }, wins);
        // Every code held: a held one wins.
        Assert.Contains(draws.RaffleWinner([.. held, "123456", "999999"]), held.Concat(["123456", "999999"]));
    }
}
