using System.Numerics;
using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>A pointing hand over a screen position; also ends the home level-up guide once no upgrade is affordable.</summary>
public sealed class GuidePanel : MonoSingleton<GuidePanel>
{
    public SceneObject? _trans;
    public float _time;

    public override void Init(object?[] args)
    {
        if (_trans == null || args.Length == 0) return;
        if (args[0] is Vector2 world)
        {
            _trans.Position = world;
            _trans.AnchoredPosition -= new Vector2(0, 40);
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
