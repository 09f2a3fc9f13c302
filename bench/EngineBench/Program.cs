/*
 * Plays five headless runs one after another and prints a table row for each: bytes allocated per
 * frame, mean milliseconds, triangles and text runs. Main pairs a build method with an optional
 * input method; Run makes a fresh scene, plays the warm-up frames, collects garbage and then times
 * the measured frames. A frame is the same steps in the same order throughout: input, Tick, Draw.
 * The build methods stack, BuildWithField on BuildFull on BuildMovers, so the gap between two rows
 * shows what the added parts cost. CountingRenderer draws nothing and only counts.
 */
using System.Collections;
using System.Diagnostics;
using System.Numerics;
using TidalCatch.Engine;

namespace TidalCatch.EngineBench;

/// <summary>
/// Headless frame benchmark: steady-state bytes allocated per frame and mean frame cost for a
/// scene of 2,000 moving images, then the same with the usual extras of a game screen.
/// Reports only; it never fails.
/// </summary>
public static class Program
{
    private const int Movers = 2000;

    public static int Main(string[] args)
    {
        int warmup = 600, frames = 1000;
        // Stops one short of the end so that args[i + 1] exists. A flag given as the last argument
        // is therefore ignored, and a value that is not a whole number makes int.Parse throw.
        for (int i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--frames") frames = int.Parse(args[i + 1]);
            if (args[i] == "--warmup") warmup = int.Parse(args[i + 1]);
        }

        Console.WriteLine($"Tidal Catch engine bench: {Movers} moving images, {warmup} warm-up frames, {frames} measured frames");
        Console.WriteLine($"{"scene",-34} {"bytes/frame",12} {"ms/frame",10} {"triangles",10} {"text runs",10}");
        Report("movers", Run(BuildMovers, null, warmup, frames));
        Report("movers + sequences, tween, UI", Run(BuildFull, null, warmup, frames));
        Report("movers + UI, a drag in progress", Run(BuildFull, Dragging, warmup, frames));
        Report("movers + UI, wheel every frame", Run(BuildFull, Wheeling, warmup, frames));
        Report("movers + UI, text field focused", Run(BuildWithField, FocusField, warmup, frames));
        return 0;
    }

    /// <summary>
    /// The two means cover the measured frames, Triangles and TextRuns belong to the last frame
    /// drawn, and Errors includes those reported during warm-up. Dragging and Focused are read
    /// after the last frame, so a row shows whether its input took hold.
    /// </summary>
    private sealed record Result(double BytesPerFrame, double MsPerFrame, int Triangles, int TextRuns, int Errors, bool Dragging, bool Focused);

    private static void Report(string name, Result r) =>
        Console.WriteLine($"{name,-34} {r.BytesPerFrame,12:0.##} {r.MsPerFrame,10:0.000} {r.Triangles,10} {r.TextRuns,10}" +
                          (r.Dragging ? "  (dragging)" : "") + (r.Focused ? "  (field focused)" : "") + (r.Errors > 0 ? $"  ({r.Errors} errors reported)" : ""));

    /// <summary>
    /// The frame number given to input runs on from warm-up into measurement, so a one-off action
    /// at frame 0 stays out of the figures when there is enough warm-up. Both means divide by
    /// frames, so it must be above zero.
    /// </summary>
    private static Result Run(Action<Scene> build, Action<Scene, int>? input, int warmup, int frames)
    {
        var scene = new Scene();
        int errors = 0;
        scene.ErrorReported += (_, _) => errors++;
        scene.FitCanvasToWindow(540, 960);
        var renderer = new CountingRenderer();
        var view = new ViewInfo(scene.CanvasSize.X, scene.CanvasSize.Y, 0.5f, 0, 0, 540, 960, scene.Background);
        build(scene);
        const float dt = 1f / 60f;

        // One-time costs such as JIT compilation fall into these frames instead of the measured
        // ones.
        for (int f = 0; f < warmup; f++)
        {
            input?.Invoke(scene, f);
            scene.Tick(dt);
            scene.Draw(renderer, view);
        }

        // Clears the garbage of building and warm-up, with a second pass for objects whose
        // finalizers have just run, so it is less likely to cause a collection inside the timed
        // loop. The byte counter is unaffected: it adds up what this thread allocates and does not
        // drop when memory is freed.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        for (int f = 0; f < frames; f++)
        {
            // The input method runs inside the timed stretch, so its own time and allocations
            // count too.
            input?.Invoke(scene, warmup + f);
            scene.Tick(dt);
            scene.Draw(renderer, view);
        }
        long end = Stopwatch.GetTimestamp();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        double ms = Stopwatch.GetElapsedTime(start, end).TotalMilliseconds;
        // The cast keeps the fraction: 500 bytes over 1000 frames is 0.5 a frame, where
        // whole-number division would give 0.
        var result = new Result(allocated / (double)frames, ms / frames, renderer.Triangles, renderer.TextRuns, errors,
            scene.Input.IsDragging, scene.Input.Focus != null);
        scene.Clear();
        return result;
    }

    private static void BuildMovers(Scene scene)
    {
        var root = new SceneObject("movers").Stretch();
        // The fixed seed gives every run the same layout. The order of the draws matters as well:
        // one more call in the loop shifts all later sizes, places and colours, and figures stop
        // being comparable with earlier ones.
        var rng = new SeededRandom(7);
        for (int i = 0; i < Movers; i++)
        {
            var o = new SceneObject("m" + i, root)
            {
                SizeDelta = new Vector2(rng.RandFloat(20, 80), rng.RandFloat(20, 80)),
                AnchoredPosition = new Vector2(rng.RandFloat(-540, 540), rng.RandFloat(-960, 960)),
            };
            o.AddComponent<Image>().Color = new Color((byte)rng.RandInt(0, 256), (byte)rng.RandInt(0, 256), 200);
            var m = o.AddComponent<Mover>();
            m.Phase = rng.RandFloat(0, 6.28f);
            m.Speed = rng.RandFloat(0.5f, 2f);
        }
    }

    private static void BuildFull(Scene scene)
    {
        BuildMovers(scene);
        var ui = new SceneObject("ui").Stretch();
        ui.AddComponent<CanvasLayer>().Order = 5;

        var label = new SceneObject("gold", ui) { SizeDelta = new Vector2(400, 80), AnchoredPosition = new Vector2(0, 800) };
        var text = label.AddComponent<Text>();
        // Must stay equal to GoldLabel.Shown, so that the label's updates set a text it already
        // has.
        text.Value = "Gold <color=#ffd24a>12.5K</color> 金币";
        text.OutlineColor = Color.Black;
        label.AddComponent<GoldLabel>();

        var button = new SceneObject("play", ui) { SizeDelta = new Vector2(300, 120), AnchoredPosition = new Vector2(0, -700) };
        button.AddComponent<Image>();
        button.AddComponent<Button>().AddListener(static () => { });

        var viewport = new SceneObject("scroll", ui) { SizeDelta = new Vector2(800, 900), AnchoredPosition = Vector2.Zero };
        viewport.AddComponent<Image>().Color = new Color(0, 0, 0, 80);
        var content = new SceneObject("content", viewport) { Pivot = new Vector2(0.5f, 1), SizeDelta = new Vector2(800, 100) };
        var layout = content.AddComponent<VerticalLayout>();
        layout.Spacing = 10;
        layout.FitContent = true;
        // The rows need 30 * 120 plus 29 gaps of 10, which is 3890 units against a viewport 900
        // high, so there is plenty to scroll.
        for (int i = 0; i < 30; i++)
        {
            var row = new SceneObject("row" + i, content) { SizeDelta = new Vector2(800, 120) };
            row.AddComponent<Image>();
            var rowLabel = new SceneObject("label", row).Stretch(20, 10, 20, 10);
            rowLabel.AddComponent<Text>().Value = "Row " + i;
        }
        viewport.AddComponent<ScrollView>().Content = content;

        var wheel = new SceneObject("wheel", ui) { SizeDelta = new Vector2(200, 200), AnchoredPosition = new Vector2(300, 600) };
        wheel.AddComponent<Image>().Type = ImageType.Filled;
        // With yoyo each pass runs back the way it came instead of jumping to the start, and the
        // loop count of -1 keeps both tweens busy through the measured frames.
        wheel.TweenRotate(1530f, 3f).SetEase(Ease.OutCubic).SetLoops(-1, yoyo: true);
        wheel.TweenFloat(0f, 1f, 2f, wheel.GetComponent<Image>()!.SetFill).SetLoops(-1, yoyo: true);

        var ticker = new SceneObject("ticker", ui).AddComponent<Ticker>();
        ticker.Begin();
    }

    private static void BuildWithField(Scene scene)
    {
        BuildFull(scene);
        // Relies on BuildFull having named its layer "ui".
        var ui = scene.Find("ui")!;
        // The centre is the point FocusField taps. The field covers y from -895 to -805, clear of
        // the play button, which ends at -760.
        var field = new SceneObject("name", ui) { SizeDelta = new Vector2(500, 90), AnchoredPosition = new Vector2(0, -850) };
        field.AddComponent<Image>();
        var text = new SceneObject("text", field).Stretch().AddComponent<Text>();
        var input = new InputField { TextComponent = text };
        field.Add(input);
        input.Value = "player@example.com";
    }

    /// <summary>One tap on the text field, then the caret blinks on its own.</summary>
    private static void FocusField(Scene scene, int frame)
    {
        // Pressed in frame 0, released in frame 1, then left alone, so the focus has to last by
        // itself until the end of the run.
        if (frame > 1) return;
        scene.Input.SetPointer(new Vector2(0, -850), down: frame == 0);
    }

    /// <summary>
    /// Being an extension method, it can be passed as a delegate bound to one image, which the fill
    /// tween in BuildFull does once at build time.
    /// </summary>
    private static void SetFill(this Image image, float v) => image.FillAmount = v;

    /// <summary>A finger dragging up and down across the scroll view, never lifted.</summary>
    private static void Dragging(Scene scene, int frame)
    {
        // Swings 300 units either way, inside the scroll view's half height of 450, and takes
        // about 126 frames for a full swing.
        float y = MathF.Sin(frame * 0.05f) * 300f;
        scene.Input.SetPointer(new Vector2(0, y), down: true);
    }

    private static void Wheeling(Scene scene, int frame)
    {
        scene.Input.SetPointer(Vector2.Zero, down: false);
        // Twenty frames one way and twenty back: -5 and +5 cancel out, so the wheel input does not
        // build up in one direction. The pointer rests at the centre, over the scroll view.
        scene.Input.AddWheel(frame % 40 < 20 ? -0.25f : 0.25f);
    }

    /// <summary>Bobs its object around its start point.</summary>
    private sealed class Mover : Component
    {
        public float Phase, Speed;
        private Vector2 _home;

        /// <summary>
        /// The builder sets the position before the first tick, so this picks up the random start
        /// point.
        /// </summary>
        protected override void Start() => _home = Object.AnchoredPosition;

        public override void Update()
        {
            // The offset is worked out from _home each time and not added to the last position, so
            // the image cannot drift: it stays within 30 units across and 20 up or down.
            float t = (float)Scene.Time.Time * Speed + Phase;
            Object.AnchoredPosition = _home + new Vector2(MathF.Cos(t) * 30f, MathF.Sin(t * 1.3f) * 20f);
        }
    }

    /// <summary>Sets the same gold text every frame, as a HUD that refreshes blindly would.</summary>
    private sealed class GoldLabel : Component
    {
        private const string Shown = "Gold <color=#ffd24a>12.5K</color> 金币";
        private Text _text = null!;
        protected override void Start() => _text = GetComponent<Text>()!;
        public override void Update() => _text.Value = Shown;
    }

    /// <summary>A few endless sequences that step with the physics clock and with frames.</summary>
    private sealed class Ticker : Component
    {
        /// <summary>
        /// Goes up once per pass of each FixedLoop and down once per pass of FrameLoop, so the
        /// sequences have some real work to do.
        /// </summary>
        public int Steps;

        public void Begin()
        {
            // The five iterators are created here, during the build, and loop without ending, so
            // none has to be created again in the measured frames.
            for (int i = 0; i < 4; i++) StartSequence(FixedLoop());
            StartSequence(FrameLoop());
        }

        private IEnumerator FixedLoop()
        {
            while (true)
            {
                Steps++;
                yield return Wait.NextFixedStep;
            }
        }

        private IEnumerator FrameLoop()
        {
            while (true)
            {
                Steps--;
                yield return null;
            }
        }
    }

    private sealed class CountingRenderer : IRenderer
    {
        /// <summary>
        /// Running counts of the frame being drawn. They reach the public properties only in
        /// EndFrame, so a reader gets the totals of a finished frame.
        /// </summary>
        private int _tri, _runs;
        public int Triangles { get; private set; }
        public int TextRuns { get; private set; }
        public void BeginFrame(in ViewInfo view) { _tri = 0; _runs = 0; }
        /// <summary>
        /// Vertices come as separate triangles, three each, so a quad of 6 vertices counts as 2.
        /// </summary>
        public void DrawTriangles(int page, ReadOnlySpan<Vertex> vertices, bool gray) => _tri += vertices.Length / 3;
        public void DrawText(ReadOnlySpan<char> text, in Matrix3x2 world, Vector2 topLeft, float size, bool bold, Color color, bool gray) => _runs++;
        public void DrawScratchMask(ScratchMask mask, in Matrix3x2 world, Vector2 min, Vector2 max, Color tint) { }
        public void PushClip(Vector2 worldMin, Vector2 worldMax) { }
        public void PopClip() { }
        public void EndFrame() { Triangles = _tri; TextRuns = _runs; }
    }
}
