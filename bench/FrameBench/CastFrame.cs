/*
 * Sets the cost of a whole game frame, update included, against the bare rlgl calls of its draw.
 * Run needs an open window: it builds the scene, plays one cast untimed, then measures the second.
 * For each moving frame there, Frame is timed, the unchanged scene is drawn into an RlglTrace, and
 * Replay is timed on that trace. This order matters, because a Tick in between would leave the two
 * sides with different pictures. Two Side objects collect the times and counts, the replay's taken
 * from the trace by Count, and Run prints the comparison.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using TidalCatch.Desktop.Rendering;
using TidalCatch.Engine;
using TidalCatch.Bench;
using TidalCatch.Game;
using TidalCatch.Game.Art;

namespace TidalCatch.FrameBench;

/// <summary>
/// The deepest cast (length level 199, 200 bands of fish) in the real window with the game's art,
/// played by the auto player. Every frame while the line moves is followed by its replay: the
/// renderer's rlgl calls for that very frame (the same quads, glyphs included, the same textures,
/// one clear and one flush) sent straight to rlgl with no engine in between. Both are synced with
/// glFinish before and after, so each time covers its own drawing only, and load on the machine
/// falls on both sides alike.
/// </summary>
internal static class CastFrame
{
    /// <summary>
    /// Blocks until the GL commands issued so far are complete. It acts on the current context, so
    /// it can only be called while the window is open.
    /// </summary>
    [DllImport("libGL.so.1")]
    private static extern void glFinish();

    private static readonly bool ListAllocs = Environment.GetEnvironmentVariable("CASTBENCH_ALLOCS") == "1";

    public static void Run(int width, int height)
    {
        var scene = new Scene();
        GameArt.RegisterAll(scene.Assets.Sprites);
        scene.Assets.Sprites.Pack();
        scene.FitCanvasToWindow(width, height);
        DeepCastScene.Build(scene, 199);

        // Fonts and renderer are disposed when Run returns, which is before the caller closes the
        // window, so the GL context still exists then.
        using var fonts = FontAtlas.Load(FontAtlas.DefaultFolder);
        scene.Fonts = fonts;
        using var renderer = new RaylibRenderer(scene.Assets.Sprites, fonts);
        var view = ViewMapping.For(width, height, scene.CanvasSize).ToViewInfo(width, height, scene.Background);
        var trace = new RlglTrace();

        long tickBytes = 0;
        int uploadsBefore = 0;
        // Plays and draws one frame, and notes the bytes of the update alone and the upload count
        // before it, so that the listing below can tell the update's allocations from the draw's.
        void Frame()
        {
            uploadsBefore = renderer.Uploads;
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            scene.Tick(1f / 60f);
            tickBytes = GC.GetAllocatedBytesForCurrentThread() - b0;
            Raylib.BeginDrawing();
            scene.Draw(renderer, view);
            Raylib.EndDrawing();
        }
        for (int i = 0; i < 3; i++) Frame();
        var player = AutoPlayer.Attach(scene);
        player.Steer = false;
        var line = LineControl.Instance!;

        var game = new Side();
        var replay = new Side();
        long bytes = 0;
        int allocFrames = 0;
        // A whole cast to warm up, then the second one is measured.
        for (int round = 0; round < 2; round++)
        {
            bool moved = false;
            // At most 36,000 frames, ten minutes of game time. Normally the break below ends the
            // round sooner, once the line has moved and is back at Stay.
            for (int i = 0; i < 60 * 600; i++)
            {
                // The line moves while it sinks or reels below the boat: its length changes from one frame
                // to the next.
                double lengthBefore = line._sizeDeltaY;
                // Waits out GL work left from the previous frame or replay, which would otherwise
                // be charged to this one.
                glFinish();
                long a0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                Frame();
                glFinish();
                double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                long a1 = GC.GetAllocatedBytesForCurrentThread();
                // The pattern reads as "is (Down or Up)", so both length conditions hold for
                // either state. The frame that brings the line back to its origin length is
                // thereby left out.
                bool moving = line._sizeDeltaY != lengthBefore && line._sizeDeltaY > line._sizeDeltaYOrigin
                    && line._curState is LineControl.LineState.Down or LineControl.LineState.Up;
                if (moving)
                {
                    // Without this flag the Stay frames before the cast would end the round at
                    // once.
                    moved = true;
                    if (round == 0) continue;
                    // The renderer's counters are read here, before the traced draw below uses the
                    // same renderer.
                    game.Add(ms, renderer.Quads, renderer.TextureChanges, renderer.Clears);
                    bytes += a1 - a0;
                    if (a1 > a0)
                    {
                        allocFrames++;
                        // The text is built after a1 was read, so its own strings are not in the
                        // byte counts.
                        if (ListAllocs) Console.WriteLine($"    frame {i}: {a1 - a0} bytes, mode {GameData.Instance.GameModel}, state {line._curState}, line {line._sizeDeltaY:F0}, {tickBytes} of them in the update, {renderer.Uploads - uploadsBefore} pages made textures in it, {renderer.Uploads} so far, glyphs {fonts.GlyphCount}, font rebuilds {fonts.Rebuilds}");
                    }

                    // The same frame once more, written down instead of drawn (the scene has not moved), then replayed.
                    trace.Clear();
                    renderer.Trace = trace;
                    scene.Draw(renderer, view);
                    // Detached again at once, or the next Frame would be written into the trace
                    // instead of drawn.
                    renderer.Trace = null;
                    glFinish();
                    t0 = Stopwatch.GetTimestamp();
                    Replay(trace.Calls, renderer.GrayShader);
                    glFinish();
                    ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                    var (quads, switches, clears) = Count(trace.Calls);
                    replay.Add(ms, quads, switches, clears);
                }
                else if (moved && line._curState == LineControl.LineState.Stay) break;
            }
            // Plays on untimed, for up to 3,600 frames, until the play button is back and the line
            // rests, so that the next round starts from a ready scene.
            for (int i = 0; i < 60 * 60 && !(line._playBtn.Object.ActiveSelf && line._curState == LineControl.LineState.Stay); i++) Frame();
        }
        scene.Clear();

        // Both sides hold the same number of frames, since each measured frame adds one entry to
        // each; n therefore divides the totals of both. Median needs at least one entry.
        int n = game.Frames;
        double g = game.Median, r = replay.Median;
        Console.WriteLine($"deep cast (length level 199) in a {width}x{height} window: {n} frames while the line moved, each followed by its replay");
        Console.WriteLine("  per frame (mean)   game    replay");
        Console.WriteLine($"  quads            {game.Quads / n,7:F1} {replay.Quads / n,9:F1}");
        Console.WriteLine($"  texture switches {game.Switches / n,7:F1} {replay.Switches / n,9:F1}");
        Console.WriteLine($"  clears           {game.Clears / n,7:F1} {replay.Clears / n,9:F1}");
        Console.WriteLine($"  median ms        {g,7:F3} {r,9:F3}   (min {game.Min:F3} / {replay.Min:F3}, max {game.Max:F3} / {replay.Max:F3})");
        Console.WriteLine($"  ratio (median)   : {g / r:F2}x  (target at most 1.15x)");
        Console.WriteLine($"  allocated        : {bytes / (double)n:F1} bytes a frame on average; {allocFrames} of {n} moving frames allocated");
        Console.WriteLine($"  atlas pages made textures on the game's side: {renderer.Uploads} in {renderer.UploadTime.TotalMilliseconds:F1} ms (inflating included; the replay reuses them)");
    }

    private sealed class Side
    {
        private readonly List<double> _ms = new();
        /// <summary>
        /// Totals over all added frames, kept as double so that dividing by the frame count gives
        /// fractional means.
        /// </summary>
        public double Quads, Switches, Clears;
        public int Frames => _ms.Count;

        public void Add(double ms, int quads, int switches, int clears)
        {
            _ms.Add(ms);
            Quads += quads;
            Switches += switches;
            Clears += clears;
        }

        /// <summary>
        /// Sorts the list in place, so the order of the frames is lost. With an even count it takes
        /// the upper of the two middle values: of 1, 2, 3, 4 it returns 3.
        /// </summary>
        public double Median { get { _ms.Sort(); return _ms[_ms.Count / 2]; } }
        public double Min => _ms.Min();
        public double Max => _ms.Max();
    }

    /// <summary>
    /// Derives the replay's figures from the trace: four vertices make a quad, so 12 vertices count
    /// as 3. Each SetTexture call counts as a switch, whichever texture it names.
    /// </summary>
    private static (int Quads, int Switches, int Clears) Count(ReadOnlySpan<RlglTrace.Call> calls)
    {
        int vertices = 0, switches = 0, clears = 0;
        foreach (ref readonly var c in calls)
        {
            if (c.Op == RlglTrace.Op.Vertex) vertices++;
            else if (c.Op == RlglTrace.Op.SetTexture) switches++;
            else if (c.Op == RlglTrace.Op.Clear) clears++;
        }
        return (vertices / 4, switches, clears);
    }

    /// <summary>One window frame of nothing but the recorded rlgl calls.</summary>
    private static void Replay(ReadOnlySpan<RlglTrace.Call> calls, Shader gray)
    {
        // Begin and end of the frame lie inside the timed span, as they do in Frame, so both sides
        // pay for the buffer swap.
        Raylib.BeginDrawing();
        foreach (ref readonly var c in calls)
        {
            switch (c.Op)
            {
                // Colours are packed in A with red in the top byte: 0x143C6EFF unpacks to 20, 60,
                // 110, 255. The Color call below uses the same layout.
                case RlglTrace.Op.Clear: Raylib.ClearBackground(new Raylib_cs.Color((byte)(c.A >> 24), (byte)(c.A >> 16), (byte)(c.A >> 8), (byte)c.A)); break;
                case RlglTrace.Op.Culling: if (c.A == 0) Rlgl.DisableBackfaceCulling(); else Rlgl.EnableBackfaceCulling(); break;
                // Entering quad mode first matters: when rlBegin changes the mode it resets the
                // batch to the default texture, so a texture set earlier would be lost at the next
                // BeginQuads.
                case RlglTrace.Op.SetTexture: Rlgl.Begin(DrawMode.Quads); Rlgl.SetTexture(c.A); Rlgl.End(); break;
                // A is a number of vertices here; rlgl flushes the batch first if that many no
                // longer fit.
                case RlglTrace.Op.CheckLimit: Rlgl.CheckRenderBatchLimit((int)c.A); break;
                case RlglTrace.Op.BeginQuads: Rlgl.Begin(DrawMode.Quads); break;
                case RlglTrace.Op.End: Rlgl.End(); break;
                case RlglTrace.Op.Color: Rlgl.Color4ub((byte)(c.A >> 24), (byte)(c.A >> 16), (byte)(c.A >> 8), (byte)c.A); break;
                case RlglTrace.Op.TexCoord: Rlgl.TexCoord2f(c.X, c.Y); break;
                case RlglTrace.Op.Vertex: Rlgl.Vertex2f(c.X, c.Y); break;
                case RlglTrace.Op.Scissor: Raylib.BeginScissorMode((int)c.X, (int)c.Y, c.W, c.H); break;
                case RlglTrace.Op.EndScissor: Raylib.EndScissorMode(); break;
                // A is only a flag here. The shader itself comes from the renderer, so both sides
                // draw with the same one.
                case RlglTrace.Op.Shader: if (c.A != 0) Raylib.BeginShaderMode(gray); else Raylib.EndShaderMode(); break;
                case RlglTrace.Op.Flush: Rlgl.DrawRenderBatchActive(); break;
            }
        }
        Raylib.EndDrawing();
    }
}
