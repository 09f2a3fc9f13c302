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
    /// <summary>Minutes the player was away, over every absence this pop-up offers.</summary>
    public int AwayMinutes;
    /// <summary>Minutes paid (or offered) over every absence this pop-up offers.</summary>
    public int PaidMinutes;

    private bool _collected;
    private bool _videoAsked;
    /// <summary>Gold of absences that came after the video was asked for: paid with it, never tripled.</summary>
    private int _laterGold;

    protected override void OnAwake()
    {
        _collectBtn?.AddListener(OnCollect);
        _adCollectBtn?.AddListener(OnAdCollect);
        _closeBtn?.AddListener(OnClose);
        RefreshAdButton();
        GameServices.App.Quitting += PayOnQuit;
    }

    protected override void OnDestroy() => GameServices.App.Quitting -= PayOnQuit;

    /// <summary>
    /// The game quits with the offer still open (its video may be playing): the absence it offers
    /// can never be offered again, so its plain amount is credited now, untripled.
    /// </summary>
    private void PayOnQuit()
    {
        if (_collected) return;
        _collected = true;
        RecordPaid();
        GameData.Instance.AddGold((int)Math.Min(int.MaxValue, (long)TotalGet + _laterGold));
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

    public void ShowTips(int gold, int min) => ShowTips(gold, min, min);

    /// <summary>A fresh offer: <paramref name="min"/> paid minutes of <paramref name="away"/> minutes away.</summary>
    public void ShowTips(int gold, int min, int away)
    {
        TotalGet = gold;
        _min = min;
        AwayMinutes = away;
        PaidMinutes = min;
        _collected = false;
        _videoAsked = false;
        _laterGold = 0;
        ShowAmounts();
    }

    /// <summary>True while the pop-up is open and not yet paid out: a later absence joins it.</summary>
    public bool IsOffering => IsAlive && !_collected;

    /// <summary>Minutes this open pop-up will record as paid when collected.</summary>
    public int PendingMinutes => _min;

    /// <summary>
    /// A later absence while the pop-up is still open adds to what it offers, never replaces it.
    /// After the video was asked for, the new gold waits to be paid with it, untripled.
    /// </summary>
    public void AddAbsence(int gold, int min, int away)
    {
        AwayMinutes = (int)Math.Min(int.MaxValue, (long)AwayMinutes + away);
        PaidMinutes += min;
        if (_videoAsked)
        {
            _laterGold = (int)Math.Min(int.MaxValue, (long)_laterGold + gold);
            var data = GameData.Instance;
            data.SetOffLineEarnMin(data.GetOffLineEarnMin() + min);
        }
        else
        {
            TotalGet = (int)Math.Min(int.MaxValue, (long)TotalGet + gold);
            _min += min;
        }
        ShowAmounts();
    }

    private void ShowAmounts()
    {
        long shown = (long)TotalGet + _laterGold;
        if (_gold != null) _gold.Value = "+" + Utils.DecimalNumberFormat(shown);
        if (_minText != null) _minText.Value = AwayText(AwayMinutes, PaidMinutes);
    }

    /// <summary>How long the player was away; when the daily limit paid less, it says so.</summary>
    public static string AwayText(int away, int paid) =>
        paid < away ? FormatAway(away) + "\nDaily limit: " + Duration(paid) + " paid" : FormatAway(away);

    /// <summary>"You were away for 1 h 40 min" style line under the amount.</summary>
    public static string FormatAway(int min) => "You were away for " + Duration(min);

    private static string Duration(int min)
    {
        if (min < 60) return min + " min";
        int h = min / 60, m = min % 60;
        return m == 0 ? h + " h" : h + " h " + m + " min";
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
        _videoAsked = true;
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
        HomeLinks.FlyGold((int)Math.Min(int.MaxValue, (long)TotalGet + _laterGold));
        DestorySelf();
    }
}
