using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>The offline earnings pop-up: collect, or watch a video for three times the gold.</summary>
public sealed class OfflinePanel : RewardPopup<OfflinePanel>
{
    public Text? _gold;
    public Text? _minText;
    public Button? _collectBtn;
    public SceneObject? _noAdBtn;

    public int TotalGet;
    public int _min;
    /// <summary>Minutes the player was away, over every absence this pop-up offers.</summary>
    public int AwayMinutes;
    /// <summary>Minutes paid (or offered) over every absence this pop-up offers.</summary>
    public int PaidMinutes;

    private bool _videoAsked;
    /// <summary>Gold of absences that came after the video was asked for: paid with it, never tripled.</summary>
    private int _laterGold;

    protected override Button? CollectButton => _collectBtn;
    protected override SceneObject? NoVideoButton => _noAdBtn;
    protected override Text? AmountText => _gold;
    protected override AdPosition VideoReadyAt => AdPosition.Settle_AD;

    /// <summary>
    /// The game quits with the offer still open (its video may be playing): the absence it offers
    /// can never be offered again, so its plain amount is credited now, untripled.
    /// </summary>
    protected override void PayOnQuit()
    {
        RecordPaid();
        GameData.Instance.AddGold((int)Math.Min(int.MaxValue, (long)TotalGet + _laterGold));
    }

    public void ShowTips(int gold, int min) => ShowTips(gold, min, min);

    /// <summary>A fresh offer: <paramref name="min"/> paid minutes of <paramref name="away"/> minutes away.</summary>
    public void ShowTips(int gold, int min, int away)
    {
        TotalGet = gold;
        _min = min;
        AwayMinutes = away;
        PaidMinutes = min;
        NewOffer();
        _videoAsked = false;
        _laterGold = 0;
        ShowAmounts();
    }

    /// <summary>True while the pop-up is open and not yet paid out: a later absence joins it.</summary>
    public bool IsOffering => IsAlive && !Collected;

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
        ShowAmount("+" + Utils.DecimalNumberFormat(shown));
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

    protected override void OnAdCollect()
    {
        PlayVideo(AdPosition.Bait_AD, 7, countClick: true, () =>
        {
            TotalGet = Boosted(TotalGet);
            CollectStep();
        });
        RecordPaid();
        _videoAsked = true;
    }

    protected override void OnCollect()
    {
        AudioManager.Click();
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

    private void CollectStep()
    {
        if (!TakePayout()) return;
        HomeLinks.FlyGold((int)Math.Min(int.MaxValue, (long)TotalGet + _laterGold));
        DestorySelf();
    }
}
