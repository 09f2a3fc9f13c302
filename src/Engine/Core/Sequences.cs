/*
 * Runs iterator methods as timed routines owned by components. SequenceRunner.Start plays a
 * routine at once up to its first wait, and RunFixed and RunFrame later call Sequence.Advance on
 * the ones whose wait is over. Advance steps the innermost enumerator and turns what it yields
 * into a Wait, another Sequence to outlast, or a frame number to reach. Stopping only clears a
 * flag, so entries keep their index during a pass and Compact drops them at its end.
 */
using System.Collections;

namespace TidalCatch.Engine;

/// <summary>Things a sequence can yield to wait on.</summary>
public abstract class Wait
{
    /// <summary>Resume right after the next fixed step. Shared, so yielding it allocates nothing.</summary>
    public static readonly Wait NextFixedStep = new FixedStepWait();

    public static Wait Seconds(float seconds) => new SecondsWait(seconds);
    /// <summary>
    /// The condition is first polled by a later RunFrame, not at the yield, so one that is already
    /// true still suspends the routine.
    /// </summary>
    public static Wait Until(Func<bool> condition) => new UntilWait(condition);
    public static Wait While(Func<bool> condition) => new UntilWait(() => !condition());

    internal virtual bool IsFixed => false;
    internal virtual void Begin(Scene scene) { }
    internal abstract bool Done(Scene scene);

    private sealed class FixedStepWait : Wait
    {
        internal override bool IsFixed => true;
        internal override bool Done(Scene scene) => true;
    }

    /// <summary>
    /// Holds the deadline of one wait, set in Begin, so two sequences must not share an instance.
    /// </summary>
    private sealed class SecondsWait(float seconds) : Wait
    {
        private double _until;
        internal override void Begin(Scene scene) => _until = scene.Time.Time + seconds;
        /// <summary>
        /// The tolerance absorbs rounding in summed frame times: 0.5 seconds begun at 10.0 ends
        /// once the time reaches 10.499999.
        /// </summary>
        internal override bool Done(Scene scene) => scene.Time.Time >= _until - 1e-6;
    }

    private sealed class UntilWait(Func<bool> condition) : Wait
    {
        internal override bool Done(Scene scene) => condition();
    }
}

/// <summary>A running timed sequence. Yield it from another sequence to wait for its end.</summary>
public sealed class Sequence
{
    /// <summary>
    /// Nested routines, innermost on top; a parent resumes when the one above it is popped.
    /// </summary>
    private readonly Stack<IEnumerator> _stack = new();

    internal Sequence(Component owner, IEnumerator routine)
    {
        Owner = owner;
        _stack.Push(routine);
    }

    public Component Owner { get; }
    public bool Running { get; private set; } = true;
    /// <summary>
    /// At most one of Waiting and WaitingFor is set, as Advance clears both first; ReadyFrame
    /// counts only when both are null.
    /// </summary>
    internal Wait? Waiting;
    internal Sequence? WaitingFor;
    internal int ReadyFrame;

    public void Stop() => Running = false;

    /// <summary>Advances until the next wait. Exceptions end the sequence and are reported, never rethrown.</summary>
    internal void Advance(Scene scene)
    {
        Waiting = null;
        WaitingFor = null;
        while (Running && _stack.Count > 0)
        {
            var top = _stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                scene.ReportError("sequence of " + Owner.GetType().Name, e);
                Running = false;
                return;
            }
            // The routine may have stopped itself inside MoveNext, and then its yielded value must
            // not start a wait.
            if (!Running) return;
            if (!more)
            {
                _stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    ReadyFrame = scene.Time.FrameCount + 1;
                    return;
                case Wait w:
                    w.Begin(scene);
                    Waiting = w;
                    return;
                case IEnumerator nested:
                    // The loop goes on, so a nested routine starts within this call and costs no
                    // extra frame.
                    _stack.Push(nested);
                    continue;
                case Sequence other:
                    // A sequence that has already ended, or never got to start, causes no wait at
                    // all.
                    if (other.Running) { WaitingFor = other; return; }
                    continue;
                default:
                    ReadyFrame = scene.Time.FrameCount + 1;
                    return;
            }
        }
        Running = false;
    }
}

/// <summary>Runs every sequence of a scene. Frame waits resume after the updates, fixed waits after each fixed step.</summary>
public sealed class SequenceRunner
{
    private readonly Scene _scene;
    private readonly List<Sequence> _sequences = new();
    private int _count;

    internal SequenceRunner(Scene scene) => _scene = scene;

    public int Count
    {
        get
        {
            int n = 0;
            foreach (var s in _sequences) if (s.Running) n++;
            return n;
        }
    }

    internal Sequence Start(Component owner, IEnumerator routine)
    {
        var seq = new Sequence(owner, routine);
        if (!owner.IsAlive || !owner.Object.ActiveInHierarchy)
        {
            seq.Stop();
            return seq;
        }
        // Added before the first Advance, so that a stop of the owner from inside the routine can
        // find it.
        _sequences.Add(seq);
        seq.Advance(_scene);
        return seq;
    }

    // Index loops: an OnDisable run by a stop may start sequences elsewhere.
    internal void StopOwner(Component owner)
    {
        for (int i = 0; i < _sequences.Count; i++) if (_sequences[i].Owner == owner) _sequences[i].Stop();
    }

    internal void StopObject(SceneObject obj)
    {
        for (int i = 0; i < _sequences.Count; i++) if (_sequences[i].Owner.Object == obj) _sequences[i].Stop();
    }

    internal void RunFixed()
    {
        // Sequences started during the pass land beyond this count; Start has already advanced
        // them, so they wait for the next pass.
        _count = _sequences.Count;
        for (int i = 0; i < _count; i++)
        {
            var s = _sequences[i];
            if (s.Running && s.Waiting is { IsFixed: true } && s.Owner.IsAlive) s.Advance(_scene);
        }
        Compact();
    }

    internal void RunFrame()
    {
        _count = _sequences.Count;
        int frame = _scene.Time.FrameCount;
        for (int i = 0; i < _count; i++)
        {
            var s = _sequences[i];
            if (!s.Running) continue;
            if (!s.Owner.IsAlive) { s.Stop(); continue; }
            if (s.WaitingFor != null)
            {
                // A sequence that ends earlier in the list releases its waiter in this same pass,
                // one later in the list only in the next.
                if (!s.WaitingFor.Running) s.Advance(_scene);
            }
            else if (s.Waiting != null)
            {
                if (!s.Waiting.IsFixed && s.Waiting.Done(_scene)) s.Advance(_scene);
            }
            else if (frame >= s.ReadyFrame)
            {
                s.Advance(_scene);
            }
        }
        Compact();
    }

    /// <summary>
    /// Moves running entries forward in their order, then cuts the tail.
    /// </summary>
    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _sequences.Count; r++)
            if (_sequences[r].Running) _sequences[w++] = _sequences[r];
        if (w < _sequences.Count) _sequences.RemoveRange(w, _sequences.Count - w);
    }
}
