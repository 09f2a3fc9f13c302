using System.Globalization;
using TidalCatch.Engine;
using TidalCatch.Game.Art;

namespace TidalCatch.Game;

/// <summary>
/// Every daily task with its progress bar and a reward button. Only today's task moves, so only
/// today's row is in play: it stands out, the days already signed in show done, and later days
/// say which day they belong to and are greyed. A task that reached its target pays what its row
/// shows, once, through the profit pop-up; a progress above the target marks it paid. Rows whose
/// day gives a rod instead of an amount offer no list reward. The list opens with today's row in
/// view. Built once when first started; closing it refreshes the home panel's task dot.
/// </summary>
public sealed class TaskPanel : MonoSingleton<TaskPanel>
{
    public Button? _closeBtn;
    public SceneObject? _itemParent;
    /// <summary>Template path of one row.</summary>
    public string _item = "";
    public SceneObject? _frame;
    public TaskConfig[] _configs = [];
    public readonly List<SceneObject> _itemList = new();

    private bool _built;

    protected override void OnAwake() => _closeBtn?.AddListener(OnClose);

    protected override void Start()
    {
        Build();
        if (_frame != null) Utils.DoPanelAnimi(_frame, 0.3f);
    }

    public void Build()
    {
        if (_built) return;
        _built = true;
        _configs = ConfigMgr.Instance.GetAllConfig<TaskConfig>();
        if (_itemParent == null) return;
        var data = GameData.Instance;
        int signed = data.GetSignReward();
        int today = TodayRow(signed, GameData.ReadInt(GameDataKeys.SIGN_REWARD_ISGET) == 1, _configs.Length);
        bool exchange = data.ExchangeFlag == 1;
        for (int i = 0; i < _configs.Length; i++)
        {
            var row = _configs[i];
            var item = Scene.Instantiate(_item, _itemParent);
            if (item == null)
            {
                Log.Error("未加载到预设体！ " + _item);
                return;
            }
            item.Name = "task" + row.id.ToString(CultureInfo.InvariantCulture);
            var day = i == today ? RowDay.Today : i < signed ? RowDay.Past : RowDay.Later;
            FillRow(item, row, i, day, exchange);
            item.SetActive(true);
            _itemList.Add(item);
        }
        // From day 8 on today's row lies below the first screenful: the list opens where it is.
        if (today >= 0 && today < _itemList.Count && _itemParent.Parent?.GetComponent<ScrollView>() is { } scroll)
            scroll.ShowChild(_itemList[today], margin: 10); // today's gold rim stands out of the row
    }

    public enum RowDay { Past, Today, Later }

    /// <summary>Whether today's row has reached its target and its list reward is not yet paid.</summary>
    public static bool HasPayableRow()
    {
        var configs = ConfigMgr.Instance.GetAllConfig<TaskConfig>();
        var data = GameData.Instance;
        int today = TodayRow(data.GetSignReward(), GameData.ReadInt(GameDataKeys.SIGN_REWARD_ISGET) == 1, configs.Length);
        if (today < 0) return false;
        var row = configs[today];
        return ListReward(row, today, data.ExchangeFlag == 1).Type != 0 && TaskProgress.Get(row) == row.max_num;
    }

    /// <summary>Index of today's row: the open day, or the day signed in today; -1 once every day is signed in.</summary>
    public static int TodayRow(int signed, bool signedToday, int rows)
    {
        int day = signedToday ? signed - 1 : signed;
        return day >= 0 && day < Math.Min(rows, DailyTaskPanel.DayCount) ? day : -1;
    }

    /// <summary>
    /// What a row pays and shows: gold (type 1) or dollars (type 2) while the cash features are on;
    /// a dollar day pays its gold value while they are off, as the sign-in does. A rod day has no
    /// amount (type 0): the sign-in gives its rod.
    /// </summary>
    public static (int Amount, int Type) ListReward(TaskConfig row, int index, bool exchange)
    {
        var (amount, type) = row.reward_type switch
        {
            1 => (row.reward_num, 1),
            2 when exchange => (row.reward_num, 2),
            2 => (DailyTaskPanel.GoldInsteadOfDollars(index), 1),
            _ => (0, 0),
        };
        return amount > 0 ? (amount, type) : (0, 0);
    }

    /// <summary>Progress text of a row: a paid row (above target) reads as target/target.</summary>
    public static string ProgressText(float p, int max) =>
        (p > max ? max.ToString(CultureInfo.InvariantCulture) : p.ToString(CultureInfo.InvariantCulture))
        + "/" + max.ToString(CultureInfo.InvariantCulture);

    public static string DayText(int index) => "Day " + (index + 1).ToString(CultureInfo.InvariantCulture);

    private void FillRow(SceneObject item, TaskConfig row, int index, RowDay day, bool exchange)
    {
        // A past day was completed to be signed in, whatever its progress reads after the reset.
        float p = day == RowDay.Past ? row.max_num : TaskProgress.Get(row);
        var (amount, type) = ListReward(row, index, exchange);
        bool paid = p > row.max_num;
        bool done = day == RowDay.Past || paid || (type == 0 && p >= row.max_num);

        if (item.FindPath("Slider/Fill")?.GetComponent<Image>() is { } fill)
            fill.FillAmount = row.max_num > 0 ? Math.Clamp(p / row.max_num, 0f, 1f) : 1f;
        if (item.FindPath("Slider/num")?.GetComponent<Text>() is { } num) num.Value = ProgressText(p, row.max_num);
        if (item.FindPath("icon/Image")?.GetComponent<Image>() is { } pic
            && Scene.Assets.Sprites.Get(ArtPaths.Icon(TaskIcons.For(row.id))) is { } sprite)
            pic.Sprite = sprite;
        if (item.Find("Task_text")?.GetComponent<Text>() is { } title) title.Value = row.task ?? "";
        if (item.FindPath("Reward_Btn/reward_num")?.GetComponent<Text>() is { } amountText)
            amountText.Value = Utils.DecimalNumberFormat(amount);
        item.FindPath("Reward_Btn/Image_1")?.SetActive(type == 1);
        item.FindPath("Reward_Btn/Image_2")?.SetActive(type == 2);
        item.Find("today")?.SetActive(day == RowDay.Today);
        item.Find("todayTag")?.SetActive(day == RowDay.Today);
        if (item.Find("day")?.GetComponent<Text>() is { } dayText)
        {
            dayText.Value = DayText(index);
            dayText.Object.SetActive(day == RowDay.Later);
        }
        // Later days are not in play: the whole row is greyed.
        if (day == RowDay.Later) Utils.AllToGray(item, true);

        var btn = item.Find("Reward_Btn")?.GetComponent<Button>();
        if (btn != null)
        {
            bool ready = day == RowDay.Today && type != 0 && p == row.max_num;
            btn.Object.SetActive(day == RowDay.Today && type != 0);
            btn.Interactable = ready;
            btn.BlockedHint = ready ? null : p > row.max_num ? AlreadyClaimed : "Finish the task to claim its reward";
            Utils.AllToGray(btn.Object, !ready);
            btn.AddListener(() => OnReward(item, btn, row, amount, type));
        }
        item.Find("complete")?.SetActive(done);
    }

    private const string AlreadyClaimed = "Reward already claimed";

    private void OnReward(SceneObject item, Button btn, TaskConfig row, int amount, int type)
    {
        AudioManager.Click();
        if (amount <= 0 || TaskProgress.Get(row) != row.max_num) return;
        var profit = UIManager.Show<ProfitPanel>(5);
        profit?.ShowTips(amount, type, _ =>
        {
            // Paid: one above the target, which no play can reach.
            TaskProgress.MarkPaid(row);
            if (!item.IsAlive) return;
            item.Find("complete")?.SetActive(true);
            btn.Interactable = false;
            btn.BlockedHint = AlreadyClaimed;
            Utils.AllToGray(btn.Object, true);
        }, ProfitPanel.TaskPanelName, "Task Reward", "Task complete! Here is your reward.");
        if (profit != null && type == ProfitPanel.RewardDollars) profit.Money = MoneySource.Of(Ledger.Reasons.Task, "row", row.id);
    }

    private void OnClose()
    {
        AudioManager.Click();
        DestorySelf();
    }

    protected override void OnDestroy() => GameHooks.HomeSetDotTask?.Invoke(GameData.Instance.TaskHasRewards());
}
