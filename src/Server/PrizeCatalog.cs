namespace TidalCatch.Server;

/// <summary>The prize types the game's prize table knows, and the prize each wheel slot shows.</summary>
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

    /// <summary>The prize ids in ascending order, the order a stored book lists its chips in.</summary>
    public static readonly IReadOnlyList<int> ChipIds = Chips.Keys.Order().ToArray();

    /// <summary>The prize pictured on each wheel slot, slot 1 … 8; a spin gives the prize of its slot.</summary>
    public static readonly int[] WheelSlots = [10, 1, 2, 3, 10, 4, 5, 6];
}
