using System.Numerics;

namespace TidalCatch.Engine;

/// <summary>What a pointer handler is told.</summary>
public sealed class PointerEvent
{
    /// <summary>Pointer position in canvas units.</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the last notice, canvas units.</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>Touches down when the notice was sent; a mouse counts as one.</summary>
    public int TouchCount { get; internal set; }
    public float ScrollDelta { get; internal set; }
    /// <summary>The graphic under the pointer when it went down.</summary>
    public Graphic? PressTarget { get; internal set; }
    public bool Used { get; set; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEvent e); }
public interface IDragHandler { void OnDrag(PointerEvent e); }
public interface IEndDragHandler { void OnEndDrag(PointerEvent e); }
public interface IScrollHandler { void OnScroll(PointerEvent e); }

public enum Key
{
    None, Space, Escape, Enter, Backspace, Delete, Left, Right, Up, Down, Tab, Home, End, F11, Shift,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
}

/// <summary>
/// Turns the host's raw pointer and keys into notices: down, up, click (released over the object
/// pressed), drag begin / move / end (after the pointer travels past a small threshold), wheel.
/// Each notice goes to the nearest object, from the hit graphic upwards, with a handler for it.
/// </summary>
public sealed class InputRouter
{
    /// <summary>Travel in canvas units before a press becomes a drag.</summary>
    public const float DragThreshold = 14f;

    private readonly Scene _scene;
    private readonly PointerEvent _event = new();
    private readonly HashSet<Key> _keysDown = new(), _keysPressed = new();
    private readonly Dictionary<Key, int> _pressCounts = new();
    private readonly bool[] _actionsDown = new bool[ActionCount], _actionsPressed = new bool[ActionCount];
    private const int ActionCount = (int)UiAction.Menu + 1;
    private readonly List<char> _typed = new();
    private Vector2 _pos, _lastPos;
    private bool _down, _wasDown;
    private float _wheel;
    private int _touches;
    private int _releaseTouches = 1;
    private Graphic? _pressTarget;
    private Component? _dragTarget;
    private bool _dragging;
    private bool _pendingPress, _pendingRelease;

    internal InputRouter(Scene scene) => _scene = scene;

    public Vector2 PointerPosition => _pos;
    public bool PointerDown => _down;
    /// <summary>True only in the frame a press (a click or a touch) began, wherever it landed.</summary>
    public bool PressedThisFrame { get; private set; }
    /// <summary>Touches down now; a held mouse button counts as one.</summary>
    public int TouchCount => _touches;
    public bool IsDragging => _dragging;
    /// <summary>The focused text field takes typed characters.</summary>
    public InputField? Focus { get; internal set; }
    public IReadOnlyList<char> TypedThisFrame => _typed;
    /// <summary>The keys the player chose for casting, steering, going back and confirming.</summary>
    public KeyBindings Bindings { get; } = new();
    /// <summary>A player pressed a button that is out of play (greyed or locked), so the game can say why.</summary>
    public event Action<Button>? BlockedPress;

    internal void RaiseBlockedPress(Button b)
    {
        try { BlockedPress?.Invoke(b); }
        catch (Exception e) { Report(e); }
    }

    // Host side

    /// <summary>Host: pointer position in canvas units and button state, once per frame before Tick.</summary>
    public void SetPointer(Vector2 canvasPosition, bool down, int touchCount = 1)
    {
        _pos = canvasPosition;
        if (down && !_down) _pendingPress = true;
        if (!down && _down) { _pendingRelease = true; _releaseTouches = _touches; }
        _down = down;
        _touches = down ? Math.Max(1, touchCount) : 0;
    }

    public void AddWheel(float delta) => _wheel += delta;

    /// <summary>Host: key state for this frame. A press also sets down.</summary>
    public void SetKey(Key key, bool down)
    {
        if (down && !_keysDown.Contains(key)) _keysPressed.Add(key);
        if (down) _keysDown.Add(key); else _keysDown.Remove(key);
    }

    public void AddTyped(char c) => _typed.Add(c);

    /// <summary>
    /// Host: a key went down <paramref name="count"/> times since the last frame (quick taps that
    /// fall between two frames, a held key's auto-repeat); each is applied where presses are counted.
    /// </summary>
    public void AddKeyPresses(Key key, int count)
    {
        if (count <= 0) return;
        _keysPressed.Add(key);
        _pressCounts[key] = (_pressCounts.TryGetValue(key, out int n) ? n : 0) + count;
    }

    /// <summary>Host: the state of an interface action from a device other than the keyboard (a gamepad).</summary>
    public void SetAction(UiAction action, bool down)
    {
        int i = (int)action;
        if (i <= 0 || i >= ActionCount) return;
        if (down && !_actionsDown[i]) _actionsPressed[i] = true;
        _actionsDown[i] = down;
    }

    // Game side

    public bool IsKeyDown(Key key) => _keysDown.Contains(key);
    /// <summary>True only in the frame the key went down.</summary>
    public bool WasKeyPressed(Key key) => _keysPressed.Contains(key);
    /// <summary>How many times the key went down this frame: 0 when it did not, at least 1 when it did.</summary>
    public int KeyPressCount(Key key) =>
        !_keysPressed.Contains(key) ? 0 : _pressCounts.TryGetValue(key, out int n) ? Math.Max(1, n) : 1;

    /// <summary>Marks a key press as handled so nothing else acts on it this frame.</summary>
    public void ConsumeKey(Key key)
    {
        _keysPressed.Remove(key);
        _pressCounts.Remove(key);
    }

    /// <summary>
    /// True in the frame an action was asked for: by its device, or by its keys (arrows, Tab and
    /// Shift+Tab, the confirm key; the back key keeps its own handler). Keys stay with a focused text field.
    /// </summary>
    public bool WasActionPressed(UiAction action)
    {
        int i = (int)action;
        if (i <= 0 || i >= ActionCount) return false;
        if (_actionsPressed[i]) return true;
        if (Focus != null) return false;
        return action switch
        {
            UiAction.Up => WasKeyPressed(Key.Up),
            UiAction.Down => WasKeyPressed(Key.Down),
            UiAction.Left => WasKeyPressed(Key.Left),
            UiAction.Right => WasKeyPressed(Key.Right),
            UiAction.Next => WasKeyPressed(Key.Tab) && !IsKeyDown(Key.Shift),
            UiAction.Previous => WasKeyPressed(Key.Tab) && IsKeyDown(Key.Shift),
            UiAction.Confirm => WasKeyPressed(Bindings[BoundAction.Confirm]),
            _ => false,
        };
    }

    /// <summary>True in the frame a device (a gamepad) asked for the action, whatever the keys did.</summary>
    public bool WasDeviceActionPressed(UiAction action)
    {
        int i = (int)action;
        return i > 0 && i < ActionCount && _actionsPressed[i];
    }

    /// <summary>Whether an action's device input is held (a gamepad's stick or d-pad).</summary>
    public bool IsActionDown(UiAction action)
    {
        int i = (int)action;
        return i > 0 && i < ActionCount && _actionsDown[i];
    }

    /// <summary>Marks an action as handled this frame, with the keys that ask for it.</summary>
    public void ConsumeAction(UiAction action)
    {
        int i = (int)action;
        if (i <= 0 || i >= ActionCount) return;
        _actionsPressed[i] = false;
        switch (action)
        {
            case UiAction.Up: ConsumeKey(Key.Up); break;
            case UiAction.Down: ConsumeKey(Key.Down); break;
            case UiAction.Left: ConsumeKey(Key.Left); break;
            case UiAction.Right: ConsumeKey(Key.Right); break;
            case UiAction.Next: case UiAction.Previous: ConsumeKey(Key.Tab); break;
            case UiAction.Confirm: ConsumeKey(Bindings[BoundAction.Confirm]); break;
        }
    }

    internal void Dispatch()
    {
        // A press and release inside one frame (a fast click) is played as press then release.
        if (_pendingPress)
        {
            _pendingPress = false;
            PressedThisFrame = true;
            Press();
        }
        if (_wasDown && (_pos != _lastPos)) Move();
        if (_pendingRelease)
        {
            _pendingRelease = false;
            Release();
        }
        if (_wheel != 0)
        {
            var hit = _scene.Raycast(_pos);
            var h = hit == null ? null : Find<IScrollHandler>(hit.Object);
            if (h != null)
            {
                Fill(hit);
                _event.ScrollDelta = _wheel;
                try { h.OnScroll(_event); }
                catch (Exception e) { Report(e); }
            }
            _wheel = 0;
        }
        _lastPos = _pos;
        _wasDown = _down;
        Focus?.ProcessTyping(this);
    }

    /// <summary>
    /// End of the scene's frame: key presses and typed characters have been seen by every
    /// update of the frame they arrived in, and are dropped now.
    /// </summary>
    internal void EndFrame()
    {
        _typed.Clear();
        _keysPressed.Clear();
        PressedThisFrame = false;
        if (_pressCounts.Count > 0) _pressCounts.Clear();
        Array.Clear(_actionsPressed);
    }

    private void Press()
    {
        _pressTarget = _scene.Raycast(_pos);
        _dragging = false;
        _dragTarget = null;
        _event.PressPosition = _pos;
        _lastPos = _pos;
        if (Focus != null && (_pressTarget == null || _pressTarget.Object.GetComponentInParent<InputField>() != Focus))
            Focus.Blur();
        if (_pressTarget == null) return;
        Fill(_pressTarget);
        var h = Find<IPointerDownHandler>(_pressTarget.Object);
        if (h != null)
        {
            try { h.OnPointerDown(_event); }
            catch (Exception e) { Report(e); }
        }
        _wasDown = true;
    }

    private void Move()
    {
        if (_pressTarget == null) return;
        if (!_dragging)
        {
            if (Vector2.Distance(_pos, _event.PressPosition) < DragThreshold) return;
            _dragTarget = Find<IDragHandler>(_pressTarget.Object) as Component
                          ?? Find<IBeginDragHandler>(_pressTarget.Object) as Component;
            if (_dragTarget == null) return;
            _dragging = true;
            Fill(_pressTarget);
            _event.Delta = _pos - _event.PressPosition;
            if (_dragTarget is IBeginDragHandler b)
            {
                try { b.OnBeginDrag(_event); }
                catch (Exception e) { Report(e); }
            }
        }
        if (_dragTarget is IDragHandler d && _dragTarget.IsAlive)
        {
            Fill(_pressTarget);
            _event.Delta = _pos - _lastPos;
            try { d.OnDrag(_event); }
            catch (Exception e) { Report(e); }
        }
    }

    private void Release()
    {
        var target = _pressTarget;
        _pressTarget = null;
        if (target == null) return;
        Fill(target);
        // The notices of a release carry the touches that were down up to it, the lifted one included.
        _event.TouchCount = _releaseTouches;
        var up = Find<IPointerUpHandler>(target.Object);
        if (up != null && target.IsAlive)
        {
            try { up.OnPointerUp(_event); }
            catch (Exception e) { Report(e); }
        }
        if (_dragging)
        {
            _dragging = false;
            if (_dragTarget is IEndDragHandler end && _dragTarget.IsAlive)
            {
                try { end.OnEndDrag(_event); }
                catch (Exception e) { Report(e); }
            }
            _dragTarget = null;
            return;
        }
        if (!target.IsAlive) return;
        var now = _scene.Raycast(_pos);
        var click = Find<IPointerClickHandler>(target.Object);
        if (click != null && now != null && Find<IPointerClickHandler>(now.Object) == click)
        {
            try { click.OnPointerClick(_event); }
            catch (Exception e) { Report(e); }
        }
    }

    private void Fill(Graphic? target)
    {
        _event.Position = _pos;
        _event.Delta = Vector2.Zero;
        _event.TouchCount = _touches;
        _event.PressTarget = target;
        _event.ScrollDelta = 0;
        _event.Used = false;
    }

    private void Report(Exception e) => _scene.ReportError("pointer handler", e);

    /// <summary>The nearest handler of kind T from this object upwards, honouring non-interactable groups.</summary>
    private static T? Find<T>(SceneObject? o) where T : class
    {
        for (; o != null; o = o.Parent)
        {
            if (o.IsDestroyed) return null;
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T t && comps[i].IsActiveAndEnabled) return t;
        }
        return null;
    }
}
