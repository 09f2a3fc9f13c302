/*
 * Builds the node tree of the fishing scene in code: a camera node holding the sea, boat, line and
 * hook, and a HUD node holding the cast controls. BuildRoot works from top to bottom, calls the
 * smaller Build methods for self-contained pieces, and stores the resulting objects in the fields
 * of MapManager, HookMono and LineControl, which drive them during play. Creation order matters,
 * because siblings made later are drawn over earlier ones and some pieces take their place from
 * others. Pieces that belong only to part of a cast are left inactive for those components to
 * show. MirroredSides works apart from this: after its Sources are set, it makes side copies of
 * the background pictures and keeps them in step with the originals.
 */
using System.Numerics;
using TidalCatch.Engine;
using TidalCatch.Game.Art;
using TidalCatch.Game.UI;

namespace TidalCatch.Game;

// The scene root: the scrolling sea view with the boat and the line, and the cast HUD above it.
public static partial class FishingTemplates
{
    private static SceneObject BuildRoot(SceneObject parent)
    {
        var root = new SceneObject("Root", parent);
        root.Stretch();
        var sounds = parent.Scene.Assets.Sounds;

        // The sea view, scrolled by the line
        var camera = TopNode(root, "camera", new Vector2(1080, 0), Vector2.Zero);
        // The y axis points up and positions count from the camera node's top edge, so the water
        // line is a negative y. Adding to it goes above the surface, as the splash does at water +
        // 80.
        float water = -WaterFromTop;

        var bgs = TopNode(camera, "mapbgs", new Vector2(1080, 0), new Vector2(0, water));
        var mapBgs = new Image?[4];
        Image? fill = null;
        for (int k = 0; k < 4; k++)
        {
            if (k == 3)
            {
                // Made just before the fourth background, so the fill lies over bg1 to bg3 but
                // under bg4. It has no sprite here; MapManager receives it below along with the
                // backgrounds.
                fill = UiKit.Image(bgs, "fill", null, new Vector2(1080, 10), Vector2.Zero);
                SetTop(fill.Object);
            }
            var img = UiKit.Image(bgs, "bg" + (k + 1), null, new Vector2(1080, 1920), Vector2.Zero);
            SetTop(img.Object);
            mapBgs[k] = img;
        }

        // A window wider than the canvas sees the backgrounds go on to its sides.
        bgs.AddComponent<MirroredSides>().Sources = [.. mapBgs, fill];

        // These layers share the water line as their origin, so content in any of them can use the
        // same depth coordinates. Their order here is their drawing order, and the Map column
        // comes after them, on top.
        var mapBg = TopNode(camera, "mapBg", new Vector2(1080, 0), new Vector2(0, water));
        var sideSea = TopNode(camera, "sideSea", new Vector2(1080, 0), new Vector2(0, water));
        var specilFishMap = TopNode(camera, "specilFishMap", new Vector2(1080, 0), new Vector2(0, water));
        var toyMap = TopNode(camera, "toyMap", new Vector2(1080, 0), new Vector2(0, water));
        var dollerMap = TopNode(camera, "dollerMap", new Vector2(1080, 0), new Vector2(0, water));
        dollerMap.SetActive(false);
        var energyMap = TopNode(camera, "energyMap", new Vector2(1080, MapManager.MinColumnHeight), new Vector2(0, water));
        var specilGameMap = TopNode(camera, "specilGameMap", new Vector2(1080, 0), new Vector2(0, water));

        var column = TopNode(camera, "Map", new Vector2(1080, MapManager.MinColumnHeight), new Vector2(0, water));
        var map = column.AddComponent<MapManager>();
        // The side sea is made before the column so that it is drawn beneath it, which is why its
        // reference to the column can only be filled in here.
        sideSea.AddComponent<SideSea>().Column = column;
        map._viewRect = column;
        map._mapBg = mapBg;
        map._mapBgs = mapBgs;
        map._mapBgFill = fill;
        map._toyMap = toyMap;
        map._specilFishMap = specilFishMap;
        map._energyMap = energyMap;
        map._dollerMap = dollerMap;
        map._specilGameMap = specilGameMap;

        // The surface glitter and the splash where a catch lands.
        var wave = UiKit.Image(camera, "surface", null, new Vector2(1080, 10), new Vector2(0, water));
        SetTop(wave.Object);
        wave.Color = new Color(255, 255, 255, 90);
        var splash = Picture(camera, "shuihua", ArtPaths.Splash, new Vector2(260, 200), new Vector2(BoatX + RodTip.X, water + 80), new Color(220, 245, 255, 200));
        SetTop(splash.Object, new Vector2(0.5f, 0.5f));
        splash.Object.SetActive(false);

        var boatAnima = TopNode(camera, "boatAnima", new Vector2(420, 420), new Vector2(BoatX, water), new Vector2(0.5f, 0.5f));

        var fupiao = Picture(camera, "fupiao", ArtPaths.Float, new Vector2(70, 110), new Vector2(330, water + 20), ArtStyle.Bad);
        SetTop(fupiao.Object, new Vector2(0.5f, 0.5f));
        fupiao.RaycastTarget = true;
        var fupiaoBtn = fupiao.Object.AddComponent<Button>();
        // The float bobs between water + 20, where it was placed, and water + 36, taking 1.1
        // seconds each way. Moving its starting height means moving this target too, or the size
        // of the bob changes.
        fupiao.Object.TweenAnchoredMoveY(water + 36, 1.1f).SetEase(Ease.InOutSine).SetLoops(-1, yoyo: true);
        fupiao.Object.SetActive(false);

        // The drawn line sits under the hook.
        var lineRenderObj = TopNode(camera, "lineRender", Vector2.Zero, Vector2.Zero);
        var lineRender = lineRenderObj.AddComponent<Line2D>();
        lineRender.Width = 4f;
        lineRender.Color = new Color(250, 250, 250, 230);

        // The line starts at the rod's tip, at the same x as the splash above; changing RodTip
        // moves both.
        var line = TopNode(camera, "line", new Vector2(6, LineRest), new Vector2(BoatX + RodTip.X, water + RodTip.Y));
        var lineStart = TopNode(line, "lineStart", Vector2.Zero, Vector2.Zero);
        var testPoint = TopNode(line, "testPoint", Vector2.Zero, Vector2.Zero);
        var hook = new SceneObject("hook", line);
        // The hook's top centre is pinned to the bottom edge of the line, so changing the line's
        // height carries the hook up or down with no separate move. Its collider, added below, is
        // larger than the 64 by 84 node and is shifted 20 units down.
        hook.SetAnchors(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
        hook.Pivot = new Vector2(0.5f, 1f);
        hook.SizeDelta = new Vector2(64, 84);
        var hookImg = Picture(hook, "img", ArtPaths.Hook, new Vector2(48, 80), Vector2.Zero, ArtStyle.InkSoft);
        hookImg.Object.Stretch();
        var lineStop = TopNode(hook, "lineStop", Vector2.Zero, new Vector2(0, -6));
        var hookCollider = hook.AddComponent<CapsuleCollider>();
        hookCollider.Size = new Vector2(110, 150);
        hookCollider.Offset = new Vector2(0, -20);
        hookCollider.Moving = true;
        var hookMono = hook.AddComponent<HookMono>();
        hookMono._clip = sounds.Get(GameSounds.Catch);
        hookMono._clipSpecil = sounds.Get(GameSounds.CatchSpecial);

        // The speech bubble floats over the boat, under the home screen's second row.
        var bubble = BuildSpeechBubble(camera, new Vector2(BoatX + 30, water + 316));

        // The cast HUD, above the home screen and below the pop-ups
        var hud = new SceneObject("hud", root);
        hud.Stretch();
        hud.AddComponent<CanvasLayer>().Order = 2;
        hud.AddComponent<ViewFill>();

        var popParent = new SceneObject("pops", hud);
        popParent.Stretch();
        // HookMono was added with the camera's nodes, but its pop-up parent, basket text and gauge
        // fill belong to the HUD, so they are assigned as those pieces come into being.
        hookMono._getItemParent = popParent;

        var effect = new SceneObject("effect", hud);
        effect.Stretch();
        var glow = effect.AddComponent<Image>();
        glow.Sprite = Sprite(effect, ArtPaths.SoftGlow);
        glow.Color = new Color(255, 225, 120, 70);
        glow.RaycastTarget = false;
        var effectAnim = effect.AddComponent<StateAnimator>();
        effectAnim.AddState("idle", (o, t) => glow.Color = new Color(255, 225, 120, 0), 1f, true);
        // The alpha swings around 50 by 40, so it runs from 10 to 90 and stays inside a byte: at t
        // = 0.25 it is 90, at t = 0.75 it is 10.
        effectAnim.AddState("special", (o, t) => glow.Color = new Color(255, 225, 120, (byte)(50 + 40 * MathF.Sin(t * MathF.PI * 2))), 1f, true);
        // The two conditions are exact opposites, so for any value of "state" just one of them
        // holds: 2 selects the pulsing glow, anything else the invisible one.
        effectAnim.AddAnyTransition("special", a => a.GetInteger("state") == 2);
        effectAnim.AddAnyTransition("idle", a => a.GetInteger("state") != 2);
        // The parameter exists from the start, so switching the effect on mid-cast adds nothing.
        effectAnim.SetInteger("state", 0);
        effect.SetActive(false);
        map._effect = effect;

        var middle = new SceneObject("middleRect", hud) { SizeDelta = new Vector2(1080, 1920) };
        var mRect = UiKit.Node(middle, "mRect", new Vector2(600, 140));
        var depth = UiKit.Label(mRect, "depth", "", new Vector2(600, 140), Vector2.Zero, 96, ArtStyle.TextLight, bold: true, outline: ArtStyle.Ink);
        depth.BestFit = false;
        map._middleRect = middle;
        map._mRect = mRect;

        var (basket, basketText, dlOpen, dlOff) = BuildBasket(hud);
        hookMono._basketText = basketText;
        var (gauge, gaugeFill) = BuildGauge(hud);
        hookMono._specilGameFill = gaugeFill;
        var (buffParent, buffIcons) = BuildBuffs(hud);

        // A full-size layer with a fully transparent image, so the drag handler covers the whole
        // HUD without hiding it. It is made before the play button and therefore lies under it.
        var drog = new SceneObject("drogBtn", hud);
        drog.Stretch();
        var drogImg = drog.AddComponent<Image>();
        drogImg.Color = new Color(0, 0, 0, 0);
        drog.AddComponent<DrogHander>();
        drog.SetActive(false);

        var play = UiKit.Button(hud, "playBtn", "green", "CAST", new Vector2(420, 160), Vector2.Zero, 64);
        play.Object.SetAnchors(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
        play.Object.AnchoredPosition = new Vector2(0, 560);
        play.Object.TweenScale(1.06f, 0.7f).SetEase(Ease.InOutSine).SetLoops(-1, yoyo: true);

        // The pointing hand takes its place from the play button, so it must be built after the
        // button is positioned. With the button at (0, 560) the hand lands at (120, 520), measured
        // from the same bottom-centre anchor.
        var guide0 = BuildHand(hud, "guide0", play.Object.AnchoredPosition + new Vector2(120, -40), new Vector2(0.5f, 0f), tapping: true);
        var guide1 = BuildDragGuide(hud);
        // The basket counter is drawn over everything of the cast (buff icons, gold pops on their way).
        basket.SetAsLastSibling();

        // LineControl comes last because it takes references from both the camera's nodes and the
        // HUD, and they must all exist by now.
        var lc = line.AddComponent<LineControl>();
        lc._playBtn = play;
        lc._drogBtn = drog;
        lc._hook = hook;
        lc._testPoint = testPoint;
        lc._camera = camera;
        lc._boatAnima = boatAnima;
        lc._depthText = depth;
        // Clips are told apart by their position in this array, so the null entries must stay.
        // Without them Splash would slide from index 3 to 2 and Landed from 6 to 4.
        lc._clips = new[]
        {
            sounds.Get(GameSounds.Cast1), sounds.Get(GameSounds.Cast2), null, sounds.Get(GameSounds.Splash),
            sounds.Get(GameSounds.Reel), null, sounds.Get(GameSounds.Landed),
        };
        lc._effectShuihua = splash.Object;
        lc._basketGobj = basket;
        lc._specilGameGobj = gauge;
        lc._fupiaoBtn = fupiaoBtn;
        lc._fupiao = fupiao.Object;
        lc._guide = new[] { guide0, guide1 };
        // BuildSpeechBubble returns only the text, so the frame to show or hide is reached as the
        // text's parent. Putting another node between the two would break this.
        lc._conversitonObj = bubble.Object.Parent;
        lc._conversitonTxt = bubble;
        lc._buffParent = buffParent;
        lc._buffObj = buffIcons;
        lc._dlOpen = dlOpen;
        lc._dlOff = dlOff;
        lc._lineStart = lineStart;
        lc._lineStop = lineStop;
        lc._lineRender = lineRender;
        return root;
    }

    /// <summary>
    /// Pins an object to the middle of its parent's top edge. Both anchors are the same point, so
    /// its size does not follow the parent. The pivot decides how it sits at its position: by
    /// default it hangs below it, (0.5, 0.5) centres it there, and (0.5, 0) stands it on top.
    /// </summary>
    private static void SetTop(SceneObject o, Vector2? pivot = null)
    {
        o.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        o.Pivot = pivot ?? new Vector2(0.5f, 1f);
    }

    /// <summary>
    /// Here pos is the middle of the bubble's bottom edge, because the pivot is at the bottom; a
    /// taller bubble would grow upwards, away from the boat. The position is set after the anchors,
    /// since they decide where it is measured from.
    /// </summary>
    private static Text BuildSpeechBubble(SceneObject parent, Vector2 pos)
    {
        var frame = UiKit.Image(parent, "conversiton", ArtPaths.Ui("bubble"), new Vector2(480, 150), Vector2.Zero, sliced: true);
        SetTop(frame.Object, new Vector2(0.5f, 0f));
        frame.Object.AnchoredPosition = pos;
        // Only a frame whose picture was not found gets the flat panel colour; otherwise the
        // colour would tint the picture.
        if (frame.Sprite == null) frame.Color = ArtStyle.PanelFill;
        var txt = UiKit.Label(frame.Object, "txt", "", new Vector2(430, 100), new Vector2(6, 12), 34, ArtStyle.TextDark, bold: true);
        return txt;
    }

    /// <summary>
    /// Anchored to the HUD's top left corner, so it stays there when the view widens. The last two
    /// results have the same type, so swapping dlOpen and dlOff compiles without complaint; the
    /// caller depends on their order.
    /// </summary>
    private static (SceneObject, Text, SceneObject, SceneObject) BuildBasket(SceneObject hud)
    {
        var holder = UiKit.Image(hud, "basket", ArtPaths.Ui("tips_bg"), new Vector2(300, 100), Vector2.Zero, new Color(20, 40, 70, 235), sliced: true);
        holder.Object.SetAnchors(new Vector2(0f, 1f), new Vector2(0f, 1f));
        holder.Object.AnchoredPosition = new Vector2(190, -330);
        Picture(holder.Object, "icon", ArtPaths.Icon("basket"), new Vector2(80, 80), new Vector2(-100, 0), ArtStyle.Gold, 84);
        var txt = UiKit.Label(holder.Object, "Text", "0/0", new Vector2(180, 80), new Vector2(40, 0), 50, ArtStyle.TextLight, bold: true, outline: ArtStyle.Ink);
        txt.BestFit = false;
        // Both dollar icons share one spot. The faint one, at alpha 90 of 255, is made first, so
        // the full one covers it while both are active.
        var dlOff = Picture(holder.Object, "dlOff", ArtPaths.Icon("dollar"), new Vector2(40, 40), new Vector2(135, 35), ArtStyle.Dollar, 40);
        dlOff.Color = new Color(255, 255, 255, 90);
        var dlOpen = Picture(holder.Object, "dlOpen", ArtPaths.Icon("dollar"), new Vector2(40, 40), new Vector2(135, 35), ArtStyle.Dollar, 40);
        holder.Object.SetActive(false);
        return (holder.Object, txt, dlOpen.Object, dlOff.Object);
    }

    /// <summary>
    /// The basket's counterpart in the top right corner, at the same height of 330 below the top
    /// edge. The holder is returned for switching the gauge on and off, the Image for HookMono to
    /// show progress with.
    /// </summary>
    private static (SceneObject, Image) BuildGauge(SceneObject hud)
    {
        var holder = UiKit.Node(hud, "specilGame", new Vector2(320, 100));
        holder.SetAnchors(new Vector2(1f, 1f), new Vector2(1f, 1f));
        holder.AnchoredPosition = new Vector2(-200, -330);
        var bar = UiKit.Bar(holder, "bar", new Vector2(250, 56), new Vector2(20, 0), "yellow");
        Picture(holder, "icon", ArtPaths.Icon("energy"), new Vector2(80, 80), new Vector2(-130, 0), ArtStyle.Gold, 84);
        holder.SetActive(false);
        return (holder, bar);
    }

    /// <summary>
    /// The icons lie on top of one another in the middle of the ring and start inactive, as does
    /// their parent, so showing a buff takes activating both the parent and its icon. The returned
    /// array follows the order of names, and callers pick an icon by that index.
    /// </summary>
    private static (SceneObject, SceneObject?[]) BuildBuffs(SceneObject hud)
    {
        var parent = UiKit.Node(hud, "buffParent", new Vector2(240, 240));
        parent.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        parent.AnchoredPosition = new Vector2(0, -520);
        var ring = Picture(parent, "ring", ArtPaths.SoftGlow, new Vector2(240, 240), Vector2.Zero, new Color(255, 230, 140, 120));
        // A full turn at constant speed ends where it began, so repeating it without a yoyo shows
        // no jump.
        ring.Object.TweenRotate(360f, 4f).SetEase(Ease.Linear).SetLoops(-1);
        string[] names = ["buff_double", "buff_length", "buff_basket", "buff_power"];
        var icons = new SceneObject?[4];
        for (int i = 0; i < 4; i++)
        {
            var icon = Picture(parent, names[i], ArtPaths.Icon(names[i]), new Vector2(170, 170), Vector2.Zero, ArtStyle.Hsv(i * 0.25f, 0.6f, 1f), 170);
            icon.Object.SetActive(false);
            icons[i] = icon.Object;
        }
        parent.SetActive(false);
        return (parent, icons);
    }

    /// <summary>
    /// The position is assigned again after the anchors because they change the point it is
    /// measured from. With tapping on, the hand shrinks to 85 percent and back, half a second each
    /// way.
    /// </summary>
    private static SceneObject BuildHand(SceneObject parent, string name, Vector2 pos, Vector2 anchor, bool tapping)
    {
        var hand = Picture(parent, name, ArtPaths.Ui("hand"), new Vector2(130, 150), pos, ArtStyle.PanelFill, 140);
        hand.Object.SetAnchors(anchor, anchor);
        hand.Object.AnchoredPosition = pos;
        if (tapping) hand.Object.TweenScale(0.85f, 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, yoyo: true);
        hand.Object.SetActive(false);
        return hand.Object;
    }

    /// <summary>
    /// The hand sweeps from x = -220 to 220 and back, 1.1 seconds each way. The holder is what gets
    /// deactivated, so the label and the hand appear and vanish together.
    /// </summary>
    private static SceneObject BuildDragGuide(SceneObject hud)
    {
        var guide = UiKit.Node(hud, "guide1", new Vector2(800, 300), new Vector2(0, -250));
        var label = UiKit.Label(guide, "txt", "Drag left and right to steer the hook!", new Vector2(800, 90), new Vector2(0, 120), 44, ArtStyle.TextLight, bold: true, outline: ArtStyle.Ink);
        label.BestFit = true;
        var hand = Picture(guide, "hand", ArtPaths.Ui("hand"), new Vector2(130, 150), new Vector2(-220, -20), ArtStyle.PanelFill, 140);
        hand.Object.TweenAnchoredMoveX(220, 1.1f).SetEase(Ease.InOutSine).SetLoops(-1, yoyo: true);
        guide.SetActive(false);
        return guide;
    }
}

/// <summary>
/// Carries the background pictures out to the sides of a window wider than the canvas. A picture
/// drawn with side pieces of its own (the sky and the shore) gets them beside it, so the scene
/// goes on as one; the plain sea pictures get mirrored copies, whose edges always meet.
/// </summary>
public sealed class MirroredSides : Component
{
    /// <summary>
    /// Must be set before Start runs, because copies are made only there. Null entries are skipped.
    /// </summary>
    public Image?[] Sources = [];
    /// <summary>
    /// Offset counts picture widths from the source: negative is left, positive right, 1 the inner
    /// copy and 2 the outer. The four copies of a source must stay next to each other in the list,
    /// since LateUpdate looks up side pieces only when the source changes.
    /// </summary>
    private readonly List<(Image Source, Image Copy, float Offset)> _copies = new();
    // Per source picture: the side pieces found for its current sprite.
    private readonly Dictionary<Image, (Sprite? For, Sprite? Left, Sprite? Right)> _wings = new();

    protected override void Start()
    {
        foreach (var src in Sources)
        {
            if (src == null) continue;
            // Mirrored next to the picture, straight one further out: the edges always meet.
            _copies.Add((src, Copy(src, "left", true), -1f));
            _copies.Add((src, Copy(src, "right", true), 1f));
            _copies.Add((src, Copy(src, "left2", false), -2f));
            _copies.Add((src, Copy(src, "right2", false), 2f));
        }
        // Copies are made without a sprite, size or position, so they are synced at once instead
        // of waiting for the next update.
        LateUpdate();
    }

    /// <summary>
    /// Copies become children of the same node as the sources and go to the back, so they never
    /// cover an original picture.
    /// </summary>
    private Image Copy(Image src, string side, bool mirrored)
    {
        var o = new SceneObject(src.Object.Name + "_" + side, Object);
        o.SetAsFirstSibling();
        var img = o.AddComponent<Image>();
        img.RaycastTarget = false;
        img.FlipX = mirrored;
        return img;
    }

    /// <summary>
    /// Recomputes the copies from their sources on every call, so they follow when a background is
    /// moved, hidden or given another sprite.
    /// </summary>
    public override void LateUpdate()
    {
        // Each picture has four copies in a row: its side pieces are looked up once for all four.
        Image? wingsFor = null;
        Sprite? left = null, right = null;
        foreach (var (src, copy, offset) in _copies)
        {
            if (src != wingsFor)
            {
                (left, right) = WingsOf(src);
                wingsFor = src;
            }
            var so = src.Object;
            if (left == null || right == null)
            {
                // The flip is set again here because the side-piece branch clears it, and a source
                // may change from a sprite with side pieces to one without. For a picture 1080
                // wide at x = 0 the copies stand at -1080, 1080, -2160 and 2160.
                copy.FlipX = MathF.Abs(offset) == 1f;
                Sync(src, copy, src.Sprite, so.SizeDelta, so.AnchoredPosition + new Vector2(so.SizeDelta.X * offset, 0), so.ActiveSelf);
                continue;
            }
            // Side pieces sit edge to edge with the picture; the outer copies are not needed.
            var wing = offset < 0 ? left : right;
            var size = wing.NativeSize;
            // Half of both widths is the distance between centres that makes the edges touch. For
            // a picture 1080 wide and a side piece 400 wide it is 740, so the piece begins at 540,
            // the picture's right edge. This holds only while the source's pivot is centred
            // horizontally, as SetTop leaves it.
            float x = MathF.Sign(offset) * (so.SizeDelta.X + size.X) * 0.5f;
            copy.FlipX = false;
            Sync(src, copy, wing, size, so.AnchoredPosition + new Vector2(x, 0), so.ActiveSelf && MathF.Abs(offset) == 1f);
        }
    }

    /// <summary>
    /// Gives the side pieces for the source's current sprite, looking them up again only when that
    /// sprite has changed. Failed lookups are remembered as well, so a picture without side pieces
    /// is not searched for on each update. A null sprite, or one without a path, yields two nulls
    /// and so falls back to mirroring.
    /// </summary>
    private (Sprite?, Sprite?) WingsOf(Image src)
    {
        var sprite = src.Sprite;
        if (_wings.TryGetValue(src, out var w) && w.For == sprite) return (w.Left, w.Right);
        Sprite? l = null, r = null;
        if (sprite?.Path is { } path)
        {
            l = Scene.Assets.Sprites.Get(ArtPaths.WingOf(path, left: true));
            r = Scene.Assets.Sprites.Get(ArtPaths.WingOf(path, left: false));
        }
        _wings[src] = (sprite, l, r);
        return (l, r);
    }

    /// <summary>
    /// Takes colour, anchors and pivot from the source, so that the position given by the caller is
    /// measured the same way for both; sprite, size, place and visibility are the caller's choice.
    /// Layout values and the active state are written only when they differ, so a still background
    /// causes no such changes.
    /// </summary>
    private static void Sync(Image src, Image copy, Sprite? sprite, Vector2 size, Vector2 at, bool active)
    {
        var so = src.Object;
        var co = copy.Object;
        if (co.ActiveSelf != active) co.SetActive(active);
        copy.Sprite = sprite;
        copy.Color = src.Color;
        if (co.AnchorMin != so.AnchorMin || co.AnchorMax != so.AnchorMax) co.SetAnchors(so.AnchorMin, so.AnchorMax);
        if (co.Pivot != so.Pivot) co.Pivot = so.Pivot;
        if (co.SizeDelta != size) co.SizeDelta = size;
        if (co.AnchoredPosition != at) co.AnchoredPosition = at;
    }
}
