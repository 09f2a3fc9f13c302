using System.Numerics;
using TidalCatch.Engine;

namespace TidalCatch.Game.Tests.Fishing;

/// <summary>
/// The fishing scene headless: fresh services and player state, the shipped tables, every game
/// template, a canvas with the panel manager, and the real "Prefab/Root" under it.
/// </summary>
internal sealed class FishingScene : IDisposable
{
    public FishingScene(int lengthLevel = 0, int basketLevel = 0, int showGuide = 1, int bait = 30, int seed = 1, int firstDayToy = 1,
        Action? beforeRoot = null)
    {
        GameBoot.NewSession(TestServices.ForTests(new DateTime(2026, 5, 4, 10, 0, 0), seed));
        Log.EnabledError = true;
        Log.LogCallback = true;
        Log.RegisterLogCallback((line, _, type) => { if (type == LogType.Error) Errors.Add(line); });
        var s = GameServices.Settings;
        s.SetInt(GameDataKeys.LENTH_LEVEL, lengthLevel);
        s.SetInt(GameDataKeys.BASKET_LEVE, basketLevel);
        s.SetInt(GameDataKeys.SHOW_GUIDE, showGuide);
        s.SetInt(GameDataKeys.FISH_BAIT_COUNT, bait);
        s.SetInt(GameDataKeys.IS_FIST_DAY_TOY, firstDayToy);
        beforeRoot?.Invoke();

        Host = new HeadlessHost(new Scene());
        Scene.Current = Scene;
        GameBoot.RegisterTemplates(Scene.Assets.Templates);
        Canvas = new SceneObject("Canvas");
        Canvas.Stretch();
        var ui = new SceneObject("UIManager", Canvas);
        ui.Stretch();
        ui.AddComponent<UIManager>();
        Scene.UpdateLayout();
        MainGame.ScreenWidth = Canvas.Width;
        MainGame.ScreenHeight = Canvas.Height;
        Root = Scene.Instantiate(FishingTemplates.RootPath, Canvas)!;
        Root.SetSiblingIndex(0);
        Host.Step(2);
    }

    public List<string> Errors { get; } = new();
    public HeadlessHost Host { get; }
    public Scene Scene => Host.Scene;
    public SceneObject Canvas { get; }
    public SceneObject Root { get; }
    public LineControl Line => LineControl.Instance!;
    public MapManager Map => MapManager.Instance!;
    public HookMono Hook => HookMono.Instance!;
    public GameData Data => GameData.Instance;
    public RecordingAttribution Analytics => (RecordingAttribution)GameServices.Attribution;

    public void Play() => Host.Tap(Line._playBtn.Object);

    /// <summary>Presses play and steps until the line rests at the bottom.</summary>
    public void CastToBottom()
    {
        Play();
        Assert.True(Host.StepUntil(() => Line._curState == LineControl.LineState.Stop, 60 * 120), "the line never reached the bottom");
    }

    public void StepUntilUp() =>
        Assert.True(Host.StepUntil(() => Line._curState == LineControl.LineState.Up, 60 * 120), "the reel-up never began");

    /// <summary>A band fish of kind 1, made from its template, parked on the hook so the next fixed step catches it.</summary>
    public FishItem FishOnHook(int id = 1)
    {
        // The band the hook hangs in: it is in view, so awake.
        int k = (int)((Map.Object.Position.Y - Line.hookRec.Position.Y) / 800f);
        // Bands are 800 high: a hook 1700 below the map's origin gives 1700 / 800 = 2, the third
        // child. The clamp keeps a hook above or below the column on the first or last band.
        var band = Map.Object.GetChild(Math.Clamp(k, 0, Map.Object.ChildCount - 1));
        var fish = Scene.Instantiate(FishingTemplates.FishPrefix + id, band)!.GetComponent<FishItem>()!;
        fish.depth = 30;
        // The midpoint is taken in the hook's local space and then transformed, so it is right for
        // any pivot: corners (-50, -100) and (50, 0) give (0, -50). Zero speed below keeps the
        // fish from swimming off before the catch.
        fish.Object.Position = Line.hookRec.TransformPoint((Line.hookRec.RectMin + Line.hookRec.RectMax) * 0.5f);
        fish._speed = 0;
        return fish;
    }

    public Vector2 Centre(SceneObject o)
    {
        Scene.UpdateLayout();
        return o.TransformPoint((o.RectMin + o.RectMax) * 0.5f);
    }

    public void Dispose()
    {
        Scene.Clear();
    }
}
