using System.Numerics;

namespace TidalCatch.Engine;

public sealed partial class Scene
{
    private readonly List<SceneObject> _layerRoots = new();
    private readonly List<int> _layerOrders = new();
    private bool _drawOrderDirty = true;
    private bool _layoutDirty = true;
    private readonly List<LayoutGroup> _layoutScratch = new();
    private readonly DrawContext _draw = new();

    public DrawContext LastDraw => _draw;

    /// <summary>How the canvas landed on the window in the last drawn frame.</summary>
    public ViewInfo View { get; private set; }

    /// <summary>A window pixel (origin top-left) as a canvas point (origin at the centre, y up), by the last frame's view.</summary>
    public Vector2 ScreenToWorld(Vector2 pixel)
    {
        var v = View;
        float scale = v.PixelScale > 0 ? v.PixelScale : 1f;
        return new Vector2((pixel.X - v.OffsetX) / scale - CanvasSize.X * 0.5f, CanvasSize.Y * 0.5f - (pixel.Y - v.OffsetY) / scale);
    }

    /// <summary>A canvas point as a window pixel, by the last frame's view.</summary>
    public Vector2 WorldToScreen(Vector2 world)
    {
        var v = View;
        float scale = v.PixelScale > 0 ? v.PixelScale : 1f;
        return new Vector2(v.OffsetX + (world.X + CanvasSize.X * 0.5f) * scale, v.OffsetY + (CanvasSize.Y * 0.5f - world.Y) * scale);
    }

    private int _sizeStampSeed = 1;

    /// <summary>Objects the last draw pass placed (worked out a matrix for), drawn or not.</summary>
    public int LastDrawWalked { get; private set; }

    /// <summary>
    /// Object sizes worked out under this stamp still hold. An object's size depends only on its
    /// anchors, size delta and parent and on the canvas size, so only a change of those takes a new
    /// stamp; moves, turns and scales keep it.
    /// </summary>
    internal int SizeStamp { get; private set; } = 1;

    /// <summary>A size, an anchor, a parent or the canvas changed: sizes kept so far no longer hold.</summary>
    internal void InvalidateSizes()
    {
        if (++_sizeStampSeed == 0) _sizeStampSeed = 1;
        SizeStamp = _sizeStampSeed;
    }

    internal void MarkDrawOrderDirty() => _drawOrderDirty = true;
    internal void MarkLayoutDirty() => _layoutDirty = true;

    /// <summary>Layers in drawing order: the scene itself (null, order 0 by default) and every active <see cref="CanvasLayer"/>.</summary>
    internal IReadOnlyList<SceneObject> LayerRoots { get { RefreshLayers(); return _layerRoots; } }

    private void RefreshLayers()
    {
        if (!_drawOrderDirty) return;
        _drawOrderDirty = false;
        _layerRoots.Clear();
        _layerOrders.Clear();
        for (int i = 0; i < _roots.Count; i++) CollectLayers(_roots[i], isLayerRoot: true);
        // Stable insertion sort: equal orders keep tree order.
        for (int i = 1; i < _layerRoots.Count; i++)
        {
            var o = _layerRoots[i];
            int k = _layerOrders[i];
            int j = i - 1;
            while (j >= 0 && _layerOrders[j] > k)
            {
                _layerRoots[j + 1] = _layerRoots[j];
                _layerOrders[j + 1] = _layerOrders[j];
                j--;
            }
            _layerRoots[j + 1] = o;
            _layerOrders[j + 1] = k;
        }
    }

    private void CollectLayers(SceneObject o, bool isLayerRoot)
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed) return;
        var layer = o.GetComponent<CanvasLayer>();
        if (layer is { Enabled: true })
        {
            _layerRoots.Add(o);
            _layerOrders.Add(layer.Order);
        }
        else if (isLayerRoot)
        {
            _layerRoots.Add(o);
            _layerOrders.Add(0);
        }
        for (int i = 0; i < o.ChildCount; i++) CollectLayers(o.GetChild(i), isLayerRoot: false);
    }

    internal static bool IsOwnLayer(SceneObject o) => o.GetComponent<CanvasLayer>() is { Enabled: true };

    /// <summary>Brings layout groups and fitted contents up to date.</summary>
    public void UpdateLayout()
    {
        if (!_layoutDirty) return;
        _layoutDirty = false;
        _layoutScratch.Clear();
        for (int i = 0; i < _roots.Count; i++) _roots[i].GatherLayoutGroups(_layoutScratch);
        // Children first, so a parent group sees the fitted sizes of nested groups.
        for (int i = _layoutScratch.Count - 1; i >= 0; i--)
            if (_layoutScratch[i].Enabled) _layoutScratch[i].Arrange();
        _layoutDirty = false;
    }

    /// <summary>Draws every active object, layer by layer, in tree order within a layer.</summary>
    public void Draw(IRenderer renderer, in ViewInfo view)
    {
        UpdateLayout();
        RefreshLayers();
        View = view;
        _draw.Renderer = renderer;
        _draw.Scene = this;
        _draw.DrawnGraphics = 0;
        _draw.CulledGraphics = 0;
        _draw.ViewMin = -ViewSize * 0.5f;
        _draw.ViewMax = ViewSize * 0.5f;
        renderer.BeginFrame(view);
        LastDrawWalked = 0;
        {
            for (int i = 0; i < _layerRoots.Count; i++)
            {
                var root = _layerRoots[i];
                if (root.IsDestroyed || !root.ActiveInHierarchy) continue;
                var parentWorld = root.Parent?.WorldMatrix ?? Matrix3x2.Identity;
                DrawTree(root, parentWorld, InheritedAlpha(root.Parent), isLayerRoot: true);
            }
        }
        renderer.EndFrame();
    }

    private static float InheritedAlpha(SceneObject? o)
    {
        float a = 1f;
        for (; o != null; o = o.Parent)
            if (o.GetComponent<CanvasGroup>() is { } g) a *= g.Alpha;
        return a;
    }

    private void DrawTree(SceneObject o, in Matrix3x2 parentWorld, float alpha, bool isLayerRoot)
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed) return;
        int kinds = o.DrawKinds;
        if (!isLayerRoot && (kinds & SceneObject.DrawKind.Layer) != 0 && IsOwnLayer(o)) return; // drawn in its own turn
        var children = o.ChildList;
        // Nothing of its own to draw and nothing below: no matrix needed.
        if ((kinds & SceneObject.DrawKind.Graphic) == 0 && children.Count == 0) return;
        var world = o.LocalMatrix * parentWorld;
        LastDrawWalked++;
        var comps = o.ComponentList;
        RectClip? clip = null;
        if ((kinds & (SceneObject.DrawKind.Group | SceneObject.DrawKind.Clip)) != 0)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c is CanvasGroup g && g.Enabled) alpha *= g.Alpha;
                else if (c is RectClip rc && rc.Enabled) clip = rc;
            }
        }
        if (alpha <= 0.001f) return;
        if ((kinds & SceneObject.DrawKind.Graphic) != 0)
        {
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Graphic gr && gr.IsActiveAndEnabled) DrawGraphic(gr, world, alpha);
        }
        if (clip != null)
        {
            Vector2 a = Vector2.Transform(o.RectMin, world), b = Vector2.Transform(o.RectMax, world);
            _draw.Renderer.PushClip(Vector2.Min(a, b), Vector2.Max(a, b));
        }
        for (int i = 0; i < children.Count; i++) DrawTree(children[i], world, alpha, isLayerRoot: false);
        if (clip != null) _draw.Renderer.PopClip();
    }

    // Kept apart so the walk itself carries no exception frame, which would slow every object's step.
    private void DrawGraphic(Graphic gr, in Matrix3x2 world, float alpha)
    {
        try { gr.Draw(_draw, world, alpha); }
        catch (Exception e) { ReportError("draw " + gr.Object.Name, e); }
    }

    // Pointer hits

    /// <summary>
    /// The top-most raycast-target graphic under a canvas point: higher layers first, later
    /// siblings first. Respects inactive objects, canvas groups that block nothing, and clips.
    /// </summary>
    public Graphic? Raycast(Vector2 point)
    {
        UpdateLayout();
        RefreshLayers();
        for (int i = _layerRoots.Count - 1; i >= 0; i--)
        {
            var root = _layerRoots[i];
            if (root.IsDestroyed || !root.ActiveInHierarchy || !AncestorsTakePointer(root.Parent, point)) continue;
            var hit = HitTree(root, point, isLayerRoot: true);
            if (hit != null) return hit;
        }
        return null;
    }

    private static bool AncestorsTakePointer(SceneObject? o, Vector2 point)
    {
        for (; o != null; o = o.Parent)
        {
            if (o.GetComponent<CanvasGroup>() is { Enabled: true, BlocksRaycasts: false }) return false;
            if (o.GetComponent<RectClip>() is { Enabled: true, ClipsPointer: true } && !o.ContainsPoint(point)) return false;
        }
        return true;
    }

    private static Graphic? HitTree(SceneObject o, Vector2 point, bool isLayerRoot)
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed) return null;
        if (!isLayerRoot && IsOwnLayer(o)) return null;
        if (o.GetComponent<CanvasGroup>() is { Enabled: true, BlocksRaycasts: false }) return null;
        if (o.GetComponent<RectClip>() is { Enabled: true, ClipsPointer: true } && !o.ContainsPoint(point)) return null;
        var children = o.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var h = HitTree(children[i], point, isLayerRoot: false);
            if (h != null) return h;
        }
        var comps = o.Components;
        for (int i = comps.Count - 1; i >= 0; i--)
            if (comps[i] is Graphic { RaycastTarget: true } g && g.IsActiveAndEnabled && o.ContainsPoint(point)) return g;
        return null;
    }
}
