using System.Diagnostics;
using Raylib_cs;

// Start-up of the game against an empty Raylib-cs window opened with the game's flags (MSAA,
// vsync, high DPI, resizable) and its sound device, launched alternately in one run: time from
// launch to the first frame on screen, and memory resident at the home screen against the empty
// window's after a second of frames. Run under a display: xvfb-run -a dotnet ... [rounds] [--game PROGRAM]

if (args.Contains("--empty-window")) return EmptyWindow();

int rounds = args.Length > 0 && int.TryParse(args[0], out var r) ? r : 5;
string here = AppContext.BaseDirectory;
int gi = Array.IndexOf(args, "--game");
string game = gi >= 0 && gi + 1 < args.Length ? Path.GetFullPath(args[gi + 1])
    : Path.GetFullPath(Path.Combine(here, "../../../../../src/Desktop/bin/Release/net10.0/TidalCatch.dll"));
if (!File.Exists(game)) { Console.Error.WriteLine("build the game in Release first: " + game); return 1; }
string data = Path.Combine(Path.GetTempPath(), "tc-startbench-" + Environment.ProcessId);
Directory.CreateDirectory(data);
try
{
    var cold = RunGame(game, data); // draws the pictures and leaves the cache behind
    var empty = new List<double>(); var warm = new List<double>();
    var emptyMem = new List<double>(); var homeMem = new List<double>();
    for (int i = 0; i < rounds; i++)
    {
        var e = Run(Launcher(Path.Combine(here, "TidalCatch.StartBench.dll"), "--empty-window"), "first frame", "resident");
        var g = RunGame(game, data);
        empty.Add(e.FirstFrame); emptyMem.Add(e.Resident);
        warm.Add(g.FirstFrame); homeMem.Add(g.Resident);
    }
    Console.WriteLine($"start-up of {Path.GetFileName(game)}, {rounds} rounds, empty window and game launched alternately");
    Console.WriteLine($"  empty window, first frame : {Stats(empty)} ms");
    Console.WriteLine($"  game, first frame         : {Stats(warm)} ms (pictures from the cache)");
    Console.WriteLine($"  game, very first start    : {cold.FirstFrame:F0} ms (pictures drawn, cache written)");
    Console.WriteLine($"  ratio (median)            : {Median(warm) / Median(empty):F2}x  (target at most 2x)");
    Console.WriteLine($"  resident, empty window    : {Stats(emptyMem)} MiB");
    Console.WriteLine($"  resident, home screen     : {Stats(homeMem)} MiB  (target at most 250 MiB)");
    return 0;
}
finally
{
    Directory.Delete(data, recursive: true);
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
    _ = p.StandardError.ReadToEndAsync();
    double first = double.NaN, resident = double.NaN;
    for (string? line; (line = p.StandardOutput.ReadLine()) != null;)
    {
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
    return (first, resident);
}

static double Median(List<double> v) { var s = v.OrderBy(x => x).ToList(); return s[s.Count / 2]; }
static string Stats(List<double> v) => $"min {v.Min():F0} / median {Median(v):F0} / max {v.Max():F0}";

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
