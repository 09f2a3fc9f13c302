using System.Numerics;
using TidalCatch.Engine;
using TidalCatch.Rules;

namespace TidalCatch.Game;

/// <summary>Out of bait: refill for a rewarded video (10 bait) or for dollars (a full basket of bait).</summary>
public sealed class BaitTips : MonoSingleton<BaitTips>
{
    public Button? _closeBtn, _dollerBtn, _freeBtn;
    public SceneObject? _noAds;
    public Text? _dollerTxt;
    public SceneObject? _btnAnimator;
    public SceneObject? _frame;
    /// <summary>The bait picture, the question and the video refill: everything above the dollar row.</summary>
    public SceneObject? _body;
    public int adsCount;
    /// <summary>Height of the dollar row, which the window loses while dollars are not offered.</summary>
    public const float DollarRowHeight = 180f;
    private float _fullHeight = -1f;
    private int _price;

    /// <summary>Dollar price of a refill by the refills used today before it (the game server prices by the same table).</summary>
    public static IReadOnlyList<int> dollerRate => MoneyRules.BaitPrices;

    /// <summary>
    /// Dollar price of the next refill; -1 when none are left. Against the server's ledger it is
    /// the price of the refills the server counts today (for dollars, and for videos whose proof it
    /// took); otherwise the refills used today, by refills left.
    /// </summary>
    public static int PriceFor(int refillsLeft) =>
        MoneyRules.BaitPriceDollars(Ledger.Active ? Ledger.RefillsToday() : GameData.Instance.DailyBaitADS - refillsLeft);

    /// <summary>A dollar refill the server refused: the bait it gave goes (what is left of it) and the refill is there again.</summary>
    public static void GiveBack(int bait)
    {
        var data = GameData.Instance;
        if (bait > 0) data.SetFishBait(Math.Max(0, data.GetFishBait() - bait));
        data.SetDailyBaitADS(Math.Min(data.DailyBaitADS, data.GetDailyBaitADS() + 1));
        if (Instance is { IsAlive: true } open) open.Refresh();
    }

    protected override void OnAwake()
    {
        _closeBtn?.AddListener(() => { AudioManager.Click(); Hide(); });
        _dollerBtn?.AddListener(BuyWithDollars);
        _freeBtn?.AddListener(WatchVideo);
        if (_frame != null) Utils.DoPanelAnimi(_frame, 0.3f);
    }

    // Closing only hides the pop-up: every opening shows today's refills, price and balance.
    protected override void OnEnable() => Refresh();

    public const string SoldOutHint = "No more bait refills today. Come back tomorrow!";

    /// <summary>Price, grey-outs and refills left as they are now; the dollar offer only while the cash features are on.</summary>
    public void Refresh()
    {
        var data = GameData.Instance;
        adsCount = data.GetDailyBaitADS();
        _price = PriceFor(adsCount);
        FitFrame(data.ExchangeFlag == 1);
        if (_dollerBtn != null)
        {
            _dollerBtn.Object.SetActive(data.ExchangeFlag == 1);
            bool canBuy = CanBuy(data);
            Utils.SetInPlay(_dollerBtn, canBuy, _price < 0 ? SoldOutHint : "You need $" + PriceText(_price) + " for this bait.");
        }
        if (_dollerTxt != null) _dollerTxt.Value = _price < 0 ? "Sold out" : DollarOfferText(data.DailyBaitCout - data.GetFishBait(), _price);
        if (_freeBtn != null)
        {
            bool canWatch = adsCount > 0;
            Utils.SetInPlay(_freeBtn, canWatch, SoldOutHint);
        }
    }

    /// <summary>Without the dollar row the window is one row shorter, the rest keeping its place under the title.</summary>
    private void FitFrame(bool withDollars)
    {
        if (_frame == null) return;
        if (_fullHeight < 0) _fullHeight = _frame.SizeDelta.Y;
        float h = withDollars ? _fullHeight : _fullHeight - DollarRowHeight;
        if (_frame.SizeDelta.Y == h) return;
        float up = (h - _frame.SizeDelta.Y) / 2;
        _frame.SizeDelta = new Vector2(_frame.SizeDelta.X, h);
        // The title and the close button sit at the top edge; the body keeps its distance from them.
        foreach (var name in TopEdge)
            if (_frame.Find(name) is { } o) o.AnchoredPosition += new Vector2(0, up);
        if (_body != null) _body.AnchoredPosition += new Vector2(0, up);
    }

    private static readonly string[] TopEdge = ["header", "closeBtn"];

    /// <summary>The dollar button's caption: how much bait it buys for how much ("+30 bait for $2,000").</summary>
    public static string DollarOfferText(int bait, int price) =>
        "+" + Math.Max(0, bait).ToString(System.Globalization.CultureInfo.InvariantCulture) + " bait for $" + PriceText(price);

    private static string PriceText(int price) => price.ToString("N0", System.Globalization.CultureInfo.InvariantCulture);

    private bool CanBuy(GameData data) => data.ExchangeFlag == 1 && _price >= 0 && Spendable(data) >= _price;

    /// <summary>
    /// The dollars a refill may be paid from: the balance, less what is already spent and waits
    /// for the server to take it (the balance shown moves only when the server confirms).
    /// </summary>
    private static float Spendable(GameData data) =>
        data.GetDoller() + (Ledger.Active ? MathF.Min(0f, Ledger.PendingOf(MoneyCurrency.Dollars).Known) : 0f);

    private void BuyWithDollars()
    {
        AudioManager.Click();
        var data = GameData.Instance;
        Refresh();
        if (!CanBuy(data)) return;
        int given = Math.Max(0, data.DailyBaitCout - data.GetFishBait());
        // A spend of dollars: against the money ledger the server takes it, priced by the refills it
        // counts; should it refuse, the bait given now is taken back.
        if (Ledger.Active)
            Ledger.Earn(Ledger.Reasons.Bait, MoneyCurrency.Dollars, -_price, MoneySource.Of(Ledger.Reasons.Bait, "refill", Ledger.RefillsToday()).Fields, given: given);
        else data.SetDoller(data.GetDoller() - _price);
        data.SetFishBait(data.DailyBaitCout);
        data.SetDailyBaitADS(adsCount - 1);
        DestorySelf();
    }

    private void WatchVideo()
    {
        AudioManager.Click();
        if (GameData.Instance.GetDailyBaitADS() <= 0) return;
        ADS.Instance?.ShowAD(AdPosition.Bait_AD, 4, () =>
        {
            var data = GameData.Instance;
            data.SetFishBaitByTake(10);
            // Counted from what is left now, so a refill used meanwhile is never given back.
            data.SetDailyBaitADS(data.GetDailyBaitADS() - 1);
            // The server counts the refill toward the day's price once it has the video's proof.
            if (Ledger.Active && Ledger.VideoToken() is { } token)
                Ledger.Earn(Ledger.Reasons.BaitVideo, MoneyCurrency.Dollars, 0f, new Dictionary<string, string> { ["token"] = token });
            if (IsAlive) DestorySelf();
        });
        Utils.AnalyticsEvent("ad_click", new Dictionary<string, string> { ["id"] = "4" });
    }

    public override void Update()
    {
        bool loaded = ADS.Instance?.IsLoaded(AdPosition.Bait_AD) ?? false;
        _noAds?.SetActive(!loaded);
        _btnAnimator?.SetActive(loaded);
    }
}
