/*
 * Checks how GameData handles a change of day: which stored allowances are refilled, how the login
 * streak moves, and how task progress and its reward behave within a day. The tests for a
 * returning player share one path: PlayedBefore writes a used-up day straight into the settings
 * store, the manual clock is moved, Init or InitIfNewDay runs, and the store and getters are
 * compared with known numbers. The stored last play time and the clock together decide whether a
 * reset happens, so both must be in place before that call. The fixture supplies store, clock,
 * recorded events and logged errors.
 */
using TidalCatch.Game;
using Xunit;

namespace TidalCatch.Game.Tests.Core;

public sealed class DailyTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case, including each
    /// InlineData row, starts with its own fixture and an unused store.
    /// </summary>
    private readonly GameDataFixture _f = new();
    private GameData Data => _f.Data;

    public void Dispose() => _f.Dispose();

    /// <summary>A player past the first start, who played on <paramref name="lastPlay"/> and used up the day.</summary>
    private void PlayedBefore(DateTime lastPlay, int loginDays = 4, int gameDays = 9)
    {
        // Writing to the store directly avoids the setters, which would raise events and move task
        // progress before the test begins. The values differ from what a reset gives (bait 2
        // against 30, video counts 0 or 1 against 5), so a reset that leaves one out shows up in
        // the assertions.
        var s = _f.Store;
        s.SetInt(GameDataKeys.ISFIRST_LOGIN, 1);
        s.SetString(GameDataKeys.NOT_COLLECT_TOY, "[80]");
        s.SetString(GameDataKeys.Last_Play_Time, GameData.FormatPlayTime(lastPlay));
        s.SetInt(GameDataKeys.LOGIN_DAYS, loginDays);
        s.SetInt(GameDataKeys.GAME_DAYS, gameDays);
        s.SetInt(GameDataKeys.PLAYER_LOGIN_TIME, gameDays);
        s.SetInt(GameDataKeys.GOLD, 5000);
        s.SetInt(GameDataKeys.FISH_BAIT_COUNT, 2);
        s.SetInt(GameDataKeys.DAILY_BAIT_ADS, 0);
        s.SetInt(GameDataKeys.DAILY_FREE_LEVEUP_ADS, 0);
        s.SetInt(GameDataKeys.FUPIAO_AD_COUNT, 0);
        s.SetInt(GameDataKeys.FUPIAO_GOLD_AD_COUNT, 1);
        s.SetInt(GameDataKeys.SIGN_REWARD_ISGET, 1);
        // This count also selects today's task, so task 3 is the current one here, and its 10
        // points below equal its target.
        s.SetInt(GameDataKeys.DAILY_SIGN_REWARD_COUNT, 3);
        s.SetFloat(GameDataFixture.TaskKey(3), 10f);
        s.SetFloat(GameDataFixture.TaskKey(9), 4f);
        s.SetString(GameDataKeys.EXCHANGE_TIMES, "[1]|");
        s.SetInt(GameDataKeys.TURNTABLE_AD_COUNT, 0);
        s.SetInt(GameDataKeys.TURNTABLE_FREE_COUT, 0);
        s.SetInt(GameDataKeys.OFF_LINE_EARN_MIN, 240);
        s.SetInt(GameDataKeys.SCRATCH_MAX_PLAY_TIMES, 3);
        s.SetInt(GameDataKeys.SCRATCH_FREE_PLAY_TIMES, 0);
        s.SetInt(GameDataKeys.IS_FINISH_FIRTTIME_DL, 0);
        // This counter is set on the GameData instance and not through the store, so it must be
        // set on the same instance that Init runs on.
        Data.dailyGetDlFishes = 6;
    }

    /// <summary>
    /// Only 9 hours 45 minutes pass between the two times, but the date changes, and that is enough
    /// for a reset. The gap is exactly one day, so the login streak goes from 4 to 5, while game
    /// days and the login time count both go from 9 to 10.
    /// </summary>
    [Fact]
    public void The_day_after_the_last_play_resets_every_daily_allowance()
    {
        PlayedBefore(new DateTime(2026, 3, 5, 22, 15, 0));
        _f.Clock.Now = new DateTime(2026, 3, 6, 8, 0, 0);

        Data.Init();

        Assert.Equal(30, _f.Int(GameDataKeys.DAILY_BAIT_ADS));
        Assert.Equal(30, Data.GetFishBait());
        Assert.Equal((5, 5), (Data.GetFupiaoADCount(), Data.GetFupiaoGoldADCount()));
        // An absent key would read as -12345 here, so 0 shows that the reset wrote the value. Task
        // 9 is checked as well because the reset covers tasks other than today's.
        Assert.Equal(0f, _f.Float(GameDataFixture.TaskKey(3)));
        Assert.Equal(0f, _f.Float(GameDataFixture.TaskKey(9)));
        Assert.Equal(5, _f.Int(GameDataKeys.DAILY_FREE_LEVEUP_ADS));
        Assert.Equal(0, _f.Int(GameDataKeys.SIGN_REWARD_ISGET));
        Assert.Equal(1, _f.Int(GameDataKeys.IS_FIST_DAY_TOY));
        Assert.True(Data.isActiveUser);
        Assert.Equal(0, Data.dailyGetDlFishes);
        Assert.Equal(10, _f.Int(GameDataKeys.PLAYER_LOGIN_TIME));
        Assert.Equal("", _f.Text(GameDataKeys.EXCHANGE_TIMES));
        Assert.Equal((7, 2), (_f.Int(GameDataKeys.TURNTABLE_AD_COUNT), _f.Int(GameDataKeys.TURNTABLE_FREE_COUT)));
        Assert.Equal(0, _f.Int(GameDataKeys.OFF_LINE_EARN_MIN));
        Assert.Equal((50, 2), (_f.Int(GameDataKeys.SCRATCH_MAX_PLAY_TIMES), _f.Int(GameDataKeys.SCRATCH_FREE_PLAY_TIMES)));
        Assert.Equal(1, _f.Int(GameDataKeys.IS_FINISH_FIRTTIME_DL));
        Assert.Equal(10, _f.Int(GameDataKeys.GAME_DAYS));
        Assert.Equal(5, Data.GetLoginDays());
        // Not part of the reset: the sign-in count, the balance, the toys set aside.
        Assert.Equal(3, Data.GetSignReward());
        Assert.Equal(5000, Data.GetGold());
        Assert.Equal("[80]", _f.Text(GameDataKeys.NOT_COLLECT_TOY));
        // The bait refill has to announce itself, or a listener showing the bait count would keep
        // the old number after midnight.
        Assert.Contains(Evt.baitcout_change, _f.Events);
    }

    /// <summary>
    /// March 5 to March 8 is three calendar days, so the streak falls back from 4 to 1. Game days
    /// count days played, not days passed, and so go from 9 to 10 and not to 12.
    /// </summary>
    [Fact]
    public void A_gap_of_days_resets_and_starts_the_login_streak_again_once()
    {
        PlayedBefore(new DateTime(2026, 3, 5, 22, 15, 0), loginDays: 4, gameDays: 9);
        _f.Clock.Now = new DateTime(2026, 3, 8, 9, 0, 0);

        Data.Init();
        Assert.Equal(1, Data.GetLoginDays());
        Assert.Equal(10, Data.GetGameDays());

        // A second start on the same day, after the minute tick stored the time.
        Data.SetLastPlayTime();
        Data.SetFishBait(4);
        _f.Clock.Now = new DateTime(2026, 3, 8, 18, 0, 0);
        // Dropping the instance while keeping the store imitates closing and reopening the game.
        // The bait of 4 must then come back from the store instead of being refilled to 30.
        GameData.ResetInstanceForTests();
        GameData.Instance.Init();

        Assert.Equal(4, GameData.Instance.GetFishBait());
        Assert.Equal((1, 10), (GameData.Instance.GetLoginDays(), GameData.Instance.GetGameDays()));
    }

    /// <summary>
    /// Guards against comparing day-of-year numbers. From 2024-12-31 to 2025-01-01 that number
    /// falls from 366 to 1, and from 2025-03-05 to 2026-03-05 it stays the same, yet both are later
    /// dates and must reset. A gap of one day raises the streak from 4 to 5, and a longer one sets
    /// it to 1.
    /// </summary>
    [Theory]
    [InlineData("2025-12-31 23:50", "2026-01-01 00:10", 5)]   // the next day across the turn of the year
    [InlineData("2024-12-31 12:00", "2025-01-01 12:00", 5)]   // after a leap year's 366th day
    [InlineData("2025-12-30 12:00", "2026-01-01 12:00", 1)]   // a day missed across the turn of the year
    [InlineData("2025-03-05 12:00", "2026-03-05 12:00", 1)]   // the same day of the year a year later
    public void A_new_calendar_day_resets_whatever_the_year(string last, string now, int loginDaysAfter)
    {
        PlayedBefore(DateTime.Parse(last), loginDays: 4);
        _f.Clock.Now = DateTime.Parse(now);

        Data.Init();

        Assert.Equal(loginDaysAfter, Data.GetLoginDays());
        Assert.Equal(30, Data.GetFishBait());
        Assert.Equal(0, _f.Int(GameDataKeys.SIGN_REWARD_ISGET));
    }

    /// <summary>
    /// A reset needs a difference of at least one day. The first row gives 0 and the second gives
    /// -1, so putting the clock back neither refills bait nor breaks the streak.
    /// </summary>
    [Theory]
    [InlineData("2026-01-01 08:00", "2026-01-01 23:59")]
    [InlineData("2026-01-02 08:00", "2026-01-01 09:00")]   // the clock was put back
    public void No_reset_without_a_later_calendar_day(string last, string now)
    {
        PlayedBefore(DateTime.Parse(last), loginDays: 4);
        _f.Clock.Now = DateTime.Parse(now);

        Data.Init();

        Assert.Equal(4, Data.GetLoginDays());
        Assert.Equal(2, Data.GetFishBait());
        Assert.Equal(1, _f.Int(GameDataKeys.SIGN_REWARD_ISGET));
    }

    /// <summary>
    /// The time of day is left out of the count. One second across midnight gives 1, nearly 24
    /// hours within one date give 0, and February 27 10:00 to March 2 09:00 gives 3 although less
    /// than 72 hours pass. An earlier date gives a negative number.
    /// </summary>
    [Theory]
    [InlineData("2025-12-31 23:59:59", "2026-01-01 00:00:00", 1)]
    [InlineData("2026-03-05 00:00:00", "2026-03-05 23:59:59", 0)]
    [InlineData("2026-02-27 10:00:00", "2026-03-02 09:00:00", 3)]
    [InlineData("2026-03-06 10:00:00", "2026-03-05 10:00:00", -1)]
    public void Days_between_counts_calendar_dates(string last, string now, int days)
    {
        var a = DateTime.Parse(last);
        var b = DateTime.Parse(now);
        Assert.Equal(days, GameData.DaysBetween(a, b));
        // IsNewDay must agree with DaysBetween: true from 1 upwards, false for 0 and for negative
        // counts.
        Assert.Equal(days >= 1, GameData.IsNewDay(a, b));
    }

    /// <summary>
    /// Nothing is seeded here, so Init finds no first-login mark and takes the first-start path
    /// instead of the daily reset.
    /// </summary>
    [Fact]
    public void The_first_start_grants_gold_bait_scratch_plays_and_sets_toys_aside()
    {
        Data.Init();

        Assert.Equal(200, Data.GetGold());
        Assert.Equal(30, Data.GetFishBait());
        Assert.True(Data.isActiveUser);
        Assert.Equal(4, _f.Int(GameDataKeys.SCRATCH_FREE_PLAY_TIMES));
        Assert.Equal(GameServices.App.Version, _f.Text(GameDataKeys.VERSION));
        // The first start leaves this key unwritten, and the 1 read on the next line is the
        // getter's default. Code that reads the store directly has to expect the key to be
        // missing.
        Assert.False(_f.Store.HasKey(GameDataKeys.GAME_DAYS));
        Assert.Equal(1, Data.GetGameDays());

        string toys = _f.Text(GameDataKeys.NOT_COLLECT_TOY);
        // The toys are stored as bracketed ids in one string. For example, "[80][71]" splits at
        // the closing bracket into "[80" and "[71", and trimming the opening bracket leaves 80 and
        // 71.
        var entries = toys.Split(']', StringSplitOptions.RemoveEmptyEntries);
        Assert.InRange(entries.Length, 1, 3);
        Assert.All(entries, e => Assert.Contains(int.Parse(e.TrimStart('[')), GameDataFixture.BonusToys));

        // The first day runs on the getters' defaults.
        Assert.Equal(30, Data.GetDailyBaitADS());
        Assert.Equal(5, Data.GetDailyFreeLevelUpADS());
        Assert.Equal((5, 5), (Data.GetFupiaoADCount(), Data.GetFupiaoGoldADCount()));
    }

    /// <summary>
    /// Runs twenty seeds because the number of toys and their ids are random. Deleting the key
    /// makes each seed draw again, and the second call must then leave the stored text as it is.
    /// The pattern accepts one to three ids from the bonus list and does not forbid a repeated one.
    /// </summary>
    [Fact]
    public void Toys_are_set_aside_once_per_installation()
    {
        for (int seed = 1; seed <= 20; seed++)
        {
            _f.Store.DeleteKey(GameDataKeys.NOT_COLLECT_TOY);
            GameServices.Random = new TidalCatch.Engine.SeededRandom(seed);
            Data.RandomNotCollectToy();
            string first = _f.Text(GameDataKeys.NOT_COLLECT_TOY);
            Assert.Matches(@"^(\[(71|80|95)\]){1,3}$", first);
            Data.RandomNotCollectToy();
            Assert.Equal(first, _f.Text(GameDataKeys.NOT_COLLECT_TOY));
        }
    }

    /// <summary>
    /// Init puts the game mode back to normal even on an unchanged date, while InitIfNewDay must
    /// leave the mode alone whether or not it resets. Calling Init from the minute tick would
    /// therefore end a special cast under way.
    /// </summary>
    [Fact]
    public void Init_at_start_up_brings_the_cast_back_to_normal_but_the_minute_tick_runs_it_once_per_day_and_keeps_the_mode()
    {
        PlayedBefore(new DateTime(2026, 3, 5, 9, 0, 0));
        _f.Clock.Now = new DateTime(2026, 3, 5, 10, 0, 0);
        Data.GameModel = GameData.GameModelType.goodHook;
        Data.Init();
        Assert.Equal(GameData.GameModelType.normal, Data.GameModel);
        Data.GameModel = GameData.GameModelType.specil;

        // Ticks on the same day leave a special cast alone.
        _f.Clock.Now = new DateTime(2026, 3, 5, 23, 59, 0);
        Assert.False(Data.InitIfNewDay());
        // Each tick checks the date first and stores the time afterwards. In the opposite order
        // the stored date would already equal today's, and the change of day would go unnoticed.
        Data.SetLastPlayTime();
        Assert.Equal(GameData.GameModelType.specil, Data.GameModel);

        // The first tick after midnight resets the day once.
        Data.SetFishBait(1);
        // The last stored time is 23:59:00 on March 5, so 90 seconds later the date differs by one
        // and the reset runs.
        _f.Clock.Now = new DateTime(2026, 3, 6, 0, 0, 30);
        Assert.True(Data.InitIfNewDay());
        Data.SetLastPlayTime();
        Assert.Equal(30, Data.GetFishBait());
        Assert.Equal(GameData.GameModelType.specil, Data.GameModel); // the special game under way goes on

        // Bait 1 and the goodHook mode are set after the reset, so a second reset on March 6 would
        // show as bait 30.
        Data.GameModel = GameData.GameModelType.goodHook;
        Data.SetFishBait(1);
        _f.Clock.Now = new DateTime(2026, 3, 6, 0, 1, 30);
        Assert.False(Data.InitIfNewDay());
        Assert.Equal(1, Data.GetFishBait());
        Assert.Equal(GameData.GameModelType.goodHook, Data.GameModel);
    }

    /// <summary>
    /// The text puts the month before the day and uses a 24-hour clock, so March 7 at 15:04:09
    /// becomes "03/07/2026 15:04:09". Reading with nothing stored formats the current time without
    /// writing it.
    /// </summary>
    [Fact]
    public void Last_play_time_is_stored_in_the_invariant_form_and_defaults_to_now()
    {
        _f.Clock.Now = new DateTime(2026, 3, 7, 15, 4, 9);
        Assert.Equal("03/07/2026 15:04:09", Data.GetLastPlayTime());
        Assert.False(_f.Store.HasKey(GameDataKeys.Last_Play_Time));

        Data.SetLastPlayTime();
        // Moving the clock on separates the stored time from the default: a getter that fell back
        // to now would return March 8.
        _f.Clock.Now = new DateTime(2026, 3, 8, 1, 0, 0);
        Assert.Equal("03/07/2026 15:04:09", _f.Text(GameDataKeys.Last_Play_Time));
        Assert.Equal(new DateTime(2026, 3, 7, 15, 4, 9), Data.GetLastPlayDateTime());
    }

    /// <summary>
    /// The second row has the right shape, but month 31 and hour 99 do not exist. In both cases the
    /// last play falls back to now, the difference becomes 0 days and no reset runs, so damaged
    /// text cannot grant a refill. The logged error names the key.
    /// </summary>
    [Theory]
    [InlineData("not a date")]
    [InlineData("31/31/2026 99:00:00")]
    public void An_unreadable_last_play_time_counts_as_absent(string stored)
    {
        PlayedBefore(new DateTime(2026, 3, 5));
        _f.Store.SetString(GameDataKeys.Last_Play_Time, stored);
        _f.Clock.Now = new DateTime(2026, 3, 9, 12, 0, 0);

        Data.Init();

        Assert.Equal(4, Data.GetLoginDays());
        Assert.Equal(2, Data.GetFishBait());
        Assert.Equal("03/09/2026 12:00:00", Data.GetLastPlayTime());
        Assert.Contains(_f.Errors, e => e.Contains(GameDataKeys.Last_Play_Time));
    }

    /// <summary>
    /// An integer under this key must not be read as a date. It is treated like unreadable text:
    /// bait stays at 2 and an error is logged.
    /// </summary>
    [Fact]
    public void A_last_play_time_of_the_wrong_kind_counts_as_absent()
    {
        PlayedBefore(new DateTime(2026, 3, 5));
        _f.Store.SetInt(GameDataKeys.Last_Play_Time, 20260305);
        _f.Clock.Now = new DateTime(2026, 3, 9, 12, 0, 0);
        Data.Init();
        Assert.Equal(2, Data.GetFishBait());
        Assert.NotEmpty(_f.Errors);
    }

    /// <summary>
    /// Values are clamped to 0 to 240 minutes: 300 is stored as 240, -3 as 0, and 100 passes
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData(300, 240)]
    [InlineData(-3, 0)]
    [InlineData(100, 100)]
    public void Offline_minutes_stay_within_the_daily_limit(int value, int stored)
    {
        Data.SetOffLineEarnMin(value);
        Assert.Equal(stored, Data.GetOffLineEarnMin());
    }

    /// <summary>
    /// The setters differ on purpose of the rule they keep: the bait and free level-up counts floor
    /// at 0, while the two Fupiao setters store -1 and 9 unchanged. Callers of the latter must keep
    /// the range themselves.
    /// </summary>
    [Fact]
    public void Video_allowances_never_go_below_zero_but_float_counts_store_as_passed()
    {
        Data.SetDailyBaitADS(-1);
        Data.SetDailyFreeLevelUpADS(-4);
        Data.SetFupiaoADCount(-1);
        Data.SetFupiaoGoldADCount(9);
        Assert.Equal((0, 0), (Data.GetDailyBaitADS(), Data.GetDailyFreeLevelUpADS()));
        Assert.Equal((-1, 9), (Data.GetFupiaoADCount(), Data.GetFupiaoGoldADCount()));
    }

    /// <summary>
    /// Follows task 7 with its target of 1000. A gain of 100 takes 900 to 1000 and lights the dot,
    /// a further 50 is cut off at 1000 but reports the dot again, and spending 300 takes progress
    /// down to 700 without a dot call.
    /// </summary>
    [Fact]
    public void Gold_task_progress_moves_with_gains_and_purchases_up_to_the_target()
    {
        _f.SetTodayTask(7, 900f);
        // Set through the store so that this starting balance does not itself count as a gain.
        _f.Store.SetInt(GameDataKeys.GOLD, 10_000);

        Data.SetGold(10_100);
        Assert.Equal(1000f, _f.Float(GameDataFixture.TaskKey(7)));
        Assert.Equal([true], _f.TaskDots);

        Data.SetGold(10_150);
        Assert.Equal(1000f, _f.Float(GameDataFixture.TaskKey(7)));
        Assert.Equal([true, true], _f.TaskDots);

        Data.SetGold(9_850);
        Assert.Equal(700f, _f.Float(GameDataFixture.TaskKey(7)));
        Assert.Equal(2, _f.TaskDots.Count);
    }

    /// <summary>
    /// Progress of 1001, one above the target, marks a task already paid. If spending lowered it,
    /// the first coin would bring it to 1000, which equals the target and would look like a reward
    /// waiting again.
    /// </summary>
    [Fact]
    public void A_task_paid_by_the_task_list_does_not_come_back_when_gold_is_spent()
    {
        _f.SetTodayTask(7, 1001f);
        _f.Store.SetInt(GameDataKeys.GOLD, 5000);
        Data.SetGold(4999);
        Data.SetGold(4000);
        Assert.Equal(1001f, _f.Float(GameDataFixture.TaskKey(7)));
    }

    /// <summary>
    /// Calls for tasks 3 and 1 must not even create their keys while task 2 is current. Once the
    /// reward is marked as claimed, both SetTaskByID and SetTaskProgress leave the stored 1 alone.
    /// </summary>
    [Fact]
    public void Only_todays_task_moves_and_none_once_the_days_reward_is_claimed()
    {
        _f.SetTodayTask(2);
        Data.SetTaskByID(3, 1);
        Data.SetTaskByID(1, 1);
        Assert.False(_f.Store.HasKey(GameDataFixture.TaskKey(3)));
        Assert.False(_f.Store.HasKey(GameDataFixture.TaskKey(1)));

        Data.SetTaskByID(2, 1);
        Assert.Equal(1f, _f.Float(GameDataFixture.TaskKey(2)));

        _f.Store.SetInt(GameDataKeys.SIGN_REWARD_ISGET, 1);
        Data.SetTaskByID(2, 1);
        Data.SetTaskProgress(2, 1);
        Assert.Equal(1f, _f.Float(GameDataFixture.TaskKey(2)));
    }

    /// <summary>
    /// The config table holds ids 0 to 14, so 15 is the first id without a row.
    /// </summary>
    [Fact]
    public void A_task_without_a_config_row_is_logged_and_ignored()
    {
        _f.SetTodayTask(15);
        Data.SetTaskByID(15, 1);
        Assert.Contains(_f.Errors, e => e.Contains("15"));
        Assert.Empty(_f.TaskDots);
    }

    /// <summary>
    /// A reward waits when progress has reached the target, here 10 of 10, and the claimed mark is
    /// 0.
    /// </summary>
    [Fact]
    public void Task_rewards_wait_while_a_target_is_reached_and_the_day_is_not_claimed()
    {
        Assert.False(Data.TaskHasRewards());
        _f.SetTodayTask(4, 10f);
        Assert.True(Data.TaskHasRewards());
        _f.Store.SetInt(GameDataKeys.SIGN_REWARD_ISGET, 1);
        Assert.False(Data.TaskHasRewards());

        Data.ClearTask();
        // Removing the claimed mark makes sure that the false below comes from the cleared
        // progress and not from the claim.
        _f.Store.SetInt(GameDataKeys.SIGN_REWARD_ISGET, 0);
        Assert.False(Data.TaskHasRewards());
        // Missing keys would read as -12345, so this also shows that ClearTask writes a zero for
        // tasks that had no stored progress.
        Assert.All(Enumerable.Range(0, 15), i => Assert.Equal(0f, _f.Float(GameDataFixture.TaskKey(i))));
    }
}
