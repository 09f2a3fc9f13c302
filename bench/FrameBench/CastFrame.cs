using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using TidalCatch.Desktop.Rendering;
using TidalCatch.Engine;
using TidalCatch.Bench;
using TidalCatch.Game;
using TidalCatch.Game.Art;

namespace TidalCatch.FrameBench;

/// <summary>
/// The deepest cast (length level 199, 200 bands of fish) in the real window with the game's art,
/// played by the auto player: frame cost and bytes allocated while the line moves, against the
/// bare raylib loop drawing as many quads from one texture, in the same run and window.
/// </summary>
internal static class CastFrame
{
    public static void Run(int width, int height)
    {
        var (cast, bytes, allocFrames, frames, quads, capture) = MeasureCast(width, height);
        double bare = capture.Replay(capture.Frames);
        Console.WriteLine($"deep cast (length level 199) in a {width}x{height} window: {frames} frames while the line moved");
        Console.WriteLine($"  quads drawn per frame : {quads} on average ({capture.QuadCount / Math.Max(1, capture.Frames)} picture quads and {capture.TextRuns / Math.Max(1, capture.Frames)} text runs)");
        Console.WriteLine($"  cast frame            : median {cast:F3} ms (update and draw)");
        Console.WriteLine($"  bare raylib loop      : median {bare:F3} ms (the same frames' quads replayed straight to rlgl)");
        Console.WriteLine($"  ratio (median)        : {cast / bare:F2}x  (target under 1.50x)");
        Console.WriteLine($"  allocated             : {bytes / (double)frames:F1} bytes a frame on average; {allocFrames} of {frames} frames allocated (catches)");
    }

    private static (double Median, long Bytes, int AllocFrames, int Frames, int Quads, Capture Capture) MeasureCast(int width, int height)
    {
        var scene = new Scene();
        GameArt.RegisterAll(scene.Assets.Sprites);
        scene.Assets.Sprites.Pack();
        scene.FitCanvasToWindow(width, height);
        DeepCastScene.Build(scene, 199);

        using var fonts = FontAtlas.Load(FontAtlas.DefaultFolder);
        scene.Fonts = fonts;
        using var renderer = new RaylibRenderer(scene.Assets.Sprites, fonts);
        var view = ViewMapping.For(width, height, scene.CanvasSize).ToViewInfo(width, height, scene.Background);

        var capture = new Capture(renderer, scene.Assets.Sprites, view);
        void Frame()
        {
            scene.Tick(1f / 60f);
            Raylib.BeginDrawing();
            scene.Draw(renderer, view);
            Raylib.EndDrawing();
        }
        for (int i = 0; i < 3; i++) Frame();
        var player = AutoPlayer.Attach(scene);
        player.Steer = false;
        var line = LineControl.Instance!;

        // A whole cast to warm up, then the second one is measured.
        for (int round = 0; ; round++)
        {
            var times = new List<double>();
            long bytes = 0;
            int allocFrames = 0;
            long quads = 0;
            bool moved = false;
            for (int i = 0; i < 60 * 600; i++)
            {
                // The line moves while it sinks or reels below the boat: its length changes from one frame
                // to the next.
                double lengthBefore = line._sizeDeltaY;
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                Frame();
                double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                long a1 = GC.GetAllocatedBytesForCurrentThread();
                bool moving = line._sizeDeltaY != lengthBefore && line._sizeDeltaY > line._sizeDeltaYOrigin
                    && line._curState is LineControl.LineState.Down or LineControl.LineState.Up;
                if (moving)
                {
                    if (round == 1)
                    {
                        // Record what this frame drew (untimed, drawn once more): the bare loop replays it.
                        capture.NewFrame();
                        Raylib.BeginDrawing();
                        scene.Draw(capture, view);
                        Raylib.EndDrawing();
                    }
                    moved = true;
                    times.Add(ms);
                    bytes += a1 - a0;
                    if (a1 > a0) { allocFrames++; if (Environment.GetEnvironmentVariable("CASTBENCH_ALLOCS") == "1") Console.WriteLine($"    frame {i}: {a1 - a0} bytes, mode {GameData.Instance.GameModel}, state {line._curState}, line {line._sizeDeltaY:F0}, round {round}"); }
                    quads += renderer.Quads;
                }
                else if (moved && line._curState == LineControl.LineState.Stay) break;
            }
            if (round == 1)
            {
                times.Sort();
                int n = times.Count;
                scene.Clear();
                return (times[n / 2], bytes, allocFrames, n, (int)(quads / Math.Max(1, n)), capture);
            }
            for (int i = 0; i < 60 * 60 && !(line._playBtn.Object.ActiveSelf && line._curState == LineControl.LineState.Stay); i++) Frame();
        }
    }
}

/// <summary>Passes a frame on to the real renderer and keeps its quads, in window pixels, per texture.</summary>
internal sealed class Capture(RaylibRenderer real, SpriteLibrary sprites, ViewInfo view) : IRenderer
{
    private readonly List<List<(int Page, float[] Xyuv, TidalCatch.Engine.Color[] Colors)>> _frames = new();
    private readonly List<List<(int Batch, string Text, Matrix3x2 World, Vector2 TopLeft, float Size, bool Bold, TidalCatch.Engine.Color Color)>> _frameTexts = new();
    private List<(int Page, float[] Xyuv, TidalCatch.Engine.Color[] Colors)> _batches = new();
    public int QuadCount { get; private set; }
    public int Frames => _frames.Count;

    public void NewFrame()
    {
        _batches = new();
        _texts = new();
        _frames.Add(_batches);
        _frameTexts.Add(_texts);
    }
    public int TextRuns { get; private set; }

    public void BeginFrame(in ViewInfo v) => real.BeginFrame(v);
    public void EndFrame() => real.EndFrame();
    public void PushClip(Vector2 a, Vector2 b) => real.PushClip(a, b);
    public void PopClip() => real.PopClip();
    private List<(int Batch, string Text, Matrix3x2 World, Vector2 TopLeft, float Size, bool Bold, TidalCatch.Engine.Color Color)> _texts = new();

    public void DrawText(ReadOnlySpan<char> text, in Matrix3x2 world, Vector2 topLeft, float size, bool bold, TidalCatch.Engine.Color color, bool gray)
    {
        real.DrawText(text, world, topLeft, size, bold, color, gray);
        _texts.Add((_batches.Count, text.ToString(), world, topLeft, size, bold, color));
        TextRuns++;
    }
    public void DrawScratchMask(ScratchMask mask, in Matrix3x2 world, Vector2 min, Vector2 max, TidalCatch.Engine.Color tint) =>
        real.DrawScratchMask(mask, world, min, max, tint);

    public void DrawTriangles(int page, ReadOnlySpan<Vertex> v, bool gray)
    {
        real.DrawTriangles(page, v, gray);
        float ax = view.PixelScale, bx = view.OffsetX + view.CanvasWidth * 0.5f * ax, by = view.OffsetY + view.CanvasHeight * 0.5f * ax;
        int quads = v.Length / 6;
        var xyuv = new float[quads * 16];
        var colors = new TidalCatch.Engine.Color[quads];
        for (int q = 0; q < quads; q++)
        {
            // The engine sends each quad as (a b c)(a c d).
            ReadOnlySpan<int> corner = [0, 1, 2, 5];
            for (int k = 0; k < 4; k++)
            {
                var c = v[q * 6 + corner[k]];
                int o = q * 16 + k * 4;
                xyuv[o] = ax * c.Position.X + bx;
                xyuv[o + 1] = by - ax * c.Position.Y;
                xyuv[o + 2] = c.Uv.X;
                xyuv[o + 3] = c.Uv.Y;
            }
            colors[q] = v[q * 6].Color;
        }
        _batches.Add((page, xyuv, colors));
        QuadCount += quads;
    }

    /// <summary>Draws the recorded quads every frame through rlgl alone; returns the median frame time in ms.</summary>
    public unsafe double Replay(int frames)
    {
        var textures = new Texture2D[sprites.Pages.Count];
        for (int i = 0; i < textures.Length; i++)
        {
            var page = sprites.Pages[i];
            fixed (byte* p = page.Rgba)
                textures[i] = Raylib.LoadTextureFromImage(new Raylib_cs.Image { Data = p, Width = page.Width, Height = page.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
            Raylib.SetTextureFilter(textures[i], TextureFilter.Bilinear);
        }
        uint white = Rlgl.GetTextureIdDefault();
        var times = new double[frames];
        for (int f = 0; f < frames + 60; f++)
        {
            var batchesOfFrame = _frames[f % _frames.Count];
            var textsOfFrame = _frameTexts[f % _frames.Count];
            long t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(20, 60, 110, 255));
            Rlgl.DisableBackfaceCulling();
            int nextText = 0;
            for (int b = 0; b <= batchesOfFrame.Count; b++)
            {
                // Text goes through the font atlas as in the game, in its place among the quads.
                if (nextText < textsOfFrame.Count && textsOfFrame[nextText].Batch == b)
                {
                    real.BeginFrame(view);
                    while (nextText < textsOfFrame.Count && textsOfFrame[nextText].Batch == b)
                    {
                        var t = textsOfFrame[nextText++];
                        real.DrawText(t.Text, t.World, t.TopLeft, t.Size, t.Bold, t.Color, false);
                    }
                    real.EndFrame();
                }
                if (b == batchesOfFrame.Count) break;
                var (page, xyuv, colors) = batchesOfFrame[b];
                Rlgl.SetTexture(page >= 0 && page < textures.Length ? textures[page].Id : white);
                Rlgl.Begin(DrawMode.Quads);
                for (int q = 0; q < colors.Length; q++)
                {
                    var c = colors[q];
                    Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                    for (int k = 0; k < 4; k++)
                    {
                        int o = q * 16 + k * 4;
                        Rlgl.TexCoord2f(xyuv[o + 2], xyuv[o + 3]);
                        Rlgl.Vertex2f(xyuv[o], xyuv[o + 1]);
                    }
                }
                Rlgl.End();
            }
            Rlgl.SetTexture(0);
            Raylib.EndDrawing();
            if (f >= 60) times[f - 60] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        foreach (var t in textures) Raylib.UnloadTexture(t);
        Array.Sort(times);
        return times[frames / 2];
    }
}
