using TidalCatch.Engine;

namespace TidalCatch.Game.Tests.Panels;

/// <summary>
/// The real game scene, headless: fresh services and player state, the shipped config tables,
/// the game's templates, and the start-up object. Records every analytics event.
/// </summary>
internal sealed class GameSceneFixture : IDisposable
{
    public GameSceneFixture(DateTime? now = null, bool withStartup = true)
    {
        GameBoot.NewSession(TestServices.ForTests(now ?? new DateTime(2026, 5, 4, 10, 0, 0)));
        Host = new HeadlessHost(new Scene());
        if (withStartup)
        {
            Canvas = GameBoot.Build(Host.Scene);
        }
        else
        {
            GameBoot.RegisterTemplates(Host.Scene.Assets.Templates);
            Canvas = new SceneObject("Canvas");
            Canvas.Stretch();
            var ui = new SceneObject("UIManager", Canvas);
            ui.Stretch();
            ui.AddComponent<UIManager>();
        }
    }

    public HeadlessHost Host { get; }
    public Scene Scene => Host.Scene;
    public SceneObject Canvas { get; }
    public RecordingAttribution Analytics => (RecordingAttribution)GameServices.Attribution;
    public HeadlessAppServices App => (HeadlessAppServices)GameServices.App;
    public ManualClock Clock => (ManualClock)GameServices.Clock;
    public ISettingsStore Settings => GameServices.Settings;

    public SceneObject Layer(int n) => UIManager.FindLayer(n)!;

    public void Dispose()
    {
        Scene.Clear();
    }
}
