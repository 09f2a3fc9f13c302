using System.Globalization;
using System.Numerics;
using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>
/// The end of a cast: the catch rated with stars, collected as is or tripled by a video (free and
/// guided the first time), then flown into the balance, followed by the pop-up the catch earned.
/// </summary>
public sealed class SettlePanel : MonoSingleton<SettlePanel>
{
    public Button? _adCollectBtn, _collectBtn;
    public SceneObject? _noAdBtn, _collectBtnObj;
    public Image? _image;
    public Text? _txt, _adTxt;
    /// <summary>The header: what this settlement pays (a cast's catch, a sign-in reward).</summary>
    public Text? _title;
    public Sprite?[] _sprite = [];
    public SceneObject? _kongzhi;
    public SceneObject?[] _start = [];
    /// <summary>The unlit stars behind <see cref="_start"/>; hidden with them on a cast that earned no gold.</summary>
    public SceneObject?[] _starOff = [];
    /// <summary>The catch list: the holder and its chips (each with "icon", "count" and "gold").</summary>
    public SceneObject? _list;
    public SceneObject?[] _rows = [];
    /// <summary>Says what a cast without gold brought instead, where the tripling is offered otherwise.</summary>
    public Text? _note;
    public SoundClip? _startMusic;
    public GameData.GameModelType _model;
    public int TotalGet;
    public int TotalGetDoller;
    public DLProduceConfig[] conf = [];
    public int start = 1;
    public bool isWatchAd;
    public bool isGuide;
    private bool _collected;
    /// <summary>The cast earned no gold: no stars, no tripling, one Continue button.</summary>
    private bool _noGold;
    private Tween? _popIn;
    private int _popInFrame = -1;

    private const string GuideKey = "SETTLE_PENEL_GUIDE";

    protected override void OnAwake()
    {
        var data = GameData.Instance;
        data.isCollectAdActive = false;
        isGuide = GameServices.Settings.GetInt(GuideKey, 0) == 0;
        start = GetStart();
        Log.Info("★★★★：" + start);
        for (int k = 1; k <= 3; k++) At(_start, k - 1)?.SetActive(start >= k);
        conf = ConfigMgr.Instance.GetAllConfig<DLProduceConfig>();
        _collectBtnObj?.SetActive(true);
        _adCollectBtn?.AddListener(OnAdCollect);
        _collectBtn?.AddListener(OnCollect);
        if (isGuide && _adTxt != null) _adTxt.Value = FreeTriple;
        // The first settlement's free tripling is offered from the first frame: a tap on Collect
        // while the panel still scales in must not slip past it.
        if (isGuide) SetCollectInPlay(false);
        GameServices.App.Quitting += PayOnQuit;
    }

    /// <summary>
    /// The game quits before the catch was collected (the tripling video may be playing): the bait
    /// is spent, so the catch is credited now at what the screen shows, its fish go into the album
    /// and the album rewards of its new items are paid.
    /// </summary>
    private void PayOnQuit()
    {
        if (_collected) return;
        _collected = true;
        var data = GameData.Instance;
        data.AddGold(TotalGet);
        RecordCatches(data);
        CollectRewardPanel.PayWaitingOnQuit(data);
    }

    internal static void RecordCatches(GameData data)
    {
        foreach (var item in data.CollectItems)
        {
            if (item is not FishItem f) continue;
            data.IsCollectFish(f.id);
            data.AddBonusCollect(f.id);
        }
        data.CollectItems.Clear();
    }

    /// <summary>The video button's caption while the first tripling is free: it still triples.</summary>
    public const string FreeTriple = "FREE x3";

    protected override void OnEnable() => GameData.Instance.isWathInterstitial = false;

    protected override void Start()
    {
        StartSequence(StarSounds());
        if (_kongzhi != null)
        {
            _kongzhi.LocalScale = new Vector2(0.3f, 0.3f);
            // A tap ends the pop-in at once (see Update).
            _popIn = _kongzhi.TweenScale(Vector2.One, 1.2f).SetEase(Ease.OutBack).OnComplete(AfterPopIn);
            _popInFrame = Scene.Time.FrameCount;
        }
        else AfterPopIn();
    }

    private System.Collections.IEnumerator StarSounds()
    {
        yield return Wait.Seconds(1.25f);
        AudioManager.Instance?.PlayEffect(_startMusic);
        if (start < 2) yield break;
        yield return Wait.Seconds(0.45f);
        AudioManager.Instance?.PlayEffect(_startMusic);
        if (start < 3) yield break;
        yield return Wait.Seconds(0.15f);
        AudioManager.Instance?.PlayEffect(_startMusic);
    }

    private void AfterPopIn()
    {
        if (GameServices.Settings.GetInt(GuideKey, 0) != 0 || !isGuide) return;
        SetCollectInPlay(false);
        UIManager.Show<GuidePanel>(10, (object?)(_adCollectBtn?.Object ?? _noAdBtn) ?? Vector2.Zero);
    }

    /// <summary>Collect looks and acts out of play while the free tripling is being shown.</summary>
    private void SetCollectInPlay(bool on)
    {
        if (_collectBtn == null) return;
        _collectBtn.Interactable = on;
        Utils.AllToGray(_collectBtn.Object, !on);
        _collectBtn.BlockedHint = on ? null : "Take the FREE x3 first!";
        // No video plays for the free tripling, so its button shows no video mark meanwhile.
        _adCollectBtn?.Object.Find("video")?.SetActive(on);
    }

    public override void Update()
    {
        if (_popIn is { Active: true } && TapToSkip.Asked(Scene, _popInFrame)) _popIn.Complete(Scene);
        bool loaded = ADS.Instance?.IsLoaded(AdPosition.Settle_AD) ?? false;
        _noAdBtn?.SetActive(!_noGold && !isGuide && !loaded);
    }

    /// <summary>What the settlement offers: the cast's mode, its gold and dollars (dollars are not credited here).</summary>
    /// <param name="title">What the gold is for, when it is not a cast's catch.</param>
    public void ShowTips(GameData.GameModelType model, int gold, int doller, string? title = null)
    {
        if (title != null && _title != null) _title.Value = title;
        _model = model;
        TotalGet = gold;
        TotalGetDoller = doller;
        if (_image != null && _sprite.Length > 0 && _sprite[0] != null)
        {
            _image.Sprite = _sprite[0];
            _image.SetNativeSize();
        }
        if (_txt != null) _txt.Value = "+" + Utils.DecimalNumberFormat(gold);
        if (GameServices.Settings.GetInt(GuideKey, 0) == 0 && _adTxt != null) _adTxt.Value = FreeTriple;
    }

    /// <summary>
    /// A cast's catch: the offer of <see cref="ShowTips"/>, with the catch listed (each kind with
    /// how many and the gold they earned). A cast that earned no gold says so and what it brought
    /// instead, offers no tripling (the first free one is kept for a cast with gold) and has one
    /// Continue button.
    /// </summary>
    public void ShowCatch(GameData.GameModelType model, int gold, IReadOnlyList<CatchLine> lines)
    {
        ShowTips(model, gold, 0);
        FillList(lines);
        if (gold > 0) return;
        _noGold = true;
        isGuide = false;
        SetCollectInPlay(true);
        foreach (var star in _start) star?.SetActive(false);
        foreach (var star in _starOff) star?.SetActive(false);
        if (_title != null) _title.Value = "No gold this cast";
        if (_txt != null) _txt.Value = "No gold";
        _adCollectBtn?.Object.SetActive(false);
        _noAdBtn?.SetActive(false);
        if (_note != null)
        {
            _note.Value = NoGoldNote(lines);
            _note.Object.SetActive(true);
        }
        if (_collectBtn?.Object.Find("txt")?.GetComponent<Text>() is { } label) label.Value = "Continue";
    }

    /// <summary>What a cast without gold brought, for the line under "No gold".</summary>
    public static string NoGoldNote(IReadOnlyList<CatchLine> lines)
    {
        foreach (var l in lines)
        {
            switch (l.Kind)
            {
                case CatchKind.DollarFish: return "You caught a dollar fish: its bottle opens next.";
                case CatchKind.ScratchCard: return "You caught a scratch card: it opens next.";
                case CatchKind.Prize: return "You caught a prize ticket: it opens next.";
            }
        }
        foreach (var l in lines)
            if (l.Kind == CatchKind.Toy) return "You caught a toy for your Album.";
        return "Nothing was caught this time.";
    }

    /// <summary>Distance between the chips' centres, across and between the two rows.</summary>
    private static readonly Vector2 ChipStep = new(205, 136);

    private void FillList(IReadOnlyList<CatchLine> lines)
    {
        if (_list == null || _rows.Length == 0) return;
        _list.SetActive(lines.Count > 0);
        if (lines.Count > 0) _image?.Object.SetActive(false);
        // Every kind gets a chip; past the last chip, the rest share it as "+N more".
        bool folded = lines.Count > _rows.Length;
        int shown = folded ? _rows.Length - 1 : lines.Count;
        int chips = Math.Min(lines.Count, _rows.Length), perRow = (_rows.Length + 1) / 2;
        for (int i = 0; i < _rows.Length; i++)
        {
            var row = _rows[i];
            if (row == null) continue;
            // Centred: a short catch sits in one row in the middle, a longer one in two.
            int line = i / perRow, inLine = Math.Min(perRow, chips - line * perRow);
            float scale = chips <= perRow ? 1.1f : 1f;
            float x = (i % perRow - (inLine - 1) * 0.5f) * ChipStep.X * scale;
            float y = chips <= perRow ? 0 : (line == 0 ? ChipStep.Y : -ChipStep.Y) * 0.5f;
            row.AnchoredPosition = new Vector2(x, y);
            row.LocalScale = Vector2.One * scale;
            if (i < shown)
            {
                var l = lines[i];
                row.SetActive(true);
                SetRow(row, l.Picture, "x" + l.Count.ToString(CultureInfo.InvariantCulture), GoldOf(l));
            }
            else if (folded && i == shown)
            {
                int rest = 0, kinds = lines.Count - shown;
                for (int k = shown; k < lines.Count; k++) rest += lines[k].Gold;
                row.SetActive(true);
                SetRow(row, null, "+" + kinds.ToString(CultureInfo.InvariantCulture) + " more", "+" + Utils.DecimalNumberFormat(rest));
            }
            else row.SetActive(false);
        }
    }

    /// <summary>A chip's lower line: its gold, or what a catch that pays no gold is.</summary>
    public static string GoldOf(CatchLine l)
    {
        if (l.Gold > 0) return "+" + Utils.DecimalNumberFormat(l.Gold);
        return l.Kind switch
        {
            CatchKind.Toy => "Album",
            CatchKind.DollarFish => "Bottle",
            CatchKind.ScratchCard => "Scratch card",
            CatchKind.Prize => "Prize ticket",
            _ => "+0",
        };
    }

    private static void SetRow(SceneObject row, Sprite? picture, string count, string gold)
    {
        if (row.Find("icon")?.GetComponent<Image>() is { } icon)
        {
            icon.Object.SetActive(picture != null);
            icon.Sprite = picture;
        }
        if (row.Find("count")?.GetComponent<Text>() is { } c) c.Value = count;
        if (row.Find("gold")?.GetComponent<Text>() is { } g) g.Value = gold;
    }

    /// <summary>
    /// The catch of a cast as list lines, in the order first caught: one line per kind, with how
    /// many and the gold they earned (with the cast's bonuses, as the total counts it).
    /// </summary>
    public static List<CatchLine> LinesOf(IReadOnlyList<FishItem> items, bool paysGold)
    {
        var lines = new List<CatchLine>();
        foreach (var f in items)
        {
            var kind = f.isDollerFish ? CatchKind.DollarFish
                : f.isScratchCard ? CatchKind.ScratchCard
                : f.isLuckPrize ? CatchKind.Prize
                : f.isToy ? CatchKind.Toy
                : CatchKind.Fish;
            int gold = paysGold ? HookMono.GoldValue(f._gold) : 0;
            int at = lines.FindIndex(l => l.Id == f.id && l.Kind == kind);
            if (at >= 0)
            {
                var l = lines[at];
                lines[at] = l with { Count = l.Count + 1, Gold = l.Gold + gold };
            }
            else
            {
                var picture = (f._image ?? f.Object.GetComponentInChildren<Image>())?.Sprite;
                lines.Add(new CatchLine(f.id, kind, 1, gold, picture));
            }
        }
        return lines;
    }

    /// <summary>
    /// Stars for the catch: 3 for a special catch; otherwise by whether the basket was filled and
    /// whether at least 30% of it were the four most valuable fish of the unlocked maps.
    /// </summary>
    public static int GetStart()
    {
        var data = GameData.Instance;
        var items = data.CollectItems;
        if (items.Count == 0 || data.isGetDLFish) return 3;
        int limit = GameServices.Settings.GetInt("MAP_LENTH_LIMIT", 0);
        var cfg = ConfigMgr.Instance;
        var candidates = new List<(int Id, int Gold, int Order)>();
        int order = 0;
        foreach (var row in cfg.GetAllConfig<CollectConfig>())
        {
            if (row.mapId > 0 && row.mapId <= limit + 1)
                candidates.Add((row.id, cfg.GetConfig<FishConfig>(row.id)?.gold ?? 0, order));
            order++;
        }
        candidates.Sort((a, b) => a.Gold != b.Gold ? b.Gold.CompareTo(a.Gold) : a.Order.CompareTo(b.Order));
        var valuable = new HashSet<int>();
        for (int i = 0; i < candidates.Count && i < 4; i++) valuable.Add(candidates[i].Id);

        int basket = cfg.GetConfig<FishSchoolConfig>(data.GetBasketLevel())?.basketNumber ?? 0;
        int hits = 0;
        foreach (var item in items)
        {
            if (item is not FishItem f) continue;
            if (f.isToy || f.isDollerFish) basket--;
            if (valuable.Contains(f.id)) hits++;
        }
        bool full = items.Count >= basket;
        bool rich = hits >= basket * 0.3f;
        if (full && rich) return 3;
        if (rich) return 2;
        return full ? 2 : 1;
    }

    private void OnAdCollect()
    {
        AudioManager.Click();
        if (isGuide)
        {
            GameServices.Settings.SetInt(GuideKey, 1);
            isGuide = false;
            UIManager.ClosePanel<GuidePanel>();
            SetCollectInPlay(true);
            TotalGet *= 3;
            CreatEffect();
            Utils.AnalyticsEvent("guide_2");
        }
        else
        {
            ADS.Instance?.ShowAD(AdPosition.Bait_AD, 8, () =>
            {
                if (!IsAlive) return;
                isWatchAd = true;
                TotalGet *= 3;
                CreatEffect();
            });
        }
        Utils.AnalyticsEvent("ad_click", new Dictionary<string, string> { ["id"] = "8" });
    }

    private void OnCollect()
    {
        AudioManager.Click();
        // A second tap (or a tap after the video's triple) is not another settlement.
        if (_collected) return;
        GameData.Instance.settlePanelOpenTime++;
        CreatEffect();
    }

    /// <summary>Pays the gold through the flying coins, records the catches, and opens the follow-up pop-up.</summary>
    public void CreatEffect()
    {
        if (_collected) return;
        _collected = true;
        var data = GameData.Instance;
        EvtCenter.Emit(Evt.gold_change);
        // Nothing to fly when the cast earned no gold.
        if (TotalGet > 0 || !_noGold) UIManager.ShowInstance<FlyGoldPanel>(6, TotalGet);

        bool caughtDollar = data.isCatchDLFish;
        RecordCatches(data);
        EvtCenter.Emit(Evt.settle_finsh);

        data.isCollectAdActive = false;
        if (data.settlePanelOpenTime != 0 && data.settlePanelOpenTime % 4 == 0)
        {
            data.isCollectAdActive = true;
            data.settlePanelOpenTime = 0;
        }
        OpenFollowUp(data);

        var line = LineControl.Instance;
        if (line != null)
        {
            if (line.isGuideDL && !caughtDollar) line.isGuideDL = false;
            if (line.isFourthDL && !caughtDollar) line.dlFishingTime -= 1;
        }
        DestorySelf();
    }

    private static void OpenFollowUp(GameData data)
    {
        if (data.NewCollectIds.Count > 0)
        {
            int first = data.NewCollectIds.GetAt(0).Value;
            if (UIManager.HasPanel("CollectRewardPanel")) UIManager.Show("CollectRewardPanel", 5, first);
            return;
        }
        if (data.isCatchDLFish)
        {
            if (UIManager.HasPanel("BottlePanel")) UIManager.Show("BottlePanel", 5);
            return;
        }
        if (data.isCatchPrizeFish || data.isCatchScratchFish)
        {
            if (UIManager.HasPanel("PropPanel")) UIManager.Show("PropPanel", 5, data.isCatchPrizeFish ? 2 : 1);
            return;
        }
        var home = HomePanel.Instance;
        if (home != null && !home.CheckLevelUpGuide() && data.MapLevelUPRedDot) home.DelayOpenBossGuide(true);
    }

    protected override void OnDestroy()
    {
        GameServices.App.Quitting -= PayOnQuit;
        var data = GameData.Instance;
        if (conf.Length > 1 && conf[1].ac_user_condition.Length >= 2 && conf[1].ac_user_condition[1] != 0
            && data.settlePanelOpenTime % conf[1].ac_user_condition[1] == 0)
        {
            data.isActiveUser = data.seriesAdCount >= conf[1].ac_user_condition[0];
            data.seriesAdCount = 0;
        }
        if (data.isCollectAdActive)
        {
            // After the pop-ups the catch earned, never in between them.
            ChainInterstitial.Show(9, () => data.isWathInterstitial = true);
        }
        data.isGetDLFish = false;
        HomePanel.Instance?.SetDot();
    }

    private static SceneObject? At(SceneObject?[] list, int i) => i >= 0 && i < list.Length ? list[i] : null;
}

/// <summary>What a line of the catch list is.</summary>
public enum CatchKind { Fish, Toy, DollarFish, ScratchCard, Prize }

/// <summary>One kind of catch on the result screen: how many were caught and the gold they earned.</summary>
public sealed record CatchLine(int Id, CatchKind Kind, int Count, int Gold, Sprite? Picture);
