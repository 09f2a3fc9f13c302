/*
 * Checks that a busy scene runs its frames without allocating on the managed heap. BusyScene
 * builds moving panels, a text label, a scroll list and a tweened spinner with running sequences;
 * AllocatedOver warms it up and then measures the bytes allocated by the frame thread. The one
 * test measures the same scene idle, then under a drag, then under the wheel, so each phase starts
 * from the state the last one left.
 */
using System.Collections;
using System.Numerics;
using TidalCatch.Engine;
using Xunit;

namespace TidalCatch.Engine.Tests;

public class AllocationTests
{
    private sealed class Mover : Component
    {
        private Vector2 _home;
        protected override void Start() => _home = Object.AnchoredPosition;
        public override void Update()
        {
            float t = (float)Scene.Time.Time;
            Object.AnchoredPosition = _home + new Vector2(MathF.Cos(t) * 30f, MathF.Sin(t) * 20f);
        }
    }

    private sealed class Ticker : Component
    {
        public int Steps;
        /// <summary>
        /// Starts one sequence that resumes on fixed steps and one that resumes each frame, so both
        /// ways of waiting are part of the measurement.
        /// </summary>
        public void Begin() { StartSequence(Fixed()); StartSequence(Frames()); }
        private IEnumerator Fixed() { while (true) { Steps++; yield return Wait.NextFixedStep; } }
        private IEnumerator Frames() { while (true) { Steps++; yield return null; } }
    }

    private static long AllocatedOver(TestWorld w, int frames, Action<int> input)
    {
        // The first 200 frames are not measured: one-time costs such as compilation and growing
        // buffers fall here. The frame number runs on into the measured loop, so the input has no
        // jump.
        for (int f = 0; f < 200; f++) { input(f); w.Step(); }
        // The counter covers this thread only, so work on other test threads does not disturb it.
        // The input delegate was created by the caller and is not counted either.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 200; f < 200 + frames; f++) { input(f); w.Step(); }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static TestWorld BusyScene()
    {
        var w = new TestWorld();
        // Turns drawing on, so the cost of drawing is measured along with the updates.
        w.Host.Draw = true;
        var root = new SceneObject("movers").Stretch();
        for (int i = 0; i < 200; i++)
        {
            // A grid 20 wide and 10 high. Integer division picks the row: i = 21 gives x = -450
            // and y = -400.
            var o = w.Panel("m" + i, new Vector2(i % 20 * 50 - 500, i / 20 * 100 - 500), new Vector2(40, 40), root);
            o.AddComponent<Mover>();
        }
        var ui = new SceneObject("ui").Stretch();
        ui.AddComponent<CanvasLayer>().Order = 5;
        var label = w.Box("label", new Vector2(0, 800), new Vector2(600, 80), ui).AddComponent<Text>();
        label.Value = "<color=#ffcc00>1.2K</color> 金币";
        var viewport = w.Panel("scroll", Vector2.Zero, new Vector2(600, 600), ui);
        var content = new SceneObject("content", viewport) { Pivot = new Vector2(0.5f, 1) };
        content.AddComponent<VerticalLayout>().FitContent = true;
        // 20 rows of 100 make 2000 units of content in a view 600 high, so there is room to
        // scroll.
        for (int i = 0; i < 20; i++) w.Panel("row" + i, Vector2.Zero, new Vector2(600, 100), content).AddComponent<Button>();
        viewport.Add(new ScrollView { Content = content });
        var spinner = w.Panel("spinner", new Vector2(300, 600), new Vector2(100, 100), ui);
        spinner.TweenRotate(1530f, 2f).SetLoops(-1, yoyo: true);
        spinner.AddComponent<Ticker>().Begin();
        return w;
    }

    [Fact]
    public void Steady_frames_allocate_nothing_idle_while_dragging_or_scrolling()
    {
        var w = BusyScene();
        Assert.Equal(0, AllocatedOver(w, 200, _ => { }));
        // A finger held on the list and moved every frame: drag notices each frame.
        Assert.Equal(0, AllocatedOver(w, 200, f => w.Scene.Input.SetPointer(new Vector2(0, MathF.Sin(f * 0.1f) * 200), true)));
        // Proves that the pointer moves really became a drag; otherwise the zero above would say
        // nothing about dragging.
        Assert.True(w.Scene.Input.IsDragging);
        // The finger is lifted first, so the wheel phase is not measured with a drag still going
        // on.
        w.Scene.Input.SetPointer(Vector2.Zero, false);
        // Ten frames one way and ten back, so the list keeps moving instead of resting against one
        // end.
        Assert.Equal(0, AllocatedOver(w, 200, f => w.Scene.Input.AddWheel(f % 20 < 10 ? -0.5f : 0.5f)));
        // An exception caught by the scene could cut a frame short and hide allocations, so no
        // errors may have been recorded.
        Assert.Empty(w.Errors);
    }
}
