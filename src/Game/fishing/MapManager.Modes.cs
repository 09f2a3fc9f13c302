using System.Numerics;
using TidalCatch.Engine;

namespace TidalCatch.Game;

// The layers of the dollar fish, the props, the good-hook school and the special game.
public sealed partial class MapManager
{
    private readonly List<Vector3> _dlPositions = new();

    private static void Clear(SceneObject? layer)
    {
        if (layer == null) return;
        for (int i = 0; i < layer.ChildCount; i++) layer.GetChild(i).Destroy();
    }

    // The dollar fish and the two props wait, made ahead, under a parked (inactive) node: placing
    // them at a cast's start makes nothing while the line sinks.
    private SceneObject? _dollerParked;
    private readonly Stack<SceneObject> _dollerFishPool = new(DollarFishMost);
    private readonly Stack<SceneObject>[] _propPool = { new(1), new(1), new(1) };
    private readonly Dictionary<SceneObject, int> _dollerKinds = new(ReferenceEqualityComparer.Instance);
    private const int DollarFishMost = 5;

    /// <summary>Makes what the dollar layer will place ahead of time (outside a cast).</summary>
    private void WarmDollerLayer()
    {
        if (_dollerMap == null) return;
        if (_dollerParked == null)
        {
            _dollerParked = new SceneObject("dollerParked", _dollerMap.Parent ?? Object);
            _dollerParked.SetActive(false);
        }
        _dollerMap.EnsureChildCapacity(DollarFishMost + 2);
        // Those caught are gone; those still on the layer come back at its next clearing.
        foreach (var o in _dollerKinds.Keys)
            if (!o.IsAlive) _dollerKinds.Remove(o);
        Span<int> onLayer = stackalloc int[3];
        for (int i = 0; i < _dollerMap.ChildCount; i++)
            if (_dollerKinds.TryGetValue(_dollerMap.GetChild(i), out int k)) onLayer[k]++;
        while (_dollerFishPool.Count + onLayer[0] < DollarFishMost && Park(Scene.Instantiate(FishingTemplates.DollerFishPath, _dollerParked), 0) is { } fish)
            _dollerFishPool.Push(fish);
        for (int prop = 1; prop <= 2; prop++)
            if (_propPool[prop].Count + onLayer[prop] == 0 && Park(Scene.Instantiate(FishingTemplates.PropPrefix + prop, _dollerParked), prop) is { } made)
                _propPool[prop].Push(made);
    }

    private SceneObject? Park(SceneObject? made, int kind)
    {
        if (made == null) return null;
        _dollerKinds[made] = kind;
        return made;
    }

    /// <summary>A dollar fish (kind 0) or prop (1, 2) on the dollar layer: from the pool, else made now.</summary>
    private SceneObject? TakeDoller(int kind)
    {
        var pool = kind == 0 ? _dollerFishPool : _propPool[kind];
        while (pool.Count > 0)
        {
            var o = pool.Pop();
            if (!o.IsAlive) continue;
            o.SetParent(_dollerMap);
            o.SetActive(true);
            return o;
        }
        return Scene.Instantiate(kind == 0 ? FishingTemplates.DollerFishPath : FishingTemplates.PropPrefix + kind, _dollerMap!);
    }

    /// <summary>Empties the dollar layer: what the pool made and nobody caught goes back to it, the rest goes.</summary>
    private void ClearDollerLayer()
    {
        if (_dollerMap == null) return;
        for (int i = _dollerMap.ChildCount - 1; i >= 0; i--)
        {
            var c = _dollerMap.GetChild(i);
            if (_dollerParked != null && _dollerKinds.TryGetValue(c, out int kind) && c.IsAlive
                && c.GetComponent<FishItem>() is not { isDeath: true })
            {
                c.SetActive(false);
                c.SetParent(_dollerParked);
                (kind == 0 ? _dollerFishPool : _propPool[kind]).Push(c);
            }
            else c.Destroy();
        }
    }

    private void SetEffect(bool on)
    {
        if (_effect == null) return;
        _effect.SetActive(on);
        if (on) _effect.GetComponent<StateAnimator>()?.SetInteger("state", 2);
    }

    /// <summary>How many dollar fish a placement tries: 3, 4 or 5, evenly (one per band from the deepest up).</summary>
    public static readonly ThresholdDraw<int> DollarFishCount = ThresholdDraw<int>.Uniform(3, 6);

    /// <summary>Dollar fish in the deepest bands the line reaches (or the guided first one).</summary>
    public void CreatDollerFish()
    {
        if (_dollerMap == null) return;
        ClearDollerLayer();
        int L = GameData.Instance.GetLengthLevel();
        if (GameData.ReadInt(GameDataKeys.SHOW_GUIDE) == 2)
        {
            var made = Scene.Instantiate(FishingTemplates.DollerFishPath, _dollerMap);
            if (made != null)
            {
                Place(made, new Vector2(-100, -L * VS - VS * 0.5f));
                GameData.WriteInt(GameDataKeys.SHOW_GUIDE, 3);
                made.Find("bg")?.SetActive(true);
                SetDLGuideMapActive(false);
            }
        }
        else
        {
            int n = DollarFishCount.Draw(GameServices.Random);
            if (Log.EnabledInfo) Log.Info("dollar fish: " + n);
            _dlPositions.Clear();
            for (int i = 0; i < n; i++)
            {
                if (L - i < 0) break;
                var made = TakeDoller(0);
                if (made == null) break;
                var pos = RandomDLfishPos(L - i, _dlPositions, 0);
                Place(made, new Vector2(pos.X, pos.Y));
                _dlPositions.Add(pos);
            }
        }
        MarkSleepDirty();
        DollerFishBuff(true);
    }

    private static void Place(SceneObject made, Vector2 pos)
    {
        if (made.GetComponent<FishItem>() is { } f) f.SetPos(pos);
        else made.AnchoredPosition = pos;
    }

    /// <summary>Prop 1 (scratch card) or 2 (prize) in the length level's band; 0 places nothing.</summary>
    public void CreatProp(int prop)
    {
        if (prop == 0 || _dollerMap == null) return;
        ClearDollerLayer();
        var made = prop is 1 or 2 ? TakeDoller(prop) : Scene.Instantiate(FishingTemplates.PropPrefix + prop, _dollerMap);
        if (made != null)
        {
            var pos = RandomDLfishPos(GameData.Instance.GetLengthLevel(), null, 0);
            Place(made, new Vector2(pos.X, pos.Y));
        }
        MarkSleepDirty();
        DollerFishBuff(true);
    }

    /// <summary>A point in the lower part of band L, at least 185 units from every listed point.</summary>
    public Vector3 RandomDLfishPos(int L, List<Vector3>? withOut, float offSet)
    {
        var rnd = GameServices.Random;
        var p = new Vector3(rnd.RandInt(-275, 424), rnd.RandFloat(-(L + 0.2f) * VS, -(L + 1f) * VS), 0);
        if (withOut == null || withOut.Count == 0) return p;
        // Bounded so a crowded band can never hang the cast.
        for (int tries = 0; tries < 200 && TooClose(p, withOut); tries++)
            p = new Vector3(rnd.RandInt(-275, 424), rnd.RandFloat(-(L + 0.5f) * VS, -(L + 1f) * VS), 0);
        return p;
    }

    private static bool TooClose(Vector3 p, List<Vector3> others)
    {
        foreach (var o in others)
            if (Vector3.Distance(p, o) < 185f) return true;
        return false;
    }

    public void DollerFishBuff(bool bol) => _dollerMap?.SetActive(bol);

    /// <summary>Shows or hides the bands (the direct children of the column), last first.</summary>
    public void SetDLGuideMapActive(bool bol)
    {
        for (int i = Object.ChildCount - 1; i >= 0; i--)
        {
            var c = Object.GetChild(i);
            if (c.IsDestroyed) continue;
            if (c.GetComponent<MapItem>() is { } band) band.EnableImte(!bol);
            else c.SetActive(bol);
        }
    }

    /// <summary>The good-hook cast: its own school of 30 fish instead of the bands.</summary>
    public void GoodHookGame(bool bol)
    {
        if (bol)
        {
            foreach (var band in _bands) band.EnableImte(true);
            SetOtherGameActive(false);
            DollerFishBuff(false);
            SetEffect(true);
            if (_energyMap == null) return;
            var rnd = GameServices.Random;
            for (int i = 0; i < 30; i++)
            {
                int id = rnd.RandInt(51, 71);
                var row = ConfigMgr.Instance.GetConfig<FishConfig>(id);
                if (row == null) continue;
                var made = Scene.Instantiate(FishingTemplates.FishPrefix + id, _energyMap);
                var fish = made?.GetComponent<FishItem>();
                if (fish == null) { made?.Destroy(); continue; }
                fish.SetPos(new Vector2(rnd.RandInt(-randomX, randomX), rnd.RandInt(-randomY2, randomY1)));
                fish.isSpeciGameFish = true;
                fish._speed = 8;
                fish.isSpecil = row.isSpecial;
                fish.horOrver = row.horOrver;
                fish._gold = row.gold;
            }
        }
        else
        {
            foreach (var band in _bands) band.EnableImte(false);
            SetEffect(false);
            Clear(_energyMap);
            SetOtherGameActive(true);
        }
    }

    /// <summary>The special game: a school of the caught special fish around the hook's depth.</summary>
    /// <summary>Fish of a special-game school per species: the uncaught ones wait inactive for the next game.</summary>
    private readonly Dictionary<int, Stack<FishItem>> _schoolPool = new();
    public const int SchoolSize = 30;

    /// <summary>Fish of that species ready in the pool (tests and the warm-up read it).</summary>
    public int SchoolPooled(int id) => _schoolPool.TryGetValue(id, out var s) ? s.Count : 0;

    /// <summary>
    /// Fish pooled per species: enough for two special games in one cast (the fish caught in the
    /// first are gone until the settlement), so the second makes nothing mid-cast either.
    /// </summary>
    public const int SchoolPoolSize = 2 * SchoolSize;

    /// <summary>
    /// Makes the schools' fish ahead of time, so starting a special game mid-cast creates nothing:
    /// for the special fish that can come up (those of the maps open so far and the next one, as
    /// the special fish are placed). Runs outside a cast: when the map starts and after each settlement.
    /// </summary>
    public void WarmSchools()
    {
        WarmDollerLayer();
        if (_specilGameMap == null || GameData.Instance.GameModel == GameData.GameModelType.specil) return;
        int maps = GameData.Instance.GetMapUnlockLevel() + 1;
        foreach (var row in ConfigMgr.Instance.GetAllConfig<FishConfig>())
        {
            if (row.isSpecial != 1) continue;
            if (ConfigMgr.Instance.GetConfig<CollectConfig>(row.id) is { } item && item.isSpecilFish == 1 && item.mapId > maps) continue;
            string path = SchoolPath(row.id);
            if (!Scene.Assets.Templates.Contains(path)) continue;
            if (!_schoolPool.TryGetValue(row.id, out var pool)) _schoolPool[row.id] = pool = new Stack<FishItem>(SchoolPoolSize);
            while (pool.Count < SchoolPoolSize)
            {
                var made = Scene.Instantiate(path, _specilGameMap);
                var fish = made?.GetComponent<FishItem>();
                if (fish == null) { made?.Destroy(); break; }
                made!.SetActive(false);
                pool.Push(fish);
            }
        }
    }

    private readonly Dictionary<int, string> _schoolPaths = new();

    /// <summary>The template path of a school's species, made once.</summary>
    private string SchoolPath(int id)
    {
        if (!_schoolPaths.TryGetValue(id, out var path)) _schoolPaths[id] = path = FishingTemplates.FishPrefix + id;
        return path;
    }

    private FishItem? TakeSchoolFish(int id, string path)
    {
        if (_schoolPool.TryGetValue(id, out var pool))
            while (pool.Count > 0)
            {
                var f = pool.Pop();
                if (!f.IsAlive) continue;
                f.Object.SetActive(true);
                return f;
            }
        var made = Scene.Instantiate(path, _specilGameMap!);
        var fish = made?.GetComponent<FishItem>();
        if (fish == null) made?.Destroy();
        return fish;
    }

    /// <summary>The game is over: the uncaught fish go back to the pool, anything else on the layer goes.</summary>
    private void ParkSchool()
    {
        if (_specilGameMap == null) return;
        for (int i = _specilGameMap.ChildCount - 1; i >= 0; i--)
        {
            var child = _specilGameMap.GetChild(i);
            if (!child.ActiveSelf) continue;
            var fish = child.GetComponent<FishItem>();
            if (fish == null || fish.isDeath || !fish.isSpeciGameFish) { child.Destroy(); continue; }
            child.SetActive(false);
            if (!_schoolPool.TryGetValue(fish.id, out var pool)) _schoolPool[fish.id] = pool = new Stack<FishItem>(SchoolPoolSize);
            pool.Push(fish);
        }
    }

    public void SpecilGame(bool bol, int id)
    {
        if (!bol)
        {
            SetEffect(false);
            ParkSchool();
            foreach (var band in _bands) band.EnableImte(false);
            SetOtherGameActive(true);
            return;
        }
        var data = GameData.Instance;
        data.GameModel = GameData.GameModelType.specil;
        float y = LineControl.Exists ? LineControl.Instance!._sizeDeltaY : 0f;
        int c = (int)MathF.Ceiling((y - 1623f) / VS) - 1;
        int e = c - 3 <= 0 ? 0 : c - 3;
        foreach (var band in _bands)
            if (band.config != null && band.config.length >= e * 10 + 30) band.EnableImte(true);
        SetOtherGameActive(false);
        SetEffect(true);
        if (_specilGameMap == null) return;
        var row = ConfigMgr.Instance.GetConfig<FishConfig>(id);
        string path = SchoolPath(id);
        if (row == null || !Scene.Assets.Templates.Contains(path)) return;
        var rnd = GameServices.Random;
        for (int i = 0; i < SchoolSize; i++)
        {
            int k = i / 10 + 1;
            var fish = TakeSchoolFish(id, path);
            if (fish == null) continue;
            fish.SetPos(new Vector2(rnd.RandInt(300 - randomX, randomX - 300), rnd.RandFloat(-(c - k) * VS, -c * VS)));
            fish.isSpeciGameFish = true;
            fish._speed = 8;
            fish.isSpecil = row.isSpecial;
            fish.horOrver = row.horOrver;
        }
    }
}
