using System.Text.Json;
using OpenQA.Selenium;
using OpenQA.Selenium.Chrome;
using OpenQA.Selenium.Support.UI;
using TidalCatch.Game;

namespace TidalCatch.Server.Tests;

/// <summary>The system's Chromium, driven through chromedriver; a test needing it is skipped without it, except under CI.</summary>
public static class Browser
{
    public const string Chromium = "/usr/bin/chromium", Driver = "/usr/bin/chromedriver";

    public static bool Available => File.Exists(Chromium) && File.Exists(Driver);

    public static ChromeDriver Start()
    {
        if (!Available) throw new InvalidOperationException($"a browser test needs {Chromium} and {Driver} (apt-get install chromium chromium-driver)");
        var service = ChromeDriverService.CreateDefaultService(Path.GetDirectoryName(Driver)!, Path.GetFileName(Driver));
        service.SuppressInitialDiagnosticInformation = true;
        service.HideCommandPromptWindow = true;
        var options = new ChromeOptions { BinaryLocation = Chromium };
        options.AddArguments("--headless=new", "--no-sandbox", "--disable-gpu", "--disable-dev-shm-usage", "--window-size=640,900", "--lang=en");
        return new ChromeDriver(service, options, TimeSpan.FromSeconds(60));
    }

    /// <summary>Where screenshots go: TIDALCATCH_SHOTS when set, else the temp folder.</summary>
    public static string ShotPath(string name)
    {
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

/// <summary>The redemption page in a real browser: what it shows from the game's link, and what a confirmation stores.</summary>
public sealed class RedemptionPageTests
{
    private static string Text(IWebDriver page, string id) => page.FindElement(By.Id(id)).Text;

    private static void WaitFor(IWebDriver page, Func<bool> ready, string what)
    {
        var wait = new WebDriverWait(page, TimeSpan.FromSeconds(15)) { Message = "the page never showed " + what };
        wait.Until(_ => ready(), CancellationToken.None);
    }

    [BrowserFact]
    public async Task The_page_shows_the_games_request_as_text_and_a_confirmation_stores_it_once()
    {
        await using var server = await RunningServer.StartAsync();
        const string id = "5f0c2a9e8b7d4c3fa1e6d2b4c8a09f17";
        var request = new RedeemTicket(id, "<b>Zoë</b>&x=1", "PayPal", 200, "jörg@bücher.de");
        string url = RedeemPanel.PageUrl(server.BaseUrl, RedeemPanel.EncodeQuery(request.Account, 250.5f, 7, request))!;

        using var page = Browser.Start();
        page.Navigate().GoToUrl(url);
        WaitFor(page, () => page.FindElement(By.Id("confirm")).Displayed, "the confirm button");
        Assert.Equal("<b>Zoë</b>&x=1", Text(page, "account"));
        Assert.Empty(page.FindElements(By.CssSelector("#account b")));
        Assert.Equal("PayPal", Text(page, "tier"));
        Assert.Equal("$200", Text(page, "amount"));
        Assert.Equal("jörg@bücher.de", Text(page, "email"));
        Assert.Equal("$250.5", Text(page, "balance"));
        Assert.False(page.FindElement(By.Id("emailInput")).Displayed);
        Assert.Null(await server.Server.Store.GetRedemptionAsync(id));
        ((ITakesScreenshot)page).GetScreenshot().SaveAsFile(Browser.ShotPath("redemption-page-request.png"));

        page.FindElement(By.Id("confirm")).Click();
        WaitFor(page, () => Text(page, "status").StartsWith("Confirmed", StringComparison.Ordinal), "the confirmation");
        ((ITakesScreenshot)page).GetScreenshot().SaveAsFile(Browser.ShotPath("redemption-page-confirmed.png"));

        var stored = await server.Server.Store.GetRedemptionAsync(id);
        Assert.NotNull(stored);
        Assert.Equal((id, "<b>Zoë</b>&x=1", "PayPal", "200", "jörg@bücher.de"), (stored.Id, stored.Account, stored.Tier, stored.Amount, stored.Email));
        Assert.Equal(server.Clock.Now, stored.ConfirmedAt);

        // The same link confirmed again later keeps the one request and its first confirmation.
        server.Clock.Advance(TimeSpan.FromMinutes(5));
        page.Navigate().Refresh();
        WaitFor(page, () => page.FindElement(By.Id("confirm")).Displayed, "the confirm button");
        page.FindElement(By.Id("confirm")).Click();
        WaitFor(page, () => Text(page, "status").StartsWith("Confirmed", StringComparison.Ordinal), "the second confirmation");
        var all = await server.Server.Store.ListRedemptionsAsync();
        Assert.Equal(stored, Assert.Single(all));
    }

    [BrowserFact]
    public async Task A_web_request_without_an_address_asks_for_one_and_refuses_a_wrong_one()
    {
        await using var server = await RunningServer.StartAsync();
        const string id = "0a1b2c3d4e5f60718293a4b5c6d7e8f9";
        var request = new RedeemTicket(id, "acc-7", RedeemPanel.WebTier, 25, "");
        using var page = Browser.Start();
        page.Navigate().GoToUrl(RedeemPanel.PageUrl(server.BaseUrl, RedeemPanel.EncodeQuery("acc-7", 25f, 900, request))!);
        WaitFor(page, () => page.FindElement(By.Id("emailInput")).Displayed, "the address field");
        Assert.Equal("$25", Text(page, "amount"));

        var input = page.FindElement(By.Id("emailInput"));
        input.SendKeys("no-at-sign.example");
        page.FindElement(By.Id("confirm")).Click();
        Assert.Equal("Please enter the correct email address !", Text(page, "status"));
        Assert.Null(await server.Server.Store.GetRedemptionAsync(id));

        input.Clear();
        input.SendKeys("zoë@example.org");
        page.FindElement(By.Id("confirm")).Click();
        WaitFor(page, () => Text(page, "status").StartsWith("Confirmed", StringComparison.Ordinal), "the confirmation");
        Assert.Equal("zoë@example.org", Text(page, "email"));
        Assert.Equal("zoë@example.org", (await server.Server.Store.GetRedemptionAsync(id))!.Email);
    }

    [BrowserFact]
    public async Task A_damaged_link_shows_no_request_and_no_button()
    {
        await using var server = await RunningServer.StartAsync();
        using var page = Browser.Start();
        page.Navigate().GoToUrl(server.BaseUrl + "html/index.html#/redeem/%%%not-base64");
        WaitFor(page, () => Text(page, "lead").StartsWith("This link holds no", StringComparison.Ordinal), "the notice");
        Assert.False(page.FindElement(By.Id("confirm")).Displayed);
        Assert.False(page.FindElement(By.Id("request")).Displayed);
    }
}

/// <summary>The confirmation post, without a browser: what the server refuses and what it keeps.</summary>
public sealed class RedemptionPostTests
{
    private static readonly (string, string)[] Good =
        [("id", "00112233445566778899aabbccddeeff"), ("account", "acc-1"), ("tier", "Tier 2"), ("amount", "20"), ("email", "a@b.co")];

    private static async Task<(string Code, string Msg)> PostAsync(RunningServer server, IEnumerable<(string Key, string Value)> fields)
    {
        using var http = new HttpClient();
        var reply = await http.PostAsync(server.BaseUrl + "html/redeem", new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Key, f.Value))));
        Assert.Equal("application/json; charset=utf-8", reply.Content.Headers.ContentType?.ToString());
        var json = JsonDocument.Parse(await reply.Content.ReadAsStringAsync()).RootElement;
        return (json.GetProperty("code").GetString()!, json.GetProperty("msg").GetString()!);
    }

    private static IEnumerable<(string, string)> With(string key, string? value) =>
        value == null ? Good.Where(f => f.Item1 != key) : Good.Select(f => f.Item1 == key ? (key, value) : f);

    [Theory]
    [InlineData("id", "../../etc/passwd")]
    [InlineData("id", "00112233445566778899AABBCCDDEEFF")]
    [InlineData("id", null)]
    [InlineData("account", "")]
    [InlineData("account", "a\nb")]
    [InlineData("tier", null)]
    [InlineData("amount", "0")]
    [InlineData("amount", "-5")]
    [InlineData("amount", "12.5")]
    [InlineData("amount", "99999999999")]
    [InlineData("email", "a@b")]
    [InlineData("email", "a b@c.de")]
    [InlineData("email", "@c.de")]
    [InlineData("email", "x@y.z.")]
    public async Task A_malformed_field_is_refused_with_a_json_code_and_nothing_is_stored(string key, string? value)
    {
        await using var server = await RunningServer.StartAsync();
        var (code, msg) = await PostAsync(server, With(key, value));
        Assert.Equal("400", code);
        Assert.Contains(key == "email" ? "e-mail" : key == "id" ? "request id" : key, msg);
        Assert.Empty(await server.Server.Store.ListRedemptionsAsync());
    }

    [Fact]
    public async Task An_id_that_names_another_request_is_refused_and_the_first_request_stays()
    {
        await using var server = await RunningServer.StartAsync();
        Assert.Equal("200", (await PostAsync(server, Good)).Code);
        Assert.Equal("409", (await PostAsync(server, With("amount", "200"))).Code);
        var stored = Assert.Single(await server.Server.Store.ListRedemptionsAsync());
        Assert.Equal("20", stored.Amount);
    }

    [Fact]
    public async Task The_page_is_served_with_a_policy_that_loads_nothing_from_elsewhere()
    {
        await using var server = await RunningServer.StartAsync();
        using var http = new HttpClient();
        foreach (var (path, type) in new[] { ("html/index.html", "text/html"), ("html/redeem.js", "text/javascript"), ("html/redeem.css", "text/css") })
        {
            var reply = await http.GetAsync(server.BaseUrl + path);
            Assert.True(reply.IsSuccessStatusCode, path);
            Assert.Equal(type, reply.Content.Headers.ContentType?.MediaType);
            string policy = string.Join(";", reply.Headers.GetValues("Content-Security-Policy"));
            Assert.Contains("default-src 'none'", policy);
            Assert.Contains("script-src 'self'", policy);
            Assert.DoesNotContain("http", await reply.Content.ReadAsStringAsync());
        }
    }
}
