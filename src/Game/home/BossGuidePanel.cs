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

    // ---- Map chart ----
    public Button? _closeBtn;
    public Button?[] _toggle = new Button?[MapCount];
    public SceneObject?[] _locks = new SceneObject?[MapCount];
    public SceneObject?[] _unlocks = new SceneObject?[MapCount];
    public SceneObject?[] _selectIcon = new SceneObject?[MapCount];
    public SceneObject?[] _selectTargets = new SceneObject?[MapCount];
    public SceneObject?[] _targets = new SceneObject?[MapCount];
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

        for (int i = 0; i < MapCount; i++)
        {
            int id = i;
            _toggle[i]?.AddListener(() =>
            {
                // The sea the boat is in: a press sails nowhere, so it says so.
                if (id == curIndex && !isMoveBoat) { Click(); Utils.ShowTips(HereAlreadyHint); }
                SetPlayerMap(id);
            });
        }
        _closeBtn?.AddListener(() => { Click(); DestorySelf(); });
    }

    public const string HereAlreadyHint = "You are fishing in this sea already";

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
        Click();
        for (int i = 0; i < MapCount; i++)
        {
            _selectIcon[i]?.SetActive(i == id);
            _selectTargets[i]?.SetActive(i == id);
        }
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

    private static void Click() => AudioManager.Instance?.ClickButton();

    // Only screens already in the scene: asking for a missing one must not make a bare copy.
    private HomePanel? Home() => Live(HomePanel.Exists ? HomePanel.Instance : Scene.FindComponent<HomePanel>(includeInactive: true));

    private MapManager? Map() => Live(MapManager.Exists ? MapManager.Instance : Scene.FindComponent<MapManager>(includeInactive: true));

    private static T? Live<T>(T? c) where T : Component => c != null && c.IsAlive ? c : null;
}
