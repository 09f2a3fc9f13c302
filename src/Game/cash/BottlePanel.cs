using System.Globalization;
using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>
/// The dollar bottle: a small dollar amount drawn from the production table (or handed in by the
/// caller), collected plain or doubled for a video; closing it keeps the plain amount. The player's first bottle walks them through
/// opening and collecting and then points at the cash-out button.
/// </summary>
public sealed class BottlePanel : MonoSingleton<BottlePanel>
{
    public const int ProduceRow = 3;
    public const int FirstBottleIndex = 0;
    public const int LowBalanceIndex = 13;
    public const float NoBottleBalance = 190f;

    public SceneObject? _bottlePanel;
    public Button? _openBottleBtn;
    public SceneObject? _walletPanel;
    public Text? _selfDLTxt;
    public Text? _getDLTxt;
    public Button? _adBtn;
    public Button? _saveBtn;
    public Button? _closeBtn;
    public SceneObject? _noad, _noad2;
    public SceneObject? _x3btn;
    public float dl;
    public bool isGuide;
    private bool _paid;
    /// <summary>The server's claim for this bottle (null against a server of the older protocol).</summary>
    private MoneyClaim? _claim;
    /// <summary>Shown for the amount while the server has not said what it drew.</summary>
    public const string UndrawnText = "$?";
    /// <summary>This bottle put up a guiding hand (the player's first bottle).</summary>
    private bool _showedGuide;

    /// <summary>True once the amount has gone to the flying dollars.</summary>
    public bool Paid => _paid;

    private static int GuideStep
    {
        get => GameData.ReadInt(GameDataKeys.BOTTLE_GUIDE);
        set => GameData.WriteInt(GameDataKeys.BOTTLE_GUIDE, value);
    }

    public override void Init(object?[] args)
    {
        if (GuideStep == 0)
        {
            _x3btn?.SetActive(false);
            if (_openBottleBtn != null) { UIManager.Show<GuidePanel>(10, _openBottleBtn.Object); _showedGuide = true; }
        }
        GetDlCount();
        dl *= 0.01f;
        var data = GameData.Instance;
        if (_selfDLTxt != null) _selfDLTxt.Value = "$" + Utils.DecimalNumberFormat(data.GetDoller());
        // The landed dollar fish's bottle is open: from here it pays itself, even at a quit.
        if (data.isCatchDLFish) GameData.WriteInt(GameDataKeys.DOLLAR_BOTTLE_WAITING, 0);
        data.isCatchDLFish = false;
        bool given = false;
        if (args.Length > 0 && args[0] != null)
        {
            try { dl = Convert.ToSingle(args[0], CultureInfo.InvariantCulture); given = true; }
            catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException) { Log.Error("BottlePanel amount: " + e.Message); }
        }
        // The bottle is earned as it shows: the server's claim is made now. A dollar fish's bottle
        // is drawn by the server; a wheel's or a sign-in day's names its table row.
        var source = args.Length > 1 ? args[1] as MoneySource : null;
        _claim = given
            ? Ledger.Offer(source?.Reason ?? Ledger.Reasons.WheelBottle, MoneyCurrency.Dollars, dl, source?.Fields)
            : Ledger.Offer(Ledger.Reasons.Bottle, MoneyCurrency.Dollars);
        if (_claim is { Amount: null }) Ledger.Drawn += OnDrawn;
        ShowAmount();
    }

    private void ShowAmount()
    {
        if (_getDLTxt == null) return;
        _getDLTxt.Value = _claim is { Amount: null } ? UndrawnText : "$" + Utils.DecimalNumberFormat(dl);
    }

    /// <summary>The server's figure for this bottle has come: it is the one shown and paid.</summary>
    private void OnDrawn(MoneyClaim claim)
    {
        if (claim != _claim || !IsAlive) return;
        Ledger.Drawn -= OnDrawn;
        if (_paid) return;
        dl = Ledger.FromUnits(MoneyCurrency.Dollars, claim.Amount ?? 0);
        ShowAmount();
    }

    /// <summary>Draws the bottle's amount in cents into <see cref="dl"/>.</summary>
    public void GetDlCount()
    {
        var row = ConfigMgr.Instance.GetConfig<DLProduceConfig>(ProduceRow);
        var data = GameData.Instance;
        int d = data.dailyGetDlFishes;
        if (row == null) { dl = 0; return; }
        bool firstDone = GameData.ReadInt(GameDataKeys.IS_FINISH_FIRTTIME_DL) != 0;
        var (lo, hi) = CentsRange(row, d, firstDone, data.GetPlayerLoginTime(), data.GetDoller());
        dl = lo == hi ? lo : GameServices.Random.RandInt(lo, hi); // nothing to draw from an empty range
        if (d == 0 && !firstDone) GameData.WriteInt(GameDataKeys.IS_FINISH_FIRTTIME_DL, 1);
    }

    /// <summary>
    /// The range the bottle's cents are drawn from (lower end included, upper excluded): the very
    /// first bottle, the day-rule bottles (first of login days 2 … 5; the 5th, 15th and 30th of
    /// any day), else by the dollar balance; (0, 0) pays nothing. The rules are the game server's
    /// own (the shared rules library), so both draw alike.
    /// </summary>
    public static (int Lo, int Hi) CentsRange(DLProduceConfig row, int d, bool firstDone, int login, float balance) =>
        Rules.BottleDraw.CentsRange(new Rules.BottleRanges(row.reward_range_a, row.reward_range_b, row.firstday), d, firstDone, login, Cents(balance));

    public static bool IsDayRuleBottle(int d, int login) => Rules.BottleDraw.IsDayRuleBottle(d, login);

    /// <summary>The range index of the production table for a dollar balance; -1 at 190 dollars or more.</summary>
    public static int IndexForBalance(float b) => Rules.BottleDraw.IndexForBalance(Cents(b));

    private static long Cents(float dollars) => (long)Math.Round(dollars * 100.0, MidpointRounding.AwayFromZero);

    protected override void OnAwake() => GameServices.App.Quitting += PayOnQuit;

    /// <summary>
    /// The game quits with the bottle still open (its doubling video may be playing): the dollar
    /// fish, sign-in day or spin that brought it is spent, so the plain amount is credited now.
    /// </summary>
    private void PayOnQuit()
    {
        if (_paid) return;
        _paid = true;
        CountBottle();
        if (_claim != null) Ledger.Collect(_claim);
        else GameData.Instance.AddDoller(dl);
    }

    private static void CountBottle()
    {
        int n = GameData.ReadInt(GameDataKeys.SPECIL_DL_FISHING, 1);
        if (n <= 9) GameData.WriteInt(GameDataKeys.SPECIL_DL_FISHING, n + 1);
    }

    protected override void Start()
    {
        isGuide = GuideStep == 1;
        _openBottleBtn?.AddListener(OnOpenBottle);
        _adBtn?.AddListener(OnAdCollect);
        _saveBtn?.AddListener(OnSave);
        _closeBtn?.AddListener(OnClose);
    }

    public override void Update()
    {
        bool covered = !isGuide && !(ADS.Instance?.IsLoaded(AdPosition.Wallet_AD) ?? false);
        _noad?.SetActive(covered);
        _noad2?.SetActive(covered);
    }

    /// <summary>
    /// The dollar fish, sign-in day or spin that brought the bottle is spent whichever way it is
    /// left: closing it keeps the plain amount, as quitting does, and takes away its guiding hand.
    /// </summary>
    private void OnClose()
    {
        AudioManager.Click();
        if (_showedGuide) UIManager.ClosePanel<GuidePanel>();
        if (!_paid && dl > 0) CreatEffect();
        else
        {
            // An empty bottle pays nothing, but what brought it is spent and counts all the same.
            if (!_paid)
            {
                _paid = true;
                CountBottle();
                GameData.Instance.dailyGetDlFishes += 1;
            }
            DestorySelf();
        }
    }

    private void OnOpenBottle()
    {
        AudioManager.Click();
        _bottlePanel?.SetActive(false);
        _walletPanel?.SetActive(true);
        if (GuideStep != 0) return;
        UIManager.ClosePanel<GuidePanel>();
        GuideStep = 1;
        // The guided collect goes through the video button without a video: never cover it.
        isGuide = true;
        if (_adBtn != null) { UIManager.Show<GuidePanel>(10, _adBtn.Object); _showedGuide = true; }
    }

    private void OnAdCollect()
    {
        if (GuideStep == 1)
        {
            GuideStep = 2;
            CreatEffect();
            UIManager.ClosePanel<GuidePanel>();
            Utils.AnalyticsEvent("guide_6");
            return;
        }
        AudioManager.Click();
        ADS.Instance?.ShowAD(AdPosition.Wallet_AD, 16, () =>
        {
            if (!IsAlive || _paid) return;
            dl *= 2;
            CreatEffect(boost: true);
        });
        Utils.AnalyticsEvent("ad_click", new Dictionary<string, string> { ["id"] = "16" });
        Utils.AnalyticsEvent("doller_collect");
    }

    private void OnSave()
    {
        AudioManager.Click();
        if (_paid) return;
        CreatEffect();
        if (GameData.Instance.dailyGetDlFishes > 2)
        {
            ADS.Instance?.ShowAD(AdPosition.Show_inters, 9);
            Utils.AnalyticsEvent("ad_click", new Dictionary<string, string> { ["id"] = "9" });
        }
    }

    /// <summary>Pays <see cref="dl"/> through the flying dollars and closes the bottle; once only.</summary>
    public void CreatEffect() => CreatEffect(boost: false);

    private void CreatEffect(bool boost)
    {
        if (_paid) return;
        _paid = true;
        CountBottle();
        // Only the line of the running game; asking for a missing one must not make a bare copy.
        var line = LineControl.Exists ? LineControl.Instance : Scene.FindComponent<LineControl>(includeInactive: true);
        if (line != null && line.IsAlive) line.RomdonMaxDL();
        GameData.Instance.dailyGetDlFishes += 1;
        PanelLinks.CollectDollars(5, dl, _claim, boost, boost ? Ledger.VideoToken() : null);
        DestorySelf();
    }

    protected override void OnDestroy()
    {
        GameServices.App.Quitting -= PayOnQuit;
        Ledger.Drawn -= OnDrawn;
        // Shown is earned: a claim still held when the pop-up goes is paid plain.
        Ledger.Collect(_claim);
        if (GuideStep != 2) return;
        GuideStep = 3;
        var home = UIManager.FindUI<HomePanel>();
        if (home?._paypayBtn != null) UIManager.Show<GuidePanel>(1, home._paypayBtn);
        Utils.AnalyticsEvent("guide_7");
    }

}
