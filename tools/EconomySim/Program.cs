using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Spectre.Console;
using TidalCatch.Game;

namespace TidalCatch.EconomySim;

/// <summary>
/// Plays simulated players of each play style through the real game headless for a number of
/// days, one process per player (the game's services are static), and writes the plots and the
/// summary of docs/economy.md.
/// </summary>
public static class Program
{
    private const string Name = "EconomySim";

    public static int Main(string[] args)
    {
        int w = Array.IndexOf(args, "--worker");
        if (w >= 0) return Worker(PlayStyle.Named(args[w + 1]), int.Parse(args[w + 2], CultureInfo.InvariantCulture), int.Parse(args[w + 3], CultureInfo.InvariantCulture));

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

        string root = FindRepoRoot(AppContext.BaseDirectory) ?? FindRepoRoot(Directory.GetCurrentDirectory()) ?? ".";
        string outDir = o.UpdateDocs ? Path.Combine(root, "docs", "economy") : Path.GetFullPath(o.Out);
        string doc = o.UpdateDocs ? Path.Combine(root, "docs", "economy.md") : Path.Combine(outDir, "economy.md");

        var runs = new List<(PlayStyle Style, int Seed)>();
        foreach (var st in o.Styles)
            for (int p = 0; p < o.Players; p++) runs.Add((st, o.Seed * 1000 + p));
        var results = RunWorkers(runs, o.Days, o.Jobs);
        if (results.Count < runs.Count)
        {
            AnsiConsole.MarkupLine("[red]" + (runs.Count - results.Count) + " players failed[/]");
            return 1;
        }
        ConfigMgr.ResourceLoader = ConfigMgr.LoadEmbedded;
        var report = new Report(results, o.Days);
        Directory.CreateDirectory(outDir);
        report.Plots(outDir);
        string rel = Path.GetRelativePath(Path.GetDirectoryName(Path.GetFullPath(doc))!, outDir).Replace('\\', '/');
        report.WriteDoc(doc, rel, o.Players, o.Jobs);
        AnsiConsole.Write(report.SpeedTable());
        AnsiConsole.Write(report.LiabilityTable());
        AnsiConsole.MarkupLine("wrote [green]" + Markup.Escape(outDir) + "[/] and [green]" + Markup.Escape(doc) + "[/]");
        return 0;
    }

    private static int Worker(PlayStyle style, int seed, int days)
    {
        var result = new PlayerSim(style, seed).Run(days, d => { Console.Error.WriteLine("day " + d); Console.Error.Flush(); });
        Console.Out.Write(JsonSerializer.Serialize(result));
        return 0;
    }

    /// <summary>One child process per player, <paramref name="jobs"/> at a time, with a progress bar per play style.</summary>
    private static List<PlayerResult> RunWorkers(List<(PlayStyle Style, int Seed)> runs, int days, int jobs)
    {
        var results = new List<PlayerResult>();
        var gate = new object();
        string self = typeof(Program).Assembly.Location;
        AnsiConsole.Progress()
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new ElapsedTimeColumn())
            .Start(ctx =>
            {
                var bars = runs.Select(r => r.Style.Name).Distinct()
                    .ToDictionary(n => n, n => ctx.AddTask(n, maxValue: runs.Count(r => r.Style.Name == n) * days));
                Parallel.ForEach(runs, new ParallelOptions { MaxDegreeOfParallelism = jobs }, run =>
                {
                    var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
                    foreach (var a in new[] { self, "--worker", run.Style.Name, run.Seed.ToString(CultureInfo.InvariantCulture), days.ToString(CultureInfo.InvariantCulture) })
                        psi.ArgumentList.Add(a);
                    using var proc = Process.Start(psi)!;
                    var bar = bars[run.Style.Name];
                    string who = run.Style.Name + " " + run.Seed.ToString(CultureInfo.InvariantCulture);
                    proc.ErrorDataReceived += (_, e) =>
                    {
                        if (e.Data == null) return;
                        // Progress moves the bar; anything else a worker says (its trace, a failure) is passed on.
                        if (e.Data.StartsWith("day ", StringComparison.Ordinal)) lock (gate) bar.Increment(1);
                        else lock (gate) Console.Error.WriteLine(who + ": " + e.Data);
                    };
                    proc.BeginErrorReadLine();
                    string json = proc.StandardOutput.ReadToEnd();
                    proc.WaitForExit();
                    if (proc.ExitCode != 0 || json.Length == 0) return;
                    var r = JsonSerializer.Deserialize<PlayerResult>(json);
                    if (r != null) lock (gate) results.Add(r);
                });
            });
        results.Sort((a, b) => string.CompareOrdinal(a.Style + a.Seed.ToString("D8", CultureInfo.InvariantCulture), b.Style + b.Seed.ToString("D8", CultureInfo.InvariantCulture)));
        return results;
    }

    private static string? FindRepoRoot(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "TidalCatch.slnx"))) return dir.FullName;
        return null;
    }
}
