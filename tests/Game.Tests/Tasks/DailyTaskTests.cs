using TidalCatch.Engine;
using Xunit;
using static TidalCatch.Game.Tests.Tasks.TaskScene;

namespace TidalCatch.Game.Tests.Tasks;

public sealed class DailyTaskTests
{
    /// <summary>
    /// Tests that seed a save put the last play time one hour before this, on the same date, so
    /// that starting the scene does not itself count as a new day.
    /// </summary>
    private static readonly DateTime Today = new(2026, 5, 4, 10, 0, 0);

    private static SceneObject Day(DailyTaskPanel p, int i) => p._pl!.Find("item" + i)!;

    /// <summary>
    /// Gives -1 when no day is highlighted. Two highlighted days make SingleOrDefault throw, so
    /// each use also checks that there is at most one.
    /// </summary>
    private static int Highlighted(DailyTaskPanel p) =>
        Enumerable.Range(0, DailyTaskPanel.DayCount).SingleOrDefault(i => Shown(Day(p, i), "bg2"), -1);

    private static int Collected(DailyTaskPanel p) =>
        Enumerable.Range(0, DailyTaskPanel.DayCount).Count(i => Shown(Day(p, i), "get"));

    [Fact]
    public void First_start_shows_day_one_open_with_its_task_at_zero()
    {
        using var s = new TaskScene();
        var p = s.OpenDaily();

        Assert.Equal(0, Highlighted(p));
        Assert.False(Shown(Day(p, 0), "bg1"));
        Assert.True(Shown(Day(p, 1), "bg1"));
        // The highlighted day stands 15 above the others of its row.
        Assert.Equal(Day(p, 1).AnchoredPosition.Y + DailyTaskPanel.HighlightLift, Day(p, 0).AnchoredPosition.Y);
        Assert.Equal(0, Collected(p));

        Assert.Equal("1", p._taskDay!.Value);
        Assert.Equal("Catch 30 fish", p._taskTitel!.Value);
        Assert.Equal("Bring 30 fish home in your basket.", p._taskDes!.Value);
        Assert.Equal("0/30", p._taskPercent!.Value);
        Assert.True(Grey(p._completeBtn!.Object));

        Assert.Equal("DAY 1", TextOf(Day(p, 0), "day"));
        Assert.Equal("DAY 14", TextOf(Day(p, 13), "day"));
        Assert.Equal("15", TextOf(Day(p, 14), "day"));
    }

    [Theory]
    // day index, cash features on, reward text, icons shown (1 gold, 2 dollars, 3 rod)
    [InlineData(0, false, "3000", "1")]
    [InlineData(1, false, "50K", "1")]     // a dollar day pays gold while the cash features are off
    [InlineData(6, false, "500K", "1")]
    [InlineData(1, true, "1", "2")]
    [InlineData(14, true, "5", "2")]
    [InlineData(3, false, "Gold +5%", "3")]
    [InlineData(13, true, "Gold +15%", "3")]
    public void Each_day_shows_its_reward_and_icon(int day, bool exchange, string text, string icons)
    {
        using var s = new TaskScene();
        s.Data.ExchangeFlag = exchange ? 1 : 0;
        var item = Day(s.OpenDaily(), day);
        Assert.Equal(text, TextOf(item, "reward"));
        // Joins the digits of the visible icons, so "tp2" alone gives "2". Two icons at once would
        // give something like "12" and fail.
        string shown = string.Concat(new[] { "tp1", "tp2", "tp3" }.Where(tp => Shown(item, tp)).Select(tp => tp[2..]));
        Assert.Equal(icons, shown);
    }

    [Fact]
    public void A_day_without_a_reward_shows_no_amount()
    {
        // Reward type 0 means there is nothing to pay, so the 500 in the row must not appear, even
        // with the cash features on.
        var row = new TaskConfig { reward_type = 0, reward_num = 500 };
        Assert.Equal("", DailyTaskPanel.RewardText(row, 2, exchange: true));
    }

    [Fact]
    public void Collecting_before_the_target_only_tells_the_player_to_finish_the_task()
    {
        using var s = new TaskScene();
        // One fish short of the target of 30, the closest case that must still be refused.
        s.SetProgress(0, 29);
        int gold = s.Data.GetGold();
        var p = s.OpenDaily();
        Assert.Equal("29/30", p._taskPercent!.Value);

        s.Host.Tap(p._completeBtn!.Object);
        s.Host.Step();

        Assert.Equal(DailyTaskPanel.NotDoneTip, s.Tip());
        Assert.True(p.IsAlive);
        Assert.Equal(0, s.Data.GetSignReward());
        Assert.Equal(0, s.Settings.GetInt(GameDataKeys.SIGN_REWARD_ISGET));
        Assert.Null(UIManager.FindUI<ProfitPanel>());
        // Gold can arrive with the coins some time after a tap, so they get time to land before
        // the balance is compared. Checked at once, a wrong payment could be missed.
        s.LetCoinsLand();
        Assert.Equal(gold, s.Data.GetGold());
    }

    /// <summary>
    /// Covers quitting with the reward panel open and quitting while its video runs. In both cases
    /// the sign-in count has already moved on, so gold lost here could not be collected again.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_gold_day_whose_reward_is_still_on_screen_when_the_game_quits_is_paid_once(bool duringVideo)
    {
        using var s = new TaskScene();
        for (int i = 0; i < 30; i++) s.Data.SetTaskByID(0, 1);
        var p = s.OpenDaily();
        int gold = s.Data.GetGold();
        s.Host.Tap(p._completeBtn!.Object);
        s.Host.Step();
        var profit = UIManager.FindUI<ProfitPanel>()!;
        var ads = (ManualAdNetwork)GameServices.AdNetwork;
        if (duringVideo)
        {
            // The order matters: the video must be loaded before the button can be tapped, and the
            // tap must come before the shown signal. After that the reward callback is pending,
            // which is the state the quit has to cope with.
            ads.RaiseVideoLoaded(GameServices.Config.RewardedUnitId);
            s.Host.Step(); // the video button comes out from under its grey cover
            s.Host.Tap(profit._adCollectBtn!.Object);
            ads.RaiseVideoShown(GameServices.Config.RewardedUnitId);
            Assert.True(ADS.Instance!.HasPendingCallBack(ADS.RewardedVideoKey));
        }

        s.F.App.RaiseQuitting(); // the window closes; the day is already spent
        // Quitting pays the 3000 at once, without waiting for coins to fly. The same sum is
        // checked again at the end, where a second payment would make it 6000 above the start.
        Assert.Equal(gold + 3000, s.Data.GetGold());
        Assert.Equal(1, s.Data.GetSignReward());
        if (duringVideo) ads.RaiseReward(GameServices.Config.RewardedUnitId); // a late reward pays nothing more
        s.LetCoinsLand();
        Assert.Equal(gold + 3000, s.Data.GetGold());
    }

    [Fact]
    public void A_new_day_reached_while_playing_refreshes_the_home_badges_for_the_spins_and_the_task()
    {
        // The clock and the saved last play time are the same minute, so the start finds no new
        // day and the spent spins stay at 0 until midnight is crossed.
        using var s = new TaskScene(new DateTime(2026, 5, 4, 23, 58, 0),
            st =>
            {
                st.SetInt(GameDataKeys.TURNTABLE_AD_COUNT, 0);
                st.SetString(GameDataKeys.Last_Play_Time, GameData.FormatPlayTime(new DateTime(2026, 5, 4, 23, 58, 0)));
            });
        for (int i = 0; i < 30; i++) s.Data.SetTaskByID(0, 1); // today's task done, not collected
        var wheelBadge = s.Home._turntableRotate!;
        Assert.False(wheelBadge.ActiveSelf);
        Assert.True(s.TaskDot);

        s.F.Clock.Now = new DateTime(2026, 5, 5, 0, 0, 30);
        s.PlayMinutes(1); // the minute tick notices the new day

        // The refill and the badge are checked separately: the saved count must be back at the
        // daily number, and the home screen must have been told to show it.
        Assert.Equal(GameData.TurntableAdDailyCount, s.Settings.GetInt(GameDataKeys.TURNTABLE_AD_COUNT));
        Assert.True(wheelBadge.ActiveSelf);
        Assert.False(s.TaskDot); // the new day's task has not begun
    }

    [Theory]
    [InlineData(GameData.GameModelType.goodHook)]
    [InlineData(GameData.GameModelType.specil)]
    public void Midnight_during_play_resets_the_day_but_keeps_the_golden_hook_or_special_game(GameData.GameModelType mode)
    {
        using var s = new TaskScene(new DateTime(2026, 5, 4, 23, 58, 0),
            st =>
            {
                // Seeded with 2, which differs from the daily 5, so the reset at midnight can be
                // seen in the count. Without that check the mode could survive merely because no
                // new day was noticed.
                st.SetInt(GameDataKeys.FUPIAO_AD_COUNT, 2);
                st.SetString(GameDataKeys.Last_Play_Time, GameData.FormatPlayTime(new DateTime(2026, 5, 4, 23, 58, 0)));
            });
        s.Data.GameModel = mode; // a golden hook bought with a video, or a special game under way

        s.F.Clock.Now = new DateTime(2026, 5, 5, 0, 0, 30);
        s.PlayMinutes(1);

        Assert.Equal(5, s.Settings.GetInt(GameDataKeys.FUPIAO_AD_COUNT)); // the new day's floats
        Assert.Equal(mode, s.Data.GameModel);
    }

    [Fact]
    public void A_finished_gold_day_pays_once_and_then_shows_come_back_tomorrow()
    {
        using var s = new TaskScene();
        Assert.False(s.TaskDot);
        for (int i = 0; i < 30; i++) s.Data.SetTaskByID(0, 1); // thirty fish brought home
        Assert.True(s.TaskDot);

        var p = s.OpenDaily();
        Assert.Equal("30/30", p._taskPercent!.Value);
        Assert.False(Grey(p._completeBtn!.Object));
        int gold = s.Data.GetGold();

        s.Host.Tap(p._completeBtn.Object);
        s.Host.Step();
        Assert.False(p.IsAlive);
        Assert.Equal(1, s.Data.GetSignReward());
        Assert.Equal(1, s.Settings.GetInt(GameDataKeys.SIGN_REWARD_ISGET));
        Assert.False(s.TaskDot);
        var daily = Assert.Single(s.F.Analytics.Events, e => e.Name == "Daily");
        // The reported id is 1 for the day with index 0.
        Assert.Equal("1", daily.Parameters["id"]);

        var profit = UIManager.FindUI<ProfitPanel>()!;
        Assert.Equal("3000", profit._goldText!.Value);
        Assert.Equal("Congratulations", profit._titel!.Value);
        Assert.Equal("Here is your sign-in reward for today!", profit._line!.Value);
        // With the close button hidden, the player cannot dismiss the reward by it and leave the
        // gold behind.
        Assert.False(profit._closeBtn!.Object.ActiveSelf);
        s.Host.Tap(profit._CollectBtn!.Object);
        s.LetCoinsLand();
        Assert.Equal(gold + 3000, s.Data.GetGold());

        // Reopened the same day: the collected day is highlighted and the button is shut.
        p = s.OpenDaily();
        // The sign-in count is already 1, yet the highlight stays on index 0: while today's reward
        // is marked as taken, the panel shows the day just collected and not the next one.
        Assert.Equal(0, Highlighted(p));
        Assert.Equal(1, Collected(p));
        Assert.Equal(DailyTaskPanel.ComeBackText, p._taskDes!.Value);
        Assert.Equal("1", p._taskDay!.Value);
        Assert.True(Grey(p._completeBtn!.Object));
        // The button is truly shut here, not only grey. Before a task is done it still takes taps,
        // in order to answer with a tip.
        Assert.False(p._completeBtn.Interactable);
        s.Host.Tap(p._completeBtn.Object);
        s.Host.Step();
        Assert.True(p.IsAlive);
        Assert.Equal(1, s.Data.GetSignReward());

        // Nothing moves any more today.
        s.Data.SetTaskByID(1, 1);
        // Day two is next by the count, but its task takes no steps until the date changes.
        Assert.Equal(0f, s.Progress(1));
    }

    [Theory]
    // sign-in day (0-based), progress before, gold gained
    [InlineData(7, 45_000f, 20_000)]   // day 8: a catch worth more than what is left
    [InlineData(13, 499_000f, 3_000)]  // day 14
    [InlineData(7, 0f, 60_000)]        // one step from nothing to past the target
    public void A_gold_gain_that_passes_the_target_completes_the_day(int day, float before, int gain)
    {
        using var s = new TaskScene(Today, seed: st =>
        {
            st.SetInt(GameDataKeys.ISFIRST_LOGIN, 1);
            st.SetInt(GameDataKeys.DAILY_SIGN_REWARD_COUNT, day);
            st.SetString(GameDataKeys.Last_Play_Time, GameData.FormatPlayTime(Today.AddHours(-1)));
            st.SetFloat(Row(day).key!, before);
        });
        int target = Row(day).max_num;
        // Raising the balance through SetGold is all that feeds this task; the increase counts as
        // gold earned. The stored progress stops at the target, so 45,000 plus 20,000 is not kept
        // as 65,000.
        s.Data.SetGold(s.Data.GetGold() + gain);
        Assert.Equal(target, s.Progress(day));
        Assert.True(s.TaskDot);

        var p = s.OpenDaily();
        Assert.Equal(target + "/" + target, p._taskPercent!.Value);
        s.Host.Tap(p._completeBtn!.Object);
        s.Host.Step();
        Assert.Equal(day + 1, s.Data.GetSignReward());
    }

    [Fact]
    public void The_next_day_opens_the_next_task_which_play_time_completes()
    {
        using var s = new TaskScene(Today, seed: st =>
        {
            st.SetInt(GameDataKeys.ISFIRST_LOGIN, 1);
            // One day collected and today's reward taken: the panel still points at index 0, and
            // the second task can only open after the date changes.
            st.SetInt(GameDataKeys.DAILY_SIGN_REWARD_COUNT, 1);
            st.SetInt(GameDataKeys.SIGN_REWARD_ISGET, 1);
            st.SetString(GameDataKeys.Last_Play_Time, GameData.FormatPlayTime(Today.AddHours(-1)));
        });
        Assert.Equal(0, Highlighted(s.OpenDaily()));
        UIManager.ClosePanel<DailyTaskPanel>();

        s.F.Clock.Now = Today.AddDays(1);
        s.PlayMinutes(1); // the minute tick notices the new day, then counts this minute
        Assert.Equal(0, s.Settings.GetInt(GameDataKeys.SIGN_REWARD_ISGET));

        var p = s.OpenDaily();
        Assert.Equal(1, Highlighted(p));
        Assert.Equal(1, Collected(p));
        Assert.Equal("2", p._taskDay!.Value);
        Assert.Equal("Play for 10 minutes", p._taskTitel!.Value);
        Assert.Equal("1/10", p._taskPercent!.Value);
        UIManager.ClosePanel<DailyTaskPanel>();

        // Nine minutes are enough for a target of ten, because the minute that brought the new day
        // was already counted for it, as the 1/10 above shows.
        s.PlayMinutes(9);
        Assert.True(s.TaskDot);
        p = s.OpenDaily();
        Assert.Equal("10/10", p._taskPercent!.Value);

        // A dollar day while the cash features are off pays its gold through the settlement screen.
        s.Host.Tap(p._completeBtn!.Object);
        s.Host.Step();
        var settle = UIManager.FindUI<SettlePanel>()!;
        // This is the full amount behind the "50K" on the day's card.
        Assert.Equal(50000, settle.TotalGet);
        Assert.Equal("Sign-in Reward", settle._title!.Value); // not the title of a cast's catch
        Assert.Equal(GameData.GameModelType.normal, settle._model);
        Assert.Equal(2, s.Data.GetSignReward());
    }

    [Fact]
    public void A_dollar_day_with_the_cash_features_on_opens_the_bottle_with_its_amount()
    {
        using var s = new TaskScene();
        object?[]? bottleArgs = null;
        s.F.Scene.Assets.Templates.Register("UI/BottlePanel", parent =>
        {
            var o = new SceneObject("BottlePanel", parent);
            o.AddComponent<RecordingPanel>().Shown = a => bottleArgs = a;
            return o;
        });
        s.Data.ExchangeFlag = 1;
        s.Settings.SetInt(GameDataKeys.DAILY_SIGN_REWARD_COUNT, 1);
        s.SetProgress(1, 10);

        s.Host.Tap(s.OpenDaily()._completeBtn!.Object);
        s.Host.Step();

        Assert.NotNull(bottleArgs);
        Assert.Equal(2, bottleArgs!.Length);
        Assert.Equal(1f, Assert.IsType<float>(bottleArgs[0]));
        // The bottle names the sign-in day, which is what the game server pays it by.
        var money = Assert.IsType<MoneySource>(bottleArgs[1]);
        Assert.Equal(Ledger.Reasons.SignInDay, money.Reason);
        Assert.Equal("1", money.Fields["day"]);
        Assert.Null(UIManager.FindUI<SettlePanel>());
    }

    /// <summary>
    /// Keeps nothing itself and hands the arguments of Init to the callback. The callback has to be
    /// set before Init runs, which the template does right after adding the component; with none
    /// set, the call does nothing.
    /// </summary>
    private sealed class RecordingPanel : Component, IPanel
    {
        public Action<object?[]>? Shown;
        public void Init(object?[] args) => Shown?.Invoke(args);
    }

    /// <summary>
    /// The first column is the zero-based sign-in count. The bonus is stored as a fraction, so the
    /// "Coin + 5%" on the card of day 4 is 0.05 here.
    /// </summary>
    [Theory]
    [InlineData(3, "C", 0.05f)]   // day 4
    [InlineData(13, "B", 0.15f)]  // day 14
    public void A_rod_day_gives_the_rod_of_its_stage_and_its_gold_bonus(int signCount, string skin, float bonus)
    {
        using var s = new TaskScene();
        s.Settings.SetInt(GameDataKeys.DAILY_SIGN_REWARD_COUNT, signCount);
        s.SetProgress(signCount, Row(signCount).max_num);

        s.Host.Tap(s.OpenDaily()._completeBtn!.Object);
        s.Host.Step();

        Assert.Equal(skin, s.Settings.GetString(GameDataKeys.YUFU_YUGAN_SKIN));
        Assert.Equal(bonus, s.Data.GetFishingRodBuff());
        Assert.Equal(signCount + 1, s.Data.GetSignReward());
        // The rod is given by the tap itself, so no gold panel may open on top.
        Assert.Null(UIManager.FindUI<ProfitPanel>());
    }

    [Fact]
    public void After_the_fifteenth_day_every_day_is_collected_and_nothing_more_pays()
    {
        using var s = new TaskScene(Today, seed: st =>
        {
            st.SetInt(GameDataKeys.ISFIRST_LOGIN, 1);
            // 15 equals the number of days, so no day is left to open. Today's reward is still
            // marked as taken, which is why the first opening shows the fifteenth day.
            st.SetInt(GameDataKeys.DAILY_SIGN_REWARD_COUNT, 15);
            st.SetInt(GameDataKeys.SIGN_REWARD_ISGET, 1);
            st.SetString(GameDataKeys.Last_Play_Time, GameData.FormatPlayTime(Today.AddHours(-1)));
        });
        var p = s.OpenDaily();
        // The day just collected is the fifteenth, card and strip alike.
        Assert.Equal(14, Highlighted(p));
        Assert.Equal("15", p._taskDay!.Value);
        Assert.Equal(15, Collected(p));
        UIManager.ClosePanel<DailyTaskPanel>();

        s.F.Clock.Now = Today.AddDays(1);
        s.PlayMinutes(1);
        s.Data.SetTaskByID(14, 5);
        p = s.OpenDaily();
        // Once the date changes there is no sixteenth day to move on to, so nothing is
        // highlighted, while the fifteen collected marks stay.
        Assert.Equal(-1, Highlighted(p));
        Assert.Equal(15, Collected(p));
        Assert.True(Grey(p._completeBtn!.Object));
        // Grey but still open to taps, unlike on the day of collecting. The tap below must reach
        // the button and end in the tip, with the count staying at 15.
        Assert.True(p._completeBtn.Interactable);
        s.Host.Tap(p._completeBtn.Object);
        s.Host.Step();
        Assert.Equal(DailyTaskPanel.NotDoneTip, s.Tip());
        Assert.Equal(15, s.Data.GetSignReward());
    }

    [Fact]
    public void The_close_button_closes_without_paying()
    {
        // Saves the first task as already full, so there is a reward waiting when the panel is
        // closed. The badge has to stay lit afterwards, since nothing was collected.
        using var s = new TaskScene(seed: st => st.SetFloat("TASK_PROGRESS_0", 30));
        Assert.True(s.TaskDot);
        var p = s.OpenDaily();
        s.Host.Tap(p._closeBtn!.Object);
        s.Host.Step();
        Assert.False(p.IsAlive);
        Assert.Equal(0, s.Data.GetSignReward());
        Assert.True(s.TaskDot);
    }
}
