using TidalCatch.Engine;
using Xunit;
using static TidalCatch.Game.Tests.Tasks.TaskScene;

namespace TidalCatch.Game.Tests.Tasks;

public sealed class TaskPanelTests
{
    private static readonly DateTime Today = new(2026, 5, 4, 10, 0, 0);

    private static SceneObject RowOf(TaskPanel p, int id) => p._itemList[id];

    private static Button RewardBtn(SceneObject row) => row.Find("Reward_Btn")!.GetComponent<Button>()!;

    [Fact]
    public void Every_task_is_listed_in_table_order_with_its_progress_and_reward()
    {
        using var s = new TaskScene();
        s.SetProgress(0, 29);
        s.SetProgress(1, 10);
        s.SetProgress(2, 21); // above the target: already paid
        var p = s.OpenTasks();

        Assert.Equal(ConfigMgr.Instance.GetAllConfig<TaskConfig>().Length, p._itemList.Count);
        Assert.Equal(p._itemList, Enumerable.Range(0, p._itemParent!.ChildCount).Select(p._itemParent.GetChild));

        var open = RowOf(p, 0);
        Assert.Equal("Catch 30 fish", TextOf(open, "Task_text"));
        Assert.Equal("29/30", TextOf(open, "Slider/num"));
        Assert.Equal(29f / 30f, open.FindPath("Slider/Fill")!.GetComponent<Image>()!.FillAmount, 4);
        Assert.Equal("3000", TextOf(open, "Reward_Btn/reward_num"));
        Assert.True(Shown(open, "Reward_Btn/Image_1"));
        Assert.False(Shown(open, "Reward_Btn/Image_2"));
        Assert.False(RewardBtn(open).Interactable);
        Assert.True(Grey(RewardBtn(open).Object));
        Assert.False(Shown(open, "complete"));

        var ready = RowOf(p, 1);
        Assert.Equal("10/10", TextOf(ready, "Slider/num"));
        Assert.True(RewardBtn(ready).Interactable);
        Assert.False(Grey(RewardBtn(ready).Object));
        Assert.False(Shown(ready, "Reward_Btn/Image_1"));
        Assert.True(Shown(ready, "Reward_Btn/Image_2"));

        var paid = RowOf(p, 2);
        Assert.Equal("20/20", TextOf(paid, "Slider/num"));
        Assert.True(Shown(paid, "complete"));
        Assert.False(RewardBtn(paid).Interactable);

        // A grey button does nothing when tapped.
        s.Host.Tap(RewardBtn(open).Object);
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
        Assert.Equal(31f, s.Progress(0));
        Assert.True(Shown(row, "complete"));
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
        s.LetCoinsLand();
        Assert.Equal(gold + 3000, s.Data.GetGold());

        // The day's sign-in is still waiting to be collected.
        s.Host.Tap(p._closeBtn!.Object);
        s.Host.Step();
        Assert.True(s.TaskDot);
        Assert.False(Grey(s.OpenDaily()._completeBtn!.Object));
    }

    [Fact]
    public void The_video_pays_three_times_but_marks_the_task_claimed_only_once()
    {
        using var s = new TaskScene();
        var ads = (ManualAdNetwork)GameServices.AdNetwork;
        string unit = GameServices.Config.RewardedUnitId;
        ads.RaiseVideoLoaded(unit);
        s.SetProgress(0, 30);
        int gold = s.Data.GetGold();
        var row = RowOf(s.OpenTasks(), 0);

        s.Host.Tap(RewardBtn(row).Object);
        s.Host.Step();
        var profit = UIManager.FindUI<ProfitPanel>()!;
        s.Host.Tap(profit._adCollectBtn!.Object);
        ads.RaiseReward(unit);
        s.LetCoinsLand();

        Assert.Equal(gold + 9000, s.Data.GetGold());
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
            st.SetFloat("TASK_PROGRESS_0", 31);
            st.SetString(GameDataKeys.Last_Play_Time, GameData.FormatPlayTime(Today.AddHours(-1)));
        });
        Assert.True(Shown(RowOf(s.OpenTasks(), 0), "complete"));
        UIManager.ClosePanel<TaskPanel>();

        s.F.Clock.Now = Today.AddDays(1);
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

        s.Settings.SetInt(GameDataKeys.SIGN_REWARD_ISGET, 1);
        s.Host.Tap(s.OpenTasks()._closeBtn!.Object);
        s.Host.Step();
        Assert.False(s.TaskDot);
    }
}
