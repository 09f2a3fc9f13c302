using TidalCatch.Engine;
using TidalCatch.Game;
using TidalCatch.Game.UI;

namespace TidalCatch.Game.Tests.Home;

/// <summary>
/// The home screen on a headless scene with the panel manager and small tables: upgrade level i
/// has length 20 + 10i, basket 3 + i, earnings 60 + 6i a minute and costs 100 (i + 1); energy
/// level i needs 100 points. Ads, flying coins and the play button are recorded, not shown.
/// </summary>
internal sealed class HomeFixture : IDisposable
{
    public HeadlessHost Host { get; }
    public Scene Scene => Host.Scene;
    public HomePanel Panel { get; private set; } = null!;

    /// <summary>
    /// Read at each request, so a test can change it after the panel is built; while it is off, a
    /// requested video is recorded but neither pays nor is held.
    /// </summary>
    public bool AdLoaded = true;
    /// <summary>Whether a requested video pays its reward at once.</summary>
    public bool AdGrants = true;
    /// <summary>The reward of a video still playing while <see cref="AdGrants"/> is off.</summary>
    public Action? HeldReward;
    public readonly List<(AdPosition Position, int Placement)> AdsShown = new();
    public readonly List<int> FlownGold = new();
    public int MapTips;

    public HomeFixture(DateTime? now = null, Action<ISettingsStore>? seed = null, bool build = true)
    {
        GameBoot.NewSession(TestServices.ForTests(now ?? new DateTime(2026, 3, 5, 10, 0, 0)));

        var blobs = new Dictionary<string, byte[]>
        {
            ["Configs/FishSchoolConfig"] = ConfigBlobs.Table(Enumerable.Range(0, 200).Select(i => new FishSchoolConfig
            {
                id = i,
                length = 20 + 10 * i,
                basketNumber = 3 + i,
                offLineEarnings = 60 + 6 * i,
                levelUp = 100 * (i + 1),
            })),
            ["Configs/LevelConfig"] = ConfigBlobs.Table(Enumerable.Range(0, 200).Select(i => new LevelConfig { id = i, upgrade_exp = 100 })),
        };
        ConfigMgr.ResourceLoader = path => blobs.TryGetValue(path, out var b) ? new ConfigData(b) : null;

        HomeLinks.IsAdLoaded = _ => AdLoaded;
        HomeLinks.ShowRewardedAd = (pos, placement, reward) =>
        {
            AdsShown.Add((pos, placement));
            if (AdLoaded && AdGrants) reward();
            else if (AdLoaded) HeldReward = reward;
        };
        HomeLinks.FlyGold = FlownGold.Add;
        HomeLinks.SetLevelUpConversition = () => MapTips++;

        Settings.SetInt(GameDataKeys.FISH_BAIT_COUNT, 30);
        seed?.Invoke(Settings);

        var scene = new Scene();
        Scene.Current = scene;
        SharedPanelTemplates.Register(scene.Assets.Templates);
        HomeTemplates.Register(scene.Assets.Templates);
        var canvas = new SceneObject("Canvas");
        canvas.Stretch();
        new SceneObject("CommonManager");
        var ui = new SceneObject("UIManager", canvas);
        ui.Stretch();
        ui.AddComponent<UIManager>();
        new SceneObject("AudioManager", scene.Find("CommonManager")).AddComponent<AudioManager>();
        Host = new HeadlessHost(scene);
        if (build) Build();
    }

    /// <summary>
    /// The extra frame lets the panel's first update run before a test reads it.
    /// </summary>
    public void Build()
    {
        Panel = UIManager.Show<HomePanel>(1)!;
        Host.Step();
    }

    public ISettingsStore Settings => GameServices.Settings;
    public GameData Data => GameData.Instance;
    public ManualClock Clock => (ManualClock)GameServices.Clock;
    public HeadlessAppServices App => (HeadlessAppServices)GameServices.App;
    public RecordingAttribution Analytics => (RecordingAttribution)GameServices.Attribution;

    /// <summary>
    /// Counts by exact name whatever the parameters; an event never sent gives zero.
    /// </summary>
    public int Count(string analyticsEvent) => Analytics.Events.Count(e => e.Name == analyticsEvent);

    public Text TextAt(Button btn, string path) => btn.Object.FindPath(path)!.GetComponent<Text>()!;

    /// <summary>
    /// An object without an image, or an image without a material, counts as not grey.
    /// </summary>
    public static bool Grey(SceneObject o) => o.GetComponent<Image>()?.Material?.Gray == true;

    public void Dispose() => Scene.Clear();
}
