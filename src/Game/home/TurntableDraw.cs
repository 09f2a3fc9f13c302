namespace TidalCatch.Game;

/// <summary>How a wheel spin picks its slot from the table's weights.</summary>
public static class TurntableDraw
{
    /// <summary>Slot given only once per installation, on the third spin of a day with the cash features on.</summary>
    public const int DollarSlot = 5;
    public const int SpinsPerDay = GameData.TurntableAdDailyCount;
    /// <summary>Spins left after the spin that pays the one-time dollar slot.</summary>
    public const int DollarSlotSpinsLeft = 4;
    public const int FullTurns = 2160;

    /// <summary>
    /// The slot for a draw r in 1 … 9999. Only the first five rows can come up, and every row
    /// after the first counts twice (its weight is added once more on the way past the one before),
    /// so the thresholds run p0, p0 + 2p1, p0 + 2p1 + 2p2 … Nothing reached gives slot 0.
    /// </summary>
    public static int PickSlot(IReadOnlyList<int> probabilities, int r)
    {
        int s = 0;
        for (int k = 0; k <= 4 && k < probabilities.Count; k++)
        {
            s += probabilities[k];
            if (r <= s) return k;
            if (k <= 3 && k + 1 < probabilities.Count) s += probabilities[k + 1];
        }
        return 0;
    }

    /// <summary>Wheel angle at the end of a spin: six whole turns past the slot's own angle.</summary>
    public static float TargetAngle(int slotAngle) => slotAngle - FullTurns;
}
