using System.Numerics;
using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>
/// A pointing hand over a screen position; also ends the home level-up guide once no upgrade is
/// affordable. The hand sits on a top layer so it can point into a pop-up; a pop-up opened after
/// it was placed covers what it points at, so it stays out of sight until that pop-up is gone.
/// </summary>
public sealed class GuidePanel : MonoSingleton<GuidePanel>
{
    public SceneObject? _trans;
    public float _time;
    private CanvasGroup? _group;

    protected override void OnAwake()
    {
        _group = Object.GetComponent<CanvasGroup>() ?? Object.AddComponent<CanvasGroup>();
    }

    /// <summary>What the hand points at when it was given an object; the pad's focus goes there too.</summary>
    public SceneObject? Target { get; private set; }

    public override void Init(object?[] args)
    {
        if (_trans == null || args.Length == 0) return;
        Target = null;
        _trans.LocalRotation = 0;
        if (args[0] is SceneObject target)
        {
            Target = target;
            PlaceBeside(target);
        }
        else if (args[0] is Vector2 world)
        {
            _trans.Position = world;
            _trans.AnchoredPosition -= new Vector2(0, 40);
        }
    }

    /// <summary>True while the hand shows (no pop-up opened after it covers what it points at).</summary>
    public bool Showing => _group == null || _group.Alpha > 0f;

    // After the frame's clicks, sequences and tweens, so a pop-up opened this frame is already counted.
    public override void LateUpdate()
    {
        // A target that grows in or slides keeps the hand beside it.
        if (Target is { IsAlive: true } t) PlaceBeside(t);
        if (_group == null) return;
        _group.Alpha = UIManager.PopupOpenSince(UIManager.ShownAt(Object), except: Object) ? 0f : 1f;
    }

    /// <summary>
    /// The hand beside the target, on the side towards the window's middle, its finger pointing
    /// across at it: it covers neither the target nor its caption nor what lies below it.
    /// </summary>
    private void PlaceBeside(SceneObject target)
    {
        if (_trans == null) return;
        var (min, max) = DrawnBounds(target);
        if (min.X > max.X) return;
        float y = (min.Y + max.Y) * 0.5f;
        bool handOnRight = (min.X + max.X) * 0.5f <= 0f;
        // The finger tip sits a little inside the hand's picture: keep a gap of a few units.
        float gap = 6 + _trans.Size.Y * 0.05f;
        var tip = handOnRight ? new Vector2(max.X + gap, y) : new Vector2(min.X - gap, y);
        float turn = handOnRight ? 90f : -90f;
        if (_trans.LocalRotation != turn) _trans.LocalRotation = turn;
        if (Vector2.DistanceSquared(_trans.Position, tip) > 0.25f) _trans.Position = tip;
    }

    /// <summary>The canvas box of an object and everything drawn under it.</summary>
    public static (Vector2 Min, Vector2 Max) DrawnBounds(SceneObject o)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        Add(o, o, ref min, ref max);
        return (min, max);

        static void Add(SceneObject x, SceneObject root, ref Vector2 min, ref Vector2 max)
        {
            if (!x.ActiveInHierarchy) return;
            if (x == root || x.GetComponent<Graphic>() is { Enabled: true })
            {
                var (a, b) = FocusNavigator.Bounds(x);
                min = Vector2.Min(min, a);
                max = Vector2.Max(max, b);
            }
            for (int i = 0; i < x.ChildCount; i++) Add(x.GetChild(i), root, ref min, ref max);
        }
    }

    public override void Update()
    {
        _time += Scene.Time.DeltaTime;
        if (_time < 3f) return;
        _time = 0;
        var settings = GameServices.Settings;
        if (settings.GetInt("HOME_PANEL_GUIDE_INDEX", 0) == 0) return;
        var data = GameData.Instance;
        var cfg = ConfigMgr.Instance;
        int gold = data.GetGold();
        int[] levels = [data.GetLengthLevel(), data.GetBasketLevel(), data.GetOffLineLevel()];
        foreach (int level in levels)
        {
            var row = cfg.GetConfig<FishSchoolConfig>(level);
            if (row != null && gold < row.levelUp)
            {
                settings.SetInt("HOME_PANEL_GUIDE_INDEX", 3);
                if (HomePanel.Exists) HomePanel.Instance!.CheckLevelUpGuide();
                return;
            }
        }
    }
}
