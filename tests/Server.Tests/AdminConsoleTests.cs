/*
 * Runs the operator's console against live servers, through Chrome in one test and through
 * HttpClient or direct calls in the others. StartAsync brings a server up with a known operator
 * login, and ForgedAsync and HonestAsync file cash-outs of known amounts through a MoneyClient, so
 * the queue has contents before the console is opened. The HTTP tests turn automatic cookies off
 * and carry the session by hand, which lets them send or withhold it at will. Order matters within
 * a test: later balances, states and totals follow from the decisions made before them.
 */
using System.Net;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Http;
using OpenQA.Selenium;
using OpenQA.Selenium.Chrome;
using TidalCatch.Server.Admin;
using TidalCatch.Server.Money;
using TidalCatch.Server.Store;
using static TidalCatch.Server.Tests.MoneyClient;

namespace TidalCatch.Server.Tests;

/// <summary>The operator's console in a real browser, and what it refuses without its session and CSRF token.</summary>
public sealed partial class AdminConsoleTests
{
    private const string Password = "correct horse battery staple";
    /// <summary>
    /// Static, so the hash is computed once for the class and shared by the servers that its tests
    /// start.
    /// </summary>
    private static readonly string PasswordHash = OperatorPassword.Hash(Password, 10_000);

    /// <summary>
    /// Lifting the carry-over cap is what lets ForgedAsync bring 30,000 cents in from the device.
    /// </summary>
    private static Task<RunningServer> StartAsync() =>
        RunningServer.StartAsync("--carry-over-cap", "none", "--admin-user", "op", "--admin-password-hash", PasswordHash);

    /// <summary>A player whose money came from the device's own balance and whose claims the server's records do not back.</summary>
    private static async Task<(MoneyClient Player, string Request)> ForgedAsync(RunningServer server)
    {
        var player = await NewAsync(server);
        Data(await player.CarryAsync(30_000));
        // The client picks the id, and the console uses the same one for its rows and request
        // pages, so returning it lets a test find this request again.
        string id = NewKey();
        // The tier takes the full 30,000 cents, which leaves the player a balance of 0 until an
        // operator decides. The claims go far beyond what an account made a moment ago can show:
        // 30 login days against the one the server has seen.
        Data(await player.PostAsync("money/cashout", ("id", id), ("tier", "paypal-300"), ("email", "rich@example.com"),
            ("level", 99), ("fish", 500), ("items", 500), ("logindays", 30)));
        return (player, id);
    }

    /// <summary>A player who earned a first bottle and cashes out the smallest tier with claims that meet it.</summary>
    private static async Task<(MoneyClient Player, string Request)> HonestAsync(RunningServer server)
    {
        var player = await NewAsync(server);
        Data(await player.EarnAsync(NewKey(), "bottle"));
        string id = NewKey();
        // These claims have to stay within what the server recorded for this player and still meet
        // the tier, because the browser test expects this request to carry no signal.
        Data(await player.PostAsync("money/cashout", ("id", id), ("tier", "tier-0"), ("email", "fisher@example.com"),
            ("level", 3), ("fish", 5), ("items", 1), ("logindays", 1)));
        return (player, id);
    }

    /// <summary>
    /// The cast is needed because IWebDriver declares no screenshot method of its own.
    /// </summary>
    private static void Shot(IWebDriver page, string name) => ((ITakesScreenshot)page).GetScreenshot().SaveAsFile(Browser.ShotPath(name));

    /// <summary>
    /// The caller owns the driver and must dispose it. The fixed window size keeps the layout, and
    /// so the screenshots, comparable between runs. Inside this class the name hides
    /// System.Console.
    /// </summary>
    private static ChromeDriver Console()
    {
        var page = Browser.Start();
        page.Manage().Window.Size = new System.Drawing.Size(1280, 1000);
        return page;
    }

    /// <summary>
    /// One long scenario whose steps build on each other: a refused login, a good one, a rejection
    /// that refunds, an approval and payment that do not, then the filter and the export over the
    /// results. Moving a step changes the totals expected after it.
    /// </summary>
    [BrowserFact]
    public async Task An_operator_logs_in_rejects_a_forged_request_approves_another_and_exports_the_queue()
    {
        await using var server = await StartAsync();
        var (forger, forged) = await ForgedAsync(server);
        var (honest, fair) = await HonestAsync(server);
        // Read after the cash-out was filed, so the 500 cents held for it are already gone from
        // this figure. It is compared again after the payment.
        long honestBalance = await honest.BalanceAsync();
        Assert.Equal(0, await forger.BalanceAsync());

        using var page = Console();
        page.Navigate().GoToUrl(server.BaseUrl + "admin");
        page.FindElement(By.Id("user")).SendKeys("op");
        page.FindElement(By.Id("password")).SendKeys("wrong");
        page.FindElement(By.Id("signin")).Click();
        // The refusal is a page of its own: wait for it rather than read the form it replaces.
        RedemptionPageTests.WaitFor(page, () => page.FindElements(By.Id("problem")).Count > 0, "the refused login");
        Assert.Equal("Wrong user or password.", page.FindElement(By.Id("problem")).Text);
        page.FindElement(By.Id("user")).SendKeys("op");
        page.FindElement(By.Id("password")).SendKeys(Password);
        page.FindElement(By.Id("signin")).Click();
        RedemptionPageTests.WaitFor(page, () => page.FindElements(By.Id("queue")).Count > 0, "the queue");

        // The driver can read an HttpOnly cookie although page script cannot, which the
        // document.cookie check below relies on. The value is kept for the export request at the
        // end.
        var cookie = page.Manage().Cookies.GetCookieNamed(AdminConsole.CookieName)!;
        Assert.True(cookie.IsHttpOnly);
        Assert.Equal("Strict", cookie.SameSite);
        Assert.DoesNotContain(AdminConsole.CookieName, (string?)page.ExecuteScript("return document.cookie") ?? "");

        // Two requests wait, and the money held is their sum: $300.00 forged plus $5.00 honest.
        Assert.Equal("2", page.FindElement(By.Id("waiting")).Text);
        Assert.Equal("$305.00", page.FindElement(By.Id("held")).Text);
        var forgedRow = page.FindElement(By.CssSelector($"tr[data-id='{forged}']"));
        var fairRow = page.FindElement(By.CssSelector($"tr[data-id='{fair}']"));
        Assert.Contains("flagged", forgedRow.GetAttribute("class"));
        Assert.Contains("unbacked-claim", forgedRow.Text);
        Assert.DoesNotContain("flagged", fairRow.GetAttribute("class"));
        Shot(page, "console-queue.png");

        forgedRow.FindElement(By.TagName("a")).Click();
        RedemptionPageTests.WaitFor(page, () => page.FindElements(By.Id("signals")).Count > 0, "the request");
        // Only the presence of a kind is checked, so a set is enough, however many signals share
        // one.
        var kinds = page.FindElements(By.CssSelector("#signals li.signal")).Select(l => l.GetAttribute("data-kind")).ToHashSet();
        Assert.Contains("unbacked-claim", kinds);
        Assert.Contains("carried-over", kinds);
        Assert.Contains("claims 30 login days; the server saw 1", page.FindElement(By.Id("signals")).Text);
        // Reject stays disabled while the reason is empty; typing one below is what makes the
        // click possible.
        Assert.False(page.FindElement(By.Id("reject")).Enabled);
        Shot(page, "console-forged-request.png");
        page.FindElement(By.Id("rejectReason")).SendKeys("The balance came from an edited device, not from play.");
        page.FindElement(By.Id("reject")).Click();
        RedemptionPageTests.WaitFor(page, () => page.FindElement(By.Id("requestState")).Text == "rejected", "the rejection");
        // Rejecting gives the held 30,000 cents back. The request page shows it here, and the
        // player's own client confirms it a few lines down.
        Assert.Contains("$300.00", page.FindElement(By.Id("balance")).Text);
        Assert.Contains("op", page.FindElement(By.Id("audit")).Text);
        Shot(page, "console-rejected.png");
        Assert.Equal(30_000, await forger.BalanceAsync());

        // Going by address works because the browser still holds the session cookie. The honest
        // request must show no signals at all, or the rules would flag ordinary play.
        page.Navigate().GoToUrl(server.BaseUrl + "admin/request?id=" + fair);
        Assert.Empty(page.FindElements(By.CssSelector("#signals li.signal")));
        page.FindElement(By.Id("approve")).Click();
        RedemptionPageTests.WaitFor(page, () => page.FindElement(By.Id("requestState")).Text == "approved", "the approval");
        // Payment is a second step after approval, so the state is awaited as approved first and
        // as paid afterwards.
        page.FindElement(By.Id("paid")).Click();
        RedemptionPageTests.WaitFor(page, () => page.FindElement(By.Id("requestState")).Text == "paid", "the payment");
        Shot(page, "console-paid.png");
        // Paying takes nothing more from the player, since the amount left the balance when the
        // request was filed.
        Assert.Equal(honestBalance, await honest.BalanceAsync());
        var states = Data(await honest.PostAsync("money/cashouts")).GetProperty("requests")[0];
        Assert.Equal("paid", states.GetProperty("state").GetString());

        page.Navigate().GoToUrl(server.BaseUrl + "admin");
        // Only the paid $5.00 counts here; the rejected $300.00 does not. Nothing is left waiting,
        // as both requests have been decided.
        Assert.Equal("$5.00", page.FindElement(By.Id("paidToday")).Text);
        Assert.Equal("0", page.FindElement(By.Id("waiting")).Text);
        // Choosing the option is enough to apply the filter, with no button to press. The wait on
        // the address makes sure the rows counted next belong to the filtered page and not to the
        // full queue.
        page.FindElement(By.CssSelector("#state option[value='rejected']")).Click();
        RedemptionPageTests.WaitFor(page, () => page.Url.Contains("state=rejected", StringComparison.Ordinal), "the filter");
        Assert.Single(page.FindElements(By.CssSelector("#queue tbody tr[data-id]")));
        Shot(page, "console-filtered.png");

        // The export, with the browser's own session.
        using var http = new HttpClient(new HttpClientHandler { UseCookies = false });
        using var get = new HttpRequestMessage(HttpMethod.Get, server.BaseUrl + "admin/export.csv");
        // With the handler's own cookie store off, the session travels only in this header.
        get.Headers.Add("Cookie", AdminConsole.CookieName + "=" + cookie.Value);
        var csv = await (await http.SendAsync(get)).Content.ReadAsStringAsync();
        var lines = csv.Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("id,created,account,tier", lines[0]);
        // One heading line and one line for each of the two requests.
        Assert.Equal(3, lines.Length);
        // The reason contains a comma, so it must arrive in quotes or it would split into two
        // columns.
        Assert.Contains(lines, l => l.StartsWith(forged, StringComparison.Ordinal) && l.Contains(",rejected,\"The balance came from an edited device, not from play.\","));
        Assert.Contains(lines, l => l.StartsWith(fair, StringComparison.Ordinal) && l.Contains(",paid,"));
    }

    /// <summary>
    /// Sends the same decision again and again with one part missing or wrong, checks the store,
    /// then sends it whole. The success at the end shows that the earlier refusals came from the
    /// altered part and not from the decision itself.
    /// </summary>
    [Fact]
    public async Task An_action_without_the_session_or_its_csrf_token_is_refused_and_changes_nothing()
    {
        await using var server = await StartAsync();
        var (player, id) = await ForgedAsync(server);
        // Redirects are not followed, so the test sees the 303 itself and can read the Set-Cookie
        // header that comes with it.
        using var http = new HttpClient(new HttpClientHandler { UseCookies = false, AllowAutoRedirect = false });

        var login = await http.PostAsync(server.BaseUrl + "admin/login", new FormUrlEncodedContent([KeyValuePair.Create("user", "op"), KeyValuePair.Create("password", Password)]));
        Assert.Equal(HttpStatusCode.SeeOther, login.StatusCode);
        string setCookie = login.Headers.GetValues("Set-Cookie").Single();
        Assert.Contains("httponly", setCookie, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("samesite=strict", setCookie, StringComparison.OrdinalIgnoreCase);
        // Keeps only the name=value pair before the first semicolon; the attributes after it are
        // meant for the browser and are not sent back.
        string session = setCookie.Split(';')[0];

        // Fetches a console page within the session, and checks the content security policy along
        // the way.
        async Task<string> Page(string path)
        {
            using var get = new HttpRequestMessage(HttpMethod.Get, server.BaseUrl + path);
            get.Headers.Add("Cookie", session);
            var reply = await http.SendAsync(get);
            Assert.Contains("default-src 'none'", string.Join(";", reply.Headers.GetValues("Content-Security-Policy")));
            return await reply.Content.ReadAsStringAsync();
        }
        // The token is read from the rendered form, as a browser would get it, and is 64 hex
        // digits long.
        string csrf = CsrfField().Match(await Page("admin/request?id=" + id)).Groups[1].Value;
        Assert.Equal(64, csrf.Length);

        // A null cookie, token or origin leaves that part out of the request altogether, which is
        // a different case from sending a wrong value.
        async Task<HttpStatusCode> Decide(string? cookie, string? token, string? origin = null)
        {
            var fields = new List<KeyValuePair<string, string>> { new("id", id), new("action", "reject"), new("reason", "x") };
            if (token is not null) fields.Add(new("csrf", token));
            using var post = new HttpRequestMessage(HttpMethod.Post, server.BaseUrl + "admin/decide") { Content = new FormUrlEncodedContent(fields) };
            if (cookie is not null) post.Headers.Add("Cookie", cookie);
            if (origin is not null) post.Headers.Add("Origin", origin);
            return (await http.SendAsync(post)).StatusCode;
        }
        Assert.Equal(HttpStatusCode.Forbidden, await Decide(session, null));
        // Length and alphabet are right here, so the refusal must come from comparing the value.
        Assert.Equal(HttpStatusCode.Forbidden, await Decide(session, new string('0', 64)));
        Assert.Equal(HttpStatusCode.Forbidden, await Decide(null, csrf));
        // A valid token does not help when the session cookie is one the server never issued.
        Assert.Equal(HttpStatusCode.Forbidden, await Decide(AdminConsole.CookieName + "=" + new string('A', 43), csrf));
        // Cookie and token are both right this time; the foreign Origin alone causes the refusal.
        Assert.Equal(HttpStatusCode.Forbidden, await Decide(session, csrf, "http://evil.example"));
        Assert.Equal(HttpStatusCode.Forbidden, (await http.GetAsync(server.BaseUrl + "admin/export.csv")).StatusCode);
        Assert.Equal(CashOutState.Pending, (await ((ILedgerStore)server.Server.Store).CashOutAsync(id))!.State);
        // The balance is still 0, so no refund slipped through, and the audit below shows that
        // refused attempts leave no entry.
        Assert.Equal(0, await player.BalanceAsync());
        Assert.Empty(await ((ILedgerStore)server.Server.Store).AuditAsync(null, 10));

        // With both, the same post goes through.
        Assert.Equal(HttpStatusCode.SeeOther, await Decide(session, csrf));
        Assert.Equal(CashOutState.Rejected, (await ((ILedgerStore)server.Server.Store).CashOutAsync(id))!.State);
    }

    /// <summary>
    /// Bad input must be answered with a 4xx status and must not hurt later requests, which the
    /// good login at the end proves.
    /// </summary>
    [Fact]
    public async Task A_body_over_the_limit_or_not_a_form_is_the_senders_fault_and_the_console_goes_on()
    {
        await using var server = await StartAsync();
        using var http = new HttpClient(new HttpClientHandler { UseCookies = false, AllowAutoRedirect = false });
        async Task<HttpStatusCode> Post(string path, HttpContent body) => (await http.PostAsync(server.BaseUrl + path, body)).StatusCode;

        var huge = new FormUrlEncodedContent([KeyValuePair.Create("user", "op"), KeyValuePair.Create("password", new string('a', 300_000))]);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, await Post("admin/login", huge));
        // The multipart body breaks off without its closing boundary. It is posted without a
        // session and still gets 400 rather than 403, so the unreadable form is what decides the
        // answer.
        var broken = new StringContent("--b\r\nContent-Disposition: form-data; name=\"csrf\"\r\n\r\nno end", System.Text.Encoding.ASCII);
        broken.Headers.ContentType = System.Net.Http.Headers.MediaTypeHeaderValue.Parse("multipart/form-data; boundary=b");
        Assert.Equal(HttpStatusCode.BadRequest, await Post("admin/decide", broken));

        var login = new FormUrlEncodedContent([KeyValuePair.Create("user", "op"), KeyValuePair.Create("password", Password)]);
        Assert.Equal(HttpStatusCode.SeeOther, await Post("admin/login", login));
    }

    [Fact]
    public async Task The_console_answers_loopback_only_unless_made_public_and_then_over_https_only()
    {
        await using var server = await StartAsync();
        var options = server.Server.Options.Money;
        // The console is built directly so that Reachable can be asked about made-up remote
        // addresses. The null argument holds only as long as neither the constructor nor Reachable
        // uses it.
        var console = new AdminConsole(new MoneyDesk(server.Server.Options, (ILedgerStore)server.Server.Store, Rules.MoneyTables.Shipped,
            new Rules.SharedRandom(1), TimeProvider.System, server.Server.World.Rewards), null!, TimeProvider.System, Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance);
        HttpContext From(string address, bool https)
        {
            var c = new DefaultHttpContext();
            c.Connection.RemoteIpAddress = IPAddress.Parse(address);
            c.Request.IsHttps = https;
            return c;
        }
        Assert.True(console.Reachable(From("127.0.0.1", false)));
        Assert.True(console.Reachable(From("::1", false)));
        Assert.True(console.Reachable(From("127.0.0.2", false))); // any loopback address is this machine
        // HTTPS does not open the console to another machine while AdminPublic is false, as the
        // next line confirms.
        Assert.False(console.Reachable(From("10.1.2.3", true)));
        Assert.False(options.AdminPublic);

        // The console is off without a password hash, and a start with a malformed one fails.
        await using var bare = await RunningServer.StartAsync();
        using var http = new HttpClient();
        Assert.Contains("The console is off", await http.GetStringAsync(bare.BaseUrl + "admin"));
        // Create itself throws, so a malformed hash is reported before there is a server to run.
        Assert.Throws<ArgumentException>(() => GameServer.Create(["--port", "0", "--admin-password-hash", "plain-text-password"], logging: _ => { }));
    }

    [Fact]
    public async Task The_queue_pages_fifty_at_a_time_and_marks_what_is_over_the_payout_cap()
    {
        // Sixty accounts come from one address in a moment, so the limits on new accounts and
        // logins are turned off with 0. The cap of 100 is in dollars, while the amounts carried
        // below are in cents.
        await using var server = await RunningServer.StartAsync("--carry-over-cap", "none", "--admin-user", "op", "--admin-password-hash", PasswordHash,
            "--limit-new-accounts", "0", "--limit-logins", "0", "--payout-daily-cap", "100");
        // Sixty requests fill one page of fifty and leave ten for the second.
        for (int i = 0; i < 60; i++)
        {
            var player = await NewAsync(server);
            Data(await player.CarryAsync(500));
            Data(await player.CashOutAsync(NewKey(), "tier-0"));
        }
        using var http = new HttpClient(new HttpClientHandler { UseCookies = false, AllowAutoRedirect = false });
        var login = await http.PostAsync(server.BaseUrl + "admin/login", new FormUrlEncodedContent([KeyValuePair.Create("user", "op"), KeyValuePair.Create("password", Password)]));
        string session = login.Headers.GetValues("Set-Cookie").Single().Split(';')[0];
        async Task<string> Page(string path)
        {
            using var get = new HttpRequestMessage(HttpMethod.Get, server.BaseUrl + path);
            get.Headers.Add("Cookie", session);
            return await (await http.SendAsync(get)).Content.ReadAsStringAsync();
        }
        string first = await Page("admin");
        Assert.Contains("<span id=\"shown\">1–50 of 60</span>", first);
        Assert.Equal(50, Regex.Matches(first, "<tr data-id=").Count);
        // The link is HTML-escaped, so &amp; has to become & again. The pattern leaves out the
        // leading slash because BaseUrl already ends with one.
        string next = Regex.Match(first, "id=\"next\" href=\"/([^\"]+)\"").Groups[1].Value.Replace("&amp;", "&");
        Assert.Contains("<span id=\"shown\">51–60 of 60</span>", await Page(next));
        // $5 each against a $100 day: twenty under the cap, forty waiting over it.
        string over = await Page("admin?over=yes");
        // The count covers the filtered rows only, and forty of them fit on a single page.
        Assert.Contains("<span id=\"shown\">1–40 of 40</span>", over);
        Assert.Equal(40, Regex.Matches(over, "over cap</span>").Count);
    }

    /// <summary>
    /// Group 1 is the token. The match depends on name standing directly before value in the markup
    /// and on lowercase hex digits.
    /// </summary>
    [GeneratedRegex("name=\"csrf\" value=\"([0-9a-f]+)\"")]
    private static partial Regex CsrfField();
}
