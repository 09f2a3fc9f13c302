using System.Diagnostics;

// Start-up of the game against an empty window: bench/EmptyWindow, a plain Raylib-cs program of
// its own opening its window with the game's flags (MSAA, vsync, high DPI, resizable) and its
// sound device. Launched in turn in every round: the empty window, each game on a warm data folder
// (its caches made), and each game on a fresh data folder (a very first start). For each: time
// from launch to the first frame on screen, and, read by this bench from /proc at the home screen
// (the empty window: after a second of frames), the memory resident (VmRSS) and its peak (VmHWM).
// Run under a display: xvfb-run -a dotnet ... [rounds] [--game PROGRAM]...

int rounds = args.Length > 0 && int.TryParse(args[0], out var r) ? r : 5;
string here = AppContext.BaseDirectory;
string emptyWindow = Path.GetFullPath(Path.Combine(here, "../../../../EmptyWindow/bin/Release/net10.0/TidalCatch.EmptyWindow.dll"));
// Each --game PROGRAM is measured; several (a ReadyToRun build and one without) take turns in every round.
var games = new List<string>();
for (int i = 0; i + 1 < args.Length; i++) if (args[i] == "--game") games.Add(Path.GetFullPath(args[i + 1]));
if (games.Count == 0) games.Add(Path.GetFullPath(Path.Combine(here, "../../../../../src/Desktop/bin/Release/net10.0/TidalCatch.dll")));
foreach (var g in games.Append(emptyWindow))
    if (!File.Exists(g)) { Console.Error.WriteLine("build it in Release first: " + g); return 1; }
string data = Path.Combine(Path.GetTempPath(), "tc-startbench-" + Environment.ProcessId);
var empty = new Figures();
var warm = games.Select(_ => new Figures()).ToArray();
var fresh = games.Select(_ => new Figures()).ToArray();
var load = new List<double>();
try
{
    for (int k = 0; k < games.Count; k++)
    {
        // Starts before the rounds make each warm folder's caches (a start ended at the home screen
        // may not have finished writing them on a loaded machine: then one more).
        Directory.CreateDirectory(Folder(k));
        for (int tries = 0; tries < 3 && !Ships(games[k]) && !(File.Exists(Path.Combine(Folder(k), "atlas.cache")) && File.Exists(Path.Combine(Folder(k), "sounds.cache"))); tries++)
        {
            RunGame(games[k], Folder(k));
            Thread.Sleep(2000);
        }
    }
    for (int i = 0; i < rounds; i++)
    {
        load.Add(LoadAverage());
        empty.Add(Run(Launcher(emptyWindow), "first frame", "settled"));
        for (int k = 0; k < games.Count; k++)
        {
            warm[k].Add(RunGame(games[k], Folder(k)));
            string first = Folder(k) + "-fresh-" + i;
            try { fresh[k].Add(RunGame(games[k], first)); }
            finally { if (Directory.Exists(first)) Directory.Delete(first, recursive: true); }
        }
    }
    Console.WriteLine($"start-up, {rounds} rounds, the empty window and {string.Join(" and ", games.Select(Name))} (warm, then a fresh data folder) launched in turn; load average {load.Min():F0}-{load.Max():F0}");
    Console.WriteLine($"  empty window (bench/EmptyWindow), first frame : {Stats(empty.FirstFrame)} ms");
    Console.WriteLine($"    resident / peak                            : {Stats(empty.Resident)} / {Stats(empty.Peak)} MiB");
    for (int k = 0; k < games.Count; k++)
    {
        Console.WriteLine($"  {Name(games[k])}");
        foreach (var (what, f) in new[] { ("warm (its caches made)", warm[k]), ("fresh data folder", fresh[k]) })
        {
            Console.WriteLine($"    {what}");
            Console.WriteLine($"      first frame     : {Stats(f.FirstFrame)} ms, {Median(f.FirstFrame) / Median(empty.FirstFrame):F2}x the empty window (medians)");
            Console.WriteLine($"      resident, home  : {Stats(f.Resident)} MiB, {Median(f.Resident) / Median(empty.Resident):F2}x");
            Console.WriteLine($"      peak (VmHWM)    : {Stats(f.Peak)} MiB, {Median(f.Peak) / Median(empty.Peak):F2}x");
        }
    }
    int failed = empty.FirstFrame.Count(double.IsNaN) + warm.Concat(fresh).Sum(x => x.FirstFrame.Count(double.IsNaN));
    if (failed > 0) Console.WriteLine($"  {failed} launches said nothing of their start and are left out (see above)");
    return 0;
}
finally
{
    for (int k = 0; k < games.Count; k++)
        if (Directory.Exists(Folder(k))) Directory.Delete(Folder(k), recursive: true);
}

string Folder(int k) => data + "-" + k;

// A player build ships its caches (caches/ beside its drawing code), so its starts write none.
static bool Ships(string game) =>
    new[] { "caches", "lib/caches" }.Any(d => File.Exists(Path.Combine(Path.GetDirectoryName(game)!, d, "atlas.cache")));

// The file name, or as much of the path before it as tells two programs of one name apart.
string Name(string game)
{
    var others = games.Where(g => g != game && Path.GetFileName(g) == Path.GetFileName(game)).ToList();
    string name = Path.GetFileName(game), dir = Path.GetDirectoryName(game) ?? "";
    while (others.Count > 0 && dir.Length > 0)
    {
        name = Path.GetFileName(dir) + "/" + name;
        dir = Path.GetDirectoryName(dir) ?? "";
        others = others.Where(g => g.EndsWith("/" + name, StringComparison.Ordinal)).ToList();
    }
    return name;
}

static ProcessStartInfo Launcher(string program, params string[] args)
{
    bool dll = program.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
    var info = new ProcessStartInfo(dll ? "dotnet" : program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
    if (dll) info.ArgumentList.Add(program);
    foreach (var a in args) info.ArgumentList.Add(a);
    return info;
}

static (double FirstFrame, double Resident, double Peak) RunGame(string game, string data) =>
    Run(Launcher(game, "--data-dir", data, "--log", "--frames", "900"), "start-up: first frame", "start-up: home screen ready");

// Time from launch until the child says its first frame is on screen; resident and peak MiB from
// /proc once it says the second line, for the game and the empty window alike.
static (double FirstFrame, double Resident, double Peak) Run(ProcessStartInfo info, string firstFrameLine, string settledLine)
{
    info.RedirectStandardInput = true;
    var clock = Stopwatch.StartNew();
    using var p = Process.Start(info)!;
    var errors = p.StandardError.ReadToEndAsync();
    double first = double.NaN, resident = double.NaN, peak = double.NaN;
    var said = new List<string>();
    for (string? line; (line = p.StandardOutput.ReadLine()) != null;)
    {
        said.Add(line);
        if (double.IsNaN(first) && line.Contains(firstFrameLine)) first = clock.Elapsed.TotalMilliseconds;
        if (line.Contains(settledLine))
        {
            (resident, peak) = Memory(p.Id);
            break;
        }
    }
    if (!p.HasExited) p.Kill();
    p.WaitForExit();
    if (double.IsNaN(first) || double.IsNaN(resident))
        Console.Error.WriteLine($"  a run of {info.FileName} said nothing of its start (exit {p.ExitCode}): " + string.Join(" | ", said.Concat(errors.Result.Split('\n')).Where(l => l.Length > 0 && !l.StartsWith("ALSA")).TakeLast(4)));
    return (first, resident, peak);
}

// VmRSS and VmHWM of a running process, in MiB.
static (double Resident, double Peak) Memory(int pid)
{
    double rss = double.NaN, hwm = double.NaN;
    try
    {
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = Kib(line) / 1024;
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) hwm = Kib(line) / 1024;
        }
    }
    catch (IOException) { }
    return (rss, hwm);
    static double Kib(string line) => double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], System.Globalization.CultureInfo.InvariantCulture);
}

static double LoadAverage() =>
    double.Parse(File.ReadAllText("/proc/loadavg").Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);

// A launch that failed (NaN) is left out of the figures.
static double Median(List<double> v) { var s = v.Where(x => !double.IsNaN(x)).OrderBy(x => x).ToList(); return s.Count == 0 ? double.NaN : s[s.Count / 2]; }
static string Stats(List<double> v)
{
    var ok = v.Where(x => !double.IsNaN(x)).ToList();
    return ok.Count == 0 ? "no figures" : $"min {ok.Min():F0} / median {Median(ok):F0} / max {ok.Max():F0}";
}

sealed class Figures
{
    public List<double> FirstFrame { get; } = new();
    public List<double> Resident { get; } = new();
    public List<double> Peak { get; } = new();

    public void Add((double FirstFrame, double Resident, double Peak) run)
    {
        FirstFrame.Add(run.FirstFrame);
        Resident.Add(run.Resident);
        Peak.Add(run.Peak);
    }
}
