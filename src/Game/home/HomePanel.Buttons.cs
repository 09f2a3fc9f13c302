using System.Collections;
using System.Numerics;
using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>The home panel's buttons to other panels, cash-feature icons, red dots, guides and the slide.</summary>
public sealed partial class HomePanel
{
    /// <summary>
    /// Must stay under the 1.3 seconds that BossGuideOpen waits after starting a slide, or the play
    /// button returns while elements are still moving.
    /// </summary>
    public const float SlideSeconds = 0.8f;
    public const float ScratchRefillSeconds = 1800f;

    // Scene elements: buttons and layout
    public Button? _settingBtn, _cellectBtn, _taskBtn, _dailyTaskBtn, _dollerBtn, _nextCollectBtn;
    public Button? prizeBtn, bonusBtn, raffleBtn, scratchBtn, _bossTipsBtn, _mapBtn, _buffBtn, _iconGuideBtn;
    public SceneObject? _paypayBtn, _mjtObj;
    public SceneObject? _prizeLock, _bonusLock, _raffleLock, _scratchLock;
    public Text? bonusTxt, bonusTxt2;
    public SceneObject? _dot, _dotTask, _dotMap;
    /// <summary>Dot on the task list's button: today's row has reached its target and its list reward is unpaid.</summary>
    public SceneObject? _dotTaskList;
    public SceneObject? _turntableRotate;
    public SceneObject? _guideMask, _guideMask2;
    public SceneObject?[] _guidePos = [];
    public SceneObject? _iconGuide;
    /// <summary>
    /// Paired by index with _targetRect, which holds where each element goes when hidden. The last
    /// pair of the shorter length never slides, see EnableHomePanel.
    /// </summary>
    public SceneObject?[] _domoveRect = [];
    public SceneObject?[] _targetRect = [];
    public SceneObject? _guideTopRect;
    /// <summary>
    /// Indexed by curBuff, so the order must follow the cases in BuffReward.
    /// </summary>
    public SceneObject?[] _buffEffects = new SceneObject?[3];

    // Panel state: buttons and layout
    public int guideIndex;
    /// <summary>
    /// Rest positions, index for index with _domoveRect; a slide back ends on these.
    /// </summary>
    public Vector2[] _domoveRectInitVaule = [];
    /// <summary>
    /// Busy flag: while true, map clicks and DelayOpenBossGuide calls are dropped, not queued.
    /// </summary>
    public bool isClickBossGuide;
    public bool isScratchCutDown;
    public float scratchCutDown = ScratchRefillSeconds;
    /// <summary>
    /// The buff on offer, 0 to 2; -1, like any other value outside that range, means there is none.
    /// </summary>
    public int curBuff = -1;

    private string _shownBonus = "";

    private void AwakeButtons()
    {
        guideIndex = GameServices.Settings.GetInt(GameDataKeys.HOME_PANEL_GUIDE_INDEX, 0);
        _domoveRectInitVaule = new Vector2[_domoveRect.Length];
        for (int k = 0; k < _domoveRect.Length; k++)
        {
            _domoveRectInitVaule[k] = _domoveRect[k]?.AnchoredPosition ?? Vector2.Zero;
            // Lets the buttons be taken out of play as they slide away.
            if (_domoveRect[k] is { } rect && rect.GetComponent<CanvasGroup>() == null) rect.AddComponent<CanvasGroup>();
        }

        _settingBtn?.AddListener(() => { AudioManager.Click(); UIManager.Show<SettingPanel>(5); });
        _cellectBtn?.AddListener(OnCollectClick);
        _nextCollectBtn?.AddListener(OnCollectClick);
        _taskBtn?.AddListener(() => { AudioManager.Click(); ShowLater("TaskPanel"); });
        _dailyTaskBtn?.AddListener(() => { AudioManager.Click(); ShowLater("DailyTaskPanel"); });
        _dollerBtn?.AddListener(OnDollerClick);
        prizeBtn?.AddListener(() => { AudioManager.Click(); ShowLater("PrizePanel"); Utils.AnalyticsEvent("Prize_click"); });
        bonusBtn?.AddListener(() => { AudioManager.Click(); ShowLater("BonusPanel"); Utils.AnalyticsEvent("bonus_click"); });
        raffleBtn?.AddListener(() => { AudioManager.Click(); ShowLater("RaffleDrawPanel"); Utils.AnalyticsEvent("raffle_click"); });
        scratchBtn?.AddListener(() => { AudioManager.Click(); ShowLater("ScratchPanel"); Utils.AnalyticsEvent("Scratch_click"); });
        _bossTipsBtn?.AddListener(OnMapClick);
        _mapBtn?.AddListener(OnMapClick);
        _buffBtn?.AddListener(OnBuffClick);
        // Buffs are drawn per cast by the line; the button is shown only while it has one to offer,
        // so it never asks for a video that grants nothing.
        _buffBtn?.Object.SetActive(HasBuffOffer);
        _iconGuideBtn?.AddListener(() => _iconGuide?.SetActive(false));

        GameHooks.HomeSetDot = SetDot;
        GameHooks.HomeSetDotTask = SetDotTask;
        GameHooks.HomeSetDotMap = SetDotMap;
        GameHooks.HomeNewDay = StartButtons;

        SetPaypay(EvtCenter.Empty);
        IsScratchCutdown(true);
    }

    /// <summary>
    /// Also runs as the HomeNewDay hook, so it has to stay repeatable: it only reads current state
    /// and sets visibility, and adds no listeners.
    /// </summary>
    private void StartButtons()
    {
        SetMapBtn();
        SetDot();
        SetDotTask(GameData.Instance.TaskHasRewards());
    }

    protected override void OnEnable()
    {
        // Heights follow the canvas so the layout fits different screens. With a canvas 1920 high,
        // a third is 640: top is 320 - 60 = 260, the bait count's parent sits at 680 and the
        // profit button at 725.
        float h = Scene.CanvasSize.Y;
        var top = new Vector2(0, h / 3f * 0.5f - 60f);
        if (_domoveRect.Length > 4 && _domoveRect[4] != null)
        {
            _domoveRect[4]!.AnchoredPosition = top;
            // The rest position has to change with the element, or a slide back would return it to
            // the place recorded in AwakeButtons.
            _domoveRectInitVaule[4] = top;
        }
        if (_guideTopRect != null) _guideTopRect.AnchoredPosition = top;
        if (_baitCount?.Object.Parent is { } baitParent) baitParent.AnchoredPosition = new Vector2(0, h / 3f + 40f);
        if (_onlineBtn != null) _onlineBtn.Object.AnchoredPosition = new Vector2(_onlineBtn.Object.AnchoredPosition.X, h / 3f + 85f);
        OnEnableProfit();
    }

    /// <summary>Opens a panel that another screen provides, when its template is there.</summary>
    private static void ShowLater(string panelName)
    {
        if (UIManager.HasPanel(panelName)) UIManager.Show(panelName, 5);
    }

    private void OnCollectClick()
    {
        AudioManager.Click();
        ShowLater("CollectPanel");
        Utils.AnalyticsEvent("collect_click");
    }

    private void OnDollerClick()
    {
        if (GameData.Instance.ExchangeFlag != 1)
        {
            if (ServerStatus.PlayerText is { } why) Utils.ShowTips(why);
            return;
        }
        AudioManager.Click();
        ShowLater("Redeem6Panel");
        Utils.AnalyticsEvent("paypal_click");
        if (GameServices.Settings.GetInt(GameDataKeys.BOTTLE_GUIDE, 0) == 3)
        {
            GameServices.Settings.SetInt(GameDataKeys.BOTTLE_GUIDE, 4);
            UIManager.ClosePanel<GuidePanel>();
        }
    }

    private void OnMapClick()
    {
        if (isClickBossGuide || _chartOpening) return;
        DelayOpenBossGuide(false);
    }

    // Cash-feature icons

    public void SetPaypay(object?[] args)
    {
        bool f = GameData.Instance.ExchangeFlag == 1;
        // Without a server of its own the pill stays, and says on a tap why there is no cash-out.
        bool down = !f && ServerStatus.Problem is not null;
        _paypayBtn?.SetActive(f || down);
        _mjtObj?.SetActive(f || down);
        if (_mjtObj?.Find("txt")?.GetComponent<Text>() is { } tag) tag.Value = down ? "OFFLINE" : "CASH OUT";
        SetIcon(prizeBtn, _prizeLock, 1, f);
        SetIcon(bonusBtn, _bonusLock, 3, f);
        SetIcon(raffleBtn, _raffleLock, 3, f);
        SetIcon(scratchBtn, _scratchLock, 2, f);
        string bonus = GameData.Instance.BonusMoney ?? "0";
        if (bonus != _shownBonus)
        {
            _shownBonus = bonus;
            string text = "$" + bonus;
            if (bonusTxt != null) bonusTxt.Value = text;
            if (bonusTxt2 != null) bonusTxt2.Value = text;
        }
    }

    /// <summary>The icon is shown once its feature was introduced, its lock before that; neither without the cash features.</summary>
    public static bool IconShown(int iconKey, bool exchange) => exchange && GameServices.Settings.GetInt(GameDataKeys.IconOpenKey(iconKey), 0) == 1;

    /// <summary>
    /// With the cash features on, a stored 0 or no stored value shows the lock, 1 shows the icon,
    /// and another value shows neither.
    /// </summary>
    public static bool LockShown(int iconKey, bool exchange) => exchange && GameServices.Settings.GetInt(GameDataKeys.IconOpenKey(iconKey), 0) == 0;

    private static void SetIcon(Button? btn, SceneObject? lockObj, int key, bool f)
    {
        btn?.Object.SetActive(IconShown(key, f));
        lockObj?.SetActive(LockShown(key, f));
    }

    public void IconGuide()
    {
        var settings = GameServices.Settings;
        // Key 3 doubles as the "already introduced" mark, so the introduction runs once. Scratch,
        // on key 2, is not unlocked here.
        if (settings.GetInt(GameDataKeys.IconOpenKey(3), 0) != 0) return;
        settings.SetInt(GameDataKeys.IconOpenKey(3), 1);
        settings.SetInt(GameDataKeys.IconOpenKey(1), 1);
        // Must follow the two writes, since SetPaypay reads the same keys to swap locks for icons.
        SetPaypay(EvtCenter.Empty);
        if (_iconGuide != null)
        {
            _iconGuide.SetActive(true);
            if (_iconGuideBtn != null) _iconGuideBtn.Interactable = false;
            // The tween is only the 2-second timer before the guide can be dismissed.
            _iconGuide.TweenScale(Vector2.One, 2f).OnComplete(() =>
            {
                if (_iconGuideBtn != null) _iconGuideBtn.Interactable = true;
            });
        }
        Utils.AnalyticsEvent("guide_10");
    }

    // Level-up guide

    public bool CheckLevelUpGuide()
    {
        var settings = GameServices.Settings;
        // Read afresh because GuidePanel writes the setting itself just before calling this.
        guideIndex = settings.GetInt(GameDataKeys.HOME_PANEL_GUIDE_INDEX, 0);
        switch (guideIndex)
        {
            case 0:
            case 1:
            case 2:
                var target = _guidePos.Length > 0 ? _guidePos[0] : null;
                UIManager.Show<GuidePanel>(10, target?.Position ?? Vector2.Zero);
                settings.SetInt(GameDataKeys.HOME_PANEL_GUIDE_INDEX, 3);
                guideIndex = 3;
                _guideMask?.SetActive(true);
                return true;
            case 3:
                UIManager.ClosePanel<GuidePanel>();
                settings.SetInt(GameDataKeys.HOME_PANEL_GUIDE_INDEX, 5);
                guideIndex = 5;
                _guideMask?.SetActive(false);
                _guideMask2?.SetActive(false);
                Utils.AnalyticsEvent("guide_4");
                return false;
            default:
                return false;
        }
    }

    private CanvasGroup? _guideMaskGroup, _guideMask2Group;

    // The guide's veil and bubble belong to the home screen at rest: a pop-up over it or a cast
    // (which takes the hand away) hides them until the pop-up closes or the line is back.
    public override void LateUpdate()
    {
        // Nothing to hide once the guide is over, which is nearly always.
        if (_guideMask is not { ActiveSelf: true } && _guideMask2 is not { ActiveSelf: true }) return;
        bool covered = !HomeLinks.LineAtRest() || UIManager.PopupOpenSince(-1, except: Object);
        // Hiding goes through alpha because ActiveSelf marks the guide as running. Deactivating
        // the masks would make the check at the top return early, and nothing here would bring
        // them back.
        float alpha = covered ? 0f : 1f;
        Cover(_guideMask, ref _guideMaskGroup, alpha);
        Cover(_guideMask2, ref _guideMask2Group, alpha);
    }

    private static void Cover(SceneObject? o, ref CanvasGroup? group, float alpha)
    {
        if (o == null || !o.ActiveSelf) return;
        // The group is kept in the caller's field through ref, so the component is looked up or
        // added once per mask, not every frame.
        group ??= o.GetComponent<CanvasGroup>() ?? o.AddComponent<CanvasGroup>();
        group.Alpha = alpha;
    }

    // Slide of the home elements

    public void EnableHomePanel(bool hide, Action? callBack)
    {
        isClickBossGuide = true;
        // The new-features note points at home buttons that slide away with a cast.
        if (hide) _iconGuide?.SetActive(false);
        int n = Math.Min(_domoveRect.Length, _targetRect.Length);
        for (int k = 0; k <= n - 2; k++)
        {
            var rect = _domoveRect[k];
            if (rect == null) continue;
            rect.KillTweens();
            // Out of play from the moment a cast begins, not when the slide ends; back as they return.
            if (rect.GetComponent<CanvasGroup>() is { } group) group.BlocksRaycasts = !hide;
            if (hide)
            {
                var to = _targetRect[k]?.AnchoredPosition ?? rect.AnchoredPosition;
                rect.TweenAnchoredMove(to, SlideSeconds).SetEase(Ease.InOutQuad).OnComplete(() => isClickBossGuide = false);
            }
            else
            {
                rect.TweenAnchoredMove(_domoveRectInitVaule[k], SlideSeconds).SetEase(Ease.OutBack).OnComplete(() =>
                {
                    // Every element ends a tween; only the first to finish runs the callback.
                    var cb = callBack;
                    callBack = null;
                    cb?.Invoke();
                    isClickBossGuide = false;
                });
            }
        }
        if (n < 2)
        {
            isClickBossGuide = false;
            if (!hide) callBack?.Invoke();
        }
    }

    /// <summary>The sea chart is on its way up: a second request waits for it, a home slide does not.</summary>
    private bool _chartOpening;

    public void DelayOpenBossGuide(bool isSettle)
    {
        // The settlement's end slides the home buttons back in just before it asks for the chart;
        // that slide must not turn the chart away.
        if (_chartOpening) return;
        _chartOpening = true;
        isClickBossGuide = true;
        HomeLinks.LockPlayBtn(false);
        StartSequence(BossGuideOpen(isSettle));
    }

    private IEnumerator BossGuideOpen(bool isSettle)
    {
        if (isSettle) yield return Wait.Seconds(1f);
        EnableHomePanel(true, null);
        yield return Wait.Seconds(0.3f);
        ShowLater("BossGuidePanel");
        GameData.Instance.MapLevelUPRedDot = false;
        yield return Wait.Seconds(1f);
        isClickBossGuide = false;
        _chartOpening = false;
        HomeLinks.LockPlayBtn(true);
    }

    // Red dots and the map decoration

    public void SetDot()
    {
        var data = GameData.Instance;
        _dot?.SetActive(data.IsFishToggleRedDot() || data.IsToyToggleRedDot() || data.IsBoatToggleRedDot());
    }

    /// <summary>
    /// The sign-in's dot (on the Daily button) as told; the task list's dot is read again each time,
    /// since the list pays the same finished task on its own.
    /// </summary>
    public void SetDotTask(bool on)
    {
        _dotTask?.SetActive(on);
        _dotTaskList?.SetActive(TaskPanel.HasPayableRow());
    }

    public void SetDotMap(bool on) => _dotMap?.SetActive(on);

    public void SetMapBtn() =>
        _turntableRotate?.SetActive(GameServices.Settings.GetInt(GameDataKeys.TURNTABLE_AD_COUNT, GameData.TurntableAdDailyCount) > 0);

    // Scratch-card refill

    public void IsScratchCutdown(bool isLoading)
    {
        var settings = GameServices.Settings;
        // A countdown runs only when no plays are left. Without a stored count, ScratchTimes
        // decides.
        if (settings.GetInt(GameDataKeys.SCRATCH_MAX_PLAY_TIMES, GameData.Instance.ScratchTimes) > 0) return;
        isScratchCutDown = true;
        scratchCutDown = isLoading ? settings.GetFloat(GameDataKeys.SCRATCH_CUT_DOWN, ScratchRefillSeconds) : ScratchRefillSeconds;
    }

    /// <summary>
    /// Counts down by dt and at zero adds two plays, so 0 becomes 2. It then stops and resets to
    /// 1800; another countdown needs a new IsScratchCutdown call.
    /// </summary>
    private void ScratchCountdownTick(float dt)
    {
        if (!isScratchCutDown) return;
        scratchCutDown -= dt;
        if (scratchCutDown > 0) return;
        var settings = GameServices.Settings;
        settings.SetInt(GameDataKeys.SCRATCH_MAX_PLAY_TIMES, settings.GetInt(GameDataKeys.SCRATCH_MAX_PLAY_TIMES, 0) + 2);
        isScratchCutDown = false;
        scratchCutDown = ScratchRefillSeconds;
        if (UIManager.FindUI("ScratchPanel") != null) HomeLinks.ScratchCartInit();
    }

    // Buff button

    public bool HasBuffOffer => curBuff is >= 0 and <= 2;

    private void OnBuffClick()
    {
        AudioManager.Click();
        _buffBtn?.Object.SetActive(false);
        if (!HasBuffOffer) return;
        int placement = curBuff switch { 2 => 13, 1 => 12, 0 => 1, _ => 0 };
        HomeLinks.ShowRewardedAd(AdPosition.Buff_AD, placement, BuffReward);
    }

    /// <summary>
    /// Runs when the video pays out and reads curBuff then, not at the click, so curBuff has to
    /// keep its value while the video plays. The ids sent match the placements in OnBuffClick.
    /// </summary>
    private void BuffReward()
    {
        var data = GameData.Instance;
        switch (curBuff)
        {
            case 0:
                data.DoubleBuff = true;
                Utils.AnalyticsEvent("ad_click", new Dictionary<string, string> { ["id"] = "1" });
                break;
            case 1:
                data.LenthBuff = true;
                HomeLinks.MapLeveUp();
                Utils.AnalyticsEvent("ad_click", new Dictionary<string, string> { ["id"] = "12" });
                break;
            case 2:
                data.PowerBuff = true;
                Utils.AnalyticsEvent("ad_click", new Dictionary<string, string> { ["id"] = "13" });
                break;
        }
        // Lights the effect of the granted buff and turns the others off, so at most one shows.
        for (int k = 0; k < _buffEffects.Length; k++) _buffEffects[k]?.SetActive(k == curBuff);
    }

    // Hooks that other screens ask about

    public bool IsEnergyGame() => false;

    public bool IsfillAmountFull() => false;
}
