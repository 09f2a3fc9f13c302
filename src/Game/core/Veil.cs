using System.Numerics;
using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>
/// The dark veil behind a pop-up. Whatever it hangs under (a panel, or a sheet inside a scaled
/// pop-up frame) it covers the whole window, and only the top-most open veil is drawn: a pop-up
/// over a pop-up dims the window once, not twice, and the lower veils keep swallowing touches.
/// The panel manager does both every frame (<see cref="UIManager"/>).
/// </summary>
public sealed class Veil : Component
{
    /// <summary>How dark the veil is while it is the top-most one.</summary>
    public float Alpha = 0.63f;
    public Image? Image;

    protected override void OnEnable() => UIManager.Instance?.AddVeil(this);
    protected override void OnDisable() => UIManager.Instance?.RemoveVeil(this);

    /// <summary>True while this veil is the one drawn.</summary>
    public bool Shown => Image != null && Image.Color.A > 0;

    /// <summary>Stretches the veil over the window (with a margin for a frame still growing in).</summary>
    internal void CoverWindow()
    {
        var o = Object;
        var parent = o.Parent;
        if (parent == null) return;
        var half = Scene.ViewSize * 0.5f * 1.15f;
        var a = parent.InverseTransformPoint(-half);
        var b = parent.InverseTransformPoint(half);
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        var size = max - min;
        var center = (min + max) * 0.5f - (parent.RectMin + parent.RectMax) * 0.5f;
        if (o.AnchorMin != new Vector2(0.5f) || o.AnchorMax != new Vector2(0.5f)) o.SetAnchors(new Vector2(0.5f), new Vector2(0.5f));
        if (o.Pivot != new Vector2(0.5f)) o.Pivot = new Vector2(0.5f);
        if (Vector2.DistanceSquared(o.SizeDelta, size) > 1f) o.SizeDelta = size;
        if (Vector2.DistanceSquared(o.AnchoredPosition, center) > 1f) o.AnchoredPosition = center;
    }

    /// <summary>Draw order across layers: true when <paramref name="a"/> is drawn after <paramref name="b"/>.</summary>
    internal static bool DrawnAfter(SceneObject a, SceneObject b)
    {
        int la = LayerOrder(a), lb = LayerOrder(b);
        if (la != lb) return la > lb;
        int da = Depth(a), db = Depth(b);
        var x = a;
        var y = b;
        while (da > db) { x = x.Parent!; da--; }
        while (db > da) { y = y.Parent!; db--; }
        if (x == y) return Depth(a) > Depth(b); // one holds the other: the inner one is drawn later
        while (x.Parent != y.Parent) { x = x.Parent!; y = y.Parent!; }
        return x.SiblingIndex > y.SiblingIndex;
    }

    private static int LayerOrder(SceneObject o)
    {
        for (var p = o; p != null; p = p.Parent)
            if (p.GetComponent<CanvasLayer>() is { Enabled: true } l) return l.Order;
        return 0;
    }

    private static int Depth(SceneObject o)
    {
        int d = 0;
        for (var p = o.Parent; p != null; p = p.Parent) d++;
        return d;
    }
}
