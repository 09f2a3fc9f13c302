using System.Globalization;
using System.Numerics;
using TidalCatch.Engine;
using TidalCatch.Game.Art;

namespace TidalCatch.Game.UI;

/// <summary>
/// Template of the map screen: a sea chart that scrolls from the first sea at the bottom to the
/// seventh at the top, a station and a picture card for each sea, the player's boat, and the
/// prize wheel that opens over it.
/// </summary>
public static class MapWheelTemplates
{
    /// <summary>Chart height of the first station, below the chart's centre.</summary>
    public const float FirstStationY = -2000f;
    public const float RouteX = 230f;
    public const float SailSeconds = 9f;
    /// <summary>Chart height beyond the window's and the route's, half of it at each end.</summary>
    public const float ChartSlack = 1200f;

    /// <summary>How far from the chart's middle the plaques beside the cards reach.</summary>
    public const float PlaqueReach = 975f;

    /// <summary>
    /// The screen is found by this key, so code that opens the sea chart has to ask for
    /// "UI/BossGuidePanel".
    /// </summary>
    public static void Register(TemplateLibrary t) => t.Register("UI/BossGuidePanel", BuildBossGuide);

    /// <summary>
    /// The index is zero-based: station 0 is at -2000 and each further one is a StationSpacing
    /// higher. BuildSea centres its water bands on the same heights, so stations and water move
    /// together when the spacing changes.
    /// </summary>
    public static float StationY(int i) => FirstStationY + i * BossGuidePanel.StationSpacing;
    /// <summary>
    /// Even indexes go left and odd ones right, so stations 0, 1 and 2 stand at -230, 230 and -230.
    /// </summary>
    public static float StationX(int i) => i % 2 == 0 ? -RouteX : RouteX;

    private static SceneObject BuildBossGuide(SceneObject parent)
    {
        var root = UiKit.ColumnRoot(parent, "BossGuidePanel");
        // A landscape window shows two seas whole, a little larger than the column.
        root.GetComponent<ColumnZoom>()!.MaxZoom = 1.15f;
        var panel = root.AddComponent<BossGuidePanel>();
        float h = parent.Scene.CanvasSize.Y;
        const int n = BossGuidePanel.MapCount;
        float travel = (n - 1) * BossGuidePanel.StationSpacing;

        // The chart: a viewport over a tall content, seventh sea at the top
        var view = UiKit.Image(root, "chart", null, Vector2.Zero, default, ArtStyle.Maps[0].Sea3);
        view.Object.Stretch();
        // In a wide window the chart reaches the window's sides; the route stays in the middle.
        view.Object.AddComponent<ViewFill>();
        view.RaycastTarget = true;
        var scroll = view.Object.AddComponent<ScrollView>();
        // Extra sea below the first station and sky above the last, so the chart can rest with
        // whole cards in a short (landscape) view without springing back over its ends.
        float tall = h + travel + ChartSlack;
        var content = UiKit.Node(view.Object, "content", new Vector2(1080, tall));
        content.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        content.Pivot = new Vector2(0, 0.5f);
        content.AnchoredPosition = new Vector2(0, -tall / 2 + travel);
        scroll.Content = content;
        content.AddComponent<WidthOfParent>();
        panel._content = content;
        BuildSea(content, tall);

        // The route between the stations, dashed as a chart's course is, over a faint wake.
        var route = UiKit.Node(content, "route", new Vector2(1080, 10));
        var dash = new Color(255, 244, 214, 235);
        for (int i = 0; i < n - 1; i++)
        {
            var a = new Vector2(StationX(i), StationY(i));
            var b = new Vector2(StationX(i + 1), StationY(i + 1));
            var d = b - a;
            float angle = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
            var wake = UiKit.Image(route, "wake", null, new Vector2(d.Length(), 34), (a + b) / 2, new Color(8, 28, 60, 40));
            wake.Object.LocalRotation = angle;
            const int dashes = 13;
            for (int k = 1; k < dashes; k++)
            {
                var mark = UiKit.Image(route, "dash", null, new Vector2(26, 9), Vector2.Lerp(a, b, k / (float)dashes), dash);
                mark.Object.LocalRotation = angle;
            }
        }

        var data = GameData.Instance;
        for (int i = 0; i < n; i++) BuildStation(panel, content, i, data);

        // A compass rose at the chart's lower left, where a wide window has room beside the plaques.
        var compass = UiKit.Image(view.Object, "compass", ArtPaths.ChartCompass, new Vector2(250, 250), Vector2.Zero);
        if (compass.Sprite == null) compass.Color = Color.Clear;
        compass.Object.SetAnchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        compass.Object.AnchoredPosition = new Vector2(-PlaqueReach - 300, 200);
        var north = UiKit.Label(compass.Object, "n", "N", new Vector2(80, 60), new Vector2(0, 158), 48, ArtStyle.TextLight, bold: true, outline: ArtStyle.Ink);
        north.BestFit = false;
        var wide = view.Object.AddComponent<ShownWhenWide>();
        wide.Add(compass.Object, PlaqueReach + 440);
        wide.Add(BuildLegend(panel, view.Object, data), PlaqueReach + 8 + LegendWidth + 4);
        foreach (var card in panel._toggle)
            if (card?.Object.Find("plaque") is { } plaque) wide.Add(plaque, PlaqueReach + 10);

        // The boat sails along the stations; its animation's progress at station i is i / 6.
        var boat = UiKit.Image(content, "boat", ArtPaths.BoatBody(1), new Vector2(250, 150), Vector2.Zero);
        if (boat.Sprite == null) boat.Color = ArtStyle.ButtonRed.Bottom;
        boat.Object.Pivot = new Vector2(0.5f, 0.2f);
        var anim = boat.Object.AddComponent<MapBoatAnim>();
        anim.Hull = boat;
        anim.Length = SailSeconds;
        anim.Route = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            panel.animTargetPos[i] = new Vector2(StationX(i), StationY(i) + 10);
            panel.animTargetPercent[i] = i / (float)(n - 1);
            anim.Route[i] = panel.animTargetPos[i];
        }
        panel._boat = boat.Object;
        panel._boatAnim = anim;

        // Header and the wheel button, over the chart
        // Opaque, so the chart scrolling under it never shows through the title.
        var bar = UiKit.Image(root, "topBar", null, new Vector2(1080 + 2 * UiKit.SideReach, 270), Vector2.Zero, new Color(8, 28, 60));
        bar.Object.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        bar.Object.AnchoredPosition = new Vector2(0, -135);
        bar.RaycastTarget = true;
        var shade = UiKit.Image(root, "barShade", null, new Vector2(1080 + 2 * UiKit.SideReach, 36), Vector2.Zero, new Color(8, 28, 60, 110));
        shade.Object.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        shade.Object.AnchoredPosition = new Vector2(0, -288);
        var header = UiKit.Image(root, "header", ArtPaths.Ui("header"), new Vector2(720, 130), Vector2.Zero, sliced: true);
        if (header.Sprite == null) header.Color = ArtStyle.HeaderBottom;
        header.Object.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        header.Object.AnchoredPosition = new Vector2(0, -110);
        UiKit.Label(header.Object, "title", "Sea Chart", new Vector2(600, 100), new Vector2(0, 6), ArtStyle.TitleFontSize, ArtStyle.TextLight, bold: true, outline: ArtStyle.HeaderRim);
        var hint = UiKit.Label(root, "hint", "Tap an open sea to sail there", new Vector2(620, 60), Vector2.Zero, 36, ArtStyle.TextLight, outline: ArtStyle.Ink);
        hint.Object.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        hint.Object.AnchoredPosition = new Vector2(0, -210);
        var close = UiKit.IconButton(root, "closeBtn", "close", 110, Vector2.Zero);
        close.Object.SetAnchors(new Vector2(1, 1), new Vector2(1, 1));
        close.Object.AnchoredPosition = new Vector2(-80, -110);
        panel._closeBtn = close;

        // The wheel sits in the bar at the top-left, over no sea card however the chart scrolls.
        var wheelBtn = UiKit.IconButton(root, "turnTableBtn", "wheel", 150, Vector2.Zero);
        wheelBtn.Object.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        wheelBtn.Object.AnchoredPosition = new Vector2(110, -100);
        wheelBtn.Object.TweenRotate(8f, 1.1f).SetEase(Ease.InOutSine).SetLoops(-1, yoyo: true);
        // The caption stays level under the wobbling wheel.
        var wheelLabel = UiKit.Label(root, "turnTableLabel", "Lucky Wheel", new Vector2(236, 50), Vector2.Zero, 37, ArtStyle.TextLight, bold: true, outline: ArtStyle.Ink);
        wheelLabel.Object.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        wheelLabel.Object.AnchoredPosition = new Vector2(128, -212);
        var dot2 = UiKit.Image(wheelBtn.Object, "redDot", ArtPaths.Ui("reddot"), new Vector2(46, 46), new Vector2(56, 56));
        if (dot2.Sprite == null) dot2.Color = ArtStyle.RedDot;
        panel._turnTable = wheelBtn;
        panel._tableRedDot = dot2.Object;

        BuildTurntable(panel, root, h);
        return root;
    }

    /// <summary>One stretch of each sea's water per station, the sky above the seventh.</summary>
    private static void BuildSea(SceneObject content, float height)
    {
        const int n = BossGuidePanel.MapCount;
        float step = BossGuidePanel.StationSpacing;
        var sea = UiKit.Node(content, "sea", new Vector2(1080, height));
        float bottom = -height / 2;
        // Below the first station: the first sea's depths.
        float firstLow = StationY(0) - step / 2;
        var deep = UiKit.Image(sea, "deep", ArtPaths.ChartDeep, new Vector2(1080, firstLow - bottom + 4), new Vector2(0, (firstLow + bottom) / 2));
        deep.PreserveAspect = false;
        if (deep.Sprite == null) deep.Color = ArtStyle.Maps[0].Sea3;
        Sides(deep);
        for (int i = 0; i < n; i++)
        {
            var band = UiKit.Image(sea, "band" + i, ArtPaths.ChartBand(i + 1), new Vector2(1080, step + 4), new Vector2(0, StationY(i)));
            band.PreserveAspect = false;
            if (band.Sprite == null) band.Color = ArtStyle.Maps[i].Sea1;
            Sides(band);
            // A little of the sea's floor at its outer edge, in its own water's tint.
            var mood = ArtStyle.Maps[i];
            float floor = StationY(i) - step / 2 + 4;
            for (int k = 0; k < 2; k++)
            {
                var sprite = UiKit.Sprite(sea, ArtPaths.Deco((i + k * 2) % 4));
                if (sprite == null) continue;
                float scale = k == 0 ? 0.62f : 0.42f;
                float x = StationX(i) * (k == 0 ? 2.02f : 1.55f);
                var deco = UiKit.Image(sea, "deco" + i + "_" + k, ArtPaths.Deco((i + k * 2) % 4), sprite.NativeSize * scale, Vector2.Zero,
                    Color.Lerp(Color.White, mood.Sea3, 0.3f));
                deco.Object.Pivot = new Vector2(0.5f, 0f);
                deco.Object.AnchoredPosition = new Vector2(x, floor);
            }
            var name = UiKit.Label(sea, "sea" + i, ArtStyle.Maps[i].Name.Trim().ToUpperInvariant(), new Vector2(460, 80), new Vector2(StationX(i), StationY(i) - step / 2 + 56),
                56, ArtStyle.TextLight.WithAlpha(0.7f), bold: true, outline: ArtStyle.Ink.WithAlpha(0.45f));
            name.BestFit = false;
        }
        float top = StationY(n - 1) + step / 2;
        var sky = UiKit.Image(sea, "sky", ArtPaths.ChartSky, new Vector2(1080, height / 2 - top + 4), new Vector2(0, (height / 2 + top) / 2));
        sky.PreserveAspect = false;
        if (sky.Sprite == null) sky.Color = ArtStyle.Maps[n - 1].SkyBottom;
        Sides(sky);
    }

    /// <summary>
    /// Copies of a stretch of sea beside it for a wide window: mirrored next to it, straight one
    /// further out, so the edges always meet (a 21:9 window is covered).
    /// </summary>
    private static void Sides(Image src)
    {
        // The copies become siblings of the source, under the same parent, so they scroll with the
        // chart.
        var o = src.Object;
        // Two copies on either side make five widths in all, 5 x 1080 = 5400 units. The 0 is left
        // out because the source itself stands there.
        foreach (int k in new[] { -2, -1, 1, 2 })
        {
            // No art path is given because the next line reuses the source's sprite. If that is
            // missing, the copied fallback colour keeps the strip looking like its neighbour.
            var copy = UiKit.Image(o.Parent!, o.Name + "_side" + k, null, o.SizeDelta, o.AnchoredPosition + new Vector2(k * o.SizeDelta.X, 0), src.Color);
            copy.Sprite = src.Sprite;
            copy.PreserveAspect = false;
            copy.FlipX = k is -1 or 1;
        }
    }

    /// <summary>How many of the album's fish of a map (numbered from 1) the player has found, of how many.</summary>
    public static (int Found, int Kinds) FishOf(int mapId, GameData data)
    {
        int found = 0, kinds = 0;
        foreach (var row in ConfigMgr.Instance.GetAllConfig<CollectConfig>())
        {
            if (row.collectType != 0 || row.mapId != mapId) continue;
            kinds++;
            if (data.CheckCollectFish(row.id)) found++;
        }
        return (found, kinds);
    }

    private static void BuildStation(BossGuidePanel panel, SceneObject content, int i, GameData data)
    {
        float x = StationX(i), y = StationY(i);
        var station = UiKit.Node(content, "station" + i, new Vector2(300, 300), new Vector2(x, y));
        var glow = UiKit.Image(station, "selectTarget", ArtPaths.SoftGlow, new Vector2(300, 300), Vector2.Zero, ArtStyle.Glow.WithAlpha(0.9f));
        if (glow.Sprite == null) glow.Color = ArtStyle.Glow.WithAlpha(0.3f);
        glow.Object.TweenScale(1.15f, 0.9f).SetEase(Ease.InOutSine).SetLoops(-1, yoyo: true);
        panel._selectTargets[i] = glow.Object;
        var pin = UiKit.Node(station, "pin", new Vector2(110, 110));
        var marker = UiKit.Image(pin, "target", ArtPaths.Ui("button_round"), new Vector2(104, 108), Vector2.Zero);
        if (marker.Sprite == null) marker.Color = ArtStyle.ButtonBlue.Bottom;
        UiKit.Label(marker.Object, "num", (i + 1).ToString(CultureInfo.InvariantCulture), new Vector2(90, 80), new Vector2(0, 4), 52, ArtStyle.TextLight, bold: true, outline: ArtStyle.ButtonBlue.LabelOutline);
        panel._targets[i] = marker.Object;

        // The sea's card sits across the route from its station.
        var mood = ArtStyle.Maps[i];
        var card = UiKit.Image(content, "map" + i, ArtPaths.Ui("item"), new Vector2(300, 470), new Vector2(-x * 1.12f, y + 10), sliced: true);
        if (card.Sprite == null) card.Color = ArtStyle.ItemFill;
        card.RaycastTarget = true;
        var btn = card.Object.AddComponent<Button>();
        btn.TargetGraphic = card;
        panel._toggle[i] = btn;
        var pic = UiKit.Image(card.Object, "picture", ArtPaths.ChartCard(i + 1), new Vector2(220, 330), new Vector2(0, 40));
        if (pic.Sprite == null) pic.Color = mood.SkyTop;
        // In a wide window the card goes on into a plaque on its outer side (off the column in a
        // portrait one): the sea's water, its fish larger, its bonus and what opens it.
        float side = x < 0 ? 1f : -1f;
        BuildPlaque(panel, card.Object, i, side, data);
        UiKit.Label(card.Object, "name", mood.Name.Trim(), new Vector2(270, 56), new Vector2(0, -160), 40, ArtStyle.TextDark, bold: true);
        string bonusText = BonusText(data, i);
        UiKit.Label(card.Object, "bonus", bonusText, new Vector2(290, 50), new Vector2(0, -205), 38, ArtStyle.GoldDark, bold: true);

        var open = UiKit.Image(card.Object, "unlock", ArtPaths.Ui("button_green"), new Vector2(180, 66), new Vector2(0, 206), sliced: true);
        if (open.Sprite == null) open.Color = ArtStyle.ButtonGreen.Bottom;
        UiKit.Label(open.Object, "txt", "OPEN", new Vector2(160, 54), new Vector2(0, 3), 38, ArtStyle.TextLight, bold: true, outline: ArtStyle.ButtonGreen.LabelOutline);
        panel._unlocks[i] = open.Object;

        var locked = UiKit.Image(card.Object, "lock", null, new Vector2(280, 450), Vector2.Zero, new Color(20, 30, 50, 170));
        locked.RaycastTarget = false;
        var lockIcon = UiKit.Image(locked.Object, "icon", ArtPaths.Ui("lock"), new Vector2(90, 90), new Vector2(0, 72));
        if (lockIcon.Sprite == null) lockIcon.Color = ArtStyle.Lock;
        UiKit.Label(locked.Object, "need", BossGuidePanel.LineNeed(data.cdLenthLevel[i]), new Vector2(260, 56), new Vector2(0, 10), 38, ArtStyle.TextLight, bold: true, outline: ArtStyle.Ink);
        // The card's own name sits under the dark cover; a light copy keeps it readable there.
        UiKit.Label(locked.Object, "name", mood.Name.Trim(), new Vector2(270, 56), new Vector2(0, -160), 40, ArtStyle.TextLight, bold: true, outline: ArtStyle.Ink);
        UiKit.Label(locked.Object, "bonus", bonusText, new Vector2(290, 50), new Vector2(0, -205), 38, ArtStyle.GoldLight, bold: true, outline: ArtStyle.Ink);
        locked.Object.SetActive(false);
        panel._locks[i] = locked.Object;

        // A few of the sea's fish in its water, in colour even on a locked card: what sailing there brings.
        var pics = UiKit.Node(card.Object, "fishPics", new Vector2(220, 110), new Vector2(0, -72));
        FishPictures(pics, i + 1, new Vector2(104, 52), 2);

        // The sea's fish: how many of its kinds are in the album, over its picture (locked or not).
        var (found, kinds) = FishOf(i + 1, data);
        var strip = UiKit.Image(card.Object, "fish", null, new Vector2(272, 56), new Vector2(0, 146), new Color(10, 24, 50, 190));
        UiKit.Image(strip.Object, "icon", ArtPaths.Icon("collection"), new Vector2(48, 48), new Vector2(-106, 0));
        UiKit.Label(strip.Object, "count", found.ToString(CultureInfo.InvariantCulture) + "/" + kinds.ToString(CultureInfo.InvariantCulture) + " fish",
            new Vector2(204, 50), new Vector2(28, 2), 37, ArtStyle.TextLight, bold: true, outline: ArtStyle.Ink);

        var check = UiKit.Image(card.Object, "selectIcon", ArtPaths.Ui("check"), new Vector2(90, 90), new Vector2(120, 210));
        if (check.Sprite == null) check.Color = ArtStyle.Good;
        var here = UiKit.Label(check.Object, "here", "You are here", new Vector2(280, 50), new Vector2(-120, -196), 38, ArtStyle.TextLight, bold: true, outline: ArtStyle.DollarDark);
        here.BestFit = false;
        check.Object.SetActive(false);
        panel._selectIcon[i] = check.Object;
    }

    private const float LegendWidth = 490f, LegendRow = 158f;

    /// <summary>
    /// A wide window's key to all seven seas at once, at the chart's right, seventh at the top as
    /// on the chart: each sea's number, name, bonus and what opens it. A row is pressed as its card is.
    /// </summary>
    private static SceneObject BuildLegend(BossGuidePanel panel, SceneObject view, GameData data)
    {
        const int n = BossGuidePanel.MapCount;
        float h = n * LegendRow + 110;
        var legend = UiKit.Image(view, "legend", ArtPaths.Ui("item"), new Vector2(LegendWidth, h), Vector2.Zero, sliced: true);
        if (legend.Sprite == null) legend.Color = ArtStyle.ItemFill;
        legend.Object.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        legend.Object.AnchoredPosition = new Vector2(PlaqueReach + 8 + LegendWidth / 2, -BossGuidePanel.HeaderHeight / 2);
        UiKit.Label(legend.Object, "title", "The seven seas", new Vector2(LegendWidth - 40, 60), new Vector2(0, h / 2 - 50), 42, ArtStyle.TextDark, bold: true);
        for (int i = 0; i < n; i++)
        {
            var mood = ArtStyle.Maps[i];
            float y = h / 2 - 90 - (n - 1 - i + 0.5f) * LegendRow;
            var row = UiKit.Image(legend.Object, "row" + i, null, new Vector2(LegendWidth - 36, LegendRow - 12), new Vector2(0, y), mood.Sea1.WithAlpha(0.9f));
            row.RaycastTarget = true;
            var btn = row.Object.AddComponent<Button>();
            int id = i;
            btn.AddListener(() => panel._toggle[id]?.Press());
            var pic = UiKit.Image(row.Object, "fish", ArtPaths.ChartFish(ArtPaths.ChartFishOf(i + 1)[^1]), new Vector2(96, 80), new Vector2(-LegendWidth / 2 + 74, 0));
            if (pic.Sprite == null) pic.Color = mood.Sea2;
            UiKit.Label(row.Object, "name", (i + 1).ToString(CultureInfo.InvariantCulture) + ". " + mood.Name.Trim(), new Vector2(348, 56), new Vector2(48, 30), 40,
                ArtStyle.TextLight, align: TextAnchor.MiddleLeft, bold: true, outline: ArtStyle.Ink);
            panel._legend[i] = UiKit.Label(row.Object, "note", "", new Vector2(348, 50), new Vector2(48, -32), 34, ArtStyle.TextLight, align: TextAnchor.MiddleLeft,
                outline: ArtStyle.Ink);
        }
        return legend.Object;
    }

    /// <summary>What sea <paramref name="i"/> adds to a catch's gold, as its card says it.</summary>
    private static string BonusText(GameData data, int i)
    {
        int bonus = (int)MathF.Round(data.mapBuff[i] * 100);
        return bonus > 0 ? "+" + bonus.ToString(CultureInfo.InvariantCulture) + "% gold" : "Home waters";
    }

    /// <summary>
    /// The chart's small copies of map <paramref name="map"/>'s fish (numbered from 1), in a grid of
    /// <paramref name="columns"/> cells of <paramref name="cell"/> size centred on <paramref name="parent"/>.
    /// </summary>
    private static void FishPictures(SceneObject parent, int map, Vector2 cell, int columns)
    {
        var ids = ArtPaths.ChartFishOf(map);
        int rows = (ids.Length + columns - 1) / columns;
        for (int k = 0; k < ids.Length; k++)
        {
            int col = k % columns, row = k / columns;
            var at = new Vector2((col - (columns - 1) / 2f) * cell.X, ((rows - 1) / 2f - row) * cell.Y);
            var fish = UiKit.Image(parent, "fish" + k, ArtPaths.ChartFish(ids[k]), cell - new Vector2(6, 4), at);
            // Facing the route alternately, as a school would.
            fish.FlipX = (k + row) % 2 == 1;
            if (fish.Sprite == null) fish.Color = ArtStyle.Maps[map - 1].Sea1;
        }
    }

    /// <summary>The wide window's plaque beside sea <paramref name="i"/>'s card, on its outer side (<paramref name="side"/> 1 right, -1 left).</summary>
    private static void BuildPlaque(BossGuidePanel panel, SceneObject card, int i, float side, GameData data)
    {
        var mood = ArtStyle.Maps[i];
        var plaque = UiKit.Image(card, "plaque", ArtPaths.Ui("item"), new Vector2(540, 440), new Vector2(side * 442, 0), sliced: true);
        if (plaque.Sprite == null) plaque.Color = ArtStyle.ItemFill;
        // A press on the plaque is a press on its card.
        plaque.RaycastTarget = true;
        var head = UiKit.Image(plaque.Object, "head", null, new Vector2(498, 80), new Vector2(0, 162), mood.Sea1);
        UiKit.Label(head.Object, "name", (i + 1).ToString(CultureInfo.InvariantCulture) + ". " + mood.Name.Trim(), new Vector2(480, 70), new Vector2(0, 3), 48, ArtStyle.TextLight,
            bold: true, outline: ArtStyle.Ink);
        var water = UiKit.Image(plaque.Object, "water", ArtPaths.ChartBand(i + 1), new Vector2(498, 150), new Vector2(0, 46));
        water.PreserveAspect = false;
        if (water.Sprite == null) water.Color = mood.Sea2;
        var pics = UiKit.Node(water.Object, "fishPics", new Vector2(498, 150));
        FishPictures(pics, i + 1, new Vector2(122, 120), ArtPaths.ChartFishPerMap);
        var (found, kinds) = FishOf(i + 1, data);
        UiKit.Label(plaque.Object, "album", found.ToString(CultureInfo.InvariantCulture) + " of " + kinds.ToString(CultureInfo.InvariantCulture) + " fish in your Album",
            new Vector2(498, 46), new Vector2(0, -56), 34, ArtStyle.TextDark);
        int bonus = (int)MathF.Round(data.mapBuff[i] * 100);
        UiKit.Label(plaque.Object, "bonus", bonus > 0 ? "Every catch pays +" + bonus.ToString(CultureInfo.InvariantCulture) + "% gold" : "Home waters: no gold bonus",
            new Vector2(498, 50), new Vector2(0, -106), 38, ArtStyle.GoldDark, bold: true);
        panel._notes[i] = UiKit.Label(plaque.Object, "note", "", new Vector2(498, 52), new Vector2(0, -162), 38, ArtStyle.TextDark, bold: true);
    }

    private static SceneObject BuildTurntable(BossGuidePanel panel, SceneObject root, float h)
    {
        var tp = UiKit.PanelRoot(root, "turnTablePanel");
        UiKit.Dim(tp, 0.75f);
        panel._turnTablePanel = tp;

        var wheel = UiKit.Node(tp, "wheel", new Vector2(900, 900), new Vector2(0, 120));
        var rays = UiKit.Image(wheel, "rays", ArtPaths.Rays, new Vector2(1250, 1250), Vector2.Zero, ArtStyle.Glow.WithAlpha(0.45f));
        if (rays.Sprite == null) rays.Color = Color.Clear;
        rays.Object.TweenRotate(360, 20f).SetEase(Ease.Linear).SetLoops(-1);

        var ribbon = UiKit.Image(tp, "title", ArtPaths.Ui("ribbon"), new Vector2(760, 150), new Vector2(0, 700), sliced: true);
        if (ribbon.Sprite == null) ribbon.Color = ArtStyle.ButtonRed.Bottom;
        UiKit.Label(ribbon.Object, "txt", "Lucky Wheel", new Vector2(560, 100), new Vector2(0, 14), 62, ArtStyle.TextLight, bold: true, outline: ArtStyle.ButtonRed.LabelOutline);

        var face = UiKit.Image(wheel, "table", ArtPaths.WheelPart("face"), new Vector2(860, 860), Vector2.Zero);
        if (face.Sprite == null) face.Color = ArtStyle.ButtonPurple.Top;
        panel._table = face.Object;
        // Slot k of the table sits 45k degrees clockwise from the top, so turning the wheel by the
        // slot's angle brings it under the pointer.
        var rows = ConfigMgr.Instance.GetAllConfig<TurntableConfig>();
        for (int k = 0; k < rows.Length && k < 8; k++)
        {
            float a = k * 45f * MathF.PI / 180f;
            var slot = UiKit.Node(face.Object, "item_" + rows[k].id.ToString(CultureInfo.InvariantCulture), new Vector2(200, 260), new Vector2(MathF.Sin(a) * 250, MathF.Cos(a) * 250));
            slot.LocalRotation = -k * 45f;
            var icon = UiKit.Image(slot, "item_0", rows[k].icon_path, new Vector2(130, 130), new Vector2(0, 40));
            if (icon.Sprite == null) icon.Color = ArtStyle.Gold;
            var txt = UiKit.Label(slot, "Text", "", new Vector2(190, 64), new Vector2(0, -60), 44, ArtStyle.TextLight, bold: true, outline: ArtStyle.Ink);
            txt.BestFit = true;
        }
        var hub = UiKit.Image(wheel, "hub", ArtPaths.WheelPart("hub"), new Vector2(190, 190), Vector2.Zero);
        if (hub.Sprite == null) hub.Color = ArtStyle.Gold;
        var pointer = UiKit.Image(wheel, "pointer", ArtPaths.WheelPart("pointer"), new Vector2(120, 160), new Vector2(0, 420));
        if (pointer.Sprite == null) pointer.Color = ArtStyle.ButtonRed.Bottom;
        pointer.Object.Pivot = new Vector2(0.5f, 0.1f);

        // Gold burst over the wheel when coins are won.
        var burst = UiKit.Node(wheel, "baoJB", new Vector2(10, 10));
        for (int i = 0; i < 14; i++)
        {
            float a = i * MathF.PI * 2 / 14;
            float r = 220 + (i % 3) * 70;
            var coin = UiKit.Image(burst, "c" + i, ArtPaths.Icon("coin"), new Vector2(90, 90), new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r));
            if (coin.Sprite == null) coin.Color = ArtStyle.Gold;
        }
        burst.AddComponent<BurstFx>();
        burst.SetActive(false);
        panel._baoJB = burst;

        var go = UiKit.Button(tp, "turnTableGo", "yellow", "", new Vector2(520, 160), new Vector2(0, -460));
        var video = UiKit.Image(go.Object, "adIcon", ArtPaths.Icon("video"), new Vector2(92, 92), new Vector2(-175, 6));
        if (video.Sprite == null) video.Color = ArtStyle.ButtonRed.Bottom;
        panel._adIcon = video.Object;
        UiKit.Label(go.Object, "txt", "SPIN", new Vector2(300, 90), new Vector2(30, 6), 66, ArtStyle.TextLight, bold: true, outline: ArtStyle.ButtonYellow.LabelOutline);
        panel._turtablCount1 = UiKit.Label(go.Object, "count", "", new Vector2(300, 50), new Vector2(30, -42), 36, ArtStyle.TextLight, bold: true, outline: ArtStyle.ButtonYellow.LabelOutline);
        go.Object.TweenScale(1.05f, 0.7f).SetEase(Ease.InOutSine).SetLoops(-1, yoyo: true);
        panel._turnTableGo = go;

        // The wheel's one counter: spins left today and how many are free.
        panel._turtablCount2 = UiKit.Label(tp, "count2", "", new Vector2(800, 64), new Vector2(0, -610), 46, ArtStyle.TextLight, bold: true, outline: ArtStyle.Ink);
        var noAd = UiKit.Image(tp, "noAd", ArtPaths.Ui("tips_bg"), new Vector2(420, 64), new Vector2(0, -710), sliced: true);
        if (noAd.Sprite == null) noAd.Color = new Color(20, 30, 50, 200);
        UiKit.Label(noAd.Object, "txt", "Video loading…", new Vector2(380, 50), Vector2.Zero, 32, ArtStyle.TextLight);
        noAd.Object.SetActive(false);
        panel._noAd = noAd.Object;

        // Over the chart's own close button, so the screen always shows one.
        var close = UiKit.IconButton(tp, "turnTableClose", "close", 110, Vector2.Zero);
        close.Object.SetAnchors(new Vector2(1, 1), new Vector2(1, 1));
        close.Object.AnchoredPosition = new Vector2(-80, -110);
        panel._turnTableClose = close;
        var odds = SharedPanelTemplates.OddsButton(tp, Vector2.Zero, OddsSheets.Wheel);
        odds.Object.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        odds.Object.AnchoredPosition = new Vector2(120, -110);

        BuildPrize(panel, tp);
        tp.SetActive(false);
        return tp;
    }

    private static void BuildPrize(BossGuidePanel panel, SceneObject tp)
    {
        // The prize window is a child of the wheel's overlay, so it can only be seen while the
        // overlay is active, and hiding the overlay hides it too.
        var prize = UiKit.PanelRoot(tp, "collecetPanel");
        UiKit.Dim(prize, 0.55f);
        var card = UiKit.Node(prize, "card", new Vector2(800, 760), new Vector2(0, 60));
        var rays = UiKit.Image(card, "rays", ArtPaths.Rays, new Vector2(900, 900), new Vector2(0, 80), ArtStyle.Glow.WithAlpha(0.6f));
        if (rays.Sprite == null) rays.Color = Color.Clear;
        rays.Object.TweenRotate(-360, 14f).SetEase(Ease.Linear).SetLoops(-1);
        var frame = UiKit.Window(card, "frame", new Vector2(760, 640), "You won!", out var noClose, new Vector2(0, -40));
        // The prize is closed by collecting it.
        noClose.Object.SetActive(false);
        var pic = UiKit.Image(frame, "fish", ArtPaths.GoldPile, new Vector2(200, 200), new Vector2(0, 90));
        pic.PreserveAspect = true;
        panel._fish = pic;
        panel._toyRewardTXxt = UiKit.Label(frame, "amount", "", new Vector2(640, 110), new Vector2(0, -80), 84, ArtStyle.GoldDark, bold: true, outline: ArtStyle.TextLight);
        panel._collectBtn = UiKit.Button(frame, "collectBtn", "green", "Collect", new Vector2(400, 130), new Vector2(0, -230));
        prize.SetActive(false);
        panel._collecetPanel = prize;
    }
}

/// <summary>
/// Shows each of its targets only while the window shows this object at least so far either side
/// of its middle (in its own units): what sits beside the play column shows only where it is seen whole.
/// </summary>
public sealed class ShownWhenWide : Component
{
    private readonly List<(SceneObject Target, float HalfWidth)> _targets = new();

    public void Add(SceneObject target, float halfWidth) => _targets.Add((target, halfWidth));

    /// <summary>Half the window's width in this object's units.</summary>
    public float ShownHalfWidth => Scene.ViewSize.X * 0.5f / MathF.Max(0.001f, MathF.Abs(Object.LossyScale.X));

    public override void LateUpdate()
    {
        float half = ShownHalfWidth;
        foreach (var (target, need) in _targets)
        {
            bool wide = half >= need;
            if (target.IsAlive && target.ActiveSelf != wide) target.SetActive(wide);
        }
    }
}
