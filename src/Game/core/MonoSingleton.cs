using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>
/// Base of every panel and scene manager: the first instance created in a game session is the one
/// reached through <see cref="Instance"/>; when it dies, the next lookup finds another in the scene
/// or, if the scene has a "CommonManager" object, makes one under it.
/// </summary>
public abstract class MonoSingleton<T> : Component, IPanel where T : MonoSingleton<T>, new()
{
    /// <summary>The instance a session knows.</summary>
    private sealed class Slot
    {
        public T? Value;
    }

    public static T? Instance
    {
        get
        {
            var slot = GameSession.Current.Part<Slot>();
            var scene = Scene.Current;
            var known = slot.Value;
            if (known != null && known.IsAlive && known.Object.Scene == scene) return known;
            slot.Value = null;
            if (scene == null) return null;
            known = scene.FindComponent<T>(includeInactive: true);
            if (known != null) return slot.Value = known;
            var common = scene.Find("CommonManager");
            if (common == null) return null;
            var obj = new SceneObject(typeof(T).Name, common);
            known = obj.AddComponent<T>();
            return slot.Value = known;
        }
    }

    /// <summary>True when a live instance exists, without creating one.</summary>
    public static bool Exists => GameSession.Current.PartIfMade<Slot>()?.Value is { IsAlive: true } known && known.Object.Scene == Scene.Current;

    protected sealed override void Awake()
    {
        var slot = GameSession.Of(Scene).Part<Slot>();
        if (slot.Value == null || !slot.Value.IsAlive || slot.Value.Object.Scene != Scene) slot.Value = (T)this;
        OnAwake();
    }

    /// <summary>Creation-time work of the subclass (subscriptions, cached children).</summary>
    protected virtual void OnAwake() { }

    /// <summary>Called by the panel manager each time the panel is shown, with the arguments given to Show.</summary>
    public virtual void Init(object?[] args) { }

    public void Hide() => UIManager.Hide(Object);

    public void DestorySelf() => UIManager.ClosePanel<T>();
}

/// <summary>What the panel manager needs of a panel it only knows by name.</summary>
public interface IPanel
{
    void Init(object?[] args);
}
