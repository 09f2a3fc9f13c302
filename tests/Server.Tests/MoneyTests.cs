/*
 * Drives the money endpoints over HTTP through MoneyClient and then looks behind them into the
 * server's own ledger store. Each test starts its own server and logs in fresh accounts, so
 * balances begin at zero and no state is shared between tests. The usual path is a draw, which
 * fixes what a key is worth without paying, then an earn with the same key, which pays it; an earn
 * without a draw does both. Amounts are whole cents, and refusals come back as a code in the
 * reply, so the tests check the code first and the balance after it.
 */
using System.Text.Json;
using TidalCatch.Server.Store;
using static TidalCatch.Server.Tests.MoneyClient;

namespace TidalCatch.Server.Tests;

/// <summary>The money endpoints against a real server: what each reason pays, what the rules refuse, and that a key pays once.</summary>
public sealed class MoneyTests
{
    /// <summary>
    /// Reads the store inside the running server, past the endpoints, so a test can see what was
    /// written and not just what was replied. The cast throws if that store keeps no ledger.
    /// </summary>
    private static ILedgerStore Ledger(RunningServer s) => (ILedgerStore)s.Server.Store;

    /// <summary>
    /// Lets the store compare its own balances with its entries and expects no differences. Call it
    /// after the last payment of a test, so that it covers them all.
    /// </summary>
    private static async Task AssertBalancesMatchLedger(RunningServer s) => Assert.Empty(await Ledger(s).MismatchesAsync());

    [Fact]
    public async Task A_drawn_bottle_pays_what_was_drawn_once_whatever_is_sent_again()
    {
        await using var server = await RunningServer.StartAsync();
        var player = await NewAsync(server);
        // This one key ties the draw to the earn: an earn under a fresh key would be a different
        // bottle, as the second one below is.
        string key = NewKey();

        var offer = Data(await player.PostAsync("money/draw", ("key", key), ("reason", "bottle")));
        long drawn = offer.GetProperty("usd").GetInt64();
        // The very first bottle of an account: index 0 of the production table, 10 to 15 dollars.
        Assert.InRange(drawn, 1000, 1499);
        // A second draw under the same key has to return the first amount, and the zero balance
        // after two draws shows that drawing alone pays nothing.
        Assert.Equal(drawn, Data(await player.PostAsync("money/draw", ("key", key), ("reason", "bottle"))).GetProperty("usd").GetInt64());
        Assert.Equal(0, await player.BalanceAsync());

        // The boost doubles a bottle and needs a token made for this account: a draw of 1200 is
        // paid as 2400.
        var paid = Data(await player.EarnAsync(key, "bottle", ("boost", 1), ("token", server.Token(player.Account))));
        Assert.Equal(2 * drawn, paid.GetProperty("usd").GetInt64());
        Assert.False(paid.GetProperty("replay").GetBoolean());
        // The same earn sent again is answered with 200, the first amount and replay set, so a
        // device that lost the reply can repeat it without being paid twice.
        var again = Data(await player.EarnAsync(key, "bottle", ("boost", 1), ("token", server.Token(player.Account))));
        Assert.True(again.GetProperty("replay").GetBoolean());
        Assert.Equal(2 * drawn, again.GetProperty("usd").GetInt64());
        // The same key with other fields, here without the boost, is a conflict and not a replay;
        // the balance below shows that it paid nothing.
        Assert.Equal("409", Code(await player.EarnAsync(key, "bottle")));
        Assert.Equal(2 * drawn, await player.BalanceAsync());

        // Offline when it was earned: the earn draws and pays in one go; the next bottles use the later rules.
        var second = Data(await player.EarnAsync(NewKey(), "bottle"));
        // The lower bound drops from 1000 to 1 because only the first bottle is promised ten
        // dollars or more.
        Assert.InRange(second.GetProperty("usd").GetInt64(), 1, 1499);
        // With 1200 drawn first and 300 second, the balance is 2 * 1200 + 300 = 2700.
        Assert.Equal(2 * drawn + second.GetProperty("usd").GetInt64(), await player.BalanceAsync());
        await AssertBalancesMatchLedger(server);
    }

    /// <summary>
    /// Each row is a reason, its fields and the expected code: 403 where a rule says no, 400 where
    /// the request itself is not acceptable, such as a task without its row, and 402 where the
    /// balance is too small. Rows and days count from zero, so day 1 is the second day. The rows
    /// rely on a fresh account with one login and no money.
    /// </summary>
    public static TheoryData<string, (string, object?)[], string> Refused => new()
    {
        { "wheel-bottle", [("row", 0)], "403" },            // a gold sector
        { "wheel-bottle", [("row", 99)], "403" },           // no such sector
        { "wheel-bottle", [("row", 5)], "403" },            // the dollar sector, whose weight of 0 never lets it come up
        { "signin-day", [("day", 1)], "403" },              // day 2 after one day of logins
        { "signin-day", [("day", 0)], "403" },              // day 1 is gold
        { "task", [("row", 0)], "403" },                    // a gold row
        { "lucky-bonus", [], "403" },
        { "collection", [("item", 1)], "403" },             // an item paying gold
        { "bottle", [("boost", 1)], "403" },                // a boost without its video token
        { "bottle", [("boost", 2)], "400" },
        { "bait", [("refill", 3)], "403" },                 // the server counted none today
        { "bait", [("refill", 0)], "402" },                 // the refill costs more than the balance
        { "jackpot", [], "400" },
        { "task", [], "400" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task The_rules_refuse_what_the_tables_do_not_allow(string reason, (string, object?)[] fields, string code)
    {
        await using var server = await RunningServer.StartAsync();
        var player = await NewAsync(server);
        var reply = await player.EarnAsync(NewKey(), reason, fields);
        Assert.Equal(code, Code(reply));
        // A refusal must leave no trace: the balance stays at zero, and the ledger has no entry
        // for the account, not even one of zero.
        Assert.Equal(0, await player.BalanceAsync());
        Assert.Empty(await Ledger(server).EntriesAsync(player.Account, 10));
    }

    /// <summary>
    /// Covers the three rewards that name a thing: a task row, a sign-in day and a collection item.
    /// Each is paid, then refused under a new key, which shows that the limit hangs on the thing
    /// and not on the key. The closing sum proves that the refusals in between paid nothing.
    /// </summary>
    [Fact]
    public async Task Rewards_named_by_the_game_pay_the_tables_amount_and_once_per_thing()
    {
        await using var server = await RunningServer.StartAsync();
        var player = await NewAsync(server);

        // Task row 1 pays one dollar, three with its video; once that day, whatever key comes with it.
        string token = server.Token(player.Account);
        // The token is kept in a variable because the next earn presents the same one again and
        // has to be refused for it.
        Assert.Equal(300, Data(await player.EarnAsync(NewKey(), "task", ("row", 1), ("boost", 1), ("token", token))).GetProperty("usd").GetInt64());
        // One video, one boost: its token does not double a bottle as well; nor does another account's.
        Assert.Equal("403", Code(await player.EarnAsync(NewKey(), "bottle", ("boost", 1), ("token", token))));
        Assert.Equal("403", Code(await player.EarnAsync(NewKey(), "bottle", ("boost", 1), ("token", server.Token("someone-else")))));
        Assert.Equal("403", Code(await player.EarnAsync(NewKey(), "task", ("row", 1))));
        // The day's step does two jobs: it opens the task row again, now worth 100 without a
        // boost, and it puts the next login on a second day, which the sign-in reward below needs.
        server.Clock.Advance(TimeSpan.FromDays(1));
        Assert.Equal(100, Data(await player.EarnAsync(NewKey(), "task", ("row", 1))).GetProperty("usd").GetInt64());

        // Sign-in day 2 (row 1, one dollar) after the server has seen two days of logins.
        await server.LoginAsync(player.Account);
        // This boost doubles, 2 * 100 = 200, where the task's tripled. It takes a new token
        // because the first was used up by the task.
        Assert.Equal(200, Data(await player.EarnAsync(NewKey(), "signin-day", ("day", 1), ("boost", 1), ("token", server.Token(player.Account)))).GetProperty("usd").GetInt64());
        Assert.Equal("403", Code(await player.EarnAsync(NewKey(), "signin-day", ("day", 1))));

        // A collection item pays 5 to 125 cents, once per item.
        var item = await FirstDollarItem();
        long cents = Data(await player.EarnAsync(NewKey(), "collection", ("item", item))).GetProperty("usd").GetInt64();
        Assert.InRange(cents, 5, 125);
        Assert.Equal("403", Code(await player.EarnAsync(NewKey(), "collection", ("item", item))));

        // If the item paid 40 cents, the balance has to be 300 + 100 + 200 + 40 = 640.
        Assert.Equal(300 + 100 + 200 + cents, await player.BalanceAsync());
        await AssertBalancesMatchLedger(server);
    }

    /// <summary>
    /// Takes the id from the shipped table, so the tests follow the data when items change. It
    /// skips entries of reward type 1 and throws if no other is left. The task is already
    /// completed; nothing is awaited.
    /// </summary>
    private static Task<int> FirstDollarItem() =>
        Task.FromResult(Rules.MoneyTables.Shipped.Collection.First(c => c.RewardType != 1).Id);

    [Fact]
    public async Task A_scratch_card_is_drawn_by_the_server_and_pays_gift_dollars_or_diamonds()
    {
        // The loop sends 80 posts in quick succession, so the prize request limit is switched off.
        // The 40 cards must also stay within MoneyRules.ScratchCardsPerDay, since draws past it
        // get 403.
        await using var server = await RunningServer.StartAsync("--limit-prize", "0");
        var player = await NewAsync(server);
        long gift = 0, gems = 0;
        for (int i = 0; i < 40; i++)
        {
            string key = NewKey();
            var card = Data(await player.PostAsync("money/draw", ("key", key), ("reason", "scratch")));
            // Earning under the draw's key has to pay exactly what the card showed, in both
            // currencies.
            var paid = Data(await player.EarnAsync(key, "scratch"));
            Assert.Equal(card.GetProperty("gift").GetInt64(), paid.GetProperty("gift").GetInt64());
            Assert.Equal(card.GetProperty("gem").GetInt64(), paid.GetProperty("gem").GetInt64());
            // A card pays one currency: its main prize, or its price tags.
            Assert.False(card.GetProperty("gift").GetInt64() > 0 && card.GetProperty("gem").GetInt64() > 0);
            // A negative main means the card has no main prize; its price tags, two at most, are
            // then what can pay.
            if (card.GetProperty("main").GetInt32() < 0) Assert.InRange(card.GetProperty("tags").GetArrayLength(), 0, 2);
            gift += paid.GetProperty("gift").GetInt64();
            gems += paid.GetProperty("gem").GetInt64();
        }
        Assert.Equal(gift, await player.BalanceAsync("gift"));
        Assert.Equal(gems, await player.BalanceAsync("gem"));
        // Without this check the test would pass on forty empty cards, as zero sums match zero
        // balances.
        Assert.True(gift + gems > 0, "forty cards paid nothing at all");
        Assert.Equal(0, await player.BalanceAsync("usd"));
        await AssertBalancesMatchLedger(server);
    }

    [Fact]
    public async Task Drawing_again_picks_nothing_better_the_days_draws_are_counted_and_an_item_draws_once()
    {
        await using var server = await RunningServer.StartAsync("--limit-prize", "0");
        var player = await NewAsync(server);
        // Each draw has a new key and so uses up one of the day's cards, although none is earned.
        // Data fails the test if one is refused before the limit is reached.
        for (int i = 0; i < Rules.MoneyRules.ScratchCardsPerDay; i++)
            Data(await player.PostAsync("money/draw", ("key", NewKey()), ("reason", "scratch")));
        // The empty cards left unplayed still count: no more cards today, drawn or earned straight.
        Assert.Equal("403", Code(await player.PostAsync("money/draw", ("key", NewKey()), ("reason", "scratch"))));
        // An earn without a draw would draw a card itself, so it has to fall under the same daily
        // count.
        Assert.Equal("403", Code(await player.EarnAsync(NewKey(), "scratch")));

        int item = await FirstDollarItem();
        // For a collection item the draw is fixed by account and item, not by key: if the first
        // gives 40 cents, five more keys give 40, and so does the earn under yet another key.
        long first = Data(await player.PostAsync("money/draw", ("key", NewKey()), ("reason", "collection"), ("item", item))).GetProperty("usd").GetInt64();
        for (int i = 0; i < 5; i++)
            Assert.Equal(first, Data(await player.PostAsync("money/draw", ("key", NewKey()), ("reason", "collection"), ("item", item))).GetProperty("usd").GetInt64());
        Assert.Equal(first, Data(await player.EarnAsync(NewKey(), "collection", ("item", item))).GetProperty("usd").GetInt64());
    }

    [Fact]
    public async Task No_credential_or_a_wrong_one_gets_the_strangers_answer_and_nothing_moves()
    {
        // With no cap the 50,000 cents come through whole, which gives the refused requests below
        // a balance they could have moved.
        await using var server = await RunningServer.StartAsync("--carry-over-cap", "none");
        var player = await NewAsync(server);
        Data(await player.CarryAsync(50_000));
        foreach (string? bearer in new string?[] { null, "not-a-credential-at-all-000000", "" })
        {
            // One set of fields serves all six paths, and it names the real account. Naming an
            // account must not stand in for its credential, so the 18 requests all get 401.
            foreach (var path in new[] { "money/balance", "money/earn", "money/cashout", "money/carry", "money/cashouts", "money/draw" })
            {
                var reply = JsonDocument.Parse(await server.PostAsAsync(bearer, path, ("key", NewKey()), ("reason", "task"), ("row", 1),
                    ("account", player.Account), ("id", NewKey()), ("tier", "paypal-200"), ("email", "a@b.com"), ("usd", 1))).RootElement;
                Assert.Equal("401", Code(reply));
            }
        }
        Assert.Equal(50_000, await player.BalanceAsync());
        Assert.Empty((await Ledger(server).QueryCashOutsAsync(new CashOutQuery())).Page);
    }

    [Fact]
    public async Task A_flood_of_forged_cash_outs_stores_nothing()
    {
        // The request limits stay at their defaults here, unlike in the scratch card tests,
        // because the test expects some requests to run into them.
        await using var server = await RunningServer.StartAsync();
        var player = await NewAsync(server);
        var victim = await NewAsync(server);
        using var http = new HttpClient();
        async Task<string> Forge(int i)
        {
            using var post = new HttpRequestMessage(HttpMethod.Post, server.BaseUrl + "money/cashout")
            {
                Content = new FormUrlEncodedContent(new Dictionary<string, string>
                {
                    ["account"] = victim.Account, ["id"] = NewKey(), ["tier"] = i % 4 == 0 ? "paypal-300" : "tier-0", ["email"] = "x@evil.example",
                    ["level"] = "999", ["fish"] = "999", ["items"] = "999", ["logindays"] = "999",
                }),
            };
            // Half with the forger's own credential (nothing earned), half naming the victim without any.
            if (i % 2 == 0) post.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", player.Credential);
            var reply = await http.SendAsync(post);
            // The limiter's refusal is read from the HTTP status, the other answers from the code
            // in the JSON body; this brings both into one form.
            return (int)reply.StatusCode == 429 ? "429" : Code(JsonDocument.Parse(await reply.Content.ReadAsStringAsync()).RootElement);
        }
        // WhenAll returns results in the order of its tasks, so the index into codes is still the
        // i given to Forge: 496 even ones with a credential and 496 odd ones without.
        var codes = await Task.WhenAll(Enumerable.Range(0, 992).Select(Forge));
        // An even request is refused for lack of money until the limit is reached, and by the
        // limit from then on.
        Assert.All(codes.Where((_, i) => i % 2 == 0), c => Assert.Contains(c, new[] { "402", "429" }));
        Assert.All(codes.Where((_, i) => i % 2 == 1), c => Assert.Equal("401", c));
        // Shows that the flood was big enough to reach the limit; otherwise the checks above would
        // not have tested it.
        Assert.Contains("429", codes);
        Assert.Equal(0, (await Ledger(server).QueryCashOutsAsync(new CashOutQuery())).Total);
        Assert.Equal(0, (await Ledger(server).TotalsAsync(DateTimeOffset.MinValue, DateTimeOffset.MinValue)).HeldCents);
    }

    [Fact]
    public async Task The_carry_over_opens_the_ledger_once_up_to_the_cap()
    {
        // The cap is given in dollars and applied in cents: 25 lets 2,500 through.
        await using var server = await RunningServer.StartAsync("--carry-over-cap", "25");
        var player = await NewAsync(server);
        string key = NewKey();
        // A million dollars is cut to 2,500 cents, while 1,234 gift cents lie under the cap and
        // pass whole. The reply repeats the uncut request under asked.
        var carried = Data(await player.PostAsync("money/carry", ("key", key), ("usd", 1_000_000_00), ("gift", 1_234), ("gem", 5)));
        Assert.Equal(2_500, carried.GetProperty("usd").GetInt64());
        Assert.Equal(1_234, carried.GetProperty("gift").GetInt64());
        Assert.Equal(0, carried.GetProperty("gem").GetInt64()); // no diamonds carried over by default
        Assert.Equal(1_000_000_00, carried.GetProperty("asked").GetProperty("usd").GetInt64());
        Assert.True(Data(await player.PostAsync("money/carry", ("key", key), ("usd", 1_000_000_00), ("gift", 1_234), ("gem", 5))).GetProperty("replay").GetBoolean());
        // CarryAsync makes a new key per call, so this is a second carry-over and not a replay,
        // and an account gets one.
        Assert.Equal("403", Code(await player.CarryAsync(500)));
        Assert.Equal(2_500, await player.BalanceAsync());
        Assert.True(Data(await player.PostAsync("money/balance")).GetProperty("carried").GetBoolean());

        // A standalone server carries nothing over unless told to.
        await using var plain = await RunningServer.StartAsync();
        var other = await NewAsync(plain);
        // The request is accepted with 200 but carries zero, so a caller has to read the amount
        // and not just the code.
        Assert.Equal(0, Data(await other.CarryAsync(9_999)).GetProperty("usd").GetInt64());
        Assert.Equal(0, await other.BalanceAsync());
    }

    [Fact]
    public async Task The_server_inside_the_game_carries_the_whole_balance_over()
    {
        await using var server = await RunningServer.StartInsideAsync(new TestClock());
        var player = await NewAsync(server);
        // No cap is passed, yet dollars and diamonds arrive whole, where the standalone server
        // above gave no diamonds.
        Assert.Equal(123_456, Data(await player.CarryAsync(123_456, 500, 7)).GetProperty("usd").GetInt64());
        Assert.Equal(7, await player.BalanceAsync("gem"));
    }
}
