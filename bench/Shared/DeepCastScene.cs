using TidalCatch.Engine;
using TidalCatch.Game;

namespace TidalCatch.Bench;

/// <summary>The fishing scene of a player at the deepest line length, as both cast benchmarks play it.</summary>
internal static class DeepCastScene
{
    /// <summary>Fresh player state at the given length level with a full basket level and bait; the sea under a canvas.</summary>
    public static void Build(Scene scene, int lengthLevel, ISettingsStore? settings = null)
    {
        var services = GameServiceSet.Headless(seed: 7);
        if (settings != null) services.Settings = settings;
        // The test double keeps a list of impacts; the benches measure the game, not that list.
        services.Haptics = new SilentHaptics();
        // A game session of its own: player state, events and tables start afresh with each scene.
        GameBoot.NewSession(services);
        var s = GameServices.Settings;
        s.SetInt(GameDataKeys.LENTH_LEVEL, lengthLevel);
        s.SetInt(GameDataKeys.BASKET_LEVE, 199);
        s.SetInt(GameDataKeys.SHOW_GUIDE, 1);
        s.SetInt(GameDataKeys.FISH_BAIT_COUNT, 30);
        s.SetInt(GameDataKeys.IS_FIST_DAY_TOY, 1);

        Scene.Current = scene;
        GameBoot.RegisterTemplates(scene.Assets.Templates);
        var canvas = new SceneObject("Canvas");
        canvas.Stretch();
        var ui = new SceneObject("UIManager", canvas);
        ui.Stretch();
        ui.AddComponent<UIManager>();
        // The managers the game keeps beside the scene, as the game's start makes them (the start-up
        // sequence itself is left out): without them every lookup of a missing one searches the tree.
        GameBoot.AddManagers(new SceneObject("CommonManager"));
        scene.UpdateLayout();
        MainGame.ScreenWidth = canvas.Width;
        MainGame.ScreenHeight = canvas.Height;
        scene.Instantiate("Prefab/Root", canvas)!.SetSiblingIndex(0);
    }
}

/// <summary>Haptics that do nothing, as on a machine without a motor.</summary>
internal sealed class SilentHaptics : IHaptics
{
    public void Impact(HapticStrength strength) { }
}
