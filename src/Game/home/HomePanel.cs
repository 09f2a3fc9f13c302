using System.Globalization;
using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>
/// The screen that stays over the sea for the whole run: balances, bait and its refill countdown,
/// the player-level bar, the three upgrades and the free upgrade offered for a video. The buttons,
/// guides and slide live in HomePanel.Buttons.cs; online profit and offline earnings in
/// HomePanel.Profit.cs.
/// </summary>
public sealed partial class HomePanel : MonoSingleton<HomePanel>
{
    public const int BaitRefillSeconds = 1800;
    public const int BaitRefillAmount = 10;
    public const float FreeOfferInterval = 60f;

    // Scene elements: HUD and upgrades
    public Text? _baitCount;
    public Text? _time;
    public Text? _selfGold;
    public Text? _selfDoller;
    /// <summary>Beside the dollar balance: what the game server has not confirmed yet.</summary>
    public Text? _pendingDoller;
    public Image? _energyBar;
    public Text? levelTxt;
    public Button? levelUpBtn;
    public StateAnimator? _levelUpAnim;
    public Button?[] _btns = new Button?[3];
    public SceneObject?[] _noFreeObj = new SceneObject?[3];
    public SceneObject?[] _FreeObj = new SceneObject?[3];
    public SoundClip? _levelUpMusic;

    // Panel state: HUD and upgrades
    public int[] levelUpGold = new int[3];
    /// <summary>
    /// Index of the upgrade on offer for a video, 0 to 2, or -1 when there is no offer.
    /// </summary>
    public int adFreeBtn = -1;
    /// <summary>
    /// True while the wait for the next free offer runs; FreeOfferTick does nothing while it is
    /// false.
    /// </summary>
    public bool isCutDownFreeLevelUp = true;
    public float _freeLevel_cutdown_time;
    /// <summary>
    /// Seconds left of the refill wait. BaitCountDown starts from whatever is here and puts the
    /// full 1800 back when it ends.
    /// </summary>
    public int countDown = BaitRefillSeconds;
    public bool isCountDown;

    /// <summary>The panel's own rectangle, remembered at first start.</summary>
    public SceneObject? _selfRect;

    // Children of the upgrade buttons, fetched once.
    private readonly Text?[] _btnContent = new Text?[3];
    private readonly Text?[] _btnPrice = new Text?[3];

    // Last values written into the HUD texts, so a text is formatted only when its value changes.
    private int _shownGold = int.MinValue;
    /// <summary>
    /// NaN differs from every real balance, so the first SetDoller writes its text. The comparison
    /// there uses Equals because NaN != NaN is true and would rewrite a NaN balance each time.
    /// </summary>
    private float _shownDoller = float.NaN;
    private int _shownLevel = int.MinValue;
    private int _shownBait = int.MinValue;
    private int _shownCountDown = int.MinValue;
    private readonly int[] _shownUpgradeLevel = [int.MinValue, int.MinValue, int.MinValue];
    private readonly bool[] _shownMax = new bool[3];

    private static readonly string[] UpgradeEvents = ["level_length", "level_strength", "level_earnings"];
    private static readonly string[] UpgradeParams = ["length", "strength", "earnings"];

    protected override void OnAwake()
    {
        for (int i = 0; i < 3; i++)
        {
            var btn = _btns.Length > i ? _btns[i] : null;
            if (btn == null) continue;
            _btnContent[i] = btn.Object.Find("content")?.GetComponent<Text>();
            _btnPrice[i] = btn.Object.FindPath("noFree/gold")?.GetComponent<Text>();
            int index = i;
            btn.AddListener(() => OnUpgradeClick(index));
        }
        levelUpBtn?.AddListener(OnLevelUpClick);

        EvtCenter.On(Evt.baitcout_change, this, BaitCountChangeEvt);
        EvtCenter.On(Evt.gold_change, this, SetGold);
        EvtCenter.On(Evt.doller_change, this, SetDoller);
        EvtCenter.On(Evt.paypayBtn, this, SetPaypay);

        AwakeButtons();
        AwakeProfit();
    }

    protected override void Start()
    {
        SetFishBait();
        _selfRect = Object;
        SetGold(EvtCenter.Empty);
        SetDoller(EvtCenter.Empty);
        SetLevelUP();
        StartButtons();
    }

    public override void FixedUpdate()
    {
        // Free offers and online profit stand still until the guide has reached step 3.
        if (guideIndex < 3) return;
        FreeOfferTick(GameTime.FixedDeltaTime);
        OnlineProfitTick(GameTime.FixedDeltaTime);
    }

    public override void Update()
    {
        ScratchCountdownTick(Scene.Time.DeltaTime);
    }

    // Balances

    public void BaitCountChangeEvt(object?[] args) => SetFishBait();

    public void SetGold(object?[] args)
    {
        int gold = GameData.Instance.GetGold();
        if (_selfGold != null && gold != _shownGold)
        {
            _shownGold = gold;
            _selfGold.Value = Utils.DecimalNumberFormat(gold);
        }
        // Runs even when the gold text needed no change, because the bar and the buttons depend on
        // more than the gold.
        SetEnergyBar();
        SetBottomBtnEnable();
    }

    public void SetDoller(object?[] args)
    {
        float doller = GameData.Instance.GetDoller();
        if (_selfDoller != null && !doller.Equals(_shownDoller))
        {
            _shownDoller = doller;
            _selfDoller.Value = "$" + Utils.DecimalNumberFormat(doller);
        }
        if (_pendingDoller != null)
        {
            string pending = Ledger.PendingDollarsText();
            if (_pendingDoller.Value != pending) _pendingDoller.Value = pending;
        }
        SetEnergyBar();
    }

    // Bait and its refill countdown

    public void SetFishBait()
    {
        var data = GameData.Instance;
        int bait = data.GetFishBait();
        if (_baitCount != null && bait != _shownBait)
        {
            _shownBait = bait;
            _baitCount.Value = bait.ToString(CultureInfo.InvariantCulture) + "/" + data.DailyBaitCout.ToString(CultureInfo.InvariantCulture);
        }
        // Bait below the daily maximum starts one countdown, with isCountDown keeping a second
        // from starting beside it. Bait back at the maximum only zeroes countDown; the running
        // coroutine notices at its next tick, up to a second later, and cleans up itself.
        if (bait < data.DailyBaitCout && !isCountDown)
            StartSequence(BaitCountDown());
        else if (bait >= data.DailyBaitCout && isCountDown)
            countDown = 0;
    }

    /// <summary>
    /// Waits out the refill one second at a time, then adds bait if there is still room. The check
    /// comes before the wait, so a countDown already at zero or less finishes at once.
    /// </summary>
    private System.Collections.IEnumerator BaitCountDown()
    {
        isCountDown = true;
        ShowCountDown();
        // One wait, yielded again every second: the countdown runs through casts and makes nothing while it ticks.
        var second = Wait.Seconds(1f);
        while (true)
        {
            if (countDown <= 0)
            {
                ClearCountDown();
                countDown = BaitRefillSeconds;
                // Cleared before the bait is added, so a bait change from here on can start a new
                // countdown if the bait is still short of the maximum.
                isCountDown = false;
                // Bait that reached the maximum by other means ends the countdown without a refill.
                if (GameData.Instance.GetFishBait() < GameData.Instance.DailyBaitCout)
                    GameData.Instance.SetFishBaitByTake(BaitRefillAmount);
                yield break;
            }
            yield return second;
            countDown -= 1;
            ShowCountDown();
        }
    }

    // "mm:ss" of every second of the refill wait, each made the first time it is shown.
    private static readonly string?[] s_countDownTexts = new string?[BaitRefillSeconds + 1];

    /// <summary>
    /// Minutes are not carried into hours: 65 gives "01:05", 1800 gives "30:00" and 6000 would give
    /// "100:00".
    /// </summary>
    private static string CountDownText(int seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", seconds / 60, seconds % 60);

    private void ShowCountDown()
    {
        if (_time == null || countDown == _shownCountDown) return;
        _shownCountDown = countDown;
        // countDown reaches -1 when SetFishBait zeroes it during a wait and the tick still
        // subtracts one; the clamp keeps the text and the array index at 0.
        int shown = Math.Max(countDown, 0);
        // The cache has slots for 0 to 1800; a longer wait is formatted afresh instead of running
        // past the array.
        _time.Value = shown <= BaitRefillSeconds
            ? s_countDownTexts[shown] ??= CountDownText(shown)
            : CountDownText(shown);
    }

    private void ClearCountDown()
    {
        // The text is blank now, so the remembered value must go too, or a countdown resuming at
        // the same second would stay invisible.
        _shownCountDown = int.MinValue;
        if (_time != null) _time.Value = "";
    }

    // Energy bar and the level-up

    public void SetEnergyBar()
    {
        var data = GameData.Instance;
        // A full bar turns into a level at once; the loop stands in for the recursive call.
        for (int guard = 0; guard <= GameData.MaxLevel + 1; guard++)
        {
            int level = data.GetEnergyLevel();
            if (levelTxt != null && level != _shownLevel)
            {
                _shownLevel = level;
                levelTxt.Value = "Lv:" + (level + 1).ToString(CultureInfo.InvariantCulture);
            }
            float fill = EnergyFill(level);
            if (_energyBar != null) _energyBar.FillAmount = Math.Clamp(fill, 0f, 1f);
            // At the top level a full bar stays full: there is no level left to celebrate.
            if (!(fill >= 1f) || AtTopLevel(level))
            {
                LevelUpInPlay(false);
                return;
            }
            LevelUpInPlay(true);
            _levelUpAnim?.SetInteger("click", 1);
            _levelUpAnim?.SetInteger("click", 2);
            data.SetEnergyLevel(1);
            data.SetEnergyBar(0);
            LevelUpPanel.Celebrate(data.GetEnergyLevel());
        }
    }

    private const string LevelUpHint = "Fill the level bar by catching fish!";

    private int _levelUpShown = -1;

    /// <summary>UP looks grey while the level bar is not full, and says why when pressed.</summary>
    private void LevelUpInPlay(bool on)
    {
        if (levelUpBtn == null || _levelUpShown == (on ? 1 : 0)) return;
        _levelUpShown = on ? 1 : 0;
        Utils.SetInPlay(levelUpBtn, on, LevelUpHint);
    }

    /// <summary>Whether <paramref name="level"/> is the last player level there is.</summary>
    private static bool AtTopLevel(int level) =>
        level >= GameData.MaxLevel || ConfigMgr.Instance.GetConfig<LevelConfig>(level + 1) == null;

    /// <summary>
    /// Share of the current level's experience collected, so 30 of 120 gives 0.25; the cast to
    /// double avoids integer division. It can exceed 1, and callers treat 1 or more as full. A
    /// level with no config row, or one needing no experience, gives 0, which also stops the loop
    /// in SetEnergyBar from levelling further.
    /// </summary>
    private static float EnergyFill(int level)
    {
        var row = ConfigMgr.Instance.GetConfig<LevelConfig>(level);
        if (row == null || row.upgrade_exp <= 0) return 0f;
        return (float)(GameData.Instance.GetEnergyBar() / (double)row.upgrade_exp);
    }

    private void OnLevelUpClick()
    {
        var data = GameData.Instance;
        if (EnergyFill(data.GetEnergyLevel()) < 1f || AtTopLevel(data.GetEnergyLevel())) return;
        AudioManager.Click();
        _levelUpAnim?.SetInteger("click", 2);
        data.SetEnergyLevel(1);
        data.SetEnergyBar(0);
        LevelUpPanel.Celebrate(data.GetEnergyLevel());
        SetEnergyBar();
        CheckLevelUpGuide();
        Utils.AnalyticsEvent("level_upgrade", new Dictionary<string, string>
        {
            ["upgrade"] = (data.GetEnergyLevel() + 1).ToString(CultureInfo.InvariantCulture),
        });
    }

    // Upgrades

    private static int UpgradeLevel(int i) => i switch
    {
        0 => GameData.Instance.GetLengthLevel(),
        1 => GameData.Instance.GetBasketLevel(),
        _ => GameData.Instance.GetOffLineLevel(),
    };

    /// <summary>
    /// The level an upgrade may reach here: the map's length limit, and on the last sea the last
    /// level there is (the map limit there lies one past it).
    /// </summary>
    private static int UpgradeCap() => Math.Min(GameData.Instance.GetMapLenthLimit(), GameData.MaxLevel);

    /// <summary>
    /// The argument 1 is a step up from the current level, not a level to set. The index order must
    /// match UpgradeLevel: length, basket, offline earnings.
    /// </summary>
    private static void RaiseUpgrade(int i)
    {
        if (i == 0) GameData.Instance.SetLengthLevel(1);
        else if (i == 1) GameData.Instance.SetBasketLevel(1);
        else GameData.Instance.SetOffLineLevel(1);
    }

    public void SetLevelUP()
    {
        int limit = UpgradeCap();
        var cfg = ConfigMgr.Instance;
        for (int i = 0; i < 3; i++)
        {
            int level = UpgradeLevel(i);
            var row = cfg.GetConfig<FishSchoolConfig>(level);
            if (row == null)
            {
                if (_btns[i] != null) _btns[i]!.Interactable = false;
                continue;
            }
            bool max = level >= limit;
            if (level != _shownUpgradeLevel[i] || max != _shownMax[i])
            {
                _shownUpgradeLevel[i] = level;
                _shownMax[i] = max;
                if (_btnContent[i] != null)
                    _btnContent[i]!.Value = i switch
                    {
                        0 => row.length.ToString(CultureInfo.InvariantCulture) + " m",
                        1 => row.basketNumber.ToString(CultureInfo.InvariantCulture) + " fish",
                        _ => row.offLineEarnings.ToString(CultureInfo.InvariantCulture) + "/min",
                    };
                if (_btnPrice[i] != null)
                    _btnPrice[i]!.Value = max ? "MAX" : Utils.DecimalNumberFormat(row.levelUp);
            }
            levelUpGold[i] = row.levelUp;
        }
        SetBottomBtnEnable();
        if (adFreeBtn == -1)
        {
            for (int i = 0; i < 3; i++)
            {
                _noFreeObj[i]?.SetActive(true);
                _FreeObj[i]?.SetActive(false);
            }
        }
    }

    public void SetBottomBtnEnable()
    {
        int gold = GameData.Instance.GetGold();
        int limit = UpgradeCap();
        var cfg = ConfigMgr.Instance;
        for (int i = 0; i < 3; i++)
        {
            var btn = _btns[i];
            if (btn == null) continue;
            int level = UpgradeLevel(i);
            var row = cfg.GetConfig<FishSchoolConfig>(level);
            if (row == null)
            {
                SetPressable(btn, false, null);
                continue;
            }
            if (i != adFreeBtn) SetPressable(btn, gold >= row.levelUp, "Not enough gold yet");
            if (level >= GameData.MaxLevel) SetPressable(btn, false, "Top level reached");
            else if (level >= limit) SetPressable(btn, false, "Sail to the next map to upgrade further");
        }
    }

    private static void SetPressable(Button btn, bool on, string? whyNot) => Utils.SetInPlay(btn, on, whyNot);

    private void OnUpgradeClick(int i)
    {
        if (adFreeBtn == i)
        {
            // A free level offered before the card reached its cap gives nothing now.
            if (UpgradeLevel(i) >= UpgradeCap()) return;
            HomeLinks.ShowRewardedAd(AdPosition.Level_AD, 5, FreeUpgradeReward);
            Utils.AnalyticsEvent("ad_click", new Dictionary<string, string> { ["id"] = "5" });
            return;
        }
        var data = GameData.Instance;
        if (data.GetGold() < levelUpGold[i]) return;
        // The button can be pressed by code as well; the cap holds either way.
        if (UpgradeLevel(i) >= UpgradeCap()) return;
        AudioManager.Instance?.PlayEffect(_levelUpMusic);
        Utils.AnalyticsEvent(UpgradeEvents[i], new Dictionary<string, string>
        {
            [UpgradeParams[i]] = UpgradeLevel(i).ToString(CultureInfo.InvariantCulture),
        });
        RaiseUpgrade(i);
        data.SetGold(data.GetGold() - levelUpGold[i]);
        SetLevelUP();
        if (_btns[i] != null) LevelUpEffect(_btns[i]!.Object);
        CheckLevelUpGuide();
        if (i == 0) LevelUpMapTips();
    }

    /// <summary>Reward of the free-upgrade video: the offered level goes up without gold or events.</summary>
    public void FreeUpgradeReward()
    {
        // With no offer open adFreeBtn is -1 and nothing is granted, so a second call for the same
        // offer has no effect.
        if (adFreeBtn is < 0 or > 2) return;
        RaiseUpgrade(adFreeBtn);
        isCutDownFreeLevelUp = true;
        // Cleared after the raise, which needs the index, and before SetLevelUP, which puts the
        // price look back only at -1.
        adFreeBtn = -1;
        SetLevelUP();
    }

    /// <summary>
    /// Adds up time to 60 seconds, then draws once. The flag is dropped before the draw, so the
    /// wait pauses while an offer is open and FreeUpgradeReward starts it again.
    /// </summary>
    private void FreeOfferTick(float dt)
    {
        if (!isCutDownFreeLevelUp) return;
        _freeLevel_cutdown_time += dt;
        if (_freeLevel_cutdown_time < FreeOfferInterval) return;
        isCutDownFreeLevelUp = false;
        _freeLevel_cutdown_time = 0;
        int r = GameServices.Random.RandInt(0, 99);
        // 25 values, 21 to 45, lead to an offer attempt, about one draw in four; the rest start
        // another full wait.
        if (r >= 21 && r <= 45) CheckFreeLeveUp();
        else isCutDownFreeLevelUp = true;
    }

    public void CheckFreeLeveUp()
    {
        var data = GameData.Instance;
        if (adFreeBtn != -1 || data.GetDailyFreeLevelUpADS() <= 0 || !HomeLinks.IsAdLoaded(AdPosition.Level_AD)) return;
        int k = GameServices.Random.RandInt(0, 3);
        if (UpgradeLevel(k) < UpgradeCap())
        {
            adFreeBtn = k;
            SetLeveUpBtnState(k);
            data.SetDailyFreeLevelUpADS(data.GetDailyFreeLevelUpADS() - 1);
        }
        else
        {
            isCutDownFreeLevelUp = true;
        }
    }

    /// <summary>
    /// Gives the button at index the free look and the others their prices; -1 matches no button,
    /// so all show prices and SetLevelUP refreshes them.
    /// </summary>
    public void SetLeveUpBtnState(int index)
    {
        for (int j = 0; j < 3; j++)
        {
            _noFreeObj[j]?.SetActive(j != index);
            _FreeObj[j]?.SetActive(j == index);
        }
        if (index == -1)
        {
            SetLevelUP();
            return;
        }
        if (index is >= 0 and <= 2 && _btns[index] != null) SetPressable(_btns[index]!, true, null);
        // An offered upgrade that is already at the cap still cannot be pressed.
        SetBottomBtnEnable();
    }

    public void LevelUpEffect(SceneObject parent) => HomeLinks.LevelUpEffect(parent);

    /// <summary>
    /// Runs after the raise, so the range means the new length level, 6 and 10 included.
    /// </summary>
    public void LevelUpMapTips()
    {
        int level = GameData.Instance.GetLengthLevel();
        if (level >= 6 && level <= 10) HomeLinks.SetLevelUpConversition();
    }
}
