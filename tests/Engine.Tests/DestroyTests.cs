/*
 * Checks how destruction plays out over time: an object is dead as soon as Destroy returns, while
 * its removal from the tree waits until the frame ends. The tests build small trees in the scene
 * held by the test world, destroy something, and run frames with Step to see what still happens.
 * Besides the tree itself they cover what hangs on an object's life: sequences, tweens, listeners
 * with an owner, and OnDestroy notices.
 */
using System.Collections;
using System.Numerics;
using TidalCatch.Engine;
using Xunit;

namespace TidalCatch.Engine.Tests;

public class DestroyTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one starts with its own
    /// world and no leftover objects.
    /// </summary>
    private readonly TestWorld _w = new();

    [Fact]
    public void Destroyed_object_stays_in_the_tree_until_the_frame_ends_but_is_dead_at_once()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent);
        var comp = child.AddComponent<Runner>();
        bool sawInTree = false;
        var r = parent.AddComponent<Recorder>();
        _w.Step();
        // Destroying from inside an update puts the check in the middle of a frame, before the
        // deferred removal. The IsDestroyed guard keeps later updates from overwriting sawInTree
        // once the child has left the tree.
        r.OnUpdate = _ =>
        {
            if (!child.IsDestroyed)
            {
                child.Destroy();
                sawInTree = parent.Children.Contains(child) && child.Parent == parent;
            }
        };
        _w.Step();
        Assert.True(sawInTree);
        Assert.False(child.IsAlive);
        Assert.False(comp.IsAlive);
        Assert.Empty(parent.Children);
        Assert.Null(parent.Find("c"));
    }

    [Fact]
    public void Find_skips_an_object_destroyed_this_frame()
    {
        var parent = new SceneObject("p");
        var old = new SceneObject("item", parent);
        // No step follows, so the old object has not been through the end of a frame when the
        // searches run; they have to pass over it by its state.
        old.Destroy();
        var fresh = new SceneObject("item", parent);
        Assert.Same(fresh, parent.Find("item"));
        Assert.Same(fresh, _w.Scene.Find("item"));
    }

    [Fact]
    public void Sequences_and_tweens_of_a_destroyed_object_stop_without_completing()
    {
        var o = new SceneObject("o");
        var runner = o.AddComponent<Runner>();
        int ticks = 0;
        bool after = false;
        IEnumerator Loop()
        {
            while (true) { ticks++; yield return null; }
        }
        IEnumerator Once()
        {
            yield return Wait.Seconds(0.1f);
            after = true;
        }
        runner.StartSequence(Loop());
        runner.StartSequence(Once());
        bool completed = false;
        o.TweenAnchoredMove(new Vector2(500, 0), 1f).SetEase(Ease.Linear).OnComplete(() => completed = true);
        // Three steps must move the tween off zero yet end before the 0.1 s wait does, because
        // after has to be still false at the end.
        _w.Step(3);
        int ticksAtDestroy = ticks;
        float xAtDestroy = o.AnchoredPosition.X;
        Assert.True(xAtDestroy > 0);

        o.Destroy();
        _w.Step(120);
        Assert.Equal(ticksAtDestroy, ticks);
        Assert.False(after);
        Assert.False(completed);
        Assert.Equal(xAtDestroy, o.AnchoredPosition.X);
        // Zero counts show that the scene has let go of the work, not merely paused it.
        Assert.Equal(0, _w.Scene.Sequences.Count);
        Assert.Equal(0, _w.Scene.Tweens.Count);
    }

    [Fact]
    public void Sequence_destroying_its_own_object_runs_no_further()
    {
        var o = new SceneObject("o");
        var runner = o.AddComponent<Runner>();
        var steps = new List<int>();
        IEnumerator SelfDestruct()
        {
            steps.Add(1);
            yield return null;
            // Destroy does not abort the iterator body that calls it: the code runs on to its next
            // yield, so 2 is recorded. The iterator is then not resumed, so 3 is missing.
            o.Destroy();
            steps.Add(2);
            yield return null;
            steps.Add(3);
        }
        runner.StartSequence(SelfDestruct());
        _w.Step(5);
        Assert.Equal(new[] { 1, 2 }, steps);
    }

    [Fact]
    public void Starting_a_sequence_on_an_inactive_or_dead_object_does_nothing()
    {
        var o = new SceneObject("o");
        var runner = o.AddComponent<Runner>();
        int ran = 0;
        // An iterator body runs only when it is advanced, so ran staying 0 proves that neither
        // refused call took even a first step.
        IEnumerator Count() { ran++; yield return null; ran++; }
        o.SetActive(false);
        Assert.False(runner.StartSequence(Count()).Running);
        // Made active again first, so that the second refusal can come only from the object being
        // dead.
        o.SetActive(true);
        o.Destroy();
        Assert.False(runner.StartSequence(Count()).Running);
        _w.Step(3);
        Assert.Equal(0, ran);
    }

    /// <summary>The shape of a game event hub: listeners carry an owner and are skipped once it dies.</summary>
    private sealed class OwnedEvent
    {
        /// <summary>
        /// Listeners of dead owners stay in the list and are passed over at each Emit. A listener
        /// must not call Subscribe while Emit runs, as changing the list breaks the enumeration.
        /// </summary>
        private readonly List<(ILifetime Owner, Action Call)> _listeners = new();
        public void Subscribe(ILifetime owner, Action call) => _listeners.Add((owner, call));
        public void Emit()
        {
            foreach (var (owner, call) in _listeners) if (owner.IsAlive) call();
        }
    }

    [Fact]
    public void Lifetime_owned_listener_is_silent_from_the_moment_its_object_is_destroyed()
    {
        var hub = new OwnedEvent();
        var panel = new SceneObject("panel");
        var child = new SceneObject("label", panel);
        var comp = child.AddComponent<Runner>();
        int byObject = 0, byComponent = 0;
        hub.Subscribe(panel, () => byObject++);
        hub.Subscribe(comp, () => byComponent++);
        hub.Emit();

        // The component sits on a child of panel, so its listener falls silent only if death
        // reaches the whole subtree at once.
        panel.Destroy();
        hub.Emit(); // same frame, before the deferred removal
        _w.Step();
        hub.Emit();
        Assert.Equal(1, byObject);
        Assert.Equal(1, byComponent);
    }

    [Fact]
    public void Clear_destroys_everything_with_notices()
    {
        var log = new List<string>();
        var o = new SceneObject("a");
        o.Add(new Recorder { Log = log });
        _w.Step();
        // Roots is checked with no step in between, so Clear has to finish the removal itself and
        // not leave it to the end of a frame.
        _w.Scene.Clear();
        Assert.Contains("a.OnDestroy", log);
        Assert.Empty(_w.Scene.Roots);
    }
}
