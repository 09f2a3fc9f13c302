/*
 * Checks that the prize draws follow the odds file and the seed given to a server. Two tests start
 * a real server, log in, and collect raw replies through one helper that alternates wheel spins
 * with bubble picks; they then look into those replies or compare whole runs. The third kind of
 * check needs no server and passes broken JSON straight to the odds parser. Servers are started
 * anew per run, so no prize state carries over between them.
 */
using System.Text.Json;

namespace TidalCatch.Server.Tests;

public sealed class OddsTests
{
    /// <summary>
    /// Even turns send type 3 at position 0, odd turns type 2 at position 1 + i % 6, so turns 1, 3,
    /// 5 and 7 pick 2, 4, 6 and 2. The data part is returned as raw text, which lets a caller
    /// compare two runs as plain strings.
    /// </summary>
    private static async Task<List<string>> Outcomes(RunningServer server, string account, int spins)
    {
        var list = new List<string>();
        for (int i = 0; i < spins; i++)
        {
            var data = JsonDocument.Parse(await server.PostAsync("prize/loadOrBet", ("account", account), ("type", i % 2 == 0 ? 3 : 2), ("position", i % 2 == 0 ? 0 : 1 + i % 6)))
                .RootElement.GetProperty("data");
            list.Add(data.GetRawText());
        }
        return list;
    }

    [Fact]
    public async Task An_odds_file_decides_the_draws_and_is_served()
    {
        string file = Path.GetTempFileName();
        try
        {
            // Weight 1 against weight 0 leaves prize 3 as the only possible bubble, and slot 4 is
            // the only wheel row. The raffle table is left out, yet the served odds still hold two
            // raffle rows.
            File.WriteAllText(file, """
                { "bubbles": [ { "prizeType": 3, "weight": 1 }, { "prizeType": 9, "weight": 0 } ],
                  "wheel": [ { "slot": 4, "weight": 2 } ],
                  "chips": [ { "prizeType": 3, "amount": 7, "weight": 1 }, { "prizeType": 1, "amount": 1, "weight": 1 },
                             { "prizeType": 2, "amount": 1, "weight": 1 }, { "prizeType": 4, "amount": 1, "weight": 1 },
                             { "prizeType": 5, "amount": 1, "weight": 1 }, { "prizeType": 6, "amount": 1, "weight": 1 },
                             { "prizeType": 7, "amount": 1, "weight": 1 }, { "prizeType": 8, "amount": 1, "weight": 1 },
                             { "prizeType": 9, "amount": 1, "weight": 1 }, { "prizeType": 10, "amount": 1, "weight": 1 } ] }
                """);
            await using var server = await RunningServer.StartAsync("--odds", file);
            string account = await server.LoginAsync();

            foreach (string reply in await Outcomes(server, account, 12))
            {
                var data = JsonDocument.Parse(reply).RootElement;
                Assert.All(data.GetProperty("bubblesPosition").EnumerateArray(), b => Assert.Equal(3, b.GetProperty("prizeType").GetInt32()));
                // The reply carries its type as a string. A spin must land on slot 4, which pays
                // prize 3, and the one chip row for that prize fixes the amount at 7.
                if (data.GetProperty("type").GetString() == "3")
                {
                    Assert.Equal(4, data.GetProperty("wheelPosition").GetInt32());
                    Assert.Equal(3, data.GetProperty("wheelWinPrizeType").GetInt32());
                    Assert.Equal("7", data.GetProperty("wheelWinPrizeNum").GetString());
                }
            }
            using var http = new HttpClient();
            var odds = JsonDocument.Parse(await http.GetStringAsync(server.BaseUrl + "odds")).RootElement.GetProperty("data");
            var bubbles = odds.GetProperty("bubbles").EnumerateArray().ToList();
            // A chance is the weight over the table's total, here 1/1 and 0/1, so a row of weight
            // 0 is still listed.
            Assert.Equal([1.0, 0.0], bubbles.Select(b => b.GetProperty("chance").GetDouble()));
            Assert.Equal(3, odds.GetProperty("wheel")[0].GetProperty("prizeType").GetInt32());
            Assert.Equal(2, odds.GetProperty("raffle").GetArrayLength());
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Theory]
    [InlineData("""{ "bubbles": [ { "prizeType": 42, "weight": 1 } ] }""")]
    [InlineData("""{ "bubbles": [ { "prizeType": 1, "weight": 0 } ] }""")]
    [InlineData("""{ "wheel": [ { "slot": 9, "weight": 1 } ] }""")]
    [InlineData("""{ "chips": [ { "prizeType": 1, "amount": 1, "weight": 1 } ] }""")]
    [InlineData("""{ "raffle": [ { "outcome": "held", "weight": 0 } ] }""")]
    [InlineData("""{ "bubbles": [ { "prizeType": "x", "weight": 1 } ] }""")]
    [InlineData("[]")]
    [InlineData("not json")]
    public void A_broken_odds_table_is_refused(string json)
    {
        Assert.Throws<ArgumentException>(() => OddsTable.Parse(json));
    }

    [Fact]
    public async Task The_same_seed_draws_the_same_outcomes()
    {
        var runs = new List<List<string>>();
        // Runs 0 and 1 share seed 5 and must match reply for reply; run 2 uses seed 6 and must
        // differ.
        foreach (string seed in new[] { "5", "5", "6" })
        {
            await using var server = await RunningServer.StartAsync("--seed", seed);
            string account = await server.LoginAsync();
            runs.Add(await Outcomes(server, account, 10));
        }
        Assert.Equal(runs[0], runs[1]);
        Assert.NotEqual(runs[0], runs[2]);
    }
}
