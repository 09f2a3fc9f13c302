/*
 * Runs the simulator with fixed seeds and checks what comes out at two levels: the raw results of
 * a player's days, and the report made from them. The first two tests let PlayerSim play whole
 * days in a given style. The last builds PlayerResult values by hand, so the report's sums can be
 * worked out on paper. ConfigMgr.ResourceLoader is static, so a test that builds a report sets it
 * first instead of relying on another test having done so.
 */
using System.Text.Json;
using TidalCatch.EconomySim;

namespace TidalCatch.Game.Tests.Economy;

/// <summary>The economy simulator plays the real game; a seeded run gives the same figures every time.</summary>
public class EconomySimTests
{
    /// <summary>
    /// Compared as JSON text, so two runs match when the contents of their lists match, though the
    /// list objects differ.
    /// </summary>
    private static string Figures(PlayerResult r) => JsonSerializer.Serialize(new { r.Casts, r.Days, r.GameSeconds });

    [Fact]
    public void A_short_seeded_run_is_reproducible_and_plays_the_styles_casts()
    {
        var style = PlayStyle.Named("casual");
        var first = new PlayerSim(style, 42).Run(2);
        var second = new PlayerSim(style, 42).Run(2);
        Assert.Equal(Figures(first), Figures(second));

        Assert.Equal(2 * style.CastsPerDay, first.Casts.Count);
        Assert.Equal([1, 2], first.Days.Select(d => d.Day));
        Assert.Equal(2, first.Days[^1].LoginDays); // the clock moved to the next day: a second login
        Assert.True(first.Days[^1].Gold > 200 || first.Days[^1].Depth > 30, "the casts earned something");

        ConfigMgr.ResourceLoader = ConfigMgr.LoadEmbedded;
        var a = new Report([first], 2).SummaryMarkdown(1);
        var b = new Report([second], 2).SummaryMarkdown(1);
        Assert.Equal(a, b);
        Assert.Contains("| casual | 3 |", a);
    }

    [Fact]
    public void A_player_who_watches_videos_plays_the_days_casts_and_every_pop_up()
    {
        // The videos (wheel spins, tripled collects, bait refills) and the pop-ups they open must
        // not leave the simulated player waiting out a sitting.
        var style = PlayStyle.Named("heavy");
        var r = new PlayerSim(style, 7).Run(1);
        Assert.Equal(style.CastsPerDay, r.Casts.Count);
        Assert.Empty(r.StuckPopups);
        // A sitting that waits on something runs towards SessionCapSeconds; staying under a
        // quarter of all the sittings' caps together shows that play, not waiting, ended them.
        Assert.True(r.GameSeconds < style.Sessions * PlayerSim.SessionCapSeconds / 4, "sittings ran to their cap: " + r.GameSeconds + " s");
        Assert.Equal(GameData.TurntableAdDailyCount, r.Days[0].SpinsToday);
    }

    [Fact]
    public void The_liability_is_the_mean_end_balance_per_1000_players_and_what_of_it_a_tier_lets_them_cash_out()
    {
        ConfigMgr.ResourceLoader = ConfigMgr.LoadEmbedded;
        var tier0 = Report.Tiers()[0];
        // Only the day 14 point carries dollars, and a player who misses the tier has zero level,
        // fish and items there.
        PlayerResult Player(double dollars, bool meetsTier0) => new()
        {
            Style = "regular",
            Days =
            [
                new DayPoint(1, 0, 1, 30, 0, 0, 1, 0, 0, 10, 0.25),
                new DayPoint(14, 5000, meetsTier0 ? tier0.level : 0, 90, 1, dollars, 14, meetsTier0 ? tier0.collect_fish : 0, meetsTier0 ? tier0.collect_item : 0, 10, 3.5),
            ],
        };
        var report = new Report([Player(10, meetsTier0: true), Player(30, meetsTier0: false)], 14);
        var row = Assert.Single(report.Liability());
        Assert.Equal(("regular", 2), (row.Style, row.Players));
        // Balances of 10 and 30 dollars average 20, which is 20,000 for 1000 players.
        Assert.Equal(20_000, row.Owed, 6);
        // One player of the two meets the tier, so 500 in 1000 can cash out its cost_dl.
        Assert.Equal(tier0.cost_dl * 1000 / 2.0, row.Cashable, 6);
        Assert.Contains("| regular | $20,000 |", report.SummaryMarkdown(2));
    }
}
