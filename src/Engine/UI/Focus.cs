using System.Numerics;

namespace TidalCatch.Engine;

/// <summary>What a player asks of the interface, whatever the device: keys, a gamepad.</summary>
public enum UiAction
{
    None, Up, Down, Left, Right, Next, Previous, Confirm, Back,
    /// <summary>A pad's Start: the pause menu when nothing is open, otherwise a confirm.</summary>
    Menu,
}

/// <summary>
/// Moves a focus between the pressable controls (buttons and toggles) under a scope object and
/// presses the focused one. A control counts when a pointer could press it: it is shown and the
/// top-most target at its centre, so covered and off-screen controls are skipped. Directions pick
/// the nearest control that way; Next and Previous walk them in reading order, round and round.
/// </summary>
public sealed class FocusNavigator
{
    private readonly List<Button> _buttons = new();
    private readonly List<Toggle> _toggles = new();
    private readonly List<Component> _candidates = new();

    public Component? Focused { get; private set; }

    public void Clear() => Focused = null;

    /// <summary>Puts the focus on a control (a guide pointing at it).</summary>
    public void Focus(Component? control) => Focused = control;

    /// <summary>Drops the focus when its control went away or left <paramref name="scope"/>.</summary>
    public void Validate(SceneObject? scope)
    {
        if (Focused == null) return;
        if (scope == null || !Focused.IsAlive || !Focused.Object.ActiveInHierarchy || !IsUnder(Focused.Object, scope))
            Focused = null;
    }

    /// <summary>The pressable controls under <paramref name="scope"/>, in reading order.</summary>
    public IReadOnlyList<Component> Candidates(SceneObject scope)
    {
        _candidates.Clear();
        _buttons.Clear();
        _toggles.Clear();
        scope.Scene.UpdateLayout();
        scope.GetComponentsInChildren(_buttons, includeInactive: false);
        scope.GetComponentsInChildren(_toggles, includeInactive: false);
        foreach (var b in _buttons) if (b.IsActiveAndEnabled && Reachable(b)) _candidates.Add(b);
        foreach (var t in _toggles) if (t.IsActiveAndEnabled && Reachable(t)) _candidates.Add(t);
        _candidates.Sort(ReadingOrder);
        return _candidates;
    }

    /// <summary>Moves the focus; true when it moved or was placed.</summary>
    public bool Move(SceneObject scope, UiAction action)
    {
        Validate(scope);
        var list = Candidates(scope);
        if (list.Count == 0) return false;
        var from = Focused;
        int at = from == null ? -1 : IndexOf(list, from);
        if (from == null || at < 0)
        {
            Focused = action == UiAction.Previous ? list[^1] : list[0];
            return true;
        }
        switch (action)
        {
            case UiAction.Next: Focused = list[(at + 1) % list.Count]; return true;
            case UiAction.Previous: Focused = list[(at - 1 + list.Count) % list.Count]; return true;
            case UiAction.Up: case UiAction.Down: case UiAction.Left: case UiAction.Right:
                var next = Nearest(list, from, Direction(action));
                if (next == null) return false;
                Focused = next;
                return true;
            default: return false;
        }
    }

    /// <summary>Presses the focused control as a player's tap would; false with nothing focused.</summary>
    public bool Confirm()
    {
        switch (Focused)
        {
            case Button b when b.IsAlive: b.Press(); return true;
            case Toggle t when t.IsAlive: t.Press(); return true;
            default: return false;
        }
    }

    /// <summary>Where the focused control is, in canvas units (its rectangle's corners, transformed).</summary>
    public static (Vector2 Min, Vector2 Max) Bounds(SceneObject o)
    {
        Vector2 a = o.TransformPoint(o.RectMin), b = o.TransformPoint(o.RectMax);
        Vector2 c = o.TransformPoint(new Vector2(o.RectMin.X, o.RectMax.Y)), d = o.TransformPoint(new Vector2(o.RectMax.X, o.RectMin.Y));
        return (Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
    }

    private static Vector2 Centre(Component c)
    {
        var (min, max) = Bounds(c.Object);
        return (min + max) * 0.5f;
    }

    /// <summary>Whether a pointer could press the control now: it is the top-most target at its centre.</summary>
    public static bool Reachable(Component c)
    {
        var hit = c.Scene.Raycast(Centre(c));
        return hit != null && IsUnder(hit.Object, c.Object);
    }

    public static bool IsUnder(SceneObject o, SceneObject root)
    {
        for (var p = o; p != null; p = p.Parent) if (p == root) return true;
        return false;
    }

    private static int IndexOf(IReadOnlyList<Component> list, Component c)
    {
        for (int i = 0; i < list.Count; i++) if (list[i] == c) return i;
        return -1;
    }

    // Rows first (y grows upwards, so top rows come first), then left to right; a row is 40 units tall.
    private static int ReadingOrder(Component a, Component b)
    {
        Vector2 pa = Centre(a), pb = Centre(b);
        int ra = (int)MathF.Floor(-pa.Y / 40f), rb = (int)MathF.Floor(-pb.Y / 40f);
        if (ra != rb) return ra.CompareTo(rb);
        return pa.X.CompareTo(pb.X);
    }

    private static Vector2 Direction(UiAction a) => a switch
    {
        UiAction.Up => new Vector2(0, 1),
        UiAction.Down => new Vector2(0, -1),
        UiAction.Left => new Vector2(-1, 0),
        _ => new Vector2(1, 0),
    };

    /// <summary>The nearest control whose centre lies that way; sideways distance counts double.</summary>
    private static Component? Nearest(IReadOnlyList<Component> list, Component from, Vector2 dir)
    {
        var origin = Centre(from);
        Component? best = null;
        float bestCost = float.MaxValue;
        foreach (var c in list)
        {
            if (c == from) continue;
            var d = Centre(c) - origin;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float cost = along + 2f * across;
            if (cost < bestCost) { bestCost = cost; best = c; }
        }
        return best;
    }
}

/// <summary>
/// A bright frame around the focused control, drawn on whatever layer it lives on (the top one):
/// four bars that follow the control every frame and hide while nothing is focused.
/// </summary>
public sealed class FocusRing : Component
{
    public FocusNavigator? Navigator;
    public Color RingColor = new(255, 214, 64);
    public float Thickness = 14f;
    /// <summary>Space between the control's edge and the ring.</summary>
    public float Gap = 8f;

    private readonly SceneObject?[] _bars = new SceneObject?[4];

    protected override void Awake()
    {
        for (int i = 0; i < 4; i++)
        {
            var bar = new SceneObject("focusBar" + i, Object);
            var img = bar.AddComponent<Image>();
            img.Color = RingColor;
            img.RaycastTarget = false;
            _bars[i] = bar;
        }
        Show(false);
    }

    public override void LateUpdate()
    {
        var f = Navigator?.Focused;
        if (f == null || !f.IsAlive || !f.Object.ActiveInHierarchy)
        {
            Show(false);
            return;
        }
        var (min, max) = FocusNavigator.Bounds(f.Object);
        var parent = Object;
        Vector2 lo = parent.InverseTransformPoint(min), hi = parent.InverseTransformPoint(max);
        Vector2 a = Vector2.Min(lo, hi) - new Vector2(Gap), b = Vector2.Max(lo, hi) + new Vector2(Gap);
        float t = Thickness;
        Place(0, new Vector2(a.X - t, b.Y), new Vector2(b.X + t, b.Y + t));
        Place(1, new Vector2(a.X - t, a.Y - t), new Vector2(b.X + t, a.Y));
        Place(2, new Vector2(a.X - t, a.Y), new Vector2(a.X, b.Y));
        Place(3, new Vector2(b.X, a.Y), new Vector2(b.X + t, b.Y));
        Show(true);
    }

    /// <summary>The ring's outer corners in this object's space, for tests and layout checks.</summary>
    public (Vector2 Min, Vector2 Max) Outer => (_bars[1]!.AnchoredPosition - _bars[1]!.SizeDelta * 0.5f, _bars[0]!.AnchoredPosition + _bars[0]!.SizeDelta * 0.5f);

    public bool Visible => _bars[0]!.ActiveSelf;

    private void Place(int i, Vector2 min, Vector2 max)
    {
        var bar = _bars[i]!;
        var centre = (min + max) * 0.5f;
        var size = max - min;
        // The object's centre sits at its parent's pivot; the ring's own rectangle is the frame of reference.
        if (bar.AnchoredPosition != centre) bar.AnchoredPosition = centre;
        if (bar.SizeDelta != size) bar.SizeDelta = size;
    }

    private void Show(bool on)
    {
        for (int i = 0; i < 4; i++)
            if (_bars[i] is { } b && b.ActiveSelf != on) b.SetActive(on);
    }
}
