/*
 * Checks what a scene sends to its renderer, how text is split, wrapped and measured, and how
 * sprites are packed into pages. The drawing and text tests build objects in a TestWorld, call
 * Draw, and read the quads, text runs and clips kept by a RecordingRenderer. That recorder is
 * emptied when a frame begins, so its lists describe the latest Draw alone. The packing tests use
 * a SpriteLibrary directly, with no scene, and run apart from other tests because one of them
 * reads the process's allocation counter.
 */
using System.Numerics;
using TidalCatch.Engine;
using Xunit;

namespace TidalCatch.Engine.Tests;

/// <summary>Keeps what was drawn, in order: the colour of each quad and each text run.</summary>
internal sealed class RecordingRenderer : IRenderer
{
    /// <summary>
    /// Colour and position come from the first vertex only, so a quad whose vertices differ in
    /// colour is known here by its first one.
    /// </summary>
    public readonly List<(Color Color, bool Gray, int Vertices, Vector2 First)> Quads = new();
    public readonly List<(string Text, Color Color, Vector2 TopLeft, float Size)> Texts = new();
    public readonly List<string> Clips = new();

    /// <summary>
    /// Clearing here lets a test draw, change something and draw again, with index 0 then meaning
    /// the first item of the new frame.
    /// </summary>
    public void BeginFrame(in ViewInfo view) { Quads.Clear(); Texts.Clear(); Clips.Clear(); }
    public void DrawTriangles(int page, ReadOnlySpan<Vertex> vertices, bool gray) =>
        Quads.Add((vertices[0].Color, gray, vertices.Length, vertices[0].Position));
    /// <summary>
    /// The span is copied to a string because it cannot be stored in a list and its memory may be
    /// reused after the call.
    /// </summary>
    public void DrawText(ReadOnlySpan<char> text, in Matrix3x2 world, Vector2 topLeft, float size, bool bold, Color color, bool gray) =>
        Texts.Add((text.ToString(), color, topLeft, size));
    public void DrawScratchMask(ScratchMask mask, in Matrix3x2 world, Vector2 min, Vector2 max, Color tint) { }
    public void PushClip(Vector2 worldMin, Vector2 worldMax) => Clips.Add($"push {worldMin} {worldMax}");
    public void PopClip() => Clips.Add("pop");
    public void EndFrame() { }
}

public class DrawTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no objects or recorded quads carry
    /// over from one test to the next.
    /// </summary>
    private readonly TestWorld _w = new();
    private readonly RecordingRenderer _r = new();

    private void Draw() => _w.Scene.Draw(_r, _w.Host.View);

    /// <summary>
    /// Makes a 100x100 box with an Image. Tests tell quads apart by colour, so give each one its
    /// own when the order matters.
    /// </summary>
    private Image Quad(string name, Color color, SceneObject? parent = null, Vector2? at = null)
    {
        var img = _w.Box(name, at ?? Vector2.Zero, new Vector2(100, 100), parent).AddComponent<Image>();
        img.Color = color;
        return img;
    }

    private static readonly Color Red = new(255, 0, 0), Green = new(0, 255, 0), Blue = new(0, 0, 255), Grey = new(9, 9, 9);

    [Fact]
    public void Layers_draw_in_order_and_siblings_in_tree_order()
    {
        // The popup is made first and still must come out last: objects outside a layer draw first
        // in tree order (blue, grey), then layer 1 (green), then layer 5 (red).
        var popup = _w.Box("popup", Vector2.Zero, new Vector2(500, 500));
        popup.AddComponent<CanvasLayer>().Order = 5;
        Quad("p", Red, popup);
        var home = _w.Box("home", Vector2.Zero, new Vector2(500, 500));
        home.AddComponent<CanvasLayer>().Order = 1;
        Quad("h", Green, home);
        Quad("back", Blue);
        Quad("front", Grey);
        Draw();
        Assert.Equal(new[] { Blue, Grey, Green, Red }, _r.Quads.Select(q => q.Color));

        var list = _w.Box("list", Vector2.Zero, new Vector2(100, 100));
        var a = Quad("a", Red, list);
        Quad("b", Green, list);
        a.Object.SetAsLastSibling();
        Draw();
        // The first two quads are still blue and grey. The list is the next root without a layer,
        // so its children follow, with a now behind b in the order and so drawn after it.
        Assert.Equal(new[] { Green, Red }, _r.Quads.Skip(2).Take(2).Select(q => q.Color));
    }

    [Fact]
    public void Inactive_disabled_and_fully_faded_things_are_not_drawn()
    {
        var a = Quad("a", Red);
        var b = Quad("b", Green);
        var c = Quad("c", Blue);
        var d = Quad("d", Grey);
        a.Object.SetActive(false);
        b.Enabled = false;
        // Alpha 0 on the object's own group is enough to leave the quad out altogether, instead of
        // sending a transparent one.
        c.Object.AddComponent<CanvasGroup>().Alpha = 0;
        Draw();
        Assert.Equal(new[] { Grey }, _r.Quads.Select(q => q.Color));
    }

    [Fact]
    public void Canvas_groups_multiply_alpha_down_the_tree_and_tints_multiply_colour()
    {
        var outer = _w.Box("outer", Vector2.Zero, new Vector2(100, 100));
        outer.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = _w.Box("inner", Vector2.Zero, new Vector2(100, 100), outer);
        inner.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var img = Quad("img", new Color(200, 100, 50, 255), inner);
        Draw();
        // The alphas multiply: 255 x 0.5 x 0.5 = 63.75, which rounds to 64. Red, green and blue
        // are untouched by the groups.
        Assert.Equal(new Color(200, 100, 50, 64), _r.Quads[0].Color);

        var b = img.Object.AddComponent<Button>();
        b.Interactable = false;
        Draw();
        // The two groups still lower the drawn alpha, so it is replaced by the expected one and
        // the comparison covers only red, green and blue.
        Assert.Equal(img.Color * b.DisabledTint, _r.Quads[0].Color with { A = (img.Color * b.DisabledTint).A });
    }

    [Fact]
    public void Grey_material_and_clipping_reach_the_renderer()
    {
        var clip = _w.Box("clip", new Vector2(10, 20), new Vector2(200, 100));
        clip.AddComponent<RectClip>();
        var img = Quad("img", Red, clip);
        img.Material = _w.Scene.Assets.GetMaterial("Material/Gray");
        Draw();
        Assert.True(_r.Quads[0].Gray);
        // The box is centred on (10, 20) with half size (100, 50), which gives the corners (-90,
        // -30) and (110, 70). The pop must follow, or the clip would stay on for whatever is drawn
        // next.
        Assert.Equal(new[] { $"push {new Vector2(-90, -30)} {new Vector2(110, 70)}", "pop" }, _r.Clips);
    }

    [Fact]
    public void Things_far_outside_the_view_are_culled()
    {
        Quad("in", Red);
        // The quad's left edge is at 3000 - 50 = 2950, far past the canvas's right edge at 540.
        Quad("out", Green, at: new Vector2(3000, 0));
        Draw();
        Assert.Single(_r.Quads);
        Assert.Equal(1, _w.Scene.LastDraw.CulledGraphics);
    }

    [Fact]
    public void Filled_image_draws_the_filled_share_and_nothing_at_zero()
    {
        var img = Quad("bar", Red);
        img.Type = ImageType.Filled;
        img.FillAmount = 0.25f;
        Draw();
        // The first vertex is the top-left corner; the quad spans a quarter of the width.
        Assert.Equal(new Vector2(-50, 50), _r.Quads[0].First);
        img.FillAmount = 0f;
        Draw();
        Assert.Empty(_r.Quads);
        // Values above 1 are held at 1 when set, so reading the property back gives the clamped
        // amount.
        img.FillAmount = 2f;
        Assert.Equal(1f, img.FillAmount);
        img.FillMethod = FillMethod.Radial360;
        img.FillAmount = 0.5f;
        Draw();
        // Half a turn must be made of at least 45 triangles of three vertices, so with even steps
        // none spans more than 4 degrees and the edge looks round.
        Assert.True(_r.Quads[0].Vertices >= 3 * 45);
    }

    [Fact]
    public void Native_size_follows_the_sprite_even_when_stretched()
    {
        // Native size is pixels divided by pixelsPerUnit: 64 / 0.5 = 128 and 32 / 0.5 = 64.
        var sprite = _w.Scene.Assets.Sprites.Register("Textures/fish", new PixelImage(64, 32), pixelsPerUnit: 0.5f);
        var parent = _w.Box("p", Vector2.Zero, new Vector2(400, 400));
        // Before SetNativeSize the image measures 380x380, the parent's 400 less 10 on each side.
        // The size has to be reached through the stretched anchors, not by writing 128x64 as a
        // plain delta.
        var img = new SceneObject("img", parent).Stretch(10, 10, 10, 10).AddComponent<Image>();
        img.Sprite = sprite;
        img.SetNativeSize();
        Assert.Equal(new Vector2(128, 64), img.Object.Size);
    }

    [Fact]
    public void Two_point_line_draws_one_segment_of_its_width()
    {
        var line = new SceneObject("line").AddComponent<Line2D>();
        line.Width = 10;
        // Positions 0 and 1 can be set without adding points first, so a new line already has two.
        line.SetPosition(0, new Vector2(0, 0));
        line.SetPosition(1, new Vector2(0, -300));
        Draw();
        Assert.Equal(6, _r.Quads[0].Vertices);
        // The line runs straight down at x = 0, so its edges lie half the width to either side.
        // Abs leaves open which side the first vertex is on. The 6 vertices are two triangles.
        Assert.Equal(5f, MathF.Abs(_r.Quads[0].First.X), 3);
        Assert.False(line.RaycastTarget);
    }
}

public class TextTests
{
    private readonly TestWorld _w = new();
    private readonly RecordingRenderer _r = new();

    /// <summary>
    /// The font size is fixed at 40 because the expected widths and the line height of 48 in these
    /// tests are worked out from it. Value is set last, but tests may still change the style
    /// afterwards.
    /// </summary>
    private Text Label(string value, Vector2 size, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var t = _w.Box("label", Vector2.Zero, size).AddComponent<Text>();
        t.FontSize = 40;
        t.Alignment = align;
        t.Value = value;
        return t;
    }

    private void Draw() => _w.Scene.Draw(_r, _w.Host.View);

    [Fact]
    public void Colour_tags_split_the_text_into_coloured_runs()
    {
        var t = Label("Gold <color=#ffd24a>12.5K</color> now", new Vector2(1000, 100));
        t.Color = Color.White;
        Draw();
        Assert.Equal("Gold 12.5K now", t.PlainText);
        Assert.Equal(new[] { "Gold ", "12.5K", " now" }, _r.Texts.Select(x => x.Text));
        // The run between the tags takes the tag's colour, and the closing tag returns to the
        // label's own, checked on the third run.
        Assert.Equal(new Color(0xff, 0xd2, 0x4a), _r.Texts[1].Color);
        Assert.Equal(Color.White, _r.Texts[2].Color);
        // The runs sit side by side on one line.
        Assert.True(_r.Texts[1].TopLeft.X > _r.Texts[0].TopLeft.X);
        Assert.Equal(_r.Texts[0].TopLeft.Y, _r.Texts[2].TopLeft.Y);
    }

    /// <summary>
    /// In the first case only the opening tag survives: its colour cannot be read, so it is kept as
    /// text, while the closing tag is still taken out.
    /// </summary>
    [Theory]
    [InlineData("<color=#zzzzzz>x</color>", "<color=#zzzzzz>x")] // a bad colour is left as text
    [InlineData("a < b", "a < b")]
    [InlineData("<b>bold</b>", "bold")]
    public void Markup_that_is_not_understood_stays_visible(string value, string plain)
    {
        Assert.Equal(plain, Label(value, new Vector2(1000, 100)).PlainText);
    }

    [Fact]
    public void Rich_text_off_shows_tags_as_they_are()
    {
        var t = Label("<color=#ff0000>x</color>", new Vector2(1000, 100));
        t.RichText = false;
        Assert.Equal("<color=#ff0000>x</color>", t.PlainText);
    }

    [Fact]
    public void Long_text_wraps_at_spaces_and_cjk_anywhere()
    {
        // The stand-in metrics: 0.56 em per Latin letter, 1 em per CJK character.
        var latin = Label("aaaa bbbb cccc", new Vector2(150, 400));
        Draw();
        Assert.Equal(new[] { "aaaa ", "bbbb ", "cccc" }, _r.Texts.Select(x => x.Text));
        Assert.Equal(3 * 48f, latin.PreferredHeight, 3);

        // Both labels would be drawn into the same list, so the first is destroyed and a frame run
        // before the second is made.
        latin.Object.Destroy();
        _w.Step();
        // Each character is 40 wide: three take 120 of the 130 units, and a fourth would reach
        // 160. There is no space to break at.
        var cjk = Label("第一层第二层", new Vector2(130, 400));
        Draw();
        Assert.Equal(new[] { "第一层", "第二层" }, _r.Texts.Select(x => x.Text));
        Assert.Equal(2 * 48f, cjk.PreferredHeight, 3);
    }

    [Fact]
    public void A_bold_text_wraps_at_its_bold_width()
    {
        // "aaaa bbbb" is 191.2 wide in plain letters and 202.7 in bold (the stand-in's 6 % wider).
        var plain = Label("aaaa bbbb", new Vector2(195, 400));
        Assert.Equal(48f, plain.PreferredHeight, 3);
        // The height was already read once in the regular face, so setting Bold must lead to a new
        // measure and not return the earlier 48.
        plain.Bold = true;
        Assert.Equal(2 * 48f, plain.PreferredHeight, 3);
        // Bold stays off on this label. The tag alone has to widen the measured text past 195.
        var tagged = Label("<b>aaaa bbbb</b>", new Vector2(195, 400));
        Assert.Equal(2 * 48f, tagged.PreferredHeight, 3);
    }

    [Fact]
    public void Line_breaks_and_alignment_place_each_line()
    {
        var t = Label("ab\nabcd", new Vector2(600, 400), TextAnchor.UpperLeft);
        Draw();
        Assert.Equal(new Vector2(-300, 200), _r.Texts[0].TopLeft);
        // The second line starts one line height lower: 200 - 48 = 152.
        Assert.Equal(new Vector2(-300, 152), _r.Texts[1].TopLeft);

        t.Alignment = TextAnchor.LowerRight;
        Draw();
        // With lower alignment the last line's bottom rests on the box's edge at -200, so its top
        // is 48 above. Its four letters are 89.6 wide, which puts the left end at 300 - 89.6 =
        // 210.4.
        Assert.Equal(-200 + 48f, _r.Texts[1].TopLeft.Y, 3);
        Assert.Equal(300 - 4 * 0.56f * 40, _r.Texts[1].TopLeft.X, 3);
    }

    [Fact]
    public void A_bold_text_draws_its_lines_broken_at_the_bold_width()
    {
        // 191.2 units in the regular face, 6 % more in bold: one line regular, two bold.
        var t = Label("aaaa bbbb", new Vector2(195, 400));
        Draw();
        Assert.Equal(new[] { "aaaa bbbb" }, _r.Texts.Select(x => x.Text));

        // The label has already been drawn in the regular face, so this also checks that the drawn
        // line breaks are worked out anew, not just the measured height.
        t.Bold = true;
        Draw();
        Assert.Equal(new[] { "aaaa ", "bbbb" }, _r.Texts.Select(x => x.Text));
        Assert.True(t.PreferredWidth <= 195f, "a bold line of " + t.PreferredWidth + " units in 195");
    }

    [Fact]
    public void Best_fit_shrinks_the_font_until_the_text_fits()
    {
        // At size 40 this text is about 350 wide in a box of 200, so the font has to come down to
        // roughly 23.
        var t = Label("a long label here", new Vector2(200, 50));
        t.BestFit = true;
        // With wrapping on, the text could fit by breaking into lines. Turning it off leaves
        // shrinking as the way to meet the width.
        t.Wrap = false;
        Draw();
        Assert.True(_r.Texts[0].Size < 40);
        Assert.True(t.PreferredWidth <= 200.5f);
    }
}

/// <summary>
/// Tests that read the process's allocation counter, which counts the allocations of every thread:
/// they run with nothing beside them.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessAllocationCollection
{
    /// <summary>
    /// A constant, since attribute arguments must be compile-time values. The definition and the
    /// Collection attribute both use it, so they cannot drift apart.
    /// </summary>
    public const string Name = "the process's allocation counter";
}

[Collection(ProcessAllocationCollection.Name)]
public class SpritePackingTests
{
    [Fact]
    public void A_picture_under_two_paths_is_packed_once_and_both_paths_draw_it()
    {
        var lib = new TidalCatch.Engine.SpriteLibrary();
        var img = new TidalCatch.Engine.PixelImage(300, 200);
        // Same size and same blank pixels as img, yet it gets a place of its own: sharing goes by
        // the picture object, not by equal contents.
        var other = new TidalCatch.Engine.PixelImage(300, 200);
        var a = lib.Register("a", img);
        var b = lib.Register("b", img);
        var c = lib.Register("c", other);
        lib.Pack(512);
        Assert.Equal(a.Uv, b.Uv);
        Assert.Equal(a.Page, b.Page);
        Assert.NotEqual(a.Uv, c.Uv);
        // Two distinct 300x200 pictures fit one 512 page only if the shared one is placed once.
        Assert.Single(lib.Pages);
    }

    [Fact]
    public void Pages_are_made_at_the_height_they_fill_and_hold_every_picture_with_its_padding()
    {
        var lib = new TidalCatch.Engine.SpriteLibrary();
        var pictures = new List<(TidalCatch.Engine.Sprite Sprite, TidalCatch.Engine.Color Color)>();
        for (int i = 0; i < 12; i++)
        {
            // For i up to 11 the channels run from 0 to 220 and from 255 down to 35, so the casts
            // to byte do not wrap and each picture has its own colour.
            var color = new TidalCatch.Engine.Color((byte)(20 * i), (byte)(255 - 20 * i), 7, 255);
            var img = new TidalCatch.Engine.PixelImage(90 + i, 60);
            for (int y = 0; y < img.Height; y++)
                for (int x = 0; x < img.Width; x++) img.SetPixel(x, y, color);
            // Even numbers go to the shared pages and odd ones to group "g", which gives six
            // pictures on each of the two pages.
            pictures.Add((lib.Register("p" + i, img, group: i % 2 == 0 ? null : "g"), color));
        }
        // The first pack supplies the page sizes and takes the one-time costs, so that the
        // measured second pack shows what packing itself allocates.
        lib.Pack();
        long pageBytes = lib.Pages.Sum(p => (long)p.Rgba.Length);
        long before = GC.GetTotalAllocatedBytes(precise: true);
        lib.Pack();
        long allocated = GC.GetTotalAllocatedBytes(precise: true) - before;

        // Two short pages, the shared one and the group's: a pack made at a full page's height
        // (2048 rows, 16 MiB a page) and cut afterwards allocates far more than the pages hold.
        Assert.Equal(2, lib.PageCount);
        Assert.All(Enumerable.Range(0, 2), i => Assert.InRange(lib.PageHeight(i), 60, 256));
        // The lower bound holds because the second pack makes its pages anew. The upper one allows
        // twice the page bytes plus 1 MiB for working data.
        Assert.InRange(allocated, pageBytes, 2 * pageBytes + (1 << 20));
        foreach (var (sprite, color) in pictures)
        {
            var page = lib.Pages[sprite.Page];
            // Rect covers the picture without its padding, so X - 1 and X + Width are already
            // padding pixels, while Y + Height - 1 is the picture's last row.
            var r = sprite.Rect;
            // The picture's corners and the padding beyond them (the edges repeated) are its colour.
            foreach (var (x, y) in new[] { (r.X - 1, r.Y - 1), (r.X + r.Width, r.Y + r.Height), (r.X, r.Y + r.Height - 1) })
                Assert.Equal(color, page.GetPixel(x, y));
        }
    }

    [Fact]
    public void A_picture_larger_than_a_page_is_left_out_and_the_rest_still_packs()
    {
        var lib = new TidalCatch.Engine.SpriteLibrary();
        var huge = lib.Register("huge", new TidalCatch.Engine.PixelImage(600, 10));
        var small = lib.Register("small", new TidalCatch.Engine.PixelImage(40, 40));
        lib.Pack(512);
        // Page -1 marks a sprite that has no place. Check it before using Page as an index into
        // Pages.
        Assert.Equal(-1, huge.Page);
        Assert.Equal([huge], lib.Oversized);
        Assert.True(small.Page >= 0);
        // The next pack starts its list afresh.
        lib.Register("huge", new TidalCatch.Engine.PixelImage(100, 10));
        // The path "huge" now stands for the 100x10 picture, which fits, so nothing is left to
        // report.
        lib.Pack(512);
        Assert.Empty(lib.Oversized);
    }
}
