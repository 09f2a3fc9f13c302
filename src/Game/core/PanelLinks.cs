namespace TidalCatch.Game;

/// <summary>Rewards paid through the flying coins, from any screen.</summary>
public static class PanelLinks
{
    /// <summary>The links of one game session.</summary>
    private sealed class Links
    {
        public Action<int, float, int> FlyReward = (layer, amount, type) =>
        {
            int gold = (int)Math.Clamp(amount, 0d, int.MaxValue);
            object amountArg = type == 2 ? amount : gold;
            if (UIManager.ShowInstance<FlyGoldPanel>(layer, amountArg, type) != null) return;
            if (type == 2) GameData.Instance.AddDoller(amount);
            else GameData.Instance.AddGold(gold);
        };

        public Action<int, float> ShowDollars = (layer, amount) =>
            UIManager.ShowInstance<FlyGoldPanel>(layer, amount, 2, FlyGoldPanel.ShowOnly);
    }

    private static Links S => GameSession.Current.Part<Links>();

    /// <summary>
    /// A reward that flies into the balances: (layer, amount, type) with type 2 dollars and
    /// anything else gold. Without a panel manager (no scene) the amount is credited at once, so
    /// nothing is ever lost.
    /// </summary>
    public static Action<int, float, int> FlyReward { get => S.FlyReward; set => S.FlyReward = value; }

    /// <summary>
    /// Dollars earned now for <paramref name="reason"/>: against the money ledger a claim with its
    /// own key is stored at once and the flight only shows the dollars; against a server of the
    /// older protocol they fly into the local balance as before.
    /// </summary>
    public static void EarnDollars(int layer, float amount, string reason, IReadOnlyDictionary<string, string>? fields = null)
    {
        if (!Ledger.Active)
        {
            FlyReward(layer, amount, 2);
            return;
        }
        Ledger.Earn(reason, MoneyCurrency.Dollars, amount, fields);
        ShowDollars(layer, amount);
    }

    /// <summary>A held claim collected (plain or boosted), or, without one, the dollars into the local balance.</summary>
    public static void CollectDollars(int layer, float amount, MoneyClaim? claim, bool boost = false, string? token = null)
    {
        if (claim is null)
        {
            FlyReward(layer, amount, 2);
            return;
        }
        Ledger.Collect(claim, boost, token);
        ShowDollars(layer, amount);
    }

    /// <summary>The flying dollars, crediting nothing (the server pays them).</summary>
    public static Action<int, float> ShowDollars { get => S.ShowDollars; set => S.ShowDollars = value; }
}
