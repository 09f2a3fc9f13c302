using TidalCatch.Engine;
using TidalCatch.Game.UI;

namespace TidalCatch.Game;

/// <summary>
/// Puts the game scene together: the templates, the "Canvas" that every screen hangs from, the
/// "CommonManager" that takes singletons made on demand, the panel manager, the audio manager and
/// the start-up object. The host supplies the scene (with its art and sounds already registered)
/// and the game session it runs (<see cref="NewSession"/>).
/// </summary>
public static class GameBoot
{
    public static void RegisterTemplates(TemplateLibrary templates)
    {
        SharedPanelTemplates.Register(templates);
        SettleTemplates.Register(templates);
        FishingTemplates.Register(templates);
        BoatPopupTemplates.Register(templates);
        HomeTemplates.Register(templates);
        TaskTemplates.Register(templates);
        CollectTemplates.Register(templates);
        MapWheelTemplates.Register(templates);
        BottleTemplates.Register(templates);
        ScratchTemplates.Register(templates);
        PrizeTemplates.Register(templates);
        RaffleTemplates.Register(templates);
        RedeemTemplates.Register(templates);
        LevelUpTemplates.Register(templates);
        if (!templates.Contains("Prefab/Root"))
            templates.Register("Prefab/Root", parent =>
            {
                var root = new SceneObject("Root", parent);
                root.Stretch();
                return root;
            });
    }

    /// <summary>
    /// A game session over <paramref name="services"/>, entered on the calling thread: what the
    /// game does from here on, and the work it starts, reaches this session.
    /// </summary>
    public static GameSession NewSession(GameServiceSet services)
    {
        var session = new GameSession(services);
        session.Enter();
        return session;
    }

    /// <summary>Builds the game into <paramref name="scene"/>, which from now on holds the current session.</summary>
    public static SceneObject Build(Scene scene)
    {
        GameSession.Current.Attach(scene);
        Scene.Current = scene;
        PlayerOptions.Apply(scene);
        RegisterTemplates(scene.Assets.Templates);
        var canvas = new SceneObject("Canvas");
        canvas.Stretch();
        new SceneObject("CommonManager");
        var ui = new SceneObject("UIManager", canvas);
        ui.Stretch();
        ui.AddComponent<UIManager>();
        // The focus ring of keyboard and gamepad play, over everything, the video layer included.
        var pad = new SceneObject("PadFocus", canvas);
        pad.Stretch();
        pad.AddComponent<CanvasLayer>().Order = 200;
        pad.AddComponent<PadFocus>();
        AddManagers(scene.Find("CommonManager")!);
        new SceneObject("MainGame").AddComponent<MainGame>();
        return canvas;
    }

    /// <summary>The managers the game keeps beside its screens: sound, ads, attribution, tap feedback, the chain's interstitial.</summary>
    public static void AddManagers(SceneObject common)
    {
        new SceneObject("AudioManager", common).AddComponent<AudioManager>();
        new SceneObject("AdNetwork", common).AddComponent<AdNetworkObject>();
        new SceneObject("ADS", common).AddComponent<ADS>();
        new SceneObject("AttributionObject", common).AddComponent<AttributionObject>();
        new SceneObject("TapFeedback", common).AddComponent<TapFeedback>();
        new SceneObject("ChainInterstitial", common).AddComponent<ChainInterstitial>();
    }
}
