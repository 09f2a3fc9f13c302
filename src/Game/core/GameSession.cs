using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>
/// One running game: its services, the player state, the event hub, the config tables, the hooks
/// between screens and what the cash features remember between requests. The scene it runs holds
/// it; the game's names (<see cref="GameData.Instance"/>, <see cref="EvtCenter.Instance"/>,
/// <see cref="GameServices"/>, a panel's <c>Instance</c>) all reach the session current on the
/// calling thread and the async work it started, so two sessions in one process never meet.
/// </summary>
public sealed class GameSession
{
    private static readonly AsyncLocal<GameSession?> s_current = new();
    private static GameSession? s_process;
    private static int s_partKinds;

    private readonly Lock _partsLock = new();
    private object?[] _parts = new object?[64];
    private GameData? _data;
    private EvtCenter? _events;

    public GameSession(GameServiceSet? services = null) => Services = services ?? new GameServiceSet();

    /// <summary>
    /// The session of the calling flow: the one it entered, or, when it entered none, the process's
    /// own (a tool or a program that runs a single game and never made one).
    /// </summary>
    public static GameSession Current => s_current.Value ?? Process;

    /// <summary>The session of code that entered none.</summary>
    public static GameSession Process
    {
        get
        {
            var p = Volatile.Read(ref s_process);
            if (p != null) return p;
            Interlocked.CompareExchange(ref s_process, new GameSession(), null);
            return s_process!;
        }
    }

    /// <summary>The platform pieces this game runs on.</summary>
    public GameServiceSet Services { get; internal set; }

    /// <summary>The player state, made on first use.</summary>
    public GameData Data => _data ??= new GameData();

    /// <summary>The event hub, made on first use.</summary>
    public EvtCenter Events => _events ??= EvtCenter.CreateInitialized();

    /// <summary>The event hub when one was made; emitting into none reaches no one.</summary>
    internal EvtCenter? EventsIfMade => _events;

    /// <summary>The config tables.</summary>
    public ConfigMgr Config => ConfigMgr.In(this);

    /// <summary>The scene that runs this session, once <see cref="GameBoot.Build"/> put it together.</summary>
    public Scene? Scene { get; private set; }

    /// <summary>The session a scene runs, or the current one for a scene that was built without.</summary>
    public static GameSession Of(Scene? scene) => scene?.Session as GameSession ?? Current;

    /// <summary>
    /// Makes this the session of the calling thread and the work it starts from here, with its scene
    /// (if it has one) as the current scene. Disposing the scope puts back the previous ones.
    /// </summary>
    public Scope Enter()
    {
        var scope = new Scope(s_current.Value, Engine.Scene.Current);
        s_current.Value = this;
        if (Scene != null) Engine.Scene.Current = Scene;
        return scope;
    }

    internal void Attach(Scene scene)
    {
        Scene = scene;
        scene.Session = this;
    }

    /// <summary>
    /// State of one kind that a class keeps for the session (the cash features' requests in flight,
    /// the hooks, the log's outputs): made with its parameterless constructor on first use.
    /// </summary>
    public T Part<T>() where T : class, new()
    {
        int slot = PartSlot<T>.Index;
        var parts = _parts;
        if ((uint)slot < (uint)parts.Length && parts[slot] is T part) return part;
        return AddPart<T>(slot);
    }

    /// <summary>The part when one was made, without making it.</summary>
    public T? PartIfMade<T>() where T : class
    {
        int slot = PartSlot<T>.Index;
        var parts = _parts;
        return (uint)slot < (uint)parts.Length ? parts[slot] as T : null;
    }

    /// <summary>Forgets a part; the next use starts it afresh.</summary>
    internal void DropPart<T>() where T : class
    {
        lock (_partsLock)
        {
            int slot = PartSlot<T>.Index;
            if (slot < _parts.Length) _parts[slot] = null;
        }
    }

    internal void DropData() => _data = null;

    internal void DropEvents() => _events = null;

    private T AddPart<T>(int slot) where T : class, new()
    {
        lock (_partsLock)
        {
            Grow(slot);
            if (_parts[slot] is T found) return found;
            // The constructor may itself reach other parts (and grow the table).
            var made = new T();
            Grow(slot);
            if (_parts[slot] is T raced) return raced;
            _parts[slot] = made;
            return made;
        }
    }

    private void Grow(int slot)
    {
        if (slot < _parts.Length) return;
        var bigger = new object?[Math.Max(slot + 1, _parts.Length * 2)];
        Array.Copy(_parts, bigger, _parts.Length);
        _parts = bigger;
    }

    private static class PartSlot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref s_partKinds) - 1;
    }

    /// <summary>What <see cref="Enter"/> replaced, put back on dispose.</summary>
    public readonly struct Scope(GameSession? session, Scene? scene) : IDisposable
    {
        public void Dispose()
        {
            s_current.Value = session;
            Engine.Scene.Current = scene;
        }
    }
}
