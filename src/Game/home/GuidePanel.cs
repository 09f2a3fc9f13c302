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

    /// <summary>
    /// The point to give the hand for a button: near its right end, so the hand, which hangs
    /// below its fingertip, covers neither the button's caption nor the button under it.
    /// </summary>
    public static Vector2 RightEndOf(SceneObject? target)
    {
        if (target == null) return Vector2.Zero;
        target.Scene.UpdateLayout();
        var local = new Vector2(target.RectMax.X - 20, (target.RectMin.Y + target.RectMax.Y) * 0.5f + 30);
        return target.TransformPoint(local);
    }

    public override void Init(object?[] args)
    {
        if (_trans == null || args.Length == 0) return;
        if (args[0] is Vector2 world)
        {
            _trans.Position = world;
            _trans.AnchoredPosition -= new Vector2(0, 40);
        }
    }

    // After the frame's clicks, sequences and tweens, so a pop-up opened this frame is already counted.
    public override void LateUpdate()
    {
        if (_group == null) return;
        _group.Alpha = UIManager.PopupOpenSince(UIManager.ShownAt(Object), except: Object) ? 0f : 1f;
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
