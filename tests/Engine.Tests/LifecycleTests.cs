/*
 * Pins down when a scene calls its components, by comparing a log of calls with the expected one.
 * The tests build objects in the scene held by `_w`, attach recorders that append "label.Call" to
 * `_log`, and step whole frames. The log is shared by all recorders of a test, so it shows order
 * across objects as well as within one. Clearing it between steps leaves just the calls of the
 * frames under test. xUnit makes a new instance of the class for each test, so neither scene nor
 * log carries over, and the scene exists before the test body creates its first object.
 */
using TidalCatch.Engine;
using Xunit;

namespace TidalCatch.Engine.Tests;

public class LifecycleTests
{
    // One fixed step per frame keeps the expected logs short and exact.
    private readonly TestWorld _w = new(frameSeconds: GameTime.FixedDeltaTime);
    private readonly List<string> _log = new();

    private Recorder Add(SceneObject o, string label = "")
    {
        // Log and label must be set before the attach, because `o.Add` runs Awake and OnEnable at
        // once on an active object and both write to the log. An empty label falls back to the
        // object's name.
        var r = new Recorder { Log = _log, Label = label };
        o.Add(r);
        return r;
    }

    [Fact]
    public void Active_object_runs_the_documented_order_from_creation_to_destroy()
    {
        var o = new SceneObject("a");
        Add(o);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, _log);

        // Start waits for the first frame, while Awake and OnEnable have already run by now. The
        // frame is one fixed step long, so it holds one FixedUpdate.
        _w.Step();
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, _log);

        _log.Clear();
        _w.Step();
        Assert.Equal(new[] { "a.FixedUpdate", "a.Update", "a.LateUpdate" }, _log);

        _log.Clear();
        o.Destroy();
        Assert.Empty(_log); // the notices wait for the end of the frame
        _w.Step();
        Assert.Equal(new[] { "a.OnDisable", "a.OnDestroy" }, _log);

        _log.Clear();
        _w.Step(3);
        Assert.Empty(_log);
    }

    [Fact]
    public void Destroying_many_objects_at_once_stops_exactly_those_and_keeps_the_others_in_order()
    {
        // Twelve objects, some asleep (deactivated), some woken this frame, then a mix of all three
        // kinds destroyed in one frame: only the survivors run, in the order they were made.
        var objects = Enumerable.Range(0, 12).Select(i => new SceneObject("o" + i)).ToArray();
        foreach (var o in objects) Add(o);
        _w.Step();
        foreach (int i in new[] { 1, 2, 5, 8, 9 }) objects[i].SetActive(false);
        _w.Step();
        objects[2].SetActive(true);
        objects[9].SetActive(true);
        // Of these, 0, 7 and 11 are running, 2 was woken just above and 5 is asleep. That leaves
        // 3, 4, 6, 9 and 10 running, with 1 and 8 asleep.
        foreach (int i in new[] { 0, 2, 5, 7, 11 }) objects[i].Destroy();
        _w.Step();
        // The step before carries the destroy notices, so the order is read from the next,
        // undisturbed frame.
        _log.Clear();
        _w.Step();
        // The dot matters: it keeps FixedUpdate and LateUpdate out of the match.
        var updates = _log.Where(l => l.EndsWith(".Update")).ToArray();
        Assert.Equal(new[] { "o3", "o4", "o6", "o9", "o10" }.Select(n => n + ".Update"), updates);

        // The asleep one still wakes into its old place.
        objects[1].SetActive(true);
        _log.Clear();
        _w.Step();
        Assert.Equal(new[] { "o1", "o3", "o4", "o6", "o9", "o10" }.Select(n => n + ".LateUpdate"), _log.Where(l => l.EndsWith(".LateUpdate")));
    }

    [Fact]
    public void Frames_without_a_due_fixed_step_skip_FixedUpdate()
    {
        _w.Host.FrameSeconds = 0.015f;
        var o = new SceneObject("a");
        Add(o);
        _w.Step(); // 0.015 s: no fixed step yet
        Assert.DoesNotContain("a.FixedUpdate", _log);
        _w.Step(); // 0.030 s: one
        Assert.Single(_log, l => l == "a.FixedUpdate");
        _w.Host.FrameSeconds = 0.05f;
        _log.Clear();
        _w.Step(); // 0.080 s in all: 0.01 carried + 0.05 = three more steps
        Assert.Equal(3, _log.Count(l => l == "a.FixedUpdate"));
        // The count runs from the start of the scene: 0 + 1 + 3 = 4.
        Assert.Equal(4, _w.Scene.Time.FixedStepCount);
    }

    [Fact]
    public void Object_created_inactive_wakes_only_when_activated()
    {
        var parent = new SceneObject("p");
        // The parent is switched off before the child exists, so the child is inactive through its
        // parent when the recorder is attached, and Awake is held back.
        parent.SetActive(false);
        var child = new SceneObject("c", parent);
        Add(child);
        _w.Step(2);
        Assert.Empty(_log);

        // Waking is immediate and reaches down to the child: the notices are in the log before any
        // step.
        parent.SetActive(true);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, _log);
        _w.Step();
        Assert.Equal(new[] { "c.Awake", "c.OnEnable", "c.Start", "c.FixedUpdate", "c.Update", "c.LateUpdate" }, _log);

        _log.Clear();
        parent.SetActive(false);
        _w.Step();
        parent.SetActive(true);
        _w.Step();
        // Awake and Start are once only; activation toggles just the enable notices.
        Assert.Equal(new[] { "c.OnDisable", "c.OnEnable", "c.FixedUpdate", "c.Update", "c.LateUpdate" }, _log);
    }

    [Fact]
    public void Disabled_component_gets_no_calls_and_does_not_start_again_when_reenabled()
    {
        var o = new SceneObject("a");
        var r = Add(o);
        _w.Step();
        _log.Clear();

        // Unlike the notices of a destroy, OnDisable comes straight from the setter and needs no
        // step.
        r.Enabled = false;
        Assert.Equal(new[] { "a.OnDisable" }, _log);
        _w.Step(2);
        Assert.Single(_log);

        r.Enabled = true;
        _w.Step();
        Assert.Equal(new[] { "a.OnDisable", "a.OnEnable", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, _log);
    }

    [Fact]
    public void Component_added_disabled_awakes_but_starts_only_once_enabled()
    {
        var o = new SceneObject("a");
        // Built by hand because the helper would attach it enabled, and OnEnable would then run
        // during the attach.
        var r = new Recorder { Log = _log, Enabled = false };
        o.Add(r);
        _w.Step();
        // Awake depends on the object being active, not on the component being enabled; OnEnable
        // and Start need both.
        Assert.Equal(new[] { "a.Awake" }, _log);
        r.Enabled = true;
        _w.Step();
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, _log);
    }

    [Fact]
    public void Component_added_during_Update_starts_next_frame_before_its_first_update()
    {
        var host = new SceneObject("host");
        var target = new SceneObject("late");
        bool added = false;
        var h = Add(host, "h");
        h.OnUpdate = _ =>
        {
            // Without this guard, h would attach another recorder in its next update and the
            // second log would not match.
            if (added) return;
            added = true;
            Add(target, "n");
        };
        _w.Step();
        // The attach runs n's Awake and OnEnable inside h's Update, hence their place before
        // h.LateUpdate. n gets no LateUpdate in this frame, since it has not started.
        Assert.Equal(new[] { "h.Awake", "h.OnEnable", "h.Start", "h.FixedUpdate", "h.Update", "n.Awake", "n.OnEnable", "h.LateUpdate" }, _log);

        _log.Clear();
        _w.Step();
        Assert.Equal(new[] { "n.Start", "h.FixedUpdate", "n.FixedUpdate", "h.Update", "n.Update", "h.LateUpdate", "n.LateUpdate" }, _log);
    }

    [Fact]
    public void Object_destroyed_during_Update_gets_no_more_calls_that_frame()
    {
        var killer = new SceneObject("k");
        var victim = new SceneObject("v");
        var k = Add(killer);
        Add(victim);
        _w.Step();
        _log.Clear();
        // Set only after the first frame, so that both objects have started. k was made first and
        // so updates before v.
        k.OnUpdate = _ => victim.Destroy();
        _w.Step();
        // v was destroyed by k's update, before its own update and late update.
        Assert.Equal(new[] { "k.FixedUpdate", "v.FixedUpdate", "k.Update", "k.LateUpdate", "v.OnDisable", "v.OnDestroy" }, _log);
    }

    [Fact]
    public void Object_destroyed_before_it_started_never_starts_but_is_told_it_is_destroyed()
    {
        var o = new SceneObject("a");
        Add(o);
        // No frame has run yet, so Start is still pending and the destroy cancels it. OnEnable did
        // run, so OnDisable is still owed.
        o.Destroy();
        _w.Step();
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.OnDisable", "a.OnDestroy" }, _log);
    }

    [Fact]
    public void Never_awoken_component_gets_no_destroy_notice()
    {
        var o = new SceneObject("a");
        // Switched off before the recorder is attached, so Awake never runs; without it there is
        // no OnDisable or OnDestroy either.
        o.SetActive(false);
        Add(o);
        o.Destroy();
        _w.Step();
        Assert.Empty(_log);
    }

    [Fact]
    public void Destroying_a_parent_disables_and_destroys_its_children_parent_first()
    {
        var p = new SceneObject("p");
        var c = new SceneObject("c", p);
        Add(p);
        Add(c);
        _w.Step();
        _log.Clear();
        p.Destroy();
        // The child counts as dead as soon as the parent is destroyed, though the notices of both
        // wait for the end of the frame.
        Assert.False(c.IsAlive);
        _w.Step();
        Assert.Equal(new[] { "p.OnDisable", "p.OnDestroy", "c.OnDisable", "c.OnDestroy" }, _log);
    }

    [Fact]
    public void Removing_one_component_leaves_the_others_running()
    {
        var o = new SceneObject("a");
        // Both recorders sit on the same object, so without labels their entries would both read
        // "a.".
        var first = Add(o, "x");
        Add(o, "y");
        _w.Step();
        _log.Clear();
        first.DestroyComponent();
        _w.Step();
        Assert.Contains("x.OnDestroy", _log);
        Assert.Null(o.Components.FirstOrDefault(c => c == first));
        _log.Clear();
        _w.Step();
        Assert.Equal(new[] { "y.FixedUpdate", "y.Update", "y.LateUpdate" }, _log);
    }

    [Fact]
    public void An_exception_in_Update_is_reported_and_the_frame_goes_on()
    {
        var bad = new SceneObject("bad");
        var good = new SceneObject("good");
        // The recorder logs its call before it invokes the callback, then the exception leaves
        // Update. The scene reports it through `ErrorReported`, which `TestWorld` collects as
        // text.
        Add(bad).OnUpdate = _ => throw new InvalidOperationException("boom");
        Add(good);
        _w.Step(2);
        Assert.Equal(2, _log.Count(l => l == "good.LateUpdate"));
        // Two frames give two errors: a component that throws stays enabled and is called again in
        // the next frame.
        Assert.Equal(2, _w.Errors.Count);
        Assert.Contains("boom", _w.Errors[0]);
    }
}
