using System.Globalization;
using System.Text.Json;

namespace TidalCatch.Game;

/// <summary>
/// The odds the game server publishes for the prizes it decides (prize center, bubbles, raffle),
/// read from its "odds" address. Until it answers, or when it publishes none, the odds pop-up
/// says that the server decides.
/// </summary>
/// <remarks>
/// The reply read here: {"code": "200", "data": [{"key": "prize", "title": "…", "intro": "…",
/// "rows": [{"outcome": "…", "chance": 0.25, "note": "…"}], "rules": ["…"]}]}, a chance being a
/// share from 0 to 1.
/// </remarks>
public static class ServerOdds
{
    public const string Path = "odds";
    private static readonly Dictionary<string, OddsSheet> _published = new(StringComparer.Ordinal);
    private static DateTime _askedAt = DateTime.MinValue;

    public static OddsSheet? Sheet(string key) => _published.TryGetValue(key, out var s) ? s : null;

    public static string Title(string key) => key switch
    {
        OddsSheets.PrizeCenter => "Prize center",
        OddsSheets.Bubbles => "Bubbles",
        OddsSheets.Raffle => "Raffle",
        _ => key,
    };

    public static void ResetForTests()
    {
        _published.Clear();
        _askedAt = DateTime.MinValue;
    }

    /// <summary>Asks the server (at most every 10 s); the pop-up is refilled when the odds arrive and it is still open.</summary>
    public static void Request(OddsPanel? panel)
    {
        if (string.IsNullOrEmpty(GameServices.Config.ServerBaseUrl)) return;
        var now = GameServices.Clock.Now;
        if (now - _askedAt < TimeSpan.FromSeconds(10)) return;
        _askedAt = now;
        HttpHander.Request(Path, HttpHander.RequestType.GET, null, HttpHander.DownloadType.TEXT, reply =>
        {
            if (Read(reply as string) && panel != null && panel.IsAlive) panel.Fill();
        }, true);
    }

    /// <summary>Takes in a reply; false when it holds no sheet (it is then ignored).</summary>
    public static bool Read(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("data", out var data) || data.ValueKind != JsonValueKind.Array) return false;
            int read = 0;
            foreach (var s in data.EnumerateArray())
            {
                string key = Str(s, "key");
                if (!OddsSheets.ServerKeys.Contains(key)) continue;
                var sheet = new OddsSheet(key, Str(s, "title") is { Length: > 0 } t ? t : Title(key)) { Intro = Str(s, "intro") is { Length: > 0 } i ? i : null };
                var table = new OddsTable("Each prize");
                if (s.TryGetProperty("rows", out var rows) && rows.ValueKind == JsonValueKind.Array)
                    foreach (var r in rows.EnumerateArray())
                    {
                        double chance = r.TryGetProperty("chance", out var c) && c.ValueKind == JsonValueKind.Number ? c.GetDouble() : 0;
                        if (double.IsNaN(chance) || chance < 0 || chance > 1) continue;
                        table.Add(new OddsRow(Str(r, "outcome"), chance, Str(r, "note") is { Length: > 0 } n ? n : null));
                    }
                if (table.Rows.Count > 0) sheet.Tables.Add(table);
                if (s.TryGetProperty("rules", out var rules) && rules.ValueKind == JsonValueKind.Array)
                    foreach (var rule in rules.EnumerateArray())
                        if (rule.ValueKind == JsonValueKind.String) sheet.Rules.Add(rule.GetString()!);
                _published[key] = sheet;
                read++;
            }
            return read > 0;
        }
        catch (JsonException e)
        {
            Log.Waring("ignored the reply of " + Path + ": " + e.Message);
            return false;
        }
    }

    private static string Str(JsonElement o, string name) =>
        o.ValueKind == JsonValueKind.Object && o.TryGetProperty(name, out var v)
            ? v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : v.ValueKind == JsonValueKind.Number ? v.GetDouble().ToString(CultureInfo.InvariantCulture) : ""
            : "";
}
