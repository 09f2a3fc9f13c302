using System.Globalization;
using System.Numerics;
using TidalCatch.Engine;

namespace TidalCatch.Game;

// The daily prize wheel of the map screen: seven spins a day, two free and the rest for a video,
// paying gold, bait, a toy for the collection or a dollar bottle.
public sealed partial class BossGuidePanel
{
    public const float SpinSeconds = 3f;
    public const float GoldBurstSeconds = 2f;
    public const int ModelGold = 1, ModelBait = 2, ModelToy = 3;
    public const string NoSpinsText = "No spins left today. Come back tomorrow!";
    public const string VideoNotReadyText = "The video is not ready yet. Please try again soon.";

    public Button? _turnTable;
    public SceneObject? _turnTablePanel;
    public SceneObject? _table;
    public Button? _turnTableGo;
    public Button? _turnTableClose;
    public SceneObject? _noAd;
    public SceneObject? _adIcon;
    public Text? _turtablCount1, _turtablCount2;
    public SceneObject? _tableRedDot;
    public TurntableConfig[] turntableConfigs = [];
    public SceneObject? _baoJB;
    public SceneObject? _collecetPanel;
    public Image? _fish;
    public Text? _toyRewardTXxt;
    public Button? _collectBtn;
    public int collectID;
    public int collectModel;
    public int collectCount;
    public SoundClip? _tickClip;

    /// <summary>The slot of the spin running now (or last paid), -1 before the first.</summary>
    public int lastSlot = -1;
    public bool IsSpinning { get; private set; }

    /// <summary>The prize of a spin that is turning or bursting and not yet on the prize card.</summary>
    private TurntableConfig? _owedRow;
    private readonly List<int> _weights = new();
    private ThresholdDraw<int> _slotDraw = new(1, 10000, 0);
    private int _lastTick;

    private static int SpinsLeft => GameData.ReadInt(GameDataKeys.TURNTABLE_AD_COUNT, GameData.TurntableAdDailyCount);
    private static int FreeLeft => GameData.ReadInt(GameDataKeys.TURNTABLE_FREE_COUT, GameData.TurntableFreeDailyCount);

    private void AwakeTurntable()
    {
        _turnTable?.AddListener(OpenTurntable);
        _turnTableClose?.AddListener(() => { AudioManager.Click(); _turnTablePanel?.SetActive(false); });
        _turnTableGo?.AddListener(OnSpinClick);
        _collectBtn?.AddListener(OnCollectPrize);
        _tableRedDot?.SetActive(SpinsLeft > 0);
        turntableConfigs = ConfigMgr.Instance.GetAllConfig<TurntableConfig>();
        _weights.Clear();
        foreach (var row in turntableConfigs) _weights.Add(row.probability);
        _slotDraw = TurntableDraw.Slots(_weights);
        _tickClip = AudioManager.Instance?.Clip("wheel_tick");
        InitTable();
        GameServices.App.Quitting += PaySpunPrizeOnQuit;
    }

    private void OpenTurntable()
    {
        AudioManager.Click();
        _turnTablePanel?.SetActive(true);
        if (_table != null) _table.LocalRotation = 0;
        InitTable();
        _tableRedDot?.SetActive(false);
    }

    /// <summary>The wheel's one counter: spins left of the day's seven, and how many of them are free.</summary>
    public static string CountText(int left, int free)
    {
        if (left <= 0) return NoSpinsText;
        string spins = left.ToString(CultureInfo.InvariantCulture) + " of " + GameData.TurntableAdDailyCount.ToString(CultureInfo.InvariantCulture)
            + (left == 1 ? " spin left today" : " spins left today");
        free = Math.Min(free, left);
        return free > 0 ? spins + " (" + free.ToString(CultureInfo.InvariantCulture) + " free)" : spins + " (a video each)";
    }

    /// <summary>Count texts, slot labels and pictures, and the spin button's state.</summary>
    public void InitTable()
    {
        int left = SpinsLeft;
        // One counter, under the wheel: the spins left and what they cost. The spin button carries none.
        if (_turtablCount1 != null) _turtablCount1.Value = "";
        if (_turtablCount2 != null) _turtablCount2.Value = CountText(left, FreeLeft);

        bool cash = GameData.Instance.ExchangeFlag == 1;
        for (int i = 0; i < turntableConfigs.Length && i < 8; i++)
        {
            var row = turntableConfigs[i];
            var slot = _table?.Find("item_" + row.id.ToString(CultureInfo.InvariantCulture));
            if (slot == null) continue;
            bool dollars = row.reward_type == 4;
            if (slot.Find("Text")?.GetComponent<Text>() is { } label)
                label.Value = (dollars && cash ? "$" : "") + Utils.DecimalNumberFormat(row.cout);
            if (slot.Find("item_0")?.GetComponent<Image>() is { } icon)
            {
                string path = dollars && !cash ? Art.ArtPaths.WheelMystery : row.icon_path ?? "";
                var sprite = Scene.Assets.Sprites.Get(path);
                if (sprite != null) icon.Sprite = sprite;
                float sx = row.localScale.Length > 0 ? row.localScale[0] : 1f;
                float sy = row.localScale.Length > 1 ? row.localScale[1] : sx;
                icon.Object.LocalScale = new Vector2(sx, sy);
            }
        }

        SetSpinButton(left > 0, NoSpinsHint);
        _adIcon?.SetActive(FreeLeft <= 0);
    }

    public const string NoSpinsHint = "No spins left today. Please come back tomorrow.";
    public const string TurningHint = "Wait for the wheel to stop";

    private void SetSpinButton(bool on, string whyNot)
    {
        if (_turnTableGo == null) return;
        Utils.SetInPlay(_turnTableGo, on, whyNot);
    }

    private void OnSpinClick()
    {
        AudioManager.Click();
        if (SpinsLeft <= 0 || IsSpinning) return;
        Utils.AnalyticsEvent("turntable_start");
        if (FreeLeft > 0)
        {
            GameData.WriteInt(GameDataKeys.TURNTABLE_FREE_COUT, FreeLeft - 1);
            GameData.WriteInt(GameDataKeys.TURNTABLE_AD_COUNT, SpinsLeft - 1);
            DoRotate();
        }
        else
        {
            // With no video ready nothing would ever answer the request: keep the button usable.
            if (!(ADS.Instance?.IsLoaded(AdPosition.Settle_AD) ?? false))
            {
                UIManager.ShowInstance<TipsPanel>(10, VideoNotReadyText);
                return;
            }
            // The button stays as it is while the video plays: a video closed early pays nothing
            // and never answers, and the spin must still be there to try again.
            ADS.Instance!.ShowAD(AdPosition.Settle_AD, 17, () =>
            {
                if (!IsAlive || IsSpinning || SpinsLeft <= 0) return;
                GameData.WriteInt(GameDataKeys.TURNTABLE_AD_COUNT, SpinsLeft - 1);
                DoRotate();
                if (IsSpinning) SetSpinButton(false, TurningHint);
            });
            Utils.AnalyticsEvent("ad_click", new Dictionary<string, string> { ["id"] = "17" });
            return;
        }
        // Shut while the free spin turns, until the wheel is rebuilt after the prize.
        SetSpinButton(false, TurningHint);
    }

    /// <summary>Picks the slot and turns the wheel onto it; the prize is paid when it stops.</summary>
    public void DoRotate()
    {
        if (_turnTableClose != null)
        {
            _turnTableClose.Interactable = false;
            _turnTableClose.BlockedHint = TurningHint;
        }
        int slot = _slotDraw.Draw(GameServices.Random);
        if (SpinsLeft == TurntableDraw.DollarSlotSpinsLeft && GameData.Instance.ExchangeFlag == 1
            && GameData.ReadInt(GameDataKeys.TURNTABLE_DL) == 0 && turntableConfigs.Length > TurntableDraw.DollarSlot)
        {
            GameData.WriteInt(GameDataKeys.TURNTABLE_DL, 1);
            slot = TurntableDraw.DollarSlot;
        }
        if (slot >= turntableConfigs.Length) slot = 0;
        Log.Info("转盘：" + slot.ToString(CultureInfo.InvariantCulture));
        lastSlot = slot;
        IsSpinning = true;
        var row = turntableConfigs.Length > 0 ? turntableConfigs[slot] : null;
        _owedRow = row;
        if (_table == null || row == null)
        {
            IsSpinning = false;
            if (row != null) PayPrize(row);
            return;
        }
        // The wheel may carry whole turns from the last spin; dropping them changes nothing on
        // screen and lets every spin travel its full six turns.
        float now = _table.LocalRotation % 360f;
        if (now < 0) now += 360f;
        _table.LocalRotation = now;
        _lastTick = Tick(now);
        _table.TweenRotate(TurntableDraw.TargetAngle(row.angle), SpinSeconds).SetEase(Ease.OutQuart).OnComplete(() =>
        {
            IsSpinning = false;
            PayPrize(row);
        });
    }

    public override void Update()
    {
        if (!IsSpinning || _table == null) return;
        // One tick each time a slot edge passes the pointer.
        int tick = Tick(_table.LocalRotation);
        if (tick == _lastTick) return;
        _lastTick = tick;
        AudioManager.Instance?.PlayEffect(_tickClip);
    }

    private static int Tick(float rotation) => (int)MathF.Floor((rotation + 22.5f) / 45f);

    private void PayPrize(TurntableConfig row)
    {
        // Settled when the game quit; a frame after that pays nothing twice.
        if (_paidOnQuit) return;
        // The gold waits on the prize card after its burst; everything else is settled here.
        if (row.reward_type != 1) _owedRow = null;
        switch (row.reward_type)
        {
            case 1:
                PayGold(row.cout);
                break;
            case 2:
                int added = AddBait(row.cout);
                OpenCellectPanel(ModelBait, row.cout);
                // The box holds so much: what did not fit is said, not silently dropped.
                if (added < row.cout) Utils.ShowTips(BaitBoxFullText(added));
                break;
            case 3:
                // A toy the player does not own yet; with the album full of what can be found, gold.
                collectID = TurntableDraw.DrawToy(GameData.Instance, GameServices.Random);
                if (collectID < 0) PayGold(TurntableDraw.ToyFallbackGold(turntableConfigs));
                else OpenCellectPanel(ModelToy, 0);
                break;
            case 4:
                UIManager.Show<BottlePanel>(5, (float)row.cout, WheelMoney(row));
                if (_turnTableClose != null) _turnTableClose.Interactable = true;
                InitTable();
                break;
            default:
                if (_turnTableClose != null) _turnTableClose.Interactable = true;
                InitTable();
                break;
        }
    }

    /// <summary>Adds bait up to the box's limit; returns how much went in.</summary>
    private static int AddBait(int count)
    {
        var data = GameData.Instance;
        int before = data.GetFishBait();
        data.SetFishBaitByTake(count);
        return Math.Max(0, data.GetFishBait() - before);
    }

    public static string BaitBoxFullText(int added) =>
        "Your bait box is full (" + GameData.Instance.DailyBaitCout.ToString(CultureInfo.InvariantCulture) + " at most): "
        + (added <= 0 ? "no bait was added" : "+" + added.ToString(CultureInfo.InvariantCulture) + " bait went in");

    private void PayGold(int amount)
    {
        if (_baoJB == null)
        {
            OpenCellectPanel(ModelGold, amount);
            return;
        }
        _baoJB.SetActive(false);
        _baoJB.SetActive(true);
        _baoJB.TweenFloat(0f, 1f, GoldBurstSeconds, _ => { }).OnComplete(() => OpenCellectPanel(ModelGold, amount));
    }

    /// <summary>Shows what the spin won: gold, bait or a toy, with its amount.</summary>
    public void OpenCellectPanel(int model, int count)
    {
        _owedRow = null;
        collectModel = model;
        _collecetPanel?.SetActive(true);
        if (_collecetPanel?.Find("card") is { } card)
        {
            card.LocalScale = new Vector2(0.6f, 0.6f);
            Utils.DoPanelAnimi(card, 0.35f);
        }
        if (_fish != null)
        {
            switch (model)
            {
                case ModelBait:
                    ShowPicture(Art.ArtPaths.BaitIcon, new Vector2(5, 5), native: true);
                    break;
                case ModelToy:
                    var c = ConfigMgr.Instance.GetConfig<CollectConfig>(collectID);
                    float sx = c?.localScale.Length > 0 ? c.localScale[0] : 1f;
                    float sy = c?.localScale.Length > 1 ? c.localScale[1] : sx;
                    ShowPicture(c?.path ?? Art.ArtPaths.Collect(collectID), new Vector2(sx, sy), native: true);
                    break;
                default:
                    ShowPicture(Art.ArtPaths.GoldPile, Vector2.One, native: false);
                    break;
            }
        }
        if (_toyRewardTXxt != null) _toyRewardTXxt.Value = count <= 0 ? "" : "+" + Utils.DecimalNumberFormat(count);
        if (count > 0) collectCount = count;
        if (_turnTableClose != null) _turnTableClose.Interactable = true;
        InitTable();
    }

    private void ShowPicture(string path, Vector2 scale, bool native)
    {
        var sprite = Scene.Assets.Sprites.Get(path);
        _fish!.Sprite = sprite;
        _fish.Color = sprite != null ? Color.White : Art.ArtStyle.Gold;
        if (native && sprite != null) _fish.SetNativeSize();
        _fish.Object.LocalScale = scale;
    }

    private void OnCollectPrize()
    {
        AudioManager.Click();
        CollectWaitingPrize();
        _baoJB?.SetActive(false);
        _collecetPanel?.SetActive(false);
    }

    private void CollectWaitingPrize(bool quitting = false)
    {
        if (_paidOnQuit) return;
        var data = GameData.Instance;
        switch (collectModel)
        {
            case ModelToy:
                if (!data.CheckCollectFish(collectID)) data.SetCollectGroup(collectID);
                // A toy won here counts toward the lucky bonus as a caught one does.
                data.AddBonusCollect(collectID);
                break;
            case ModelGold:
                // Flying coins would not land in a game that is quitting.
                if (quitting) data.AddGold(collectCount);
                else PanelLinks.FlyReward(5, collectCount, 1);
                break;
        }
        // A prize is collected once; a second tap on a closing display gives nothing more.
        collectModel = 0;
        collectCount = 0;
    }

    /// <summary>
    /// The map screen closes while the wheel turns or its prize waits on the card: the spin was
    /// spent, so its prize is paid now, as collecting it would have.
    /// </summary>
    private void PaySpunPrizeOnClose() => PaySpunPrize(quitting: false);

    /// <summary>The game quits while the wheel turns or its prize waits: the prize is credited at once.</summary>
    private void PaySpunPrizeOnQuit()
    {
        PaySpunPrize(quitting: true);
        _paidOnQuit = true;
    }

    private bool _paidOnQuit;

    /// <summary>A dollar prize as the server knows it: the wheel's row.</summary>
    private static MoneySource WheelMoney(TurntableConfig row) => MoneySource.Of(Ledger.Reasons.WheelBottle, "row", row.id);

    private void PaySpunPrize(bool quitting)
    {
        if (_owedRow is { } row)
        {
            _owedRow = null;
            IsSpinning = false;
            switch (row.reward_type)
            {
                case 1:
                    collectModel = ModelGold;
                    collectCount = row.cout;
                    break;
                case 2:
                    GameData.Instance.SetFishBaitByTake(row.cout);
                    break;
                case 3:
                    collectID = TurntableDraw.DrawToy(GameData.Instance, GameServices.Random);
                    if (collectID < 0)
                    {
                        collectModel = ModelGold;
                        collectCount = TurntableDraw.ToyFallbackGold(turntableConfigs);
                    }
                    else collectModel = ModelToy;
                    break;
                case 4:
                    if (quitting) Ledger.Earn(Ledger.Reasons.WheelBottle, MoneyCurrency.Dollars, row.cout, WheelMoney(row).Fields);
                    else UIManager.Show<BottlePanel>(5, (float)row.cout, WheelMoney(row));
                    break;
            }
        }
        CollectWaitingPrize(quitting);
    }
}
