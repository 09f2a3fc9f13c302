/*
 * Runs a real server and feeds its replies to the game's own handlers, so that a change on one
 * side that the other can't read shows up as a failed test. The usual path is a form post to the
 * server, the reply text into a handler, then checks on the shared game data and on the events the
 * handler raised. Game data and services are reached through static members, and the constructor
 * starts a new session before each test. Other tests send malformed forms or options, or compare
 * the prize and odds tables of both sides.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using TidalCatch.Engine;
using TidalCatch.Game;
using TidalCatch.Game.UI;

namespace TidalCatch.Server.Tests;

/// <summary>The server's replies, read back by the game's own reply handlers.</summary>
public sealed class ProtocolTests
{
    /// <summary>Each test plays the game's side in a game session of its own.</summary>
    public ProtocolTests() => GameBoot.NewSession(GameServiceSet.Headless());

    /// <summary>
    /// The owner under which this instance's event listeners are registered.
    /// </summary>
    private readonly object _owner = new();

    /// <summary>
    /// The returned list keeps growing as events arrive, one entry of arguments per event. Tests
    /// register before they act and read the last entry right after the handler returns, so the
    /// handlers must raise their events before returning.
    /// </summary>
    private List<object?[]> Listen(Evt evt)
    {
        var got = new List<object?[]>();
        EvtCenter.On(evt, _owner, got.Add);
        return got;
    }

    [Fact]
    public async Task Login_assigns_an_account_to_an_empty_one_and_keeps_a_known_one()
    {
        await using var server = await RunningServer.StartWithGameAsync("--country", "DE");

        string first = await server.LoginAsync();
        // An assigned account is twelve digits with no leading zero.
        Assert.Matches("^[1-9][0-9]{11}$", first);
        Assert.Equal("DE", GameServices.Settings.GetString("USER_COUNTRY", ""));

        // Logging in with a known account must give the same one back, while an empty account gets
        // a new one each time.
        Assert.Equal(first, await server.LoginAsync(first));
        string second = await server.LoginAsync("");
        Assert.NotEqual(first, second);
    }

    [Fact]
    public async Task Login_hands_out_ad_units_only_when_both_are_set()
    {
        const string rewarded = "0123456789abcdef0123456789abcdef", screen = "fedcba9876543210fedcba9876543210";
        await using (var plain = await RunningServer.StartWithGameAsync())
        {
            var data = Data(await plain.PostAsync("role/login", ("account", ""), ("machineType", 1), ("loginType", 0)));
            // With no ad options set the field must be absent, not present and empty.
            Assert.False(data.TryGetProperty("ad_id_encourage", out _));
        }
        await using var server = await RunningServer.StartWithGameAsync("--ad-rewarded", rewarded, "--ad-interstitial", screen);
        var withAds = Data(await server.PostAsync("role/login", ("account", ""), ("machineType", 1), ("loginType", 0)));
        Assert.Equal(rewarded, withAds.GetProperty("ad_id_encourage").GetString());
        Assert.Equal(screen, withAds.GetProperty("ad_id_screen").GetString());
    }

    [Theory]
    [InlineData(new string[0], 1)]
    [InlineData(new[] { "--exchange-flag", "0" }, 0)]
    public async Task The_exchange_flag_comes_from_the_command_line(string[] args, int expected)
    {
        await using var server = await RunningServer.StartWithGameAsync(args);
        var shown = Listen(Evt.paypayBtn);
        // No case expects -5, so the value checked below can only have come from the reply.
        // Without the option the server answers 1.
        GameData.Instance.ExchangeFlag = -5;

        MainGame.OnExchangeFlagReply(await server.PostAsync("global/exchangeFlag", ("machineType", 1)));

        Assert.Equal(expected, GameData.Instance.ExchangeFlag);
        Assert.Single(shown);
    }

    [Fact]
    public async Task Prize_center_round_trip_loads_opens_a_bubble_spins_and_exchanges_gold()
    {
        await using var server = await RunningServer.StartWithGameAsync();
        string account = await server.LoginAsync();
        var replies = Listen(Evt.PrizePanelResponse);
        var data = GameData.Instance;

        // Posts one prize request and hands the reply to the game, which refreshes MyPrizeData and
        // raises the event. Type 1 loads the state, 2 opens a bubble, 3 spins the wheel and 4
        // exchanges gold chips; position matters to bubbles and is 0 otherwise.
        async Task Prize(int type, int position) =>
            HttpHander.CreatMyPrizeData(await server.PostAsync("prize/loadOrBet", ("account", account), ("type", type), ("position", position)));
        // Counts are kept as strings. Single also fails the test if a prize is missing from the
        // list or appears twice.
        int Chips(int id) => int.Parse(data.MyPrizeData._prizeList!.Single(p => p.Id == id).Count, CultureInfo.InvariantCulture);

        await Prize(1, 0);
        // The event arguments are the type, prize id, amount, wheel position and success flag. A
        // load wins nothing, hence the -1, and its position is 1, as it also is for a bubble.
        Assert.Equal(["1", -1, "1", 1, true], replies[^1]);
        Assert.Equal(PrizeCatalog.Chips.Keys.Order(), data.MyPrizeData._prizeList!.Select(p => p.Id));
        Assert.All(data.MyPrizeData._prizeList!, p => Assert.Equal("0", p.Count));
        Assert.Equal([1, 2, 3, 4, 5, 6], data.MyPrizeData._puzzleList!.Select(p => p.position));

        // Bubble 3 (index 2) gives the prize it showed.
        int shownPrize = data.MyPrizeData._puzzleList![2].Id;
        await Prize(2, 3);
        var bubble = replies[^1];
        Assert.Equal(("2", shownPrize, 1, true), ((string)bubble[0]!, (int)bubble[1]!, (int)bubble[3]!, (bool)bubble[4]!));
        // Every count was zero after the load, so the chips now held must equal the amount just
        // won.
        Assert.Equal(int.Parse((string)bubble[2]!, CultureInfo.InvariantCulture), Chips(shownPrize));

        // Spins land on a slot and give the prize the game pictures on that slot; collect ten gold chips.
        var before = data.MyPrizeData._prizeList!.ToDictionary(p => p.Id, p => int.Parse(p.Count, CultureInfo.InvariantCulture));
        await Prize(4, 0);
        Assert.False((bool)replies[^1][4]!, "exchanging gold without ten chips must fail");
        // Loading again fetches the counts from the server, which shows that the refused exchange
        // took nothing away there either.
        await Prize(1, 0);
        Assert.Equal(before, data.MyPrizeData._prizeList!.ToDictionary(p => p.Id, p => int.Parse(p.Count, CultureInfo.InvariantCulture)));
        // The draws are random, so the loop stops at ten gold chips or after 300 spins. If the
        // spins run out first, the check after the loop fails instead of the test running on.
        for (int spin = 0; spin < 300 && Chips(PrizeCatalog.GoldPrize) < 10; spin++)
        {
            await Prize(3, 0);
            var r = replies[^1];
            Assert.Equal("3", r[0]);
            int slot = (int)r[3]!;
            Assert.InRange(slot, 1, 8);
            // Slots count from 1 and the picture array from 0, so slot 8 is checked against index
            // 7.
            Assert.Equal(PrizeTemplates.WheelPictures[slot - 1], (int)r[1]!);
        }
        int gold = Chips(PrizeCatalog.GoldPrize);
        Assert.True(gold >= 10);
        await Prize(4, 0);
        Assert.Equal("4", replies[^1][0]);
        Assert.True((bool)replies[^1][4]!);
        // An exchange costs exactly ten chips and keeps the rest, so 12 chips would leave 2.
        Assert.Equal(gold - 10, Chips(PrizeCatalog.GoldPrize));
    }

    [Fact]
    public async Task Prize_state_is_kept_per_account()
    {
        await using var server = await RunningServer.StartWithGameAsync();
        string a = await server.LoginAsync(), b = await server.LoginAsync();
        for (int i = 0; i < 5; i++)
            await server.PostAsync("prize/loadOrBet", ("account", a), ("type", 3), ("position", 0));

        // Adds up the chips of all prizes in a load reply, parsing each amount from its string.
        static int Total(string reply) => Data(reply).GetProperty("havePrize").EnumerateArray()
            .Sum(p => int.Parse(p.GetProperty("prizeNum").GetString()!, CultureInfo.InvariantCulture));
        // Five spins must have left at least one and at most three chips each on average, hence 5
        // to 15. The second account never played and must still hold nothing.
        Assert.InRange(Total(await server.PostAsync("prize/loadOrBet", ("account", a), ("type", 1), ("position", 0))), 5, 15);
        Assert.Equal(0, Total(await server.PostAsync("prize/loadOrBet", ("account", b), ("type", 1), ("position", 0))));
    }

    [Fact]
    public async Task Raffle_hands_out_six_codes_a_round_and_draws_when_the_countdown_ends()
    {
        await using var server = await RunningServer.StartWithGameAsync("--raffle-seconds", "120");
        string account = await server.LoginAsync();
        var replies = Listen(Evt.RaffleDraw);
        var data = GameData.Instance;
        // Type 1 loads the round's state and type 2 asks for a code. The handler updates
        // RaffleDrawData and raises the event with a result and a value.
        async Task Raffle(int type) =>
            HttpHander.CreatRaffleData(await server.PostAsync("treasure/code", ("account", account), ("type", type)));

        await Raffle(1);
        Assert.Equal(["1", "-1"], replies[^1]);
        Assert.Equal(120, data.RaffleDrawData.time);
        Assert.All(data.RaffleDrawData.myRaffleCode, c => Assert.Equal("", c));
        // Before any round has been drawn the history is null, not an empty list.
        Assert.Null(data.RaffleDrawData.history);

        var codes = new List<string>();
        for (int i = 0; i < 6; i++)
        {
            await Raffle(2);
            Assert.Equal("2", replies[^1][0]);
            codes.Add((string)replies[^1][1]!);
        }
        Assert.All(codes, c => Assert.Matches("^[0-9]{6}$", c));
        Assert.Equal(6, codes.Distinct().Count());
        // The game must list the codes in the order in which they were handed out.
        Assert.Equal(codes, data.RaffleDrawData.myRaffleCode);

        await Raffle(2);
        // A seventh request in the same round gets result 3 and no code.
        Assert.Equal(["3", "0"], replies[^1]);

        // The test moves the server's clock by hand, so no real waiting is needed: 120 - 45 leaves
        // 75 seconds.
        server.Clock.Advance(TimeSpan.FromSeconds(45));
        await Raffle(1);
        Assert.Equal(75, data.RaffleDrawData.time);

        // The clock now stands at 45 + 80 = 125 seconds. Round 1 ended at 120, and the next is 5
        // seconds old, which leaves the 115 checked below.
        server.Clock.Advance(TimeSpan.FromSeconds(80));
        await Raffle(1);
        var last = Assert.Single(data.RaffleHistory);
        Assert.Equal("1", last.historyRound);
        Assert.Equal(codes, last.myHistoryCode);
        // The winning number is random, so the test can't expect a win or a loss; it only requires
        // the flag to agree with the player's own codes.
        Assert.Equal(codes.Contains(last.historyWinNumber), last.win);
        Assert.All(data.RaffleDrawData.myRaffleCode, c => Assert.Equal("", c));
        Assert.Equal(115, data.RaffleDrawData.time);

        // A long idle spell keeps the latest rounds only, newest first.
        server.Clock.Advance(TimeSpan.FromHours(10));
        // Ten hours hold 300 rounds of 120 seconds, and this one request must catch up with them
        // all while returning only 20.
        await Raffle(1);
        Assert.Equal(20, data.RaffleHistory.Count);
        // Round numbers arrive as strings and are parsed before the order is checked, because as
        // text "99" would sort above "100".
        var rounds = data.RaffleHistory.Select(h => long.Parse(h.historyRound, CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(rounds.OrderDescending(), rounds);
        // The player held no codes in the idle rounds, so none can be won, and round 1, which
        // might have been, has dropped off the list.
        Assert.All(data.RaffleHistory, h => Assert.False(h.win));
    }

    [Fact]
    public async Task Winners_lists_fill_the_game_and_their_pictures_are_served()
    {
        await using var server = await RunningServer.StartWithGameAsync();
        var shown = Listen(Evt.paypayBtn);

        // Asked before the first login, with an empty account.
        HttpHander.CreatPrizeWallData(await server.PostAsync("profit/info", ("account", "")));

        var data = GameData.Instance;
        Assert.Single(shown);
        Assert.NotEmpty(data.LuckBonusWall);
        Assert.NotEmpty(data.CashWall);
        Assert.All(data.CashWall, c => Assert.True(decimal.TryParse(c.share, CultureInfo.InvariantCulture, out _)));
        Assert.True(decimal.Parse(data.BonusMoney, CultureInfo.InvariantCulture) > 0);
        var posts = data.PrizeCenterWall.Concat(data.FreeRaffleWall).ToList();
        // The posts must cover both layouts, those without a picture and those with several, up to
        // three.
        Assert.Contains(posts, p => p.imgSrc.Count == 0);
        Assert.Contains(posts, p => p.imgSrc.Count > 1);
        Assert.All(posts, p => Assert.InRange(p.imgSrc.Count, 0, 3));
        foreach (string url in posts.SelectMany(p => p.imgSrc).Distinct())
        {
            Assert.StartsWith(server.BaseUrl + "img/", url);
            // The picture is fetched with the game's own request builder and transport and then
            // decoded by its own PNG code, so the whole path a player depends on is covered.
            var reply = await server.Transport.GetAsync(HttpHander.CreateGetReqData(url, null));
            Assert.True(reply.Success, url);
            Assert.True(PngCodec.Decode(reply.Body).Width > 0);
        }
        Assert.Equal(404, (await server.Transport.GetAsync(server.BaseUrl + "img/99.png")).Status);
    }

    /// <summary>
    /// Pairs of path and form body, each with one thing wrong: a field missing, not a whole number,
    /// outside its range, sent twice, or an account with bad characters or unknown to the server.
    /// The type 99999999999 is above the int maximum of 2147483647, so it tests overflow. {A}
    /// stands for a real account, which doesn't exist until the test has logged in.
    /// </summary>
    public static TheoryData<string, string> BadForms => new()
    {
        { "role/login", "machineType=1&loginType=0" },
        { "role/login", "account=&machineType=one&loginType=0" },
        { "role/login", "account=bad%20id%3B&machineType=1&loginType=0" },
        { "global/exchangeFlag", "" },
        { "global/exchangeFlag", "machineType=1.5" },
        { "prize/loadOrBet", "account={A}&type=1" },
        { "prize/loadOrBet", "account={A}&type=x&position=0" },
        { "prize/loadOrBet", "account={A}&type=9&position=0" },
        { "prize/loadOrBet", "account={A}&type=2&position=7" },
        { "prize/loadOrBet", "account={A}&type=1&type=2&position=0" },
        { "prize/loadOrBet", "account=stranger&type=1&position=0" },
        { "treasure/code", "account={A}" },
        { "treasure/code", "account={A}&type=99999999999" },
        { "treasure/code", "account={A}&type=3" },
        { "treasure/code", "account=&type=1" },
    };

    [Theory]
    [MemberData(nameof(BadForms))]
    public async Task Bad_fields_get_a_json_reply_with_a_failure_code(string path, string body)
    {
        await using var server = await RunningServer.StartWithGameAsync();
        string account = await server.LoginAsync();
        using var http = new HttpClient();
        var content = new StringContent(body.Replace("{A}", account), Encoding.UTF8, "application/x-www-form-urlencoded");
        var response = await http.PostAsync(server.BaseUrl + path, content);

        // The failure is told by the code inside the JSON, while the HTTP status stays 200. The
        // reply must also carry no data property.
        Assert.Equal(200, (int)response.StatusCode);
        string reply = await response.Content.ReadAsStringAsync();
        Assert.StartsWith("4", RunningServer.Code(reply));
        Assert.False(JsonDocument.Parse(reply).RootElement.TryGetProperty("data", out _));
    }

    [Theory]
    [InlineData("application/json", "{\"account\":\"1\"}")]
    [InlineData("multipart/form-data; boundary=", "garbage")]
    [InlineData(null, null)]
    public async Task A_body_that_is_no_form_is_refused_without_a_server_error(string? type, string? body)
    {
        await using var server = await RunningServer.StartWithGameAsync();
        using var http = new HttpClient();
        var request = new HttpRequestMessage(HttpMethod.Post, server.BaseUrl + "treasure/code");
        request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", "new");
        // StringContent takes a bare media type, so anything after the semicolon is cut off here.
        // The case with nulls sends no content at all.
        if (body != null) request.Content = new StringContent(body, Encoding.UTF8, type!.Split(';')[0]);
        if (type != null && type.Contains(';')) request.Content!.Headers.TryAddWithoutValidation("Content-Type", type);
        var response = await http.SendAsync(request);

        string reply = await response.Content.ReadAsStringAsync();
        Assert.Equal("400", RunningServer.Code(reply));
    }

    /// <summary>
    /// The ad unit fails because it is given alone: both units must be set together. Zero is too
    /// short for a raffle round, and the exchange flag must be a number.
    /// </summary>
    [Theory]
    [InlineData("--exchange-flag", "yes")]
    [InlineData("--raffle-seconds", "0")]
    [InlineData("--ad-rewarded", "0123456789abcdef0123456789abcdef")]
    public void Bad_options_are_refused(string option, string value)
    {
        Assert.Throws<ArgumentException>(() => GameServer.Create(["--port", "0", option, value]));
    }

    [Fact]
    public void The_prize_tables_agree_with_the_game()
    {
        // Climbs from the test's output folder to the one holding the solution file, where the
        // data folder lies. If no parent holds it, the path ends up null and Path.Combine throws.
        string root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "TidalCatch.slnx"))) root = Path.GetDirectoryName(root)!;
        // The header row and empty lines are skipped. Column 0 is the prize id and column 2 the
        // chip count that the catalog must repeat.
        var rows = File.ReadAllLines(Path.Combine(root, "data", "tables", "PrizeConfig.csv")).Skip(1)
            .Where(l => l.Length > 0)
            .Select(l => l.Split(','))
            .ToDictionary(c => int.Parse(c[0], CultureInfo.InvariantCulture), c => int.Parse(c[2], CultureInfo.InvariantCulture));
        Assert.Equal(rows.OrderBy(r => r.Key), PrizeCatalog.Chips.OrderBy(r => r.Key));
        Assert.Equal(PrizeTemplates.WheelPictures, PrizeCatalog.WheelSlots);
    }

    [Fact]
    public async Task The_odds_the_server_serves_are_the_sheets_the_game_shows()
    {
        string file = Path.GetTempFileName();
        try
        {
            // Gold chips in ones or fours, the wheel mostly on slot 2, a quarter of the rounds won.
            File.WriteAllText(file, """
                { "wheel": [ { "slot": 1, "weight": 1 }, { "slot": 2, "weight": 6 }, { "slot": 5, "weight": 1 } ],
                  "bubbles": [ { "prizeType": 9, "weight": 3 }, { "prizeType": 10, "weight": 1 } ],
                  "chips": [ { "prizeType": 10, "amount": 1, "weight": 3 }, { "prizeType": 10, "amount": 4, "weight": 1 },
                             { "prizeType": 1, "amount": 1, "weight": 1 }, { "prizeType": 2, "amount": 1, "weight": 1 },
                             { "prizeType": 3, "amount": 1, "weight": 1 }, { "prizeType": 4, "amount": 1, "weight": 1 },
                             { "prizeType": 5, "amount": 1, "weight": 1 }, { "prizeType": 6, "amount": 1, "weight": 1 },
                             { "prizeType": 7, "amount": 1, "weight": 1 }, { "prizeType": 8, "amount": 1, "weight": 1 },
                             { "prizeType": 9, "amount": 1, "weight": 1 } ],
                  "raffle": [ { "outcome": "held", "weight": 1 }, { "outcome": "nobody", "weight": 3 } ] }
                """);
            await using var server = await RunningServer.StartWithGameAsync("--odds", file);
            // The odds travel the way they do in play, through the game's request builder and
            // transport into ServerOdds.Read. That keeps them in static state, from which the
            // sheets below are built.
            var reply = await server.Transport.GetAsync(HttpHander.CreateGetReqData(server.BaseUrl + ServerOdds.Path, null));
            Assert.True(reply.Success, reply.Error);
            Assert.True(ServerOdds.Read(Encoding.UTF8.GetString(reply.Body)));

            // Chances are rounded to four decimals so they can be compared exactly. ToDictionary
            // throws on a repeated outcome, so two lines for the same prize would fail here.
            static Dictionary<string, double> Rows(TidalCatch.Game.OddsTable t) => t.Rows.ToDictionary(r => r.Outcome, r => Math.Round(r.Chance, 4));
            // The wheel weights add up to 8: slot 2 has 6/8 = 0.75, and slots 1 and 5 have 1/8
            // each.
            var wheel = ServerOdds.Sheet(OddsSheets.PrizeCenter)!;
            // Slots 1 and 5 both show the gold sack: one line of a quarter.
            Assert.Equal(new Dictionary<string, double> { ["Gold Sack chips"] = 0.25, ["Smartphone chips"] = 0.75 }, Rows(wheel.Tables[0]));
            // Chip amounts are weighed within one prize: prize 10 gives 1 chip with 3/4 and 4
            // chips with 1/4.
            Assert.Equal(new Dictionary<string, double> { ["1 chip"] = 0.75, ["4 chips"] = 0.25 }, Rows(wheel.Tables.Single(t => t.Caption.Contains("Gold Sack"))));
            // The other prizes have a single row of amount 1, so one sentence covers them instead
            // of a table each.
            Assert.Contains("A win of any other prize gives 1 chip.", wheel.Rules);
            Assert.Equal(new Dictionary<string, double> { ["Deluxe Fishing Rod chips"] = 0.75, ["Gold Sack chips"] = 0.25 },
                Rows(ServerOdds.Sheet(OddsSheets.Bubbles)!.Tables[0]));
            // Compared as a sequence, so "held" must come before "nobody", with 1/4 and 3/4.
            Assert.Equal([0.25, 0.75], ServerOdds.Sheet(OddsSheets.Raffle)!.Tables[0].Rows.Select(r => r.Chance));

            // A reply that is not the server's table leaves what was read.
            Assert.False(ServerOdds.Read("""{"code":"200","data":[{"key":"prize"}]}"""));
            // This table is well formed but comes with a failure code, so it must be refused by
            // the code alone.
            Assert.False(ServerOdds.Read("""{"code":"500","data":{"raffle":[{"outcome":"held","chance":1},{"outcome":"nobody","chance":0}]}}"""));
            Assert.False(ServerOdds.Read("not json"));
            // The refused reply above gave "held" a chance of 1, so finding 0.25 here shows that
            // it left no trace.
            Assert.Equal(0.25, ServerOdds.Sheet(OddsSheets.Raffle)!.Tables[0].Rows[0].Chance);
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>
    /// Checks for the success code first, so a refused request fails here with its code rather than
    /// on a missing property. Clone makes the element independent of the document it was parsed
    /// from.
    /// </summary>
    private static JsonElement Data(string reply)
    {
        Assert.Equal("200", RunningServer.Code(reply));
        return JsonDocument.Parse(reply).RootElement.GetProperty("data").Clone();
    }
}
