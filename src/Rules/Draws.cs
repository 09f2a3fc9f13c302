using System.Globalization;

namespace TidalCatch.Rules;

/// <summary>The dollar bottle's amount, in cents.</summary>
public static class BottleDraw
{
    public const int FirstBottleIndex = 0;
    public const int LowBalanceIndex = 13;
    /// <summary>From this balance on a bottle holds nothing.</summary>
    public const long NoBottleCents = 19_000;

    /// <summary>
    /// The range the bottle's cents are drawn from (lower end included, upper excluded), by the
    /// bottles already collected today <paramref name="d"/>: the very first bottle, the day-rule
    /// bottles (first of login days 2 … 5; the 5th, 15th and 30th of any day), else by the dollar
    /// balance; (0, 0) pays nothing.
    /// </summary>
    public static (int Lo, int Hi) CentsRange(BottleRanges t, int d, bool firstDone, int loginDays, long balanceCents)
    {
        if (d <= 0 && !firstDone) return Range(t, Math.Max(d, FirstBottleIndex));
        if (IsDayRuleBottle(d, loginDays)) return t.FirstDay.Length >= 2 ? (t.FirstDay[0], t.FirstDay[1]) : (0, 0);
        int k = IndexForBalance(balanceCents);
        return k < 0 ? (0, 0) : Range(t, k);
    }

    public static bool IsDayRuleBottle(int d, int loginDays) => (loginDays >= 2 && loginDays <= 5 && d == 0) || d == 4 || d == 14 || d == 29;

    /// <summary>The range index for a balance in cents; -1 from $190 on.</summary>
    public static int IndexForBalance(long cents)
    {
        if (cents < 4_000) return LowBalanceIndex;
        if (cents >= NoBottleCents) return -1;
        if (cents < 14_000) return 4 + (int)((cents - 4_000) / 2_000);
        if (cents < 15_000) return 9;
        if (cents < 17_000) return 10;
        if (cents < 18_000) return 11;
        return 12;
    }

    public static int Draw((int Lo, int Hi) range, IRandomDraw rnd) => range.Lo >= range.Hi ? range.Lo : rnd.RandInt(range.Lo, range.Hi);

    /// <summary>The most a bottle after the very first can hold, in cents (for the checks of what an account earned).</summary>
    public static int MaxCents(BottleRanges t)
    {
        int max = t.FirstDay.Length >= 2 ? t.FirstDay[1] - 1 : 0;
        for (int k = 4; k <= LowBalanceIndex && k < t.Low.Length && k < t.High.Length; k++) max = Math.Max(max, t.High[k] - 1);
        return Math.Max(0, max);
    }

    /// <summary>The most the very first bottle can hold, in cents.</summary>
    public static int FirstMaxCents(BottleRanges t) => t.High.Length > FirstBottleIndex ? Math.Max(0, t.High[FirstBottleIndex] - 1) : 0;

    private static (int Lo, int Hi) Range(BottleRanges t, int k) =>
        k < 0 || k >= t.Low.Length || k >= t.High.Length ? (0, 0) : (t.Low[k], t.High[k]);
}

/// <summary>The small dollar amount a new collection item brings while the cash features are on.</summary>
public static class CollectionDraw
{
    public const float DollarMin = 0.05f, DollarMax = 1.25f;
    public const int MinCents = 5, MaxCents = 125;

    public static int Cents(IRandomDraw rnd) => Math.Clamp((int)Math.Round(rnd.RandFloat(DollarMin, DollarMax) * 100, MidpointRounding.AwayFromZero), MinCents, MaxCents);
}

/// <summary>What one scratch card holds: its main-table prize or its price tags, and what they pay.</summary>
public sealed record ScratchCard(int MainId, IReadOnlyList<int> Tags, long GiftCents, long Gems, bool GiftTag)
{
    /// <summary>The card pays gift-card dollars (the multiplier applies) rather than diamonds.</summary>
    public bool PaysGift => GiftCents > 0;
}

/// <summary>
/// The scratch card's draws: the main table (three equal pictures) and, failing that, two table-2
/// draws (price tags); gift-card prizes stop above a balance of 98, and table-2 gift amounts
/// shrink as the balance grows.
/// </summary>
public static class ScratchDraw
{
    public const int Weights = 1_000_000;
    public const int MainFirst = 0, MainLast = 44;
    public const int Table2First = 46, Table2Last = 60;
    public const long DollarStopCents = 9_800;
    public const int NewPlayerDays = 7;
    public static readonly float[] Multipliers = [1.1f, 1.2f, 1.3f, 1.5f, 2f];
    public const float FirstGiftMultiplier = 2.5f;

    public static ScratchCard Card(MoneyTables tables, long giftCents, int loginDays, IRandomDraw rnd)
    {
        var all = tables.Scratch;
        var main = Weighted(all, MainFirst, MainLast, e => e.Probability, giftCents, rnd);
        if (main != null)
            return main.Type == 1
                ? new ScratchCard(main.Id, [], Cents(main.RewardNum), 0, false)
                : new ScratchCard(main.Id, [], 0, (long)main.RewardNum, false);

        bool newPlayer = loginDays <= NewPlayerDays;
        var first = Weighted(all, Table2First, Table2Last, e => newPlayer ? e.NewPlayerProbability : e.Probability, giftCents, rnd);
        long firstGift = first is { Type: 1 } ? Cents(GiftAmount(giftCents, rnd)) : 0;
        var second = Weighted(all, Table2First, Table2Last, e => newPlayer ? e.NewPlayerProbability : e.Probability, giftCents, rnd);
        if (second is { Type: 1 }) GiftAmount(giftCents, rnd); // drawn as the card draws it, not shown
        if (first == null) return new ScratchCard(-1, [], 0, 0, false);
        if (first.Type == 1) return new ScratchCard(-1, [first.Id], firstGift, 0, true);
        if (second is { Type: 2 }) return new ScratchCard(-1, [first.Id, second.Id], 0, (long)(first.RewardNum + second.RewardNum), false);
        return new ScratchCard(-1, [first.Id], 0, (long)first.RewardNum, false);
    }

    /// <summary>r from 1 to 999,999 against the running sum of the weights; a gift prize above the stop, or r past every weight, is none.</summary>
    private static ScratchRow? Weighted(IReadOnlyList<ScratchRow> all, int first, int last, Func<ScratchRow, int> weight, long giftCents, IRandomDraw rnd)
    {
        int r = rnd.RandInt(1, Weights);
        int sum = 0;
        for (int i = first; i <= last && i < all.Count; i++)
        {
            sum += weight(all[i]);
            if (r <= sum) return all[i].Type == 1 && giftCents > DollarStopCents ? null : all[i];
        }
        return null;
    }

    /// <summary>A table-2 gift amount for the balance, rounded to cents as shown.</summary>
    public static float GiftAmount(long giftCents, IRandomDraw rnd)
    {
        var (lo, hi) = GiftRange(giftCents);
        return float.Parse(rnd.RandFloat(lo, hi).ToString("F2", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
    }

    public static (float Lo, float Hi) GiftRange(long giftCents) => giftCents switch
    {
        <= 2_000 => (1.05f, 1.75f),
        <= 4_000 => (0.75f, 1.14f),
        <= 5_000 => (0.45f, 0.82f),
        <= 7_000 => (0.26f, 0.43f),
        <= 8_000 => (0.15f, 0.27f),
        <= 9_000 => (0.04f, 0.19f),
        _ => (0.02f, 0.1f),
    };

    /// <summary>The multiplier strip: 2.5 on the first spin after the first gift tag, else one of the first five, evenly.</summary>
    public static float Multiplier(bool firstAfterGiftTag, IRandomDraw rnd) =>
        firstAfterGiftTag ? FirstGiftMultiplier : Multipliers[rnd.RandInt(0, Multipliers.Length)];

    /// <summary>A gift amount times the multiplier, in whole cents, rounded down.</summary>
    public static long Boosted(long cents, float rate) => (long)Math.Floor(cents * (decimal)rate);

    private static long Cents(float dollars) => (long)Math.Round((decimal)dollars * 100, MidpointRounding.AwayFromZero);
}
