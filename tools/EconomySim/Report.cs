/*
 * Turns the players' recorded days and casts into medians per play style, and shows them as line
 * plots, a markdown summary and console tables. The constructor fixes the styles to report, and
 * the output methods go through them in that order. Days to a goal come from MedianDay, which both
 * the summary and the milestone plots use, so the two agree. WriteDoc puts the summary and the
 * speed line between two markers of the page and leaves the text around them alone. The cash-out
 * figures need the game's configuration to be loadable through ConfigMgr.
 */
using System.Globalization;
using System.Text;
using Spectre.Console;
using TidalCatch.Game;

namespace TidalCatch.EconomySim;

/// <summary>The figures of a simulation run: medians per play style, the plots and the summary of the economy page.</summary>
public sealed class Report
{
    /// <summary>
    /// WriteDoc finds the block to replace by these exact texts. If they change, pages written
    /// earlier are no longer recognised and get a second block at their end.
    /// </summary>
    public const string Begin = "<!-- economy-sim:begin -->", End = "<!-- economy-sim:end -->";
    private readonly List<PlayerResult> _results;
    private readonly int _days;
    private readonly string[] _styles;

    public Report(List<PlayerResult> results, int days)
    {
        _results = results;
        _days = days;
        // The order is that of PlayStyle.All, not of the results or the command line, and styles
        // without a result are left out. A style's place here also picks its colour in the plots.
        _styles = PlayStyle.All.Select(s => s.Name).Where(n => results.Any(r => r.Style == n)).ToArray();
    }

    private IEnumerable<PlayerResult> Of(string style) => _results.Where(r => r.Style == style);

    /// <summary>
    /// Sorts a copy and takes the middle value, or the mean of the middle two: 1, 2, 3, 10 gives
    /// 2.5. An empty input gives NaN, which F prints as a dash.
    /// </summary>
    public static double Median(IEnumerable<double> values)
    {
        var v = values.OrderBy(x => x).ToArray();
        if (v.Length == 0) return double.NaN;
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }

    /// <summary>The first day on which the condition held, or null when it never did in the run.</summary>
    private static int? FirstDay(PlayerResult r, Func<DayPoint, bool> reached) => r.Days.FirstOrDefault(reached)?.Day;

    /// <summary>Median first day over the players; null when fewer than half of them got there.</summary>
    private double? MedianDay(string style, Func<DayPoint, bool> reached)
    {
        var all = Of(style).Select(r => FirstDay(r, reached)).ToList();
        var got = all.Where(d => d.HasValue).Select(d => (double)d!.Value).ToList();
        // Doubling avoids rounding: 1 of 3 players (2 < 3) gives null, while 2 of 4 goes on to the
        // median.
        if (got.Count * 2 < all.Count) return null;
        // Players who never got there count as later than the run.
        var padded = got.Concat(Enumerable.Repeat((double)(_days + 1), all.Count - got.Count));
        // With 14 days and 2 of 4 players there on days 5 and 9, the list is 5, 9, 15, 15 and the
        // median 12. Leaving out the other two would give 7 and make the goal look easier than it
        // is.
        double m = Median(padded);
        // Exactly half the players can still give a median past the end: days 14 and 14 with two
        // padded 15s make 14.5, which counts as not reached.
        return m > _days ? null : m;
    }

    public static RedeemConfig[] Tiers() => ConfigMgr.Instance.GetAllConfig<RedeemConfig>();

    /// <summary>
    /// The limits are inclusive and must hold together on the same day. A balance reached on one
    /// day and a level on another count only if both still stand in one DayPoint.
    /// </summary>
    public static bool Meets(DayPoint d, RedeemConfig t) =>
        d.Dollars >= t.cost_dl && d.LoginDays >= t.logindays && d.FishKinds >= t.collect_fish && d.ToyKinds >= t.collect_item && d.Level >= t.level;

    /// <summary>Per style: the median days to each map (2 … 7) and to each cash-out tier, and where players stand at the end.</summary>
    public string SummaryMarkdown(int players)
    {
        var sb = new StringBuilder();
        var tiers = Tiers();
        sb.Append("Simulated by `dotnet run -c Release --project tools/EconomySim` (").Append(players).Append(" players per style, ")
          .Append(_days).Append(" days, seeded): the real game played headless by the auto player, the clock moved between sittings.\n")
          .Append("Medians over the players; \"—\" means fewer than half got there within the run.\n\n");
        sb.Append("| play style | casts a day | play a day (min) | map 2 | map 3 | map 4 | map 5 | map 6 | map 7 | level at the end | depth at the end (m) | gold at the end | dollars at the end |\n");
        sb.Append("|---|---|---|---|---|---|---|---|---|---|---|---|---|\n");
        foreach (var s in _styles)
        {
            var st = PlayStyle.Named(s);
            // PlayHours runs up over the whole simulation, so the last day's value divided by the
            // number of days is the daily mean: 7 hours over 14 days is 30 minutes. A player
            // without days counts as 0.
            double minutes = Median(Of(s).Select(r => r.Days.Count == 0 ? 0 : r.Days[^1].PlayHours * 60 / r.Days.Count));
            sb.Append("| ").Append(s).Append(" | ").Append(st.CastsPerDay).Append(" | ").Append(F(minutes, 0));
            // The test is "at least map m", so a player who passes two maps within one day has
            // reached both on that day.
            for (int m = 2; m <= 7; m++) sb.Append(" | ").Append(D(MedianDay(s, d => d.Map >= m)));
            sb.Append(" | ").Append(F(Median(Of(s).Select(r => (double)r.Days[^1].Level)), 0))
              .Append(" | ").Append(F(Median(Of(s).Select(r => (double)r.Days[^1].Depth)), 0))
              .Append(" | ").Append(F(Median(Of(s).Select(r => (double)r.Days[^1].Gold)), 0))
              .Append(" | $").Append(F(Median(Of(s).Select(r => r.Days[^1].Dollars)), 2)).Append(" |\n");
        }
        sb.Append("\nDays to each cash-out tier (all of the tier's conditions met: balance, login days, fish kinds, toy kinds, level):\n\n");
        sb.Append("| play style |");
        foreach (var t in tiers) sb.Append(" $").Append(t.cost_dl).Append(" |");
        sb.Append('\n').Append("|---|").Append(string.Concat(tiers.Select(_ => "---|"))).Append('\n');
        foreach (var s in _styles)
        {
            sb.Append("| ").Append(s).Append(" |");
            foreach (var t in tiers) sb.Append(' ').Append(D(MedianDay(s, d => Meets(d, t)))).Append(" |");
            sb.Append('\n');
        }
        sb.Append("\nWhat the operator owes after ").Append(_days).Append(" days, per 1,000 players of a style (the mean dollar balance × 1,000; \"cashable\" is the part they could cash out now, the largest tier whose conditions they meet):\n\n")
          .Append("| play style | dollars owed per 1,000 players | of it cashable now |\n|---|---|---|\n");
        foreach (var (style, _, owed, cashable) in Liability())
            sb.Append("| ").Append(style).Append(" | $").Append(F(owed, 0)).Append(" | $").Append(F(cashable, 0)).Append(" |\n");
        // The links are written with the fixed prefix "economy/", which WriteDoc replaces with the
        // real path of the plots. Change the prefix in both places together.
        sb.Append("\n![gold](economy/gold.png) ![level](economy/level.png)\n![depth](economy/depth.png) ![maps](economy/maps.png)\n")
          .Append("![dollars](economy/dollars.png) ![cash-out](economy/cashout.png)\n");
        return sb.ToString();
    }

    /// <summary>
    /// Knows two formats: whole numbers for 0 decimals, and two decimals for any other count.
    /// </summary>
    private static string F(double v, int decimals) => double.IsNaN(v) ? "—" : v.ToString(decimals == 0 ? "#,0" : "#,0.00", CultureInfo.InvariantCulture);
    /// <summary>
    /// One decimal is shown only where it is needed, as a median of two players can fall on half a
    /// day: 4.5, but 5 rather than 5.0.
    /// </summary>
    private static string D(double? v) => v.HasValue ? v.Value.ToString("0.#", CultureInfo.InvariantCulture) : "—";

    /// <summary>
    /// Replaces the marked block of the page, or appends it under a heading of its own when the
    /// markers are missing or out of order. A page that does not exist yet starts with just a
    /// title.
    /// </summary>
    public void WriteDoc(string doc, string plotsRel, int players, int jobs)
    {
        string text = File.Exists(doc) ? File.ReadAllText(doc) : "# Tidal Catch economy\n";
        // With plotsRel "." the link "](economy/gold.png" becomes "](./gold.png".
        string summary = SummaryMarkdown(players).Replace("](economy/", "](" + plotsRel + "/");
        string block = Begin + "\n" + summary + "\n" + SpeedLine(jobs) + "\n" + End;
        int b = text.IndexOf(Begin, StringComparison.Ordinal), e = text.IndexOf(End, StringComparison.Ordinal);
        // The block brings its own markers, so the old ones are cut out with the old text and the
        // next run finds one pair again.
        text = b >= 0 && e > b ? text[..b] + block + text[(e + End.Length)..] : text.TrimEnd() + "\n\n## Simulated players\n\n" + block + "\n";
        File.WriteAllText(doc, text);
    }

    public void Plots(string dir)
    {
        // Gold is plotted as its power of ten, so 1,000 stands at 3. Raising it to at least 1 puts
        // an empty purse at 0, where the logarithm of 0 would be minus infinity.
        LinePlot(Path.Combine(dir, "gold.png"), "Gold over play time", "play time (hours)", "gold (log10)",
            s => ByCast(s, c => Math.Log10(Math.Max(1, c.Gold))));
        LinePlot(Path.Combine(dir, "level.png"), "Level over play time", "play time (hours)", "player level", s => ByCast(s, c => c.Level));
        LinePlot(Path.Combine(dir, "depth.png"), "Line depth over play time", "play time (hours)", "depth (m)", s => ByCast(s, c => c.Depth));
        LinePlot(Path.Combine(dir, "dollars.png"), "Dollars over days", "day", "dollar balance ($)", s => ByDay(s, d => d.Dollars));
        LinePlot(Path.Combine(dir, "maps.png"), "Days to each map", "map", "day reached (median)",
            s => Milestones(s, Enumerable.Range(2, 6).Select(m => ((double)m, (Func<DayPoint, bool>)(d => d.Map >= m)))), markers: true);
        var tiers = Tiers();
        LinePlot(Path.Combine(dir, "cashout.png"), "Days to each cash-out tier", "tier ($)", "day reached (median)",
            s => Milestones(s, tiers.Select(t => ((double)t.cost_dl, (Func<DayPoint, bool>)(d => Meets(d, t))))), markers: true);
    }

    /// <summary>The median over the players of the value after each cast, against the median play time at that cast.</summary>
    private (double[] X, double[] Y) ByCast(string style, Func<CastPoint, double> value)
    {
        var players = Of(style).ToList();
        // The curve stops at the shortest cast list, so each point is a median over all the
        // style's players: with 300, 280 and 310 casts it has 280 points. Going further would make
        // the line jump as players drop out.
        int n = players.Count == 0 ? 0 : players.Min(p => p.Casts.Count);
        var xs = new double[n];
        var ys = new double[n];
        for (int i = 0; i < n; i++)
        {
            xs[i] = Median(players.Select(p => p.Casts[i].PlayHours));
            ys[i] = Median(players.Select(p => value(p.Casts[i])));
        }
        return (xs, ys);
    }

    private (double[] X, double[] Y) ByDay(string style, Func<DayPoint, double> value)
    {
        var players = Of(style).ToList();
        var xs = Enumerable.Range(1, _days).Select(d => (double)d).ToArray();
        // Days count from 1 and the list from 0, hence the minus one. Players whose run has fewer
        // days are left out of the later medians.
        var ys = xs.Select(d => Median(players.Where(p => p.Days.Count >= d).Select(p => value(p.Days[(int)d - 1])))).ToArray();
        return (xs, ys);
    }

    /// <summary>
    /// Pairs each goal's x value with its median day. Goals that MedianDay answers with null get no
    /// point, so the line joins only reached goals and may be empty.
    /// </summary>
    private (double[] X, double[] Y) Milestones(string style, IEnumerable<(double X, Func<DayPoint, bool> Reached)> steps)
    {
        var xs = new List<double>();
        var ys = new List<double>();
        foreach (var (x, reached) in steps)
            if (MedianDay(style, reached) is { } d) { xs.Add(x); ys.Add(d); }
        return (xs.ToArray(), ys.ToArray());
    }

    /// <summary>
    /// Draws one line per style by calling the series function with the style's name, and writes
    /// the picture to the path.
    /// </summary>
    private void LinePlot(string path, string title, string xLabel, string yLabel, Func<string, (double[] X, double[] Y)> series, bool markers = false)
    {
        var plt = new ScottPlot.Plot();
        var palette = new ScottPlot.Palettes.Category10();
        for (int i = 0; i < _styles.Length; i++)
        {
            var (xs, ys) = series(_styles[i]);
            // A style without points gets no line and no legend entry. The colour goes by the
            // style's index, not by the lines drawn, so a style looks the same in each plot.
            if (xs.Length == 0) continue;
            var sc = plt.Add.Scatter(xs, ys);
            sc.LegendText = _styles[i];
            sc.Color = palette.GetColor(i);
            sc.LineWidth = 2;
            // Milestone plots have few points, and a single one would not show as a line. The
            // other plots have too many points for markers.
            sc.MarkerSize = markers ? 9 : 0;
        }
        plt.Title(title);
        plt.XLabel(xLabel);
        plt.YLabel(yLabel);
        plt.ShowLegend(ScottPlot.Alignment.UpperLeft);
        plt.SavePng(path, 900, 560);
    }

    /// <summary>How fast the players ran: game time simulated against wall-clock time, drawing off.</summary>
    /// <summary>How fast this run went: wall seconds per simulated day and the multiple of real time, per style.</summary>
    public string SpeedLine(int jobs)
    {
        var parts = new List<string>();
        foreach (var s in _styles)
        {
            var rs = Of(s).ToList();
            // Wall time is added up over the players, so with several jobs it can exceed the time
            // the run took on the clock. 84 wall seconds over 42 simulated days print as 2.00 s a
            // day.
            double game = rs.Sum(r => r.GameSeconds), wall = rs.Sum(r => r.WallSeconds);
            int days = Math.Max(1, rs.Sum(r => r.Days.Count));
            parts.Add(s + " " + (wall / days).ToString("0.00", CultureInfo.InvariantCulture) + " s a day ("
                + (wall > 0 ? game / wall : 0).ToString("#,0", CultureInfo.InvariantCulture) + "x real time)");
        }
        return "Speed of this run (drawing off, " + jobs + " players at a time on " + Environment.ProcessorCount
            + " cores), wall-clock time per simulated day: " + string.Join(", ", parts) + ".\n";
    }

    /// <summary>
    /// What the operator owes per 1,000 players of each style at the end of the run: the dollar
    /// balances they hold (every one of them the operator's to pay once cashed out), and the part of
    /// it they could cash out now (the largest tier whose conditions they all meet).
    /// </summary>
    public IReadOnlyList<(string Style, int Players, double Owed, double Cashable)> Liability()
    {
        var tiers = Tiers();
        var rows = new List<(string, int, double, double)>();
        foreach (var s in _styles)
        {
            // Players without a recorded day have no final balance and are left out of the mean; a
            // style with no others gets no row.
            var rs = Of(s).Where(r => r.Days.Count > 0).ToList();
            if (rs.Count == 0) continue;
            // The mean, not the median, because a debt is a total: a few rich players must count
            // in full. A mean of $3.20 gives $3,200 per 1,000 players.
            double owed = rs.Average(r => r.Days[^1].Dollars) * 1000;
            // A player who meets the $5 and $10 tiers counts $10, not $15. One who meets none
            // counts 0; without the default, Max would throw on the empty sequence.
            double cashable = rs.Average(r => (double)tiers.Where(t => Meets(r.Days[^1], t)).Select(t => t.cost_dl).DefaultIfEmpty(0).Max()) * 1000;
            rows.Add((s, rs.Count, owed, cashable));
        }
        return rows;
    }

    public Table LiabilityTable()
    {
        var table = new Table().AddColumns("play style", "players", "dollars owed per 1,000 players after " + _days + " days", "of it cashable now (a tier's conditions met)");
        foreach (var (style, players, owed, cashable) in Liability())
            table.AddRow(style, players.ToString(CultureInfo.InvariantCulture), "$" + F(owed, 0), "$" + F(cashable, 0));
        return table;
    }

    public Table SpeedTable()
    {
        // The last column is red when pop-ups got stuck: their total, then each distinct name
        // once. The names are escaped because Spectre reads square brackets in a cell as markup.
        var table = new Table().AddColumns("play style", "players", "game hours", "wall seconds", "x real time", "wall s per day", "stuck pop-ups");
        foreach (var s in _styles)
        {
            var rs = Of(s).ToList();
            double game = rs.Sum(r => r.GameSeconds), wall = rs.Sum(r => r.WallSeconds);
            table.AddRow(s, rs.Count.ToString(CultureInfo.InvariantCulture), (game / 3600).ToString("0.0", CultureInfo.InvariantCulture),
                wall.ToString("0.0", CultureInfo.InvariantCulture), (wall > 0 ? game / wall : 0).ToString("0", CultureInfo.InvariantCulture),
                (wall / Math.Max(1, rs.Sum(r => r.Days.Count))).ToString("0.00", CultureInfo.InvariantCulture),
                rs.Sum(r => r.StuckPopups.Count) is int stuck && stuck > 0
                    ? "[red]" + stuck + ": " + Markup.Escape(string.Join(", ", rs.SelectMany(r => r.StuckPopups).Distinct())) + "[/]" : "0");
        }
        return table;
    }
}
