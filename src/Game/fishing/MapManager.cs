using System.Numerics;
using TidalCatch.Engine;
using TidalCatch.Game.Art;

namespace TidalCatch.Game;

/// <summary>
/// The sea the line crosses: a column of depth bands (one per <see cref="FishSchoolConfig"/> row)
/// with their schools, the chosen map's backgrounds, decorations, special fish and toys. Its own
/// object is the column: its direct children are the bands, band k from -k x 800 downwards.
/// </summary>
public sealed partial class MapManager : MonoSingleton<MapManager>
{
    /// <summary>What this keeps for one game session.</summary>
    private sealed class State
    {
        public FishSchoolConfig? s_deeperFrom;
        public readonly Dictionary<int, FishSchoolConfig> s_deeper = new();
    }

    private static State S => GameSession.Current.Part<State>();

    /// <summary>The column may never be shorter than this many units.</summary>
    public const float MinColumnHeight = 13120f;

    public string _mapItem = FishingTemplates.MapItemPath;
    public SceneObject _viewRect = null!;
    public SceneObject? _mapBg;
    public string _qipaoPrefeb = FishingTemplates.BubbleColumnPath;
    public Image?[] _mapBgs = new Image?[4];
    /// <summary>Plain water between the third and the fourth background picture of a long column.</summary>
    public Image? _mapBgFill;
    public SceneObject? _middleRect, _mRect;
    public SceneObject? _toyMap;
    public SceneObject? _specilFishMap;
    public SceneObject? _energyMap, _dollerMap, _specilGameMap, _effect;

    public readonly Dictionary<int, MapItem> _mapItemList = new();
    public Vector2 _mapItemSize;
    public int randomX;
    public int randomY1, randomY2;
    public List<int> fishIDS = new();
    public int fistDayFishingTime;

    // Bands in column order, for the sleep pass.
    private readonly List<MapItem> _bands = new();
    private readonly List<FishItem> _scratchFish = new();
    private Vector2 _cellSize;
    // Bands from _awakeFrom to _awakeTo are awake; the pass redoes its work when that range changes or something new was placed.
    private int _awakeFrom = -1, _awakeTo = -1;
    private bool _sleepDirty = true;
    // The layers' children sorted by depth; stale once something in them was placed anew.
    private readonly SleepIndex _specilSleep = new(), _toySleep = new(), _dollerSleep = new(), _bgSleep = new();
    private bool _sleepIndexStale = true;

    private static int VS => GameData.Instance.ViewScale;

    protected override void OnAwake()
    {
        _viewRect ??= Object;
    }

    protected override void OnEnable() => Layout();

    protected override void Start()
    {
        fishIDS = new List<int>();
        EvtCenter.On(Evt.levelup, this, LeveUp);
        _cellSize = new Vector2(MainGame.ScreenWidth, VS);
        _mapItemSize = _cellSize;
        randomX = (int)MainGame.ScreenWidth / 2;
        float eh = _energyMap?.Height ?? 0f;
        randomY1 = (int)(eh * 0.5f - MainGame.ScreenHeight);
        randomY2 = (int)(eh * 0.5f - (MainGame.ScreenHeight - 1300));
        SetMapBG();
        CreatMapItem();
        CreatSpecilFishs(false);
        WarmSchools();
        // Wake the special-mode effect once now, so its first showing mid-cast registers nothing new.
        if (_effect != null && !_effect.ActiveSelf)
        {
            _effect.SetActive(true);
            _effect.SetActive(false);
        }
    }

    private void Layout()
    {
        float w = MainGame.ScreenWidth, h = MainGame.ScreenHeight;
        if (_middleRect != null) _middleRect.SizeDelta = new Vector2(w, h);
        if (_mRect != null) _mRect.AnchoredPosition = new Vector2(0, -(h * 0.5f + h / -3f - _mRect.Height * 0.5f + 100));
    }

    /// <summary>
    /// Length level + 2 bands below the surface band (one more with the longer-line buff): the
    /// column then reaches as deep as the line goes. The last levels reach past the table's last
    /// row; those bands are <see cref="DeeperRow"/>s.
    /// </summary>
    public static int BandCount()
    {
        var data = GameData.Instance;
        int n = data.GetLengthLevel() + 2;
        if (data.LenthBuff) n++;
        return Math.Min(n, DeepestBand);
    }

    /// <summary>The deepest band the line can reach: the last length level with the longer-line buff.</summary>
    public const int DeepestBand = GameData.MaxLevel + 3;

    /// <summary>
    /// The row of band <paramref name="id"/>: the table's own, or below the table's last row that
    /// row's school, 10 m deeper a band, so the deepest casts end among fish.
    /// </summary>
    public static FishSchoolConfig? DeeperRow(int id)
    {
        var cfg = ConfigMgr.Instance;
        var row = cfg.GetConfig<FishSchoolConfig>(id);
        if (row != null) return row;
        if (S.s_deeperFrom != null && S.s_deeper.TryGetValue(id, out var made)
            && ReferenceEquals(cfg.GetConfig<FishSchoolConfig>(S.s_deeperFrom.id), S.s_deeperFrom))
            return made;
        FishSchoolConfig? last = null;
        foreach (var r in cfg.GetAllConfig<FishSchoolConfig>())
            if (last == null || r.id > last.id) last = r;
        // A gap inside the table stays a gap.
        if (last == null || id <= last.id) return null;
        if (!ReferenceEquals(last, S.s_deeperFrom))
        {
            S.s_deeper.Clear();
            S.s_deeperFrom = last;
        }
        if (!S.s_deeper.TryGetValue(id, out var deeper))
        {
            deeper = new FishSchoolConfig
            {
                id = id,
                interval = last.interval,
                fishIDs = last.fishIDs,
                fishTotalCount = last.fishTotalCount,
                specialFishIDS = last.specialFishIDS,
                specialFishCount = last.specialFishCount,
                basketNumber = last.basketNumber,
                length = last.length + 10 * (id - last.id),
                levelUp = last.levelUp,
                offLineEarnings = last.offLineEarnings,
                speedDownAndUp = last.speedDownAndUp,
                speedUP = last.speedUP,
            };
            S.s_deeper[id] = deeper;
        }
        return deeper;
    }

    public int BandsBuilt => _bands.Count;

    private void CreatMapItem()
    {
        int n = BandCount();
        float sum = 0;
        for (int id = 0; id <= n; id++)
        {
            var row = DeeperRow(id);
            if (row == null) { if (Log.EnabledError) Log.Error("no FishSchoolConfig row " + id); continue; }
            CreatBand(row, _bands.Count);
            sum += VS;
        }
        float h = VS * 3.2f + sum;
        _viewRect.SizeDelta = new Vector2(_viewRect.SizeDelta.X, MathF.Max(h, MinColumnHeight));
        CreatMapBGS((int)h);
        LayoutBackgrounds();
    }

    private void CreatBand(FishSchoolConfig row, int index)
    {
        var made = Scene.Instantiate(_mapItem, Object);
        var item = made?.GetComponent<MapItem>();
        if (made == null || item == null) { made?.Destroy(); return; }
        made.Name = "Map:" + row.length;
        made.AnchoredPosition = new Vector2(0, -index * _cellSize.Y);
        item.Init(_mapItemSize.X, _mapItemSize.Y, row);
        PlaceDepthLabel(item, row.length);
        _mapItemList[row.length] = item;
        _bands.Add(item);
        _sleepDirty = true;
    }

    /// <summary>
    /// A band's label marks the depth it names, on the scale of the line's depth readout, so "40M"
    /// stands where the readout says 40M. It hangs in the decoration layer (which sleeps and is
    /// rebuilt with the bands) because that depth lies a few bands below its own band.
    /// </summary>
    private void PlaceDepthLabel(MapItem item, int metres)
    {
        if (item._depth == null || _mapBg == null) return;
        var label = item._depth.Object;
        var anchor = label.AnchorMin;
        float x = label.AnchoredPosition.X;
        label.SetParent(_mapBg);
        label.SetAnchors(anchor, anchor);
        label.AnchoredPosition = new Vector2(x, -DepthOfReadout(metres));
    }

    /// <summary>Units below the water line of the hook's line end when the depth readout shows <paramref name="metres"/>.</summary>
    public static float DepthOfReadout(float metres) =>
        (metres + 1f) * VS / 10f + FishingTemplates.RodTip.Y * -1f + FishingTemplates.LineRest;

    /// <summary>Decorations down the column, then the bubble column near the top.</summary>
    public void CreatMapBGS(int Y)
    {
        if (_mapBg == null) return;
        var rnd = GameServices.Random;
        int y = Y - (int)MainGame.ScreenHeight;
        if (y < 1920)
        {
            PlaceDeco(rnd.RandInt(1920, 3840));
        }
        else
        {
            int count = y / 1920;
            int d = rnd.RandInt(1920, 3840);
            PlaceDeco(d);
            for (int i = 1; i < count; i++)
            {
                d = rnd.RandInt(d + 1920, d + 3840);
                PlaceDeco(d);
            }
        }
        var bubbles = Scene.Instantiate(_qipaoPrefeb, _mapBg);
        if (bubbles != null) bubbles.AnchoredPosition = new Vector2(0, -MainGame.ScreenHeight);
    }

    private void PlaceDeco(int depth)
    {
        var made = Scene.Instantiate(FishingTemplates.DecoPrefix + GameServices.Random.RandInt(0, 5), _mapBg!);
        if (made != null) made.AnchoredPosition = new Vector2(made.AnchoredPosition.X, -depth);
    }

    /// <summary>Rebuilds the column when the line can now reach deeper than it goes.</summary>
    public void LeveUp(object?[]? payload)
    {
        int n = BandCount();
        if (_bands.Count >= n + 1) return;
        foreach (var band in _bands) band.Object.Destroy();
        _bands.Clear();
        _mapItemList.Clear();
        if (_mapBg != null)
            for (int i = 0; i < _mapBg.ChildCount; i++) _mapBg.GetChild(i).Destroy();
        CreatMapItem();
        CreatSpecilFishs(false);
    }

    /// <summary>The chosen map's four background pictures.</summary>
    public void SetMapBG()
    {
        int n = GameData.Instance.GetPlayerMap() + 1;
        HoldMapPages(n);
        var mood = ArtStyle.Maps[Math.Clamp(n - 1, 0, ArtStyle.Maps.Length - 1)];
        for (int k = 0; k < 4; k++)
        {
            var img = _mapBgs[k];
            if (img == null) continue;
            var sprite = Scene.Assets.Sprites.Get("Textures/mapbg/" + n + "_0" + (k + 1));
            img.Sprite = sprite;
            img.PreserveAspect = false;
            img.Color = sprite != null ? Color.White : k switch { 0 => mood.Sea0, 1 => mood.Sea1, 2 => mood.Sea2, _ => mood.Sea3 };
            var size = sprite?.NativeSize ?? new Vector2(MainGame.ScreenWidth, MainGame.ScreenHeight);
            img.Object.SizeDelta = k == 0 ? new Vector2(MainGame.ScreenWidth, size.Y) : size;
        }
        if (_mapBgFill != null) _mapBgFill.Color = mood.Sea3;
        LayoutBackgrounds();
    }

    private int _heldMap;
    private readonly bool[] _heldFish = new bool[ArtPaths.MapCount + 1];
    private int[]? _fishFirstBand;
    // The map whose deep stretches a cast holds; 0 between casts.
    private int _heldDeepMap;
    private static readonly string[] CastExtras = { ArtPaths.ToyGroup, ArtPaths.DollarFishGroup, ArtPaths.SpecialFishGroup };

    /// <summary>
    /// The fish pictures of the bands down to <paramref name="deepestBand"/> become textures ahead
    /// of the line (they are inflated beside the game while it sinks through the shallow bands);
    /// -1 lets them go again once the catch is settled.
    /// </summary>
    public void HoldFishPages(int deepestBand)
    {
        var sprites = Scene.Assets.Sprites;
        var first = _fishFirstBand ??= FishFirstBands();
        bool cast = deepestBand >= 0;
        if (cast != _heldDeepMap > 0)
        {
            // A cast also shows the map's deep stretches, and may meet a toy, a dollar fish and a special fish.
            foreach (var g in CastExtras)
                if (cast) sprites.Hold(g); else sprites.LetGo(g);
            if (cast) sprites.Hold(ArtPaths.MapDeepGroup(_heldDeepMap = Math.Max(1, _heldMap)));
            else
            {
                sprites.LetGo(ArtPaths.MapDeepGroup(_heldDeepMap));
                _heldDeepMap = 0;
            }
        }
        for (int m = 1; m <= ArtPaths.MapCount; m++)
        {
            bool hold = first[m] <= deepestBand;
            if (hold == _heldFish[m]) continue;
            _heldFish[m] = hold;
            if (hold) sprites.Hold(ArtPaths.FishGroup(m));
            else sprites.LetGo(ArtPaths.FishGroup(m));
        }
    }

    /// <summary>For each fish group, the first band that lists one of its fish (int.MaxValue: none).</summary>
    private static int[] FishFirstBands()
    {
        var first = new int[ArtPaths.MapCount + 1];
        Array.Fill(first, int.MaxValue);
        foreach (var row in ConfigMgr.Instance.GetAllConfig<FishSchoolConfig>())
            foreach (int id in row.fishIDs)
            {
                int m = Math.Clamp(ArtPaths.FishMapOf(id), 0, ArtPaths.MapCount);
                first[m] = Math.Min(first[m], row.id);
            }
        return first;
    }

    /// <summary>The chosen map's own atlas pages stay textures (the deep stretches while a cast shows them); the last map's go.</summary>
    private void HoldMapPages(int map)
    {
        if (map == _heldMap) return;
        var sprites = Scene.Assets.Sprites;
        if (_heldMap > 0) sprites.LetGo(ArtPaths.MapGroup(_heldMap));
        sprites.Hold(ArtPaths.MapGroup(map));
        _heldMap = map;
    }

    // How far below the water line the sea floor lies for the cast under way; 0 until a cast, the column's bottom.
    private float _castFloor;

    /// <summary>
    /// Brings the sea floor up to just below the deepest view of a cast whose view bottom reaches
    /// <paramref name="viewBottomBelowWater"/> units under the water line, so the deepest bands show
    /// the sea's floor and reef (never below the column's own bottom; over the upper stretches when
    /// the cast is shallow, the floor's picture fading in at its top).
    /// </summary>
    public void PlaceFloorFor(float viewBottomBelowWater)
    {
        _castFloor = viewBottomBelowWater + FloorMargin;
        LayoutBackgrounds();
    }

    /// <summary>Units of the floor picture's bottom kept below the window's edge.</summary>
    public const float FloorMargin = 24f;

    /// <summary>
    /// Stacks the pictures: the first with its water line at the column top, the next two below it,
    /// the last on the column's floor (during a cast, just under the deepest view, see
    /// <see cref="PlaceFloorFor"/>), and plain water of the matching colour between.
    /// </summary>
    private void LayoutBackgrounds()
    {
        float top = FishingTemplates.SkyAboveWater;
        for (int k = 0; k < 3; k++)
        {
            var img = _mapBgs[k];
            if (img == null) continue;
            img.Object.AnchoredPosition = new Vector2(0, top);
            top -= img.Object.Height;
        }
        float floor = -_viewRect.Height;
        if (_castFloor > 0) floor = MathF.Max(floor, -_castFloor);
        var last = _mapBgs[3];
        float lastTop = floor;
        if (last != null)
        {
            // A cast's floor may rise over the stretches above: its picture fades in at the top.
            lastTop = _castFloor > 0 ? floor + last.Object.Height : MathF.Min(top, floor + last.Object.Height);
            last.Object.AnchoredPosition = new Vector2(0, lastTop);
        }
        if (_mapBgFill != null)
        {
            // Down behind the floor picture's faded top too.
            float fillHeight = MathF.Max(0, top - lastTop) + 4 + SeaFloorArt.FadeUnits;
            _mapBgFill.Object.AnchoredPosition = new Vector2(0, top + 2);
            _mapBgFill.Object.SizeDelta = new Vector2(MainGame.ScreenWidth, fillHeight);
        }
        MarkSleepDirty();
    }

    /// <summary>Replaces a caught fish: special fish are topped up, band fish get a new one in their band.</summary>
    public void CheckFish(int depth, int isSpecil)
    {
        if (isSpecil == 1)
        {
            CreatSpecilFishs(false);
            return;
        }
        if (_mapItemList.TryGetValue(depth, out var band)) band.RandomFish();
    }

    /// <summary>Something was placed or moved in the layers: the next sleep pass looks again.</summary>
    private void MarkSleepDirty() => _sleepDirty = _sleepIndexStale = true;

    /// <summary>Special fish between the top of band 3 and the bottom of band L: rescattered, and topped up to a random count.</summary>
    public void CreatSpecilFishs(bool isLevelUp)
    {
        if (_specilFishMap == null) return;
        var data = GameData.Instance;
        int L = data.GetLengthLevel();
        if (L < 3) return;
        var rnd = GameServices.Random;
        int n = L <= 5 ? rnd.RandInt(1, 3) : L <= 9 ? rnd.RandInt(2, 5) : rnd.RandInt((int)(L * 0.5f), (int)(L * 0.7f));
        _scratchFish.Clear();
        for (int i = 0; i < _specilFishMap.ChildCount; i++)
        {
            var c = _specilFishMap.GetChild(i);
            if (c.IsDestroyed) continue;
            var f = c.GetComponent<FishItem>();
            if (f == null || f.isDeath) continue;
            _scratchFish.Add(f);
        }
        MarkSleepDirty();
        foreach (var f in _scratchFish) f.SetPos(SpecilFishPos(L));
        int present = _scratchFish.Count;
        _scratchFish.Clear();
        if (n <= present) return;
        fishIDS.Clear();
        int unlock = data.GetMapUnlockLevel();
        foreach (var c in ConfigMgr.Instance.GetAllConfig<CollectConfig>())
            if (c.isSpecilFish == 1 && c.mapId <= unlock + 1) fishIDS.Add(c.id);
        if (fishIDS.Count > 0)
        {
            for (int i = present; i < n; i++)
            {
                int id = fishIDS[rnd.RandInt(0, fishIDS.Count)];
                var row = ConfigMgr.Instance.GetConfig<FishConfig>(id);
                if (row?.path == null) continue;
                var made = Scene.Instantiate(row.path, _specilFishMap);
                var fish = made?.GetComponent<FishItem>();
                if (fish == null) { made?.Destroy(); continue; }
                fish.SetPos(SpecilFishPos(L));
                fish.isSpecil = row.isSpecial;
                fish.horOrver = row.horOrver;
                fish.exp = row.exp;
            }
        }
        fishIDS.Clear();
    }

    private Vector2 SpecilFishPos(int L)
    {
        var rnd = GameServices.Random;
        return new Vector2(rnd.RandInt(300 - randomX, randomX - 300), rnd.RandInt(-3 * VS, -(L + 1) * VS));
    }

    /// <summary>Live special fish waiting in their layer.</summary>
    public int SpecilFishCount
    {
        get
        {
            if (_specilFishMap == null) return 0;
            int n = 0;
            for (int i = 0; i < _specilFishMap.ChildCount; i++)
            {
                var c = _specilFishMap.GetChild(i);
                if (!c.IsDestroyed && c.GetComponent<FishItem>() is { isDeath: false }) n++;
            }
            return n;
        }
    }

    /// <summary>At each cast start: maybe a toy in the bands the line reaches.</summary>
    public void CreatToy()
    {
        if (_toyMap == null) return;
        var data = GameData.Instance;
        var rnd = GameServices.Random;
        if (GameData.ReadInt(GameDataKeys.IS_FIST_DAY_TOY) == 0)
            fistDayFishingTime = fistDayFishingTime >= 30 ? 0 : fistDayFishingTime + 1;
        if (HasToy) return;
        if (fistDayFishingTime > 0)
        {
            if (fistDayFishingTime % 3 != 0) return;
        }
        else if (rnd.RandInt(0, 100) < 71)
        {
            return;
        }
        int id = RandomToyID();
        if (id == -1) return;
        int L = data.GetLengthLevel();
        var made = Scene.Instantiate(FishingTemplates.CollectPrefix + id, _toyMap);
        if (made == null) return;
        MarkSleepDirty();
        var pos = new Vector2(rnd.RandInt(300 - randomX, randomX - 300), rnd.RandInt(-Math.Max(L - 2, 0) * VS, -(L + 1) * VS));
        if (made.GetComponent<FishItem>() is { } toy) toy.SetPos(pos);
        else made.AnchoredPosition = pos;
    }

    /// <summary>True while a toy waits in the toy layer.</summary>
    public bool HasToy
    {
        get
        {
            if (_toyMap == null) return false;
            for (int i = 0; i < _toyMap.ChildCount; i++)
            {
                var c = _toyMap.GetChild(i);
                if (!c.IsDestroyed && c.GetComponent<FishItem>() is { isDeath: false }) return true;
            }
            return false;
        }
    }

    /// <summary>A toy id from 71 to 98, or -1 when it is one the player can never collect.</summary>
    public int RandomToyID()
    {
        var data = GameData.Instance;
        int id = GameServices.Random.RandInt(71, data.ToyCount + 70);
        return data.IsCanCollect(id) ? -1 : id;
    }

    /// <summary>Shows or hides the toy and special-fish layers together.</summary>
    public void SetOtherGameActive(bool bol)
    {
        _toyMap?.SetActive(bol);
        _specilFishMap?.SetActive(bol);
    }

    /// <summary>
    /// Puts to sleep (deactivates) the bands more than one band beyond the view, and the special
    /// fish, toy, dollar fish, props and decorations there; wakes them as the view comes near. Bands and fish
    /// that have not started yet are left awake until they have made their school and facing.
    /// </summary>
    public override void LateUpdate()
    {
        if (_bands.Count == 0) return;
        float top = _viewRect.Position.Y;
        float half = Scene.CanvasSize.Y * 0.5f;
        float vs = _cellSize.Y;
        // Band k spans top - (k + 1) vs ... top - k vs.
        int from = (int)MathF.Floor((top - half) / vs) - 1;
        int to = (int)MathF.Floor((top + half) / vs) + 1;
        if (from == _awakeFrom && to == _awakeTo && !_sleepDirty) return;
        _awakeFrom = from;
        _awakeTo = to;
        _sleepDirty = false;
        for (int k = 0; k < _bands.Count; k++)
        {
            var band = _bands[k];
            bool far = k < from || k > to;
            if (far && !band.Started && band.Object.ActiveInHierarchy) { _sleepDirty = true; continue; }
            band.SetAsleep(far);
        }
        // The layers' tops sit level with the column's top.
        float lo = -half - vs, hi = half + vs;
        SleepFar(_specilFishMap, _specilSleep, lo, hi);
        SleepFar(_toyMap, _toySleep, lo, hi);
        SleepFar(_dollerMap, _dollerSleep, lo, hi);
        SleepFar(_mapBg, _bgSleep, lo, hi);
        _sleepIndexStale = false;
    }

    /// <summary>
    /// Wakes the layer's children that lie near the view and puts the rest to sleep. The children are
    /// kept sorted by depth, so a pass only visits those that were awake and those that are now near,
    /// not the whole layer; the order is rebuilt when children come or go, or are placed anew.
    /// </summary>
    private void SleepFar(SceneObject? layer, SleepIndex index, float lo, float hi)
    {
        if (layer == null) return;
        float top = layer.Position.Y;
        if (index.Version != layer.ChildrenVersion || _sleepIndexStale)
        {
            index.Rebuild(layer);
            index.From = 0;
            index.To = index.Count;
        }
        // Children at local depth y with lo <= top + y <= hi are near.
        int from = index.FirstAtOrAbove(lo - top), to = index.FirstAbove(hi - top);
        for (int i = index.From; i < index.To; i++)
            if (i < from || i >= to) Wake(index, index.Items[i], top, lo, hi);
        for (int i = from; i < to; i++) Wake(index, index.Items[i], top, lo, hi);
        index.From = from;
        index.To = to;
    }

    private void Wake(SleepIndex index, SceneObject c, float top, float lo, float hi)
    {
        if (c.IsDestroyed || c.Parent == null) return;
        float y = top + c.LocalPosition.Y;
        bool far = y < lo || y > hi;
        // A fish that has not started yet stays awake for its start; the next pass looks at the whole layer again.
        if (far && c.ActiveInHierarchy && c.GetComponent<FishItem>() is { Started: false }) { _sleepDirty = true; index.Version = -1; return; }
        if (c.ActiveSelf == !far) return;
        c.SetActive(!far);
    }

    /// <summary>A layer's children in order of depth, as they stood when it was last built.</summary>
    private sealed class SleepIndex
    {
        public int Version = -1, Count, From, To;
        public SceneObject[] Items = new SceneObject[64];
        private float[] _ys = new float[64];

        public void Rebuild(SceneObject layer)
        {
            Version = layer.ChildrenVersion;
            int n = layer.ChildCount;
            if (Items.Length < n)
            {
                Items = new SceneObject[n * 2];
                _ys = new float[n * 2];
            }
            Count = 0;
            for (int i = 0; i < n; i++)
            {
                var c = layer.GetChild(i);
                if (c.IsDestroyed) continue;
                Items[Count] = c;
                _ys[Count++] = c.LocalPosition.Y;
            }
            Array.Clear(Items, Count, Items.Length - Count);
            Array.Sort(_ys, Items, 0, Count);
        }

        /// <summary>The first child whose depth is at least y.</summary>
        public int FirstAtOrAbove(float y)
        {
            int a = 0, b = Count;
            while (a < b) { int m = (a + b) >> 1; if (_ys[m] < y) a = m + 1; else b = m; }
            return a;
        }

        /// <summary>The first child whose depth is above y.</summary>
        public int FirstAbove(float y)
        {
            int a = 0, b = Count;
            while (a < b) { int m = (a + b) >> 1; if (_ys[m] <= y) a = m + 1; else b = m; }
            return a;
        }
    }
}
