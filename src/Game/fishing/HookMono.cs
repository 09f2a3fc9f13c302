using System.Collections;
using System.Globalization;
using System.Numerics;
using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>
/// The hook: hooks what its trigger touches while the line reels up, counts the basket, pops the
/// gold of each catch, keeps the special-fish gauge, and settles the catch back at the boat.
/// </summary>
public sealed class HookMono : MonoSingleton<HookMono>, IContactHandler
{
    public int maxGet;
    public int getFishCount;
    public readonly List<FishItem> items = new();
    public readonly List<SceneObject> _getItemList = new();
    public readonly List<SceneObject> _getItemEffectList = new();
    public float getSpecilFishCount;
    public float speclGameFullCount = 5;
    public double _specilGameFinishCon;
    public SceneObject? dlFishTrans;

    public Text? _basketText;
    public Image? _specilGameFill;
    public SoundClip? _clip;
    public SoundClip? _clipSpecil;
    public string _getItem = FishingTemplates.GoldPopPath;
    public string _YaogouQipaoEfeect = FishingTemplates.HookBubblesPath;
    public SceneObject? _getItemParent;

    private static readonly string[] s_counts = BuildCounts(64);
    // Pops and bubbles go back here once shown, so catches after the first few make nothing new.
    private readonly List<GoldPop> _popPool = new();
    private readonly List<HookBubbles> _fxPool = new();
    private readonly Dictionary<int, string> _goldTexts = new();
    private string[] _basketTexts = [];
    private int _basketTextsFor = -1;
    // Basket full: the catches straighten up over this many seconds, animated here rather than by
    // one tween per catch, so the frame the basket fills makes nothing.
    private const float StraightenTime = 0.2f;
    private readonly List<float> _straightenFrom = new();
    private float _straightenT = -1f;
    // Gold values already printed for the pops; the config golds are printed at the cast start.
    private const int GoldTextLimit = 4096;
    private float _goldTextsBonus = float.NaN;

    private static string[] BuildCounts(int n)
    {
        var a = new string[n];
        for (int i = 0; i < n; i++) a[i] = i.ToString(CultureInfo.InvariantCulture);
        return a;
    }

    private static string Count(int n) => (uint)n < (uint)s_counts.Length ? s_counts[n] : n.ToString(CultureInfo.InvariantCulture);

    // The landed catch's gold while the boat counts it up, before the settlement takes it over.
    private bool _catchOwed;
    private int _owedGold;

    protected override void OnAwake() => GameServices.App.Quitting += PayOwedCatchOnQuit;

    protected override void OnDestroy() => GameServices.App.Quitting -= PayOwedCatchOnQuit;

    /// <summary>
    /// The game quits while the boat counts the catch up: the bait is spent and the fish are off
    /// the hook, so the catch is credited now, with its fish into the album and their album rewards, as
    /// collecting it would.
    /// </summary>
    private void PayOwedCatchOnQuit()
    {
        if (!_catchOwed) return;
        _catchOwed = false;
        var data = GameData.Instance;
        data.AddGold(_owedGold);
        SettlePanel.RecordCatches(data);
        CollectRewardPanel.PayWaitingOnQuit(data);
    }

    protected override void Start()
    {
        EvtCenter.On(Evt.settlement, this, SettlementFish);
        EvtCenter.On(Evt.levelup_basket, this, SetBasket);
        EvtCenter.On(Evt.drap_hook, this, OnDrapChange);
        SetBasket(null);
        // The gauge fills across casts, and across runs of the game too.
        getSpecilFishCount = Math.Max(0, GameServices.Settings.GetInt(GameDataKeys.SPECIL_GAME_GAUGE, 0));
        if (_specilGameFill != null) _specilGameFill.FillAmount = getSpecilFishCount / speclGameFullCount;
    }

    private void StoreSpecilGauge() => GameServices.Settings.SetInt(GameDataKeys.SPECIL_GAME_GAUGE, (int)getSpecilFishCount);

    /// <summary>Basket size of the basket level, three more with the bigger-basket buff.</summary>
    public static int BasketCapacity()
    {
        var data = GameData.Instance;
        var row = ConfigMgr.Instance.GetConfig<FishSchoolConfig>(data.GetBasketLevel());
        int n = row?.basketNumber ?? 0;
        return data.PowerBuff ? n + 3 : n;
    }

    public void SetBasket(object?[]? payload)
    {
        int capacity = BasketCapacity();
        if (_basketText != null) _basketText.Value = BasketText(0, capacity);
        PrepareCast(capacity);
    }

    /// <summary>
    /// Before the line moves: room for the catches and every text a catch may show, so hooking a
    /// fish mid-cast only reuses what is made here.
    /// </summary>
    private void PrepareCast(int capacity)
    {
        // The special game has no limit; a few dozen more covers its school.
        int room = Math.Max(0, capacity) + 40;
        items.EnsureCapacity(room);
        _straightenFrom.EnsureCapacity(room);
        _getItemList.EnsureCapacity(room);
        _getItemEffectList.EnsureCapacity(room);
        _popPool.EnsureCapacity(room);
        _fxPool.EnsureCapacity(room);
        GameData.Instance.CollectItems.EnsureCapacity(room);
        Object.EnsureChildCapacity(Object.ChildCount + room);
        for (int i = 0; i <= capacity && i <= MaxBasketTexts; i++) BasketText(i, capacity);
        PrepareGoldTexts();
        FillPools();
    }

    /// <summary>
    /// Makes the pops and bubble effects a burst of catches can show at once, hidden, so the first
    /// deep cast with many catches close together makes none of them while the line moves.
    /// </summary>
    private void FillPools()
    {
        if (_getItemParent == null) return;
        RecycleFinished();
        for (int n = _popPool.Count + _getItemList.Count; n < PopPoolSize; n++)
        {
            var made = Scene.Instantiate(_getItem, _getItemParent);
            if (made?.GetComponent<GoldPop>() is not { } gp) { made?.Destroy(); break; }
            made.SetActive(false);
            // Laid out once now with a number, so the pop's first number mid-cast reuses the text's lists.
            if (gp._text != null)
            {
                gp._text.Value = "0";
                _ = gp._text.PreferredWidth;
            }
            _popPool.Add(gp);
        }
        for (int n = _fxPool.Count + _getItemEffectList.Count; n < PopPoolSize; n++)
        {
            var made = Scene.Instantiate(_YaogouQipaoEfeect, _getItemParent);
            if (made?.GetComponent<HookBubbles>() is not { } hb) { made?.Destroy(); break; }
            made.SetActive(false);
            _fxPool.Add(hb);
        }
    }

    // Pops on screen at once; a burst beyond this restarts the oldest pop instead of making one.
    private const int PopPoolSize = 16;

    /// <summary>The oldest pop still playing, taken off its list to be played again; null when there are few.</summary>
    private static SceneObject? TakeOldest<T>(List<SceneObject> shown) where T : Component
    {
        if (shown.Count < PopPoolSize) return null;
        for (int i = 0; i < shown.Count; i++)
        {
            var o = shown[i];
            if (!o.IsAlive || o.GetComponent<T>() == null) continue;
            shown.RemoveAt(i);
            return o;
        }
        return null;
    }

    /// <summary>
    /// The pop text of every config gold value under this cast's bonus, with and without the
    /// double-gold buff: the buff is rolled after the line is cast, so both must be ready.
    /// </summary>
    private void PrepareGoldTexts()
    {
        var data = GameData.Instance;
        float b = data.GetFishingRodBuff() + data.GetMapRodBuff();
        if (b == _goldTextsBonus) return;
        _goldTextsBonus = b;
        var rows = ConfigMgr.Instance.GetAllConfig<FishConfig>();
        for (int i = 0; i < rows.Length; i++)
        {
            int gold = rows[i].gold;
            // Summed in the order GoldValue sums, so the float rounds the same way.
            float bd = 0.1f + data.GetFishingRodBuff() + data.GetMapRodBuff();
            int plain = gold + (int)(b * gold), doubled = gold + (int)(bd * gold);
            if (plain > 0) GoldText(plain);
            if (doubled > 0) GoldText(doubled);
        }
    }

    /// <summary>Gold of one catch with the double-gold buff, the rod bonus and the map bonus.</summary>
    public static int GoldValue(int gold)
    {
        var data = GameData.Instance;
        float b = (data.DoubleBuff ? 0.1f : 0f) + data.GetFishingRodBuff() + data.GetMapRodBuff();
        return gold + (int)(b * gold);
    }

    public void OnContactBegin(CapsuleCollider own, CapsuleCollider other)
    {
        var obj = other.Object;
        if (obj.Tag == "guide")
        {
            obj.Find("mask")?.SetActive(true);
            EvtCenter.Emit(Evt.Guide_DL);
            return;
        }
        Catch(obj);
    }

    public void OnContactEnd(CapsuleCollider own, CapsuleCollider other)
    {
        var obj = other.Object;
        if (obj.Tag != "guide") return;
        other.IsTrigger = false;
        obj.SetActive(false);
        MapManager.Instance?.SetDLGuideMapActive(true);
    }

    /// <summary>Hooks a catch when the basket has room (no limit in the special game).</summary>
    public void Catch(SceneObject obj)
    {
        var data = GameData.Instance;
        var mode = data.GameModel;
        maxGet = BasketCapacity();
        var fish = obj.GetComponent<FishItem>();
        if (fish == null) return;
        if (mode != GameData.GameModelType.specil && getFishCount >= maxGet) return;
        if (fish.isDeath || items.Contains(fish)) return;

        fish.isDeath = true;
        if (fish._collider != null) { fish._collider.IsTrigger = false; fish._collider.Enabled = false; }
        // Reduced motion keeps the picture still whatever the vibration switch says.
        bool shake = data.GetShakeON() != 0 && !PlayerOptions.ReducedMotion;
        if (fish.isDollerFish)
        {
            var bg = obj.Find("bg");
            if (bg != null)
            {
                if (bg.GetComponent<CapsuleCollider>() is { } bc) bc.IsTrigger = false;
                bg.SetActive(false);
            }
            Play(_clipSpecil);
            if (shake) GameServices.Haptics.Impact(HapticStrength.Heavy);
        }
        else
        {
            ShowGold(GoldValue(fish._gold));
        }

        // Hangs head down or sideways by its kind; the mirror image of a turned fish is dropped.
        obj.LocalRotation = 0;
        obj.LocalScale = new Vector2(MathF.Abs(obj.LocalScale.X), obj.LocalScale.Y);
        var rnd = GameServices.Random;
        if (fish.horOrver == 1) obj.LocalRotation = rnd.RandInt(-50, 50);
        else if (fish.horOrver == 0) obj.LocalRotation = rnd.RandInt(50, 130);
        items.Add(fish);

        if (mode == GameData.GameModelType.goodHook)
        {
            Play(_clipSpecil);
            if (shake) GameServices.Haptics.Impact(HapticStrength.Medium);
            CountIn();
        }
        else if (mode == GameData.GameModelType.normal || mode == GameData.GameModelType.specil)
        {
            if (mode != GameData.GameModelType.specil) CountIn();
            if (fish.isSpecil == 1)
            {
                getSpecilFishCount += 1;
                StoreSpecilGauge();
                Play(_clipSpecil);
                float fill = getSpecilFishCount / speclGameFullCount;
                if (_specilGameFill != null) _specilGameFill.FillAmount = fill;
                if (mode != GameData.GameModelType.specil && fill >= 1f) TryStartSpecilGame(fish.id);
            }
            else
            {
                Play(_clip);
            }
            if (shake) GameServices.Haptics.Impact(HapticStrength.Medium);
            if (mode == GameData.GameModelType.normal)
            {
                if (!fish.isDollerFish && !fish.isLuckPrize && !fish.isScratchCard) data.CollectItems.Add(fish);
                if (fish.isDollerFish || fish.isToy || fish.isLuckPrize || fish.isScratchCard) data.isGetDLFish = true;
            }
        }

        obj.SetParent(Object);
        obj.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        obj.AnchoredPosition = Vector2.Zero;
        if (fish.isDollerFish) { data.isCatchDLFish = true; dlFishTrans = obj; }
        if (fish.isLuckPrize) data.isCatchPrizeFish = true;
        if (fish.isScratchCard) data.isCatchScratchFish = true;
        if (data.isCatchDLFish && dlFishTrans != null && dlFishTrans.IsAlive) dlFishTrans.SetAsLastSibling();

        if (getFishCount >= maxGet && data.GameModel != GameData.GameModelType.specil) FnishFising();
    }

    private void CountIn()
    {
        getFishCount++;
        if (_basketText != null) _basketText.Value = BasketText(getFishCount, maxGet);
    }

    private const int MaxBasketTexts = 4096;

    /// <summary>"count/capacity", made once per capacity.</summary>
    private string BasketText(int count, int capacity)
    {
        if (capacity < 0 || capacity > MaxBasketTexts || (uint)count > (uint)capacity) return Count(count) + "/" + Count(capacity);
        if (_basketTextsFor != capacity)
        {
            _basketTextsFor = capacity;
            _basketTexts = new string[capacity + 1];
        }
        return _basketTexts[count] ??= Count(count) + "/" + Count(capacity);
    }

    private void Play(SoundClip? clip)
    {
        if (clip != null) AudioManager.Instance?.PlayEffect(clip);
    }

    private void ShowGold(int value)
    {
        if (value <= 0 || _getItemParent == null) return;
        var pos = Object.Position;
        RecycleFinished();
        var pop = TakePooled(_popPool) ?? TakeOldest<GoldPop>(_getItemList) ?? Scene.Instantiate(_getItem, _getItemParent);
        if (pop != null)
        {
            string text = GoldText(value);
            if (pop.GetComponent<GoldPop>() is { } gp) gp.Play(pos, text);
            else
            {
                pop.Position = pos;
                pop.Find("icon_1")?.SetActive(true);
                if (pop.Find("Text")?.GetComponent<Text>() is { } t) t.Value = text;
            }
            _getItemList.Add(pop);
        }
        var fx = TakePooled(_fxPool) ?? TakeOldest<HookBubbles>(_getItemEffectList) ?? Scene.Instantiate(_YaogouQipaoEfeect, _getItemParent);
        if (fx != null)
        {
            if (fx.GetComponent<HookBubbles>() is { } hb) hb.Play(pos);
            else fx.Position = pos;
            _getItemEffectList.Add(fx);
        }
    }

    /// <summary>The value printed the plain way; each value is printed once.</summary>
    private string GoldText(int value)
    {
        if (!_goldTexts.TryGetValue(value, out var text))
        {
            text = ((float)value).ToString(CultureInfo.InvariantCulture);
            if (_goldTexts.Count < GoldTextLimit) _goldTexts[value] = text;
        }
        return text;
    }

    private SceneObject? TakePooled<T>(List<T> pool) where T : Component
    {
        while (pool.Count > 0)
        {
            var c = pool[^1];
            pool.RemoveAt(pool.Count - 1);
            if (c.IsAlive && c.Object.Parent == _getItemParent) return c.Object;
        }
        return null;
    }

    /// <summary>Pops and bubbles that have played out wait hidden; they go back to the pools.</summary>
    private void RecycleFinished()
    {
        for (int i = _getItemList.Count - 1; i >= 0; i--)
        {
            var o = _getItemList[i];
            if (o.IsAlive && o.ActiveSelf) continue;
            _getItemList.RemoveAt(i);
            if (o.IsAlive && o.GetComponent<GoldPop>() is { } gp) _popPool.Add(gp);
        }
        for (int i = _getItemEffectList.Count - 1; i >= 0; i--)
        {
            var o = _getItemEffectList[i];
            if (o.IsAlive && o.ActiveSelf) continue;
            _getItemEffectList.RemoveAt(i);
            if (o.IsAlive && o.GetComponent<HookBubbles>() is { } hb) _fxPool.Add(hb);
        }
    }

    /// <summary>Takes a pop or bubble effect off the screen: pooled ones are hidden for later, others destroyed.</summary>
    private void Release(SceneObject o)
    {
        if (!o.IsAlive) return;
        if (o.GetComponent<GoldPop>() is { } gp) { o.SetActive(false); _popPool.Add(gp); }
        else if (o.GetComponent<HookBubbles>() is { } hb) { o.SetActive(false); _fxPool.Add(hb); }
        else o.Destroy();
    }

    /// <summary>The special game starts once the gauge is full and the line is deep enough.</summary>
    private void TryStartSpecilGame(int id)
    {
        if (!LineControl.Exists) return;
        double y = LineControl.Instance!._sizeDeltaY;
        int vs = GameData.Instance.ViewScale;
        int d = (int)Math.Ceiling((y - 1623) / vs);
        int c = d - 1;
        if (c <= 0) return;
        _specilGameFinishCon = (c < 3 ? c : c - 3) * vs + 1623;
        MapManager.Instance?.SpecilGame(true, id);
        GameData.Instance.isGetDLFish = true;
    }

    public override void FixedUpdate()
    {
        var data = GameData.Instance;
        if (data.GameModel != GameData.GameModelType.specil || !LineControl.Exists) return;
        if (_specilGameFinishCon < LineControl.Instance!._sizeDeltaY) return;
        if (getFishCount >= BasketCapacity()) FnishFising();
        getSpecilFishCount = 0;
        StoreSpecilGauge();
        if (_specilGameFill != null) _specilGameFill.FillAmount = 0;
        data.GameModel = GameData.GameModelType.normal;
        MapManager.Instance?.SpecilGame(false, -1);
    }

    /// <summary>Basket full: the line hurries home and the catches straighten up.</summary>
    public void FnishFising()
    {
        if (LineControl.Exists) LineControl.Instance!.FinishFishing();
        _straightenFrom.Clear();
        for (int i = 0; i < items.Count; i++)
            _straightenFrom.Add(items[i].IsAlive ? items[i].Object.LocalRotation : 0f);
        _straightenT = 0f;
    }

    /// <summary>Turns the catches toward hanging straight (0) or sideways (90 degrees), eased out.</summary>
    public override void Update()
    {
        if (_straightenT < 0f) return;
        _straightenT += Scene.Time.DeltaTime;
        float k = MathF.Min(1f, _straightenT / StraightenTime);
        float e = Easing.Evaluate(Ease.OutQuad, k);
        int n = Math.Min(items.Count, _straightenFrom.Count);
        for (int i = 0; i < n; i++)
        {
            var f = items[i];
            if (!f.IsAlive) continue;
            float from = _straightenFrom[i], to = f.horOrver == 1 ? 0f : 90f;
            f.Object.LocalRotation = from + (to - from) * e;
        }
        if (k >= 1f) _straightenT = -1f;
    }

    public void OnDrapChange(object?[] payload)
    {
        if (payload.Length == 0 || payload[0] is not float turn) return;
        foreach (var f in items)
            if (f.IsAlive) f.Object.LocalRotation += turn * GameServices.Random.RandFloat(0.8f, 1f);
    }

    /// <summary>Back at the boat: the catch leaves, map fish are replaced, then the gold show.</summary>
    public void SettlementFish(object?[] payload)
    {
        getFishCount = 0;
        _straightenT = -1f;
        foreach (var o in _getItemList) Release(o);
        foreach (var o in _getItemEffectList) Release(o);
        _getItemList.Clear();
        _getItemEffectList.Clear();
        var data = GameData.Instance;
        // The line is home: top the special-game schools up for the next cast.
        MapManager.Instance?.WarmSchools();
        if (items.Count > 0)
        {
            var map = MapManager.Instance;
            foreach (var f in items)
            {
                if (!f.IsAlive) continue;
                if (data.GameModel == GameData.GameModelType.normal && !f.isToy && !f.isDollerFish && !f.isSpeciGameFish && !f.isLuckPrize && !f.isScratchCard)
                    map?.CheckFish(f.depth, f.isSpecil);
                f.Get();
            }
            // A landed dollar fish is the player's until its bottle opens, and a landed prop until
            // its pop-up is answered, even if the game quits first.
            if (data.isCatchDLFish) GameData.WriteInt(GameDataKeys.DOLLAR_BOTTLE_WAITING, 1);
            if (data.isCatchPrizeFish) GameData.WriteInt(GameDataKeys.PROP_WAITING, PropPanel.PrizeKind);
            else if (data.isCatchScratchFish) GameData.WriteInt(GameDataKeys.PROP_WAITING, PropPanel.ScratchKind);
            float total = CatchTotal();
            var mode = data.GameModel;
            _catchLines = SettlePanel.LinesOf(items, mode is GameData.GameModelType.normal or GameData.GameModelType.goodHook);
            _owedGold = (int)total;
            _catchOwed = true;
            StartSequence(GoldShow(total));
            return;
        }
        var home = HomePanel.Instance;
        home?.EnableHomePanel(false, null);
        EvtCenter.Emit(Evt.settle_finsh);
        // Nothing came up: said in a floating message, with no result screen to collect.
        Utils.ShowTips(NothingCaughtText);
        if (data.GameModel == GameData.GameModelType.goodHook)
        {
            data.GameModel = GameData.GameModelType.normal;
            MapManager.Instance?.GoodHookGame(false);
        }
    }

    public const string NothingCaughtText = "Nothing bit this time. Cast again!";

    /// <summary>Total gold of the hooked catches that pay gold in this mode.</summary>
    public float CatchTotal()
    {
        var mode = GameData.Instance.GameModel;
        float total = 0;
        if (mode != GameData.GameModelType.normal && mode != GameData.GameModelType.goodHook) return 0;
        foreach (var f in items) total += GoldValue(f._gold);
        return total;
    }

    private List<CatchLine> _catchLines = new();

    private IEnumerator GoldShow(float total)
    {
        int from = Scene.Time.FrameCount;
        bool skipped = false;
        GoldGetPanel? gold = null;
        if (total > 0)
        {
            gold = UIManager.Show<GoldGetPanel>(5);
            gold?.ShowTips(null, total, 1);
            // A tap ends the count at its total; the settlement follows a moment later.
            yield return TapToSkip.Seconds(Scene, 2.5f, () => skipped = true, from);
            if (skipped)
            {
                gold?.FinishCount();
                yield return Wait.Seconds(0.3f);
            }
        }
        else
        {
            // No count for a cast without gold: the pop-up is reused between casts, and shown
            // without a new total it would still read the last cast's.
            UIManager.FindUI<GoldGetPanel>()?.Hide();
            yield return TapToSkip.Seconds(Scene, 1.5f, null, from);
        }
        gold?.Hide();
        var data = GameData.Instance;
        // The settlement is one pop-up: while it still shows another reward (a sign-in day paid in
        // gold), the catch waits for it to be collected rather than taking its place.
        while (_catchOwed && UIManager.FindUI<SettlePanel>() is { IsAlive: true } other && other.Object.ActiveInHierarchy)
            yield return null;
        // Credited already when the game quit during the count: no settlement for it.
        if (_catchOwed)
        {
            _catchOwed = false;
            var settle = UIManager.Show<SettlePanel>(5);
            settle?.ShowCatch(data.GameModel, (int)total, _catchLines);
        }
        getFishCount = 0;
        items.Clear();
        if (data.GameModel == GameData.GameModelType.goodHook)
        {
            data.GameModel = GameData.GameModelType.normal;
            MapManager.Instance?.GoodHookGame(false);
        }
    }
}

/// <summary>The gold pop over the hook: rises and fades, then waits hidden until the hook shows it again.</summary>
public sealed class GoldPop : Component
{
    public float Rise = 150f;
    public float Duration = 0.9f;
    public Text? _text;
    public SceneObject? _icon;
    private float _t;
    private Vector2 _start;
    private CanvasGroup? _group;

    protected override void Awake() => _group = Object.GetComponent<CanvasGroup>();

    /// <summary>Starts the pop at a canvas point with its text.</summary>
    public void Play(Vector2 worldPos, string text)
    {
        Object.Position = worldPos;
        _start = Object.AnchoredPosition;
        _t = 0;
        _icon?.SetActive(true);
        if (_text != null) _text.Value = text;
        Show(0);
        Object.SetActive(true);
    }

    public override void Update()
    {
        if (_t >= Duration) return;
        _t += Scene.Time.DeltaTime;
        float k = MathF.Min(1f, _t / Duration);
        Show(k);
        if (k >= 1f) Object.SetActive(false);
    }

    private void Show(float k)
    {
        Object.AnchoredPosition = _start + new Vector2(0, Rise * Easing.Evaluate(Ease.OutCubic, k));
        float s = k < 0.15f ? 0.6f + k / 0.15f * 0.5f : 1.1f - MathF.Min(0.1f, (k - 0.15f));
        Object.LocalScale = new Vector2(s, s);
        if (_group != null) _group.Alpha = k < 0.6f ? 1f : 1f - (k - 0.6f) / 0.4f;
    }
}

/// <summary>The bubbles that burst from the hook at a catch: they rise and fade, then the effect hides until it is played again.</summary>
public sealed class HookBubbles : Component
{
    public float Lifetime = 1.1f;
    public float RiseTime = 0.9f;
    public float FadeDelay = 0.2f;
    public Image[] _bubbles = [];
    /// <summary>Per bubble: its start position and how far it rises.</summary>
    public Vector2[] _from = [];
    public float[] _rise = [];
    private float[] _alpha = [];
    private float _t;

    protected override void Awake()
    {
        _alpha = new float[_bubbles.Length];
        for (int i = 0; i < _bubbles.Length; i++) _alpha[i] = _bubbles[i].Color.Alpha;
    }

    public void Play(Vector2 worldPos)
    {
        Object.Position = worldPos;
        _t = 0;
        Show();
        Object.SetActive(true);
    }

    public override void Update()
    {
        _t += Scene.Time.DeltaTime;
        if (_t >= Lifetime) { Object.SetActive(false); return; }
        Show();
    }

    private void Show()
    {
        float k = MathF.Min(1f, _t / RiseTime);
        float e = Easing.Evaluate(Ease.OutQuad, k);
        float fade = MathF.Max(0f, 1f - Easing.Evaluate(Ease.OutQuad, MathF.Max(0f, _t - FadeDelay) / RiseTime));
        for (int i = 0; i < _bubbles.Length; i++)
        {
            var b = _bubbles[i];
            b.Object.AnchoredPosition = new Vector2(_from[i].X, _from[i].Y + _rise[i] * e);
            b.Color = b.Color.WithAlpha(_alpha.Length > i ? _alpha[i] * fade : fade);
        }
    }
}
