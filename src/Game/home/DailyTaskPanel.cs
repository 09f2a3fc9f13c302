using System.Globalization;
using System.Numerics;
using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>
/// The fifteen-day sign-in: every day has one task (the task row of the sign-in count), and once
/// its target is reached the day's reward is collected here, at most once per calendar day.
/// Built once when first started; closes by destroying itself.
/// </summary>
public sealed class DailyTaskPanel : MonoSingleton<DailyTaskPanel>
{
    public const int DayCount = 15;
    public const string CollectedHint = "Today's reward is collected. Come back tomorrow!";
    public const string ComeBackText = "That's all for today. Come back tomorrow for the next task!";
    public const string NotDoneTip = "Please complete the daily task first!";
    /// <summary>How far the highlighted day item rises above its row.</summary>
    public const float HighlightLift = 15f;

    public SceneObject? _pl;
    public Button? _closeBtn, _completeBtn;
    public Text? _taskDay, _taskTitel, _taskDes, _taskPercent;
    /// <summary>Fill of the progress bar under the task (optional).</summary>
    public Image? _taskFill;
    /// <summary>Label on the collect button (optional).</summary>
    public Text? _completeTxt;
    public SceneObject? _frame;

    public TaskConfig[] configs = [];
    public TaskConfig? curConfig;
    public int curDay;
    public bool isGetReward;

    private bool _built;

    protected override void OnAwake()
    {
        _closeBtn?.AddListener(OnClose);
        _completeBtn?.AddListener(OnComplete);
    }

    protected override void Start()
    {
        Build();
        if (_frame != null) Utils.DoPanelAnimi(_frame, 0.3f);
    }

    /// <summary>Fills the day strip and the task card from the stored sign-in state.</summary>
    public void Build()
    {
        if (_built) return;
        _built = true;
        configs = ConfigMgr.Instance.GetAllConfig<TaskConfig>();
        if (configs.Length == 0)
        {
            Log.Error("DailyTaskPanel: no TaskConfig rows");
            return;
        }

        int n = GameData.Instance.GetSignReward();
        isGetReward = GameData.ReadInt(GameDataKeys.SIGN_REWARD_ISGET) == 1;
        curDay = ShownDay(n, isGetReward, configs.Length);
        curConfig = configs[curDay];

        if (_taskDay != null) _taskDay.Value = (curDay + 1).ToString(CultureInfo.InvariantCulture);
        if (_taskTitel != null) _taskTitel.Value = curConfig.task ?? "";
        if (_taskDes != null) _taskDes.Value = isGetReward ? ComeBackText : curConfig.task_details ?? "";

        float p = TaskProgress.Get(curConfig);
        bool done = p >= curConfig.max_num;
        float shown = done ? curConfig.max_num : p;
        if (_taskPercent != null) _taskPercent.Value = ProgressText(shown, curConfig.max_num);
        if (_taskFill != null) _taskFill.FillAmount = curConfig.max_num > 0 ? shown / curConfig.max_num : 1f;

        // Grey until the target is reached, but still pressable so the player is told why.
        SetButton(grey: !done, pressable: true);
        if (isGetReward || n > DayCount - 1) SetButton(grey: true, pressable: !isGetReward);
        if (_completeTxt != null) _completeTxt.Value = isGetReward ? "Collected" : "Collect";

        int c = isGetReward ? n - 1 : n;
        for (int i = 0; i < DayCount; i++)
        {
            var item = _pl?.Find("item" + i);
            if (item == null) continue;
            FillDay(item, i, c, n, i < configs.Length ? configs[i] : null);
        }
    }

    /// <summary>
    /// The day whose task is shown: today's when it is still open, else the one collected today.
    /// After the last day is collected that is the last day itself.
    /// </summary>
    public static int ShownDay(int signCount, bool collectedToday, int rows)
    {
        int last = Math.Min(rows, DayCount) - 1;
        int day = collectedToday ? signCount - 1 : signCount;
        return Math.Clamp(day, 0, Math.Max(last, 0));
    }

    /// <summary>A progress value in its plain float text, then "/" and the target (3/10).</summary>
    public static string ProgressText(float value, int max) =>
        value.ToString(CultureInfo.InvariantCulture) + "/" + max.ToString(CultureInfo.InvariantCulture);

    /// <summary>The reward line of a day item: amount, or the rod's gold bonus.</summary>
    public static string RewardText(TaskConfig row, int index, bool exchange)
    {
        switch (row.reward_type)
        {
            case 1: return Utils.DecimalNumberFormat(row.reward_num);
            case 2: return Utils.DecimalNumberFormat(exchange ? row.reward_num : GoldInsteadOfDollars(index));
            case >= 3:
                // Through double so 0.15 reads as 15, not 15.000001.
                double pct = Math.Round(row.addition * 100.0, 2);
                return "Gold +" + pct.ToString("0.##", CultureInfo.InvariantCulture) + "%";
            default: return "";
        }
    }

    /// <summary>Gold paid for a dollar day while the cash features are off.</summary>
    public static int GoldInsteadOfDollars(int day) => day < 5 ? 50000 : 500000;

    /// <summary>The ribbon of day <paramref name="i"/> (from 0): "DAY 1" … "DAY 14"; the last day has its own.</summary>
    public static string DayLabel(int i) => "DAY " + (i + 1).ToString(CultureInfo.InvariantCulture);

    private void FillDay(SceneObject item, int i, int highlighted, int collected, TaskConfig? row)
    {
        bool on = i == highlighted;
        item.Find("bg1")?.SetActive(!on);
        item.Find("bg2")?.SetActive(on);
        item.Find("todayCue")?.SetActive(on && PlayerOptions.ColourBlindCues);
        if (on && i <= DayCount - 2) item.AnchoredPosition += new Vector2(0, HighlightLift);

        bool exchange = GameData.Instance.ExchangeFlag != 0;
        int type = row?.reward_type ?? 0;
        if (item.Find("reward")?.GetComponent<Text>() is { } reward)
            reward.Value = row == null ? "" : RewardText(row, i, exchange);
        item.Find("tp1")?.SetActive(type == 1 || (type == 2 && !exchange));
        item.Find("tp2")?.SetActive(type == 2 && exchange);
        item.Find("tp3")?.SetActive(type >= 3);

        if (item.Find("day")?.GetComponent<Text>() is { } day)
            day.Value = i < DayCount - 1 ? DayLabel(i) : DayCount.ToString(CultureInfo.InvariantCulture);
        item.Find("get")?.SetActive(i < collected);
    }

    private void SetButton(bool grey, bool pressable)
    {
        if (_completeBtn == null) return;
        Utils.AllToGray(_completeBtn.Object, grey);
        _completeBtn.Interactable = pressable;
        _completeBtn.BlockedHint = pressable ? null : CollectedHint;
    }

    private void OnComplete()
    {
        AudioManager.Click();
        var row = curConfig;
        // The stored state decides, not what was shown: a minute of play or a new day may have
        // passed while the panel was open.
        if (row == null
            || GameData.ReadInt(GameDataKeys.SIGN_REWARD_ISGET) == 1
            || TaskProgress.Get(row) < row.max_num)
        {
            ShowTips(NotDoneTip);
            return;
        }

        var data = GameData.Instance;
        int before = data.GetSignReward();
        GameData.WriteInt(GameDataKeys.SIGN_REWARD_ISGET, 1);
        data.SetSignReward(before + 1);
        GameHooks.HomeSetDotTask?.Invoke(false);

        GiveReward(row, before);
        Utils.AnalyticsEvent("Daily", new Dictionary<string, string> { ["id"] = (row.id + 1).ToString(CultureInfo.InvariantCulture) });
        DestorySelf();
    }

    private static void GiveReward(TaskConfig row, int signCountBefore)
    {
        var data = GameData.Instance;
        switch (row.reward_type)
        {
            case 1:
                UIManager.Show<ProfitPanel>(5)?.ShowTips(row.reward_num, 1, _ => { }, ProfitPanel.DailyTaskPanelName,
                    line: "Here is your sign-in reward for today!");
                break;
            case 2:
                if (data.ExchangeFlag != 0) ShowBottle(row.reward_num, MoneySource.Of(Ledger.Reasons.SignInDay, "day", row.id));
                else UIManager.Show<SettlePanel>(5)?.ShowTips(GameData.GameModelType.normal, GoldInsteadOfDollars(row.id), 0, "Sign-in Reward");
                break;
            default:
                GameData.WriteText(GameDataKeys.YUFU_YUGAN_SKIN, signCountBefore < 10 ? "C" : "B");
                if (LineControl.Exists) LineControl.Instance?.ChangeYuganSkin();
                data.SetFishingRodBuff(row.addition);
                Utils.ShowTips("New fishing rod! " + RewardText(row, row.id, data.ExchangeFlag != 0));
                break;
        }
    }

    private static void ShowBottle(float dollars, MoneySource money)
    {
        if (UIManager.HasPanel("BottlePanel") && UIManager.Show("BottlePanel", 5, dollars, money) != null) return;
        // Without the bottle screen the dollars still arrive, straight through the flying coins.
        PanelLinks.EarnDollars(6, dollars, money.Reason, money.Fields);
    }

    /// <summary>A short floating message, unless one is already on screen.</summary>
    public void ShowTips(string text) => Utils.ShowTips(text);

    private void OnClose()
    {
        AudioManager.Click();
        DestorySelf();
    }
}
