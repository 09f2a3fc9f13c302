namespace TidalCatch.Rules;

/// <summary>The balances that can turn into money, as the ledger names them.</summary>
public static class Currency
{
    /// <summary>Dollars, in cents.</summary>
    public const string Usd = "usd";
    /// <summary>Gift-card dollars (the Amazon card), in cents.</summary>
    public const string Gift = "gift";
    /// <summary>Diamonds, whole.</summary>
    public const string Gem = "gem";

    public static readonly string[] All = [Usd, Gift, Gem];
}

/// <summary>Every way the game pays money, as the ledger names it.</summary>
public static class Reason
{
    public const string Bottle = "bottle";
    public const string WheelBottle = "wheel-bottle";
    public const string SigninDay = "signin-day";
    public const string Task = "task";
    public const string Collection = "collection";
    public const string Scratch = "scratch";
    public const string LuckyBonus = "lucky-bonus";
    public const string Bait = "bait";
    // Written by the server itself, never asked for by a reward request.
    public const string CarriedOver = "carried-over";
    public const string CashOutHold = "cashout-hold";
    public const string CashOutRefund = "cashout-refund";

    /// <summary>The reasons a game may send to be paid.</summary>
    public static readonly string[] Earned = [Bottle, WheelBottle, SigninDay, Task, Collection, Scratch, LuckyBonus, Bait];

    /// <summary>Reasons whose amount the server draws.</summary>
    public static bool IsDrawn(string reason) => reason is Bottle or Collection or Scratch;

    /// <summary>Reasons that fill or empty a dollar bottle (each counts toward today's bottles).</summary>
    public static bool IsBottle(string reason) => reason is Bottle or WheelBottle or SigninDay;
}

/// <summary>A cash-out tier: what it takes from which balance, how often a day, after how many login days.</summary>
public sealed record CashOutTier(string Name, string Currency, long Amount, int PerDay, int LoginDays, RedeemRow? Row);

/// <summary>
/// The limits the tables and the game's own rules put on what a day can pay, and the cash-out
/// tiers. The game shows these; the server refuses what they do not allow.
/// </summary>
public static class MoneyRules
{
    /// <summary>Bottles (of any kind) paid in one day; the draw itself gives nothing from $190.</summary>
    public const int BottlesPerDay = 60;
    /// <summary>The wheel's spins a day: 2 free and 7 for videos.</summary>
    public const int WheelSpinsPerDay = 9;
    /// <summary>Cards a day: the daily 50, the countdown's 2 every half hour, and the scratch-card fish.</summary>
    public const int ScratchCardsPerDay = 200;
    /// <summary>What the video on a bottle and on a task reward multiplies it by.</summary>
    public const int BottleBoost = 2, TaskBoost = 3;
    public const int SigninDays = 15;
    /// <summary>Diamonds for the $2 cash-out.</summary>
    public const long DiamondCashOut = 5_000_000;

    /// <summary>Dollar price of a bait refill by the refills bought today before it (-1: none left).</summary>
    public static readonly int[] BaitPrices =
    [
        1000, 1000, 1500, 2000, 2500, 3000, 3500, 4000, 4500, 5000, 8000, 10000, 20000, 30000, 40000,
        50000, 60000, 70000, 80000, 90000, 100000, 110000, 120000, 120000, 120000, 120000, 120000, 120000, 120000, 120000,
    ];

    public static int BaitPriceDollars(int boughtToday) =>
        boughtToday <= 0 ? BaitPrices[25] : boughtToday < BaitPrices.Length ? BaitPrices[boughtToday] : -1;

    /// <summary>Every cash-out tier, by name.</summary>
    public static IReadOnlyList<CashOutTier> Tiers(MoneyTables tables)
    {
        var list = new List<CashOutTier>
        {
            new("paypal-200", Currency.Usd, 20_000, 1, 0, null),
            new("paypal-300", Currency.Usd, 30_000, 1, 0, null),
            new("amazon-100", Currency.Gift, 10_000, 1, 0, null),
            new("diamond-2", Currency.Gem, DiamondCashOut, 1, 0, null),
        };
        foreach (var row in tables.Redeem)
            list.Add(new CashOutTier("tier-" + row.Index, Currency.Usd, row.CostDollars * 100L, row.PerDay, row.LoginDays, row));
        return list;
    }

    public static CashOutTier? Tier(MoneyTables tables, string name) => Tiers(tables).FirstOrDefault(t => t.Name == name);

    /// <summary>What a cash-out of this tier is worth in dollar cents (the diamond tier pays $2).</summary>
    public static long PayoutCents(CashOutTier tier) => tier.Currency == Currency.Gem ? 200 : tier.Amount;

    /// <summary>
    /// The most dollar cents the tables let an account earn in one day, every video watched: the
    /// day's bottles at their largest and doubled, every wheel spin a dollar bottle, the largest
    /// sign-in day doubled, every dollar task row tripled. The collection items pay once per
    /// account, at most <see cref="CollectionOnceCents"/> in all.
    /// </summary>
    public static long MaxUsdCentsPerDay(MoneyTables tables)
    {
        long bottle = BottleDraw.MaxCents(tables.Bottle) * (long)BottlesPerDay * BottleBoost;
        long wheel = tables.Wheel.Where(w => w.RewardType == 4 && w.Weight > 0).Select(w => w.Count * 100L).DefaultIfEmpty(0).Max() * WheelSpinsPerDay * BottleBoost;
        long signin = tables.Tasks.Where(t => t.RewardType == 2).Select(t => t.RewardNum * 100L).DefaultIfEmpty(0).Max() * BottleBoost;
        long tasks = tables.Tasks.Where(t => t.RewardType == 2).Sum(t => t.RewardNum * 100L) * TaskBoost;
        return bottle + wheel + signin + tasks;
    }

    /// <summary>What all collection items together can pay, once per account.</summary>
    public static long CollectionOnceCents(MoneyTables tables) => tables.Collection.Count(c => c.RewardType != 1) * (long)CollectionDraw.MaxCents;

    /// <summary>What the tables let an account earn in dollar cents over <paramref name="days"/> days (at least one) since it was made.</summary>
    public static long MaxUsdCents(MoneyTables tables, int days) =>
        MaxUsdCentsPerDay(tables) * Math.Max(1, days) + CollectionOnceCents(tables) + BottleDraw.FirstMaxCents(tables.Bottle) * BottleBoost;
}
