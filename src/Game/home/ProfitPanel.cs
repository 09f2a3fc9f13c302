using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>
/// The gold pop-up with a plain collect and a video that pays three times: the online profit pot
/// and the task rewards (a dollar task row pays dollars). The action given to <see cref="ShowTips"/> always receives the base amount.
/// </summary>
public sealed class ProfitPanel : RewardPopup<ProfitPanel>
{
    public const string OnlineProfit = "OlineProfit";
    public const string TaskPanelName = "TaskPanel";
    public const string DailyTaskPanelName = "DailyTaskPanel";
    /// <summary>Reward type that pays dollars; every other type pays gold.</summary>
    public const int RewardDollars = 2;

    public Text? _goldText;
    public Text? _titel;
    /// <summary>The line under the title that says what is being paid.</summary>
    public Text? _line;
    public Button? _CollectBtn;
    public SceneObject? _noadBtn;

    public int _gold;
    public int _totalGold;
    public Action<object?>? _callBack;
    public int _rewardType;
    public string _panelName = "";

    /// <summary>A dollar reward as the server knows it (a task row); set by the caller after <see cref="ShowTips"/>.</summary>
    public MoneySource? Money { get; set; }

    protected override Button? CollectButton => _CollectBtn;
    protected override SceneObject? NoVideoButton => _noadBtn;
    protected override Text? AmountText => _goldText;
    protected override AdPosition VideoReadyAt => AdPosition.Profit_AD;

    /// <summary>
    /// The game quits with the pop-up still open (its video may be playing): a sign-in day is
    /// spent before its reward shows, so its plain amount is credited now. Other sources keep
    /// their reward where it came from and lose nothing.
    /// </summary>
    protected override bool PaysOnQuit => _panelName == DailyTaskPanelName;

    protected override void PayOnQuit()
    {
        var data = GameData.Instance;
        if (_rewardType == RewardDollars) Ledger.Earn(Money?.Reason ?? Ledger.Reasons.Task, MoneyCurrency.Dollars, _gold, Money?.Fields);
        else data.AddGold(_gold);
        _callBack?.Invoke(_gold);
    }

    /// <summary>
    /// Sets the amount, the source and the action run on collection. The caller says what it
    /// pays with <paramref name="title"/> and <paramref name="line"/>.
    /// </summary>
    public void ShowTips(int gold, int rewardType, Action<object?>? callBack, string panelName, string? title = null, string? line = null)
    {
        _gold = gold;
        _rewardType = rewardType;
        _callBack = callBack;
        _panelName = panelName ?? "";
        NewOffer();
        // The plate's coin becomes a dollar for a dollar reward.
        ShowAmount(Utils.DecimalNumberFormat(gold), dollars: rewardType == RewardDollars);
        // The daily task source is titled "Congratulations" whatever the caller says.
        if (_titel != null) _titel.Value = _panelName == DailyTaskPanelName ? "Congratulations" : title ?? "Reward";
        if (_line != null) _line.Value = line ?? "";
        if (_panelName == DailyTaskPanelName) _closeBtn?.Object.SetActive(false);
    }

    /// <summary>Placement id of the video for the source, and whether its click is counted.</summary>
    public static (int Placement, bool CountClick) PlacementOf(string panelName) => panelName switch
    {
        OnlineProfit => (3, true),
        TaskPanelName => (11, true),
        DailyTaskPanelName => (18, true),
        _ => (6, false),
    };

    protected override void OnAdCollect()
    {
        var (placement, count) = PlacementOf(_panelName);
        PlayVideo(AdPosition.Profit_AD, placement, count, () =>
        {
            _totalGold = Boosted(_gold);
            CollectStep(boost: true);
        });
    }

    protected override void OnCollect()
    {
        AudioManager.Click();
        _totalGold = _gold;
        CollectStep();
        if (_panelName == DailyTaskPanelName) Utils.AnalyticsEvent("daily_collect");
    }

    private void CollectStep(bool boost = false)
    {
        // One payout per pop-up, even if a late video reward arrives after a plain collect.
        if (!TakePayout()) return;
        if (_rewardType == RewardDollars) PanelLinks.EarnDollars(1, _totalGold, Money?.Reason ?? Ledger.Reasons.Task, BoostedFields(boost));
        else HomeLinks.FlyGold(_totalGold);
        _callBack?.Invoke(_gold);
        DestorySelf();
    }

    /// <summary>The fields of <see cref="Money"/>, with the video's boost and its reward token when one tripled the reward.</summary>
    private Dictionary<string, string> BoostedFields(bool boost)
    {
        var fields = Money is { } m ? new Dictionary<string, string>(m.Fields) : new Dictionary<string, string>();
        if (boost)
        {
            fields["boost"] = "1";
            if (Ledger.VideoToken() is { Length: > 0 } token) fields["token"] = token;
        }
        return fields;
    }
}
