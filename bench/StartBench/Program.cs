using System.Diagnostics;
using Raylib_cs;

// Start-up of the game against an empty Raylib-cs window opened with the game's flags (MSAA,
// vsync, high DPI, resizable) and its sound device, launched alternately in one run: time from
// launch to the first frame on screen, and memory resident at the home screen against the empty
// window's after a second of frames. Run under a display: xvfb-run -a dotnet ... [rounds] [--game PROGRAM]...

if (args.Contains("--empty-window")) return EmptyWindow();

int rounds = args.Length > 0 && int.TryParse(args[0], out var r) ? r : 5;
string here = AppContext.BaseDirectory;
// Each --game PROGRAM is measured; several (a ReadyToRun build and one without) take turns in every round.
var games = new List<string>();
for (int i = 0; i + 1 < args.Length; i++) if (args[i] == "--game") games.Add(Path.GetFullPath(args[i + 1]));
if (games.Count == 0) games.Add(Path.GetFullPath(Path.Combine(here, "../../../../../src/Desktop/bin/Release/net10.0/TidalCatch.dll")));
foreach (var g in games)
    if (!File.Exists(g)) { Console.Error.WriteLine("build the game in Release first: " + g); return 1; }
string data = Path.Combine(Path.GetTempPath(), "tc-startbench-" + Environment.ProcessId);
var empty = new List<double>(); var emptyMem = new List<double>();
var results = games.Select(_ => (Warm: new List<double>(), Mem: new List<double>(), Cold: double.NaN)).ToArray();
try
{
    for (int k = 0; k < games.Count; k++)
    {
        // The first start of each program draws the pictures and leaves the cache behind.
        Directory.CreateDirectory(Folder(k));
        results[k].Cold = RunGame(games[k], Folder(k)).FirstFrame;
    }
    for (int i = 0; i < rounds; i++)
    {
        var e = Run(Launcher(Path.Combine(here, "TidalCatch.StartBench.dll"), "--empty-window"), "first frame", "resident");
        empty.Add(e.FirstFrame); emptyMem.Add(e.Resident);
        for (int k = 0; k < games.Count; k++)
        {
            var g = RunGame(games[k], Folder(k));
            results[k].Warm.Add(g.FirstFrame); results[k].Mem.Add(g.Resident);
        }
    }
    Console.WriteLine($"start-up, {rounds} rounds, the empty window and {string.Join(" and ", games.Select(Name))} launched in turn");
    Console.WriteLine($"  empty window, first frame : {Stats(empty)} ms");
    Console.WriteLine($"  resident, empty window    : {Stats(emptyMem)} MiB");
    for (int k = 0; k < games.Count; k++)
    {
        var (warm, mem, cold) = results[k];
        Console.WriteLine($"  {Name(games[k])}");
        Console.WriteLine($"    first frame             : {Stats(warm)} ms (pictures from the cache)");
        Console.WriteLine($"    very first start        : {cold:F0} ms (pictures drawn, cache written)");
        Console.WriteLine($"    ratio (median)          : {Median(warm) / Median(empty):F2}x  (target at most 2x)");
        Console.WriteLine($"    resident, home screen   : {Stats(mem)} MiB  (target at most 250 MiB)");
    }
    int failed = empty.Count(double.IsNaN) + results.Sum(x => x.Warm.Count(double.IsNaN));
    if (failed > 0) Console.WriteLine($"  {failed} launches said nothing of their start and are left out (see above)");
    return 0;
}
finally
{
    for (int k = 0; k < games.Count; k++)
        if (Directory.Exists(Folder(k))) Directory.Delete(Folder(k), recursive: true);
}

string Folder(int k) => data + "-" + k;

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

static (double FirstFrame, double Resident) RunGame(string game, string data) =>
    Run(Launcher(game, "--data-dir", data, "--log", "--frames", "900"), "start-up: first frame", "start-up: home screen ready");

// Time from launch until the child says its first frame is on screen, and the resident MiB it reports later.
static (double FirstFrame, double Resident) Run(ProcessStartInfo info, string firstFrameLine, string residentLine)
{
    var clock = Stopwatch.StartNew();
    using var p = Process.Start(info)!;
    var errors = p.StandardError.ReadToEndAsync();
    double first = double.NaN, resident = double.NaN;
    var said = new List<string>();
    for (string? line; (line = p.StandardOutput.ReadLine()) != null;)
    {
        said.Add(line);
        if (double.IsNaN(first) && line.Contains(firstFrameLine)) first = clock.Elapsed.TotalMilliseconds;
        if (line.Contains(residentLine))
        {
            int at = line.IndexOf(" MiB resident", StringComparison.Ordinal);
            int from = line.LastIndexOf(' ', at - 1) + 1;
            resident = double.Parse(line[from..at], System.Globalization.CultureInfo.InvariantCulture);
            break;
        }
    }
    if (!p.HasExited) p.Kill();
    p.WaitForExit();
    if (double.IsNaN(first) || double.IsNaN(resident))
        Console.Error.WriteLine($"  a run of {info.FileName} said nothing of its start (exit {p.ExitCode}): " + string.Join(" | ", said.Concat(errors.Result.Split('\n')).Where(l => l.Length > 0 && !l.StartsWith("ALSA")).TakeLast(4)));
    return (first, resident);
}

// A launch that failed (NaN) is left out of the figures.
static double Median(List<double> v) { var s = v.Where(x => !double.IsNaN(x)).OrderBy(x => x).ToList(); return s.Count == 0 ? double.NaN : s[s.Count / 2]; }
static string Stats(List<double> v)
{
    var ok = v.Where(x => !double.IsNaN(x)).ToList();
    return ok.Count == 0 ? "no figures" : $"min {ok.Min():F0} / median {Median(ok):F0} / max {ok.Max():F0}";
}

static int EmptyWindow()
{
    Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HighDpiWindow | ConfigFlags.Msaa4xHint);
    Raylib.InitWindow(540, 960, "empty");
    Raylib.InitAudioDevice();
    Raylib.SetTargetFPS(60);
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(20, 60, 110, 255));
    Raylib.EndDrawing();
    Console.WriteLine("first frame");
    for (int i = 0; i < 60; i++)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(20, 60, 110, 255));
        Raylib.EndDrawing();
    }
    Console.WriteLine($"{Environment.WorkingSet / (1024.0 * 1024.0):F0} MiB resident");
    Raylib.CloseAudioDevice();
    Raylib.CloseWindow();
    return 0;
}
