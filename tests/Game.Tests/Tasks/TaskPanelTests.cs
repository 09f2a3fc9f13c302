/*
 * Drives the task list through a running headless game: a test builds a TaskScene, opens the panel
 * from the home screen, then reads its rows by object path and taps their buttons. Stored values
 * passed as a seed go in before start-up, so the game loads them as an earlier session's state,
 * while SetProgress writes to the settings of a game already running. Settings, GameData and
 * UIManager are shared by the scene and the test, so the scene is disposed at the end of each
 * test. A tap needs a host step before its popup is looked up, and gold is checked only after the
 * coins have had time to land.
 */
using TidalCatch.Engine;
using Xunit;
using static TidalCatch.Game.Tests.Tasks.TaskScene;

namespace TidalCatch.Game.Tests.Tasks;

public sealed class TaskPanelTests
{
    /// <summary>
    /// Fixed at ten in the morning so that one hour earlier, used as the last play time, is 09:00
    /// on the same date. The scene then starts without a change of day, which would clear seeded
    /// progress.
    /// </summary>
    private static readonly DateTime Today = new(2026, 5, 4, 10, 0, 0);

    /// <summary>
    /// Uses a task id as the list index. This holds only while rows are in table order, which the
    /// first test checks.
    /// </summary>
    private static SceneObject RowOf(TaskPanel p, int id) => p._itemList[id];

    /// <summary>
    /// A missing child or component throws here and fails the test, so a renamed object in the row
    /// template cannot pass unnoticed.
    /// </summary>
    private static Button RewardBtn(SceneObject row) => row.Find("Reward_Btn")!.GetComponent<Button>()!;

    /// <summary>A returning player on sign-in day <paramref name="day"/> (0-based), today's sign-in not yet collected.</summary>
    private static TaskScene OnDay(int day, bool signedToday = false, Action<ISettingsStore>? seed = null) =>
        new(Today, st =>
        {
            st.SetInt(GameDataKeys.ISFIRST_LOGIN, 1);
            st.SetInt(GameDataKeys.DAILY_SIGN_REWARD_COUNT, day);
            st.SetInt(GameDataKeys.SIGN_REWARD_ISGET, signedToday ? 1 : 0);
            st.SetString(GameDataKeys.Last_Play_Time, GameData.FormatPlayTime(Today.AddHours(-1)));
            // Runs last, so a test's own seed can add task progress or override the values set
            // above.
            seed?.Invoke(st);
        });

    /// <summary>
    /// Both markers must show. A row with only one of them does not count as today's.
    /// </summary>
    private static bool IsToday(SceneObject row) => Shown(row, "today") && Shown(row, "todayTag");

    /// <summary>
    /// The index is 0-based and the label 1-based: index 2 must read "Day 3". The hidden reward
    /// button matters as much as the label, since a later task must not be payable.
    /// </summary>
    private static bool IsLater(SceneObject row, int index) =>
        Shown(row, "day") && TextOf(row, "day") == "Day " + (index + 1) && Grey(row.FindPath("Slider/Fill")!)
        && !Shown(row, "Reward_Btn") && !Shown(row, "complete") && !IsToday(row);

    /// <summary>
    /// Asks that the button be dead, not that it be hidden, because a claimed row is recognised by
    /// its "complete" mark.
    /// </summary>
    private static bool IsDone(SceneObject row) =>
        Shown(row, "complete") && !Shown(row, "day") && !IsToday(row) && !RewardBtn(row).Interactable;

    [Fact]
    public void Every_task_is_listed_in_table_order_with_today_in_play_and_the_rest_marked_by_day()
    {
        using var s = new TaskScene();
        // Thirty is past the goal of 20 in row 2, so that row would show as complete if later days
        // counted progress early.
        for (int i = 0; i < 30; i++) s.Data.SetTaskByID(2, 1); // thirty casts: day 3's task does not move today
        // One short of the goal of 30, the highest whole count at which the reward must still be
        // grey.
        s.SetProgress(0, 29);
        var p = s.OpenTasks();

        Assert.Equal(ConfigMgr.Instance.GetAllConfig<TaskConfig>().Length, p._itemList.Count);
        // Compares the list with the parent's children in order, so the row a player sees at a
        // position is also the row found by that id.
        Assert.Equal(p._itemList, Enumerable.Range(0, p._itemParent!.ChildCount).Select(p._itemParent.GetChild));

        var open = RowOf(p, 0);
        Assert.True(IsToday(open));
        Assert.Equal("Catch 30 fish", TextOf(open, "Task_text"));
        Assert.Equal("29/30", TextOf(open, "Slider/num"));
        // The bar is the plain fraction, 29 / 30 = 0.9667, compared to four decimals because it is
        // a float.
        Assert.Equal(29f / 30f, open.FindPath("Slider/Fill")!.GetComponent<Image>()!.FillAmount, 4);
        Assert.Equal("3000", TextOf(open, "Reward_Btn/reward_num"));
        Assert.True(Shown(open, "Reward_Btn/Image_1"));
        Assert.False(Shown(open, "Reward_Btn/Image_2"));
        Assert.False(RewardBtn(open).Interactable);
        Assert.True(Grey(RewardBtn(open).Object));
        Assert.False(Shown(open, "complete"));
        Assert.False(Shown(open, "day"));

        // Starts at 1 because row 0 is today's. The row number in the message tells which one
        // failed.
        for (int i = 1; i < p._itemList.Count; i++) Assert.True(IsLater(RowOf(p, i), i), "row " + i);
        Assert.Equal("Cast 20 times", TextOf(RowOf(p, 2), "Task_text"));

        // A grey button does nothing when tapped.
        s.Host.Tap(RewardBtn(open).Object);
        s.Host.Step();
        Assert.Null(UIManager.FindUI<ProfitPanel>());
    }

    [Fact]
    public void On_day_eight_the_signed_in_days_show_done_and_day_eight_is_in_play()
    {
        // Seven collected sign-ins with today's still open put the 0-based row 7 in play, which is
        // the eighth day.
        using var s = OnDay(7, seed: st => st.SetFloat("TASK_PROGRESS_7", 12_000));
        var p = s.OpenTasks();
        for (int i = 0; i < 7; i++)
        {
            var row = RowOf(p, i);
            Assert.True(IsDone(row), "row " + i);
            int max = Row(i).max_num;
            // No progress was seeded for these rows, so the full count must come from the day
            // being past: row 0 reads "30/30" with nothing stored for it.
            Assert.Equal(max + "/" + max, TextOf(row, "Slider/num"));
        }
        var today = RowOf(p, 7);
        Assert.True(IsToday(today));
        Assert.Equal("12000/50000", TextOf(today, "Slider/num"));
        Assert.True(Shown(today, "Reward_Btn"));
        for (int i = 8; i < 15; i++) Assert.True(IsLater(RowOf(p, i), i), "row " + i);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(14)]
    public void The_list_opens_with_todays_row_in_view_and_its_reward_within_reach(int day)
    {
        // Progress is set to the goal itself, so the reward button is live and the tap below can
        // open the popup.
        using var s = OnDay(day, seed: st => st.SetFloat(Row(day).key!, Row(day).max_num));
        var p = s.OpenTasks();
        var view = p._itemParent!.Parent!;
        var today = RowOf(p, day);
        // Position is the centre of an object and Y grows upwards, so half the height is added for
        // the top edge and taken away for the bottom edge.
        float viewTop = view.Position.Y + view.Height / 2, viewBottom = view.Position.Y - view.Height / 2;
        // This and the next check together keep both edges of the row inside the view. The half
        // unit allows for rounding where the row lies flush with the edge.
        Assert.InRange(today.Position.Y + today.Height / 2, viewBottom, viewTop + 0.5f);
        Assert.InRange(today.Position.Y - today.Height / 2, viewBottom - 0.5f, viewTop);

        // The pointer reaches it where the player sees it.
        s.Host.Tap(RewardBtn(today).Object);
        s.Host.Step();
        Assert.NotNull(UIManager.FindUI<ProfitPanel>());
    }

    [Fact]
    public void The_day_signed_in_today_stays_todays_row_and_its_list_reward_can_still_be_taken()
    {
        // Today's sign-in has already raised the count to 1, so today's row is count - 1 = 0.
        // Without the signed flag the same count would put row 1 in play.
        using var s = OnDay(1, signedToday: true, seed: st => st.SetFloat("TASK_PROGRESS_0", 30));
        var p = s.OpenTasks();
        var row = RowOf(p, 0);
        Assert.True(IsToday(row));
        Assert.True(RewardBtn(row).Interactable);
        Assert.True(IsLater(RowOf(p, 1), 1));
    }

    [Theory]
    // day, cash features on, amount shown, icon (1 gold, 2 dollars), gold paid, dollars paid
    [InlineData(1, false, "50K", 1, 50_000, 0f)]   // a dollar day pays its gold value, as the sign-in does
    [InlineData(6, false, "500K", 1, 500_000, 0f)]
    [InlineData(1, true, "1", 2, 0, 1f)]
    [InlineData(14, true, "5", 2, 0, 5f)]
    [InlineData(2, false, "8000", 1, 8000, 0f)]
    public void A_row_pays_what_it_shows(int day, bool exchange, string shown, int icon, int gold, float dollars)
    {
        using var s = OnDay(day, seed: st => st.SetFloat(Row(day).key!, Row(day).max_num));
        // Set before the list is opened, because the flag decides whether a dollar day shows and
        // pays dollars or gold.
        s.Data.ExchangeFlag = exchange ? 1 : 0;
        // Both balances are noted first, so the checks below measure only what this reward adds,
        // whatever the player started with.
        int goldBefore = s.Data.GetGold();
        float dollarsBefore = s.Data.GetDoller();
        var row = RowOf(s.OpenTasks(), day);
        Assert.Equal(shown, TextOf(row, "Reward_Btn/reward_num"));
        Assert.Equal(icon == 1, Shown(row, "Reward_Btn/Image_1"));
        Assert.Equal(icon == 2, Shown(row, "Reward_Btn/Image_2"));

        RewardBtn(row).Click(); // the later rows sit below the fold of the list
        s.Host.Step();
        var profit = UIManager.FindUI<ProfitPanel>()!;
        // The popup must repeat the row's own text, short form included: 500,000 reads "500K" in
        // both, while 8000 is written out.
        Assert.Equal(shown, profit._goldText!.Value);
        Assert.Equal("Task Reward", profit._titel!.Value);
        Assert.Equal("Task complete! Here is your reward.", profit._line!.Value);
        s.Host.Tap(profit._CollectBtn!.Object);
        s.LetCoinsLand();

        Assert.Equal(goldBefore + gold, s.Data.GetGold());
        // Checked even when gold is paid: the first case must add 50,000 gold and leave the
        // dollars as they were.
        Assert.Equal(dollarsBefore + dollars, s.Data.GetDoller(), 3);
        // The row was fetched before the popup opened, so this also shows that the open list
        // updates it in place.
        Assert.True(Shown(row, "complete"));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(8)]
    [InlineData(13)]
    public void A_rod_day_offers_no_list_reward_and_shows_done_when_its_task_is_complete(int day)
    {
        using var s = OnDay(day);
        var row = RowOf(s.OpenTasks(), day);
        Assert.True(IsToday(row));
        Assert.False(Shown(row, "Reward_Btn"));
        Assert.False(Shown(row, "complete"));
        // The list is closed and the host stepped so that the next opening reads the progress
        // stored below.
        UIManager.ClosePanel<TaskPanel>();
        s.Host.Step();

        // The goal itself is enough for "complete" here. A gold task at its goal still waits to be
        // claimed and needs goal + 1.
        s.SetProgress(day, Row(day).max_num);
        row = RowOf(s.OpenTasks(), day);
        Assert.False(Shown(row, "Reward_Btn"));
        Assert.True(Shown(row, "complete"));
        // The button is hidden, but its place in the row is tapped all the same to show that no
        // popup can be reached through it.
        s.Host.Tap(RewardBtn(row).Object);
        s.Host.Step();
        Assert.Null(UIManager.FindUI<ProfitPanel>());
    }

    [Fact]
    public void A_finished_task_pays_its_gold_once_and_stays_claimed_after_reopening()
    {
        using var s = new TaskScene();
        for (int i = 0; i < 30; i++) s.Data.SetTaskByID(0, 1);
        int gold = s.Data.GetGold();
        var p = s.OpenTasks();
        var row = RowOf(p, 0);

        s.Host.Tap(RewardBtn(row).Object);
        s.Host.Step();
        var profit = UIManager.FindUI<ProfitPanel>()!;
        Assert.Equal("3000", profit._goldText!.Value);
        Assert.True(profit._closeBtn!.Object.ActiveSelf);
        s.Host.Tap(profit._CollectBtn!.Object);
        s.LetCoinsLand();

        Assert.Equal(gold + 3000, s.Data.GetGold());
        // The claim is kept in the progress value itself as goal + 1: 30 means ready to collect,
        // 31 means paid.
        Assert.Equal(31f, s.Progress(0));
        Assert.True(Shown(row, "complete"));
        // The stored 31 must not leak into the text, which stops at the goal.
        Assert.Equal("30/30", TextOf(row, "Slider/num"));
        Assert.False(RewardBtn(row).Interactable);
        s.Host.Tap(RewardBtn(row).Object);
        s.Host.Step();
        Assert.Null(UIManager.FindUI<ProfitPanel>());

        // Play does not bring a paid task back into reach.
        s.Data.SetTaskByID(0, 1);
        Assert.Equal(31f, s.Progress(0));

        s.Host.Tap(p._closeBtn!.Object);
        s.Host.Step();
        p = s.OpenTasks();
        row = RowOf(p, 0);
        Assert.Equal("30/30", TextOf(row, "Slider/num"));
        Assert.True(Shown(row, "complete"));
        Assert.False(RewardBtn(row).Interactable);
        // Waits as long as a payment takes, so that a second credit started by reopening would
        // show up in the next check.
        s.LetCoinsLand();
        Assert.Equal(gold + 3000, s.Data.GetGold());

        // The day's sign-in is still waiting to be collected.
        s.Host.Tap(p._closeBtn!.Object);
        s.Host.Step();
        Assert.True(s.TaskDot);
        // Paying the list must leave the sign-in button live, since the two rewards for the same
        // day are collected separately.
        Assert.False(Grey(s.OpenDaily()._completeBtn!.Object));
    }

    [Fact]
    public void The_video_pays_three_times_but_marks_the_task_claimed_only_once()
    {
        using var s = new TaskScene();
        var ads = (ManualAdNetwork)GameServices.AdNetwork;
        string unit = GameServices.Config.RewardedUnitId;
        // The video has to be loaded before the popup's video button is tapped, because this test
        // raises the network's events by hand.
        ads.RaiseVideoLoaded(unit);
        s.SetProgress(0, 30);
        int gold = s.Data.GetGold();
        var row = RowOf(s.OpenTasks(), 0);

        s.Host.Tap(RewardBtn(row).Object);
        s.Host.Step();
        var profit = UIManager.FindUI<ProfitPanel>()!;
        s.Host.Tap(profit._adCollectBtn!.Object);
        // The reward event stands for the video watched to its end. It comes after the tap, as the
        // claim belongs to that showing.
        ads.RaiseReward(unit);
        s.LetCoinsLand();

        Assert.Equal(gold + 9000, s.Data.GetGold());
        // The pay is tripled, 3 x 3000 = 9000, but the mark moves by one, from 30 to 31. A mark
        // added once per payment would end at 33.
        Assert.Equal(31f, s.Progress(0));
        Assert.True(Shown(row, "complete"));
        Assert.Contains(s.F.Analytics.Events, e => e.Name == "ad_click" && e.Parameters["id"] == "11");
    }

    [Fact]
    public void Closing_the_profit_popup_without_collecting_leaves_the_task_claimable()
    {
        using var s = new TaskScene();
        s.SetProgress(0, 30);
        int gold = s.Data.GetGold();
        var row = RowOf(s.OpenTasks(), 0);

        s.Host.Tap(RewardBtn(row).Object);
        s.Host.Step();
        s.Host.Tap(UIManager.FindUI<ProfitPanel>()!._closeBtn!.Object);
        // Waits although nothing was collected, so a payment wrongly started by closing would have
        // landed before the balance is read.
        s.LetCoinsLand();

        Assert.Equal(gold, s.Data.GetGold());
        Assert.Equal(30f, s.Progress(0));
        Assert.False(Shown(row, "complete"));
        Assert.True(RewardBtn(row).Interactable);
    }

    [Fact]
    public void A_new_day_clears_the_claimed_marks()
    {
        using var s = new TaskScene(Today, seed: st =>
        {
            st.SetInt(GameDataKeys.ISFIRST_LOGIN, 1);
            // 31 is goal + 1 for row 0, so the scene starts with that task already claimed.
            st.SetFloat("TASK_PROGRESS_0", 31);
            st.SetString(GameDataKeys.Last_Play_Time, GameData.FormatPlayTime(Today.AddHours(-1)));
        });
        // Proves the mark survives a start on the same day, so its absence below can only come
        // from the new date.
        Assert.True(Shown(RowOf(s.OpenTasks(), 0), "complete"));
        UIManager.ClosePanel<TaskPanel>();

        s.F.Clock.Now = Today.AddDays(1);
        // The running game notices the new date in its minute tick, so a minute of play must pass
        // before the list is opened again.
        s.PlayMinutes(1);
        var row = RowOf(s.OpenTasks(), 0);
        Assert.False(Shown(row, "complete"));
        Assert.Equal("0/30", TextOf(row, "Slider/num"));
    }

    [Fact]
    public void Closing_the_list_sets_the_home_task_dot_from_the_tasks()
    {
        using var s = new TaskScene();
        s.SetProgress(0, 30);
        Assert.False(s.TaskDot); // stored behind the game's back: nothing told the home panel

        s.Host.Tap(s.OpenTasks()._closeBtn!.Object);
        s.Host.Step();
        Assert.True(s.TaskDot);

        // Progress stays at 30, so the list reward is still unpaid. The dot must go out all the
        // same, because it follows the sign-in alone.
        s.Settings.SetInt(GameDataKeys.SIGN_REWARD_ISGET, 1);
        s.Host.Tap(s.OpenTasks()._closeBtn!.Object);
        s.Host.Step();
        Assert.False(s.TaskDot);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Each_home_dot_shows_what_its_own_panel_still_pays_whichever_is_collected_first(bool signInFirst)
    {
        using var s = new TaskScene();
        bool ListDot() => s.Home._dotTaskList!.ActiveSelf;
        // Goes through GameData and not the settings, so the home dots are already up to date
        // without any panel being opened or closed.
        for (int i = 0; i < 30; i++) s.Data.SetTaskByID(0, 1); // the day's thirty fish
        Assert.True(s.TaskDot);
        Assert.True(ListDot());
        // The sign-in's dot sits on the Daily button, the list's on the Tasks button.
        Assert.Same(s.Home._dailyTaskBtn!.Object, s.Home._dotTask!.Parent);
        Assert.Same(s.Home._taskBtn!.Object, s.Home._dotTaskList!.Parent);

        void SignIn()
        {
            s.Host.Tap(s.OpenDaily()._completeBtn!.Object);
            s.Host.Step();
            s.Host.Tap(UIManager.FindUI<ProfitPanel>()!._CollectBtn!.Object);
            s.LetCoinsLand();
        }
        void PayList()
        {
            var p = s.OpenTasks();
            // Row 0 is right in either order: a sign-in raises the count to 1, but the day signed
            // today remains today's row.
            s.Host.Tap(RewardBtn(RowOf(p, 0)).Object);
            s.Host.Step();
            s.Host.Tap(UIManager.FindUI<ProfitPanel>()!._CollectBtn!.Object);
            s.LetCoinsLand();
            // Closes the list so that the home screen's buttons can be tapped again by the step
            // that follows.
            s.Host.Tap(p._closeBtn!.Object);
            s.Host.Step();
        }

        if (signInFirst)
        {
            SignIn();
            Assert.False(s.TaskDot);
            Assert.True(ListDot()); // the list's 3000 still wait
            PayList();
        }
        else
        {
            PayList();
            Assert.False(ListDot());
            Assert.True(s.TaskDot); // the day's sign-in still waits
            SignIn();
        }
        // Both orders must end the same way, with neither dot lit once both rewards are paid.
        Assert.False(s.TaskDot);
        Assert.False(ListDot());
    }
}
