/*
 * Checks where objects end up: canvas size, anchors and pivots, nested transforms, list and grid
 * layouts, and the conversion between screen and world. The origin is the canvas centre with y
 * pointing up, so a canvas of 1080x1920 runs from (-540, -960) to (540, 960). Tests set up objects
 * in a TestWorld, run UpdateLayout or a whole step, and compare corners taken through
 * TransformPoint. Layout results are only current after such a pass, while sizes that follow from
 * anchors can be read at once. The last two classes cover the view, which in wide windows reaches
 * past the canvas.
 */
using System.Numerics;
using TidalCatch.Engine;
using Xunit;

namespace TidalCatch.Engine.Tests;

public class LayoutTests
{
    private readonly TestWorld _w = new();

    /// <summary>
    /// For points that went through float transforms, where exact equality could fail by rounding.
    /// The message shows both points.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The height is 1080 x h / w but never less than 1920: 540x1170 gives 2340, while 600x600
    /// would give 1080 and is raised to 1920.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1920)]   // 9:16
    [InlineData(1080, 1920, 1920)]
    [InlineData(540, 1170, 2340)]  // a taller phone: more sea below
    [InlineData(1080, 2400, 2400)]
    [InlineData(1920, 1080, 1920)] // wider than 9:16: the canvas keeps 1920 and sits centred
    [InlineData(600, 600, 1920)]
    public void Canvas_is_1080_wide_and_its_height_follows_portrait_windows(int w, int h, float height)
    {
        var world = new TestWorld(w, h);
        Assert.Equal(new Vector2(1080, height), world.Scene.CanvasSize);
    }

    [Fact]
    public void Anchors_pivot_and_size_place_a_root_on_the_canvas()
    {
        // Anchor and pivot are both top centre, so the position is the middle of the top edge: 960
        // - 20 = 940. The rect then hangs down 100 to y = 840.
        var top = new SceneObject("top")
        {
            AnchorMin = new Vector2(0.5f, 1), AnchorMax = new Vector2(0.5f, 1),
            Pivot = new Vector2(0.5f, 1), SizeDelta = new Vector2(200, 100), AnchoredPosition = new Vector2(0, -20),
        };
        Near(new Vector2(0, 960 - 20), top.Position);
        Near(new Vector2(-100, 840), top.TransformPoint(top.RectMin));
        Near(new Vector2(100, 940), top.TransformPoint(top.RectMax));

        // With anchor, pivot and offset all zero, the object's origin falls on the canvas's
        // bottom-left corner.
        var corner = new SceneObject("corner")
        {
            AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = Vector2.Zero, SizeDelta = new Vector2(50, 50),
        };
        Near(new Vector2(-540, -960), corner.Position);
    }

    [Fact]
    public void Stretch_fills_the_parent_less_its_insets()
    {
        var parent = _w.Box("p", new Vector2(100, 0), new Vector2(400, 300));
        var child = new SceneObject("c", parent).Stretch(left: 10, bottom: 20, right: 30, top: 40);
        // 400 - 10 - 30 = 360 wide and 300 - 20 - 40 = 240 high. The corners below add the
        // parent's own offset of 100 in x.
        Assert.Equal(new Vector2(360, 240), child.Size);
        Near(new Vector2(-200 + 10, -150 + 20) + new Vector2(100, 0), child.TransformPoint(child.RectMin));
        Near(new Vector2(200 - 30, 150 - 40) + new Vector2(100, 0), child.TransformPoint(child.RectMax));

        // Resizing the parent carries a stretched child with it.
        parent.SizeDelta = new Vector2(500, 300);
        Assert.Equal(new Vector2(460, 240), child.Size);

        // Setting the size of a stretched child keeps the stretch and changes the delta.
        child.Size = new Vector2(100, 100);
        // For a stretched axis the size is the parent's plus SizeDelta, so 100 needs 100 - 500 =
        // -400 across and 100 - 300 = -200 up.
        Assert.Equal(new Vector2(-400, -200), child.SizeDelta);
    }

    [Fact]
    public void Anchored_to_the_parent_corner_with_a_pivot()
    {
        var parent = _w.Box("p", Vector2.Zero, new Vector2(400, 300));
        parent.Pivot = new Vector2(0, 0); // parent's own origin at its bottom-left now
        var badge = new SceneObject("badge", parent)
        {
            AnchorMin = Vector2.One, AnchorMax = Vector2.One, Pivot = Vector2.One,
            SizeDelta = new Vector2(40, 40), AnchoredPosition = new Vector2(-10, -10),
        };
        // The parent's top-right corner is (400, 300) from its new origin, and the offset of -10
        // on each axis gives (390, 290). The world position is the same because the parent's
        // origin sits at zero.
        Assert.Equal(new Vector2(390, 290), badge.LocalPosition);
        Near(new Vector2(390, 290), badge.Position);
    }

    [Fact]
    public void World_position_follows_parent_scale_and_rotation()
    {
        var parent = _w.Box("p", new Vector2(100, 50), new Vector2(10, 10));
        parent.LocalScale = new Vector2(2, 2);
        parent.LocalRotation = 90; // counter-clockwise
        var child = new SceneObject("c", parent) { AnchoredPosition = new Vector2(10, 0) };
        // The order is scale, rotate, move: (10, 0) becomes (20, 0), turns to (0, 20), and with
        // the parent at (100, 50) ends at (100, 70).
        Near(new Vector2(100, 70), child.Position);
        Assert.Equal(90f, child.WorldRotation);
        Assert.Equal(new Vector2(2, 2), child.LossyScale);

        // Setting the world position goes through the inverse.
        child.Position = new Vector2(80, 50);
        // Going back, (80, 50) is (-20, 0) from the parent, turned by -90 degrees to (0, 20) and
        // halved to (0, 10).
        Near(new Vector2(0, 10), child.AnchoredPosition);

        // Reparenting while keeping the world position.
        var other = _w.Box("o", new Vector2(-300, 0), new Vector2(10, 10));
        child.SetParent(other, keepWorldPosition: true);
        Near(new Vector2(80, 50), child.Position);
        // The new parent has no scale or rotation, so the local position is the plain difference,
        // 80 + 300 = 380. The anchored offset must be recomputed for this, not carried over.
        Near(new Vector2(380, 50), child.LocalPosition);
    }

    [Fact]
    public void Hit_test_follows_rotation()
    {
        var bar = _w.Box("bar", Vector2.Zero, new Vector2(200, 20));
        Assert.True(bar.ContainsPoint(new Vector2(90, 0)));
        Assert.False(bar.ContainsPoint(new Vector2(0, 90)));
        // The bar reaches 100 along its length but only 10 across, so turning it a quarter swaps
        // which of the two points is inside.
        bar.LocalRotation = 90;
        Assert.False(bar.ContainsPoint(new Vector2(90, 0)));
        Assert.True(bar.ContainsPoint(new Vector2(0, 90)));
    }

    [Fact]
    public void Vertical_layout_stacks_active_children_with_padding_and_spacing()
    {
        var list = _w.Box("list", Vector2.Zero, new Vector2(300, 600));
        var layout = list.AddComponent<VerticalLayout>();
        layout.Padding = new Padding(Left: 10, Right: 20, Top: 30, Bottom: 40);
        layout.Spacing = 5;
        var a = _w.Box("a", Vector2.Zero, new Vector2(50, 50), list);
        var hidden = _w.Box("hidden", Vector2.Zero, new Vector2(50, 60), list);
        // An inactive child takes neither its height nor a spacing, so b follows a directly with
        // one gap of 5. Its bottom is at 270 - 50 - 5 - 70 = 145.
        hidden.SetActive(false);
        var b = _w.Box("b", Vector2.Zero, new Vector2(50, 70), list);
        _w.Scene.UpdateLayout();

        // Top of the list is y = 300; children take the inner width 270 starting at x = -150 + 10.
        Near(new Vector2(-140, 300 - 30 - 50), a.TransformPoint(a.RectMin));
        Near(new Vector2(130, 270), a.TransformPoint(a.RectMax));
        Near(new Vector2(-140, 270 - 50 - 5 - 70), b.TransformPoint(b.RectMin));
        Assert.Equal(270f, b.Width);

        layout.FitContent = true;
        hidden.SetActive(true);
        _w.Scene.UpdateLayout();
        // The sum is 260. Fitting shrinks the list about its centre and moves its top edge from
        // 300 to 130, so the next check reads the top back.
        Assert.Equal(30 + 50 + 5 + 60 + 5 + 70 + 40, list.Height);
        Near(new Vector2(-140, list.TransformPoint(list.RectMax).Y - 30 - 50 - 5 - 60 - 5 - 70), b.TransformPoint(b.RectMin));
    }

    [Fact]
    public void A_list_arranges_wherever_it_moves_in_the_tree_and_stops_once_its_group_is_gone()
    {
        // The layout pass skips subtrees without groups, so it must follow groups as they are
        // added deep down, as their subtrees move between parents, and as they are taken off.
        var home = _w.Box("home", Vector2.Zero, new Vector2(400, 800));
        var deep = _w.Box("deep", Vector2.Zero, new Vector2(400, 800), _w.Box("mid", Vector2.Zero, new Vector2(400, 800), home));
        var other = _w.Box("other", Vector2.Zero, new Vector2(400, 800));
        var list = _w.Box("list", Vector2.Zero, new Vector2(300, 600), deep);
        var a = _w.Box("a", Vector2.Zero, new Vector2(50, 50), list);
        var b = _w.Box("b", Vector2.Zero, new Vector2(50, 70), list);
        // This pass runs while the tree has no group at all, so adding one afterwards has to make
        // the pass visit a branch it had skipped.
        _w.Scene.UpdateLayout();
        var layout = list.AddComponent<VerticalLayout>();
        _w.Scene.UpdateLayout();
        Assert.Equal(300f, a.Width);
        Near(new Vector2(-150, 300 - 50 - 70), b.TransformPoint(b.RectMin));

        list.SetParent(other);
        // The new height makes the outcome differ from before the move: b's bottom goes from 180
        // to 160 only if the list is arranged under its new parent.
        b.SizeDelta = new Vector2(50, 90);
        _w.Scene.UpdateLayout();
        Near(new Vector2(-150, 300 - 50 - 90), b.TransformPoint(b.RectMin));

        // A second group under the list's old parent keeps its own subtree counted.
        var grid = _w.Box("grid", Vector2.Zero, new Vector2(300, 300), deep).AddComponent<VerticalLayout>();
        var cell = _w.Box("cell", Vector2.Zero, new Vector2(10, 10), grid.Object);
        // Moves a whole branch with a group two levels down. The cell starts 10 wide and becomes
        // 300 only if the pass finds its way there from the other box.
        home.SetParent(other);
        _w.Scene.UpdateLayout();
        Assert.Equal(300f, cell.Width);

        layout.DestroyComponent();
        grid.Object.Destroy();
        // The frame lets the removals take effect before the next pass.
        _w.Step();
        b.SizeDelta = new Vector2(50, 20);
        b.AnchoredPosition = new Vector2(7, 9);
        _w.Scene.UpdateLayout();
        // With the group gone the child keeps the values it was given. A list still at work would
        // overwrite both position and width.
        Assert.Equal(new Vector2(7, 9), b.AnchoredPosition);
        Assert.Equal(new Vector2(50, 20), b.Size);
    }

    [Fact]
    public void Vertical_layout_can_leave_child_widths_and_align_them()
    {
        var list = _w.Box("list", Vector2.Zero, new Vector2(300, 600));
        var layout = list.AddComponent<VerticalLayout>();
        // The child keeps its width of 100 instead of the full 300, which leaves room for the
        // alignment to push its right edge to x = 150.
        layout.ControlChildWidth = false;
        layout.ChildAlignment = TextAnchor.UpperRight;
        var a = _w.Box("a", Vector2.Zero, new Vector2(100, 50), list);
        _w.Scene.UpdateLayout();
        Assert.Equal(100f, a.Width);
        Near(new Vector2(150, 300), a.TransformPoint(a.RectMax));
    }

    [Fact]
    public void Grid_layout_fills_rows_from_the_top_left()
    {
        var grid = _w.Box("grid", Vector2.Zero, new Vector2(350, 500));
        var layout = grid.AddComponent<GridLayout>();
        layout.CellSize = new Vector2(100, 80);
        layout.CellSpacing = new Vector2(10, 20);
        layout.Padding = new Padding(Left: 5, Right: 5, Top: 7, Bottom: 3);
        layout.ChildAlignment = TextAnchor.UpperLeft;
        var cells = Enumerable.Range(0, 5).Select(i => _w.Box("cell" + i, Vector2.Zero, new Vector2(1, 1), grid)).ToList();
        _w.Scene.UpdateLayout();

        Assert.Equal(3, layout.ColumnCount); // (340 + 10) / 110 fits three
        var topLeft = new Vector2(-175, 250);
        Near(topLeft + new Vector2(5, -7), cells[0].TransformPoint(new Vector2(cells[0].RectMin.X, cells[0].RectMax.Y)));
        // Cells advance by size plus spacing, 110 across and 100 down. Cell 2 ends the first row
        // two steps along, and cell 4 is second in the second row.
        Near(topLeft + new Vector2(5 + 2 * 110, -7), cells[2].TransformPoint(new Vector2(cells[2].RectMin.X, cells[2].RectMax.Y)));
        Near(topLeft + new Vector2(5 + 110, -7 - 100), cells[4].TransformPoint(new Vector2(cells[4].RectMin.X, cells[4].RectMax.Y)));
        Assert.All(cells, c => Assert.Equal(new Vector2(100, 80), c.Size));

        layout.FitContent = true;
        layout.Columns = 2;
        _w.Scene.UpdateLayout();
        // Columns set by hand replaces the computed three. Five cells in two columns take three
        // rows: 10 padding + 240 cells + 40 gaps = 290.
        Assert.Equal(7 + 3 + 3 * 80 + 2 * 20, grid.Height);
    }

    [Fact]
    public void Nested_fitted_layouts_are_arranged_inside_out()
    {
        var outer = _w.Box("outer", Vector2.Zero, new Vector2(400, 100));
        var outerLayout = outer.AddComponent<VerticalLayout>();
        outerLayout.FitContent = true;
        var inner = _w.Box("inner", Vector2.Zero, new Vector2(400, 10), outer);
        inner.AddComponent<VerticalLayout>().FitContent = true;
        for (int i = 0; i < 3; i++) _w.Box("row" + i, Vector2.Zero, new Vector2(10, 40), inner);
        _w.Box("footer", Vector2.Zero, new Vector2(10, 25), outer);
        // One frame must settle both. The inner list grows from 10 to 120 first; an outer list
        // measured before that would come to 10 + 25 = 35 instead of 145.
        _w.Step();
        Assert.Equal(120f, inner.Height);
        Assert.Equal(145f, outer.Height);
    }

    [Fact]
    public void Layout_is_redone_when_a_child_is_added_during_play()
    {
        var list = _w.Box("list", Vector2.Zero, new Vector2(300, 600));
        list.AddComponent<VerticalLayout>();
        _w.Box("a", Vector2.Zero, new Vector2(50, 50), list);
        _w.Step();
        var b = _w.Box("b", Vector2.Zero, new Vector2(50, 50), list);
        // No explicit UpdateLayout here: the frame itself has to place the new child below a, with
        // its centre at 300 - 50 - 25 = 225.
        _w.Step();
        Near(new Vector2(0, 300 - 50 - 25), b.Position);
    }
}

/// <summary>
/// The wide case scales by 720 / 1920 = 0.375, which makes the canvas 405 pixels wide and leaves
/// (1280 - 405) / 2 = 437.5 on each side.
/// </summary>
public class ViewConversionTests
{
    [Theory]
    [InlineData(540, 960, 0.5f, 0f, 0f)]
    [InlineData(1280, 720, 0.375f, 437.5f, 0f)]
    public void Screen_and_world_points_convert_both_ways_by_the_drawn_view(int w, int h, float scale, float offX, float offY)
    {
        var scene = new TidalCatch.Engine.Scene();
        scene.SetCanvasSize(new System.Numerics.Vector2(1080, 1920));
        // The conversions use the view of the latest Draw, so a draw has to come before them. The
        // renderer itself may do nothing.
        scene.Draw(new TidalCatch.Engine.NullRenderer(), new TidalCatch.Engine.ViewInfo(1080, 1920, scale, offX, offY, w, h, TidalCatch.Engine.Color.Black));
        var centre = new System.Numerics.Vector2(offX + 540 * scale, offY + 960 * scale);
        Assert.Equal(System.Numerics.Vector2.Zero, scene.ScreenToWorld(centre));
        var topLeft = scene.ScreenToWorld(new System.Numerics.Vector2(offX, offY));
        // Screen y grows downwards and world y upwards, so the top of the canvas on screen is +960
        // in the world.
        Assert.Equal(new System.Numerics.Vector2(-540, 960), topLeft);
        var p = new System.Numerics.Vector2(123, -456);
        var back = scene.ScreenToWorld(scene.WorldToScreen(p));
        Assert.Equal(p.X, back.X, 3);
        Assert.Equal(p.Y, back.Y, 3);
    }
}

/// <summary>
/// In wide windows the height stays 1920 and the view widens by the window's shape: 1920 x 1280 /
/// 720 = 3413 after rounding. In narrow ones the view is just the canvas, 1080 across.
/// </summary>
public class WideWindowTests
{
    [Theory]
    [InlineData(540, 960, 1080, 1920)]
    [InlineData(420, 1000, 1080, 2571)]
    [InlineData(1280, 720, 3413, 1920)]
    [InlineData(2560, 1080, 4551, 1920)]
    public void The_view_spans_the_window_and_keeps_the_canvas_centred_in_it(int w, int h, float viewWidth, float height)
    {
        var world = new TestWorld(w, h);
        var scene = world.Scene;
        Assert.Equal(new Vector2(1080, height), scene.CanvasSize);
        Assert.Equal(new Vector2(viewWidth, height), scene.ViewSize);

        var canvas = new SceneObject("Canvas").Stretch();
        var layer = new SceneObject("layer", canvas).Stretch();
        // The layer is stretched to the canvas, and ViewFill widens it to the view. The corner
        // object shows this by landing on the view's top-right corner, while CanvasColumn brings
        // its own object back to the canvas in the centre.
        layer.AddComponent<ViewFill>();
        var corner = new SceneObject("corner", layer) { SizeDelta = new Vector2(100, 100) };
        corner.SetAnchors(Vector2.One, Vector2.One);
        corner.Pivot = Vector2.One;
        var column = new SceneObject("column", layer).Stretch();
        column.AddComponent<CanvasColumn>();
        // Past the canvas's side but inside a wide window: drawn, not culled.
        var side = new SceneObject("side", layer) { SizeDelta = new Vector2(40, 40), AnchoredPosition = new Vector2(viewWidth / 2 - 30, 0) };
        side.AddComponent<Image>();
        // The fill and the column take their sizes during this frame, so it must run before
        // drawing and before the positions are read.
        world.Step();
        scene.Draw(new NullRenderer(), world.Host.View);

        Assert.Equal(new Vector2(viewWidth / 2, height / 2), corner.TransformPoint(corner.RectMax));
        Assert.Equal(new Vector2(1080, height), column.Size);
        Assert.Equal(0f, column.Position.X);
        // The side image is the one graphic in the scene. Its right edge is 10 units inside the
        // view, so culling against the 1080-wide canvas would give 0 in the wide windows.
        Assert.Equal(1, scene.LastDraw.DrawnGraphics);
    }
}
