using System.Globalization;
using System.Text.Json.Nodes;

namespace TidalCatch.Server;

/// <summary>One choice of a draw and its weight; its chance is the weight over the sum of its table.</summary>
public readonly record struct Weighted(int Value, int Weight);

/// <summary>
/// The weights of every random outcome the server decides: what a bubble holds, where the wheel
/// stops, how many chips a win gives and whether a raffle round is won by a code someone holds.
/// A JSON file (the "odds" setting) may replace them; the same shape, with chances added, is
/// what the odds endpoint serves.
/// </summary>
public sealed class OddsTable
{
    public const string HeldCode = "held", NobodysCode = "nobody";

    /// <summary>Prize id → weight of a new bubble holding it.</summary>
    public required IReadOnlyList<Weighted> Bubbles { get; init; }
    /// <summary>Wheel slot (1 … 8) → weight of the wheel stopping there.</summary>
    public required IReadOnlyList<Weighted> Wheel { get; init; }
    /// <summary>Prize id → weights of the chip counts one win of it gives.</summary>
    public required IReadOnlyDictionary<int, IReadOnlyList<Weighted>> Chips { get; init; }
    /// <summary>Weights of a drawn round being won by a code a player holds, and by one nobody holds.</summary>
    public required int RaffleHeld { get; init; }
    public required int RaffleNobody { get; init; }

    /// <summary>Gold and the small prizes turn up most; gold chips come in ones to threes, the others one at a time; half of the rounds are won.</summary>
    public static OddsTable Default { get; } = new()
    {
        Bubbles =
        [
            new(PrizeCatalog.GoldPrize, 6), new(9, 4), new(8, 4), new(2, 3), new(7, 3),
            new(4, 2), new(1, 1), new(3, 1), new(5, 1), new(6, 1),
        ],
        Wheel = Enumerable.Range(1, PrizeCatalog.WheelSlots.Length).Select(s => new Weighted(s, 1)).ToArray(),
        Chips = PrizeCatalog.ChipIds.ToDictionary(id => id, id => (IReadOnlyList<Weighted>)(id == PrizeCatalog.GoldPrize
            ? [new(1, 1), new(2, 1), new(3, 1)]
            : [new(1, 1)])),
        RaffleHeld = 1,
        RaffleNobody = 1,
    };

    /// <summary>Reads a table from JSON of the served shape ("chance" members are ignored); what it leaves out keeps its default.</summary>
    public static OddsTable Parse(string json)
    {
        JsonObject root;
        try { root = JsonNode.Parse(json) as JsonObject ?? throw new ArgumentException("the odds file holds no JSON object"); }
        catch (System.Text.Json.JsonException e) { throw new ArgumentException("the odds file is not JSON: " + e.Message); }
        var d = Default;
        var table = new OddsTable
        {
            Bubbles = root["bubbles"] is JsonArray b ? b.Select(e => Entry(e, "prizeType")).ToArray() : d.Bubbles,
            Wheel = root["wheel"] is JsonArray w ? w.Select(e => Entry(e, "slot")).ToArray() : d.Wheel,
            Chips = root["chips"] is JsonArray c
                ? c.GroupBy(e => Int(e, "prizeType")).ToDictionary(g => g.Key, g => (IReadOnlyList<Weighted>)g.Select(e => Entry(e, "amount")).ToArray())
                : d.Chips,
            RaffleHeld = root["raffle"] is JsonArray r1 ? RaffleWeight(r1, HeldCode) : d.RaffleHeld,
            RaffleNobody = root["raffle"] is JsonArray r2 ? RaffleWeight(r2, NobodysCode) : d.RaffleNobody,
        };
        table.Check();
        return table;
    }

    private void Check()
    {
        Require(Bubbles, "bubbles");
        Require(Wheel, "wheel");
        if (Bubbles.Any(b => !PrizeCatalog.Chips.ContainsKey(b.Value))) throw new ArgumentException("odds: a bubble names an unknown prize type");
        if (Wheel.Any(w => w.Value < 1 || w.Value > PrizeCatalog.WheelSlots.Length)) throw new ArgumentException("odds: wheel slots are 1 to " + PrizeCatalog.WheelSlots.Length);
        foreach (int id in PrizeCatalog.ChipIds)
        {
            if (!Chips.TryGetValue(id, out var amounts)) throw new ArgumentException($"odds: no chip counts for prize type {id}");
            Require(amounts, "chips of prize type " + id);
            if (amounts.Any(a => a.Value < 1)) throw new ArgumentException("odds: a win gives at least one chip");
        }
        if (RaffleHeld < 0 || RaffleNobody < 0 || RaffleHeld + RaffleNobody == 0) throw new ArgumentException("odds: the raffle weights are not negative and not both 0");
    }

    private static void Require(IReadOnlyList<Weighted> list, string what)
    {
        if (list.Count == 0 || list.Any(w => w.Weight < 0) || list.Sum(w => (long)w.Weight) == 0)
            throw new ArgumentException($"odds: {what} need weights of at least 0 that are not all 0");
    }

    /// <summary>The table with each entry's chance, as the odds endpoint serves it.</summary>
    public JsonObject ToJson()
    {
        JsonArray List(IReadOnlyList<Weighted> list, string key, Action<JsonObject, Weighted>? more = null, JsonArray? into = null)
        {
            into ??= new JsonArray();
            double total = list.Sum(w => (double)w.Weight);
            foreach (var w in list)
            {
                var o = new JsonObject { [key] = w.Value, ["weight"] = w.Weight, ["chance"] = Math.Round(w.Weight / total, 6) };
                more?.Invoke(o, w);
                into.Add(o);
            }
            return into;
        }
        var chips = new JsonArray();
        foreach (var (id, amounts) in Chips.OrderBy(c => c.Key))
            List(amounts, "amount", (o, _) => o["prizeType"] = id, chips);
        double raffleTotal = RaffleHeld + RaffleNobody;
        return new JsonObject
        {
            ["bubbles"] = List(Bubbles, "prizeType"),
            ["wheel"] = List(Wheel, "slot", (o, w) => o["prizeType"] = PrizeCatalog.WheelSlots[w.Value - 1]),
            ["chips"] = chips,
            ["raffle"] = new JsonArray
            {
                new JsonObject { ["outcome"] = HeldCode, ["weight"] = RaffleHeld, ["chance"] = Math.Round(RaffleHeld / raffleTotal, 6) },
                new JsonObject { ["outcome"] = NobodysCode, ["weight"] = RaffleNobody, ["chance"] = Math.Round(RaffleNobody / raffleTotal, 6) },
            },
        };
    }

    private static Weighted Entry(JsonNode? e, string key) => new(Int(e, key), Int(e, "weight"));

    private static int RaffleWeight(JsonArray list, string outcome) =>
        list.Where(e => (string?)e?["outcome"] == outcome).Select(e => Int(e, "weight")).FirstOrDefault();

    private static int Int(JsonNode? e, string key)
    {
        try
        {
            return e?[key]?.GetValue<int>() ?? throw new ArgumentException($"odds: an entry lacks \"{key}\"");
        }
        catch (Exception x) when (x is FormatException or InvalidOperationException)
        {
            throw new ArgumentException($"odds: \"{key}\" is not an integer");
        }
    }
}

/// <summary>The server's random draws from an odds table; seeded for repeatable runs, safe to share between requests.</summary>
public sealed class Draws(OddsTable odds, int? seed)
{
    private readonly Random _random = seed is int s ? new Random(s) : new Random();

    public OddsTable Odds { get; } = odds;

    public int BubblePrize() => Pick(Odds.Bubbles);
    public int WheelSlot() => Pick(Odds.Wheel);
    public int ChipCount(int prize) => Pick(Odds.Chips[prize]);

    /// <summary>
    /// A new twelve-digit account id from the system's cryptographic generator (never the seeded
    /// one: an id must not be guessable from another).
    /// </summary>
    public static string AccountId() =>
        System.Security.Cryptography.RandomNumberGenerator.GetInt32(100_000, 1_000_000).ToString(CultureInfo.InvariantCulture)
        + System.Security.Cryptography.RandomNumberGenerator.GetInt32(0, 1_000_000).ToString("D6", CultureInfo.InvariantCulture);

    /// <summary>How many raffle codes there are: six digits.</summary>
    public const int CodeSpace = 1_000_000;

    /// <summary>A six-digit raffle code.</summary>
    public string Code()
    {
        lock (_random) return Text(_random.Next(0, CodeSpace));
    }

    /// <summary>
    /// The winning code of a round: one of <paramref name="held"/> by the raffle weights, else one
    /// nobody holds, drawn evenly among the free codes at once (the n-th free code, counted past
    /// the held ones), however full the round is (a round where every code is held is won by a held one).
    /// </summary>
    public string RaffleWinner(IReadOnlyList<string> held)
    {
        int free;
        var taken = new List<int>(held.Count);
        foreach (string code in held)
            if (int.TryParse(code, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n < CodeSpace) taken.Add(n);
        taken.Sort();
        int distinct = 0;
        for (int i = 0; i < taken.Count; i++)
            if (i == 0 || taken[i] != taken[i - 1]) taken[distinct++] = taken[i];
        taken.RemoveRange(distinct, taken.Count - distinct);
        lock (_random)
        {
            if (held.Count > 0 && (taken.Count == CodeSpace || _random.Next(Odds.RaffleHeld + Odds.RaffleNobody) < Odds.RaffleHeld))
                return held[_random.Next(held.Count)];
            free = _random.Next(CodeSpace - taken.Count);
        }
        // The free-th code that is not held: every held code at or below it moves it one up.
        int win = free;
        foreach (int t in taken)
        {
            if (t > win) break;
            win++;
        }
        return Text(win);
    }

    private static string Text(int code) => code.ToString("D6", CultureInfo.InvariantCulture);

    private int Pick(IReadOnlyList<Weighted> table)
    {
        int total = 0;
        foreach (var w in table) total += w.Weight;
        int roll;
        lock (_random) roll = _random.Next(total);
        foreach (var w in table)
        {
            if (roll < w.Weight) return w.Value;
            roll -= w.Weight;
        }
        return table[^1].Value;
    }
}
