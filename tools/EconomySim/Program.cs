/*
 * Runs the economy simulation from the command line and reports its result through the exit
 * status. Main parses the options, lists one run per play style and player, and hands the list to
 * RunWorkers, whose threads take runs from a shared queue until it is empty. The results list, the
 * progress bars and the error output are shared between those threads and touched only under one
 * lock. When no player failed, a Report turns the results into plots, a markdown page and two
 * console tables.
 */
using System.Collections.Concurrent;
using System.Globalization;
using Spectre.Console;
using TidalCatch.Game;

namespace TidalCatch.EconomySim;

/// <summary>
/// Plays simulated players of each play style through the real game headless for a number of
/// days, each on a worker thread of this process with game sessions of its own, and writes the
/// plots and the summary of docs/economy.md.
/// </summary>
public static class Program
{
    private const string Name = "EconomySim";

    public static int Main(string[] args)
    {
        if (!SimOptions.TryParse(args, out var o, out string? problem))
        {
            Console.Error.WriteLine($"{Name}: {problem} ({Name} --help lists the options)");
            return 2;
        }
        if (o.Help)
        {
            Console.Write(SimOptions.Usage());
            return 0;
        }

        // The search starts at the program's own folder, so the repository is found whatever the
        // current folder is; the current folder is the second try and "." the last resort.
        string root = FindRepoRoot(AppContext.BaseDirectory) ?? FindRepoRoot(Directory.GetCurrentDirectory()) ?? ".";
        string outDir = o.UpdateDocs ? Path.Combine(root, "docs", "economy") : Path.GetFullPath(o.Out);
        string doc = o.UpdateDocs ? Path.Combine(root, "docs", "economy.md") : Path.Combine(outDir, "economy.md");

        var runs = new List<(PlayStyle Style, int Seed)>();
        // Each base seed gets a block of a thousand: seed 1 with 3 players gives 1000, 1001 and
        // 1002. The styles share these seeds, so player p of one style has the seed of player p of
        // another.
        foreach (var st in o.Styles)
            for (int p = 0; p < o.Players; p++) runs.Add((st, o.Seed * 1000 + p));
        var results = RunWorkers(runs, o.Days, o.Jobs);
        // A player that threw left no result. Stopping here, before anything is written, keeps
        // medians over too few players out of the page.
        if (results.Count < runs.Count)
        {
            AnsiConsole.MarkupLine("[red]" + (runs.Count - results.Count) + " players failed[/]");
            return 1;
        }
        // Report reads the cash-out tiers through ConfigMgr.Instance, so the loader has to be set
        // before the report is drawn up.
        ConfigMgr.ResourceLoader = ConfigMgr.LoadEmbedded;
        var report = new Report(results, o.Days);
        Directory.CreateDirectory(outDir);
        report.Plots(outDir);
        // Image links are relative to the page's folder: "economy" when the docs are updated, "."
        // when the page lies beside its plots. Markdown links need forward slashes on Windows too.
        string rel = Path.GetRelativePath(Path.GetDirectoryName(Path.GetFullPath(doc))!, outDir).Replace('\\', '/');
        report.WriteDoc(doc, rel, o.Players, o.Jobs);
        AnsiConsole.Write(report.SpeedTable());
        AnsiConsole.Write(report.LiabilityTable());
        AnsiConsole.MarkupLine("wrote [green]" + Markup.Escape(outDir) + "[/] and [green]" + Markup.Escape(doc) + "[/]");
        return 0;
    }

    /// <summary>The players on <paramref name="jobs"/> worker threads, with a progress bar per play style.</summary>
    private static List<PlayerResult> RunWorkers(List<(PlayStyle Style, int Seed)> runs, int days, int jobs)
    {
        var results = new List<PlayerResult>();
        var gate = new object();
        var queue = new ConcurrentQueue<(PlayStyle Style, int Seed)>(runs);
        AnsiConsole.Progress()
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new ElapsedTimeColumn())
            .Start(ctx =>
            {
                // A bar is full after players × days steps, 42 for 3 players over 14 days. The
                // dictionary is filled before the threads start and only read afterwards, so
                // looking up a bar needs no lock.
                var bars = runs.Select(r => r.Style.Name).Distinct()
                    .ToDictionary(n => n, n => ctx.AddTask(n, maxValue: runs.Count(r => r.Style.Name == n) * days));
                void Work()
                {
                    while (queue.TryDequeue(out var run))
                    {
                        var bar = bars[run.Style.Name];
                        try
                        {
                            // The callback runs during the simulation and takes the lock only for
                            // the increment; holding it around Run would make the players go one
                            // after another.
                            var r = new PlayerSim(run.Style, run.Seed).Run(days, _ => { lock (gate) bar.Increment(1); });
                            lock (gate) results.Add(r);
                        }
                        catch (Exception e)
                        {
                            // The player is missing from the results, which fails the run; the others play on.
                            lock (gate) Console.Error.WriteLine(run.Style.Name + " " + run.Seed.ToString(CultureInfo.InvariantCulture) + ": " + e);
                        }
                    }
                }
                // More threads than runs would find the queue empty, so 8 jobs with 6 runs start 6
                // threads.
                var workers = Enumerable.Range(0, Math.Min(jobs, runs.Count))
                    .Select(i => new Thread(Work) { Name = "player " + (i + 1), IsBackground = true }).ToList();
                workers.ForEach(t => t.Start());
                // Waiting inside the progress callback keeps the bars live and makes the results
                // complete before they are sorted.
                workers.ForEach(t => t.Join());
            });
        // Players finish in an order that depends on thread timing; sorting by style and seed
        // makes the list independent of it. The zero padding makes text order match number order,
        // as "2000" would otherwise come after "10000".
        results.Sort((a, b) => string.CompareOrdinal(a.Style + a.Seed.ToString("D8", CultureInfo.InvariantCulture), b.Style + b.Seed.ToString("D8", CultureInfo.InvariantCulture)));
        return results;
    }

    /// <summary>
    /// Walks up from the start folder to the first one holding the solution file; null when the
    /// drive's root is passed without a find.
    /// </summary>
    private static string? FindRepoRoot(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "TidalCatch.slnx"))) return dir.FullName;
        return null;
    }
}
