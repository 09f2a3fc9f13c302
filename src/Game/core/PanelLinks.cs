namespace TidalCatch.Game;

/// <summary>Rewards paid through the flying coins, from any screen.</summary>
public static class PanelLinks
{
    /// <summary>
    /// A reward that flies into the balances: (layer, amount, type) with type 2 dollars and
    /// anything else gold. Without a panel manager (no scene) the amount is credited at once, so
    /// nothing is ever lost.
    /// </summary>
    public static Action<int, float, int> FlyReward = (layer, amount, type) =>
    {
        int gold = (int)Math.Clamp(amount, 0d, int.MaxValue);
        object amountArg = type == 2 ? amount : gold;
        if (UIManager.ShowInstance<FlyGoldPanel>(layer, amountArg, type) != null) return;
        if (type == 2) GameData.Instance.AddDoller(amount);
        else GameData.Instance.AddGold(gold);
    };
}
