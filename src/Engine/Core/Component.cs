using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace TidalCatch.Engine;

/// <summary>
/// Behaviour attached to a scene object. Callbacks, in order:
/// <list type="number">
/// <item><see cref="Awake"/> once, when the object is first active in the hierarchy (at once if it already is);</item>
/// <item><see cref="OnEnable"/> each time it becomes active and enabled (right after Awake the first time);</item>
/// <item><see cref="Start"/> once, before its first fixed step or frame update;</item>
/// <item>per frame: fixed steps (<see cref="FixedUpdate"/>, then contacts), then <see cref="Update"/>,
/// then sequences, then tweens, then <see cref="LateUpdate"/>;</item>
/// <item><see cref="OnDisable"/> when deactivated, disabled or destroyed while enabled;</item>
/// <item><see cref="OnDestroy"/> at the end of the frame in which its object was destroyed (if it had awoken).</item>
/// </list>
/// Contact notices come through <see cref="IContactHandler"/>.
/// </summary>
public abstract class Component : ILifetime
{
    private static readonly ConcurrentDictionary<Type, (bool Update, bool Fixed, bool Late)> s_overrides = new();

    private bool _enabled = true;
    private bool _enabledNotified;

    public SceneObject Object { get; private set; } = null!;
    public Scene Scene => Object.Scene;
    public bool Awoken { get; private set; }
    /// <summary>Its place in the scene's call order, given when it first wakes.</summary>
    internal int CallSerial;
    public bool Started { get; private set; }
    public bool IsDestroyed { get; private set; }
    public bool IsAlive => !IsDestroyed && Object != null && !Object.IsDestroyed;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (value) NotifyEnableIfDue();
            else NotifyDisableIfDue();
        }
    }

    // A destroyed object is still in the tree until the end of the frame but takes no more calls.
    public bool IsActiveAndEnabled => _enabled && IsAlive && Object.ActiveInHierarchy;

    /// <summary>Shorthands for the object's name, tag and activation.</summary>
    public string Name => Object.Name;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    public virtual void Update() { }
    public virtual void FixedUpdate() { }
    public virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    internal void Attach(SceneObject obj) => Object = obj;

    internal (bool Update, bool Fixed, bool Late) Overrides => s_overrides.GetOrAdd(GetType(), static t =>
    {
        static bool Has(Type t, string name) =>
            t.GetMethod(name, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes)?.DeclaringType != typeof(Component);
        return (Has(t, nameof(Update)), Has(t, nameof(FixedUpdate)), Has(t, nameof(LateUpdate)));
    });

    internal void ObjectActivated()
    {
        if (IsDestroyed) return;
        if (!Awoken)
        {
            Awoken = true;
            Scene.Register(this);
            Awake();
            if (IsDestroyed || !Object.ActiveInHierarchy) return;
        }
        NotifyEnableIfDue();
    }

    internal void ObjectDeactivated() => NotifyDisableIfDue();

    private void NotifyEnableIfDue()
    {
        if (_enabledNotified || !Awoken || !IsActiveAndEnabled) return;
        _enabledNotified = true;
        OnEnable();
        if (!Started) Scene.QueueStart(this);
    }

    private void NotifyDisableIfDue()
    {
        if (!_enabledNotified) return;
        _enabledNotified = false;
        OnDisable();
    }

    internal void RunStart()
    {
        if (Started || IsDestroyed) return;
        Started = true;
        Start();
    }

    internal void FinishDestroy(bool objectWasActive)
    {
        if (IsDestroyed) return;
        if (objectWasActive) NotifyDisableIfDue();
        IsDestroyed = true;
        if (Awoken) OnDestroy();
        Scene.Unregister(this);
        Scene.Sequences.StopOwner(this);
    }

    /// <summary>Removes just this component at the end of the frame.</summary>
    public void DestroyComponent()
    {
        if (IsDestroyed) return;
        Scene.QueueDestroy(this);
    }

    internal void FinishDestroyComponent()
    {
        FinishDestroy(Object.ActiveInHierarchy);
        Object.RemoveComponent(this);
    }

    // Sequences

    /// <summary>
    /// Runs an iterator as a timed sequence owned by this component: it advances to its first
    /// yield at once, then resumes as its waits allow. It stops when the object is deactivated or
    /// destroyed. Yield null for the next frame, or a <see cref="Wait"/>, another iterator, or a
    /// running <see cref="Sequence"/>.
    /// </summary>
    public Sequence StartSequence(IEnumerator routine) => Scene.Sequences.Start(this, routine);

    public void StopSequence(Sequence? sequence) => sequence?.Stop();

    public void StopAllSequences() => Scene.Sequences.StopOwner(this);

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => Object.AddComponent<T>();
}

/// <summary>Contact notices between capsule triggers, every fixed step.</summary>
public interface IContactHandler
{
    void OnContactBegin(CapsuleCollider own, CapsuleCollider other);
    void OnContactEnd(CapsuleCollider own, CapsuleCollider other);
}
