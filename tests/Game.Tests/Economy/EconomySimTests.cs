using System.Text.Json;
using TidalCatch.EconomySim;

namespace TidalCatch.Game.Tests.Economy;

/// <summary>The economy simulator plays the real game; a seeded run gives the same figures every time.</summary>
public class EconomySimTests : IDisposable
{
    public void Dispose()
    {
        GameServices.ResetForTests();
        GameData.ResetInstanceForTests();
        ConfigMgr.ResetForTests();
    }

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
        Assert.True(r.GameSeconds < style.Sessions * PlayerSim.SessionCapSeconds / 4, "sittings ran to their cap: " + r.GameSeconds + " s");
        Assert.Equal(GameData.TurntableAdDailyCount, r.Days[0].SpinsToday);
    }
}
