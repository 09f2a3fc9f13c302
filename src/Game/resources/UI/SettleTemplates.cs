using System.Numerics;
using TidalCatch.Engine;
using TidalCatch.Game.Art;

namespace TidalCatch.Game.UI;

/// <summary>Templates of the gold count pop-up, the settlement screen and the flying coins.</summary>
public static class SettleTemplates
{
    public static void Register(TemplateLibrary t)
    {
        t.Register("UI/GoldGetPanel", BuildGoldGet);
        t.Register("UI/SettlePanel", BuildSettle);
        t.Register("UI/FlyGoldPanel", BuildFlyGold);
    }

    private static SceneObject BuildGoldGet(SceneObject parent)
    {
        var root = UiKit.PanelRoot(parent, "GoldGetPanel");
        var card = UiKit.Image(root, "card", ArtPaths.Ui("tips_bg"), new Vector2(620, 220), new Vector2(0, 260), sliced: true);
        if (card.Sprite == null) card.Color = new Color(20, 40, 80, 200);
        var gold = UiKit.Node(card.Object, "img00", new Vector2(600, 200));
        UiKit.Image(gold, "coin", ArtPaths.Icon("coin"), new Vector2(120, 120), new Vector2(-200, 0));
        var total = UiKit.Label(gold, "total", "+0", new Vector2(380, 120), new Vector2(60, 0), 86, ArtStyle.Gold, TextAnchor.MiddleLeft, bold: true, outline: ArtStyle.TextOutline);
        var other = UiKit.Node(card.Object, "img11", new Vector2(600, 200));
        UiKit.Label(other, "title", "Great catch!", new Vector2(560, 100), Vector2.Zero, 64, ArtStyle.TextLight, bold: true, outline: ArtStyle.TextOutline);
        other.SetActive(false);
        var buff = UiKit.Label(card.Object, "buff", "", new Vector2(300, 80), new Vector2(200, 130), 54, ArtStyle.Good, bold: true, outline: ArtStyle.TextLight);
        var arrow = UiKit.Image(buff.Object, "Image", ArtPaths.Icon("arrow"), new Vector2(56, 56), new Vector2(-110, 0));
        arrow.Object.LocalRotation = 90;
        buff.Object.SetActive(false);
        var panel = root.AddComponent<GoldGetPanel>();
        panel._total = total;
        panel._buffTxt = buff;
        panel._img00 = gold;
        panel._img11 = other;
        panel._clip = root.Scene.Assets.Sounds.Get("Sounds/gold_count");
        card.Object.LocalScale = new Vector2(0.5f, 0.5f);
        Utils.DoPanelAnimi(card.Object, 0.35f);
        return root;
    }

    private static SceneObject BuildSettle(SceneObject parent)
    {
        var root = UiKit.PanelRoot(parent, "SettlePanel");
        UiKit.Dim(root);
        var kongzhi = UiKit.Node(root, "kongzhi", new Vector2(940, 1200), new Vector2(0, 40));
        // Sun rays behind the reward.
        var rays = UiKit.Image(kongzhi, "rays", ArtPaths.Rays, new Vector2(900, 900), new Vector2(0, 180), ArtStyle.Glow.WithAlpha(0.55f));
        rays.Object.TweenRotate(-360, 12f).SetEase(Ease.Linear).SetLoops(-1);
        var frame = UiKit.Image(kongzhi, "frame", ArtPaths.Ui("panel"), new Vector2(900, 820), new Vector2(0, -40), sliced: true);
        if (frame.Sprite == null) frame.Color = ArtStyle.PanelFill;
        frame.RaycastTarget = true;
        var header = UiKit.Image(kongzhi, "header", ArtPaths.Ui("header"), new Vector2(700, 130), new Vector2(0, 370), sliced: true);
        if (header.Sprite == null) header.Color = ArtStyle.HeaderBottom;
        var title = UiKit.Label(header.Object, "title", "Catch of the cast", new Vector2(640, 100), new Vector2(0, 6), ArtStyle.TitleFontSize, ArtStyle.TextLight, bold: true, outline: ArtStyle.HeaderRim);

        var stars = new SceneObject?[3];
        for (int k = 0; k < 3; k++)
        {
            float x = (k - 1) * 190, y = k == 1 ? 520 : 480;
            float size = k == 1 ? 200 : 160;
            var off = UiKit.Image(kongzhi, "starOff" + k, ArtPaths.Ui("star_off"), new Vector2(size, size), new Vector2(x, y));
            if (off.Sprite == null) off.Color = ArtStyle.StarOff;
            var on = UiKit.Image(kongzhi, "star" + k, ArtPaths.Ui("star_on"), new Vector2(size, size), new Vector2(x, y));
            if (on.Sprite == null) on.Color = ArtStyle.Star;
            on.Object.SetActive(false);
            stars[k] = on.Object;
        }

        var glow = UiKit.Image(frame.Object, "glow", ArtPaths.SoftGlow, new Vector2(420, 340), new Vector2(0, 170), ArtStyle.Glow.WithAlpha(0.6f));
        glow.PreserveAspect = false;
        // The panel sizes the picture to its own size: the coin pile reads well at that size.
        var icon = UiKit.Image(frame.Object, "icon", ArtPaths.GoldPile, new Vector2(300, 240), new Vector2(0, 170));
        var plate = UiKit.Image(frame.Object, "amountBg", ArtPaths.Ui("panel_inner"), new Vector2(560, 130), new Vector2(0, -10), sliced: true);
        if (plate.Sprite == null) plate.Color = ArtStyle.PanelInner;
        var txt = UiKit.Label(frame.Object, "txt", "+0", new Vector2(520, 120), new Vector2(0, -8), 92, ArtStyle.GoldDark, bold: true, outline: ArtStyle.TextLight);

        var adBtn = UiKit.Button(frame.Object, "adCollectBtn", "yellow", "", new Vector2(560, 150), new Vector2(0, -180));
        UiKit.Image(adBtn.Object, "video", ArtPaths.Icon("video"), new Vector2(90, 90), new Vector2(-190, 4));
        var adTxt = UiKit.Label(adBtn.Object, "adTxt", "Collect x3", new Vector2(380, 110), new Vector2(40, 4), 56, ArtStyle.TextLight, bold: true, outline: ArtStyle.ButtonYellow.LabelOutline);
        var noAd = UiKit.Image(frame.Object, "noAdBtn", ArtPaths.Ui("button_grey"), new Vector2(560, 150), new Vector2(0, -180), sliced: true);
        if (noAd.Sprite == null) noAd.Color = ArtStyle.ButtonGrey.Bottom;
        noAd.RaycastTarget = true;
        UiKit.Label(noAd.Object, "txt", "Video loading…", new Vector2(500, 110), new Vector2(0, 4), 46, ArtStyle.TextLight, bold: true, outline: ArtStyle.ButtonGrey.LabelOutline);
        noAd.Object.SetActive(false);
        UiKit.SayWhyWhenPressed(noAd.Object, UiKit.VideoLoadingHint);

        var holder = UiKit.Node(frame.Object, "collectBtnObj", new Vector2(420, 120), new Vector2(0, -340));
        var collect = UiKit.Button(holder, "collectBtn", "green", "Collect", new Vector2(400, 120), Vector2.Zero, 50);
        holder.SetActive(false);

        var panel = root.AddComponent<SettlePanel>();
        panel._kongzhi = kongzhi;
        panel._start = stars;
        panel._image = icon;
        panel._txt = txt;
        panel._adTxt = adTxt;
        panel._title = title;
        panel._adCollectBtn = adBtn;
        panel._noAdBtn = noAd.Object;
        panel._collectBtn = collect;
        panel._collectBtnObj = holder;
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
        goldTarget.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        goldTarget.AnchoredPosition = new Vector2(150, -120);
        var dollarTarget = UiKit.Node(root, "dollarTarget", new Vector2(10, 10));
        dollarTarget.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        dollarTarget.AnchoredPosition = new Vector2(40, -120);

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
            float a = i * MathF.PI * 2 / 12;
            float r = 120 + (i % 3) * 45;
            var coin = UiKit.Image(group, "c" + i, sprite, new Vector2(78, 78), Vector2.Zero);
            if (coin.Sprite == null) coin.Color = ArtStyle.Gold;
            coin.Object.LocalScale = new Vector2(0.2f, 0.2f);
            coin.Object.TweenAnchoredMove(new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r), 0.45f).SetEase(Ease.OutBack).SetDelay(i * 0.015f);
            coin.Object.TweenScale(1f, 0.35f).SetEase(Ease.OutBack).SetDelay(i * 0.015f);
            coin.Object.TweenAnchoredMove(Vector2.Zero, 0.25f).SetDelay(0.77f).SetEase(Ease.InQuad);
            coin.Object.TweenScale(0.5f, 0.25f).SetDelay(0.77f);
            coin.Object.TweenFade(0f, 0.3f).SetDelay(1.1f);
        }
        group.SetActive(false);
        return group;
    }
}
