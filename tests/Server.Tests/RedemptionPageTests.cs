/*
 * Checks the cash-out page that players open from a ticket link, once in headless Chromium and
 * once over plain HTTP. The browser tests start a server and a player, carry in money, make a
 * cash-out and compare the page's text with figures worked out from those steps. They go through
 * Browser.Start, and the two attributes decide beforehand whether they run at all. The tests of
 * the old confirmation form and of the page's assets use HttpClient alone, so they run on a
 * machine without Chromium. Each test starts its own server, so no ledger or clock is shared
 * between them.
 */
using System.Text.Json;
using OpenQA.Selenium;
using OpenQA.Selenium.Chrome;
using OpenQA.Selenium.Support.UI;
using TidalCatch.Server.Store;
using static TidalCatch.Server.Tests.MoneyClient;

namespace TidalCatch.Server.Tests;

/// <summary>The system's Chromium, driven through chromedriver; a test needing it is skipped without it, except under CI.</summary>
public static class Browser
{
    public const string Chromium = "/usr/bin/chromium", Driver = "/usr/bin/chromedriver";

    public static bool Available => File.Exists(Chromium) && File.Exists(Driver);

    /// <summary>
    /// The caller owns the driver and must dispose it, which ends the browser and the chromedriver
    /// process behind it.
    /// </summary>
    public static ChromeDriver Start()
    {
        // Reached when the binaries are missing but the attribute set no Skip, as with CI=true:
        // the test then fails with the names of the packages to install.
        if (!Available) throw new InvalidOperationException($"a browser test needs {Chromium} and {Driver} (apt-get install chromium chromium-driver)");
        var service = ChromeDriverService.CreateDefaultService(Path.GetDirectoryName(Driver)!, Path.GetFileName(Driver));
        service.SuppressInitialDiagnosticInformation = true;
        service.HideCommandPromptWindow = true;
        var options = new ChromeOptions { BinaryLocation = Chromium };
        // Chromium won't start as root without --no-sandbox, and --disable-dev-shm-usage moves its
        // shared memory to the temp folder, since /dev/shm is often tiny in containers. The fixed
        // window size keeps screenshots comparable.
        options.AddArguments("--headless=new", "--no-sandbox", "--disable-gpu", "--disable-dev-shm-usage", "--window-size=640,900", "--lang=en");
        return new ChromeDriver(service, options, TimeSpan.FromSeconds(60));
    }

    /// <summary>Where screenshots go: TIDALCATCH_SHOTS when set, else the temp folder.</summary>
    public static string ShotPath(string name)
    {
        // The pattern fails for an unset variable and for an empty one, so both fall back to the
        // temp folder.
        string folder = Environment.GetEnvironmentVariable("TIDALCATCH_SHOTS") is { Length: > 0 } f ? f : Path.GetTempPath();
        Directory.CreateDirectory(folder);
        return Path.Combine(folder, name);
    }
}

/// <summary>A fact that needs the browser: skipped when it is missing, unless CI=true, where it must fail instead.</summary>
public sealed class BrowserFactAttribute : FactAttribute
{
    public BrowserFactAttribute()
    {
        // The attribute is built when tests are discovered, so Skip is settled before any test
        // body runs. CI is compared without regard to case: "True" counts, "1" does not.
        if (!Browser.Available && !string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
            Skip = $"no {Browser.Chromium} / {Browser.Driver}";
    }
}

/// <summary>A theory that needs the browser: skipped when it is missing, unless CI=true, where it must fail instead.</summary>
public sealed class BrowserTheoryAttribute : SkippableTheoryAttribute
{
    public BrowserTheoryAttribute()
    {
        if (!Browser.Available && !string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
            Skip = $"no {Browser.Chromium} / {Browser.Driver}";
    }
}

/// <summary>The redemption page in a real browser: it shows the server's own figures for the request its ticket names.</summary>
public sealed class RedemptionPageTests
{
    /// <summary>
    /// Selenium returns only the text a user can see: an element that is still hidden reads as "",
    /// so wait for the page before comparing.
    /// </summary>
    private static string Text(IWebDriver page, string id) => page.FindElement(By.Id(id)).Text;

    /// <summary>
    /// Polls ready until it returns true, and after 15 seconds throws with the message built from
    /// what. An element that doesn't exist yet counts as not ready, because WebDriverWait ignores
    /// not-found errors by itself.
    /// </summary>
    public static void WaitFor(IWebDriver page, Func<bool> ready, string what)
    {
        var wait = new WebDriverWait(page, TimeSpan.FromSeconds(15)) { Message = "the page never showed " + what };
        // The page may be replaced by the next one while it is looked at.
        wait.IgnoreExceptionTypes(typeof(StaleElementReferenceException), typeof(UnknownErrorException));
        wait.Until(_ => ready(), CancellationToken.None);
    }

    [BrowserFact]
    public async Task The_page_shows_the_request_as_the_server_holds_it_and_follows_its_state()
    {
        await using var server = await RunningServer.StartAsync("--carry-over-cap", "none");
        var player = await NewAsync(server);
        Data(await player.CarryAsync(30_000));
        string id = NewKey();
        var request = Data(await player.CashOutAsync(id, "paypal-200", "jörg@bücher.de"));
        string ticket = request.GetProperty("page").GetString()!;

        using var page = Browser.Start();
        // A browser doesn't send the part after # when it fetches the page, so the ticket reaches
        // the server only if the page's own script reads it and asks.
        page.Navigate().GoToUrl(server.BaseUrl + "html/index.html#/redeem/" + ticket);
        WaitFor(page, () => page.FindElement(By.Id("request")).Displayed, "the request");
        Assert.Equal(player.Account, Text(page, "account"));
        Assert.Equal("paypal-200", Text(page, "tier"));
        Assert.Equal("$200.00", Text(page, "amount"));
        Assert.Equal("jörg@bücher.de", Text(page, "email"));
        Assert.Equal("Waiting for review", Text(page, "state"));
        // The 30,000 cents carried in, less the $200.00 held by the waiting request, leave
        // $100.00.
        Assert.Equal("$100.00", Text(page, "balance"));
        ((ITakesScreenshot)page).GetScreenshot().SaveAsFile(Browser.ShotPath("redemption-page-pending.png"));

        // The decision goes straight into the store, past any HTTP route, so the open page has no
        // part in it and is reloaded to see the new state.
        await ((ILedgerStore)server.Server.Store).DecideCashOutAsync(id, CashOutState.Rejected, "<b>not</b> a real catch", "operator", server.Clock.Now);
        page.Navigate().Refresh();
        WaitFor(page, () => Text(page, "state") == "Rejected", "the rejection");
        Assert.Equal("<b>not</b> a real catch", Text(page, "reason"));
        // Together with the line above, this proves the operator's note is shown as text: parsed
        // as HTML, it would leave a b element and lose its tags.
        Assert.Empty(page.FindElements(By.CssSelector("#reason b")));
        // The rejection gives the held $200.00 back, so the balance is the full $300.00 again.
        Assert.Equal("$300.00", Text(page, "balance"));
        ((ITakesScreenshot)page).GetScreenshot().SaveAsFile(Browser.ShotPath("redemption-page-rejected.png"));
    }

    [BrowserFact]
    public async Task A_link_without_a_ticket_this_server_signed_shows_no_request()
    {
        await using var server = await RunningServer.StartAsync("--carry-over-cap", "none");
        var player = await NewAsync(server);
        Data(await player.CarryAsync(30_000));
        string id = NewKey();
        // A genuine ticket is needed so that the third link can join its real tail, from character
        // 32 on, to a different id. The fourth does the reverse: the real id with a made-up tail.
        string ticket = Data(await player.CashOutAsync(id, "paypal-200")).GetProperty("page").GetString()!;
        using var page = Browser.Start();
        foreach (var (link, lead) in new[]
        {
            ("%%%not-a-ticket", "This link names no"),
            // An older game's link: the request as Base64 text, which nothing here trusts.
            ("YWNjb3VudD0xJmRvbGxhcnM9MTAwMDAwMCZpZD0x", "This link names no"),
            (NewKey() + ticket[32..], "The server knows no"),
            (id + "." + new string('0', 32), "The server knows no"),
        })
        {
            page.Navigate().GoToUrl(server.BaseUrl + "html/index.html#/redeem/" + link);
            // Going to an address that differs only after the # loads no new document, so the
            // refresh makes the page start over with this link. Neighbouring links expect the same
            // lead, and a notice left from the one before would satisfy the wait.
            page.Navigate().Refresh();
            WaitFor(page, () => Text(page, "lead").StartsWith(lead, StringComparison.Ordinal), "the notice for " + link);
            Assert.False(page.FindElement(By.Id("request")).Displayed);
        }
    }
}

/// <summary>The page's old confirmation post and its assets, without a browser.</summary>
public sealed class RedemptionPostTests
{
    /// <summary>
    /// Posts the fields as a form with no credential and returns the "code" inside the JSON body,
    /// which is not the HTTP status.
    /// </summary>
    private static async Task<string> PostAsync(RunningServer server, params (string Key, string Value)[] fields)
    {
        using var http = new HttpClient();
        var reply = await http.PostAsync(server.BaseUrl + "html/redeem", new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Key, f.Value))));
        Assert.Equal("application/json; charset=utf-8", reply.Content.Headers.ContentType?.ToString());
        return JsonDocument.Parse(await reply.Content.ReadAsStringAsync()).RootElement.GetProperty("code").GetString()!;
    }

    [Fact]
    public async Task A_forged_confirmation_for_a_stranger_or_another_player_stores_nothing()
    {
        await using var server = await RunningServer.StartAsync();
        string victim = await server.LoginAsync();
        // One account that never logged in here and one that did: knowing a real account number
        // must not help.
        foreach (string account in new[] { "99999999", victim })
        {
            Assert.Equal("403", await PostAsync(server, ("id", NewKey()), ("account", account), ("tier", "PayPal"), ("amount", "1000000"), ("email", "x@evil.example")));
        }
        // Both places a request could land are checked, the redemption list and the cash-out
        // ledger.
        Assert.Empty(await server.Server.Store.ListRedemptionsAsync());
        Assert.Empty((await ((ILedgerStore)server.Server.Store).QueryCashOutsAsync(new CashOutQuery())).Page);
    }

    [Fact]
    public async Task The_page_is_served_with_a_policy_that_loads_nothing_from_elsewhere()
    {
        await using var server = await RunningServer.StartAsync();
        using var http = new HttpClient();
        // The last path carries a ticket that is none, and must still answer with a success status
        // and JSON.
        foreach (var (path, type) in new[] { ("html/index.html", "text/html"), ("html/redeem.js", "text/javascript"), ("html/redeem.css", "text/css"), ("html/request?t=x", "application/json") })
        {
            var reply = await http.GetAsync(server.BaseUrl + path);
            Assert.True(reply.IsSuccessStatusCode, path);
            Assert.Equal(type, reply.Content.Headers.ContentType?.MediaType);
            // GetValues throws when the header is absent, so a reply without a policy fails here.
            string policy = string.Join(";", reply.Headers.GetValues("Content-Security-Policy"));
            Assert.Contains("default-src 'none'", policy);
            Assert.Contains("script-src 'self'", policy);
            // Stricter than a search for links: the letters "http" anywhere in a served file, even
            // in a comment or an XML namespace, fail the test.
            Assert.DoesNotContain("http", await reply.Content.ReadAsStringAsync());
        }
    }
}
