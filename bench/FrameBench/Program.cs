/*
 * Opens one window and compares two ways of drawing in it. With --cast, Main hands the window to
 * CastFrame.Run; otherwise MeasureBare and MeasureEngine alternate in five blocks, and Summarise
 * reduces the merged times of each side. Both sides use the one image from Picture and take their
 * positions from PathAt, which Mover converts to canvas units for the engine. The window must be
 * open before either loop starts and until both are done, since their textures live in its GL
 * context.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using TidalCatch.Desktop.Rendering;
using TidalCatch.Engine;
using Image = TidalCatch.Engine.Image;
using RlColor = Raylib_cs.Color;

namespace TidalCatch.FrameBench;

/// <summary>
/// Frame cost of the engine drawing 2,000 moving images through the desktop renderer, against a
/// bare raylib loop drawing the same 2,000 quads from one texture, in one run and one window.
/// Run under a display (xvfb-run). Reports; never fails.
/// </summary>
internal static class Program
{
    private const int Sprites = 2000;
    /// <summary>
    /// Mover's scale of 2 and its offsets 540 and 960 are worked out for this size, so they have to
    /// change along with it.
    /// </summary>
    private const int Width = 540, Height = 960;

    private static int Main(string[] args)
    {
        bool cast = args.Contains("--cast");
        args = args.Where(a => a != "--cast").ToArray();
        // A missing or unreadable count gives 600. The count has no effect with --cast, where the
        // length of the cast decides.
        int frames = args.Length > 0 && int.TryParse(args[0], out int f) ? f : 600;
        // A quarter of the frames, but at least 60. By default that is 150, so each block runs 150
        // / 5 + 30 = 60 untimed frames before its 120 timed ones.
        int warmup = Math.Max(60, frames / 4);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The game's window flags (MSAA, high DPI, resizable), but for vsync: with it each frame would
        // wait for the display's next refresh, and both sides would measure the refresh rate instead
        // of what a frame costs. No frame-rate cap, for the same reason.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(Width, Height, "Tidal Catch frame bench");
        Raylib.SetTargetFPS(0);
        Console.WriteLine("window: MSAA 4x, high DPI, resizable; vsync off and no frame cap (a frame's cost is measured, not the display's refresh)");
        if (cast)
        {
            CastFrame.Run(Width, Height);
            Raylib.CloseWindow();
            return 0;
        }

        // The two loops take turns in blocks, each block after its own warm-up, so a change in the
        // machine's load falls on both sides alike.
        const int Blocks = 5;
        var picture = Picture();
        var bareTimes = new List<double>();
        var engineTimes = new List<double>();
        long bytes = 0;
        int allocFrames = 0, quads = 0, textureChanges = 0;
        for (int b = 0; b < Blocks; b++)
        {
            bareTimes.AddRange(MeasureBare(picture, warmup / Blocks + 30, frames / Blocks));
            // Bytes and allocating frames are summed over the blocks, while quads and texture
            // changes are overwritten, so the report shows those of the last block.
            engineTimes.AddRange(MeasureEngine(picture, warmup / Blocks + 30, frames / Blocks, out long blockBytes, out int blockAllocs, out quads, out textureChanges));
            bytes += blockBytes;
            allocFrames += blockAllocs;
        }
        var bare = Summarise([.. bareTimes]);
        var engine = Summarise([.. engineTimes]);
        // Each block ran frames / Blocks frames in whole numbers, so the remainder was never
        // measured: 602 becomes 600. The averages below must divide by this figure.
        frames = frames / Blocks * Blocks;
        Raylib.CloseWindow();

        Console.WriteLine($"frames measured: {frames} a side in {Blocks} blocks taking turns, each after its own warm-up, {Sprites} moving 64x64 images; load average {File.ReadAllText("/proc/loadavg").Split(' ')[0]}");
        Console.WriteLine($"bare raylib loop : median {bare.Median:F3} ms, mean {bare.Mean:F3} ms");
        Console.WriteLine($"engine + renderer: median {engine.Median:F3} ms, mean {engine.Mean:F3} ms ({quads} quads, {textureChanges} texture changes a frame)");
        Console.WriteLine($"ratio (median)   : {engine.Median / bare.Median:F2}x  (target at most 1.30x)");
        Console.WriteLine($"allocated        : {bytes} bytes over {frames} frames = {(double)bytes / frames:F1} bytes a frame; {allocFrames} of {frames} frames allocated (target 0)");
        return 0;
    }

    /// <summary>
    /// Draws a shaded disc around the centre at 31.5, 31.5: opaque within 30 pixels, fading out up
    /// to 32 and clear beyond. At distance 31 the alpha is 127. Red peaks at 246 and green at 206,
    /// so the byte casts do not wrap.
    /// </summary>
    internal static PixelImage Picture()
    {
        var img = new PixelImage(64, 64);
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                float d = Vector2.Distance(new Vector2(x, y), new Vector2(31.5f, 31.5f));
                byte a = d < 30 ? (byte)255 : d < 32 ? (byte)((32 - d) * 127) : (byte)0;
                img.SetPixel(x, y, new TidalCatch.Engine.Color((byte)(120 + x * 2), (byte)(80 + y * 2), 200, a));
            }
        return img;
    }

    internal readonly record struct Stats(double Median, double Mean);

    /// <summary>
    /// Sorts the given array in place; the caller passes copies of its lists. It needs at least one
    /// value, as Average throws on an empty array. For an even count the median is the upper middle
    /// value.
    /// </summary>
    private static Stats Summarise(double[] ms)
    {
        double mean = ms.Average();
        Array.Sort(ms);
        return new Stats(ms[ms.Length / 2], mean);
    }

    /// <summary>Positions both loops use: the same paths, so both draw the same picture.</summary>
    private static Vector2 PathAt(int i, float t, float w, float h)
    {
        // The fractional parts scatter the starting points over the area without a visible grid.
        // Image 1 starts from 0.618 * 540 = 334 across and 0.755 * 960 = 725 down; the sway then
        // adds up to 40 either way, which may carry an image past the edge.
        float fx = (i * 0.6180339f) % 1f, fy = (i * 0.7548776f) % 1f;
        return new Vector2(
            fx * w + MathF.Sin(t * 1.3f + i) * 40f,
            fy * h + MathF.Cos(t * 0.9f + i * 0.5f) * 40f);
    }

    /// <summary>
    /// Times the plain loop. It uploads its own texture and unloads it at the end, so each block
    /// starts afresh. The picture must be 64x64 RGBA, because size and format are fixed in the
    /// upload.
    /// </summary>
    internal static unsafe double[] MeasureBare(PixelImage picture, int warmup, int frames, int sprites = Sprites)
    {
        Texture2D tex;
        // Pins the managed pixels only while they are uploaded. The Image struct merely borrows
        // that memory, so it must not be unloaded through raylib.
        fixed (byte* p = picture.Rgba)
            tex = Raylib.LoadTextureFromImage(new Raylib_cs.Image { Data = p, Width = 64, Height = 64, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        var src = new Rectangle(0, 0, 64, 64);
        var times = new double[frames];
        float t = 0;
        for (int frame = 0; frame < warmup + frames; frame++)
        {
            long start = Stopwatch.GetTimestamp();
            t += 1f / 60f;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new RlColor(20, 60, 110, 255));
            for (int i = 0; i < sprites; i++)
            {
                var pos = PathAt(i, t, Width, Height);
                // The origin of 16, 16 is half the drawn size, so the image turns about its
                // centre, which lies at pos. 32 window pixels equal the engine side's 64 canvas
                // units.
                Raylib.DrawTexturePro(tex, src, new Rectangle(pos.X, pos.Y, 32, 32), new Vector2(16, 16), (t * 40 + i) % 360, RlColor.White);
            }
            Raylib.EndDrawing();
            if (frame >= warmup) times[frame - warmup] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Raylib.UnloadTexture(tex);
        return times;
    }

    /// <summary>
    /// Builds a new scene, atlas and renderer for each block and times update and draw together.
    /// Setup stays outside the timed loop; fonts and renderer are disposed on return, while the
    /// window is still open.
    /// </summary>
    private static double[] MeasureEngine(PixelImage picture, int warmup, int frames, out long bytes, out int allocFrames, out int quads, out int textureChanges)
    {
        var scene = new Scene();
        var sprite = scene.Assets.Sprites.Register("bench/ball", picture);
        scene.Assets.Sprites.Pack();
        scene.FitCanvasToWindow(Width, Height);
        var root = new SceneObject("root");
        root.Stretch();
        var mover = root.AddComponent<Mover>();
        for (int i = 0; i < Sprites; i++)
        {
            var o = new SceneObject("ball", root) { SizeDelta = new Vector2(64, 64) };
            o.AddComponent<Image>().Sprite = sprite;
            mover.Add(o);
        }
        using var fonts = FontAtlas.Load(FontAtlas.DefaultFolder);
        scene.Fonts = fonts;
        using var renderer = new RaylibRenderer(scene.Assets.Sprites, fonts);
        var map = ViewMapping.For(Width, Height, scene.CanvasSize);
        var view = map.ToViewInfo(Width, Height, scene.Background);

        var times = new double[frames];
        bytes = 0;
        allocFrames = 0;
        for (int frame = 0; frame < warmup + frames; frame++)
        {
            // Counts this thread's allocations only, from before the update until after the frame
            // has ended.
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            scene.Tick(1f / 60f);
            Raylib.BeginDrawing();
            scene.Draw(renderer, view);
            Raylib.EndDrawing();
            if (frame < warmup) continue;
            times[frame - warmup] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            bytes += a1 - a0;
            if (a1 > a0) allocFrames++;
        }
        // These are the counts of the last frame drawn, not totals over the block.
        quads = renderer.Quads;
        textureChanges = renderer.TextureChanges;
        scene.Clear();
        return times;
    }

    /// <summary>Moves every image along its path each frame, as the bare loop does.</summary>
    private sealed class Mover : Component
    {
        private readonly List<SceneObject> _items = new();
        private float _t;

        public void Add(SceneObject o) => _items.Add(o);

        public override void Update()
        {
            _t += Scene.Time.DeltaTime;
            // The bare loop works in window pixels (half a canvas unit each at 540 wide).
            for (int i = 0; i < _items.Count; i++)
            {
                // Doubling turns window pixels into canvas units, and the offsets move the origin
                // from the top left corner to the centre with y pointing up: the window's middle,
                // 270, 480, becomes 0, 0.
                var p = PathAt(i, _t, Width, Height) * 2f;
                var o = _items[i];
                o.AnchoredPosition = new Vector2(p.X - 540f, 960f - p.Y);
                // Negated because flipping the y axis also reverses the sense of rotation; the
                // images then turn the same way as in the bare loop.
                o.LocalRotation = -((_t * 40 + i) % 360);
            }
        }
    }
}
