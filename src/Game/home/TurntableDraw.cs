using TidalCatch.Engine;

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
    /// The wheel's draw: r uniform in 1 … 9999 onto the slots. Only the first five rows can come
    /// up, and every row after the first counts twice (its weight is added once more on the way
    /// past the one before), so the thresholds run p0, p0 + 2p1, p0 + 2p1 + 2p2 … Nothing reached
    /// gives slot 0.
    /// </summary>
    public static ThresholdDraw<int> Slots(IReadOnlyList<int> probabilities)
    {
        var draw = new ThresholdDraw<int>(1, 10000, 0);
        int s = 0;
        for (int k = 0; k <= 4 && k < probabilities.Count; k++)
        {
            s += probabilities[k];
            draw.Step(s, k);
            if (k <= 3 && k + 1 < probabilities.Count) s += probabilities[k + 1];
        }
        return draw;
    }

    /// <summary>The slot for a draw r in 1 … 9999.</summary>
    public static int PickSlot(IReadOnlyList<int> probabilities, int r) => Slots(probabilities).Pick(r);

    /// <summary>Toys the wheel can give now: not owned yet and not among the player's never-found toys.</summary>
    public static List<int> ToyChoices(GameData data)
    {
        var list = new List<int>();
        for (int id = FirstToy; id < data.ToyCount + 70; id++) // 71 … 98, as the sea draws them
            if (!data.IsCanCollect(id) && !data.CheckCollectFish(id)) list.Add(id);
        return list;
    }

    /// <summary>A toy drawn evenly among <see cref="ToyChoices"/>, or -1 when every findable toy is owned.</summary>
    public static int DrawToy(GameData data, IRandomSource rnd)
    {
        var choices = ToyChoices(data);
        return choices.Count == 0 ? -1 : choices[rnd.RandInt(0, choices.Count)];
    }

    /// <summary>What the toy slot pays once the album holds every toy there is to find: the wheel's first gold prize.</summary>
    public static int ToyFallbackGold(IReadOnlyList<TurntableConfig> rows)
    {
        foreach (var row in rows)
            if (row.reward_type == 1) return row.cout;
        return 0;
    }

    public const int FirstToy = 71;

    /// <summary>Wheel angle at the end of a spin: six whole turns past the slot's own angle.</summary>
    public static float TargetAngle(int slotAngle) => slotAngle - FullTurns;
}
