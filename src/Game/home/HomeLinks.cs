using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>
/// The home screen's calls into the ad manager, the line controller, the map and the flying
/// coins, kept in one place. Tests replace the delegates to watch or steer them.
/// </summary>
public static class HomeLinks
{
    /// <summary>True when a rewarded video of that ad position is ready.</summary>
    public static Func<AdPosition, bool> IsAdLoaded = DefaultIsAdLoaded;

    /// <summary>Shows the video of (position, placement id); the callback runs once, on reward.</summary>
    public static Action<AdPosition, int, Action> ShowRewardedAd = DefaultShowAd;

    /// <summary>Flying coins that credit the amount of gold.</summary>
    public static Action<int> FlyGold = DefaultFlyGold;

    /// <summary>Shows (true) or hides (false) the line controller's play button.</summary>
    public static Action<bool> LockPlayBtn = _ => { };

    /// <summary>The line controller's speech bubble about the next map.</summary>
    public static Action SetLevelUpConversition = () => { };

    /// <summary>The map's length buff step.</summary>
    public static Action MapLeveUp = DefaultMapLeveUp;

    /// <summary>The play button, when one is on screen (the keyboard casts through it).</summary>
    public static Func<Button?> PlayButton = () => null;

    /// <summary>The scratch panel's card refresh after new plays were added, when it is open.</summary>
    public static Action ScratchCartInit = () => { };

    /// <summary>The level-up sparkle under an upgrade button.</summary>
    public static Action<SceneObject> LevelUpEffect = DefaultLevelUpEffect;

    public static void ResetForTests()
    {
        IsAdLoaded = DefaultIsAdLoaded;
        ShowRewardedAd = DefaultShowAd;
        FlyGold = DefaultFlyGold;
        LockPlayBtn = _ => { };
        SetLevelUpConversition = () => { };
        MapLeveUp = DefaultMapLeveUp;
        PlayButton = () => null;
        ScratchCartInit = () => { };
        LevelUpEffect = DefaultLevelUpEffect;
    }

    private static bool DefaultIsAdLoaded(AdPosition position) => ADS.Instance?.IsLoaded(position) == true;

    private static void DefaultShowAd(AdPosition position, int placement, Action reward) => ADS.Instance?.ShowAD(position, placement, reward);

    private static void DefaultMapLeveUp()
    {
        if (MapManager.Exists) MapManager.Instance?.LeveUp(null);
    }

    private static void DefaultFlyGold(int amount) => PanelLinks.FlyReward(1, amount, 1);

    private static void DefaultLevelUpEffect(SceneObject parent)
    {
        var scene = parent.Scene;
        if (scene.Assets.Templates.Contains("Prefab/YanChengUP_dx"))
        {
            var fx = scene.Instantiate("Prefab/YanChengUP_dx", parent);
            // The effect removes itself after its short life.
            fx?.TweenScale(1.15f, 0.4f).OnComplete(() => fx.Destroy());
        }
    }
}
