/*
 * Draws a handful of sprites in code and assembles them into an animated demo scene. RegisterArt
 * has to run first, then the sprite library must be packed, and only then can Build look the
 * sprites up by the same name constants. Build hangs three layers under one root object and
 * returns it: sea and bubbles, then content, then the button. After that nothing here drives the
 * scene directly: tweens move the bar, ring and fish, RisingBubbles.Update moves the bubbles, and
 * a click listener rewrites the counter.
 */
using System.Numerics;
using TidalCatch.Engine;
using TidalCatch.Engine.Raster;
using Image = TidalCatch.Engine.Image;

namespace TidalCatch.Desktop;

/// <summary>
/// A small scene that shows the window working until the game's own start-up takes over:
/// two layers, Latin and CJK text, sliced and filled images, a grey-look image, a button that
/// counts clicks and a bobbing, tilting fish.
/// </summary>
public static class DemoScene
{
    public const string PanelSprite = "Demo/panel";
    public const string ButtonSprite = "Demo/button";
    public const string FishSprite = "Demo/fish";
    public const string BubbleSprite = "Demo/bubble";
    public const string SeaSprite = "Demo/sea";

    private static readonly Color SeaTop = new(64, 170, 214), SeaBottom = new(12, 44, 92);

    /// <summary>Draws the demo's pictures into the sprite library; call before packing it.</summary>
    public static void RegisterArt(SpriteLibrary sprites)
    {
        // The 32-pixel border clears the rounded corner, which ends at 1 + 28 = 29, so slicing
        // leaves a plain 32-pixel middle to stretch. The button below follows the same rule: its
        // corner ends at 41, inside a border of 44. Raise the border together with the radius, or
        // the curve gets stretched.
        sprites.Register(PanelSprite, RoundPanel(96, 28, new Color(255, 255, 255, 235), new Color(210, 232, 244), new Color(26, 92, 140)),
            border: new SpriteBorder(32, 32, 32, 32));
        sprites.Register(ButtonSprite, RoundPanel(120, 40, new Color(255, 200, 70), new Color(244, 126, 30), new Color(150, 62, 10)),
            border: new SpriteBorder(44, 44, 44, 44));
        sprites.Register(FishSprite, Fish());
        sprites.Register(BubbleSprite, Bubble());
        sprites.Register(SeaSprite, Sea());
    }

    /// <summary>Builds the demo under the scene; the sprite library must be packed already.</summary>
    public static SceneObject Build(Scene scene)
    {
        // Set before the root is created, because the root's constructor receives neither a scene
        // nor a parent.
        Scene.Current = scene;
        // The same colour ends the sea's gradient, so background and sea bottom match.
        scene.Background = SeaBottom;
        var sprites = scene.Assets.Sprites;

        // Layer 0: the sea and its bubbles.
        var root = new SceneObject("DemoRoot");
        root.Stretch();
        var sea = new SceneObject("sea", root).Stretch();
        sea.AddComponent<Image>().Sprite = sprites.Get(SeaSprite);
        var bubbles = new SceneObject("bubbles", root).Stretch();
        var rising = bubbles.AddComponent<RisingBubbles>();
        for (int i = 0; i < 14; i++)
        {
            var b = new SceneObject("bubble" + i, bubbles);
            // The remainder scatters the sizes without a random generator: i = 0 to 4 gives 18,
            // 36, 54, 27 and 45, then the pattern repeats.
            float s = 18 + (i * 37 % 5) * 9;
            b.SizeDelta = new Vector2(s, s);
            var img = b.AddComponent<Image>();
            img.Sprite = sprites.Get(BubbleSprite);
            img.RaycastTarget = false;
            img.Color = new Color(255, 255, 255, 170);
            // Columns run from -470 to 479 in steps of 73. The remainders spread the starting
            // heights and keep speeds between 60 and 103 units a second; bubble 4, for example,
            // starts at height 604 with speed 60 + 52 % 50 = 62.
            rising.Add(b, -470 + i * 73, i * 151 % 1900, 60 + i * 13 % 50);
        }

        // Layer 1: the title panel, texts and images.
        var content = new SceneObject("content", root).Stretch();
        content.AddComponent<CanvasLayer>().Order = 1;

        var title = Label(content, "title", "Tidal Catch", 112, new Vector2(0, 700), new Vector2(1000, 160), Color.White);
        title.Bold = true;
        title.OutlineColor = new Color(14, 58, 104);
        title.OutlineWidth = 5;
        title.ShadowColor = new Color(0, 0, 0, 90);
        title.ShadowOffset = new Vector2(0, -8);

        var panel = new SceneObject("panel", content) { AnchoredPosition = new Vector2(0, 330), SizeDelta = new Vector2(900, 420) };
        var panelImg = panel.AddComponent<Image>();
        panelImg.Sprite = sprites.Get(PanelSprite);
        panelImg.Type = ImageType.Sliced;
        panelImg.RaycastTarget = false;
        var body = Label(panel, "body",
            "A casual fishing game.\n<color=#e0702a>Cast</color>, reel and <b>sell your catch</b>.\n一 条 鱼 · Ünïcødé · 1 234 567",
            46, Vector2.Zero, new Vector2(820, 340), new Color(20, 60, 96));
        body.LineSpacing = 1.1f;

        // A bar and a ring that fill and empty.
        var bar = new SceneObject("bar", content) { AnchoredPosition = new Vector2(-130, 40), SizeDelta = new Vector2(560, 56) };
        var barBack = bar.AddComponent<Image>();
        barBack.Sprite = sprites.Get(PanelSprite);
        barBack.Type = ImageType.Sliced;
        barBack.Color = new Color(10, 40, 80, 160);
        barBack.RaycastTarget = false;
        var fill = new SceneObject("fill", bar).Stretch(6, 6, 6, 6);
        var fillImg = fill.AddComponent<Image>();
        fillImg.Color = new Color(110, 230, 120);
        fillImg.Type = ImageType.Filled;
        fillImg.FillMethod = FillMethod.Horizontal;
        fillImg.RaycastTarget = false;
        // With yoyo the value runs back down the way it came, so the bar swings between 5% and
        // full and is never quite empty.
        fill.TweenFloat(0.05f, 1f, 2.4f, v => fillImg.FillAmount = v).SetEase(Ease.InOutSine).SetLoops(-1, yoyo: true);

        var ring = new SceneObject("ring", content) { AnchoredPosition = new Vector2(300, 40), SizeDelta = new Vector2(150, 150) };
        var ringImg = ring.AddComponent<Image>();
        ringImg.Sprite = sprites.Get(BubbleSprite);
        ringImg.Color = new Color(255, 214, 90);
        ringImg.Type = ImageType.Filled;
        ringImg.FillMethod = FillMethod.Radial360;
        ringImg.FillOrigin = 2;
        ringImg.RaycastTarget = false;
        // Without yoyo the ring jumps from full back to empty and starts over every 3 seconds.
        ring.TweenFloat(0f, 1f, 3f, v => ringImg.FillAmount = v).SetEase(Ease.Linear).SetLoops(-1);

        // The fish bobs and tilts; its grey twin shows the grey look.
        var fish = new SceneObject("fish", content) { AnchoredPosition = new Vector2(-160, -300), SizeDelta = new Vector2(384, 240) };
        fish.AddComponent<Image>().Sprite = sprites.Get(FishSprite);
        fish.GetComponent<Image>()!.RaycastTarget = false;
        fish.TweenAnchoredMoveY(-250, 1.6f).SetEase(Ease.InOutSine).SetLoops(-1, yoyo: true);
        // The tween below is given only its end angle, so the start is set here to make the tilt
        // swing evenly from -6 to 6. A round trip takes 4.4 seconds against 3.2 for the bob, so
        // the two fall back into step only after 35.2 seconds.
        fish.LocalRotation = -6;
        fish.TweenRotate(6, 2.2f).SetEase(Ease.InOutSine).SetLoops(-1, yoyo: true);

        var gray = new SceneObject("grayFish", content) { AnchoredPosition = new Vector2(300, -330), SizeDelta = new Vector2(192, 120) };
        var grayImg = gray.AddComponent<Image>();
        grayImg.Sprite = sprites.Get(FishSprite);
        grayImg.Material = scene.Assets.GetMaterial("Material/Gray");
        // The drawn fish looks left, so the flipped twin looks right. Its box is half the big
        // fish's size in both directions, which keeps the proportions.
        grayImg.FlipX = true;
        grayImg.RaycastTarget = false;
        Label(gray, "grayLabel", "Material/Gray", 30, new Vector2(0, -100), new Vector2(300, 50), new Color(230, 240, 250));

        // Layer 2: the button, above everything.
        var ui = new SceneObject("ui", root).Stretch();
        ui.AddComponent<CanvasLayer>().Order = 2;
        var button = new SceneObject("tapButton", ui) { AnchoredPosition = new Vector2(0, -640), SizeDelta = new Vector2(520, 150) };
        var buttonImg = button.AddComponent<Image>();
        buttonImg.Sprite = sprites.Get(ButtonSprite);
        buttonImg.Type = ImageType.Sliced;
        var btn = button.AddComponent<Button>();
        var caption = Label(button, "caption", "Tap me", 60, new Vector2(0, 4), new Vector2(500, 130), Color.White);
        caption.Bold = true;
        caption.OutlineColor = new Color(150, 62, 10);
        // An opaque plate under the counter keeps the bubbles from showing through it.
        var plate = new SceneObject("clickPlate", ui) { AnchoredPosition = new Vector2(0, -790), SizeDelta = new Vector2(320, 76) };
        var plateImg = plate.AddComponent<Image>();
        plateImg.Sprite = sprites.Get(PanelSprite);
        plateImg.Type = ImageType.Sliced;
        plateImg.Color = new Color(16, 58, 108);
        plateImg.RaycastTarget = false;
        var counter = Label(plate, "clicks", "Clicks: 0", 44, Vector2.Zero, new Vector2(300, 70), Color.White);
        // The button keeps the count and the listener only copies it into the text, so the label's
        // initial "Clicks: 0" stands until the first click.
        btn.AddListener(() => counter.Value = "Clicks: " + btn.ClickCount);
        return root;
    }

    /// <summary>
    /// Makes a child object holding one text and returns the text component, so callers can add
    /// bold, outline or shadow afterwards.
    /// </summary>
    private static Text Label(SceneObject parent, string name, string value, float size, Vector2 pos, Vector2 box, Color color)
    {
        var o = new SceneObject(name, parent) { AnchoredPosition = pos, SizeDelta = box };
        var t = o.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Color = color;
        return t;
    }

    /// <summary>Moves the bubbles up and wraps them to the bottom; one component for all of them.</summary>
    private sealed class RisingBubbles : Component
    {
        private readonly List<(SceneObject Bubble, float Speed, float Phase)> _bubbles = new();
        /// <summary>
        /// Running time in seconds, shared by all bubbles; their stored phase is what sets their
        /// sway apart.
        /// </summary>
        private float _t;

        public void Add(SceneObject bubble, float x, float y, float speed)
        {
            // Callers count y upwards from 0, while Update wraps around a centre at 0, so half of
            // a 1920-unit height is taken off: 151 becomes -809. The phase comes from x, so
            // neighbours 73 units apart sway 0.73 radians out of step.
            bubble.AnchoredPosition = new Vector2(x, y - 960);
            _bubbles.Add((bubble, speed, x * 0.01f));
        }

        public override void Update()
        {
            _t += Scene.Time.DeltaTime;
            // Worked out every frame because the canvas height can change with the window. The
            // extra 60 units exceed half of the largest bubble (27), so the jump from top to
            // bottom happens out of view.
            float half = Scene.CanvasSize.Y * 0.5f + 60;
            for (int i = 0; i < _bubbles.Count; i++)
            {
                var (b, speed, phase) = _bubbles[i];
                var p = b.AnchoredPosition;
                p.Y += speed * Scene.Time.DeltaTime;
                if (p.Y > half) p.Y = -half;
                p.X += MathF.Sin(_t * 1.7f + phase) * 0.6f;
                // The position is a struct and p is a copy, so the move takes effect only once it
                // is written back.
                b.AnchoredPosition = p;
            }
        }
    }

    // ------------------------------------------------------------------ art

    private static PixelImage RoundPanel(int size, float radius, Color top, Color bottom, Color edge)
    {
        // Layers are painted back to front: the edge colour over the whole shape, the gradient
        // inset within it, then a translucent gloss near the top. At size 96 the edge spans 1 to
        // 95 and the gradient 4 to 90, which leaves a rim of 3 above and 5 below. Taking 3 off the
        // radius keeps both corners on the same centre.
        var img = new PixelImage(size, size);
        var c = new RasterCanvas(img);
        c.FillRoundRect(1, 1, size - 2, size - 2, radius, edge);
        c.FillRoundRect(4, 4, size - 8, size - 10, radius - 3, Paint.Vertical(4, size - 6, top, bottom));
        c.FillRoundRect(10, 8, size - 20, size * 0.28f, radius * 0.6f, new Color(255, 255, 255, 70));
        return img;
    }

    private static PixelImage Fish()
    {
        var img = new PixelImage(384, 240);
        var c = new RasterCanvas(img);
        // Tail and fin come before the body, which then covers their inner ends: the tail starts
        // at x = 300 and the body reaches 330.
        Span<Vector2> tail = [new(300, 120), new(378, 40), new(360, 120), new(378, 200)];
        c.FillPolygon(tail, Paint.Linear(300, 0, 378, 0, new Color(255, 150, 40), new Color(230, 80, 30)));
        Span<Vector2> fin = [new(150, 52), new(210, 8), new(250, 60)];
        c.FillPolygon(fin, new Color(240, 110, 40));
        c.FillEllipse(170, 120, 160, 82, new Color(160, 60, 20));
        // Six pixels smaller than the dark ellipse beneath, which stays visible as an outline. The
        // gradient's limits are the ellipse's own top and bottom, 120 - 76 and 120 + 76.
        c.FillEllipse(170, 120, 154, 76, Paint.Vertical(44, 196, new Color(255, 206, 90), new Color(240, 110, 40)));
        c.FillEllipse(150, 150, 110, 34, new Color(255, 240, 200, 120));
        for (int i = 0; i < 3; i++) c.StrokeLine(190 + i * 34, 60, 176 + i * 34, 180, 8, new Color(255, 255, 255, 90));
        c.FillCircle(72, 104, 22, Color.White);
        c.FillCircle(66, 104, 12, new Color(20, 30, 50));
        c.FillCircle(62, 99, 4, Color.White);
        return img;
    }

    private static PixelImage Bubble()
    {
        var img = new PixelImage(64, 64);
        var c = new RasterCanvas(img);
        // The gradient's centre sits up and left of the circle's, so the light seems to fall from
        // that corner.
        c.FillCircle(32, 32, 30, Paint.Radial(24, 22, 34, new Color(255, 255, 255, 200), new Color(160, 220, 255, 90)));
        c.StrokeCircle(32, 32, 29, 2.5f, new Color(255, 255, 255, 220));
        c.FillCircle(22, 20, 6, new Color(255, 255, 255, 230));
        return img;
    }

    private static PixelImage Sea()
    {
        // Colour changes only from top to bottom, so 8 pixels of width are enough to stretch
        // across the canvas.
        var img = new PixelImage(8, 256);
        var c = new RasterCanvas(img);
        c.FillRect(0, 0, 8, 256, Paint.Vertical(0, 256, SeaTop, SeaBottom));
        return img;
    }
}
