/*
 * Checks the bait countdown on the home screen by seeding a bait count, letting simulated time
 * pass and reading the panel's texts and timer fields. A refill adds ten after thirty minutes,
 * stops at thirty, and starts a new countdown while the supply is still short. The seed runs
 * before the panel is built, so the countdown is already running when a test begins.
 */
using TidalCatch.Game;
using Xunit;

namespace TidalCatch.Game.Tests.Home;

public sealed class BaitCountdownTests
{
    [Fact]
    public void A_full_supply_shows_no_countdown()
    {
        using var f = new HomeFixture();
        Assert.Equal("30/30", f.Panel._baitCount!.Value);
        Assert.Equal("", f.Panel._time!.Value);
        Assert.False(f.Panel.isCountDown);
    }

    /// <summary>
    /// 25 plus ten would be 35, so the refill is cut to 30; with the supply full, the timer returns
    /// to its full length and stays stopped.
    /// </summary>
    [Fact]
    public void From_25_the_countdown_runs_thirty_minutes_and_fills_the_supply_without_restarting()
    {
        using var f = new HomeFixture(seed: s => s.SetInt(GameDataKeys.FISH_BAIT_COUNT, 25));
        var p = f.Panel;
        Assert.Equal("25/30", p._baitCount!.Value);
        Assert.Equal("30:00", p._time!.Value);

        f.Host.StepSeconds(1.05f);
        Assert.Equal("29:59", p._time.Value);
        f.Host.StepSeconds(1800);

        Assert.Equal(30, f.Data.GetFishBait());
        Assert.Equal("30/30", p._baitCount.Value);
        Assert.Equal("", p._time.Value);
        Assert.False(p.isCountDown);
        Assert.Equal(HomePanel.BaitRefillSeconds, p.countDown);
    }

    /// <summary>
    /// 15 plus ten is 25, still below 30, so the clock shows a full thirty minutes again.
    /// </summary>
    [Fact]
    public void From_15_the_refill_gives_ten_and_the_next_countdown_starts_at_once()
    {
        using var f = new HomeFixture(seed: s => s.SetInt(GameDataKeys.FISH_BAIT_COUNT, 15));
        var p = f.Panel;
        f.Host.StepSeconds(1800.5f);

        Assert.Equal(25, f.Data.GetFishBait());
        Assert.True(p.isCountDown);
        Assert.Equal("30:00", p._time!.Value);
    }

    [Fact]
    public void Bait_filled_by_other_means_ends_the_countdown_at_the_next_tick_without_a_change()
    {
        using var f = new HomeFixture(seed: s => s.SetInt(GameDataKeys.FISH_BAIT_COUNT, 20));
        var p = f.Panel;
        f.Host.StepSeconds(100);
        f.Data.SetFishBait(30);
        // Filling the supply sets the remaining time to zero at once, but the countdown flag drops
        // at the next tick.
        Assert.Equal(0, p.countDown);

        f.Host.StepSeconds(1.1f);

        Assert.Equal(30, f.Data.GetFishBait());
        Assert.False(p.isCountDown);
        Assert.Equal("", p._time!.Value);
        Assert.Equal(HomePanel.BaitRefillSeconds, p.countDown);
    }

    [Fact]
    public void A_supply_above_the_maximum_is_not_cut_back_by_the_refill()
    {
        using var f = new HomeFixture(seed: s => s.SetInt(GameDataKeys.FISH_BAIT_COUNT, 29));
        f.Host.StepSeconds(10);
        f.Data.SetFishBait(35);
        f.Host.StepSeconds(2);
        Assert.Equal(35, f.Data.GetFishBait());
        Assert.False(f.Panel.isCountDown);
    }
}
