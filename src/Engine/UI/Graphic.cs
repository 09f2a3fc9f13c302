using System.Numerics;

namespace TidalCatch.Engine;

/// <summary>Shared state of one draw pass: the back end, the visible area and a vertex scratch buffer.</summary>
public sealed class DrawContext
{
    private Vertex[] _scratch = new Vertex[256];

    public IRenderer Renderer { get; internal set; } = new NullRenderer();
    public Scene Scene { get; internal set; } = null!;
    /// <summary>Visible canvas area, for culling far-away objects.</summary>
    public Vector2 ViewMin { get; internal set; }
    public Vector2 ViewMax { get; internal set; }
    public int DrawnGraphics { get; internal set; }
    public int CulledGraphics { get; internal set; }

    public Span<Vertex> Scratch(int count)
    {
        if (_scratch.Length < count) _scratch = new Vertex[Math.Max(count, _scratch.Length * 2)];
        return _scratch.AsSpan(0, count);
    }

    /// <summary>True when the transformed rectangle misses the visible area.</summary>
    public bool IsCulled(in Matrix3x2 world, Vector2 min, Vector2 max)
    {
        Vector2 a = Vector2.Transform(min, world), b = Vector2.Transform(max, world);
        Vector2 c = Vector2.Transform(new Vector2(min.X, max.Y), world), d = Vector2.Transform(new Vector2(max.X, min.Y), world);
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return x1 < ViewMin.X || x0 > ViewMax.X || y1 < ViewMin.Y || y0 > ViewMax.Y;
    }
}

/// <summary>Base of everything drawn: a colour, a look (material) and whether it catches the pointer.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;
    /// <summary>Only graphics that are raycast targets receive pointer input.</summary>
    public bool RaycastTarget { get; set; } = true;
    public Material? Material { get; set; }
    public bool Gray => Material?.Gray ?? false;
    /// <summary>Multiplied into the colour by buttons (disabled, pressed) without losing the base colour.</summary>
    public Color StateTint { get; set; } = Color.White;

    public Color EffectiveColor(float alpha)
    {
        var c = StateTint == Color.White ? Color : Color * StateTint;
        return alpha >= 0.999f ? c : c.WithAlpha(c.Alpha * alpha);
    }

    protected internal abstract void Draw(DrawContext ctx, in Matrix3x2 world, float alpha);
}

/// <summary>Multiplies the alpha of an object and its children; can stop them taking the pointer.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;
    public bool BlocksRaycasts { get; set; } = true;
    public bool Interactable { get; set; } = true;
}

/// <summary>
/// Makes the object a drawing layer of its own: layers draw in ascending order above everything
/// without one (order 0), and the pointer reaches higher layers first.
/// </summary>
public sealed class CanvasLayer : Component
{
    private int _order;
    public int Order { get => _order; set { _order = value; Object?.Scene.MarkDrawOrderDirty(); } }
    protected override void OnEnable() => Scene.MarkDrawOrderDirty();
    protected override void OnDisable() => Scene.MarkDrawOrderDirty();
}

/// <summary>Clips the drawing of the children to this object's rectangle (axis-aligned).</summary>
public sealed class RectClip : Component
{
    /// <summary>Pointer hits outside the clip are ignored for the children too.</summary>
    public bool ClipsPointer { get; set; } = true;
}
