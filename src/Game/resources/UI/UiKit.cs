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
    public const string VideoLoadingHint = "The video is still loading. Try again in a moment";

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
}

/// <summary>
/// In a landscape window the canvas is scaled down to fit the window's height, so a pop-up would
/// be small in the middle of a wide scene: this grows the panel (about the window's centre) as
/// far as its frame still fits the height, up to <see cref="MaxZoom"/>.
/// </summary>
public sealed class WideZoom : Component
{
    public SceneObject? Frame;
    public float MaxZoom = 1.3f;
    /// <summary>Room kept above and below the frame, in canvas units.</summary>
    public float Margin = 90f;

    public override void LateUpdate()
    {
        float zoom = 1f;
        var view = Scene.ViewSize;
        if (Frame != null && view.X > Scene.CanvasSize.X * 1.15f)
        {
            float h = Frame.Size.Y + Margin * 2;
            zoom = Math.Clamp(view.Y / MathF.Max(1f, h), 1f, MaxZoom);
        }
        var scale = new Vector2(zoom, zoom);
        if (Object.LocalScale != scale) Object.LocalScale = scale;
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
