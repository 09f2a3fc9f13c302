using System.Diagnostics;
using System.Numerics;
using TidalCatch.Engine;
using TidalCatch.Bench;
using TidalCatch.Game;

// The deepest cast (length level 199, 200 bands of fish) played by the auto player, frame by
// frame: update and draw cost and bytes allocated per frame while the line moves, against a bare
// scene drawing the same number of plain moving images, measured in the same run.

int level = args.Length > 0 && int.TryParse(args[0], out var l) ? l : 199;
bool split = args.Contains("--split");
// The runtime compiles hot code again, fully optimised, only once it has run a while and the
// program gives it a quiet moment. A headless cast plays many times faster than real time, so
// without this the measured cast would still run partly on first-tier code, which the game playing
// at 60 frames a second leaves behind within its first seconds. Throwaway runs with pauses until one
// makes the runtime compile fewer than 50 methods (a few always come); the measured run then plays the same cast from the same start.
// The first warm-up line is the figure of a fresh process (its second cast), as this bench measured before.
// First of all, before anything else has run: a whole cast with drawing off in a fresh process, as
// a headless run starts (see the definition printed at the end).
var (freshOff, freshFrames, freshGold) = MeasureWholeCast(level, draw: false);
int warmRuns = 0;
long compiled;
do
{
    compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
    MeasureCast(level, split: false, quiet: warmRuns > 0, warmUp: true);
    Thread.Sleep(500);
    warmRuns++;
} while (warmRuns < 10 && System.Runtime.JitInfo.GetCompiledMethodCount() - compiled >= 50);
var (castMs, castAlloc, allocFrames, frames, drawn, culled, landAlloc) = MeasureCast(level, split, quiet: false, warmUp: false);
// Whole casts, the way a headless run plays them: every frame from the tap that casts to the
// settlement (the play button back), timed by the wall clock, with the scene never drawn at all
// (HeadlessHost.Draw = false), and again drawn into the null renderer; the two take turns.
const string WholeCast = "game time of a whole cast (its frames / 60, from the frame after the tap that casts until the play button is back) against the wall-clock time those frames took";
var off = new List<double>();
var on = new List<double>();
for (int k = 0; k < 3; k++)
{
    off.Add(MeasureWholeCast(level, draw: false).Ratio);
    on.Add(MeasureWholeCast(level, draw: true).Ratio);
}

var baseMs = MeasureBaseline((int)MathF.Round(drawn), frames);
Console.WriteLine($"deep cast (length level {level}): {frames} frames while the line moved, after {warmRuns} warm-up runs (until one compiled fewer than 50 methods)");
Console.WriteLine($"  drawn objects per frame: {drawn:F0} (culled {culled:F0})");
Console.WriteLine($"  cast frame:      {castMs * 1000:F1} us (median)");
Console.WriteLine($"  bare-loop frame: {baseMs * 1000:F1} us (median, {drawn:F0} moving images)");
Console.WriteLine($"  ratio:           {castMs / baseMs:F2}x (CPU only, against plain images; the windowed FrameBench --cast run is the one held to the 1.5x target)");
Console.WriteLine($"  allocated:       {castAlloc:F1} bytes per frame on average; {allocFrames} frames allocated anything (catches)");
// The frame the line lands in starts moving and ends with the settlement (replacement fish).
Console.WriteLine($"  landing frame:   {landAlloc} bytes (the settlement starts there; not counted as moving)");
Console.WriteLine($"  whole casts:     {WholeCast}");
Console.WriteLine($"    fresh process, drawing off: {freshOff:F0}x (the first thing this process ran; the cast: {freshFrames:N0} frames, {freshGold:N0} gold after it)");
Console.WriteLine($"    drawing off:   {string.Join(" / ", off.Order().Select(x => x.ToString("F0")))}x (min / median / max of 3 after the warm-ups, each the second cast of a fresh scene)");
Console.WriteLine($"    drawing on:    {string.Join(" / ", on.Order().Select(x => x.ToString("F0")))}x (the null renderer)");

// Real time over wall-clock time for the second whole cast of a fresh scene (the first makes what is made once).
static (double Ratio, int Frames, int Gold) MeasureWholeCast(int level, bool draw)
{
    var host = new HeadlessHost(new Scene()) { Draw = draw };
    DeepCastScene.Build(host.Scene, level);
    host.Step(3);
    var player = AutoPlayer.Attach(host.Scene);
    player.Steer = false;
    var line = LineControl.Instance!;
    bool Ready() => line._playBtn.Object.ActiveSelf && line._curState == LineControl.LineState.Stay;
    double ratio = double.NaN;
    int frames = 0;
    for (int round = 0; round < 2; round++)
    {
        // The auto player taps as soon as the button is back: the cast starts on the frame the line leaves.
        host.StepUntil(() => line._curState != LineControl.LineState.Stay, 60 * 60);
        long t0 = Stopwatch.GetTimestamp();
        frames = 0;
        while (!Ready() && frames < 60 * 900)
        {
            host.Step();
            frames++;
        }
        double wall = Stopwatch.GetElapsedTime(t0).TotalSeconds;
        ratio = frames / 60.0 / wall;
    }
    // The frames and the balance after the cast show that two builds played the same cast.
    int gold = GameData.Instance.GetGold();
    host.Scene.Clear();
    return (ratio, frames, gold);
}

static (double Ms, double Alloc, int AllocFrames, int Frames, float Drawn, float Culled, long LandAlloc) MeasureCast(int level, bool split, bool quiet, bool warmUp)
{
    var host = new HeadlessHost(new Scene());
    var scene = host.Scene;
    DeepCastScene.Build(scene, level);
    var renderer = new NullRenderer();
    var view = host.View;
    host.Step(3);
    var player = AutoPlayer.Attach(scene);
    player.Steer = false;
    var line = LineControl.Instance!;

    // Warm up one whole cast so every lazily made thing exists, then measure the second.
    for (int round = 0; round < 2; round++)
    {
        var times = new List<double>();
        var tickTimes = new List<double>();
        var drawTimes = new List<double>();
        bool counted = false;
        long allocTotal = 0, landAlloc = 0;
        int allocFrames = 0;
        float drawn = 0, culled = 0;
        bool moved = false;
        for (int i = 0; i < 60 * 600; i++)
        {
            // The line moves while it sinks or reels below the boat: its length changes from one frame to
            // the next. The frame that lands it (the settlement starts there) is not a moving frame.
            double lengthBefore = line._sizeDeltaY;
            bool below = line._sizeDeltaY > line._sizeDeltaYOrigin;
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            scene.Tick(1f / 60f);
            long tm = Stopwatch.GetTimestamp();
            scene.Draw(renderer, view);
            long t1 = Stopwatch.GetTimestamp();
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            bool landed = below && line._sizeDeltaY <= line._sizeDeltaYOrigin;
            if (landed) landAlloc += a1 - a0;
            bool moving = line._sizeDeltaY != lengthBefore && line._sizeDeltaY > line._sizeDeltaYOrigin
                && line._curState is LineControl.LineState.Down or LineControl.LineState.Up;
            if (moving)
            {
                tickTimes.Add((tm - t0) * 1000.0 / Stopwatch.Frequency);
                drawTimes.Add((t1 - tm) * 1000.0 / Stopwatch.Frequency);
                if (split && round == 1 && !counted && line._curState == LineControl.LineState.Up && line._sizeDeltaY < 80000)
                {
                    counted = true;
                    Census(scene);
                    long d0 = Stopwatch.GetTimestamp();
                    for (int k = 0; k < RepeatDraws; k++) scene.Draw(renderer, view);
                    Console.WriteLine($"  {RepeatDraws} repeated draws of this frame: {(Stopwatch.GetTimestamp() - d0) * 1e6 / Stopwatch.Frequency / RepeatDraws:F1} us each");
                }
                moved = true;
                times.Add((t1 - t0) * 1000.0 / Stopwatch.Frequency);
                allocTotal += a1 - a0;
                if (a1 > a0) { allocFrames++; if (round == 1 && !warmUp && Environment.GetEnvironmentVariable("CASTBENCH_ALLOCS") == "1") Console.WriteLine($"    frame {i}: {a1 - a0} bytes, mode {GameData.Instance.GameModel}, state {line._curState}, line {line._sizeDeltaY:F0}"); }
                drawn += scene.LastDraw.DrawnGraphics;
                culled += scene.LastDraw.CulledGraphics;
            }
            else if (moved && line._curState == LineControl.LineState.Stay) break;
        }
        if (round == 1)
        {
            // Game time against the time the machine took: with drawing (a null renderer) and with drawing off.
            double withDraw = times.Sum(), tickOnly = tickTimes.Sum();
            if (!quiet && warmUp)
            {
                // The environment variable outranks the project's setting.
                string? env = Environment.GetEnvironmentVariable("DOTNET_TieredPGO");
                bool pgoOff = env != null ? env == "0" : AppContext.TryGetSwitch("System.Runtime.TieredPGO", out bool pgo) && !pgo;
                Console.WriteLine($"  dynamic PGO: {(pgoOff ? "off (as the headless programs run; DOTNET_TieredPGO=1 turns it on)" : "on")}");
                string delay = Environment.GetEnvironmentVariable("DOTNET_TC_CallCountingDelayMs")
                    ?? AppContext.GetData("System.Runtime.TieredCompilation.CallCountingDelayMs")?.ToString() ?? "100 (the runtime's default)";
                Console.WriteLine($"  call counting delay: {delay} ms (0 as the headless programs run; the desktop game keeps the default)");
            }
            if (!quiet) Console.WriteLine($"  real time{(warmUp ? " (fresh process)" : " (warmed up)")}: {times.Count * 1000.0 / 60 / withDraw:F0}x with drawing, {times.Count * 1000.0 / 60 / tickOnly:F0}x with drawing off (HeadlessHost.Draw = false); moving frames only");
            if (split)
            {
                tickTimes.Sort();
                drawTimes.Sort();
                Console.WriteLine($"  split: tick {tickTimes[tickTimes.Count / 2] * 1000:F1} us, draw {drawTimes[drawTimes.Count / 2] * 1000:F1} us (medians)");
            }
            times.Sort();
            int n = times.Count;
            scene.Clear();
            return (times[n / 2], allocTotal / (double)n, allocFrames, n, drawn / n, culled / n, landAlloc);
        }
        // Let the settlement finish and the play button come back.
        host.StepUntil(() => line._playBtn.Object.ActiveSelf && line._curState == LineControl.LineState.Stay, 60 * 60);
    }
    throw new InvalidOperationException("unreachable");
}

// Counts what the frame walks: objects in the tree, the active ones, and the active components that take calls.
static void Census(Scene scene)
{
    int all = 0, active = 0, colliders = 0, fixedFish = 0, updaters = 0;
    var byType = new Dictionary<string, int>();
    void Walk(SceneObject o)
    {
        all++;
        if (o.ActiveInHierarchy)
        {
            active++;
            foreach (var c in o.Components)
            {
                if (!c.IsActiveAndEnabled) continue;
                var name = c.GetType().Name;
                byType[name] = byType.GetValueOrDefault(name) + 1;
                if (c is CapsuleCollider) colliders++;
                if (c is FishItem) fixedFish++;
                var t = c.GetType();
                if (t.GetMethod("Update")?.DeclaringType != typeof(Component) || t.GetMethod("LateUpdate")?.DeclaringType != typeof(Component)) updaters++;
            }
        }
        for (int i = 0; i < o.ChildCount; i++) Walk(o.GetChild(i));
    }
    foreach (var r in scene.Roots) Walk(r);
    var map = MapManager.Instance!;
    int awake = 0;
    for (int i = 0; i < map.Object.ChildCount; i++) if (map.Object.GetChild(i).ActiveInHierarchy) awake++;
    Console.WriteLine($"  last draw placed {scene.LastDrawWalked} objects");
    Console.WriteLine($"  bands awake {awake}, column top {map.Object.Position.Y:F0}, line {LineControl.Instance!._sizeDeltaY:F0}");
    Console.WriteLine($"  census: {all} objects, {active} active; active fish {fixedFish}, colliders {colliders}, update/late-update components {updaters}, tweens {scene.Tweens.Count}");
    Console.WriteLine("  active components: " + string.Join(", ", byType.OrderByDescending(kv => kv.Value).Take(14).Select(kv => kv.Key + " " + kv.Value)));
}

static double MeasureBaseline(int count, int frames)
{
    var host = new HeadlessHost(new Scene());
    var scene = host.Scene;
    Scene.Current = scene;
    var root = new SceneObject("root");
    root.Stretch();
    var images = new SceneObject[Math.Max(1, count)];
    for (int i = 0; i < images.Length; i++)
    {
        var o = new SceneObject("img" + i, root) { SizeDelta = new Vector2(160, 100), AnchoredPosition = new Vector2((i * 97) % 900 - 450, (i * 53) % 1600 - 800) };
        o.AddComponent<Image>();
        images[i] = o;
    }
    root.AddComponent<Mover>().Targets = images;
    var renderer = new NullRenderer();
    var view = host.View;
    host.Step(3);
    var times = new List<double>();
    for (int round = 0; round < 2; round++)
    {
        times.Clear();
        for (int i = 0; i < Math.Max(frames, 300); i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            scene.Tick(1f / 60f);
            scene.Draw(renderer, view);
            times.Add((Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency);
        }
    }
    times.Sort();
    scene.Clear();
    return times[times.Count / 2];
}

sealed class Mover : Component
{
    public SceneObject[] Targets = [];
    private float _t;

    public override void Update()
    {
        _t += Scene.Time.DeltaTime;
        for (int i = 0; i < Targets.Length; i++)
        {
            var p = Targets[i].AnchoredPosition;
            Targets[i].AnchoredPosition = new Vector2(p.X + MathF.Sin(_t + i) * 0.5f, p.Y);
        }
    }
}

static partial class Program
{
    /// <summary>How often --split redraws one mid-cast frame to time the draw walk alone.</summary>
    public static readonly int RepeatDraws = int.TryParse(Environment.GetEnvironmentVariable("CASTBENCH_REDRAWS"), out var n) ? n : 2000;
}
