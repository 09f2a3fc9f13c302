using TidalCatch.Engine;
using TidalCatch.Game.UI;

namespace TidalCatch.Game;

/// <summary>
/// The home screen's calls into the ad manager, the line controller, the map and the flying
/// coins, kept in one place. Tests replace the delegates to watch or steer them.
/// </summary>
public static class HomeLinks
{
    /// <summary>The links of one game session.</summary>
    private sealed class Links
    {
        public Func<AdPosition, bool> IsAdLoaded = DefaultIsAdLoaded;
        public Action<AdPosition, int, Action> ShowRewardedAd = DefaultShowAd;
        public Action<int> FlyGold = DefaultFlyGold;
        public Action<bool> LockPlayBtn = DefaultLockPlayBtn;
        public Action SetLevelUpConversition = DefaultLevelUpConversition;
        public Action MapLeveUp = DefaultMapLeveUp;
        public Func<Button?> PlayButton = DefaultPlayButton;
        public Func<bool> LineAtRest = DefaultLineAtRest;
        public Action ScratchCartInit = () => { };
        public Action<SceneObject> LevelUpEffect = DefaultLevelUpEffect;
    }

    private static Links S => GameSession.Current.Part<Links>();

    /// <summary>True when a rewarded video of that ad position is ready.</summary>
    public static Func<AdPosition, bool> IsAdLoaded { get => S.IsAdLoaded; set => S.IsAdLoaded = value; }

    /// <summary>Shows the video of (position, placement id); the callback runs once, on reward.</summary>
    public static Action<AdPosition, int, Action> ShowRewardedAd { get => S.ShowRewardedAd; set => S.ShowRewardedAd = value; }

    /// <summary>Flying coins that credit the amount of gold.</summary>
    public static Action<int> FlyGold { get => S.FlyGold; set => S.FlyGold = value; }

    /// <summary>Shows (true) or hides (false) the line controller's play button.</summary>
    public static Action<bool> LockPlayBtn { get => S.LockPlayBtn; set => S.LockPlayBtn = value; }

    /// <summary>The line controller's speech bubble about the next map.</summary>
    public static Action SetLevelUpConversition { get => S.SetLevelUpConversition; set => S.SetLevelUpConversition = value; }

    /// <summary>The map's length buff step.</summary>
    public static Action MapLeveUp { get => S.MapLeveUp; set => S.MapLeveUp = value; }

    /// <summary>The play button, when one is on screen (the keyboard casts through it).</summary>
    public static Func<Button?> PlayButton { get => S.PlayButton; set => S.PlayButton = value; }

    /// <summary>True while the line rests at the boat (no cast under way), or when there is no line.</summary>
    public static Func<bool> LineAtRest { get => S.LineAtRest; set => S.LineAtRest = value; }

    /// <summary>The scratch panel's card refresh after new plays were added, when it is open.</summary>
    public static Action ScratchCartInit { get => S.ScratchCartInit; set => S.ScratchCartInit = value; }

    /// <summary>The level-up sparkle under an upgrade button.</summary>
    public static Action<SceneObject> LevelUpEffect { get => S.LevelUpEffect; set => S.LevelUpEffect = value; }

    private static bool DefaultIsAdLoaded(AdPosition position) => ADS.Instance?.IsLoaded(position) == true;

    private static void DefaultShowAd(AdPosition position, int placement, Action reward) => ADS.Instance?.ShowAD(position, placement, reward);

    private static void DefaultMapLeveUp()
    {
        if (MapManager.Exists) MapManager.Instance?.LeveUp(null);
    }

    private static void DefaultFlyGold(int amount) => PanelLinks.FlyReward(1, amount, 1);

    private static void DefaultLockPlayBtn(bool show)
    {
        if (LineControl.Exists) LineControl.Instance?.LockPlayBtn(show);
    }

    private static void DefaultLevelUpConversition()
    {
        if (LineControl.Exists) LineControl.Instance?.SetLevelUpConversition();
    }

    private static bool DefaultLineAtRest() =>
        !LineControl.Exists || LineControl.Instance is not { } line || line._curState == LineControl.LineState.Stay;

    private static Button? DefaultPlayButton() => LineControl.Exists ? LineControl.Instance?._playBtn : null;

    private static void DefaultLevelUpEffect(SceneObject parent)
    {
        var fx = parent.Scene.Instantiate(HomeTemplates.LevelUpEffectPath, parent);
        if (fx == null) return;
        fx.AddComponent<BaoJBEffect>().effectTime = 0.4f;
    }
}
