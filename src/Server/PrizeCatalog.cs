namespace TidalCatch.Server;

/// <summary>The prize types the game's prize table knows, and how the server hands out their chips.</summary>
public static class PrizeCatalog
{
    /// <summary>The gold prize: its chips are exchanged through the server, every other prize on the device.</summary>
    public const int GoldPrize = 10;

    /// <summary>Prize id → chips that complete it, as in the game's prize table.</summary>
    public static readonly IReadOnlyDictionary<int, int> Chips = new Dictionary<int, int>
    {
        [1] = 50, [2] = 30, [3] = 60, [4] = 40, [5] = 55,
        [6] = 60, [7] = 35, [8] = 25, [9] = 20, [GoldPrize] = 10,
    };

    /// <summary>The prize pictured on each wheel slot, slot 1 … 8; a spin gives the prize of its slot.</summary>
    public static readonly int[] WheelSlots = [10, 1, 2, 3, 10, 4, 5, 6];

    /// <summary>How often a bubble holds each prize: gold and the small prizes turn up most.</summary>
    private static readonly (int Id, int Weight)[] BubbleWeights =
    [
        (GoldPrize, 6), (9, 4), (8, 4), (2, 3), (7, 3), (4, 2), (1, 1), (3, 1), (5, 1), (6, 1),
    ];

    public static int DrawBubblePrize(Random random)
    {
        int total = BubbleWeights.Sum(w => w.Weight);
        int roll = random.Next(total);
        foreach (var (id, weight) in BubbleWeights)
        {
            if (roll < weight) return id;
            roll -= weight;
        }
        return GoldPrize;
    }

    /// <summary>Chips one win gives: gold chips come in ones to threes, the others one at a time.</summary>
    public static int DrawAmount(int prizeId, Random random) => prizeId == GoldPrize ? random.Next(1, 4) : 1;
}
