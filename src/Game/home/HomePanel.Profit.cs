using System.Globalization;
using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>The home panel's online profit bar and the offline earnings paid on start and on return.</summary>
public sealed partial class HomePanel
{
    public Button? _onlineBtn;
    public Image? _onlineSlider;
    public Text? _onlineText;
    public int _onlineTime = 10;
    public float _curTime;
    public int _onlineRewardTotal;

    private int _shownOnline = int.MinValue;
    private bool _appHooked;
    /// <summary>The time up to which absences have been offered in this run.</summary>
    private DateTime _offlineCountedTo = DateTime.MinValue;

    private void AwakeProfit()
    {
        _onlineRewardTotal = GameData.Instance.GetOnlineReward();
        ShowOnlineReward();
        _onlineBtn?.AddListener(OnProfitClick);

        var app = GameServices.App;
        app.Paused += OnAppPaused;
        app.Resumed += OnAppResumed;
        app.Quitting += OnAppQuitting;
        _appHooked = true;
    }

    private void OnEnableProfit()
    {
        // The profit button appears once the level-up guide has started.
        _onlineBtn?.Object.SetActive(guideIndex >= 3);
    }

    protected override void OnDestroy()
    {
        if (_appHooked)
        {
            var app = GameServices.App;
            app.Paused -= OnAppPaused;
            app.Resumed -= OnAppResumed;
            app.Quitting -= OnAppQuitting;
            _appHooked = false;
        }
    }

    private void OnlineProfitTick(float dt)
    {
        if (_onlineBtn != null && !_onlineBtn.Object.ActiveSelf) _onlineBtn.Object.SetActive(true);
        _curTime += dt;
        if (_onlineSlider != null) _onlineSlider.FillAmount = Math.Clamp(_curTime / _onlineTime, 0f, 1f);
        if (_curTime < _onlineTime) return;
        _curTime = 0;
        var row = ConfigMgr.Instance.GetConfig<FishSchoolConfig>(GameData.Instance.GetOffLineLevel());
        if (row == null) return;
        // The pot has no limit, but it must not wrap round into a negative balance.
        _onlineRewardTotal = (int)Math.Min(int.MaxValue, (long)_onlineRewardTotal + row.offLineEarnings / 6);
        ShowOnlineReward();
        GameData.Instance.SetOnlineReward(_onlineRewardTotal);
    }

    private void ShowOnlineReward()
    {
        if (_onlineText == null || _onlineRewardTotal == _shownOnline) return;
        _shownOnline = _onlineRewardTotal;
        _onlineText.Value = Utils.DecimalNumberFormat(_onlineRewardTotal);
    }

    private void OnProfitClick()
    {
        AudioManager.Click();
        if (_onlineRewardTotal <= 0) return;
        Utils.AnalyticsEvent("profit_click");
        var panel = UIManager.Show<ProfitPanel>(5);
        panel?.ShowTips(_onlineRewardTotal, 1, amount => SuccessOnlineRewards(amount is int n ? n : 0), ProfitPanel.OnlineProfit,
            "Online Profit", "Your crew kept fishing while you played!");
    }

    /// <summary>Takes a collected amount out of the pot; what accrued meanwhile stays in it.</summary>
    public void SuccessOnlineRewards(int gold)
    {
        _onlineRewardTotal = Math.Max(0, _onlineRewardTotal - gold);
        ShowOnlineReward();
        GameData.Instance.SetOnlineReward(_onlineRewardTotal);
    }

    // Offline earnings

    public void CalculateOffLineEarn()
    {
        if (GameServices.Settings.GetInt(GameDataKeys.HOME_PANEL_GUIDE_INDEX, 0) < 3) return;
        var data = GameData.Instance;
        // An offer still open on screen (the window lost and regained the focus meanwhile) keeps
        // what it offers; its minutes count against today's limit before they are collected.
        var open = UIManager.FindUI<OfflinePanel>() is { IsOffering: true } o ? o : null;
        var last = data.GetLastPlayDateTime();
        var now = GameServices.Clock.Now;
        // The window can come back without having been reported away (it got the focus only after
        // the start's own check): the time already offered is never offered again.
        if (_offlineCountedTo > last) last = _offlineCountedTo;
        _offlineCountedTo = now;
        int paidToday = data.GetOffLineEarnMin() + (open?.PendingMinutes ?? 0);
        var earn = OfflineEarnings.Compute(last, now, data.OffLineTimeLimit, Math.Min(paidToday, data.OffLineTimeLimit));
        int away = (int)Math.Clamp((now - last).TotalMinutes, 0, int.MaxValue);
        var row = ConfigMgr.Instance.GetConfig<FishSchoolConfig>(data.GetOffLineLevel());
        int perMinute = row?.offLineEarnings ?? 0;
        Log.Info("**offLineBaitCout**" + (earn.BaitMinutes / OfflineEarnings.MinutesPerBait).ToString(CultureInfo.InvariantCulture)
            + "**offLineRewards**" + ((long)earn.Minutes * perMinute).ToString(CultureInfo.InvariantCulture)
            + "****" + earn.Minutes.ToString(CultureInfo.InvariantCulture));
        int gold = (int)Math.Min(int.MaxValue, earn.Gold(perMinute));
        int bait = earn.Bait;
        if (gold > 0)
        {
            if (open != null) open.AddAbsence(gold, earn.Minutes, away);
            else UIManager.Show<OfflinePanel>(5)?.ShowTips(gold, earn.Minutes, Math.Max(away, earn.Minutes));
        }
        if (bait > 0) data.SetFishBaitByTake(bait);
    }

    // While the pause menu shows, the player is already counted as away from its start: leaving and
    // coming back meanwhile neither moves that start nor pays; resuming the game pays it once.
    private void OnAppPaused()
    {
        if (!PauseMenu.Showing) GameData.Instance.SetLastPlayTime();
        Log.Info("游戏进入后台！！！");
    }

    private void OnAppResumed()
    {
        Log.Info("游戏进入前台！！！");
        if (!PauseMenu.Showing) CalculateOffLineEarn();
    }

    private void OnAppQuitting()
    {
        var data = GameData.Instance;
        // Quitting from the pause keeps its start, so the next start pays the paused minutes.
        if (!PauseMenu.Showing) data.SetLastPlayTime();
        // A map-wheel toy's album reward waits for the next settlement, which this sitting will not see.
        CollectRewardPanel.PayWaitingOnQuit(data);
    }
}
