/*
 * Advances animation from each component's Update by handing a time in seconds to caller-supplied
 * delegates, which do the posing. StateAnimator picks one current state from conditions over its
 * parameters, and Enter is the one place where a transition or Play switches it. SkeletonAnimator
 * runs numbered tracks side by side, each with a current entry and a queue, and swaps slot
 * pictures on its own path through SetSkin. In both, states or animations have to be registered
 * under their name before they can play, and names are matched by exact case.
 */
using System.Numerics;

namespace TidalCatch.Engine;

/// <summary>
/// A small state machine with int and bool parameters. Each state has a clip (a function of the
/// time spent in it) and transitions whose conditions are checked every frame.
/// </summary>
public sealed class StateAnimator : Component
{
    private sealed class State
    {
        public required string Name;
        public Action<SceneObject, float>? Clip;
        public float Length;
        public bool Loop;
        public readonly List<(string To, Func<StateAnimator, bool> When)> Transitions = new();
    }

    private readonly Dictionary<string, State> _states = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly List<(string To, Func<StateAnimator, bool> When)> _any = new();
    private State? _current;
    private float _time;

    public string? CurrentState => _current?.Name;
    /// <summary>
    /// Runs on past Length for looping states, since only the time given to the clip is wrapped;
    /// conditions can compare it with a total time in the state.
    /// </summary>
    public float StateTime => _time;
    public float Speed { get; set; } = 1f;
    public event Action<string>? StateEntered;

    public StateAnimator AddState(string name, Action<SceneObject, float>? clip = null, float length = 1f, bool loop = true)
    {
        _states[name] = new State { Name = name, Clip = clip, Length = length, Loop = loop };
        // The first state added becomes current without going through Enter, so StateEntered is
        // not raised for it and its clip first runs in Update.
        _current ??= _states[name];
        return this;
    }

    public StateAnimator AddTransition(string from, string to, Func<StateAnimator, bool> when)
    {
        // The source state must already exist, or the lookup throws. The target is looked up only
        // when the condition holds, so it may be added later.
        _states[from].Transitions.Add((to, when));
        return this;
    }

    /// <summary>A transition taken from whatever state is current (unless already in the target).</summary>
    public StateAnimator AddAnyTransition(string to, Func<StateAnimator, bool> when)
    {
        _any.Add((to, when));
        return this;
    }

    public void SetInteger(string name, int v) => _ints[name] = v;
    public int GetInteger(string name) => _ints.TryGetValue(name, out var v) ? v : 0;
    public void SetBool(string name, bool v) => _bools[name] = v;
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    /// <summary>
    /// Restarts the state from zero even when it is already current; an unknown name leaves
    /// everything as it was.
    /// </summary>
    public void Play(string state)
    {
        if (!_states.TryGetValue(state, out var s)) return;
        Enter(s);
    }

    private void Enter(State s)
    {
        _current = s;
        // State and time are set before the clip and the event run, so listeners already see the
        // new state at time zero.
        _time = 0;
        s.Clip?.Invoke(Object, 0);
        StateEntered?.Invoke(s.Name);
    }

    public override void Update()
    {
        if (_current == null) return;
        // These come before the state's own transitions, and within each list the first match
        // wins. A change ends the frame's work: the new clip was posed at 0 by Enter and its time
        // starts moving on the next Update.
        foreach (var (to, when) in _any)
            if (to != _current.Name && when(this) && _states.TryGetValue(to, out var target)) { Enter(target); return; }
        foreach (var (to, when) in _current.Transitions)
            if (when(this) && _states.TryGetValue(to, out var target)) { Enter(target); return; }
        _time += Scene.Time.DeltaTime * Speed;
        // With Length 1.5 and 4 seconds elapsed, a loop gets 1.0 and a one-shot holds at 1.5. A
        // zero length takes the Min branch, as a remainder by zero would give NaN.
        float t = _current.Loop && _current.Length > 0 ? _time % _current.Length : MathF.Min(_time, _current.Length);
        _current.Clip?.Invoke(Object, t);
    }
}

/// <summary>
/// Stand-in for a skeletal animation runtime: named animations drive the object's parts, played
/// on numbered tracks (looping or once, with queued follow-ups), and skins swap part pictures.
/// </summary>
public sealed class SkeletonAnimator : Component
{
    public sealed class Animation(string name, float duration, Action<SkeletonAnimator, float> apply)
    {
        public string Name { get; } = name;
        public float Duration { get; } = duration;
        internal Action<SkeletonAnimator, float> Apply { get; } = apply;
    }

    /// <summary>
    /// One playing of an animation, handed back to the caller as a handle, so the same Animation
    /// can run on several tracks with separate times.
    /// </summary>
    public sealed class TrackEntry
    {
        internal TrackEntry(Animation a, bool loop, float delay) { Animation = a; Loop = loop; Delay = delay; }
        public Animation Animation { get; }
        public bool Loop { get; }
        public float Delay { get; internal set; }
        public float Time { get; internal set; }
        public bool Completed { get; internal set; }
        public event Action<TrackEntry>? Complete;
        internal void RaiseComplete() => Complete?.Invoke(this);
    }

    private sealed class Track
    {
        public TrackEntry? Current;
        public readonly Queue<TrackEntry> Queue = new();
    }

    private readonly Dictionary<string, Animation> _animations = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Dictionary<string, Sprite?>> _skins = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Image> _slots = new(StringComparer.Ordinal);
    private readonly List<Track> _tracks = new();

    public float TimeScale { get; set; } = 1f;
    public string? Skin { get; private set; }
    /// <summary>Any track finished an animation (once plays: at the end; loops: every lap).</summary>
    public event Action<TrackEntry>? Complete;

    public void AddAnimation(Animation a) => _animations[a.Name] = a;
    public bool HasAnimation(string name) => _animations.ContainsKey(name);
    public void AddSlot(string name, Image image) => _slots[name] = image;
    public Image? Slot(string name) => _slots.TryGetValue(name, out var i) ? i : null;

    /// <summary>A skin maps slot names to pictures; slots it leaves out keep theirs.</summary>
    public void AddSkin(string name, Dictionary<string, Sprite?> parts) => _skins[name] = parts;
    public IEnumerable<string> SkinNames => _skins.Keys;

    public bool SetSkin(string name)
    {
        if (!_skins.TryGetValue(name, out var parts)) return false;
        Skin = name;
        // A null picture hides its slot's image, and names without a registered slot are skipped.
        // A slot added later is not dressed until SetSkin is called again.
        foreach (var (slot, sprite) in parts)
            if (_slots.TryGetValue(slot, out var img)) { img.Sprite = sprite; img.Enabled = sprite != null; }
        return true;
    }

    private Track GetTrack(int index)
    {
        while (_tracks.Count <= index) _tracks.Add(new Track());
        return _tracks[index];
    }

    /// <summary>Plays now on the track, dropping anything queued there.</summary>
    public TrackEntry? SetAnimation(int track, string name, bool loop)
    {
        if (!_animations.TryGetValue(name, out var a)) return null;
        var t = GetTrack(track);
        t.Queue.Clear();
        t.Current = new TrackEntry(a, loop, 0);
        // Poses the first frame at once instead of waiting for Update. The replaced entry ends
        // without raising Complete.
        a.Apply(this, 0);
        return t.Current;
    }

    /// <summary>Queues after the current animation of the track (after its end, plus the delay).</summary>
    public TrackEntry? QueueAnimation(int track, string name, bool loop, float delay = 0)
    {
        if (!_animations.TryGetValue(name, out var a)) return null;
        var t = GetTrack(track);
        var e = new TrackEntry(a, loop, delay);
        // On an idle track the entry is current straight away, but nothing is posed until Update
        // has run down its delay.
        if (t.Current == null) t.Current = e;
        else t.Queue.Enqueue(e);
        return e;
    }

    public string? CurrentAnimation(int track) => track < _tracks.Count ? _tracks[track].Current?.Animation.Name : null;

    public override void Update()
    {
        // TimeScale stretches queue delays as well as playing time.
        float dt = Scene.Time.DeltaTime * TimeScale;
        // Indexing lets a callback open a new track during the loop, where foreach would throw.
        // Higher tracks are applied later, so they win where two set the same part.
        for (int i = 0; i < _tracks.Count; i++)
        {
            var t = _tracks[i];
            var e = t.Current;
            if (e == null) continue;
            float step = dt;
            if (e.Delay > 0)
            {
                e.Delay -= dt;
                // The small tolerance keeps a rounding remainder from costing an extra frame. With
                // a delay of 0.25 and steps of 0.1, the third step leaves -0.05, so 0.05 is
                // played.
                if (e.Delay > 1e-5f) continue;
                // The part of the frame after the delay ran out already plays.
                step = MathF.Max(0f, -e.Delay);
                e.Delay = 0;
            }
            e.Time += step;
            float d = e.Animation.Duration;
            if (e.Time >= d && d > 0)
            {
                // A loop repeats only while nothing is queued; otherwise it finishes its current
                // lap and gives way.
                if (e.Loop && t.Queue.Count == 0)
                {
                    // Keeps the overshoot so the loop stays smooth: with a duration of 1, a time
                    // of 2.3 becomes 0.3, and Complete is raised once for that step.
                    e.Time %= d;
                    e.Animation.Apply(this, e.Time);
                    e.RaiseComplete();
                    Complete?.Invoke(e);
                    continue;
                }
                // Poses exactly the end, since Time may have run past it.
                e.Animation.Apply(this, d);
                e.Completed = true;
                e.RaiseComplete();
                Complete?.Invoke(e);
                // The finished entry is still current while its events run, so a follow-up queued
                // by a listener lands in the queue and is picked up here. It starts from its own
                // time zero on the next Update.
                t.Current = t.Queue.Count > 0 ? t.Queue.Dequeue() : (e.Loop ? e : null);
                if (t.Current == e) e.Time = 0;
                continue;
            }
            e.Animation.Apply(this, e.Time);
        }
    }
}
