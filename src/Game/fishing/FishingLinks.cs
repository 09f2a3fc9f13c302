namespace TidalCatch.Game;

/// <summary>
/// The two pop-ups the boat opens that live in their own screens: the out-of-bait offer and the
/// float bonus. Each screen sets its entry when it is registered; until then a short message
/// tells the player what happened, so the buttons never do nothing.
/// </summary>
public static class FishingLinks
{
    /// <summary>Play pressed without bait: shows the out-of-bait pop-up on layer 5.</summary>
    public static Action ShowBaitTips = () => Utils.ShowTips("Out of bait! More bait comes over time.");

    /// <summary>The float tapped: shows the float-bonus pop-up on layer 5 with its kind (0 good hook, 1 gold).</summary>
    public static Action<int> ShowGoldHookPanel = _ => Utils.ShowTips("The float drifts away...");
}
