using System.Globalization;
using System.Numerics;
using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>
/// Presents one item that joined the collection in the last cast and pays its reward (gold, or a
/// small random dollar amount while the cash features are on). Each new item gets its own pop-up,
/// one after the other; after the last one the rest of the settlement's follow-ups run.
/// </summary>
public sealed class CollectRewardPanel : MonoSingleton<CollectRewardPanel>
{
    /// <summary>What this keeps for one game session.</summary>
    private sealed class State
    {
        public CollectRewardPanel? s_shown;
    }

    private static State S => GameSession.Current.Part<State>();

    public const float DollarMin = 0.05f, DollarMax = 1.25f;
    /// <summary>Unguided presses of the main button that never bring an interstitial, counted from 1.</summary>
    public const int FreePresses = 4;

    /// <summary>The one Collect button (it may also play an interstitial, which its video mark shows).</summary>
    public Button? _adCollectBtn;
    public Text? _gold;
    public Image? _fish;
    public SceneObject? _pos;
    public float TotalGet;
    public int id;
    public int count;
    public bool isGuide;
    public int rewardType = 1;
    public int colletType;

    // Presentation, filled from the row.
    public Text? _title, _name;
    public SceneObject? _goldIcon, _dollarIcon;
    public SceneObject? _frame;
    public SceneObject? _fishBox;
    /// <summary>The video mark on the main button, lit while its press also plays an interstitial.</summary>
    public SceneObject? _adTag;

    private bool _collected;
    /// <summary>The server's claim for this item's dollars (null for gold, or against a server of the older protocol).</summary>
    private MoneyClaim? _claim;

    protected override void OnAwake()
    {
        isGuide = GameData.ReadInt(GameDataKeys.COLLECT_REWARD_PENEL_GUIDE, 0) == 0;
        count = GameData.Instance.NewCollectIds.Count;
        _adCollectBtn?.AddListener(OnAdCollect);
        // Toys fly into the album button of the home screen.
        if (_pos != null && HomePanel.Exists && HomePanel.Instance?._cellectBtn is { } album)
            _pos.Position = album.Object.Position;
        S.s_shown = this;
        GameServices.App.Quitting += PayOnQuit;
    }

    protected override void OnDestroy()
    {
        GameServices.App.Quitting -= PayOnQuit;
        Ledger.Drawn -= OnDrawn;
        // Shown is earned: a claim still held when the pop-up goes is paid plain.
        Ledger.Collect(_claim);
        if (S.s_shown == this) S.s_shown = null;
    }

    // The pop-up on screen, whose reward is already drawn and shown.

    private void PayOnQuit() => PayWaitingOnQuit(GameData.Instance);

    /// <summary>
    /// The game quits while new album items still wait for their rewards (on screen, behind the
    /// one on screen, behind the settlement, or a map-wheel toy waiting for the next settlement):
    /// the items are in the album already, so each reward is credited now, once, at its plain
    /// amount: what the pop-up on screen shows, and for the others what their pop-up would have
    /// drawn. Whoever hears of the quit first pays them all; the others find nothing left.
    /// </summary>
    internal static void PayWaitingOnQuit(GameData data)
    {
        if (S.s_shown is { IsAlive: true, _collected: false } shown)
        {
            shown._collected = true;
            data.NewCollectIds.Remove(shown.id.ToString(CultureInfo.InvariantCulture));
            if (shown._claim != null) Ledger.Collect(shown._claim);
            else Credit(data, shown.rewardType, shown.TotalGet, shown.id);
        }
        foreach (var entry in data.NewCollectIds)
        {
            var row = ConfigMgr.Instance.GetConfig<CollectConfig>(entry.Value);
            if (row == null) continue;
            var (kind, amount) = RewardOf(row, data);
            Credit(data, kind, amount, entry.Value);
        }
        data.NewCollectIds.Clear();
    }

    /// <summary>What an item pays: kind 1 its gold; kind 2 (anything but gold, while the cash features are on) a small random dollar amount.</summary>
    private static (int Kind, float Amount) RewardOf(CollectConfig row, GameData data) =>
        data.ExchangeFlag == 0 || row.rewardType == 1
            ? (1, row.rewardNum)
            : (2, Rules.CollectionDraw.Cents(new RulesRandom(GameServices.Random)) / 100f);

    /// <summary>An item's reward paid without its pop-up: gold at once; dollars as a claim the server draws (locally against an older server).</summary>
    private static void Credit(GameData data, int kind, float amount, int itemId)
    {
        if (amount <= 0) return;
        if (kind == 2) Ledger.Earn(Ledger.Reasons.Collection, MoneyCurrency.Dollars, null, ItemFields(itemId), localAmount: amount);
        else data.AddGold((long)amount);
    }

    private static Dictionary<string, string> ItemFields(int itemId) =>
        new() { ["item"] = itemId.ToString(CultureInfo.InvariantCulture) };

    /// <summary>The server's figure for this item's dollars has come: it is the one shown and paid.</summary>
    private void OnDrawn(MoneyClaim claim)
    {
        if (claim != _claim || !IsAlive) return;
        Ledger.Drawn -= OnDrawn;
        if (_collected) return;
        TotalGet = Ledger.FromUnits(MoneyCurrency.Dollars, claim.Amount ?? 0);
        ShowAmount();
    }

    private void ShowAmount()
    {
        if (_gold == null) return;
        _gold.Value = rewardType == 1
            ? "<color=#ffffff>+" + Utils.DecimalNumberFormat(TotalGet) + "</color>"
            : _claim is { Amount: null } ? "+" + BottlePanel.UndrawnText : "+$" + Utils.DecimalNumberFormat(TotalGet);
    }

    protected override void Start()
    {
        if (_frame != null) Utils.DoPanelAnimi(_frame, 0.35f, PointGuide);
        else PointGuide();
    }

    // The hand goes up once the pop-in has put the button where it stays.
    private void PointGuide()
    {
        if (!isGuide || _collected || !IsAlive) return;
        UIManager.Show<GuidePanel>(10, (object?)_adCollectBtn?.Object ?? Vector2.Zero);
    }

    public override void Update()
    {
        bool due = InterstitialDue();
        if (_adTag != null && _adTag.ActiveSelf != due) _adTag.SetActive(due);
    }

    /// <summary>Whether a press on the main button now would also play an interstitial.</summary>
    public bool InterstitialDue()
    {
        if (isGuide || _collected) return false;
        var data = GameData.Instance;
        // Asked every frame: the two fields first, the stored count and the ad network only when they pass.
        return data.collectPanleAdTime + 1 >= 2 && !data.isCollectAdActive
            && GameData.ReadInt(GameDataKeys.FISHT_FIVE_TIME_COLLECT, 1) >= FreePresses
            && (ADS.Instance?.IsLoaded(AdPosition.Show_inters) ?? false);
    }

    public override void Init(object?[] args)
    {
        if (args.Length == 0) return;
        try { ShowTips(Convert.ToInt32(args[0], CultureInfo.InvariantCulture)); }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
        {
            Log.Error("CollectRewardPanel: bad item id " + args[0]);
        }
    }

    /// <summary>Shows item <paramref name="itemId"/> and what it pays.</summary>
    public void ShowTips(int itemId)
    {
        id = itemId;
        var row = ConfigMgr.Instance.GetConfig<CollectConfig>(itemId);
        if (row == null)
        {
            Log.Error("CollectConfig has no row " + itemId);
            TotalGet = 0;
            return;
        }
        if (_fish != null)
        {
            _fish.Sprite = string.IsNullOrEmpty(row.path) ? null : Scene.Assets.Sprites.Get(row.path);
            _fish.SetNativeSize();
            if (_fishBox != null) CollectItem.FitBox(_fishBox, _fish.Object.SizeDelta, 1.7f);
        }
        colletType = row.collectType;
        // Anything but gold pays dollars; the flying coins know dollars as kind 2.
        (rewardType, TotalGet) = RewardOf(row, GameData.Instance);
        // The item's dollars are earned as it shows: the server draws them and is asked at once.
        if (rewardType == 2 && _claim == null)
        {
            _claim = Ledger.Offer(Ledger.Reasons.Collection, MoneyCurrency.Dollars, null, ItemFields(itemId));
            if (_claim != null) Ledger.Drawn += OnDrawn;
        }
        ShowAmount();
        _goldIcon?.SetActive(rewardType == 1);
        _dollarIcon?.SetActive(rewardType != 1);
        if (_title != null) _title.Value = colletType == 0 ? "New Fish!" : "New Treasure!";
        if (_name != null) _name.Value = row.fish_name ?? "";
    }

    private void OnAdCollect()
    {
        if (_collected) return;
        AudioManager.Click();
        if (isGuide)
        {
            GameData.WriteInt(GameDataKeys.COLLECT_REWARD_PENEL_GUIDE, 1);
            isGuide = false;
            UIManager.ClosePanel<GuidePanel>();
            Collect();
            Utils.AnalyticsEvent("guide_3");
            return;
        }
        var data = GameData.Instance;
        int presses = GameData.ReadInt(GameDataKeys.FISHT_FIVE_TIME_COLLECT, 1);
        if (presses < FreePresses)
        {
            GameData.WriteInt(GameDataKeys.FISHT_FIVE_TIME_COLLECT, presses + 1);
        }
        else
        {
            data.collectPanleAdTime++;
            if (data.collectPanleAdTime >= 2)
            {
                data.collectPanleAdTime = 0;
                // The settlement's own interstitial comes first; two in a row would be too many.
                if (!data.isCollectAdActive) ChainInterstitial.Show(9);
            }
        }
        Collect();
    }

    /// <summary>Pays the reward once, moves on to the next new item or the next follow-up, and closes.</summary>
    public void Collect()
    {
        if (_collected) return;
        _collected = true;
        if (TotalGet <= 0)
        {
            Close();
            return;
        }
        EvtCenter.Emit(Evt.gold_change);
        if (_claim != null) PanelLinks.CollectDollars(6, TotalGet, _claim);
        else PanelLinks.FlyReward(6, TotalGet, rewardType);
        if (colletType == 1) FlyPicture();

        var data = GameData.Instance;
        data.NewCollectIds.Remove(id.ToString(CultureInfo.InvariantCulture));
        if (data.NewCollectIds.Count > 0)
            UIManager.ShowInstance<CollectRewardPanel>(5, data.NewCollectIds.GetAt(0).Value);
        else
            AfterSettlement(data);
        Close();
    }

    /// <summary>The follow-ups a settlement with new items left for the last pop-up.</summary>
    private static void AfterSettlement(GameData data)
    {
        if (data.isCatchDLFish) ShowByName("BottlePanel");
        else if (data.isCatchPrizeFish) ShowByName("PropPanel", 2);
        else if (data.isCatchScratchFish) ShowByName("PropPanel", 1);
        else if (!(HomePanel.Exists && HomePanel.Instance!.CheckLevelUpGuide()) && data.MapLevelUPRedDot && HomePanel.Exists)
            HomePanel.Instance?.DelayOpenBossGuide(true);
    }

    private static void ShowByName(string panel, params object?[] args)
    {
        if (UIManager.HasPanel(panel)) UIManager.Show(panel, 5, args);
        else Log.Waring(panel + " is not available");
    }

    // A copy of the picture shrinks into the album button; it lives on the top layer because the
    // pop-up closes at once.
    private void FlyPicture()
    {
        if (_fish?.Sprite == null || _pos == null) return;
        var layer = UIManager.FindLayer(10);
        if (layer == null) return;
        var copy = new SceneObject("collectFly", layer) { SizeDelta = _fish.Object.SizeDelta };
        var img = copy.AddComponent<Image>();
        img.Sprite = _fish.Sprite;
        img.RaycastTarget = false;
        copy.LocalScale = _fish.Object.LossyScale / layer.LossyScale;
        copy.Position = _fish.Object.Position;
        copy.TweenScale(0.1f, 1.5f).SetEase(Ease.InQuad);
        copy.TweenMove(_pos.Position, 1.5f).SetEase(Ease.InOutQuad).OnComplete(copy.Destroy);
    }

    private void Close()
    {
        if (Object.IsDestroyed) return;
        if (UIManager.FindUI(nameof(CollectRewardPanel)) == Object) DestorySelf();
        else Object.Destroy();
    }
}
