using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>Forwards a one-finger click on its object to the actions registered with it.</summary>
public sealed class UGUIClickHandler : Component, IPointerClickHandler
{
    private Action<SceneObject, PointerEvent>? _onPointerClick;

    public event Action<SceneObject, PointerEvent>? onPointerClick
    {
        add
        {
            Action<SceneObject, PointerEvent>? seen, now = _onPointerClick;
            do
            {
                seen = now;
                var next = (Action<SceneObject, PointerEvent>?)Delegate.Combine(seen, value);
                now = Interlocked.CompareExchange(ref _onPointerClick, next, seen);
            } while (!ReferenceEquals(now, seen));
        }
        remove
        {
            Action<SceneObject, PointerEvent>? seen, now = _onPointerClick;
            do
            {
                seen = now;
                var next = (Action<SceneObject, PointerEvent>?)Delegate.Remove(seen, value);
                now = Interlocked.CompareExchange(ref _onPointerClick, next, seen);
            } while (!ReferenceEquals(now, seen));
        }
    }

    public bool HasHandlers => _onPointerClick != null;

    public void OnPointerClick(PointerEvent e) => HandleClick(e.TouchCount, e);

    internal void HandleClick(int touchCount, PointerEvent e)
    {
        if (touchCount >= 2) return;
        var handlers = _onPointerClick;
        if (handlers != null) handlers(Object, e);
        else Log.Error("系统暂未开放");
    }

    /// <summary>Drops every action; with <paramref name="isDestroy"/> the component goes too (it stops listening at once).</summary>
    public void RemoveAllHandler(bool isDestroy)
    {
        _onPointerClick = null;
        if (!isDestroy) return;
        Enabled = false;
        DestroyComponent();
    }

    public static UGUIClickHandler Get(SceneObject obj) => obj.GetComponent<UGUIClickHandler>() ?? obj.AddComponent<UGUIClickHandler>();

    /// <summary>The sound argument is kept for callers that pass one; it is not played here.</summary>
    public static UGUIClickHandler Get(SceneObject obj, SoundClip? sound) => Get(obj);
}
