using System.Collections;
using System.Globalization;
using System.Numerics;
using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>
/// Scratch cards: a 3x3 card drawn from the scratch table under a scratch-off mask. A play is
/// spent at the first 1 % scratched; at 80 % the card is revealed and its prize, if any, goes to
/// the gift-card ("YMX") or diamond ("ZS") balance, a gift-card win optionally multiplied by a
/// spinning strip after a video. Plays come free each day, two per video, or from caught cards;
/// the daily cap limits how many cards are scratched.
/// </summary>
public sealed partial class ScratchPanel : MonoSingleton<ScratchPanel>
{
    public const float StartThreshold = 0.01f;
    public const float RevealThreshold = 0.8f;
    public const int VideoPlays = 2;
    public const int PlayVideoPlacement = 22;
    public const int DoubleVideoPlacement = 23;
    public const string CappedTips = "No more scratch cards today. See you tomorrow!";
    public const string NoPlayTips = "Watch a short video to unlock this scratch card!";
    public const string FlyCardPath = "Prefab/Fei_Ka";
    public const string FlyDiamondPath = "Prefab/Fei_ZuanShi";
    private static readonly Vector2 HiddenPos = new(10000, 10000);

    // Layout objects, set with the panel
    public SceneObject? _group;
    public SceneObject? _scratchPanel, _lockPanel;
    public ScratchMask? _erase;
    public ScratchCard? _card;
    public SceneObject? _guide;
    public Text? _times, _cards, _zsTxt, _ymxTxt;
    public Image? _iconScratch, _iconWin;
    public Text? _winTxt, _lockTips, _cutdown;
    public Sprite?[] winIcons = new Sprite?[3];
    public Button? _closeBtn, _adBtn, _zsBtn, _ymxBtn, _collectBtn;
    public SceneObject? _noadBtn, _noadDoubtBtn;
    public SceneObject? _collectPanle;
    public Image? _collectIcon;
    public Text? _collectTxt;
    public SceneObject?[] effectPos = new SceneObject?[3];
    public SceneObject? _double;
    public Button? _doubleBtn, _doubleCloseBtn;
    public SceneObject? _doubleGroup;

    // Card state
    public int[] winIDS = [-1, -1];
    public int[]? winPos;
    public readonly List<int> realWinPos = new();
    public bool isGuide = true;
    /// <summary>The strip's multipliers; the first five are the ones that can be won.</summary>
    public static readonly float[] DoubleRates = [1.1f, 1.2f, 1.3f, 1.5f, 2f, 2.5f, 10f, 15f, 20f, 20f];
    public float[] doubleRate = (float[])DoubleRates.Clone();
    public float rate;
    public bool startCor, startProgress;
    public bool isDone = true;
    public float total;
    public int scratchTime;

    /// <summary>The prize of the current card has gone to the flight already (it pays once).</summary>
    private bool _collected;
    /// <summary>Against the server's ledger: the claim of the card on screen, drawn by the server.</summary>
    private MoneyClaim? _cardClaim;
    /// <summary>The server has not yet said what the card on screen holds: it stays locked.</summary>
    private bool _awaitingCard;
    public const string WaitingTips = "Your card is on its way from the game server.";
    public const string NoCardTips = "The game server has no card for you now. Please try again later.";
    private Sequence? _drawSeq, _doubleSeq;
    private int _shownCutdown = int.MinValue;

    /// <summary>The cells' parts, found once: picture, dollar tag, its text, diamond tag.</summary>
    private SceneObject[] _cells = [];
    private Image?[] _cellIcons = [];
    private SceneObject?[] _cellYmx = [];
    private Text?[] _cellYmxTxt = [];
    private Text?[] _cellZs = [];
    private Text?[] _stripTexts = [];

    /// <summary>The running reveal, if any (tests wait on it).</summary>
    public Sequence? DrawSequence => _drawSeq;

    protected override void OnAwake()
    {
        UIManager.ClosePanel<GuidePanel>();
        CacheCells();
        // The game server's gift-card and diamond balances arrive when it answers.
        EvtCenter.On(Evt.doller_change, this, _ => RefreshTimes());
        _closeBtn?.AddListener(() => { AudioManager.Click(); DestorySelf(); });
        _ymxBtn?.AddListener(() => { AudioManager.Click(); ExchangeClick(); });
        _zsBtn?.AddListener(() => { AudioManager.Click(); ExchangeClick(); });
        _adBtn?.AddListener(OnAdClick);
        _collectBtn?.AddListener(() => { AudioManager.Click(); CollectClick(1); });
        _doubleBtn?.AddListener(OnDoubleClick);
        _doubleCloseBtn?.AddListener(() => { AudioManager.Click(); _double?.SetActive(false); });
        _collectPanle?.SetActive(false);
        _guide?.SetActive(false);
        CartInit();
        if (_erase != null) _erase.ProgressChanged += OnProgress;
        HomeLinks.ScratchCartInit = CartInit;
        // Quitting destroys nothing: a card left scratched is paid then as closing would pay it.
        GameServices.App.Quitting += PayLeftCard;
    }

    private void CacheCells()
    {
        int n = _group?.ChildCount ?? 0;
        _cells = new SceneObject[n];
        _cellIcons = new Image?[n];
        _cellYmx = new SceneObject?[n];
        _cellYmxTxt = new Text?[n];
        _cellZs = new Text?[n];
        for (int i = 0; i < n; i++)
        {
            var cell = _group!.GetChild(i);
            _cells[i] = cell;
            _cellIcons[i] = cell.Find("icon")?.GetComponent<Image>();
            _cellYmx[i] = cell.Find("ymx");
            _cellYmxTxt[i] = _cellYmx[i]?.Find("Text")?.GetComponent<Text>();
            _cellZs[i] = cell.Find("zs")?.GetComponent<Text>();
        }
        int m = _doubleGroup?.ChildCount ?? 0;
        _stripTexts = new Text?[m];
        for (int i = 0; i < m; i++) _stripTexts[i] = _doubleGroup!.GetChild(i).GetComponent<Text>();
    }

    protected override void OnDestroy()
    {
        if (_erase != null) _erase.ProgressChanged -= OnProgress;
        HomeLinks.ScratchCartInit = () => { };
        GameServices.App.Quitting -= PayLeftCard;
        Ledger.Drawn -= OnCardDrawn;
        PayLeftCard();
        // A card closed before it was played was not won.
        if (_cardClaim is { Unplayed: true }) Ledger.Drop(_cardClaim);
    }

    /// <summary>
    /// The panel closes (or the game quits) on a card whose play is spent and whose prize was not
    /// collected yet (while scratching, during the reveal, or while the multiplier of its video
    /// runs): the prize is paid as a plain collect would.
    /// </summary>
    private void PayLeftCard()
    {
        if (!startProgress || _collected || winIDS[0] == -1) return;
        var entry = ConfigMgr.Instance.GetConfig<ScratchConfig>(winIDS[0]);
        if (entry == null) return;
        _collected = true;
        float sum = 0;
        foreach (int id in winIDS)
            if (id != -1 && ConfigMgr.Instance.GetConfig<ScratchConfig>(id) is { } e) sum += e.reward_num;
        new ScratchPayment(entry.type, sum, 1f, this, _cardClaim).Run();
    }

    /// <summary>Draws a new card, locks or unlocks the card area and refreshes the counters.</summary>
    public void CartInit()
    {
        if (!IsAlive) return;
        // A card in play (scratched, revealing, its prize waiting) stays until it is settled; new
        // plays only show in the counters, and the next card is drawn when this one is done.
        if (startProgress || startCor)
        {
            RefreshTimes();
            return;
        }
        RandomItem();
        SetLockPanelActive(GetMaxScratchTime() <= 0 || GetPlayCounts() <= 0 || _awaitingCard);
        RefreshTimes();
    }

    public void SetLockPanelActive(bool act)
    {
        _lockPanel?.SetActive(act);
        if (_scratchPanel != null) _scratchPanel.LocalPosition = act ? HiddenPos : Vector2.Zero;
        if (!act)
        {
            _erase?.Reset();
            if (isGuide)
            {
                _guide?.SetActive(true);
                isGuide = false;
            }
        }
        bool capped = GetMaxScratchTime() <= 0;
        if (_lockTips != null)
        {
            if (capped) _lockTips.Value = CappedTips;
            else if (GetPlayCounts() <= 0) _lockTips.Value = NoPlayTips;
            else if (_awaitingCard) _lockTips.Value = WaitingTips;
        }
        if (_adBtn != null)
        {
            Utils.SetInPlay(_adBtn, !capped, CappedTips);
        }
    }

    public void RefreshTimes()
    {
        if (_times != null) _times.Value = GetMaxScratchTime().ToString(CultureInfo.InvariantCulture);
        if (_cards != null) _cards.Value = GetPlayCounts().ToString(CultureInfo.InvariantCulture);
        if (_zsTxt != null) _zsTxt.Value = Utils.DecimalNumberFormat(GameData.ReadInt(GameDataKeys.ZS));
        if (_ymxTxt != null) _ymxTxt.Value = Utils.DecimalNumberFormat(GameData.ReadFloat(GameDataKeys.YMX));
    }

    /// <summary>Plays available: bought or won plus today's free ones.</summary>
    public static int GetPlayCounts() =>
        GameData.ReadInt(GameDataKeys.SCRATCH_PLAY_TIMES) + GameData.ReadInt(GameDataKeys.SCRATCH_FREE_PLAY_TIMES);

    /// <summary>Cards that may still be scratched today.</summary>
    public static int GetMaxScratchTime() =>
        GameData.ReadInt(GameDataKeys.SCRATCH_MAX_PLAY_TIMES, GameData.Instance.ScratchTimes);

    /// <summary>Spends one play, free ones first, and one of today's cap.</summary>
    public void SetPlayCounts()
    {
        int a = GameData.ReadInt(GameDataKeys.SCRATCH_PLAY_TIMES);
        int f = GameData.ReadInt(GameDataKeys.SCRATCH_FREE_PLAY_TIMES);
        if (f >= 1) GameData.WriteInt(GameDataKeys.SCRATCH_FREE_PLAY_TIMES, f - 1);
        else
        {
            GameData.WriteInt(GameDataKeys.SCRATCH_FREE_PLAY_TIMES, 0);
            GameData.WriteInt(GameDataKeys.SCRATCH_PLAY_TIMES, Math.Max(0, a - 1));
        }
        SetMaxScratchTime();
        RefreshTimes();
    }

    public void SetMaxScratchTime()
    {
        GameData.WriteInt(GameDataKeys.SCRATCH_MAX_PLAY_TIMES, Math.Max(0, GetMaxScratchTime() - 1));
        var home = HomePanel.Exists ? HomePanel.Instance : null;
        home?.IsScratchCutdown(false);
    }

    // Scratching

    private void OnProgress(float p)
    {
        if (!IsAlive) return;
        if (p >= RevealThreshold && !startCor)
        {
            startCor = true;
            _drawSeq = StartSequence(Draw());
        }
        if (p >= StartThreshold && !startProgress)
        {
            startProgress = true;
            Ledger.Played(_cardClaim);
            SetPlayCounts();
            Utils.AnalyticsEvent("Scratch_num");
            scratchTime += 1;
            Log.Info("<color=#07f623>刮刮卡次数" + scratchTime + "</color>");
        }
        if (_guide != null && _guide.ActiveSelf) _guide.SetActive(false);
    }

    public IEnumerator Draw()
    {
        yield return Wait.Seconds(0.5f);
        _erase?.RevealAll();
        yield return Wait.Seconds(1f);
        if (winIDS[0] != -1) yield return Finish();
        // A card without a prize pays nothing: its claim goes (the server has counted the card).
        else if (_cardClaim is { Ready: false }) Ledger.Drop(_cardClaim);
        startCor = false;
        startProgress = false;
        CartInit();
        _erase?.CoverAll();
    }

    public IEnumerator Finish()
    {
        _collectPanle?.SetActive(true);
        total = 0;
        var table = ConfigMgr.Instance;
        foreach (int id in winIDS)
        {
            if (id == -1) continue;
            var entry = table.GetConfig<ScratchConfig>(id);
            if (entry == null) continue;
            total += entry.reward_num;
            if (entry.type == 1)
            {
                SetCollectIcon(WinIcon(1));
                if (_collectTxt != null) _collectTxt.Value = "+ $" + Utils.DecimalNumberFormat(total);
                _double?.SetActive(true);
                if (_doubleBtn != null) _doubleBtn.Interactable = true;
                if (_doubleCloseBtn != null) _doubleCloseBtn.Interactable = true;
            }
            else
            {
                SetCollectIcon(WinIcon(2));
                if (_collectTxt != null) _collectTxt.Value = "+ " + Utils.DecimalNumberFormat(total);
                _double?.SetActive(false);
            }
        }
        while (isDone) yield return null;
    }

    private void SetCollectIcon(Sprite? sprite)
    {
        if (_collectIcon == null) return;
        _collectIcon.Sprite = sprite;
        _collectIcon.SetNativeSize();
        _collectIcon.Object.LocalScale = new Vector2(3, 3);
    }

    private Sprite? WinIcon(int i) => i >= 0 && i < winIcons.Length ? winIcons[i] : null;

    // Collecting

    /// <summary>Sends the prize flying to its balance; it is paid, times <paramref name="db"/> for gift-card prizes, on arrival.</summary>
    public void CollectClick(float db)
    {
        var entry = ConfigMgr.Instance.GetConfig<ScratchConfig>(winIDS[0]);
        if (entry == null || _collected) return;
        // The sheet's button and the multiplier spin can both end here; the prize pays once, and a
        // spin still running must not go on to pay the next card.
        _collected = true;
        if (_doubleSeq != null && _doubleSeq.Running) _doubleSeq.Stop();
        int type = entry.type;
        float amount = total;
        var fly = Scene.Instantiate(type == 1 ? FlyCardPath : FlyDiamondPath, Object.Parent ?? Object);
        _collectPanle?.SetActive(false);
        var pay = new ScratchPayment(type, amount, db, this, _cardClaim);
        if (fly == null)
        {
            pay.Run();
            return;
        }
        if (_collectIcon != null) fly.Position = _collectIcon.Object.Position;
        var flight = fly.AddComponent<ScratchFly>();
        flight.Payment = pay;
        var target = type >= 0 && type < effectPos.Length ? effectPos[type] : null;
        var to = target?.Position ?? fly.Position;
        fly.TweenMove(to, 0.23f).SetDelay(0.77f).SetEase(Ease.InQuad).OnComplete(flight.Arrive);
    }

    /// <summary>Closes the panel and opens the gift-card exchange.</summary>
    public void ExchangeClick()
    {
        DestorySelf();
        Utils.AnalyticsEvent("Amazon_click");
        if (UIManager.HasPanel("ExchangePanel")) UIManager.Show("ExchangePanel", 10);
    }

    // Videos

    private void OnAdClick()
    {
        AudioManager.Click();
        ADS.Instance?.ShowAD(AdPosition.Bait_AD, PlayVideoPlacement, () =>
        {
            // A watched video always pays its plays, even if the panel was closed meanwhile.
            GameData.WriteInt(GameDataKeys.SCRATCH_PLAY_TIMES, GameData.ReadInt(GameDataKeys.SCRATCH_PLAY_TIMES) + VideoPlays);
            if (!IsAlive) return;
            bool inPlay = startProgress || startCor;
            CartInit();
            if (!inPlay) _erase?.CoverAll();
        });
        Utils.AnalyticsEvent("ad_click", new Dictionary<string, string> { ["id"] = "22" });
    }

    private void OnDoubleClick()
    {
        AudioManager.Click();
        // The button stays usable while the video plays: one closed before its end can be tried again.
        ADS.Instance?.ShowAD(AdPosition.Bait_AD, DoubleVideoPlacement, () =>
        {
            if (!IsAlive || _collected || _doubleSeq is { Running: true }) return;
            if (_doubleBtn != null) _doubleBtn.Interactable = false;
            if (_doubleCloseBtn != null) _doubleCloseBtn.Interactable = false;
            _doubleSeq = StartSequence(DoDouble());
        });
        Utils.AnalyticsEvent("ad_click", new Dictionary<string, string> { ["id"] = "23" });
    }

    /// <summary>The multiplier strip: runs left, jumps back six times, stops on the multiplier won.</summary>
    public IEnumerator DoDouble()
    {
        rate = 0;
        int laps = 0;
        var strip = _doubleGroup;
        while (laps < 6)
        {
            yield return Wait.Seconds(0.01f);
            float x = (strip?.AnchoredPosition.X ?? 0f) - 28f;
            if (x <= -803f)
            {
                laps += 1;
                var shuffled = RandomArry(doubleRate);
                for (int i = 0; i < _stripTexts.Length && i < shuffled.Length; i++)
                    if (_stripTexts[i] != null) _stripTexts[i]!.Value = "X" + shuffled[i].ToString(CultureInfo.InvariantCulture);
                if (laps == 6)
                {
                    rate = doubleRate[MultiplierDraw.Draw(GameServices.Random)];
                    if (GameData.ReadInt(GameDataKeys.FIRST_SCRATCH_TABLE2) == 1)
                    {
                        GameData.WriteInt(GameDataKeys.FIRST_SCRATCH_TABLE2, 2);
                        rate = 2.5f;
                    }
                    if (_stripTexts.Length > 2 && _stripTexts[2] != null) _stripTexts[2]!.Value = "X" + rate.ToString(CultureInfo.InvariantCulture);
                    if (_collectTxt != null) _collectTxt.Value = "+ $" + Utils.DecimalNumberFormat(total * rate);
                }
                x = 0;
            }
            if (strip != null) strip.AnchoredPosition = new Vector2(x, strip.AnchoredPosition.Y);
        }
        yield return Wait.Seconds(2f);
        CollectClick(rate);
    }

    // Every frame

    public override void Update()
    {
        bool noAd = !(ADS.Instance?.IsLoaded(AdPosition.Bait_AD) ?? false);
        if (_noadBtn != null && _noadBtn.ActiveSelf != noAd) _noadBtn.SetActive(noAd);
        if (_noadDoubtBtn != null && _noadDoubtBtn.ActiveSelf != noAd) _noadDoubtBtn.SetActive(noAd);
        UpdateCutdown();
        // The server refused the card (its day's cards are drawn): the lock says so.
        if (_awaitingCard && _lockTips != null && GetMaxScratchTime() > 0 && GetPlayCounts() > 0
            && (_cardClaim is null || !Ledger.PendingClaims.Contains(_cardClaim)) && _lockTips.Value != NoCardTips)
            _lockTips.Value = NoCardTips;
    }

    private void UpdateCutdown()
    {
        if (_cutdown == null) return;
        var home = HomePanel.Exists ? HomePanel.Instance : null;
        int secs = home != null && home.isScratchCutDown ? Math.Max(0, (int)home.scratchCutDown) : -1;
        // Formatted only when the whole second changes.
        if (secs == _shownCutdown) return;
        _shownCutdown = secs;
        _cutdown.Value = secs < 0 ? "" : string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", secs / 60, secs % 60);
    }

    /// <summary>Credits a collected prize into its balance; the panel's texts follow if it is still open.</summary>
    internal sealed class ScratchPayment(int type, float amount, float db, ScratchPanel panel, MoneyClaim? claim = null)
    {
        private bool _paid;

        public void Run()
        {
            if (_paid) return;
            _paid = true;
            if (claim != null)
            {
                // The server's own card: paid as it drew it; the figure shown waits as pending until it answers.
                var currency = type == 1 ? MoneyCurrency.GiftPoints : MoneyCurrency.Diamonds;
                string? token = db > 1f ? Ledger.VideoToken() : null;
                Ledger.Collect(claim, db > 1f, token, Ledger.ToUnits(currency, type == 1 ? amount * db : amount));
            }
            else if (Ledger.Active)
            {
                // The server draws the card it pays; what the card showed waits as pending until it answers.
                var fields = new Dictionary<string, string> { ["boost"] = db > 1f ? "1" : "0" };
                if (db > 1f && Ledger.VideoToken() is { Length: > 0 } token) fields["token"] = token;
                Ledger.Earn(Ledger.Reasons.Scratch, type == 1 ? MoneyCurrency.GiftPoints : MoneyCurrency.Diamonds, type == 1 ? amount * db : amount, fields);
            }
            else if (type == 1) GameData.WriteFloat(GameDataKeys.YMX, GameData.ReadFloat(GameDataKeys.YMX) + amount * db);
            else GameData.WriteInt(GameDataKeys.ZS, GameData.ReadInt(GameDataKeys.ZS) + (int)amount);
            if (!panel.IsAlive) return;
            panel.RefreshTimes();
            panel.isDone = false;
        }
    }
}

/// <summary>
/// The flying gift card or diamond of a collected prize: pays on arrival, and removes itself two
/// seconds after it was made. Removed early (the scene goes away) or when the game quits, it pays then.
/// </summary>
public sealed class ScratchFly : Component
{
    public const float LifeSeconds = 2f;
    internal ScratchPanel.ScratchPayment? Payment;
    private float _age;

    public void Arrive() => Payment?.Run();

    protected override void Awake() => GameServices.App.Quitting += Arrive;

    public override void Update()
    {
        _age += Scene.Time.DeltaTime;
        if (_age >= LifeSeconds) Object.Destroy();
    }

    protected override void OnDestroy()
    {
        GameServices.App.Quitting -= Arrive;
        Payment?.Run();
    }
}
