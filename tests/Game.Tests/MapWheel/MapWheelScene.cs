using TidalCatch.Engine;
using TidalCatch.Game.Tests.Panels;
using TidalCatch.Game.UI;

namespace TidalCatch.Game.Tests.MapWheel;

/// <summary>The real game scene, started, with the map screen's and the bottle's templates in place.</summary>
internal sealed class MapWheelScene : IDisposable
{
    public MapWheelScene(Action<ISettingsStore>? seed = null)
    {
        Game = new GameSceneFixture();
        MapWheelTemplates.Register(Game.Scene.Assets.Templates);
        BottleTemplates.Register(Game.Scene.Assets.Templates);
        seed?.Invoke(Game.Settings);
        Game.Host.StepSeconds(3);
    }

    public GameSceneFixture Game { get; }
    public HeadlessHost Host => Game.Host;
    public ISettingsStore Settings => Game.Settings;
    public GameData Data => GameData.Instance;
    public ManualAdNetwork Ads => (ManualAdNetwork)GameServices.AdNetwork;
    public string VideoUnit => GameServices.Config.RewardedUnitId;
    public string InterstitialUnit => GameServices.Config.InterstitialUnitId;

    public BossGuidePanel OpenMap()
    {
        var panel = UIManager.Show<BossGuidePanel>(5)!;
        Host.Step();
        return panel;
    }

    /// <summary>Runs <paramref name="act"/> with every random draw answered by <paramref name="draw"/>.</summary>
    public List<(int A, int B)> WithDraws(Func<int, int, int> draw, Action act)
    {
        var saved = GameServices.Random;
        var rec = new ScriptedRandom(draw);
        GameServices.Random = rec;
        try { act(); }
        finally { GameServices.Random = saved; }
        return rec.Calls;
    }

    public void Dispose() => Game.Dispose();
}

/// <summary>Answers each integer draw with a function of its bounds, and records the bounds asked for.</summary>
internal sealed class ScriptedRandom(Func<int, int, int> draw) : IRandomSource
{
    public List<(int A, int B)> Calls { get; } = new();

    public int RandInt(int a, int b)
    {
        Calls.Add((a, b));
        return draw(a, b);
    }

    public float RandFloat(float a, float b) => a;
}
