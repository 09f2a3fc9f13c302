using System.Numerics;
using TidalCatch.Engine;
using TidalCatch.Game.Art;

namespace TidalCatch.Game.UI;

/// <summary>
/// Building blocks of the panel templates: every panel is put together from these, so frames,
/// buttons, bars and labels look the same everywhere. Pictures come from the generated art by
/// path; a picture that is missing falls back to a plain shape of the same colour.
/// </summary>
public static class UiKit
{
    /// <summary>How far full-width backdrops reach past each side of the canvas for wide windows.</summary>
    public const float SideReach = 2400f;

    public static Sprite? Sprite(SceneObject anyObject, string path) => anyObject.Scene.Assets.Sprites.Get(path);

    /// <summary>A bare object with a rectangle: size, position relative to the parent's centre.</summary>
    public static SceneObject Node(SceneObject parent, string name, Vector2 size, Vector2 position = default)
    {
        var o = new SceneObject(name, parent) { SizeDelta = size, AnchoredPosition = position };
        return o;
    }

    /// <summary>
    /// A full-screen panel laid out for the play column: it stays canvas-wide and centred in a wide
    /// window, with a veil over the window's sides (and behind the panel) that takes the touches there.
    /// </summary>
    public static SceneObject ColumnRoot(SceneObject parent, string name, float veil = 0.75f)
    {
        var o = PanelRoot(parent, name);
        o.AddComponent<CanvasColumn>();
        o.AddComponent<ColumnZoom>();
        Dim(o, veil);
        return o;
    }

    /// <summary>The root of a panel template: stretched over its layer.</summary>
    public static SceneObject PanelRoot(SceneObject parent, string name)
    {
        var o = new SceneObject(name, parent);
        o.Stretch();
        return o;
    }

    public static Image Image(SceneObject parent, string name, string? spritePath, Vector2 size, Vector2 position = default, Color? color = null, bool sliced = false)
    {
        var o = Node(parent, name, size, position);
        var img = o.AddComponent<Image>();
        var sprite = spritePath == null ? null : Sprite(parent, spritePath);
        img.Sprite = sprite;
        img.Type = sliced && sprite != null ? ImageType.Sliced : ImageType.Simple;
        img.PreserveAspect = sprite != null && !sliced;
        img.Color = color ?? (sprite != null ? Color.White : ArtStyle.PanelFill);
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A full-screen dark veil that also swallows touches behind a pop-up.</summary>
    public static Image Dim(SceneObject parent, float alpha = 0.63f)
    {
        var o = new SceneObject("dim", parent);
        // Reaches past the canvas sides, so a wide window is veiled edge to edge.
        o.Stretch(-SideReach, 0, -SideReach, 0);
        var img = o.AddComponent<Image>();
        img.Color = ArtStyle.Dim.WithAlpha(alpha);
        img.RaycastTarget = true;
        // The panel manager stretches it over the window and draws only the top-most one.
        var veil = o.AddComponent<Veil>();
        veil.Alpha = alpha;
        veil.Image = img;
        return img;
    }

    public static Text Label(SceneObject parent, string name, string text, Vector2 size, Vector2 position = default,
        float fontSize = ArtStyle.BodyFontSize, Color? color = null, TextAnchor align = TextAnchor.MiddleCenter,
        bool bold = false, Color? outline = null)
    {
        var o = Node(parent, name, size, position);
        var t = o.AddComponent<Text>();
        t.Value = text;
        t.FontSize = fontSize;
        t.Color = color ?? ArtStyle.TextDark;
        t.Alignment = align;
        t.Bold = bold;
        t.BestFit = true;
        if (outline is { } oc)
        {
            t.OutlineColor = oc;
            t.OutlineWidth = MathF.Max(2f, fontSize / 14f);
        }
        return t;
    }

    /// <summary>A rounded, glossy button with a label; "green", "yellow", "blue", "red", "purple" or "grey".</summary>
    public static Button Button(SceneObject parent, string name, string color, string label, Vector2 size, Vector2 position = default,
        float fontSize = ArtStyle.ButtonFontSize)
    {
        var img = Image(parent, name, ArtPaths.Ui("button_" + color), size, position, sliced: true);
        if (img.Sprite == null) img.Color = StyleOf(color).Bottom;
        img.RaycastTarget = true;
        var btn = img.Object.AddComponent<Button>();
        btn.TargetGraphic = img;
        if (label.Length > 0)
        {
            var style = StyleOf(color);
            var t = Label(img.Object, "txt", label, size - new Vector2(24, 16), new Vector2(0, 4), fontSize, style.Label, bold: true, outline: style.LabelOutline);
            t.Object.Stretch(12, 10, 12, 6);
        }
        return btn;
    }

    /// <summary>A round icon button (close, settings...).</summary>
    public static Button IconButton(SceneObject parent, string name, string iconName, float size, Vector2 position = default)
    {
        var img = Image(parent, name, ArtPaths.Icon(iconName), new Vector2(size, size), position);
        if (img.Sprite == null) img.Color = ArtStyle.ButtonRed.Bottom;
        img.RaycastTarget = true;
        var btn = img.Object.AddComponent<Button>();
        btn.TargetGraphic = img;
        return btn;
    }

    public static ButtonStyle StyleOf(string color) => color switch
    {
        "yellow" => ArtStyle.ButtonYellow,
        "blue" => ArtStyle.ButtonBlue,
        "red" => ArtStyle.ButtonRed,
        "purple" => ArtStyle.ButtonPurple,
        "grey" => ArtStyle.ButtonGrey,
        _ => ArtStyle.ButtonGreen,
    };

    /// <summary>
    /// A pop-up frame: drop shadow, rounded cream body, blue header ribbon with the title, and a
    /// close button at the top-right corner. Returns the frame; content goes under it.
    /// </summary>
    public static SceneObject Window(SceneObject parent, string name, Vector2 size, string title, out Button closeBtn, Vector2 position = default)
    {
        var frame = Image(parent, name, ArtPaths.Ui("panel"), size, position, sliced: true);
        frame.RaycastTarget = true;
        if (frame.Sprite == null) frame.Color = ArtStyle.PanelFill;
        var header = Image(frame.Object, "header", ArtPaths.Ui("header"), new Vector2(size.X * 0.78f, 130), new Vector2(0, size.Y / 2 - 6), sliced: true);
        if (header.Sprite == null) header.Color = ArtStyle.HeaderBottom;
        Label(header.Object, "title", title, new Vector2(size.X * 0.7f, 100), new Vector2(0, 6), ArtStyle.TitleFontSize, ArtStyle.TextLight, bold: true, outline: ArtStyle.HeaderRim);
        closeBtn = IconButton(frame.Object, "closeBtn", "close", 110, new Vector2(size.X / 2 - 30, size.Y / 2 - 30));
        return frame.Object;
    }

    /// <summary>A horizontal progress bar: a dark rounded track with a fill inside (its FillAmount is the value).</summary>
    public static Image Bar(SceneObject parent, string name, Vector2 size, Vector2 position, string fill = "green")
    {
        var track = Image(parent, name, ArtPaths.Ui("bar_bg"), size, position, sliced: true);
        if (track.Sprite == null) track.Color = ArtStyle.BarTrack;
        float inset = MathF.Min(8f, size.Y * 0.16f);
        return BarFill(track.Object, fill, size - new Vector2(inset * 2, inset * 2));
    }

    /// <summary>
    /// The fill of a bar: a sliced picture that grows from the left edge of its track with the
    /// image's FillAmount, so its rounded ends keep their shape at any value.
    /// </summary>
    public static Image BarFill(SceneObject track, string fill, Vector2 size)
    {
        var inner = Image(track, "fill", ArtPaths.Ui("bar_fill_" + fill), size, Vector2.Zero, sliced: true);
        inner.PreserveAspect = false;
        if (inner.Sprite == null) inner.Color = fill == "yellow" ? ArtStyle.BarYellow : fill == "blue" ? ArtStyle.BarBlue : ArtStyle.BarGreen;
        inner.Object.SetAnchors(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f));
        inner.Object.Pivot = new Vector2(0f, 0.5f);
        inner.Object.AnchoredPosition = new Vector2((track.Size.X - size.X) / 2f, 0);
        inner.FillMethod = FillMethod.Horizontal;
        inner.FillAmount = 0;
        var sizer = inner.Object.AddComponent<BarFillSizer>();
        sizer.Fill = inner;
        sizer.FullSize = size;
        sizer.Apply();
        return inner;
    }

    /// <summary>A recessed inner panel (the lighter well inside a frame).</summary>
    public static SceneObject Well(SceneObject parent, string name, Vector2 size, Vector2 at)
    {
        var img = Image(parent, name, ArtPaths.Ui("panel_inner"), size, at, sliced: true);
        if (img.Sprite == null) img.Color = ArtStyle.PanelInner;
        return img.Object;
    }

    /// <summary>
    /// A vertical list that scrolls by drag and wheel inside a clipped viewport; returns the
    /// content object, which grows with the rows put under it.
    /// </summary>
    public static SceneObject ScrollList(SceneObject parent, string name, Vector2 size, Vector2 at, float spacing, float padding = 8)
    {
        var view = Node(parent, name, size, at);
        var hit = view.AddComponent<Image>();
        hit.Color = Color.Clear;
        var scroll = view.AddComponent<ScrollView>();
        var content = Node(view, "content", new Vector2(size.X, 0));
        content.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        content.Pivot = new Vector2(0, 1);
        var layout = content.AddComponent<VerticalLayout>();
        layout.Spacing = spacing;
        layout.Padding = Padding.All(padding);
        layout.FitContent = true;
        scroll.Content = content;
        return content;
    }

    /// <summary>
    /// The usual pop-up: a veil over the screen that swallows touches, and the framed window on
    /// it, started small for the pop-in.
    /// </summary>
    public static SceneObject PopupFrame(SceneObject root, Vector2 size, string title, out Button closeBtn, float dim = 0.63f, Vector2 at = default)
    {
        Dim(root, dim);
        var frame = Window(root, "frame", size, title, out closeBtn, at);
        PreparePopIn(frame);
        root.AddComponent<WideZoom>().Frame = frame;
        return frame;
    }

    /// <summary>The text a press on a "video loading" stand-in says.</summary>
    public const string VideoLoadingHint = "The video is still loading. Try again in a moment.";

    /// <summary>Makes a stand-in that looks like a greyed button answer a press with why it does nothing.</summary>
    public static void SayWhyWhenPressed(SceneObject standIn, string why)
    {
        var b = standIn.AddComponent<Button>();
        b.DisabledTint = Color.White; // it is drawn grey already
        b.Interactable = false;
        b.BlockedHint = why;
    }

    /// <summary>Starts a pop-up small so the pop-in can grow it.</summary>
    public static void PreparePopIn(SceneObject frame) => frame.LocalScale = new Vector2(0.6f, 0.6f);

    /// <summary>Lays the frame out in two columns in a window wider than tall (see <see cref="TwoColumns"/>).</summary>
    /// <summary>Lays the frame and its list out twice as wide in a window wider than tall (see <see cref="WideList"/>).</summary>
    public static WideList WideWithList(SceneObject frame, SceneObject listContent, bool oneColumn = false)
    {
        var wide = frame.AddComponent<WideList>();
        wide.View = listContent.Parent;
        wide.OneColumn = oneColumn;
        return wide;
    }

    public static SceneObject WideInTwoColumns(SceneObject frame)
    {
        frame.AddComponent<TwoColumns>();
        return frame;
    }

    /// <summary>Gives the frame its own arrangement in a window wider than tall (see <see cref="WideLayout"/>).</summary>
    public static WideLayout WideArranged(SceneObject frame, Vector2 size)
    {
        var wide = frame.AddComponent<WideLayout>();
        wide.Size = size;
        return wide;
    }
}

/// <summary>
/// In a landscape window the canvas is scaled down to fit the window's height, so a pop-up would
/// be small in the middle of a wide scene: this grows the panel (about the window's centre) as
/// far as its frame still fits the height, up to <see cref="MaxZoom"/>.
/// </summary>
public sealed class WideZoom : Component
{
    public SceneObject? Frame;
    public float MaxZoom = 1.6f;
    /// <summary>The limit for a frame laid out in two columns, whose text is sized for the play column.</summary>
    public float WideMaxZoom = 1.8f;
    /// <summary>Room kept above and below the frame, in canvas units.</summary>
    public float Margin = 90f;
    /// <summary>
    /// Room kept free at the window's top, in canvas units, for a pop-up that must leave the
    /// counters there readable (the catch's stars over the bait counter and the level bar): what
    /// is drawn above the frame, such as stars, counts too.
    /// </summary>
    public float TopClear;

    /// <summary>The home screen's counters and level bar at the top of the window, in canvas units.</summary>
    public const float CountersHeight = 310f;

    public WideZoom Set(SceneObject frame, float topClear)
    {
        Frame = frame;
        TopClear = topClear;
        return this;
    }

    /// <summary>
    /// How far above the window's middle the frame and what is drawn over it (stars) reach at
    /// zoom 1 and full size, whatever its pop-in scale is now.
    /// </summary>
    private float DrawnTop() => DrawnSpan().Top;

    /// <summary>How far above and below the window's middle the frame and what is drawn over it reach, as <see cref="DrawnTop"/>.</summary>
    private (float Top, float Bottom) DrawnSpan()
    {
        var f = Frame!;
        var (min, max) = GuidePanel.DrawnBounds(f);
        var c = f.TransformPoint((f.RectMin + f.RectMax) * 0.5f);
        float s = MathF.Max(0.01f, MathF.Abs(f.LossyScale.Y));
        return (f.AnchoredPosition.Y + (max.Y - c.Y) / s, -(f.AnchoredPosition.Y + (min.Y - c.Y) / s));
    }

    public override void LateUpdate()
    {
        float zoom = 1f;
        var view = Scene.ViewSize;
        if (Frame != null && view.X > Scene.CanvasSize.X * 1.15f)
        {
            float h = Frame.Size.Y + Margin * 2;
            float w = Frame.Size.X + Margin * 2;
            zoom = MathF.Min(view.Y / MathF.Max(1f, h), view.X / MathF.Max(1f, w));
            if (TopClear > 0)
            {
                // The frame moves down below the counters (see the shift), so what limits it is
                // the room between them and the window's bottom edge.
                var (top, bottom) = DrawnSpan();
                zoom = MathF.Min(view.X / MathF.Max(1f, w), (view.Y - TopClear - Margin) / MathF.Max(1f, top + bottom));
            }
            zoom = Math.Clamp(zoom, 1f, Frame.GetComponent<TwoColumns>() != null || Frame.GetComponent<WideList>() != null || Frame.GetComponent<WideLayout>() != null ? WideMaxZoom : MaxZoom);
        }
        var scale = new Vector2(zoom, zoom);
        if (Object.LocalScale != scale) Object.LocalScale = scale;
        // What still reaches the counters moves down, in any window.
        float shift = 0f;
        if (TopClear > 0 && Frame != null) shift = MathF.Min(0f, view.Y * 0.5f - TopClear - DrawnTop() * zoom);
        if (MathF.Abs(Object.AnchoredPosition.Y - shift) > 0.5f) Object.AnchoredPosition = new Vector2(Object.AnchoredPosition.X, shift);
    }
}

/// <summary>
/// Keeps a scroll content as wide as its viewport, so children placed about its centre stay in the
/// middle of a viewport that widens with the window.
/// </summary>
public sealed class WidthOfParent : Component
{
    public override void LateUpdate()
    {
        float w = Object.Parent?.Width ?? 0f;
        if (w > 0 && Object.SizeDelta.X != w) Object.SizeDelta = new Vector2(w, Object.SizeDelta.Y);
    }
}

/// <summary>
/// Sizes a sliced bar fill to its image's FillAmount every frame. A fill above zero is never
/// narrower than it is tall, so a small value still shows as a round cap and not a sliver.
/// </summary>
public sealed class BarFillSizer : Component
{
    public Image? Fill;
    public Vector2 FullSize;

    public override void LateUpdate() => Apply();

    public void Apply()
    {
        if (Fill == null) return;
        float f = Fill.FillAmount;
        float w = f <= 0f ? 0f : FullSize.Y + (FullSize.X - FullSize.Y) * f;
        var want = new Vector2(MathF.Min(w, FullSize.X), FullSize.Y);
        if (Fill.Object.SizeDelta != want) Fill.Object.SizeDelta = want;
    }
}

/// <summary>Shows its target only while the watched text has something to say (a countdown's backing tag).</summary>
public sealed class ShowWithText : Component
{
    public Text? Watched;
    public SceneObject? Target;

    public override void LateUpdate()
    {
        if (Watched == null || Target == null) return;
        bool show = !string.IsNullOrEmpty(Watched.Value);
        if (Target.ActiveSelf != show) Target.SetActive(show);
    }
}

/// <summary>
/// A tall pop-up frame laid out again in two columns while the window is wider than tall: the
/// frame's upper content stays on the left, the lower on the right, the header, the close button
/// and the ribbon keep their places on the wider, shorter frame, so <see cref="WideZoom"/> can draw
/// it larger. The split falls in the gap between the frame's children nearest the middle; sheets
/// as large as the frame (a rules pop-up inside it) stay in the middle.
/// </summary>
public sealed class TwoColumns : Component
{
    /// <summary>Space between the columns.</summary>
    public float Gap = 40f;
    /// <summary>
    /// A child at the foot of the right column (a list's well) that grows down to the foot of the
    /// left one, so a shorter right column leaves no empty corner.
    /// </summary>
    public SceneObject? Fill;
    private bool _wide;
    private Vector2 _size;
    private readonly List<(SceneObject O, Vector2 At)> _saved = new();
    private (SceneObject O, Vector2 Size)? _fillSize;

    public override void LateUpdate()
    {
        bool wide = Scene.ViewSize.X > Scene.CanvasSize.X * 1.15f;
        if (wide == _wide) return;
        _wide = wide;
        if (wide) Spread();
        else Restore();
    }

    private void Restore()
    {
        foreach (var (o, at) in _saved) if (o.IsAlive) o.AnchoredPosition = at;
        _saved.Clear();
        if (_fillSize is ({ IsAlive: true } fill, var size)) fill.SizeDelta = size;
        _fillSize = null;
        if (_size != default) Object.SizeDelta = _size;
    }

    private void Spread()
    {
        var frame = Object;
        _size = frame.SizeDelta;
        float w = _size.X, h = _size.Y;
        var content = new List<SceneObject>();
        SceneObject? header = null, close = null, ribbon = null;
        var corner = new List<SceneObject>();
        for (int i = 0; i < frame.ChildCount; i++)
        {
            var c = frame.GetChild(i);
            if (c.AnchorMin != new Vector2(0.5f) || c.AnchorMax != new Vector2(0.5f)) continue;
            if (c.Name == "header") header = c;
            else if (c.Name == "closeBtn") close = c;
            else if (c.Name == LocalServerNotice.Name) ribbon = c;
            else if (c.SizeDelta.X >= w * 0.9f && c.SizeDelta.Y >= h * 0.9f) continue; // a sheet over the whole frame
            else if (c.AnchoredPosition.Y > h / 2 - 150) corner.Add(c); // buttons on the header's line
            else content.Add(c);
        }
        if (content.Count < 2) return;
        float Top(SceneObject c) => c.AnchoredPosition.Y + c.SizeDelta.Y * (1 - c.Pivot.Y);
        float Bottom(SceneObject c) => c.AnchoredPosition.Y - c.SizeDelta.Y * c.Pivot.Y;
        content.Sort((a, b) => Top(b).CompareTo(Top(a)));
        // The split that makes the taller column least tall, between children that do not overlap.
        float tA = Top(content[0]);
        float bestH = float.MaxValue;
        int best = -1;
        for (int k = 1; k < content.Count; k++)
        {
            float bA = float.MaxValue;
            for (int i = 0; i < k; i++) bA = MathF.Min(bA, Bottom(content[i]));
            float tB = float.MinValue;
            for (int i = k; i < content.Count; i++) tB = MathF.Max(tB, Top(content[i]));
            if (tB > bA + 1f) continue;
            float bB = float.MaxValue;
            for (int i = k; i < content.Count; i++) bB = MathF.Min(bB, Bottom(content[i]));
            float tall = MathF.Max(tA - bA, tB - bB);
            if (tall < bestH) { bestH = tall; best = k; }
        }
        if (best < 0) return;
        float topRoom = h / 2 - tA;
        float bottomAll = float.MaxValue;
        foreach (var c in content) bottomAll = MathF.Min(bottomAll, Bottom(c));
        float bottomRoom = MathF.Max(40f, bottomAll + h / 2);
        float h2 = topRoom + bestH + bottomRoom;
        float w2 = w * 2 + Gap;
        float top = h2 / 2 - topRoom;
        float tRight = float.MinValue;
        for (int i = best; i < content.Count; i++) tRight = MathF.Max(tRight, Top(content[i]));
        _saved.Clear();
        void Move(SceneObject o, Vector2 to)
        {
            _saved.Add((o, o.AnchoredPosition));
            o.AnchoredPosition = to;
        }
        for (int i = 0; i < content.Count; i++)
        {
            var c = content[i];
            var p = c.AnchoredPosition;
            Move(c, i < best ? new Vector2(p.X - (w + Gap) / 2, p.Y + (top - tA)) : new Vector2(p.X + (w + Gap) / 2, p.Y + (top - tRight)));
        }
        float dy = (h2 - h) / 2;
        if (header != null) Move(header, header.AnchoredPosition + new Vector2(0, dy));
        if (close != null) Move(close, close.AnchoredPosition + new Vector2((w2 - w) / 2, dy));
        if (ribbon != null) Move(ribbon, ribbon.AnchoredPosition - new Vector2(0, dy));
        foreach (var c in corner) Move(c, c.AnchoredPosition + new Vector2(c.AnchoredPosition.X < 0 ? -(w2 - w) / 2 : (w2 - w) / 2, dy));
        if (Fill != null && content.IndexOf(Fill) >= best)
        {
            float leftFoot = float.MaxValue, rightFoot = float.MaxValue;
            for (int i = 0; i < content.Count; i++)
                if (i < best) leftFoot = MathF.Min(leftFoot, Bottom(content[i]));
                else rightFoot = MathF.Min(rightFoot, Bottom(content[i]));
            float grow = Bottom(Fill) <= rightFoot + 1f ? Bottom(Fill) - leftFoot : 0f;
            if (grow > 1f)
            {
                _fillSize = (Fill, Fill.SizeDelta);
                Fill.SizeDelta += new Vector2(0, grow);
                Fill.AnchoredPosition -= new Vector2(0, grow * (1 - Fill.Pivot.Y));
            }
        }
        frame.SizeDelta = new Vector2(w2, h2);
    }
}

/// <summary>
/// A pop-up frame with an arrangement of its own while the window is wider than tall, for a
/// frame whose parts do not split into two columns by themselves (a large card beside the rest):
/// the frame takes <see cref="Size"/>, the children named in <see cref="Places"/> move there (and
/// take the size given, if any), the header and the close button keep their places at the frame's
/// top edge and corner, so <see cref="WideZoom"/> can draw it larger.
/// </summary>
public sealed class WideLayout : Component
{
    public Vector2 Size;
    private readonly List<(string Name, Vector2 At, Vector2? Size)> _places = new();
    private bool _wide;
    private Vector2 _size;
    private readonly List<(SceneObject O, Vector2 At, Vector2 Size)> _saved = new();

    /// <summary>Where the child <paramref name="name"/> stands in the wide frame.</summary>
    public WideLayout Place(string name, Vector2 at, Vector2? size = null)
    {
        _places.Add((name, at, size));
        return this;
    }

    public override void LateUpdate()
    {
        bool wide = Scene.ViewSize.X > Scene.CanvasSize.X * 1.15f;
        if (wide == _wide) return;
        _wide = wide;
        if (!wide)
        {
            foreach (var (o, at, size) in _saved) if (o.IsAlive) { o.AnchoredPosition = at; o.SizeDelta = size; }
            _saved.Clear();
            if (_size != default) Object.SizeDelta = _size;
            return;
        }
        var frame = Object;
        _size = frame.SizeDelta;
        var grow = (Size - _size) / 2;
        _saved.Clear();
        void Move(SceneObject o, Vector2 to, Vector2? size = null)
        {
            _saved.Add((o, o.AnchoredPosition, o.SizeDelta));
            o.AnchoredPosition = to;
            if (size is { } s) o.SizeDelta = s;
        }
        foreach (var (name, at, size) in _places)
            for (int i = 0; i < frame.ChildCount; i++)
                if (frame.GetChild(i) is { } c && c.Name == name) Move(c, at, size);
        if (frame.Find("header") is { } header) Move(header, header.AnchoredPosition + new Vector2(0, grow.Y));
        if (frame.Find("closeBtn") is { } close) Move(close, close.AnchoredPosition + grow);
        frame.SizeDelta = Size;
    }
}

/// <summary>
/// A pop-up made mostly of one scrolling list, laid out wider in a window wider than tall: the
/// frame and the list become twice as wide and half as tall, and the list's rows stand two to a
/// line, so <see cref="WideZoom"/> can draw it larger. What is above the list stays above it, what
/// is below stays below.
/// </summary>
public sealed class WideList : Component
{
    /// <summary>The list's viewport (the object holding its ScrollView).</summary>
    public SceneObject? View;
    public float Gap = 30f;
    /// <summary>
    /// For a list of rows of different heights (the odds sheets): the frame keeps its width and
    /// only the list gets shorter, so the frame is drawn larger and the list scrolls further.
    /// </summary>
    public bool OneColumn;
    /// <summary>
    /// How many rows may stand on a line: more than two only where the window is wide enough for
    /// the frame at full size (a 16:9 window, not a 4:3 one).
    /// </summary>
    public int MaxColumns = 2;
    /// <summary>Rows on a line as laid out now; 0 in the play column's own layout.</summary>
    private int _columns;
    private readonly List<(SceneObject O, Vector2 At, Vector2 Size)> _saved = new();

    /// <summary>
    /// Other lists of the frame on other pages, in a well of the same size at the same place as
    /// <see cref="View"/>'s: laid out the same way.
    /// </summary>
    public readonly List<SceneObject> Twins = new();
    /// <summary>
    /// A column header inside the list's well: in the wide layout it stands over the left column
    /// and <see cref="HeaderTwin"/> (a copy, hidden otherwise) over the right one.
    /// </summary>
    public SceneObject? Header, HeaderTwin;
    /// <summary>Rows of the frame drawn larger in the wide layout (page tabs sized for the play column), and by how much.</summary>
    public SceneObject? Larger;
    public float LargerScale = 1.2f;

    public override void LateUpdate()
    {
        if (View == null || View.GetComponent<ScrollView>()?.Content == null) return;
        int columns = ColumnsFor(Scene.ViewSize);
        if (columns == _columns) return;
        var views = new List<SceneObject> { View };
        views.AddRange(Twins);
        if (_columns != 0)
        {
            foreach (var (o, at, size) in Enumerable.Reverse(_saved)) if (o.IsAlive) { o.AnchoredPosition = at; o.SizeDelta = size; }
            _saved.Clear();
            foreach (var v in views)
            {
                if (v.GetComponent<ScrollView>()?.Content is not { } c) continue;
                if (!OneColumn && c.GetComponent<GridLayout>() is { } g) g.Enabled = false;
                if (c.GetComponent<VerticalLayout>() is { } vl) vl.Enabled = true;
            }
            HeaderTwin?.SetActive(false);
            if (Larger != null) Larger.LocalScale = Vector2.One;
        }
        _columns = columns;
        if (columns == 0) return;
        var frame = Object;
        // The frame's child that holds a list: the list itself, or a well round it.
        SceneObject OuterOf(SceneObject view)
        {
            var o = view;
            while (o.Parent != null && o.Parent != frame) o = o.Parent;
            return o;
        }
        var outer = OuterOf(View);
        var outers = views.Select(OuterOf).ToList();
        float w = frame.SizeDelta.X, h = frame.SizeDelta.Y;
        float listW = View.SizeDelta.X, listH = View.SizeDelta.Y;
        float d = OneColumn ? listH * 0.35f : listH / 2, listTop = outer.AnchoredPosition.Y + outer.SizeDelta.Y / 2;
        float widen = OneColumn ? 0f : (listW + Gap) * (columns - 1);
        void Keep(SceneObject o) => _saved.Add((o, o.AnchoredPosition, o.SizeDelta));
        _saved.Clear();
        for (int i = 0; i < frame.ChildCount; i++)
        {
            var c = frame.GetChild(i);
            if (outers.Contains(c) || c.AnchorMin != new Vector2(0.5f) || c.AnchorMax != new Vector2(0.5f)) continue;
            if (c.SizeDelta.X >= w * 0.9f && c.SizeDelta.Y >= h * 0.9f) continue;
            Keep(c);
            var p = c.AnchoredPosition;
            float x = c.Name == "closeBtn" || MathF.Abs(p.X) > w * 0.3f ? p.X + MathF.Sign(p.X) * widen / 2 : p.X;
            c.AnchoredPosition = new Vector2(x, p.Y >= listTop - 1 ? p.Y - d / 2 : p.Y + d / 2);
        }
        if (Header != null)
        {
            Keep(Header);
            var at = Header.AnchoredPosition;
            Header.AnchoredPosition = new Vector2(at.X - (OneColumn ? 0 : widen / 2), at.Y - d / 2);
            if (HeaderTwin != null && !OneColumn)
            {
                Keep(HeaderTwin);
                HeaderTwin.AnchoredPosition = new Vector2(at.X + widen / 2, at.Y - d / 2);
                HeaderTwin.SetActive(true);
            }
        }
        if (Larger != null) Larger.LocalScale = new Vector2(LargerScale, LargerScale);
        Keep(frame);
        frame.SizeDelta = new Vector2(w + widen, h - d);
        for (int k = 0; k < views.Count; k++) Widen(views[k], outers[k]);

        void Widen(SceneObject view, SceneObject well)
        {
            if (view.GetComponent<ScrollView>()?.Content is not { } content) return;
            float top = well.AnchoredPosition.Y + well.SizeDelta.Y / 2;
            if (well != view)
            {
                Keep(well);
                well.SizeDelta = new Vector2(well.SizeDelta.X + widen, well.SizeDelta.Y - d);
            }
            Keep(view);
            view.SizeDelta = new Vector2(view.SizeDelta.X + widen, view.SizeDelta.Y - d);
            well.AnchoredPosition = new Vector2(well.AnchoredPosition.X, top - d / 2 - well.SizeDelta.Y / 2);
            if (OneColumn) return;
            var vertical = content.GetComponent<VerticalLayout>();
            var grid = content.GetComponent<GridLayout>() ?? content.AddComponent<GridLayout>();
            Keep(content);
            float colW = view.SizeDelta.X - widen;
            content.SizeDelta = new Vector2(colW * columns + Gap * (columns - 1), content.SizeDelta.Y);
            var cell = new Vector2(colW - 20, 100);
            for (int i = 0; i < content.ChildCount; i++)
                if (content.GetChild(i).ActiveSelf) { cell = content.GetChild(i).SizeDelta; break; }
            grid.CellSize = cell;
            grid.Columns = columns;
            grid.CellSpacing = new Vector2(Gap, vertical?.Spacing ?? 12f);
            grid.Padding = vertical?.Padding ?? Padding.All(8);
            grid.ChildAlignment = TextAnchor.UpperCenter;
            grid.FitContent = true;
            grid.Enabled = true;
            if (vertical != null) vertical.Enabled = false;
        }
    }

    /// <summary>Rows on a line for a window of this size (in canvas units): 0 while it is not wider than tall.</summary>
    private int ColumnsFor(Vector2 view)
    {
        if (view.X <= Scene.CanvasSize.X * 1.15f) return 0;
        if (OneColumn) return 1;
        if (_columns == 0) (_frameWidth, _listWidth) = (Object.SizeDelta.X, View!.SizeDelta.X);
        int columns = 2;
        while (columns < MaxColumns && _frameWidth + (_listWidth + Gap) * columns + 2 * WideRoom <= view.X) columns++;
        return columns;
    }

    /// <summary>Room kept at each side of a frame of more than two columns, in canvas units.</summary>
    private const float WideRoom = 90f;
    private float _frameWidth, _listWidth;
}

/// <summary>
/// A play-column screen (the album, the sea chart) drawn larger in a window wider than tall: the
/// column is scaled up and laid out for the window's height divided by the zoom, so it still
/// reaches from the window's top to its bottom and its lists simply show fewer rows at a time.
/// </summary>
public sealed class ColumnZoom : Component
{
    public float MaxZoom = 1.45f;
    /// <summary>The share of the window's width the column may take.</summary>
    public float MaxWidthShare = 0.8f;

    public override void LateUpdate()
    {
        var view = Scene.ViewSize;
        float zoom = 1f;
        if (view.X > Scene.CanvasSize.X * 1.15f)
            zoom = Math.Clamp(view.X * MaxWidthShare / Scene.CanvasSize.X, 1f, MaxZoom);
        var o = Object;
        var scale = new Vector2(zoom, zoom);
        if (o.LocalScale != scale) o.LocalScale = scale;
        float parentH = o.Parent?.Height ?? Scene.CanvasSize.Y;
        float dy = parentH / zoom - parentH;
        if (MathF.Abs(o.SizeDelta.Y - dy) > 0.5f) o.SizeDelta = new Vector2(o.SizeDelta.X, dy);
    }
}

/// <summary>
/// Keeps a stretched HUD group no wider than <see cref="MaxWidth"/>, centred: in a very wide
/// window the buttons anchored to its sides sit nearer the play column instead of at the far
/// edges of the window.
/// </summary>
public sealed class HudSpan : Component
{
    /// <summary>The width of a 16:9 window, in canvas units.</summary>
    public float MaxWidth = 1920f * 16f / 9f;

    public override void LateUpdate()
    {
        var o = Object;
        float pw = o.Parent?.Width ?? Scene.ViewSize.X;
        float shrink = MathF.Min(0f, MaxWidth - pw);
        if (MathF.Abs(o.SizeDelta.X - shrink) > 0.5f) o.SizeDelta = new Vector2(shrink, o.SizeDelta.Y);
    }
}
