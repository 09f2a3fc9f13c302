using System.Numerics;

namespace TidalCatch.Engine;

/// <summary>Inner margins in canvas units.</summary>
public readonly record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public static Padding All(float p) => new(p, p, p, p);
}

/// <summary>Places the active children of its object. Arranged before drawing and hit tests when anything changed.</summary>
public abstract class LayoutGroup : Component
{
    private Padding _padding;
    private float _spacing;
    private TextAnchor _childAlignment = TextAnchor.UpperCenter;
    private bool _fitContent;

    public Padding Padding { get => _padding; set { _padding = value; Changed(); } }
    public float Spacing { get => _spacing; set { _spacing = value; Changed(); } }
    public TextAnchor ChildAlignment { get => _childAlignment; set { _childAlignment = value; Changed(); } }
    /// <summary>Grow or shrink the object itself to wrap its children along the flow.</summary>
    public bool FitContent { get => _fitContent; set { _fitContent = value; Changed(); } }

    /// <summary>A changed setting re-arranges at the next layout pass, as a changed child does.</summary>
    protected void Changed()
    {
        if (Object != null) Scene.MarkLayoutDirty();
    }

    protected override void OnEnable() => Scene.MarkLayoutDirty();
    protected override void OnDisable() => Scene.MarkLayoutDirty();

    internal abstract void Arrange();

    protected static void Place(SceneObject child, Vector2 topLeftInParent, Vector2 size, SceneObject parent)
    {
        // Anchor children at the parent's top-left so positions do not move when the parent resizes.
        child.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        child.SizeDelta = size;
        var pivot = child.Pivot;
        child.AnchoredPosition = new Vector2(topLeftInParent.X + pivot.X * size.X, topLeftInParent.Y - (1 - pivot.Y) * size.Y);
    }
}

/// <summary>Children stacked top to bottom.</summary>
public sealed class VerticalLayout : LayoutGroup
{
    private bool _controlChildWidth = true;

    /// <summary>Stretch each child to the inner width.</summary>
    public bool ControlChildWidth { get => _controlChildWidth; set { _controlChildWidth = value; Changed(); } }

    internal override void Arrange()
    {
        var o = Object;
        float inner = o.Width - Padding.Left - Padding.Right;
        float y = -Padding.Top;
        float total = Padding.Top + Padding.Bottom;
        int n = 0;
        for (int i = 0; i < o.ChildCount; i++)
        {
            var c = o.GetChild(i);
            if (!c.ActiveSelf || c.IsDestroyed) continue;
            if (n > 0) total += Spacing;
            total += c.Height;
            n++;
        }
        if (FitContent) o.Size = new Vector2(o.Width, total);
        int col = (int)ChildAlignment % 3;
        n = 0;
        for (int i = 0; i < o.ChildCount; i++)
        {
            var c = o.GetChild(i);
            if (!c.ActiveSelf || c.IsDestroyed) continue;
            if (n > 0) y -= Spacing;
            float w = ControlChildWidth ? inner : c.Width;
            float x = Padding.Left + col switch { 0 => 0, 1 => (inner - w) / 2, _ => inner - w };
            Place(c, new Vector2(x, y), new Vector2(w, c.Height), o);
            y -= c.Height;
            n++;
        }
    }
}

/// <summary>Children left to right.</summary>
public sealed class HorizontalLayout : LayoutGroup
{
    internal override void Arrange()
    {
        var o = Object;
        float x = Padding.Left;
        float innerH = o.Height - Padding.Top - Padding.Bottom;
        int row = (int)ChildAlignment / 3;
        int n = 0;
        float total = Padding.Left + Padding.Right;
        for (int i = 0; i < o.ChildCount; i++)
        {
            var c = o.GetChild(i);
            if (!c.ActiveSelf || c.IsDestroyed) continue;
            if (n > 0) total += Spacing;
            total += c.Width;
            n++;
        }
        if (FitContent) o.Size = new Vector2(total, o.Height);
        n = 0;
        for (int i = 0; i < o.ChildCount; i++)
        {
            var c = o.GetChild(i);
            if (!c.ActiveSelf || c.IsDestroyed) continue;
            if (n > 0) x += Spacing;
            float h = c.Height;
            float y = -Padding.Top - row switch { 0 => 0, 1 => (innerH - h) / 2, _ => innerH - h };
            Place(c, new Vector2(x, y), new Vector2(c.Width, h), o);
            x += c.Width;
            n++;
        }
    }
}

/// <summary>Children in a grid of fixed cells, filled row by row from the top-left.</summary>
public sealed class GridLayout : LayoutGroup
{
    private Vector2 _cellSize = new(200, 200), _cellSpacing;
    private int _columns;

    public Vector2 CellSize { get => _cellSize; set { _cellSize = value; Changed(); } }
    public Vector2 CellSpacing { get => _cellSpacing; set { _cellSpacing = value; Changed(); } }
    /// <summary>Columns per row; 0 fits as many as the width allows.</summary>
    public int Columns { get => _columns; set { _columns = value; Changed(); } }

    public int ColumnCount
    {
        get
        {
            if (Columns > 0) return Columns;
            float inner = Object.Width - Padding.Left - Padding.Right;
            return Math.Max(1, (int)((inner + CellSpacing.X) / (CellSize.X + CellSpacing.X)));
        }
    }

    internal override void Arrange()
    {
        var o = Object;
        int cols = ColumnCount;
        int n = 0;
        for (int i = 0; i < o.ChildCount; i++)
            if (o.GetChild(i).ActiveSelf && !o.GetChild(i).IsDestroyed) n++;
        int rows = (n + cols - 1) / cols;
        if (FitContent)
            o.Size = new Vector2(o.Width, Padding.Top + Padding.Bottom + rows * CellSize.Y + Math.Max(0, rows - 1) * CellSpacing.Y);
        float rowWidth = cols * CellSize.X + (cols - 1) * CellSpacing.X;
        float inner = o.Width - Padding.Left - Padding.Right;
        int col = (int)ChildAlignment % 3;
        float x0 = Padding.Left + col switch { 0 => 0, 1 => (inner - rowWidth) / 2, _ => inner - rowWidth };
        int k = 0;
        for (int i = 0; i < o.ChildCount; i++)
        {
            var c = o.GetChild(i);
            if (!c.ActiveSelf || c.IsDestroyed) continue;
            int r = k / cols, cc = k % cols;
            Place(c, new Vector2(x0 + cc * (CellSize.X + CellSpacing.X), -Padding.Top - r * (CellSize.Y + CellSpacing.Y)), CellSize, o);
            k++;
        }
    }
}

/// <summary>
/// A clipped viewport over a larger content child that scrolls by dragging and by the mouse
/// wheel, with a little inertia, and springs back at the ends.
/// </summary>
public sealed class ScrollView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 _velocity;
    private bool _dragging;

    public SceneObject? Content { get; set; }
    public bool Vertical { get; set; } = true;
    public bool Horizontal { get; set; }
    public float WheelStep { get; set; } = 120f;
    public float DecelerationRate { get; set; } = 0.135f;

    protected override void Awake()
    {
        if (GetComponent<RectClip>() == null) AddComponent<RectClip>();
    }

    /// <summary>How far the content can travel beyond the viewport on each axis.</summary>
    private Vector2 Range
    {
        get
        {
            if (Content == null) return Vector2.Zero;
            return Vector2.Max(Vector2.Zero, Content.Size - Object.Size);
        }
    }

    /// <summary>0 at the top (or left), 1 at the bottom (or right).</summary>
    public float VerticalPosition
    {
        get { var r = Range; return r.Y <= 0 || Content == null ? 0 : Math.Clamp(Offset.Y / r.Y, 0, 1); }
        set { if (Content == null) return; var off = Offset; off.Y = Math.Clamp(value, 0, 1) * Range.Y; SetOffset(off); }
    }

    /// <summary>Content offset from its rest position: +y scrolled down, +x scrolled right.</summary>
    private Vector2 Offset => Content == null ? Vector2.Zero : new Vector2(-(Content.AnchoredPosition.X - RestPosition.X), Content.AnchoredPosition.Y - RestPosition.Y);

    private Vector2 RestPosition
    {
        get
        {
            // Content hangs from the viewport's top-left corner.
            if (Content == null) return Vector2.Zero;
            var s = Content.Size;
            return new Vector2(Content.Pivot.X * s.X, -(1 - Content.Pivot.Y) * s.Y);
        }
    }

    private void SetOffset(Vector2 off)
    {
        if (Content == null) return;
        Content.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        var rest = RestPosition;
        Content.AnchoredPosition = new Vector2(rest.X - (Horizontal ? off.X : 0), rest.Y + (Vertical ? off.Y : 0));
    }

    /// <summary>
    /// Scrolls vertically the least distance that brings <paramref name="child"/> (a direct child
    /// of the content) into the viewport with <paramref name="margin"/> units round it, its top
    /// first when it is taller than the viewport. Arranges the layout first, so it works right
    /// after the content was filled.
    /// </summary>
    public void ShowChild(SceneObject child, float margin = 0f)
    {
        if (Content == null || child.Parent != Content) return;
        Scene.UpdateLayout();
        _velocity = Vector2.Zero;
        // Children hang from the content's top-left corner (as the layout groups place them).
        float top = -(child.AnchoredPosition.Y + (1 - child.Pivot.Y) * child.Height) - margin;
        float bottom = top + child.Height + 2 * margin;
        var off = Offset;
        float view = Object.Height;
        if (bottom > off.Y + view) off.Y = bottom - view;
        if (top < off.Y) off.Y = top;
        off = Vector2.Clamp(off, Vector2.Zero, Range);
        SetOffset(off);
    }

    public void OnBeginDrag(PointerEvent e) { _dragging = true; _velocity = Vector2.Zero; }

    public void OnDrag(PointerEvent e)
    {
        if (Content == null) return;
        var local = e.Delta / Object.LossyScale;
        var off = Offset + new Vector2(-local.X, local.Y);
        // Past the ends the content follows at half speed: a soft edge.
        var r = Range;
        if (off.Y < 0 || off.Y > r.Y) off.Y = Offset.Y + local.Y * 0.5f;
        SetOffset(off);
        float dt = MathF.Max(Scene.Time.UnscaledDeltaTime, 1e-3f);
        _velocity = Vector2.Lerp(_velocity, new Vector2(-local.X, local.Y) / dt, 0.5f);
    }

    public void OnEndDrag(PointerEvent e) => _dragging = false;

    public void OnScroll(PointerEvent e)
    {
        _velocity = Vector2.Zero;
        var off = Offset;
        off.Y -= e.ScrollDelta * WheelStep;
        var r = Range;
        off = Vector2.Clamp(off, Vector2.Zero, r);
        SetOffset(off);
    }

    /// <summary>
    /// Scrolls by <paramref name="steps"/> wheel steps (+ down), for keys and pads; false when the
    /// content is already at that end or does not scroll that way.
    /// </summary>
    public bool ScrollSteps(float steps)
    {
        if (Content == null || !Vertical) return false;
        _velocity = Vector2.Zero;
        var r = Range;
        var off = Offset;
        float y = Math.Clamp(off.Y + steps * WheelStep, 0, r.Y);
        if (MathF.Abs(y - off.Y) < 0.5f) return false;
        off.Y = y;
        SetOffset(off);
        return true;
    }

    public override void LateUpdate()
    {
        if (Content == null || _dragging) return;
        float dt = Scene.Time.UnscaledDeltaTime;
        var off = Offset;
        var r = Range;
        var target = Vector2.Clamp(off, Vector2.Zero, r);
        if (target != off)
        {
            // Spring back.
            off = Vector2.Lerp(off, target, Math.Min(1f, dt * 12f));
            if (Vector2.Distance(off, target) < 0.5f) off = target;
            _velocity = Vector2.Zero;
            SetOffset(off);
            return;
        }
        if (_velocity.LengthSquared() < 1f) return;
        _velocity *= MathF.Pow(DecelerationRate, dt);
        SetOffset(Vector2.Clamp(off + _velocity * dt, Vector2.Zero, r));
    }
}

/// <summary>
/// Widens its object across the window when the window is wider than the canvas: the object keeps
/// its parent's height and centre but reaches the window's left and right edges, so children
/// anchored to its sides sit at the window's sides. The parent is taken to span the canvas width.
/// </summary>
public sealed class ViewFill : LayoutGroup
{
    internal override void Arrange()
    {
        var o = Object;
        float parentWidth = o.Parent?.Width ?? Scene.CanvasSize.X;
        float extra = MathF.Max(0f, Scene.ViewSize.X - parentWidth);
        if (o.AnchorMin.X != 0f || o.AnchorMax.X != 1f)
            o.SetAnchors(new Vector2(0f, o.AnchorMin.Y), new Vector2(1f, o.AnchorMax.Y));
        if (o.SizeDelta.X != extra) o.SizeDelta = new Vector2(extra, o.SizeDelta.Y);
        if (o.AnchoredPosition.X != 0f) o.AnchoredPosition = new Vector2(0f, o.AnchoredPosition.Y);
    }
}

/// <summary>
/// Keeps its object as wide as the canvas, centred, whatever the width of its parent: a screen
/// laid out for the play column stays in the middle of a wide window.
/// </summary>
public sealed class CanvasColumn : LayoutGroup
{
    internal override void Arrange()
    {
        var o = Object;
        if (o.AnchorMin.X != 0.5f || o.AnchorMax.X != 0.5f)
            o.SetAnchors(new Vector2(0.5f, o.AnchorMin.Y), new Vector2(0.5f, o.AnchorMax.Y));
        float w = Scene.CanvasSize.X;
        if (o.SizeDelta.X != w) o.SizeDelta = new Vector2(w, o.SizeDelta.Y);
        if (o.AnchoredPosition.X != 0f) o.AnchoredPosition = new Vector2(0f, o.AnchoredPosition.Y);
    }
}
