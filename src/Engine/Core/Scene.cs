using System.Numerics;

namespace TidalCatch.Engine;

/// <summary>
/// The running world: the object tree, the frame and fixed-step clock, sequences, tweens,
/// contacts, pointer routing and drawing. One scene is current at a time; new objects join it.
/// </summary>
public sealed partial class Scene
{
    private readonly List<SceneObject> _roots = new();
    private readonly CallList _updaters = new(), _fixedUpdaters = new(), _lateUpdaters = new();
    // Colliders of deactivated objects leave the contact search until their object is active again.
    private readonly HashSet<CapsuleCollider> _sleepingColliders = new();
    private int _callSerial;
    private readonly List<Component> _startQueue = new(), _startSwap = new();
    private readonly List<SceneObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    private readonly List<SoundPlayer> _soundPlayers = new();

    public Scene(AssetLibrary? assets = null, IAudioDevice? audio = null)
    {
        Assets = assets ?? new AssetLibrary();
        Audio = audio ?? new NullAudioDevice();
        Sequences = new SequenceRunner(this);
        Tweens = new TweenRunner(this);
        Physics = new PhysicsWorld(this);
        Input = new InputRouter(this);
        Current = this;
    }

    private static readonly AsyncLocal<Scene?> s_current = new();

    /// <summary>
    /// The scene new objects join. It belongs to the calling thread and the async work it starts,
    /// so scenes on other threads (tests side by side, simulated players) never see each other's.
    /// </summary>
    public static Scene? Current
    {
        get => s_current.Value;
        set => s_current.Value = value;
    }

    /// <summary>The game state this scene runs; the engine only carries it for the game.</summary>
    public object? Session { get; set; }

    public AssetLibrary Assets { get; }
    public IAudioDevice Audio { get; }
    public GameTime Time { get; } = new();
    public SequenceRunner Sequences { get; }
    public TweenRunner Tweens { get; }
    public PhysicsWorld Physics { get; }
    public InputRouter Input { get; }
    public IFontMetrics Fonts { get; set; } = new ApproximateFontMetrics();
    /// <summary>
    /// How much larger than its own size every text is drawn (1.25 for 125 %). A text grows only
    /// as far as its rectangle holds it; where the larger size would not fit it keeps its own.
    /// </summary>
    public float TextScale { get; set; } = 1f;
    /// <summary>The player asked for less motion: endless pulses of size or light do not play.</summary>
    public bool ReducedMotion { get; set; }
    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>Canvas size in units: 1080 wide, height from the window's aspect.</summary>
    public Vector2 CanvasSize { get; private set; } = new(1080, 1920);

    /// <summary>
    /// The window's area in canvas units: the canvas itself, or wider when the window is wider
    /// than the canvas's aspect. The canvas stays centred in it; <see cref="ViewFill"/> carries
    /// objects out to its edges.
    /// </summary>
    public Vector2 ViewSize { get; private set; } = new(1080, 1920);

    /// <summary>Colour behind everything, also carried to the sides of a wide window.</summary>
    public Color Background { get; set; } = new(20, 60, 110);

    /// <summary>Errors thrown by game code inside callbacks; they are reported, never rethrown.</summary>
    public event Action<string, Exception>? ErrorReported;

    public void SetCanvasSize(Vector2 size)
    {
        if (size == CanvasSize) return;
        CanvasSize = size;
        ViewSize = Vector2.Max(ViewSize with { Y = size.Y }, size);
        MarkLayoutDirty();
        InvalidateSizes();
    }

    /// <summary>Sets the visible area: at least the canvas, as tall as the canvas.</summary>
    public void SetViewSize(Vector2 size)
    {
        var v = new Vector2(MathF.Max(size.X, CanvasSize.X), CanvasSize.Y);
        if (v == ViewSize) return;
        ViewSize = v;
        MarkLayoutDirty();
    }

    /// <summary>Sets the canvas height for a window of this pixel size: 1080 wide, at least 1920 tall.</summary>
    public void FitCanvasToWindow(int width, int height)
    {
        float h = width <= 0 ? 1920 : 1080f * height / width;
        float canvasH = MathF.Max(1920f, MathF.Round(h));
        SetCanvasSize(new Vector2(1080, canvasH));
        SetViewSize(new Vector2(height <= 0 ? 1080 : MathF.Round(canvasH * width / height), canvasH));
    }

    public void ReportError(string where, Exception e)
    {
        if (ErrorReported != null) ErrorReported(where, e);
        else Console.Error.WriteLine($"[engine] {where}: {e}");
    }

    // Tree

    internal void AddRoot(SceneObject o) { _roots.Add(o); MarkDrawOrderDirty(); }
    internal void RemoveRoot(SceneObject o) { _roots.Remove(o); MarkDrawOrderDirty(); }
    internal int RootIndexOf(SceneObject o) => _roots.IndexOf(o);

    internal void MoveRootLast(SceneObject o)
    {
        if (_roots.Remove(o)) _roots.Add(o);
        MarkDrawOrderDirty();
    }

    internal void MoveRoot(SceneObject o, int index)
    {
        if (_roots.Remove(o)) _roots.Insert(Math.Clamp(index, 0, _roots.Count), o);
        MarkDrawOrderDirty();
    }

    /// <summary>A root object by name.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var r in _roots) if (r.Name == name && !r.IsDestroyed) return r;
        foreach (var r in _roots)
        {
            if (r.IsDestroyed) continue;
            var d = r.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    /// <summary>First live component of type T anywhere in the tree.</summary>
    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        foreach (var r in _roots)
        {
            if (r.IsDestroyed) continue;
            var c = r.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    public SceneObject? Instantiate(string templatePath, SceneObject parent) => Assets.Templates.Instantiate(templatePath, parent);

    private SceneObject? _staging;

    /// <summary>An inactive root that templates are built under before they move to their parent.</summary>
    internal SceneObject Staging
    {
        get
        {
            if (_staging == null || _staging.IsDestroyed)
            {
                _staging = new SceneObject("__staging");
                _staging.SetActive(false);
            }
            return _staging;
        }
    }

    // Registration

    internal void Register(Component c)
    {
        var o = c.Overrides;
        int serial = ++_callSerial;
        c.CallSerial = serial;
        if (o.Update) _updaters.Add(c, serial);
        if (o.Fixed) _fixedUpdaters.Add(c, serial);
        if (o.Late) _lateUpdaters.Add(c, serial);
        if (c is CapsuleCollider col) Physics.Add(col);
        if (c is SoundPlayer sp) _soundPlayers.Add(sp);
        if (c is LayoutGroup) MarkLayoutDirty();
    }

    internal void Unregister(Component c)
    {
        var o = c.Overrides;
        if (o.Update) _updaters.Remove(c);
        if (o.Fixed) _fixedUpdaters.Remove(c);
        if (o.Late) _lateUpdaters.Remove(c);
        if (c is CapsuleCollider col)
        {
            _sleepingColliders.Remove(col);
            Physics.Remove(col);
        }
        if (c is SoundPlayer sp) { sp.StopVoice(); _soundPlayers.Remove(sp); }
    }

    /// <summary>
    /// An awoken component's object changed activation. Inactive objects leave the contact search
    /// at once; the call lists drop them lazily when a pass meets them, and take them back here.
    /// </summary>
    /// <summary>
    /// Nonzero while a pass that moves nothing (the contact search) runs: objects then keep their
    /// world matrix and scale for the pass, so colliders that share parents compute them once.
    /// </summary>
    internal int TransformCachePass { get; private set; }
    private int _transformPasses;

    internal void BeginStillTransforms() => TransformCachePass = ++_transformPasses == 0 ? ++_transformPasses : _transformPasses;
    internal void EndStillTransforms() => TransformCachePass = 0;

    internal void ActivityChanged(Component c, bool active)
    {
        if (!c.Awoken || c.IsDestroyed) return;
        if (active)
        {
            _updaters.Wake(c);
            _fixedUpdaters.Wake(c);
            _lateUpdaters.Wake(c);
            if (c is CapsuleCollider col && _sleepingColliders.Remove(col)) Physics.Add(col);
        }
        else if (c is CapsuleCollider col && _sleepingColliders.Add(col))
        {
            Physics.Remove(col);
        }
    }

    internal void QueueStart(Component c) => _startQueue.Add(c);

    internal void QueueDestroy(SceneObject o) => _destroyObjects.Add(o);
    internal void QueueDestroy(Component c) => _destroyComponents.Add(c);

    // Frame

    /// <summary>
    /// One frame: pointer routing, pending starts, the fixed steps due, updates, sequences,
    /// tweens, late updates, then the deferred destroys.
    /// </summary>
    public void Tick(float deltaSeconds)
    {
        Current = this;
        float unscaled = Math.Clamp(deltaSeconds, 0f, GameTime.MaxDeltaTime);
        float dt = unscaled * Time.TimeScale;
        Time.FrameCount++;
        Time.UnscaledDeltaTime = unscaled;
        Time.UnscaledTime += unscaled;
        Time.DeltaTime = dt;
        Time.Time += dt;

        UpdateLayout();
        Input.Dispatch();
        RunStarts();

        Time.Accumulator += dt;
        while (Time.Accumulator >= GameTime.FixedDeltaTime - 1e-6f)
        {
            Time.Accumulator -= GameTime.FixedDeltaTime;
            FixedStep();
            RunStarts();
        }

        Call(_updaters, 0);
        Sequences.RunFrame();
        Tweens.Run();
        Call(_lateUpdaters, 2);
        for (int i = 0; i < _soundPlayers.Count; i++) _soundPlayers[i].UpdateVoice();
        FlushDestroys();
        Compact();
        Input.EndFrame();
    }

    private void FixedStep()
    {
        Time.FixedStepCount++;
        Time.FixedTime += GameTime.FixedDeltaTime;
        Call(_fixedUpdaters, 1);
        Physics.Step();
        Sequences.RunFixed();
    }

    private void RunStarts()
    {
        while (_startQueue.Count > 0)
        {
            _startSwap.Clear();
            _startSwap.AddRange(_startQueue);
            _startQueue.Clear();
            foreach (var c in _startSwap)
            {
                if (c.Started || c.IsDestroyed) continue;
                if (!c.IsActiveAndEnabled) continue; // queued again when it is next enabled
                try { c.RunStart(); }
                catch (Exception e) { ReportError(c.GetType().Name + ".Start", e); }
            }
        }
    }

    private void Call(CallList list, int which)
    {
        list.Merge();
        list.Iterating = true;
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list.At(i);
            if (c == null) continue;
            if (!c.IsActiveAndEnabled)
            {
                // Asleep until its object is active again; a disabled component stays listed.
                if (c.IsAlive && !c.Object.ActiveInHierarchy) list.SleepAt(i);
                continue;
            }
            if (!c.Started) continue;
            try
            {
                switch (which)
                {
                    case 0: c.Update(); break;
                    case 1: c.FixedUpdate(); break;
                    default: c.LateUpdate(); break;
                }
            }
            catch (Exception e) { ReportError(c.GetType().Name + (which == 0 ? ".Update" : which == 1 ? ".FixedUpdate" : ".LateUpdate"), e); }
        }
        list.Iterating = false;
    }

    /// <summary>Runs the deferred destroys now (the frame does this at its end).</summary>
    public void FlushDestroys()
    {
        while (_destroyObjects.Count > 0 || _destroyComponents.Count > 0)
        {
            for (int i = 0; i < _destroyComponents.Count; i++)
            {
                try { _destroyComponents[i].FinishDestroyComponent(); }
                catch (Exception e) { ReportError("destroy component", e); }
            }
            _destroyComponents.Clear();
            for (int i = 0; i < _destroyObjects.Count; i++)
            {
                var o = _destroyObjects[i];
                try { o.FinishDestroy(); }
                catch (Exception e) { ReportError("destroy " + o.Name, e); }
                o.Detach();
            }
            _destroyObjects.Clear();
        }
    }

    private void Compact()
    {
        _updaters.Merge();
        _fixedUpdaters.Merge();
        _lateUpdaters.Merge();
    }

    /// <summary>Destroys everything (end of a test or of the program): destroy notices run.</summary>
    public void Clear()
    {
        foreach (var r in _roots.ToArray()) r.Destroy();
        FlushDestroys();
        Tweens.KillAll();
    }
}

/// <summary>
/// Components that take one kind of per-frame call, in registration order. Entries of inactive
/// objects are set aside while asleep and merged back in their old place when they wake, so a
/// pass walks only what can run.
/// </summary>
internal sealed class CallList
{
    private struct Entry
    {
        public Component? C;
        public int Serial;
    }

    private List<Entry> _items = new(), _scratch = new();
    private readonly Dictionary<Component, int> _asleep = new(ReferenceEqualityComparer.Instance);
    private readonly List<Entry> _waking = new();
    private bool _holes;

    /// <summary>Set while a pass walks the list: merges wait until it ends.</summary>
    public bool Iterating;

    public int Count => _items.Count;
    public Component? At(int i) => _items[i].C;

    public void Add(Component c, int serial) => _items.Add(new Entry { C = c, Serial = serial });

    public void Remove(Component c)
    {
        if (_asleep.Remove(c)) return;
        // Entries (holes included) stay in order of their serials, so the component's is found by
        // halving: a scene that destroys thousands of objects at once does not walk the list for each.
        int serial = c.CallSerial, a = 0, b = _items.Count;
        while (a < b)
        {
            int m = (a + b) >> 1;
            if (_items[m].Serial < serial) a = m + 1; else b = m;
        }
        if (a < _items.Count && _items[a].C == c)
        {
            _items[a] = new Entry { Serial = serial };
            _holes = true;
        }
        // A waking entry of a destroyed component is dropped by the next merge.
    }

    public void SleepAt(int i)
    {
        var e = _items[i];
        if (e.C == null) return;
        _asleep[e.C] = e.Serial;
        _items[i] = new Entry { Serial = e.Serial };
        _holes = true;
        // Room for everything asleep to wake at once, taken now rather than in the frame it wakes.
        int total = _items.Count + _asleep.Count;
        _waking.EnsureCapacity(_asleep.Count);
        _items.EnsureCapacity(total);
        _scratch.EnsureCapacity(total);
    }

    public void Wake(Component c)
    {
        if (_asleep.Remove(c, out int serial)) _waking.Add(new Entry { C = c, Serial = serial });
    }

    public void Merge()
    {
        if (Iterating || (!_holes && _waking.Count == 0)) return;
        if (_holes)
        {
            _holes = false;
            int w = 0;
            for (int r = 0; r < _items.Count; r++)
                if (_items[r].C != null) _items[w++] = _items[r];
            _items.RemoveRange(w, _items.Count - w);
        }
        if (_waking.Count == 0) return;
        // Few wake at a time: sort them, then merge the two ordered runs.
        for (int i = 1; i < _waking.Count; i++)
        {
            var e = _waking[i];
            int j = i - 1;
            while (j >= 0 && _waking[j].Serial > e.Serial) { _waking[j + 1] = _waking[j]; j--; }
            _waking[j + 1] = e;
        }
        _scratch.Clear();
        int a = 0, b = 0;
        while (a < _items.Count || b < _waking.Count)
        {
            if (b < _waking.Count && _waking[b].C!.IsDestroyed) { b++; continue; }
            if (b >= _waking.Count || (a < _items.Count && _items[a].Serial < _waking[b].Serial)) _scratch.Add(_items[a++]);
            else _scratch.Add(_waking[b++]);
        }
        _waking.Clear();
        (_items, _scratch) = (_scratch, _items);
    }
}
