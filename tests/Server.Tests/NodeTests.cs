/*
 * Checks that what a server has told a player survives a restart, a second node on the same
 * database and a sudden kill of the process. The tests share one method: they keep what the
 * replies said, then compare it with later replies or with the rows read straight from the store.
 * The first runs two servers one after the other on a test clock, the second runs two at once in
 * real time, and the third starts the server as a separate process. The helpers at the end sign
 * video tokens and unwrap replies.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;
using TidalCatch.Game;

namespace TidalCatch.Server.Tests;

/// <summary>Servers that stop and start again, and two servers on one database under load.</summary>
public sealed class NodeTests
{
    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgres")]
    public async Task A_restarted_server_keeps_accounts_books_codes_rounds_and_lists(string kind)
    {
        // The database is declared outside both servers' scopes, so it outlives the first and is
        // disposed after the second.
        await using var db = await TestDatabase.CreateAsync(kind);
        var clock = new TestClock();
        string account, credential, book, raffle, winners;
        // Rounds last 100 seconds of the test clock, so a round ends only where the test advances
        // it. The inner block disposes this server before the second one opens the same database.
        await using (var first = await RunningServer.StartAsync(clock, null, ["--raffle-seconds", "100", .. db.ServerArgs]))
        {
            account = await first.LoginAsync();
            credential = first.Credentials[account];
            for (int i = 1; i <= 6; i++) await first.PostAsync("prize/loadOrBet", ("account", account), ("type", 2), ("position", i));
            await first.PostAsync("prize/loadOrBet", ("account", account), ("type", 3), ("position", 0));
            // Three codes go into the first round. The step of 101 seconds ends it, and the fourth
            // code falls into the next one, so the newest history entry must list exactly three
            // codes of this player.
            for (int i = 0; i < 3; i++) await first.PostAsync("treasure/code", ("account", account), ("type", 2));
            clock.Advance(TimeSpan.FromSeconds(101));
            await first.PostAsync("treasure/code", ("account", account), ("type", 2));
            // These three replies are the reference for the comparison after the restart, so
            // nothing may be played between them and the end of the block.
            book = await first.PostAsync("prize/loadOrBet", ("account", account), ("type", 1), ("position", 0));
            raffle = await first.PostAsync("treasure/code", ("account", account), ("type", 1));
            winners = await first.PostAsync("profit/info", ("account", account));
        }

        // Time passes while no server runs. The ten seconds must show up in restTime, so 90 left
        // before becomes 80, while the round stays the same.
        clock.Advance(TimeSpan.FromSeconds(10));
        // With a seed of its own this server is not expected to repeat the first one's random
        // draws, so equal replies point to what the database kept.
        await using var second = await RunningServer.StartAsync(clock, null, ["--raffle-seconds", "100", "--seed", "99", .. db.ServerArgs]);
        // The device keeps its credential over the restart.
        second.Credentials[account] = credential;
        Assert.Equal(account, await second.LoginAsync(account));
        Assert.Equal(Data(book).GetRawText(), Data(await second.PostAsync("prize/loadOrBet", ("account", account), ("type", 1), ("position", 0))).GetRawText());
        var before = Data(raffle);
        var after = Data(await second.PostAsync("treasure/code", ("account", account), ("type", 1)));
        Assert.Equal(before.GetProperty("issue").GetString(), after.GetProperty("issue").GetString());
        Assert.Equal(before.GetProperty("code").GetString(), after.GetProperty("code").GetString());
        Assert.Equal(before.GetProperty("historys").GetRawText(), after.GetProperty("historys").GetRawText());
        Assert.Equal(before.GetProperty("restTime").GetInt32() - 10, after.GetProperty("restTime").GetInt32());
        Assert.Equal(3, before.GetProperty("historys")[0].GetProperty("myCode").GetString()!.Split(',').Length);
        // The pictures are addressed by the port the reply came from.
        Assert.Equal(Data(winners).GetRawText().Replace(PortOf(winners), "P"),
            Data(await second.PostAsync("profit/info", ("account", ""))).GetRawText().Replace(PortOf(second.BaseUrl), "P"));
    }

    /// <summary>
    /// Two nodes on one PostgreSQL database, each player's requests spread over both nodes, with
    /// raffle rounds of one second ending under the load. Every reply is tallied, then each book is
    /// checked against the tally and the stored outcomes.
    /// </summary>
    [SkippableFact]
    public async Task Two_nodes_on_one_database_pay_every_win_once_and_draw_every_round_once()
    {
        await using var db = await TestDatabase.CreateAsync("postgres");
        // Port 0 lets the system pick a free port for each node. The reward key must be the one
        // Token signs with, or the nodes would refuse the players' tokens.
        string[] args = ["--port", "0", "--raffle-seconds", "1", "--seed", "11", "--reward-key", RunningServer.RewardKeyHex,
            // A load from one address: its budgets are off (the limits have tests of their own).
            "--limit-new-accounts", "0", "--limit-prize", "0", "--limit-raffle", "0", "--limit-address", "0", .. db.ServerArgs];
        await using var a = GameServer.Create(args, logging: _ => { });
        await using var b = GameServer.Create([.. args, "--seed", "12"], logging: _ => { });
        await Task.WhenAll(a.StartAsync(), b.StartAsync());
        // The addresses are read after the start, when the port chosen by the system is known.
        string[] nodes = [a.BaseUrl, b.BaseUrl];
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(20) };
        // Stops the requests and the parallel loop after a minute, so that nodes blocking each
        // other fail the test instead of hanging it.
        using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(60));

        // The node is taken modulo 2, so a player's number can be passed as it is: player 5 logs
        // in on node 1. Clone returns an element that does not depend on its JsonDocument.
        async Task<JsonElement> Post(int node, string bearer, string path, params (string, string)[] fields)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, nodes[node % 2] + path)
            {
                Content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2))),
            };
            request.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", bearer);
            var reply = await http.SendAsync(request, deadline.Token);
            return JsonDocument.Parse(await reply.Content.ReadAsStringAsync(deadline.Token)).RootElement.Clone();
        }

        // At least 60 requests a player, and for long enough that several one-second rounds end under the load.
        const int players = 24, requestsEach = 60;
        var loadTime = System.Diagnostics.Stopwatch.StartNew();
        // These three are written by players running in parallel, hence the concurrent collections
        // and the Interlocked counter. They are read after the loop has finished.
        var codesGiven = new ConcurrentBag<(string Account, string Code)>();
        var expected = new ConcurrentDictionary<string, int[]>();
        int failures = 0;
        await Parallel.ForEachAsync(Enumerable.Range(0, players), new ParallelOptions { MaxDegreeOfParallelism = 12, CancellationToken = deadline.Token }, async (p, _) =>
        {
            // The bearer "new" with an empty account asks for a new account; the reply brings the
            // credential that the player's other requests use on both nodes.
            var login = await Post(p, "new", "role/login", ("account", ""), ("machineType", "1"), ("loginType", "0"));
            string account = login.GetProperty("data").GetProperty("account").GetString()!;
            string credential = login.GetProperty("data").GetProperty("credential").GetString()!;
            // This player's own tally, indexed by prize type. Only this player's loop touches it,
            // so it needs no lock.
            var chips = new int[11];
            // Seeded with the player's number, so a player makes the same sequence of choices in
            // each run; only its length depends on time.
            var random = new Random(p);
            // Runs until both conditions are met: 60 requests made and 3.5 seconds gone since the
            // load began. The stopwatch is shared, so players who start later may stop at 60.
            for (int i = 0; i < requestsEach || loadTime.Elapsed < TimeSpan.FromSeconds(3.5); i++)
            {
                int node = random.Next(2);
                // Out of ten, 0 and 1 ask for a raffle code, 2 to 5 play type 2, 6 to 8 play type
                // 3, and 9 spends chips with type 4.
                int kind = random.Next(10);
                if (kind < 2)
                {
                    // A round gives a player a limited number of codes, so 403 is a normal answer
                    // here; other codes fail the test.
                    var r = await Post(node, credential, "treasure/code", ("account", account), ("type", "2"), ("rewardToken", Token(account)));
                    if (r.GetProperty("code").GetString() == "200") codesGiven.Add((account, r.GetProperty("data").GetProperty("newCode").GetString()!));
                    else Assert.Equal("403", r.GetProperty("code").GetString());
                    continue;
                }
                int type = kind switch { < 6 => 2, < 9 => 3, _ => 4 };
                // Type 2 needs a position from 1 to 6, as the upper bound 7 is excluded; the
                // others send 0. Type 4 spends chips and sends no video token.
                var reply = await Post(node, credential, "prize/loadOrBet", ("account", account), ("type", Text(type)), ("position", type == 2 ? Text(random.Next(1, 7)) : "0"),
                    ("rewardToken", type == 4 ? "" : Token(account)));
                string code = reply.GetProperty("code").GetString()!;
                if (code != "200")
                {
                    // Only spending may be refused, and the tally then stays as it was. A refused
                    // win of type 2 or 3 fails the test.
                    Assert.True(type == 4 && code == "403", $"type {type} got {code}");
                    continue;
                }
                // The tally is brought up to date before the comparison, because havePrize already
                // includes this request. A player's requests are awaited one by one, so the two
                // must agree whichever node answered.
                var data = reply.GetProperty("data");
                if (type == 2) chips[data.GetProperty("bubblesWinPrizeType").GetInt32()] += int.Parse(data.GetProperty("bubblesWinPrizeNum").GetString()!, CultureInfo.InvariantCulture);
                if (type == 3) chips[data.GetProperty("wheelWinPrizeType").GetInt32()] += int.Parse(data.GetProperty("wheelWinPrizeNum").GetString()!, CultureInfo.InvariantCulture);
                if (type == 4) chips[PrizeCatalog.GoldPrize] -= PrizeCatalog.Chips[PrizeCatalog.GoldPrize];
                foreach (var have in data.GetProperty("havePrize").EnumerateArray())
                {
                    // A difference is counted here and checked once, after the load.
                    if (int.Parse(have.GetProperty("prizeNum").GetString()!, CultureInfo.InvariantCulture) != chips[have.GetProperty("prizeType").GetInt32()])
                        Interlocked.Increment(ref failures);
                }
            }
            expected[account] = chips;
        });

        Assert.Equal(0, failures);
        Assert.Equal(players, expected.Count);
        // Both nodes write to one database, so the store of the first also shows what the second
        // wrote.
        var store = a.Store;
        foreach (var (account, chips) in expected)
        {
            var book = (await store.ReadBookAsync(account))!;
            var outcomes = await store.OutcomesAsync(account);
            foreach (int id in PrizeCatalog.ChipIds)
            {
                Assert.Equal(chips[id], book.Chips[id]);
                // The book is checked against a second source, the stored outcomes: 30 chips won
                // and 20 spent must leave 10. A win paid twice would break this or the tally check
                // above.
                int won = outcomes.Where(o => o.Type is 2 or 3 && o.WinPrize == id).Sum(o => o.WinAmount);
                int spent = outcomes.Where(o => o.Type == 4 && o.WinPrize == id).Sum(o => o.WinAmount);
                Assert.Equal(book.Chips[id], won - spent);
            }
        }

        // Every round up to the current one exists once and was drawn once; every code given is stored once, in one round.
        var current = await store.CurrentRoundAsync(DateTimeOffset.UtcNow, TimeSpan.FromSeconds(1), GameWorld.HistoryKept, a.World.Draws.RaffleWinner);
        var drawn = await store.DrawnRoundsAsync(10_000);
        // Both nodes may try to draw the same ended round; a round drawn twice would make the
        // distinct count smaller.
        Assert.Equal(drawn.Select(r => r.Round).Distinct().Count(), drawn.Count);
        Assert.All(drawn, r => Assert.True(r.Round < current.Round));
        // With round 6 current, the drawn ones must be 1, 2, 3, 4 and 5, so a skipped round fails
        // as well as a repeated one.
        Assert.Equal(Enumerable.Range(1, (int)current.Round - 1).Select(n => (long)n), drawn.Select(r => r.Round).Order());
        // At least two rounds must have ended, or the checks on rounds would show little.
        Assert.True(current.Round > 2, "the load ran over several rounds");
        var stored = new List<(string, string)>();
        foreach (var account in expected.Keys)
        {
            foreach (var (round, codes) in await store.CodesAsync(account, 1, current.Round))
            {
                // The limit has to hold for a round even when the player asked both nodes for
                // codes. Rounds without codes are not returned, hence the minimum of 1.
                Assert.InRange(codes.Count, 1, GameWorld.CodesPerRound);
                Assert.Equal(codes.Count, codes.Distinct().Count());
                stored.AddRange(codes.Select(c => (account, c)));
            }
        }
        // Both sides are sorted and compared with duplicates kept, so a code that was given but
        // not stored, stored without being given, or stored twice fails.
        Assert.Equal(codesGiven.Order(), stored.Order());
    }

    [Fact]
    public async Task A_killed_server_process_loses_nothing_it_replied_to()
    {
        string folder = Directory.CreateTempSubdirectory("tidalcatch-kill-").FullName;
        string db = Path.Combine(folder, "server.db");
        int port;
        // The port must be known before the process starts, so the system picks a free one here,
        // and the listener lets go of it at the end of the block.
        using (var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        }
        // The server runs in a process of its own, so that it can be killed without any of its
        // shutdown code running.
        var info = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[] { Path.Combine(AppContext.BaseDirectory, "TidalCatch.Server.dll"), "--port", Text(port), "--db", db, "--log-level", "Warning", "--reward-key", RunningServer.RewardKeyHex })
            info.ArgumentList.Add(a);
        using var process = System.Diagnostics.Process.Start(info)!;
        try
        {
            string url = $"http://127.0.0.1:{port}/";
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
            http.DefaultRequestHeaders.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", "new");
            // Insists on code 200, so each call that returns stands for something the server has
            // confirmed.
            async Task<JsonElement> Post(string path, string form)
            {
                var reply = await http.PostAsync(url + path, new StringContent(form, System.Text.Encoding.UTF8, "application/x-www-form-urlencoded"));
                var root = JsonDocument.Parse(await reply.Content.ReadAsStringAsync()).RootElement;
                Assert.Equal("200", root.GetProperty("code").GetString());
                return root.GetProperty("data").Clone();
            }
            // A default element has the kind Undefined, which here means not logged in yet. The
            // process needs time to listen, so failed connections are tried again up to 100 times,
            // 100 ms apart; a reply with another code fails at once.
            JsonElement login = default;
            for (int i = 0; i < 100 && login.ValueKind == JsonValueKind.Undefined; i++)
            {
                try { login = await Post("role/login", "account=&machineType=1&loginType=0"); }
                catch (HttpRequestException) { await Task.Delay(100); }
            }
            string account = login.GetProperty("account").GetString()!;
            http.DefaultRequestHeaders.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", login.GetProperty("credential").GetString());
            JsonElement last = default;
            // The bets go one after the other, each with a new token, so the last reply holds the
            // totals after all twenty.
            for (int i = 0; i < 20; i++) last = await Post("prize/loadOrBet", $"account={account}&type=3&position=0&rewardToken={Token(account)}");

            // The kill follows the last reply directly, leaving the server little time for late
            // writes. Waiting for the exit makes sure that the process no longer holds the
            // database when the test opens it.
            process.Kill();
            await process.WaitForExitAsync();

            using var store = new Store.SqliteGameStore(db);
            await store.MigrateAsync();
            // Twenty confirmed bets must be twenty stored outcomes: fewer means one was lost, more
            // means one was stored twice.
            Assert.Equal(20, (await store.OutcomesAsync(account)).Count);
            var book = (await store.ReadBookAsync(account))!;
            foreach (var have in last.GetProperty("havePrize").EnumerateArray())
                Assert.Equal(int.Parse(have.GetProperty("prizeNum").GetString()!, CultureInfo.InvariantCulture), book.Chips[have.GetProperty("prizeType").GetInt32()]);
        }
        finally
        {
            // Reached with the process still running when something above failed before the kill.
            if (!process.HasExited) process.Kill();
            // Pooled connections can keep the database file open after the store is disposed, and
            // the folder could then not be deleted on Windows.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The invariant culture keeps the numbers sent to the server independent of the machine's
    /// settings.
    /// </summary>
    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>A token of a video watched just now, signed as the ad network does.</summary>
    private static string Token(string account) =>
        TidalCatch.Game.RewardTokens.Sign(RunningServer.RewardKey, account, RunningServer.AdUnit, Guid.NewGuid().ToString("N"), DateTimeOffset.UtcNow);

    private static string PortOf(string replyOrUrl)
    {
        var m = System.Text.RegularExpressions.Regex.Match(replyOrUrl, @"127\.0\.0\.1:(\d+)");
        return m.Success ? ":" + m.Groups[1].Value + "/" : "\u0000";
    }

    /// <summary>
    /// Checks the code first, so a refusal fails with its code and not with a missing data
    /// property.
    /// </summary>
    private static JsonElement Data(string reply)
    {
        Assert.Equal("200", RunningServer.Code(reply));
        return JsonDocument.Parse(reply).RootElement.GetProperty("data").Clone();
    }
}
