using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>The offline earnings pop-up: collect, or watch a video for three times the gold.</summary>
public sealed class OfflinePanel : MonoSingleton<OfflinePanel>
{
    public Text? _gold;
    public Text? _minText;
    public Button? _collectBtn, _adCollectBtn, _closeBtn;
    public SceneObject? _noAdBtn;
    public SceneObject? _btnAnimator;
    public SceneObject? _frame;

    public int TotalGet;
    public int _min;

    private bool _collected;

    protected override void OnAwake()
    {
        _collectBtn?.AddListener(OnCollect);
        _adCollectBtn?.AddListener(OnAdCollect);
        _closeBtn?.AddListener(OnClose);
        RefreshAdButton();
    }

    protected override void Start()
    {
        if (_frame != null) Utils.DoPanelAnimi(_frame, 0.3f);
    }

    public override void Update() => RefreshAdButton();

    private void RefreshAdButton()
    {
        bool noAd = !HomeLinks.IsAdLoaded(AdPosition.Settle_AD);
        if (_noAdBtn != null && _noAdBtn.ActiveSelf != noAd) _noAdBtn.SetActive(noAd);
        if (_btnAnimator != null && _btnAnimator.ActiveSelf == noAd) _btnAnimator.SetActive(!noAd);
    }

    public void ShowTips(int gold, int min)
    {
        TotalGet = gold;
        _min = min;
        _collected = false;
        if (_gold != null) _gold.Value = "+" + Utils.DecimalNumberFormat(gold);
        if (_minText != null) _minText.Value = FormatAway(min);
    }

    /// <summary>"You were away for 1h 40m" style line under the amount.</summary>
    public static string FormatAway(int min)
    {
        if (min < 60) return "You were away for " + min + " min";
        int h = min / 60, m = min % 60;
        return m == 0 ? "You were away for " + h + " h" : "You were away for " + h + " h " + m + " min";
    }

    private void OnAdCollect()
    {
        AudioManager.Instance?.ClickButton();
        HomeLinks.ShowRewardedAd(AdPosition.Bait_AD, 7, () =>
        {
            TotalGet = (int)Math.Min(int.MaxValue, 3L * TotalGet);
            CollectStep();
        });
        Utils.AnalyticsEvent("ad_click", new Dictionary<string, string> { ["id"] = "7" });
        RecordPaid();
    }

    private void OnCollect()
    {
        AudioManager.Instance?.ClickButton();
        CollectStep();
        Utils.AnalyticsEvent("profit_collect");
        RecordPaid();
    }

    private void RecordPaid()
    {
        var data = GameData.Instance;
        data.SetOffLineEarnMin(data.GetOffLineEarnMin() + _min);
        // The same minutes are never recorded twice from one pop-up.
        _min = 0;
    }

    private void OnClose()
    {
        AudioManager.Instance?.ClickButton();
        DestorySelf();
    }

    private void CollectStep()
    {
        if (_collected) return;
        _collected = true;
        HomeLinks.FlyGold(TotalGet);
        DestorySelf();
    }
}
