using System.Numerics;
using TidalCatch.Engine;
using TidalCatch.Game.Tests.Panels;
using TidalCatch.Game.Art;
using TidalCatch.Game.UI;

namespace TidalCatch.Game.Tests.Scratch;

/// <summary>
/// The real game scene, started, with the cash features on, the scratch templates and small
/// pictures for the card cells, so a test can tell which picture a cell shows.
/// </summary>
internal sealed class ScratchScene : IDisposable
{
    public ScratchScene(Action<ISettingsStore>? seed = null)
    {
        Game = new GameSceneFixture();
        ScratchTemplates.Register(Game.Scene.Assets.Templates);
        var sprites = Game.Scene.Assets.Sprites;
        for (int id = 1; id <= 98; id++) sprites.Register(ArtPaths.Collect(id), new PixelImage(4, 4));
        foreach (var icon in new[] { "gift", "giftcard", "diamond" }) sprites.Register(ArtPaths.Icon(icon), new PixelImage(96, 96));
        GameData.Instance.ExchangeFlag = 1;
        Game.Host.StepSeconds(3);
        // After start-up, which grants the first day's free plays and cap.
        seed?.Invoke(Game.Settings);
        Random = new QueueRandom(11);
        GameServices.Random = Random;
    }

    public GameSceneFixture Game { get; }
    public HeadlessHost Host => Game.Host;
    public ISettingsStore Settings => Game.Settings;
    public QueueRandom Random { get; }
    public ManualAdNetwork Ads => (ManualAdNetwork)GameServices.AdNetwork;
    public string VideoUnit => GameServices.Config.RewardedUnitId;

    public static Sprite? Picture(int collectId) => Engine.Scene.Current!.Assets.Sprites.Get(ArtPaths.Collect(collectId));
    public static Sprite? Icon(string name) => Engine.Scene.Current!.Assets.Sprites.Get(ArtPaths.Icon(name));

    /// <summary>Opens the panel and lets its pop-in finish, so the card is at its place and size.</summary>
    public ScratchPanel Open()
    {
        var panel = UIManager.Show<ScratchPanel>(5)!;
        Host.StepSeconds(0.5f);
        return panel;
    }

    /// <summary>One horizontal stroke across the card at a height from 0 (bottom) to 1 (top).</summary>
    public void Stroke(ScratchPanel panel, float height)
    {
        var (min, max) = MaskCorners(panel);
        float y = min.Y + (max.Y - min.Y) * height;
        Host.Drag(new Vector2(min.X + 5, y), new Vector2(max.X - 5, y), 12);
    }

    /// <summary>Strokes over the whole card, top to bottom, as a player rubbing it clean.</summary>
    public void ScratchAll(ScratchPanel panel)
    {
        for (int i = 0; i <= 9; i++) Stroke(panel, 0.03f + i * 0.105f);
    }

    public (Vector2 Min, Vector2 Max) MaskCorners(ScratchPanel panel)
    {
        Game.Scene.UpdateLayout();
        var o = panel._card!.Object;
        var a = o.TransformPoint(o.RectMin);
        var b = o.TransformPoint(o.RectMax);
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    public int Read(string key, int def = 0) => Settings.GetInt(key, def);

    public void Dispose() => Game.Dispose();
}

/// <summary>
/// Answers integer and float draws from queues first, then from a seeded source; records the
/// bounds of every float draw.
/// </summary>
internal sealed class QueueRandom(int seed) : IRandomSource
{
    private readonly SeededRandom _rest = new(seed);
    public Queue<int> Ints { get; } = new();
    public Queue<float> Floats { get; } = new();
    public List<(float A, float B)> FloatCalls { get; } = new();

    public QueueRandom Next(params int[] values)
    {
        foreach (int v in values) Ints.Enqueue(v);
        return this;
    }

    public int RandInt(int a, int b) => Ints.Count > 0 ? Ints.Dequeue() : _rest.RandInt(a, b);

    public float RandFloat(float a, float b)
    {
        FloatCalls.Add((a, b));
        return Floats.Count > 0 ? Floats.Dequeue() : _rest.RandFloat(a, b);
    }
}
