using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>
/// Base of every panel and scene manager: the first instance created is the one reached through
/// <see cref="Instance"/>; when it dies, the next lookup finds another in the scene or, if the
/// scene has a "CommonManager" object, makes one under it.
/// </summary>
public abstract class MonoSingleton<T> : Component, IPanel where T : MonoSingleton<T>, new()
{
    private static T? m_Instance;

    public static T? Instance
    {
        get
        {
            var scene = Scene.Current;
            if (m_Instance != null && m_Instance.IsAlive && m_Instance.Object.Scene == scene) return m_Instance;
            m_Instance = null;
            if (scene == null) return null;
            m_Instance = scene.FindComponent<T>(includeInactive: true);
            if (m_Instance != null) return m_Instance;
            var common = scene.Find("CommonManager");
            if (common == null) return null;
            var obj = new SceneObject(typeof(T).Name, common);
            m_Instance = obj.AddComponent<T>();
            return m_Instance;
        }
    }

    /// <summary>True when a live instance exists, without creating one.</summary>
    public static bool Exists => m_Instance != null && m_Instance.IsAlive && m_Instance.Object.Scene == Scene.Current;

    protected sealed override void Awake()
    {
        if (m_Instance == null || !m_Instance.IsAlive || m_Instance.Object.Scene != Scene) m_Instance = (T)this;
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
