using System.Globalization;
using System.Text;
using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>
/// A draw of one integer r from [From, To) mapped onto outcomes by thresholds: the first step whose
/// bound r does not pass gives its outcome, and an r past every bound gives the fallback. The game
/// draws through it and the odds sheets count its outcomes, so the two cannot disagree.
/// </summary>
public sealed class ThresholdDraw<T>
{
    private readonly List<(int Upto, T Outcome)> _steps = new();

    public ThresholdDraw(int from, int to, T fallback)
    {
        From = from;
        To = to;
        Fallback = fallback;
    }

    public int From { get; }
    public int To { get; }
    public T Fallback { get; }
    /// <summary>How many values r can take.</summary>
    public long Total => Math.Max(0L, (long)To - From);

    /// <summary>Adds a step: r ≤ <paramref name="upto"/> (and past every earlier step) gives <paramref name="outcome"/>.</summary>
    public ThresholdDraw<T> Step(int upto, T outcome)
    {
        _steps.Add((upto, outcome));
        return this;
    }

    public T Pick(int r)
    {
        foreach (var (upto, outcome) in _steps)
            if (r <= upto) return outcome;
        return Fallback;
    }

    public T Draw(IRandomSource rnd) => Pick(rnd.RandInt(From, To));

    /// <summary>Each outcome with the number of values of r that give it; equal outcomes are merged, steps first, the fallback last.</summary>
    public List<(T Outcome, long Count)> Outcomes()
    {
        var list = new List<(T Outcome, long Count)>();
        void Add(T outcome, long n)
        {
            for (int i = 0; i < list.Count; i++)
                if (EqualityComparer<T>.Default.Equals(list[i].Outcome, outcome))
                {
                    list[i] = (outcome, list[i].Count + n);
                    return;
                }
            list.Add((outcome, n));
        }
        long last = To - 1L;
        long covered = From - 1L; // every r up to here is taken by an earlier step
        foreach (var (upto, outcome) in _steps)
        {
            long top = Math.Min(upto, last);
            long n = Math.Max(0L, top - covered);
            Add(outcome, n);
            covered = Math.Max(covered, top);
        }
        Add(Fallback, Math.Max(0L, last - covered));
        return list;
    }

    /// <summary>The share of draws that give <paramref name="outcome"/>.</summary>
    public double Chance(T outcome)
    {
        if (Total == 0) return EqualityComparer<T>.Default.Equals(outcome, Fallback) ? 1 : 0;
        foreach (var (o, n) in Outcomes())
            if (EqualityComparer<T>.Default.Equals(o, outcome)) return n / (double)Total;
        return 0;
    }

    /// <summary>Equal chances for the values From … To − 1, each its own outcome.</summary>
    public static ThresholdDraw<int> Uniform(int from, int to)
    {
        var d = new ThresholdDraw<int>(from, to, to - 1);
        for (int v = from; v < to - 1; v++) d.Step(v, v);
        return d;
    }
}

/// <summary>One line of an odds sheet: an outcome and its chance, or an amount drawn evenly from a range.</summary>
public sealed class OddsRow
{
    public OddsRow(string outcome, double chance, string? note = null)
    {
        Outcome = outcome;
        Chance = chance;
        Note = note;
    }

    public string Outcome { get; }
    /// <summary>0 … 1; for a range row the share of the cases it applies to (1 when it is a rule of its own).</summary>
    public double Chance { get; }
    public string? Note { get; init; }
    /// <summary>Set for an amount drawn evenly from Low … High (both as shown).</summary>
    public double? Low { get; init; }
    public double? High { get; init; }
    /// <summary>How Low and High are shown: "$" for dollars, "" for plain numbers.</summary>
    public string Unit { get; init; } = "";
    public bool IsRange => Low.HasValue && High.HasValue;
    public bool Never => !IsRange && Chance <= 0;
}

/// <summary>One table of a sheet, with the real draw behind it so a test can sample it.</summary>
public sealed class OddsTable
{
    public OddsTable(string caption) => Caption = caption;
    public string Caption { get; }
    public List<OddsRow> Rows { get; } = new();
    /// <summary>
    /// One trial of row i through the game's own draw: 1 or 0 (the row's outcome came up or not),
    /// or for a range row the amount drawn. Null for a table that is a list of rules.
    /// </summary>
    public Func<IRandomSource, int, double>? Trial { get; init; }
    /// <summary>Each row is a case of its own (a chance per balance, an amount per case) rather than one share of a single draw.</summary>
    public bool Cases { get; init; }

    public OddsTable Add(OddsRow row)
    {
        Rows.Add(row);
        return this;
    }
}

/// <summary>The odds of one prize of the game: its tables and the rules around them.</summary>
public sealed class OddsSheet
{
    public OddsSheet(string key, string title)
    {
        Key = key;
        Title = title;
    }

    public string Key { get; }
    public string Title { get; }
    public string? Intro { get; init; }
    public List<OddsTable> Tables { get; } = new();
    public List<string> Rules { get; } = new();

    public static string Percent(double chance)
    {
        double p = chance * 100;
        string f = p != 0 && Math.Abs(p) < 0.01 ? "0.####" : "0.00";
        return p.ToString(f, CultureInfo.InvariantCulture) + " %";
    }

    public static string Amount(double v, string unit) =>
        unit == "$" ? "$" + v.ToString("0.00", CultureInfo.InvariantCulture) : v.ToString("#,0.##", CultureInfo.InvariantCulture);

    /// <summary>What a row says about its chance, as the pop-up and the page show it.</summary>
    public static string ChanceText(OddsRow row)
    {
        if (row.IsRange)
        {
            double lo = row.Low!.Value, hi = row.High!.Value;
            if (hi <= 0) return "nothing";
            return (hi == lo ? Amount(lo, row.Unit) : Amount(lo, row.Unit) + " – " + Amount(hi, row.Unit)) + (row.Chance < 1 ? " (" + Percent(row.Chance) + ")" : "");
        }
        return row.Never ? "never comes up" : Percent(row.Chance);
    }

    public string ToMarkdown()
    {
        var sb = new StringBuilder();
        sb.Append("## ").Append(Title).Append("\n\n");
        if (Intro != null) sb.Append(Intro).Append("\n\n");
        foreach (var t in Tables)
        {
            sb.Append("**").Append(t.Caption).Append("**\n\n");
            bool range = t.Rows.Exists(r => r.IsRange);
            sb.Append(range ? "| case | amount (evenly drawn) |" : "| outcome | chance |");
            bool notes = t.Rows.Exists(r => r.Note != null);
            sb.Append(notes ? " note |\n|---|---|---|\n" : "\n|---|---|\n");
            foreach (var r in t.Rows)
            {
                sb.Append("| ").Append(r.Outcome).Append(" | ").Append(ChanceText(r)).Append(" |");
                if (notes) sb.Append(' ').Append(r.Note ?? "").Append(" |");
                sb.Append('\n');
            }
            sb.Append('\n');
        }
        if (Rules.Count > 0)
        {
            foreach (var rule in Rules) sb.Append("- ").Append(rule).Append('\n');
            sb.Append('\n');
        }
        return sb.ToString();
    }
}
