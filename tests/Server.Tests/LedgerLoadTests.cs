using System.Net.Http.Headers;
using System.Text.Json;
using TidalCatch.Server.Store;
using static TidalCatch.Server.Tests.MoneyClient;

namespace TidalCatch.Server.Tests;

/// <summary>
/// The ledger on both databases with two server nodes sharing one: a key pays once, a hold is
/// taken once, a rejection refunds once, and every balance equals the sum of its ledger afterwards.
/// </summary>
public sealed class LedgerLoadTests
{
    /// <summary>Two nodes on one database, started at once (their schema upgrades meet); SQLite's two share one file.</summary>
    private sealed class Nodes : IAsyncDisposable
    {
        private readonly TestDatabase _db;
        public GameServer A { get; }
        public GameServer B { get; }
        public HttpClient Http { get; } = new() { Timeout = TimeSpan.FromSeconds(60) };

        private Nodes(TestDatabase db, GameServer a, GameServer b) => (_db, A, B) = (db, a, b);

        public static async Task<Nodes> StartAsync(string kind, params string[] extra)
        {
            var db = await TestDatabase.CreateAsync(kind);
            // The request budgets are not what these tests load (they have tests of their own).
            string[] args = ["--port", "0", "--reward-key", RunningServer.RewardKeyHex, "--carry-over-cap", "none",
                "--limit-prize", "0", "--limit-redeem", "0", "--limit-address", "0", "--limit-new-accounts", "0", .. db.ServerArgs, .. extra];
            var a = GameServer.Create(args, logging: _ => { });
            var b = GameServer.Create([.. args, "--seed", "12"], logging: _ => { });
            await Task.WhenAll(a.StartAsync(), b.StartAsync());
            return new Nodes(db, a, b);
        }

        public ILedgerStore Ledger => (ILedgerStore)A.Store;

        public async Task<JsonElement> PostAsync(int node, string? bearer, string path, params (string Key, object Value)[] fields)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, (node % 2 == 0 ? A : B).BaseUrl + path)
            {
                Content = new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Key, Convert.ToString(f.Value, System.Globalization.CultureInfo.InvariantCulture) ?? ""))),
            };
            if (bearer is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
            var reply = await Http.SendAsync(request);
            return JsonDocument.Parse(await reply.Content.ReadAsStringAsync()).RootElement.Clone();
        }

        /// <summary>A new device's first login: its account and credential.</summary>
        public async Task<(string Account, string Credential)> NewPlayerAsync(int node = 0)
        {
            var data = Data(await PostAsync(node, "new", "role/login", ("account", ""), ("machineType", 1), ("loginType", 0)));
            return (data.GetProperty("account").GetString()!, data.GetProperty("credential").GetString()!);
        }

        public async Task AssertBalancesMatchLedger() => Assert.Empty(await Ledger.MismatchesAsync());

        public async ValueTask DisposeAsync()
        {
            Http.Dispose();
            await A.DisposeAsync();
            await B.DisposeAsync();
            await _db.DisposeAsync();
        }
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task A_reward_key_pays_once_under_100_concurrent_copies_over_two_nodes(string kind)
    {
        await using var nodes = await Nodes.StartAsync(kind);
        var (account, credential) = await nodes.NewPlayerAsync();
        string key = NewKey();
        var copies = await Task.WhenAll(Enumerable.Range(0, 100).Select(i =>
            nodes.PostAsync(i, credential, "money/earn", ("key", key), ("reason", "task"), ("row", 1))));
        Assert.All(copies, c => Assert.Equal(100, Data(c).GetProperty("usd").GetInt64()));
        Assert.Single(copies, c => !Data(c).GetProperty("replay").GetBoolean());

        // A hundred fresh keys for one thing paid once a day (the same task row): one pays, the rest are refused.
        var fresh = await Task.WhenAll(Enumerable.Range(0, 100).Select(i =>
            nodes.PostAsync(i, credential, "money/earn", ("key", NewKey()), ("reason", "task"), ("row", 1))));
        Assert.All(fresh, c => Assert.Equal("403", Code(c)));

        // And a hundred drawn bottles, each key sent twice at once to the two nodes: each pays what its draw said, once.
        var keys = Enumerable.Range(0, 50).Select(_ => NewKey()).ToArray();
        var bottles = await Task.WhenAll(keys.SelectMany(k => new[] { 0, 1 }.Select(n => nodes.PostAsync(n, credential, "money/earn", ("key", k), ("reason", "bottle")))));
        var paid = bottles.Select(b => Data(b)).GroupBy(d => d.GetProperty("key").GetString()).ToList();
        Assert.Equal(50, paid.Count);
        Assert.All(paid, g => Assert.Single(g.Select(d => d.GetProperty("usd").GetInt64()).Distinct()));
        Assert.All(paid, g => Assert.Single(g, d => !d.GetProperty("replay").GetBoolean()));

        long expected = 100 + paid.Sum(g => g.First().GetProperty("usd").GetInt64());
        Assert.Equal(expected, (await nodes.Ledger.BalancesAsync(account))["usd"]);
        Assert.Equal(expected, (await nodes.Ledger.EntriesAsync(account, 1000)).Sum(e => e.Amount));
        await nodes.AssertBalancesMatchLedger();
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task A_cash_out_is_held_once_refused_over_the_balance_and_refunded_once_when_rejected(string kind)
    {
        await using var nodes = await Nodes.StartAsync(kind);
        var (account, credential) = await nodes.NewPlayerAsync();
        Task<JsonElement> CashOut(int node, string id, string tier) => nodes.PostAsync(node, credential, "money/cashout",
            ("id", id), ("tier", tier), ("email", "p@example.com"), ("level", 3), ("fish", 5), ("items", 1), ("logindays", 1));
        Data(await nodes.PostAsync(0, credential, "money/carry", ("key", NewKey()), ("usd", 25_000), ("gift", 0), ("gem", 0)));

        Assert.Equal("402", Code(await CashOut(0, NewKey(), "paypal-300")));
        Assert.Equal("400", Code(await CashOut(0, NewKey(), "paypal-1000000")));
        // The same request sent twenty times over both nodes: one hold.
        string id = NewKey();
        var copies = await Task.WhenAll(Enumerable.Range(0, 20).Select(i => CashOut(i, id, "paypal-200")));
        Assert.All(copies, c => Assert.Equal("pending", Data(c).GetProperty("state").GetString()));
        Assert.Equal(5_000, (await nodes.Ledger.BalancesAsync(account))["usd"]);
        Assert.Equal(20_000, (await nodes.Ledger.HeldAsync(account))["usd"]);

        // Fifty different tier-0 requests ($5, three a day) at once: three are held, the rest refused; never below zero.
        var many = await Task.WhenAll(Enumerable.Range(0, 50).Select(i => CashOut(i, NewKey(), "tier-0")));
        Assert.Equal(3, many.Count(m => Code(m) == "200"));
        Assert.All(many.Where(m => Code(m) != "200"), m => Assert.Equal("403", Code(m)));
        Assert.Equal(3_500, (await nodes.Ledger.BalancesAsync(account))["usd"]);

        // Twenty rejections of the one request at once: one moves it and refunds it.
        var rejects = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ =>
            nodes.Ledger.DecideCashOutAsync(id, CashOutState.Rejected, "duplicate account", "operator", DateTimeOffset.UtcNow)));
        Assert.Single(rejects, r => r!.Value.Moved);
        Assert.Equal(23_500, (await nodes.Ledger.BalancesAsync(account))["usd"]);
        Assert.False((await nodes.Ledger.DecideCashOutAsync(id, CashOutState.Approved, "", "operator", DateTimeOffset.UtcNow))!.Value.Moved);
        var listed = Data(await nodes.PostAsync(1, credential, "money/cashouts")).GetProperty("requests").EnumerateArray().Single(r => r.GetProperty("id").GetString() == id);
        Assert.Equal(("rejected", "duplicate account"), (listed.GetProperty("state").GetString(), listed.GetProperty("reason").GetString()));

        // Approved, then paid: the hold stays taken and paid is final.
        string tier0 = Data(many.First(m => Code(m) == "200")).GetProperty("id").GetString()!;
        Assert.True((await nodes.Ledger.DecideCashOutAsync(tier0, CashOutState.Approved, "", "operator", DateTimeOffset.UtcNow))!.Value.Moved);
        Assert.True((await nodes.Ledger.DecideCashOutAsync(tier0, CashOutState.Paid, "", "operator", DateTimeOffset.UtcNow))!.Value.Moved);
        Assert.False((await nodes.Ledger.DecideCashOutAsync(tier0, CashOutState.Rejected, "late", "operator", DateTimeOffset.UtcNow))!.Value.Moved);
        Assert.Equal(23_500, (await nodes.Ledger.BalancesAsync(account))["usd"]);
        Assert.Equal(["approved", "paid", "rejected"], (await nodes.Ledger.AuditAsync(null, 10)).Select(a => a.Action).Order());
        await nodes.AssertBalancesMatchLedger();
    }

    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task A_request_over_a_payout_cap_waits_marked_across_nodes(string kind)
    {
        await using var nodes = await Nodes.StartAsync(kind, "--payout-daily-cap", "20", "--payout-account-cap", "none");
        var players = await Task.WhenAll(Enumerable.Range(0, 8).Select(i => nodes.NewPlayerAsync(i)));
        foreach (var (_, credential) in players)
            Data(await nodes.PostAsync(0, credential, "money/carry", ("key", NewKey()), ("usd", 500), ("gift", 0), ("gem", 0)));
        var requests = await Task.WhenAll(players.Select((p, i) => nodes.PostAsync(i, p.Credential, "money/cashout",
            ("id", NewKey()), ("tier", "tier-0"), ("email", "p@example.com"), ("level", 3), ("fish", 5), ("items", 1), ("logindays", 1))));
        // $5 each against a $20 day: four under the cap, four waiting over it, all held.
        Assert.Equal(4, requests.Count(r => !Data(r).GetProperty("overCap").GetBoolean()));
        Assert.Equal(4, (await nodes.Ledger.QueryCashOutsAsync(new CashOutQuery(OverCap: true))).Total);
        await nodes.AssertBalancesMatchLedger();
    }
}
