namespace TidalCatch.Game;

/// <summary>
/// Calls from the small shared panels into screens that are built on top of them. Each screen
/// sets its entry when it is created; until then the defaults below do the safe thing.
/// </summary>
public static class PanelLinks
{
    /// <summary>The home panel's offline-earnings check, run when the loading bar closes.</summary>
    public static Action CalculateOffLineEarn = () => { };

    /// <summary>The home panel's level-up guide step; true when the guide was just shown.</summary>
    public static Func<bool> CheckLevelUpGuide = () => false;

    /// <summary>
    /// A reward that flies into the balances: (layer, amount, type) with type 2 dollars and
    /// anything else gold. Without a panel manager (no scene) the amount is credited at once, so
    /// nothing is ever lost.
    /// </summary>
    public static Action<int, float, int> FlyReward = (layer, amount, type) =>
    {
        object amountArg = type == 2 ? amount : (int)amount;
        if (UIManager.ShowInstance<FlyGoldPanel>(layer, amountArg, type) != null) return;
        if (type == 2) GameData.Instance.AddDoller(amount);
        else GameData.Instance.SetGold(GameData.Instance.GetGold() + (int)amount);
    };
}
