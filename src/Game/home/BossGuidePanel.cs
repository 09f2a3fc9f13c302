using System.Numerics;
using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>
/// The map screen: the seven seas as stations on a chart with the player's boat. An unlocked sea
/// can be chosen; one beyond any visited before is sailed to with the boat, which the chart
/// follows. The daily prize wheel lives in BossGuidePanel.Turntable.cs.
/// </summary>
public sealed partial class BossGuidePanel : MonoSingleton<BossGuidePanel>
{
    public const int MapCount = GameData.MaxMap + 1;
    /// <summary>Chart distance between two stations.</summary>
    public const float StationSpacing = 550f;

    // Map chart
    public Button? _closeBtn;
    public Button?[] _toggle = new Button?[MapCount];
    public SceneObject?[] _locks = new SceneObject?[MapCount];
    public SceneObject?[] _unlocks = new SceneObject?[MapCount];
    public SceneObject?[] _selectIcon = new SceneObject?[MapCount];
    public SceneObject?[] _selectTargets = new SceneObject?[MapCount];
    public SceneObject?[] _targets = new SceneObject?[MapCount];
    /// <summary>Each sea's plaque line in a wide window: what opens it, that it is open, or that the boat is there.</summary>
    public Text?[] _notes = new Text?[MapCount];
    /// <summary>Each sea's line in the wide window's key to all seven: its bonus and what opens it, or that it is open.</summary>
    public Text?[] _legend = new Text?[MapCount];
    public SceneObject? _content;
    public SceneObject? _boat;
    public MapBoatAnim? _boatAnim;
    public Vector2[] animTargetPos = new Vector2[MapCount];
    public float[] animTargetPercent = new float[MapCount];
    public int curIndex = -1;
    public float boatStartY;
    public float contentStartY;
    public bool isMoveBoat;

    protected override void OnAwake()
    {
        BuildChart();
        AwakeTurntable();
    }

    /// <summary>Boat, chart scroll and stations for the chosen map and the furthest one visited.</summary>
    private void BuildChart()
    {
        var data = GameData.Instance;
        int a = data.GetPlayerMap();
        int b = Math.Clamp(GameData.ReadInt(GameDataKeys.MAP_LENTH_LIMIT), 0, MapCount - 1);
        curIndex = a;

        float last = animTargetPercent[MapCount - 1];
        if (_boatAnim != null)
        {
            _boatAnim.Play(MapBoatAnim.StateName, last > 0 ? animTargetPercent[b] / last : 0f);
            _boatAnim.Speed = 0;
        }
        if (_boat != null)
        {
            _boat.AnchoredPosition = animTargetPos[b];
            boatStartY = _boat.AnchoredPosition.Y;
        }
        _targets[b]?.Parent?.SetActive(false);

        if (_content != null)
        {
            _content.AnchoredPosition -= new Vector2(0, b * StationSpacing);
            contentStartY = _content.AnchoredPosition.Y;
        }

        int u = data.GetMapUnlockLevel();
        for (int i = 0; i < MapCount; i++)
        {
            bool locked = i > u;
            _locks[i]?.SetActive(locked);
            _unlocks[i]?.SetActive(!locked);
            if (_toggle[i] is { } btn)
            {
                btn.Interactable = !locked;
                btn.BlockedHint = locked ? LockedHint(i) : null;
            }
            if (locked) _targets[i]?.SetActive(false);
            else _targets[i]?.SetActive(true);
            _selectIcon[i]?.SetActive(i == a);
            _selectTargets[i]?.SetActive(i == a);
        }
        SetNotes(a, u);

        for (int i = 0; i < MapCount; i++)
        {
            int id = i;
            _toggle[i]?.AddListener(() =>
            {
                // The sea the boat is in: a press sails nowhere, so it says so.
                if (id == curIndex && !isMoveBoat) { AudioManager.Click(); Utils.ShowTips(HereAlreadyHint); }
                SetPlayerMap(id);
            });
        }
        _closeBtn?.AddListener(() => { AudioManager.Click(); DestorySelf(); });
    }

    public const string HereAlreadyHint = "You are fishing in this sea already";

    /// <summary>The plaque line of sea <paramref name="map"/> with seas 0 … <paramref name="unlocked"/> open and the boat in <paramref name="chosen"/>.</summary>
    public static string SeaNote(int map, int chosen, int unlocked)
    {
        if (map == chosen) return "You are here";
        if (map <= unlocked) return "Open: tap to sail here";
        var data = GameData.Instance;
        var row = ConfigMgr.Instance.GetConfig<FishSchoolConfig>(data.cdLenthLevel[Math.Clamp(map, 0, MapCount - 1)]);
        string note = row != null
            ? "Opens with a " + row.length.ToString(System.Globalization.CultureInfo.InvariantCulture) + " m line"
            : "Opens with " + LineNeed(data.cdLenthLevel[Math.Clamp(map, 0, MapCount - 1)]);
        int basket = data.cdBasketLevel[Math.Clamp(map, 0, MapCount - 1)];
        if (basket > 0) note += " and Basket Lv " + basket.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return note;
    }

    /// <summary>The short line of sea <paramref name="map"/> in the key to all seven seas: its bonus, then "here", "open" or the line that opens it.</summary>
    public static string LegendNote(int map, int chosen, int unlocked)
    {
        var data = GameData.Instance;
        int i = Math.Clamp(map, 0, MapCount - 1);
        int bonus = (int)MathF.Round(data.mapBuff[i] * 100);
        string gold = bonus > 0 ? "+" + bonus.ToString(System.Globalization.CultureInfo.InvariantCulture) + "% gold" : "Home waters";
        if (map == chosen) return gold + " · here";
        if (map <= unlocked) return gold + " · open";
        var row = ConfigMgr.Instance.GetConfig<FishSchoolConfig>(data.cdLenthLevel[i]);
        return gold + " · " + (row != null ? row.length.ToString(System.Globalization.CultureInfo.InvariantCulture) + " m" : LineNeed(data.cdLenthLevel[i]));
    }

    private void SetNotes(int chosen, int unlocked)
    {
        for (int i = 0; i < MapCount; i++)
        {
            if (_legend[i] is { } key) key.Value = LegendNote(i, chosen, unlocked);
            if (_notes[i] is not { } note) continue;
            note.Value = SeaNote(i, chosen, unlocked);
            note.Color = i == chosen ? Art.ArtStyle.ButtonBlue.LabelOutline : i <= unlocked ? Art.ArtStyle.ButtonGreen.LabelOutline : Art.ArtStyle.TextDark;
        }
    }

    /// <summary>
    /// The line a sea needs, in the metres the line upgrade shows (its level is never shown), or its
    /// level when the tables have no row for it.
    /// </summary>
    public static string LineNeed(int lengthLevel)
    {
        var row = ConfigMgr.Instance.GetConfig<FishSchoolConfig>(lengthLevel);
        return row != null
            ? "Line " + row.length.ToString(System.Globalization.CultureInfo.InvariantCulture) + " m"
            : "Line Lv " + lengthLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Said when locked sea <paramref name="map"/> is tapped.</summary>
    public static string LockedHint(int map)
    {
        var data = GameData.Instance;
        int line = data.cdLenthLevel[Math.Clamp(map, 0, MapCount - 1)];
        int basket = data.cdBasketLevel[Math.Clamp(map, 0, MapCount - 1)];
        string need = LineNeed(line);
        if (basket > 0) need += " and Basket Lv " + basket.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return "Locked: needs " + need;
    }

    /// <summary>Chooses map <paramref name="id"/>: sails there when it is further than any visit, else closes at once.</summary>
    public void SetPlayerMap(int id)
    {
        if (id == curIndex || id < 0 || id >= MapCount) return;
        // A locked sea is never a destination, whoever asks.
        if (id > GameData.Instance.GetMapUnlockLevel()) return;
        foreach (var btn in _toggle)
            if (btn != null) { btn.Interactable = false; btn.BlockedHint = null; }
        AudioManager.Click();
        for (int i = 0; i < MapCount; i++)
        {
            _selectIcon[i]?.SetActive(i == id);
            _selectTargets[i]?.SetActive(i == id);
        }
        SetNotes(id, GameData.Instance.GetMapUnlockLevel());
        curIndex = id;
        if (GameData.ReadInt(GameDataKeys.MAP_LENTH_LIMIT) < id)
        {
            if (_boatAnim != null) _boatAnim.Speed = 1;
            isMoveBoat = true;
        }
        else
        {
            DestorySelf();
        }
        GameData.Instance.SetPlayerMap(id);
        Map()?.SetMapBG();
        Home()?.SetDotMap(false);
    }

    public override void FixedUpdate()
    {
        if (isMoveBoat) Sail();
        _noAd?.SetActive(!(ADS.Instance?.IsLoaded(AdPosition.Settle_AD) ?? false));
    }

    // The boat moves every frame; following it here as well keeps the chart from stuttering
    // on frames without a fixed step.
    public override void LateUpdate()
    {
        if (isMoveBoat && _boat != null && _content != null) Follow();
        else PlaceAtRest();
    }

    /// <summary>Height of the opaque bar with the title over the chart's top.</summary>
    public const float HeaderHeight = 270f;
    private const float CardHeight = 470f, CardBelowStation = 225f;
    private float _placedFor;

    /// <summary>
    /// Scrolls the chart so the furthest sea visited sits near the bottom and as many whole cards
    /// as fit stand above it, none cut by the bar at the top (again when the window changes).
    /// </summary>
    private void PlaceAtRest()
    {
        if (_content?.Parent is not { } view || _boat == null) return;
        float v = view.Height;
        if (v <= 0 || MathF.Abs(v - _placedFor) < 1f) return;
        _placedFor = v;
        int b = Math.Clamp(GameData.ReadInt(GameDataKeys.MAP_LENTH_LIMIT), 0, MapCount - 1);
        float usable = v - HeaderHeight;
        int k = Math.Max(1, (int)((usable - CardHeight - 40f) / StationSpacing) + 1);
        float span = CardHeight + (k - 1) * StationSpacing;
        // Little room above the top card, so the next one up stays wholly under the bar.
        float below = MathF.Max(20f, usable - span - 60f);
        float y = -v + below + CardBelowStation - UI.MapWheelTemplates.StationY(b);
        _content.AnchoredPosition = new Vector2(0, y);
        contentStartY = y;
    }

    private void Follow() => _content!.AnchoredPosition = new Vector2(0, contentStartY - (_boat!.AnchoredPosition.Y - boatStartY));

    private void Sail()
    {
        if (_boat == null || _content == null)
        {
            isMoveBoat = false;
            DestorySelf();
            return;
        }
        Follow();
        if (_boat.AnchoredPosition.Y < animTargetPos[curIndex].Y) return;
        if (_boatAnim != null) _boatAnim.Speed = 0;
        isMoveBoat = false;
        DestorySelf();
    }

    protected override void OnDestroy()
    {
        GameServices.App.Quitting -= PaySpunPrizeOnQuit;
        PaySpunPrizeOnClose();
        var home = Home();
        if (home == null) return;
        home.SetLevelUP();
        home.EnableHomePanel(false, null);
        home.SetMapBtn();
    }

    // Only screens already in the scene: asking for a missing one must not make a bare copy.
    private HomePanel? Home() => Live(HomePanel.Exists ? HomePanel.Instance : Scene.FindComponent<HomePanel>(includeInactive: true));

    private MapManager? Map() => Live(MapManager.Exists ? MapManager.Instance : Scene.FindComponent<MapManager>(includeInactive: true));

    private static T? Live<T>(T? c) where T : Component => c != null && c.IsAlive ? c : null;
}
