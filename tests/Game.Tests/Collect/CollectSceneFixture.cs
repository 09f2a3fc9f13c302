using TidalCatch.Engine;
using TidalCatch.Game.Tests.Panels;
using TidalCatch.Game.UI;

namespace TidalCatch.Game.Tests.Collect;

/// <summary>
/// The real game scene with the album templates, started up until the home screen is in place.
/// Optionally a stand-in for the bottle panel, so the follow-up chain has somewhere to go.
/// </summary>
internal sealed class CollectSceneFixture : IDisposable
{
    public GameSceneFixture Game { get; }

    public CollectSceneFixture(Action<ISettingsStore>? seed = null, bool bottle = false)
    {
        Game = new GameSceneFixture();
        CollectTemplates.Register(Game.Scene.Assets.Templates);
        if (bottle)
            Game.Scene.Assets.Templates.Register("UI/BottlePanel", p => new SceneObject("BottlePanel", p));
        seed?.Invoke(Game.Settings);
        Game.Host.StepSeconds(3);
    }

    public HeadlessHost Host => Game.Host;
    public Scene Scene => Game.Scene;
    public ISettingsStore Settings => Game.Settings;
    public GameData Data => GameData.Instance;
    public HomePanel Home => HomePanel.Instance!;
    public ManualAdNetwork Ads => (ManualAdNetwork)GameServices.AdNetwork;

    public int Count(string analyticsEvent) => Game.Analytics.Names.Count(n => n == analyticsEvent);

    /// <summary>Opens the album the way a player does: the Album button on the home screen.</summary>
    public CollectPanel OpenAlbum()
    {
        Host.Tap(Home._cellectBtn!.Object);
        Host.StepSeconds(0.5f);
        return UIManager.FindUI<CollectPanel>() ?? throw new InvalidOperationException("album did not open");
    }

    public static CollectItem Item(CollectPanel album, int id) => album.Items.Single(i => i.Id == id);

    /// <summary>The reward pop-ups on screen, oldest first.</summary>
    public List<CollectRewardPanel> RewardPanels() =>
        Enumerable.Range(0, Game.Layer(5).ChildCount)
            .Select(i => Game.Layer(5).GetChild(i))
            .Where(o => o.IsAlive)
            .Select(o => o.GetComponent<CollectRewardPanel>())
            .OfType<CollectRewardPanel>()
            .ToList();

    public void Dispose() => Game.Dispose();
}
