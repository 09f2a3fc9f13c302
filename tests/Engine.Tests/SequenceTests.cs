/*
 * Checks how sequences (iterators started on a component) advance when a headless host steps
 * frames of a fixed length. A test starts local iterators on a component, steps the world by a
 * counted number of frames, and reads the variables those iterators captured. StartSequence runs
 * the routine up to its first wait before it returns, so counts begin at the start call and not at
 * the first frame. The yielded value decides when the routine goes on: null, a Wait, another
 * iterator or a running sequence. Order of starting matters too, since sequences are resumed one
 * after another within a frame.
 */
using System.Collections;
using TidalCatch.Engine;
using Xunit;

namespace TidalCatch.Engine.Tests;

public class SequenceTests
{
    /// <summary>
    /// Frames of 0.1 s turn waits into frame counts: at time scale 1, a wait of 0.5 s ends in the
    /// fifth frame.
    /// </summary>
    private readonly TestWorld _w = new(frameSeconds: 0.1f);
    private readonly Runner _runner;

    public SequenceTests()
    {
        // Field initialisers run before this body, so the scene of _w already exists when the
        // object is created.
        _runner = new SceneObject("runner").AddComponent<Runner>();
    }

    [Fact]
    public void Runs_to_its_first_wait_at_once_then_one_step_per_frame()
    {
        var frames = new List<int>();
        IEnumerator Frames()
        {
            for (int i = 0; i < 3; i++)
            {
                frames.Add(_w.Scene.Time.FrameCount);
                yield return null;
            }
        }
        // The first pass runs inside this call, at frame count 0. Frames 1 and 2 add their
        // numbers, the resume in frame 3 leaves the loop, and the last two frames have nothing
        // left to run.
        var seq = _runner.StartSequence(Frames());
        Assert.Equal(new[] { 0 }, frames);
        _w.Step(5);
        Assert.Equal(new[] { 0, 1, 2 }, frames);
        Assert.False(seq.Running);
    }

    [Fact]
    public void Started_during_Update_resumes_in_the_next_frame_not_the_same_one()
    {
        var resumed = new List<int>();
        IEnumerator Routine()
        {
            yield return null;
            resumed.Add(_w.Scene.Time.FrameCount);
        }
        var r = new SceneObject("u").AddComponent<Recorder>();
        // The start happens inside Update of frame 2 and the routine yields at once. If sequences
        // were also resumed later in that same frame, the list would hold 2 instead of 3.
        r.OnUpdate = self =>
        {
            if (self.Scene.Time.FrameCount == 2) self.StartSequence(Routine());
        };
        _w.Step(4);
        Assert.Equal(new[] { 3 }, resumed);
    }

    /// <summary>
    /// The expected count is seconds / (0.1 * timeScale), with a minimum of one frame: 1 / (0.1 *
    /// 2) = 5.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 10)]
    [InlineData(0.5f, 1f, 20)] // half speed: one second of game time takes twice the frames
    [InlineData(2f, 1f, 5)]
    [InlineData(1f, 0f, 1)] // zero seconds still waits one frame
    public void Seconds_count_game_time(float timeScale, float seconds, int frames)
    {
        _w.Scene.Time.TimeScale = timeScale;
        bool done = false;
        IEnumerator Routine()
        {
            yield return Wait.Seconds(seconds);
            done = true;
        }
        _runner.StartSequence(Routine());
        // Checking one frame short of the count pins the exact frame. In the zero-seconds case
        // this is Step(0), so the check shows that the start call itself did not run past the
        // wait.
        _w.Step(frames - 1);
        Assert.False(done);
        _w.Step();
        Assert.True(done);
    }

    [Fact]
    public void Paused_game_time_holds_a_seconds_wait()
    {
        _w.Scene.Time.TimeScale = 0f;
        bool done = false;
        IEnumerator Routine() { yield return Wait.Seconds(0.2f); done = true; }
        _runner.StartSequence(Routine());
        // Thirty frames would be 3 s at normal speed, but at scale 0 they add nothing. The full
        // 0.2 s is still left afterwards, which takes two frames.
        _w.Step(30);
        Assert.False(done);
        _w.Scene.Time.TimeScale = 1f;
        _w.Step(2);
        Assert.True(done);
    }

    [Fact]
    public void NextFixedStep_resumes_right_after_each_fixed_step()
    {
        _w.Host.FrameSeconds = 1f / 60f; // some frames have no fixed step, some have one
        var log = new List<string>();
        var fixedProbe = new SceneObject("f").AddComponent<Recorder>();
        // The probe and the routine write to one list, so the positions of their entries show who
        // ran first.
        fixedProbe.Log = log;
        var resumedAt = new List<int>();
        IEnumerator Routine()
        {
            while (resumedAt.Count < 5)
            {
                yield return Wait.NextFixedStep;
                resumedAt.Add(_w.Scene.Time.FixedStepCount);
                log.Add("seq");
            }
        }
        _runner.StartSequence(Routine());
        _w.Step(12);
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, resumedAt);
        // Each resume follows the fixed update of its step, before the frame update.
        int firstSeq = log.IndexOf("seq");
        // The neighbours of the first "seq" entry give the order within one frame: fixed update,
        // resumed sequence, frame update. This needs a frame with a single fixed step, because
        // with two the next entry could be another FixedUpdate.
        Assert.Equal("f.FixedUpdate", log[firstSeq - 1]);
        Assert.Equal("f.Update", log[firstSeq + 1]);
    }

    [Fact]
    public void Until_resumes_in_the_frame_its_condition_turns_true()
    {
        bool flag = false, done = false;
        // The lambda captures the variable itself, so the condition sees the later change when it
        // is tested again in the next frame.
        IEnumerator Routine() { yield return Wait.Until(() => flag); done = true; }
        _runner.StartSequence(Routine());
        _w.Step(5);
        Assert.False(done);
        flag = true;
        _w.Step();
        Assert.True(done);
    }

    [Fact]
    public void While_waits_as_long_as_its_condition_holds()
    {
        bool busy = true, done = false;
        IEnumerator Routine() { yield return Wait.While(() => busy); done = true; }
        _runner.StartSequence(Routine());
        _w.Step(3);
        Assert.False(done);
        busy = false;
        _w.Step();
        Assert.True(done);
    }

    [Fact]
    public void Nested_iterators_run_inline_and_the_outer_one_continues_after()
    {
        var log = new List<string>();
        IEnumerator Inner()
        {
            log.Add("inner1");
            yield return null;
            log.Add("inner2");
            yield return Wait.Seconds(0.2f);
            log.Add("inner3");
        }
        IEnumerator Outer()
        {
            log.Add("outer1");
            yield return Inner();
            log.Add("outer2");
        }
        // Outer and Inner both run to Inner's first yield inside this call. Frame 1 logs inner2
        // and begins the 0.2 s wait. Frame 3 ends it and logs inner3 and outer2 together, so
        // returning to the outer iterator costs no extra frame.
        _runner.StartSequence(Outer());
        Assert.Equal(new[] { "outer1", "inner1" }, log);
        _w.Step();
        Assert.Equal(new[] { "outer1", "inner1", "inner2" }, log);
        _w.Step(2);
        Assert.Equal(new[] { "outer1", "inner1", "inner2", "inner3", "outer2" }, log);
    }

    [Fact]
    public void Waiting_on_another_sequence_resumes_when_it_ends()
    {
        bool childDone = false, parentDone = false;
        IEnumerator Child() { yield return Wait.Seconds(0.5f); childDone = true; }
        var child = _runner.StartSequence(Child());
        IEnumerator Parent() { yield return child; parentDone = true; }
        _runner.StartSequence(Parent());
        // The child's 0.5 s end in the fifth frame. The parent, started after it, is expected to
        // go on in that same frame.
        _w.Step(4);
        Assert.False(parentDone);
        _w.Step();
        Assert.True(childDone);
        Assert.True(parentDone);

        // A stopped sequence counts as ended.
        var other = _runner.StartSequence(Child());
        bool afterStop = false;
        IEnumerator Waiter() { yield return other; afterStop = true; }
        _runner.StartSequence(Waiter());
        // The stop comes long before the child's 0.5 s are over, so only the stop can release the
        // waiter one frame later.
        other.Stop();
        _w.Step();
        Assert.True(afterStop);
    }

    [Fact]
    public void Exception_inside_a_sequence_is_reported_and_ends_only_that_sequence()
    {
        int healthy = 0;
        IEnumerator Healthy() { while (true) { healthy++; yield return null; } }
        IEnumerator Broken()
        {
            yield return null;
            throw new InvalidOperationException("broken step");
        }
        _runner.StartSequence(Healthy());
        var broken = _runner.StartSequence(Broken());
        // The broken routine throws in frame 1. The healthy one counts once at its start and once
        // in each of the three frames, which gives 4.
        _w.Step(3);
        Assert.False(broken.Running);
        Assert.Single(_w.Errors);
        Assert.Contains("broken step", _w.Errors[0]);
        Assert.Equal(4, healthy);
    }

    [Fact]
    public void Deactivating_or_stopping_ends_sequences()
    {
        int a = 0, b = 0;
        IEnumerator CountA() { while (true) { a++; yield return null; } }
        IEnumerator CountB() { while (true) { b++; yield return null; } }
        _runner.StartSequence(CountA());
        _runner.StartSequence(CountB());
        // Both counters are already 1 from the start calls, and the two frames that follow must
        // not raise them.
        _runner.StopAllSequences();
        _w.Step(2);
        Assert.Equal((1, 1), (a, b));

        var s = _runner.StartSequence(CountA());
        // Starting CountA again has made a = 2. Deactivation ends the sequence and does not merely
        // pause it: after reactivation two more frames leave the count at 2.
        _runner.Object.SetActive(false);
        _w.Step(2);
        _runner.Object.SetActive(true);
        _w.Step(2);
        Assert.False(s.Running);
        Assert.Equal(2, a);
    }

    [Fact]
    public void Stopping_one_sequence_from_inside_another_takes_effect_in_the_same_frame()
    {
        int victim = 0;
        // The yield stands before the count, so starting the routine adds nothing. The single
        // count comes from frame 1, before the killer has its turn.
        IEnumerator Victim() { while (true) { yield return null; victim++; } }
        var v = _runner.StartSequence(Victim());
        IEnumerator Killer() { yield return null; v.Stop(); }
        // Started after the victim: runs later in the frame, so the victim already stepped once.
        _runner.StartSequence(Killer());
        _w.Step(4);
        Assert.Equal(1, victim);
    }
}
