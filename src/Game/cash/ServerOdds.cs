using System.Globalization;
using System.Text.Json;

namespace TidalCatch.Game;

/// <summary>
/// The odds the game server publishes for the prizes it decides (prize center, bubbles, raffle),
/// read from its "odds" address. Until it answers, or when it publishes none, the odds pop-up
/// says that the server decides.
/// </summary>
/// <remarks>
/// The reply is the server's own odds table with each entry's chance (docs/server.md):
/// {"code": "200", "data": {"bubbles": [{"prizeType", "weight", "chance"}], "wheel": [{"slot",
/// "prizeType", "weight", "chance"}], "chips": [{"prizeType", "amount", "weight", "chance"}],
/// "raffle": [{"outcome": "held" | "nobody", "weight", "chance"}]}}. Only numbers are taken from
/// it; every text of the sheets is the game's own, with prize names from the prize table.
/// </remarks>
public static class ServerOdds
{
    /// <summary>What this keeps for one game session.</summary>
    private sealed class State
    {
        public readonly Dictionary<string, OddsSheet> _published = new(StringComparer.Ordinal);
        public DateTime _askedAt = DateTime.MinValue;
    }

    private static State S => GameSession.Current.Part<State>();

    public const string Path = "odds";

    public static OddsSheet? Sheet(string key) => S._published.TryGetValue(key, out var s) ? s : null;

    public static string Title(string key) => key switch
    {
        OddsSheets.PrizeCenter => "Prize center: lucky wheel",
        OddsSheets.Bubbles => "Prize center: bubbles",
        OddsSheets.Raffle => "Raffle",
        _ => key,
    };

    public static void ResetForTests() => GameSession.Current.DropPart<State>();

    /// <summary>Asks the server (at most every 10 s); the pop-up is refilled when the odds arrive and it is still open.</summary>
    public static void Request(OddsPanel? panel)
    {
        if (string.IsNullOrEmpty(GameServices.Config.ServerBaseUrl)) return;
        var now = GameServices.Clock.Now;
        if (now - S._askedAt < TimeSpan.FromSeconds(10)) return;
        S._askedAt = now;
        HttpHander.RequestInBackground(Path, HttpHander.DownloadType.TEXT, reply =>
        {
            if (Read(reply as string) && panel != null && panel.IsAlive) panel.Fill();
        }, true);
    }

    /// <summary>Takes in a reply; false when it holds no sheet (it is then ignored and what was read before stays).</summary>
    public static bool Read(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || Str(root, "code") != "200"
                || !root.TryGetProperty("data", out var data) || data.ValueKind != JsonValueKind.Object) return false;
            var chips = ChipTable(data);
            var sheets = new List<OddsSheet>();
            if (WheelSheet(data, chips) is { } wheel) sheets.Add(wheel);
            if (BubbleSheet(data) is { } bubbles) sheets.Add(bubbles);
            if (RaffleSheet(data) is { } raffle) sheets.Add(raffle);
            foreach (var sheet in sheets) S._published[sheet.Key] = sheet;
            return sheets.Count > 0;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            Log.Waring("ignored the reply of " + Path + ": " + e.Message);
            return false;
        }
    }

    private const string Published = "Published by the game server, which draws these prizes.";

    private static string PrizeName(int type) =>
        ConfigMgr.Instance.GetConfig<PrizeConfig>(type)?.name is { Length: > 0 } n ? n : "prize " + type.ToString(CultureInfo.InvariantCulture);

    private static string Chips(int n) => n == 1 ? "1 chip" : n.ToString(CultureInfo.InvariantCulture) + " chips";

    /// <summary>The entries of a list member that carry a chance from 0 to 1 and the integer fields asked for.</summary>
    private static List<(int[] Values, double Chance)> Entries(JsonElement data, string list, params string[] fields)
    {
        var found = new List<(int[], double)>();
        if (!data.TryGetProperty(list, out var arr) || arr.ValueKind != JsonValueKind.Array) return found;
        foreach (var e in arr.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("chance", out var c) || c.ValueKind != JsonValueKind.Number) continue;
            double chance = c.GetDouble();
            if (!(chance >= 0 && chance <= 1)) continue;
            var values = new int[fields.Length];
            bool ok = true;
            for (int i = 0; i < fields.Length && ok; i++)
                ok = e.TryGetProperty(fields[i], out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out values[i]);
            if (ok) found.Add((values, chance));
        }
        return found;
    }

    /// <summary>Rows of equal outcomes merged, in the order they first appear.</summary>
    private static OddsTable Merged(string caption, IEnumerable<(string Outcome, double Chance)> rows)
    {
        var order = new List<string>();
        var sum = new Dictionary<string, double>();
        foreach (var (o, c) in rows)
        {
            if (!sum.ContainsKey(o)) { order.Add(o); sum[o] = 0; }
            sum[o] += c;
        }
        var table = new OddsTable(caption);
        foreach (var o in order) table.Add(new OddsRow(o, sum[o]));
        return table;
    }

    /// <summary>Prize type → (chips, chance) of one win.</summary>
    private static SortedDictionary<int, List<(int Amount, double Chance)>> ChipTable(JsonElement data)
    {
        var byPrize = new SortedDictionary<int, List<(int, double)>>();
        foreach (var (v, chance) in Entries(data, "chips", "prizeType", "amount"))
        {
            if (!byPrize.TryGetValue(v[0], out var list)) byPrize[v[0]] = list = new();
            list.Add((v[1], chance));
        }
        return byPrize;
    }

    private static OddsSheet? WheelSheet(JsonElement data, SortedDictionary<int, List<(int Amount, double Chance)>> chips)
    {
        var slots = Entries(data, "wheel", "slot", "prizeType");
        if (slots.Count == 0) return null;
        var sheet = new OddsSheet(OddsSheets.PrizeCenter, "Prize center: lucky wheel") { Intro = Published };
        sheet.Tables.Add(Merged("Each spin", slots.Select(s => (PrizeName(s.Values[1]) + " chips", s.Chance))));
        // A prize whose win always gives the same count is a rule line; one with a choice of counts is a table.
        var fixedCounts = new List<(string Prize, int Chips)>();
        foreach (var (type, amounts) in chips)
        {
            if (amounts.Count == 1) fixedCounts.Add((PrizeName(type), amounts[0].Amount));
            else sheet.Tables.Add(Merged("Chips a win of the " + PrizeName(type) + " gives", amounts.Select(a => (Chips(a.Amount), a.Chance))));
        }
        if (fixedCounts.Count > 0 && fixedCounts.All(f => f.Chips == fixedCounts[0].Chips))
            sheet.Rules.Add("A win of " + (fixedCounts.Count < chips.Count ? "any other prize" : "any prize") + " gives " + Chips(fixedCounts[0].Chips) + ".");
        else if (fixedCounts.Count > 0)
            sheet.Rules.Add("A win gives: " + string.Join(", ", fixedCounts.Select(f => f.Prize + " " + Chips(f.Chips))) + ".");
        var needed = ConfigMgr.Instance.GetAllConfig<PrizeConfig>().Where(p => p.chips > 0)
            .Select(p => (p.name ?? "prize " + p.id) + " " + p.chips.ToString(CultureInfo.InvariantCulture)).ToList();
        if (needed.Count > 0) sheet.Rules.Add("Chips that complete a prize: " + string.Join(", ", needed) + ".");
        return sheet;
    }

    private static OddsSheet? BubbleSheet(JsonElement data)
    {
        var bubbles = Entries(data, "bubbles", "prizeType");
        if (bubbles.Count == 0) return null;
        var sheet = new OddsSheet(OddsSheets.Bubbles, "Prize center: bubbles") { Intro = Published };
        sheet.Tables.Add(Merged("What a new bubble holds", bubbles.Select(b => (PrizeName(b.Values[0]) + " chips", b.Chance))));
        sheet.Rules.Add("A popped bubble gives as many chips of its prize as a win on the lucky wheel, and a new bubble takes its place.");
        return sheet;
    }

    private static OddsSheet? RaffleSheet(JsonElement data)
    {
        double held = -1, nobody = -1;
        if (data.TryGetProperty("raffle", out var arr) && arr.ValueKind == JsonValueKind.Array)
            foreach (var e in arr.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("chance", out var c) || c.ValueKind != JsonValueKind.Number) continue;
                double chance = c.GetDouble();
                if (!(chance >= 0 && chance <= 1)) continue;
                switch (Str(e, "outcome"))
                {
                    case "held": held = chance; break;
                    case "nobody": nobody = chance; break;
                }
            }
        if (held < 0 || nobody < 0) return null;
        var sheet = new OddsSheet(OddsSheets.Raffle, "Raffle") { Intro = Published };
        var table = new OddsTable("Each round in which players hold codes");
        table.Add(new OddsRow("won by one of the codes players hold", held));
        table.Add(new OddsRow("won by a code nobody holds (no winner)", nobody));
        sheet.Tables.Add(table);
        sheet.Rules.Add("The winning code is drawn evenly among the codes players hold: each of your codes has the same chance as anyone else's.");
        sheet.Rules.Add("A round in which nobody holds a code has no winner.");
        sheet.Rules.Add("Up to " + RaffleDrawPanel.CodeSlots + " codes a player in each round, one for each video.");
        return sheet;
    }

    private static string Str(JsonElement o, string name) =>
        o.ValueKind == JsonValueKind.Object && o.TryGetProperty(name, out var v)
            ? v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : v.ValueKind == JsonValueKind.Number ? v.GetDouble().ToString(CultureInfo.InvariantCulture) : ""
            : "";
}
