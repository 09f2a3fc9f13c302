/*
 * Checks the offline offer and the gold pop-up fed by the online pot and by tasks. Absences are
 * made by setting the last play time behind the clock, or by raising the app's paused and resumed
 * events around a clock advance. At earnings level 0 a minute away is worth 60 gold, with 240 paid
 * minutes a day at most, and a watched video triples the amount. FlownGold lists what the pop-ups
 * paid out, so comparing the whole list also catches a double payment.
 */
using TidalCatch.Engine;
using TidalCatch.Game;
using Xunit;

namespace TidalCatch.Game.Tests.Home;

public sealed class ProfitAndOfflineTests
{
    /// <summary>
    /// The clock starts at this moment, and every absence is measured back from it.
    /// </summary>
    private static readonly DateTime Now = new(2026, 3, 5, 12, 0, 0);

    /// <summary>
    /// A player whose last play time lies the given span before now. Guide index 5 is far enough
    /// for offers, and paidToday is the part of the daily 240 minutes already used.
    /// </summary>
    private static HomeFixture Away(TimeSpan away, int guide = 5, int bait = 10, int paidToday = 0) =>
        new(Now, s =>
        {
            s.SetInt(GameDataKeys.HOME_PANEL_GUIDE_INDEX, guide);
            s.SetInt(GameDataKeys.FISH_BAIT_COUNT, bait);
            s.SetInt(GameDataKeys.OFF_LINE_EARN_MIN, paidToday);
            s.SetString(GameDataKeys.Last_Play_Time, GameData.FormatPlayTime(Now - away));
        });

    /// <summary>
    /// 100 minutes at 60 gold make 6000. The bait goes from 10 to 16 when the offer opens, without
    /// waiting for a collect.
    /// </summary>
    [Fact]
    public void A_return_after_100_minutes_offers_the_gold_and_refills_bait()
    {
        using var f = Away(TimeSpan.FromMinutes(100));
        f.Panel.CalculateOffLineEarn();

        var pop = UIManager.FindUI<OfflinePanel>();
        Assert.NotNull(pop);
        Assert.Equal(6000, pop!.TotalGet);
        Assert.Equal(100, pop._min);
        Assert.Equal("+6000", pop._gold!.Value);
        Assert.Equal(16, f.Data.GetFishBait());
    }

    /// <summary>
    /// An offer needs at least four minutes, and three are also too few to earn any bait.
    /// </summary>
    [Fact]
    public void Three_minutes_away_pays_nothing()
    {
        using var f = Away(TimeSpan.FromMinutes(3));
        f.Panel.CalculateOffLineEarn();
        Assert.Null(UIManager.FindUI<OfflinePanel>());
        Assert.Equal(10, f.Data.GetFishBait());
    }

    /// <summary>
    /// The guide holds back the bait as well as the gold, although 100 minutes would earn both.
    /// </summary>
    [Fact]
    public void Nothing_is_offered_before_the_level_up_guide()
    {
        using var f = Away(TimeSpan.FromMinutes(100), guide: 0);
        f.Panel.CalculateOffLineEarn();
        Assert.Null(UIManager.FindUI<OfflinePanel>());
        Assert.Equal(10, f.Data.GetFishBait());
    }

    /// <summary>
    /// The minutes are written down on collecting, so an offer that is closed leaves the stored 30
    /// alone.
    /// </summary>
    [Fact]
    public void Closing_the_pop_up_pays_nothing_and_keeps_the_days_allowance()
    {
        using var f = Away(TimeSpan.FromMinutes(100), paidToday: 30);
        f.Panel.CalculateOffLineEarn();
        var pop = UIManager.FindUI<OfflinePanel>()!;
        pop._closeBtn!.Click();
        f.Host.Step();

        Assert.Null(UIManager.FindUI<OfflinePanel>());
        Assert.Empty(f.FlownGold);
        Assert.Equal(30, f.Data.GetOffLineEarnMin());
    }

    /// <summary>
    /// The 100 minutes fit into the 210 left of the day, giving 30 + 100 = 130. The video triples
    /// the gold to 18000 but uses up no more minutes than a plain collect.
    /// </summary>
    [Theory]
    [InlineData(false, 6000, "profit_collect")]
    [InlineData(true, 18000, "ad_click")]
    public void Collecting_credits_the_gold_and_records_the_minutes(bool video, int credited, string analytics)
    {
        using var f = Away(TimeSpan.FromMinutes(100), paidToday: 30);
        f.Panel.CalculateOffLineEarn();
        var pop = UIManager.FindUI<OfflinePanel>()!;

        (video ? pop._adCollectBtn : pop._collectBtn)!.Click();
        f.Host.Step();

        Assert.Equal([credited], f.FlownGold);
        Assert.Equal(130, f.Data.GetOffLineEarnMin());
        Assert.Equal(1, f.Count(analytics));
        Assert.Null(UIManager.FindUI<OfflinePanel>());
        if (video) Assert.Equal((AdPosition.Bait_AD, 7), Assert.Single(f.AdsShown));
    }

    /// <summary>
    /// Availability is looked at again while the pop-up is open: one frame after it changes, the
    /// two buttons have swapped.
    /// </summary>
    [Fact]
    public void The_video_button_gives_way_to_the_grey_one_while_no_video_is_ready()
    {
        using var f = Away(TimeSpan.FromMinutes(100));
        f.Panel.CalculateOffLineEarn();
        var pop = UIManager.FindUI<OfflinePanel>()!;
        f.AdLoaded = false;
        f.Host.Step();
        Assert.True(pop._noAdBtn!.ActiveSelf);
        Assert.False(pop._btnAnimator!.ActiveSelf);
        f.AdLoaded = true;
        f.Host.Step();
        Assert.False(pop._noAdBtn.ActiveSelf);
        Assert.True(pop._btnAnimator.ActiveSelf);
    }

    /// <summary>
    /// The clock stands at 12:05 when the time is stored, so the return pays the 60 minutes after
    /// that and not 65. Quitting stores the time again.
    /// </summary>
    [Fact]
    public void Background_stores_the_time_and_the_return_pays_the_time_away()
    {
        using var f = Away(TimeSpan.Zero);
        f.Clock.Advance(TimeSpan.FromMinutes(5));
        f.App.RaisePaused();
        Assert.Equal(f.Clock.Now, f.Data.GetLastPlayDateTime());

        f.Clock.Advance(TimeSpan.FromMinutes(60));
        f.App.RaiseResumed();
        Assert.Equal(3600, UIManager.FindUI<OfflinePanel>()!.TotalGet);

        f.Clock.Advance(TimeSpan.FromMinutes(1));
        f.App.RaiseQuitting();
        Assert.Equal(f.Clock.Now, f.Data.GetLastPlayDateTime());
    }

    /// <summary>The window loses the focus for <paramref name="minutes"/> and gets it back, as the desktop reports it.</summary>
    private static void AwayAgain(HomeFixture f, int minutes)
    {
        // The order matters: the pause stores the time, the advance makes the gap and the resume
        // measures it.
        f.App.RaisePaused();
        f.Clock.Advance(TimeSpan.FromMinutes(minutes));
        f.App.RaiseResumed();
        f.Host.Step();
    }

    /// <summary>
    /// The 30 new minutes join the open offer, 100 + 30 = 130, instead of opening a second pop-up.
    /// A single collect then pays 7800 and records all 130 minutes.
    /// </summary>
    [Fact]
    public void A_second_absence_while_the_offer_is_open_adds_to_it()
    {
        using var f = Away(TimeSpan.FromMinutes(100));
        f.Panel.CalculateOffLineEarn();
        var pop = UIManager.FindUI<OfflinePanel>()!;
        AwayAgain(f, 30);

        Assert.Same(pop, UIManager.FindUI<OfflinePanel>());
        Assert.Equal(130 * 60, pop.TotalGet);
        Assert.Equal("+7800", pop._gold!.Value);
        Assert.Equal("You were away for 2 h 10 min", pop._minText!.Value);
        pop._collectBtn!.Click();
        f.Host.Step();
        Assert.Equal([7800], f.FlownGold);
        Assert.Equal(130, f.Data.GetOffLineEarnMin());
    }

    /// <summary>
    /// Six hours are cut to the daily 240 minutes, worth 14400 gold. The stored count is still 0 at
    /// this point, so the open offer itself has to be counted against the limit.
    /// </summary>
    [Fact]
    public void An_open_offer_at_the_daily_limit_keeps_its_amount_when_the_window_comes_back()
    {
        using var f = Away(TimeSpan.FromHours(6));
        f.Panel.CalculateOffLineEarn();
        var pop = UIManager.FindUI<OfflinePanel>()!;
        Assert.Equal("You were away for 6 h\nDaily limit: 4 h paid", pop._minText!.Value);
        AwayAgain(f, 10);

        // The open 240 minutes already fill the day: the new absence adds nothing and replaces nothing.
        Assert.Equal(240 * 60, pop.TotalGet);
        Assert.Equal("+14.40K", pop._gold!.Value);
        pop._collectBtn!.Click();
        f.Host.Step();
        Assert.Equal([240 * 60], f.FlownGold);
        Assert.Equal(240, f.Data.GetOffLineEarnMin());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_window_getting_the_focus_after_the_starts_check_offers_that_absence_no_second_time(bool collectFirst)
    {
        // Some window managers hand the focus over only after the first frames: the desktop then
        // reports a return that no loss of focus came before.
        using var f = Away(TimeSpan.FromMinutes(100));
        // This check has already dealt with the 100 minutes. A resume without a pause before it
        // must not measure from the old stored time again.
        f.Panel.CalculateOffLineEarn();
        var pop = UIManager.FindUI<OfflinePanel>()!;
        if (collectFirst)
        {
            pop._collectBtn!.Click();
            f.Host.Step();
        }
        // Twenty seconds are too short to earn anything, so whatever gets added would be the old
        // absence paid twice.
        f.Clock.Advance(TimeSpan.FromSeconds(20));
        f.App.RaiseResumed();
        f.Host.Step();

        if (collectFirst) Assert.Null(UIManager.FindUI<OfflinePanel>());
        else
        {
            Assert.Equal(6000, pop.TotalGet);
            Assert.Equal("You were away for 1 h 40 min", pop._minText!.Value);
            pop._collectBtn!.Click();
            f.Host.Step();
        }
        Assert.Equal([6000], f.FlownGold);
        Assert.Equal(100, f.Data.GetOffLineEarnMin());
        Assert.Equal(16, f.Data.GetFishBait()); // one refill of 6 bait
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_offer_still_open_when_the_game_quits_is_credited_once_untripled(bool duringVideo)
    {
        // AdGrants is off so that the clicked video is still unpaid when the game quits.
        using var f = Away(TimeSpan.FromMinutes(100));
        f.AdGrants = false;
        f.Panel.CalculateOffLineEarn();
        var pop = UIManager.FindUI<OfflinePanel>()!;
        int gold = f.Data.GetGold();
        if (duringVideo) pop._adCollectBtn!.Click();

        // At quitting the plain amount goes straight into the stored gold, which is why FlownGold
        // stays empty. The multiplier is left out even with the video running.
        f.App.RaiseQuitting();
        Assert.Equal(gold + 6000, f.Data.GetGold());
        Assert.Equal(100, f.Data.GetOffLineEarnMin());
        // HeldReward is null in the row where no video was started, hence the conditional call.
        f.HeldReward?.Invoke(); // a reward arriving after that pays nothing more
        f.Host.Step();
        Assert.Empty(f.FlownGold);
        Assert.Equal(gold + 6000, f.Data.GetGold());
    }

    /// <summary>The reward pop-ups: the offline offer, and the gold pop-up's sources (the online pot, a task row, a sign-in day).</summary>
    [Theory]
    [InlineData("offline", false)]
    [InlineData("offline", true)]
    [InlineData(ProfitPanel.OnlineProfit, false)]
    [InlineData(ProfitPanel.OnlineProfit, true)]
    [InlineData(ProfitPanel.TaskPanelName, false)]
    [InlineData(ProfitPanel.TaskPanelName, true)]
    [InlineData(ProfitPanel.DailyTaskPanelName, false)]
    public void A_reward_pop_up_pays_once_whether_its_video_ends_after_a_plain_collect_or_after_it_was_closed(string source, bool closeFirst)
    {
        // The daily task source comes without a row for closing first, because that source hides
        // its close button.
        using var f = Away(TimeSpan.FromMinutes(100));
        // The reward is held back, so the test decides when the video ends in relation to the
        // other button.
        f.AdGrants = false;
        int callbacks = 0;
        Button collect, video, close;
        if (source == "offline")
        {
            f.Panel.CalculateOffLineEarn();
            var off = UIManager.FindUI<OfflinePanel>()!;
            (collect, video, close) = (off._collectBtn!, off._adCollectBtn!, off._closeBtn!);
        }
        else
        {
            var pop = UIManager.Show<ProfitPanel>(5)!;
            // The callback is handed the base amount of 6000 even when the video pays three times
            // that.
            pop.ShowTips(6000, 1, amount => { callbacks++; Assert.Equal(6000, amount); }, source);
            (collect, video, close) = (pop._CollectBtn!, pop._adCollectBtn!, pop._closeBtn!);
        }
        f.Host.Step();
        video.Click();
        // Whatever ends first, the video's reward comes after it.
        if (closeFirst) close.Click();
        else collect.Click();
        f.Host.Step(2);
        // By now the pop-up has been collected or closed, and the late reward must tell the two
        // apart: it pays 18000 after a close and nothing after a collect.
        f.HeldReward!();
        f.Host.Step(2);

        // Closed, the offer is paid by the video that was watched; collected, by that collect alone.
        Assert.Equal([closeFirst ? 18000 : 6000], f.FlownGold);
        if (source != "offline") Assert.Equal(1, callbacks);
        Assert.Null(UIManager.FindUI<OfflinePanel>());
        Assert.Null(UIManager.FindUI<ProfitPanel>());
    }

    /// <summary>
    /// The tripled part is fixed when the video starts. The 20 minutes that come in during it add a
    /// plain 1200, so the total is 3 x 6000 + 1200 = 19200, for 120 recorded minutes.
    /// </summary>
    [Fact]
    public void An_absence_during_the_video_is_paid_with_it_but_not_tripled()
    {
        using var f = Away(TimeSpan.FromMinutes(100));
        f.AdGrants = false; // the video plays on while the window is away
        f.Panel.CalculateOffLineEarn();
        var pop = UIManager.FindUI<OfflinePanel>()!;
        pop._adCollectBtn!.Click();
        AwayAgain(f, 20);
        Assert.Equal("+7200", pop._gold!.Value);
        f.HeldReward!();
        f.Host.Step();

        Assert.Equal([3 * 6000 + 1200], f.FlownGold);
        Assert.Equal(120, f.Data.GetOffLineEarnMin());
    }

    /// <summary>
    /// Nothing calls the offline check by hand here: closing the loading panel has to set it off.
    /// </summary>
    [Fact]
    public void The_loading_bar_closing_runs_the_offline_check_and_a_destroyed_panel_lets_go_of_the_app()
    {
        using var f = Away(TimeSpan.FromMinutes(100));
        UIManager.Show<LoadingPanel>(10);
        UIManager.ClosePanel<LoadingPanel>();
        f.Host.Step();
        Assert.NotNull(UIManager.FindUI<OfflinePanel>());

        UIManager.ClosePanel<OfflinePanel>();
        // The app outlives the panel, so a resume raised after the panel is gone must find no
        // handler that still opens offers.
        f.Panel.Object.Destroy();
        f.Host.Step();
        f.App.RaiseResumed();
        Assert.Null(UIManager.FindUI<OfflinePanel>());
    }

    /// <summary>
    /// Earnings level 1 pays 66 a minute, so 11 every ten seconds. Three payouts on top of the
    /// seeded 5 make 38.
    /// </summary>
    [Fact]
    public void The_online_pot_grows_a_sixth_of_the_minute_amount_every_ten_seconds()
    {
        using var f = new HomeFixture(seed: s =>
        {
            s.SetInt(GameDataKeys.HOME_PANEL_GUIDE_INDEX, 5);
            s.SetInt(GameDataKeys.OFF_LINE, 1);   // 66 a minute
            s.SetInt(GameDataKeys.ONLINE_REWARD, 5);
        });
        var p = f.Panel;
        Assert.Equal("5", p._onlineText!.Value);

        // Half of the ten-second round shows as a slider about half full.
        f.Host.StepSeconds(5);
        Assert.InRange(p._onlineSlider!.FillAmount, 0.45f, 0.55f);
        // 5 + 25.1 seconds go just past the third payout and stay well short of a fourth.
        f.Host.StepSeconds(25.1f);

        Assert.Equal(5 + 3 * 11, f.Data.GetOnlineReward());
        Assert.Equal("38", p._onlineText.Value);
        Assert.True(p._onlineBtn!.Object.ActiveSelf);
    }

    [Fact]
    public void The_online_pot_is_hidden_and_still_before_the_guide()
    {
        using var f = new HomeFixture(seed: s => s.SetInt(GameDataKeys.HOME_PANEL_GUIDE_INDEX, 0));
        f.Host.StepSeconds(30);
        Assert.Equal(0, f.Data.GetOnlineReward());
        Assert.False(f.Panel._onlineBtn!.Object.ActiveSelf);
    }

    /// <summary>
    /// The pop-up offers the 100 that was in the pot when it opened, and the video pays 300.
    /// </summary>
    [Fact]
    public void A_video_collection_of_the_pot_pays_three_times_but_takes_only_the_base_from_the_pot()
    {
        using var f = new HomeFixture(seed: s =>
        {
            s.SetInt(GameDataKeys.HOME_PANEL_GUIDE_INDEX, 5);
            s.SetInt(GameDataKeys.ONLINE_REWARD, 100);
        });
        var p = f.Panel;
        p._onlineBtn!.Click();
        var pop = UIManager.FindUI<ProfitPanel>()!;
        Assert.Equal("100", pop._goldText!.Value);
        // Titled for what it pays: the crew's catch while the player plays.
        Assert.Equal("Online Profit", pop._titel!.Value);
        Assert.Equal("Your crew kept fishing while you played!", pop._line!.Value);
        Assert.Equal(1, f.Count("profit_click"));

        // What accrues while the pop-up is open stays in the pot.
        p._onlineRewardTotal += 10;
        pop._adCollectBtn!.Click();
        f.Host.Step();

        Assert.Equal([300], f.FlownGold);
        Assert.Equal(10, f.Data.GetOnlineReward());
        Assert.Equal((AdPosition.Profit_AD, 3), Assert.Single(f.AdsShown));
        Assert.Equal("3", f.Analytics.Events.Single(e => e.Name == "ad_click").Parameters["id"]);
        Assert.Null(UIManager.FindUI<ProfitPanel>());
    }

    /// <summary>
    /// The guide is done, so the empty pot is the one thing that stops the click. It must not be
    /// recorded as a click either.
    /// </summary>
    [Fact]
    public void An_empty_pot_opens_nothing()
    {
        using var f = new HomeFixture(seed: s => s.SetInt(GameDataKeys.HOME_PANEL_GUIDE_INDEX, 5));
        f.Panel._onlineBtn!.Click();
        Assert.Null(UIManager.FindUI<ProfitPanel>());
        Assert.Equal(0, f.Count("profit_click"));
    }

    /// <summary>
    /// The source string picks the number passed with the video request. A name the pop-up does not
    /// know falls back to placement 6 and records no ad_click, but still pays the triple.
    /// </summary>
    [Theory]
    [InlineData("OlineProfit", 3, true)]
    [InlineData("TaskPanel", 11, true)]
    [InlineData("DailyTaskPanel", 18, true)]
    [InlineData("SomethingElse", 6, false)]
    public void Each_source_names_its_video_placement(string source, int placement, bool counted)
    {
        using var f = new HomeFixture();
        var pop = UIManager.Show<ProfitPanel>(5)!;
        object? got = null;
        pop.ShowTips(50, 1, v => got = v, source);
        pop._adCollectBtn!.Click();

        Assert.Equal((AdPosition.Profit_AD, placement), Assert.Single(f.AdsShown));
        Assert.Equal(counted ? 1 : 0, f.Count("ad_click"));
        // The callback gets the base of 50 while 150 flies to the player, so a source subtracts
        // what it offered and not what was paid.
        Assert.Equal(50, got);
        Assert.Equal([150], f.FlownGold);
    }

    /// <summary>
    /// A null callback is allowed: the collect pays its 70 and records its event without one.
    /// </summary>
    [Fact]
    public void The_daily_task_source_has_its_own_title_no_close_and_its_collect_event()
    {
        using var f = new HomeFixture();
        var pop = UIManager.Show<ProfitPanel>(5)!;
        pop.ShowTips(70, 1, null, "DailyTaskPanel");
        Assert.Equal("Congratulations", pop._titel!.Value);
        Assert.False(pop._closeBtn!.Object.ActiveSelf);

        pop._CollectBtn!.Click();
        Assert.Equal([70], f.FlownGold);
        Assert.Equal(1, f.Count("daily_collect"));
    }
}
