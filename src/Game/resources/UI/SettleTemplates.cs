/*
 * Builds three gold-related panels in code and keeps one of their counters lively. Register ties
 * each "UI/…" key to a builder; a builder makes a root under the given parent, hangs pictures and
 * labels on it, then adds the panel component and fills its fields with the objects that change at
 * run time. Alternatives that share a place are all built up front, and the ones not wanted at
 * first are switched off. Burst supplies the coin and dollar groups of the flying panel.
 * CountSpring runs by itself every frame and ties the count label to the scale of the coin beside
 * it.
 */
using System.Numerics;
using TidalCatch.Engine;
using TidalCatch.Game.Art;

namespace TidalCatch.Game.UI;

/// <summary>Templates of the gold count pop-up, the settlement screen and the flying coins.</summary>
public static class SettleTemplates
{
    /// <summary>
    /// Passes the builders as delegates, so no scene object is made here. The keys are plain
    /// strings and must match the ones used to ask for the panels.
    /// </summary>
    public static void Register(TemplateLibrary t)
    {
        t.Register("UI/GoldGetPanel", BuildGoldGet);
        t.Register("UI/SettlePanel", BuildSettle);
        t.Register("UI/FlyGoldPanel", BuildFlyGold);
    }

    private static SceneObject BuildGoldGet(SceneObject parent)
    {
        var root = UiKit.PanelRoot(parent, "GoldGetPanel");
        // A gold coin counter over open water just under the boat, clear of the fisherman and the
        // balances: a glossy gold plate, a big coin that bounces with every step of the count.
        var card = UiKit.Node(root, "card", new Vector2(560, 170));
        // Both anchors sit at the top centre, so the position below counts from the top edge: a
        // negative y moves the card down, to 250 units below the water line.
        card.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        card.AnchoredPosition = new Vector2(30, -(FishingTemplates.WaterFromTop + 250));
        var glow = UiKit.Image(card, "glow", ArtPaths.SoftGlow, new Vector2(720, 320), Vector2.Zero, ArtStyle.Glow.WithAlpha(0.45f));
        glow.PreserveAspect = false;
        // img00 (the running count) and img11 ("Great catch!") are two faces of the same card at
        // the same spot. img11 starts switched off, and the panel gets both so that it can swap
        // them.
        var gold = UiKit.Node(card, "img00", new Vector2(560, 170));
        var plate = UiKit.Image(gold, "plate", ArtPaths.Ui("button_yellow"), new Vector2(440, 124), new Vector2(40, 0), sliced: true);
        // Without a sprite the plate would have no look of its own, so it takes the button's flat
        // bottom colour. The same fallback follows the other framed pictures below.
        if (plate.Sprite == null) plate.Color = ArtStyle.ButtonYellow.Bottom;
        var total = UiKit.Label(plate.Object, "total", "+0", new Vector2(320, 104), new Vector2(40, 4), 80, ArtStyle.TextLight, bold: true, outline: ArtStyle.ButtonYellow.LabelOutline);
        total.BestFit = true;
        var coin = UiKit.Image(gold, "coin", ArtPaths.Icon("coin"), new Vector2(170, 170), new Vector2(-205, 0));
        var spark = UiKit.Image(coin.Object, "spark", ArtPaths.Sparkle, new Vector2(70, 70), new Vector2(52, 50));
        // The sparkle pulses on its own object, as a child of the coin. CountSpring writes the
        // coin's scale, so a scale tween on the coin itself would be overwritten.
        spark.Object.TweenScale(1.35f, 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, yoyo: true);
        // The spring sits on img00 but scales only the coin; the label it watches keeps its size,
        // so the digits stay steady while the coin bounces.
        var spring = gold.AddComponent<CountSpring>();
        spring.Watched = total;
        spring.Target = coin.Object;
        var other = UiKit.Node(card, "img11", new Vector2(560, 170));
        var otherPlate = UiKit.Image(other, "plate", ArtPaths.Ui("button_yellow"), new Vector2(540, 124), Vector2.Zero, sliced: true);
        if (otherPlate.Sprite == null) otherPlate.Color = ArtStyle.ButtonYellow.Bottom;
        UiKit.Label(otherPlate.Object, "title", "Great catch!", new Vector2(500, 100), new Vector2(0, 4), 64, ArtStyle.TextLight, bold: true, outline: ArtStyle.ButtonYellow.LabelOutline);
        other.SetActive(false);
        var buff = UiKit.Label(card, "buff", "", new Vector2(300, 80), new Vector2(170, 130), 54, ArtStyle.Good, bold: true, outline: ArtStyle.TextLight);
        var arrow = UiKit.Image(buff.Object, "Image", ArtPaths.Icon("arrow"), new Vector2(56, 56), new Vector2(-110, 0));
        arrow.Object.LocalRotation = 90;
        // The bonus label hides its arrow with it, since the arrow is its child. It starts empty
        // and off.
        buff.Object.SetActive(false);
        var panel = root.AddComponent<GoldGetPanel>();
        panel._total = total;
        panel._buffTxt = buff;
        panel._img00 = gold;
        panel._img11 = other;
        panel._clip = root.Scene.Assets.Sounds.Get("Sounds/gold_count");
        // The small start scale has to be in place before the opening animation is started on the
        // card.
        card.LocalScale = new Vector2(0.3f, 0.3f);
        Utils.DoPanelAnimi(card, 0.45f);
        return root;
    }

    private static SceneObject BuildSettle(SceneObject parent)
    {
        var root = UiKit.PanelRoot(parent, "SettlePanel");
        UiKit.Dim(root);
        var kongzhi = UiKit.Node(root, "kongzhi", new Vector2(940, 1200), new Vector2(0, 40));
        // The stars over the frame leave the bait counter and the level bar readable.
        root.AddComponent<WideZoom>().Set(kongzhi, WideZoom.CountersHeight);
        // Sun rays behind the reward.
        var rays = UiKit.Image(kongzhi, "rays", ArtPaths.Rays, new Vector2(900, 900), new Vector2(0, 180), ArtStyle.Glow.WithAlpha(0.55f));
        // A full turn ends at the angle where it began, and linear easing keeps the speed
        // constant, so the endless loop shows no seam.
        rays.Object.TweenRotate(-360, 12f).SetEase(Ease.Linear).SetLoops(-1);
        var frame = UiKit.Image(kongzhi, "frame", ArtPaths.Ui("panel"), new Vector2(900, 820), new Vector2(0, -40), sliced: true);
        if (frame.Sprite == null) frame.Color = ArtStyle.PanelFill;
        frame.RaycastTarget = true;
        var header = UiKit.Image(kongzhi, "header", ArtPaths.Ui("header"), new Vector2(700, 130), new Vector2(0, 370), sliced: true);
        if (header.Sprite == null) header.Color = ArtStyle.HeaderBottom;
        var title = UiKit.Label(header.Object, "title", "Catch of the cast", new Vector2(640, 100), new Vector2(0, 6), ArtStyle.TitleFontSize, ArtStyle.TextLight, bold: true, outline: ArtStyle.HeaderRim);

        var stars = new SceneObject?[3];
        var starsOff = new SceneObject?[3];
        for (int k = 0; k < 3; k++)
        {
            // The x values come out as -190, 0 and 190. The middle star stands 40 higher than its
            // neighbours and measures 200 instead of 160.
            float x = (k - 1) * 190, y = k == 1 ? 520 : 480;
            float size = k == 1 ? 200 : 160;
            var off = UiKit.Image(kongzhi, "starOff" + k, ArtPaths.Ui("star_off"), new Vector2(size, size), new Vector2(x, y));
            if (off.Sprite == null) off.Color = ArtStyle.StarOff;
            starsOff[k] = off.Object;
            // The lit star has the same place and size as the unlit one and is added after it, so
            // switching it on covers the grey star without having to hide that one.
            var on = UiKit.Image(kongzhi, "star" + k, ArtPaths.Ui("star_on"), new Vector2(size, size), new Vector2(x, y));
            if (on.Sprite == null) on.Color = ArtStyle.Star;
            on.Object.SetActive(false);
            stars[k] = on.Object;
        }

        var glow = UiKit.Image(frame.Object, "glow", ArtPaths.SoftGlow, new Vector2(420, 340), new Vector2(0, 170), ArtStyle.Glow.WithAlpha(0.6f));
        glow.PreserveAspect = false;
        // The panel sizes the picture to its own size: the coin pile reads well at that size.
        var icon = UiKit.Image(frame.Object, "icon", ArtPaths.GoldPile, new Vector2(300, 240), new Vector2(0, 170));
        // The catch: a chip per kind (picture, how many, the gold they earned), two rows of four
        // where the coin pile stands otherwise.
        var list = UiKit.Node(frame.Object, "catchList", new Vector2(840, 270), new Vector2(0, 185));
        var rows = new SceneObject?[8];
        for (int i = 0; i < rows.Length; i++)
        {
            // Four columns centred on zero: x is -307.5, -102.5, 102.5 or 307.5, with indexes 0 to
            // 3 in the upper row and 4 to 7 in the lower. For example, chip 5 lands at (-102.5,
            // -68). Chips of 196 by 128 leave gaps of 9 and 8 units.
            float x = (i % 4 - 1.5f) * 205, y = i < 4 ? 68 : -68;
            var chip = UiKit.Image(list, "chip" + i, ArtPaths.Ui("panel_inner"), new Vector2(196, 128), new Vector2(x, y), sliced: true);
            if (chip.Sprite == null) chip.Color = ArtStyle.PanelInner;
            // The picture is empty until a kind of catch is known, and white leaves a later sprite
            // untinted. The panel receives just the chip in _rows, not this picture or the two
            // labels, so keep their names and nesting stable.
            UiKit.Image(chip.Object, "icon", null, new Vector2(96, 70), new Vector2(-46, 24)).Color = Color.White;
            UiKit.Label(chip.Object, "count", "x1", new Vector2(96, 54), new Vector2(48, 24), 38, ArtStyle.TextDark, bold: true).BestFit = true;
            UiKit.Label(chip.Object, "gold", "+0", new Vector2(190, 50), new Vector2(0, -34), 37, ArtStyle.GoldDark, bold: true).BestFit = true;
            chip.Object.SetActive(false);
            rows[i] = chip.Object;
        }
        // The list covers the same area as the coin pile, so it starts off while the pile is
        // visible; showing both would overlap them.
        list.SetActive(false);
        var plate = UiKit.Image(frame.Object, "amountBg", ArtPaths.Ui("panel_inner"), new Vector2(560, 130), new Vector2(0, -10), sliced: true);
        if (plate.Sprite == null) plate.Color = ArtStyle.PanelInner;
        var txt = UiKit.Label(frame.Object, "txt", "+0", new Vector2(520, 120), new Vector2(0, -8), 92, ArtStyle.GoldDark, bold: true, outline: ArtStyle.TextLight);

        var adBtn = UiKit.Button(frame.Object, "adCollectBtn", "yellow", "", new Vector2(560, 150), new Vector2(0, -180));
        UiKit.Image(adBtn.Object, "video", ArtPaths.Icon("video"), new Vector2(90, 90), new Vector2(-190, 4));
        var adTxt = UiKit.Label(adBtn.Object, "adTxt", "Collect x3", new Vector2(380, 110), new Vector2(40, 4), 56, ArtStyle.TextLight, bold: true, outline: ArtStyle.ButtonYellow.LabelOutline);
        var noAd = UiKit.Image(frame.Object, "noAdBtn", ArtPaths.Ui("button_grey"), new Vector2(560, 150), new Vector2(0, -180), sliced: true);
        if (noAd.Sprite == null) noAd.Color = ArtStyle.ButtonGrey.Bottom;
        // This is a plain image and not a button, so it must accept pointer hits itself for the
        // explanation attached below to react to a press.
        noAd.RaycastTarget = true;
        UiKit.Label(noAd.Object, "txt", "Video loading…", new Vector2(500, 110), new Vector2(0, 4), 46, ArtStyle.TextLight, bold: true, outline: ArtStyle.ButtonGrey.LabelOutline);
        noAd.Object.SetActive(false);
        UiKit.SayWhyWhenPressed(noAd.Object, UiKit.VideoLoadingHint);

        var note = UiKit.Label(frame.Object, "note", "", new Vector2(760, 130), new Vector2(0, -180), 40, ArtStyle.TextDark, bold: true);
        note.Object.SetActive(false);

        var holder = UiKit.Node(frame.Object, "collectBtnObj", new Vector2(420, 120), new Vector2(0, -340));
        var collect = UiKit.Button(holder, "collectBtn", "green", "Collect", new Vector2(400, 120), Vector2.Zero, 50);
        // The holder is what gets switched off, not the button, so the panel needs both
        // references: one to reveal it and one to listen for the press.
        holder.SetActive(false);

        var panel = root.AddComponent<SettlePanel>();
        panel._kongzhi = kongzhi;
        panel._start = stars;
        panel._starOff = starsOff;
        panel._list = list;
        panel._rows = rows;
        panel._note = note;
        panel._image = icon;
        panel._txt = txt;
        panel._adTxt = adTxt;
        panel._title = title;
        panel._adCollectBtn = adBtn;
        panel._noAdBtn = noAd.Object;
        panel._collectBtn = collect;
        panel._collectBtnObj = holder;
        // A list with a single entry: the coin pile, or the coin icon when the pile picture cannot
        // be found.
        panel._sprite = [UiKit.Sprite(root, ArtPaths.GoldPile) ?? UiKit.Sprite(root, ArtPaths.Icon("coin"))];
        panel._startMusic = root.Scene.Assets.Sounds.Get("Sounds/star");
        return root;
    }

    private static SceneObject BuildFlyGold(SceneObject parent)
    {
        var root = UiKit.PanelRoot(parent, "FlyGoldPanel");
        var panel = root.AddComponent<FlyGoldPanel>();
        var amount = UiKit.Node(root, "gold", new Vector2(600, 140), new Vector2(0, 120));
        UiKit.Image(amount, "coin", ArtPaths.Icon("coin"), new Vector2(110, 110), new Vector2(-190, 0));
        var total = UiKit.Label(amount, "total", "", new Vector2(420, 120), new Vector2(60, 0), 80, ArtStyle.Gold, TextAnchor.MiddleLeft, bold: true, outline: ArtStyle.TextOutline);
        amount.SetActive(false);
        amount.LocalScale = new Vector2(0.5f, 0.5f);
        Utils.DoPanelAnimi(amount, 0.3f);

        // Destinations: the gold and dollar counters at the top of the home screen.
        var goldTarget = UiKit.Node(root, "goldTarget", new Vector2(10, 10));
        // These nodes draw nothing and only mark a place. Anchoring this one to the top left
        // corner and the next to the top centre keeps them with the counters when the canvas
        // changes size.
        goldTarget.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        goldTarget.AnchoredPosition = new Vector2(150, -120);
        var dollarTarget = UiKit.Node(root, "dollarTarget", new Vector2(10, 10));
        dollarTarget.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        dollarTarget.AnchoredPosition = new Vector2(40, -120);

        // The three arrays share one index: 1 is gold and 2 is dollars, while 0 stays empty.
        // Dollars have a burst and a destination but no amount label, hence the null at the end of
        // models. A new kind needs an entry at the same index in all three.
        panel.effects = [null, Burst(root, "coins", ArtPaths.Icon("coin")), Burst(root, "dollars", ArtPaths.Icon("dollar"))];
        panel.effectsPos = [null, goldTarget, dollarTarget];
        panel.models = [null, amount, null];
        panel._totalTxt = total;
        panel._flyClip = root.Scene.Assets.Sounds.Get("Sounds/coin_fly");
        return root;
    }

    /// <summary>A ring of coins that pops out from the centre; the whole group then flies to its counter.</summary>
    private static SceneObject Burst(SceneObject root, string name, string sprite)
    {
        var group = UiKit.Node(root, name, new Vector2(10, 10), new Vector2(0, 0));
        for (int i = 0; i < 12; i++)
        {
            // Twelve coins stand 30 degrees apart, and the radius cycles through 120, 165 and 210
            // so that the ring looks uneven. Coin 1 goes to about (143, 82), and coin 3 straight
            // up to (0, 120).
            float a = i * MathF.PI * 2 / 12;
            float r = 120 + (i % 3) * 45;
            var coin = UiKit.Image(group, "c" + i, sprite, new Vector2(78, 78), Vector2.Zero);
            if (coin.Sprite == null) coin.Color = ArtStyle.Gold;
            coin.Object.LocalScale = new Vector2(0.2f, 0.2f);
            // The coins leave 0.015 s apart. The last one starts at 0.165 s and arrives at 0.615
            // s, before the return move begins at 0.77 s; more coins or longer delays must keep
            // that order, or two tweens would drive the same position at once.
            coin.Object.TweenAnchoredMove(new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r), 0.45f).SetEase(Ease.OutBack).SetDelay(i * 0.015f);
            coin.Object.TweenScale(1f, 0.35f).SetEase(Ease.OutBack).SetDelay(i * 0.015f);
            coin.Object.TweenAnchoredMove(Vector2.Zero, 0.25f).SetDelay(0.77f).SetEase(Ease.InQuad);
            coin.Object.TweenScale(0.5f, 0.25f).SetDelay(0.77f);
            // The fade waits until the return move has ended at 1.02 s, so the coins are gathered
            // at the centre before they vanish at 1.4 s.
            coin.Object.TweenFade(0f, 0.3f).SetDelay(1.1f);
        }
        // Switched off last, once every coin is in place; the panel receives the whole group as
        // one object.
        group.SetActive(false);
        return group;
    }
}

/// <summary>Gives its target a springy bounce each time the watched text changes (a counter ticking up).</summary>
public sealed class CountSpring : Component
{
    /// <summary>
    /// Both references are set from outside after the component is added, and Update does nothing
    /// until they are there.
    /// </summary>
    public Text? Watched;
    public SceneObject? Target;
    /// <summary>
    /// Kick is a speed in scale units per second. Critical damping for this stiffness would be
    /// about 32, so 14 lets the coin swing past its rest size and back, roughly 0.43 s per swing.
    /// One kick from rest enlarges it by about 8 percent.
    /// </summary>
    public float Kick = 2.2f, Stiffness = 260f, Damping = 14f;
    private string? _last;
    /// <summary>
    /// The offset is the distance from the normal scale of 1, so zero means at rest.
    /// </summary>
    private float _offset, _velocity;

    public override void Update()
    {
        if (Watched == null || Target == null) return;
        var text = Watched.Value;
        // Compares the string objects and not their characters, which costs nothing per frame. A
        // newly built string counts as a change even when it reads the same.
        if (!ReferenceEquals(text, _last))
        {
            // The first text seen is only remembered, so the coin does not jump when the panel
            // opens. Later kicks add to the speed already there, which makes a fast count bounce
            // harder.
            if (_last != null) _velocity += Kick;
            _last = text;
        }
        float dt = Scene.Time.DeltaTime;
        // The speed is updated first and the offset then uses the new speed, which keeps the
        // spring steadier than the reverse order. Just after a kick with a step of 0.02 s, the
        // speed drops from 2.2 to 1.584 and the offset becomes about 0.032.
        _velocity += (-Stiffness * _offset - Damping * _velocity) * dt;
        // Holds the scale between 0.8 and 1.3 however many kicks pile up. The speed itself is not
        // limited here.
        _offset = Math.Clamp(_offset + _velocity * dt, -0.2f, 0.3f);
        var scale = Vector2.One * (1f + _offset);
        // Skips the write once the offset is too small to alter the scale, so a coin at rest is
        // not touched every frame.
        if (Target.LocalScale != scale) Target.LocalScale = scale;
    }
}

