/*
 * Builds the object trees of the fish album and of the new-item pop-up, and wires their parts into
 * the components that run them. Register stores one builder per string key. BuildAlbum makes the
 * frame, three tabs and three pages, then gives CollectPanel the references together with the keys
 * of the smaller pieces; boat cards are built on the spot, while the fish and toy lists start
 * empty. The item builders fill in a CollectItem, and BuildReward does the same for
 * CollectRewardPanel. BoatCard calls UnlockHint, which reads GameData and ConfigMgr, so both must
 * be ready before the album is built.
 */
using System.Numerics;
using TidalCatch.Engine;
using TidalCatch.Game.Art;

namespace TidalCatch.Game.UI;

/// <summary>Templates of the collection album, its cards and headers, and the new-item reward pop-up.</summary>
public static class CollectTemplates
{
    /// <summary>
    /// These keys serve twice: Register files the builders under them, and BuildAlbum hands the
    /// same strings to CollectPanel. Going through the constants keeps the two sides in step.
    /// </summary>
    public const string MapHeader = "UI/Collect/MapHeader";
    public const string MapGroup = "UI/Collect/MapGroup";
    public const string FishItem = "UI/Collect/FishItem";
    public const string ToyItem = "UI/Collect/ToyItem";
    public const string Spacer = "UI/Collect/Spacer";

    /// <summary>
    /// Indexed by the zero-based boat number, while the boat pictures count from 1: entry 1, "Red
    /// Fishing Boat", goes with BoatBody(2). BoatCard reads one name for each k below
    /// CollectPanel.BoatCount, so a higher count needs more names here or the album build throws.
    /// </summary>
    public static readonly string[] BoatNames = ["Wooden Dinghy", "Red Fishing Boat", "Blue Motorboat", "Yellow Trawler", "Golden Yacht"];

    /// <summary>Tint of a picture not collected yet: a dark silhouette.</summary>
    public static readonly Color Unknown = new(24, 34, 58, 235);

    // Album geometry: the frame spans the canvas width less a margin; lists are this wide.
    private const float FrameMargin = 24f, ViewInset = 24f, ScrollInset = 10f;
    /// <summary>
    /// 1080 - 48 - 48 - 20 = 964. The same constants set the insets of the frame, the page and the
    /// viewport, so a changed margin carries through to the list width.
    /// </summary>
    private const float ListWidth = 1080f - 2 * FrameMargin - 2 * ViewInset - 2 * ScrollInset;
    /// <summary>
    /// Rows must fit in the 964 of ListWidth: three fish cells with two gaps of 22 take 932, and
    /// four toy cells with three gaps of 18 take 942. A wider cell or gap has only the remaining 32
    /// or 22 units to use.
    /// </summary>
    private static readonly Vector2 FishCell = new(296, 340), ToyCell = new(222, 256);

    public static void Register(TemplateLibrary t)
    {
        t.Register("UI/CollectPanel", BuildAlbum);
        t.Register("UI/CollectRewardPanel", BuildReward);
        t.Register(MapHeader, BuildMapHeader);
        t.Register(MapGroup, BuildMapGroup);
        t.Register(FishItem, BuildFishItem);
        t.Register(ToyItem, BuildToyItem);
        // An empty node with nothing to draw: it only takes up 60 units of height where it is
        // placed.
        t.Register(Spacer, p => UiKit.Node(p, "empty", new Vector2(200, 60)));
    }

    // The album

    private static SceneObject BuildAlbum(SceneObject parent)
    {
        var root = UiKit.ColumnRoot(parent, "CollectPanel", 0.63f);
        // The zero size is a placeholder, since the Stretch below sizes the frame from its parent.
        // As a raycast target the frame takes touches that land between its controls.
        var frameImg = UiKit.Image(root, "frame", ArtPaths.Ui("panel"), Vector2.Zero, sliced: true);
        frameImg.RaycastTarget = true;
        var frame = frameImg.Object;
        frame.Stretch(FrameMargin, 60, FrameMargin, 140);
        UiKit.PreparePopIn(frame);

        var header = UiKit.Image(frame, "header", ArtPaths.Ui("header"), new Vector2(700, 130), sliced: true);
        Top(header.Object, new Vector2(0, 10));
        // Fallback for a missing picture: the image is then a plain rectangle, so it gets a
        // fitting flat colour. With a sprite present the tint is left alone. The same check
        // follows the other themed images.
        if (header.Sprite == null) header.Color = ArtStyle.HeaderBottom;
        UiKit.Label(header.Object, "title", "Album", new Vector2(620, 100), new Vector2(0, 6), ArtStyle.TitleFontSize, ArtStyle.TextLight, bold: true, outline: ArtStyle.HeaderRim);
        var close = UiKit.IconButton(frame, "closeBtn", "close", 110);
        close.Object.SetAnchors(Vector2.One, Vector2.One);
        close.Object.AnchoredPosition = new Vector2(-30, -30);

        var panel = root.AddComponent<CollectPanel>();
        panel._frame = frame;
        panel._closeBtn = close;
        // Despite their names, these fields receive template keys, not objects; the pieces
        // themselves are made later from the registered builders.
        panel._mapNameTxtObj = MapHeader;
        panel._mapGroupObj = MapGroup;
        panel._mapItemObj = FishItem;
        panel._toyItemObj = ToyItem;
        panel.empty = Spacer;

        // Page tabs.
        var group = frame.AddComponent<ToggleGroup>();
        string[] tabNames = ["Fish", "Boats", "Toys"];
        string[] tabIcons = [ArtPaths.Collect(1), ArtPaths.BoatBody(2), ArtPaths.Collect(71)];
        var dots = new SceneObject[3];
        // The tab number p is the page number everywhere: 0 fish, 1 boats, 2 toys. Names, icons,
        // toggles, dots and _views all follow this order, so a reordered tab means changing each
        // of them.
        for (int p = 0; p < 3; p++)
        {
            var tab = UiKit.Node(frame, "toggle" + p, new Vector2(300, 120));
            // Centres fall at -316, 0 and 316; with tabs 300 wide that leaves gaps of 16.
            Top(tab, new Vector2((p - 1) * 316, -120));
            // The tab node has no picture of its own, so a clear image gives the toggle a touch
            // area that stays the same whichever state picture is showing.
            var hit = tab.AddComponent<Image>();
            hit.Color = Color.Clear;
            hit.RaycastTarget = true;
            var toggle = tab.AddComponent<Toggle>();
            toggle.Group = group;
            // The off and on pictures occupy the same place and neither is hidden here; the panel
            // gets both so that it can show the one that fits the toggle.
            panel._toggleOff[p] = Tab(tab, "off", "tab_off", tabNames[p], tabIcons[p], ArtStyle.ButtonGrey.LabelOutline);
            panel._toggleOn[p] = Tab(tab, "on", "tab_on", tabNames[p], tabIcons[p], ArtStyle.ButtonYellow.LabelOutline);
            // The tab's half size is 150 by 60, so a dot of 50 centred at (130, 46) sticks out 5
            // units to the right and 11 above the corner.
            var dot = UiKit.Image(tab, "reddot", ArtPaths.Ui("reddot"), new Vector2(50, 50), new Vector2(130, 46));
            if (dot.Sprite == null) dot.Color = ArtStyle.RedDot;
            dots[p] = dot.Object;
            panel._toggles[p] = toggle;
        }
        panel._fishRedDot = dots[0];
        panel._boatRedDot = dots[1];
        // _redDot belongs to the toy tab, although its name does not say so.
        panel._redDot = dots[2];
        // Must come after the loop, which fills _toggleOn. The counts are children of the "on"
        // pictures, so they show and hide with them; the boat tab has none.
        panel._countTxt = CountLabel(panel._toggleOn[0]!);
        panel._count1Txt = CountLabel(panel._toggleOn[2]!);

        // Pages.
        var fishView = View(frame, "fishView", out var fishScroll);
        var fishList = ScrollContent(fishScroll, "content");
        var fishLayout = fishList.AddComponent<VerticalLayout>();
        // The list takes its height from its children, which is what gives the scroll view its
        // range as map headers and groups are added.
        fishLayout.FitContent = true;
        fishLayout.Spacing = 10;
        fishLayout.Padding = new Padding(0, 0, 14, 24);

        var boatView = View(frame, "boatView", out var boatScroll);
        var boatList = ScrollContent(boatScroll, "content");
        var boatLayout = boatList.AddComponent<VerticalLayout>();
        boatLayout.FitContent = true;
        // Lets the cards keep their own width of 900 instead of being widened to the 964 of the
        // list.
        boatLayout.ControlChildWidth = false;
        boatLayout.Spacing = 22;
        boatLayout.Padding = new Padding(0, 0, 22, 22);
        for (int k = 0; k < CollectPanel.BoatCount; k++) BoatCard(panel, boatList, k);

        var toyView = View(frame, "toyView", out var toyScroll);
        var toyList = ScrollContent(toyScroll, "content");
        var toyGrid = toyList.AddComponent<GridLayout>();
        toyGrid.Columns = 4;
        toyGrid.CellSize = ToyCell;
        toyGrid.CellSpacing = new Vector2(18, 20);
        toyGrid.ChildAlignment = TextAnchor.UpperCenter;
        toyGrid.FitContent = true;
        toyGrid.Padding = new Padding(0, 0, 20, 20);

        // _views has one entry per tab, but _contents holds only the two lists filled from
        // templates. Toys are therefore index 2 in the first array and index 1 in the second.
        panel._views = [fishView, boatView, toyView];
        panel._contents = [fishList, toyList];
        return root;
    }

    private static void Top(SceneObject o, Vector2 position)
    {
        var top = new Vector2(0.5f, 1f);
        o.SetAnchors(top, top);
        o.AnchoredPosition = position;
    }

    /// <summary>
    /// The name also picks the fallback colour: exactly "on" gives yellow, anything else grey. The
    /// label sits above the middle, at y 20, which leaves the lower part free for the count at y
    /// -30.
    /// </summary>
    private static SceneObject Tab(SceneObject tab, string name, string sprite, string label, string icon, Color outline)
    {
        var img = UiKit.Image(tab, name, ArtPaths.Ui(sprite), new Vector2(300, 120), sliced: true);
        if (img.Sprite == null) img.Color = name == "on" ? ArtStyle.ButtonYellow.Bottom : ArtStyle.ButtonGrey.Bottom;
        UiKit.Image(img.Object, "icon", icon, new Vector2(84, 64), new Vector2(-88, 8));
        UiKit.Label(img.Object, "txt", label, new Vector2(176, 60), new Vector2(36, 20), 44, ArtStyle.TextLight, bold: true, outline: outline);
        return img.Object;
    }

    /// <summary>
    /// Starts empty; the panel writes the number through the reference it is given.
    /// </summary>
    private static Text CountLabel(SceneObject tabOn) =>
        UiKit.Label(tabOn, "count", "", new Vector2(176, 44), new Vector2(36, -30), 36, ArtStyle.TextLight, bold: true, outline: ArtStyle.ButtonYellow.LabelOutline);

    /// <summary>A page: the inner paper under the tabs with a clipped scrolling viewport.</summary>
    private static SceneObject View(SceneObject frame, string name, out SceneObject viewport)
    {
        var paper = UiKit.Image(frame, name, ArtPaths.Ui("panel_inner"), Vector2.Zero, sliced: true);
        if (paper.Sprite == null) paper.Color = ArtStyle.PanelInner;
        // The 200 leaves room for the tabs, which reach 180 below the frame's top edge (centre at
        // 120, half height 60), and a gap of 20.
        paper.Object.Stretch(ViewInset, ViewInset, ViewInset, 200);
        viewport = new SceneObject("scroll", paper.Object);
        viewport.Stretch(ScrollInset, ScrollInset, ScrollInset, ScrollInset);
        // An invisible touch surface over the whole viewport, so a drag can also start in the gaps
        // between cards.
        var hit = viewport.AddComponent<Image>();
        hit.Color = Color.Clear;
        hit.RaycastTarget = true;
        return paper.Object;
    }

    private static SceneObject ScrollContent(SceneObject viewport, string name)
    {
        var content = new SceneObject(name, viewport);
        // Anchor and pivot are both the top left corner, so when the layout changes the height the
        // list grows downwards and its first row stays at the top. The height of 100 set below
        // only lasts until the layout fits the content.
        content.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        content.Pivot = new Vector2(0, 1);
        content.SizeDelta = new Vector2(ListWidth, 100);
        content.AnchoredPosition = Vector2.Zero;
        var scroll = viewport.AddComponent<ScrollView>();
        scroll.Content = content;
        return content;
    }

    /// <summary>
    /// Stacks the card's looks in one place: "normal" for an owned boat, "mask" for a locked one,
    /// and "select" on top for the one in use. Normal and mask share the same positions and both
    /// start active, so the panel has to show one and hide the other.
    /// </summary>
    private static void BoatCard(CollectPanel panel, SceneObject list, int k)
    {
        var card = UiKit.Image(list, "boat" + (k + 1), ArtPaths.Ui("item"), new Vector2(900, 250), sliced: true);
        if (card.Sprite == null) card.Color = ArtStyle.ItemFill;
        card.RaycastTarget = true;
        var btn = card.Object.AddComponent<Button>();
        btn.TargetGraphic = card;
        // A white tint leaves the colours unchanged, so a card whose button is disabled is not
        // dimmed on top of its mask.
        btn.DisabledTint = Color.White;
        var sea = UiKit.Image(card.Object, "sea", ArtPaths.Ui("item"), new Vector2(330, 210), new Vector2(-265, 0), ArtStyle.ItemFillAlt, sliced: true);
        if (sea.Sprite == null) sea.Color = ArtStyle.ItemFillAlt;
        string name = BoatNames[k];

        var normal = UiKit.Node(card.Object, "normal", new Vector2(900, 250));
        UiKit.Image(normal, "pic", ArtPaths.BoatBody(k + 1), new Vector2(300, 184), new Vector2(-265, 4));
        UiKit.Label(normal, "name", name, new Vector2(500, 70), new Vector2(145, 50), 46, ArtStyle.TextDark, TextAnchor.MiddleLeft, bold: true);
        UiKit.Label(normal, "hint", "Tap to sail", new Vector2(500, 50), new Vector2(145, -36), 38, ArtStyle.DollarDark, TextAnchor.MiddleLeft, bold: true);

        var mask = UiKit.Node(card.Object, "mask", new Vector2(900, 250));
        UiKit.Image(mask, "pic", ArtPaths.BoatBody(k + 1), new Vector2(300, 184), new Vector2(-265, 4), Unknown);
        var lockImg = UiKit.Image(mask, "lock", ArtPaths.Ui("lock"), new Vector2(96, 96), new Vector2(-265, 4));
        if (lockImg.Sprite == null) lockImg.Color = ArtStyle.Lock;
        UiKit.Label(mask, "name", name, new Vector2(500, 70), new Vector2(145, 50), 46, ArtStyle.InkSoft, TextAnchor.MiddleLeft, bold: true);
        // The unlock condition is long: two lines at a size a narrow window still shows.
        var hint = UiKit.Label(mask, "hint", UnlockHint(k), new Vector2(500, 92), new Vector2(145, -44), 36, ArtStyle.Lock, TextAnchor.MiddleLeft);
        hint.Wrap = true;
        hint.LineSpacing = 0.92f;

        var select = UiKit.Image(card.Object, "select", ArtPaths.Ui("select"), Vector2.Zero, sliced: true);
        // Negative insets push the highlight 6 units past the card on each side, making it 912 by
        // 262. Being even all round, they keep its centre on the card's, so the badge below can
        // use the same coordinates as the hint it covers.
        select.Object.Stretch(-6, -6, -6, -6);
        if (select.Sprite == null) select.Color = ArtStyle.Good.WithAlpha(0.4f);
        // Covers the "Tap to sail" hint of the boat in use.
        var badge = UiKit.Image(select.Object, "badge", null, new Vector2(520, 62), new Vector2(145, -36), ArtStyle.ItemFill);
        var check = UiKit.Image(badge.Object, "check", ArtPaths.Ui("check"), new Vector2(50, 50), new Vector2(-232, 0));
        if (check.Sprite == null) check.Color = ArtStyle.Good;
        UiKit.Label(badge.Object, "txt", "Sailing now", new Vector2(440, 56), new Vector2(18, 0), 38, ArtStyle.DollarDark, TextAnchor.MiddleLeft, bold: true);
        select.Object.SetActive(false);

        // The four arrays share the index k, so one boat number finds its button, both looks and
        // its highlight.
        panel._boats[k] = btn;
        panel._boatsNormal[k] = normal;
        panel._boatsMask[k] = mask;
        panel._selectImg[k] = select.Object;
    }

    // Boat skins follow the earnings upgrade, named by the gold a minute its button shows (its
    // level is never shown); the last one is not reachable by upgrades yet.
    public static string UnlockHint(int k)
    {
        // Entry k is the earnings level that unlocks boat k, and it also serves as the id of the
        // FishSchoolConfig row.
        var levels = GameData.Instance.boatLevelUp;
        // Boat 4 gets this text however long the table is. The length check covers a shorter
        // table: with three entries, boat 3 gets it too instead of reading past the end.
        if (k >= 4 || k >= levels.Length) return "Coming soon";
        var row = ConfigMgr.Instance.GetConfig<FishSchoolConfig>(levels[k]);
        // The invariant culture keeps the number's format the same in every device language. If no
        // row has that id, the text falls back to the bare level number.
        return row != null
            ? "Unlocks at Earnings " + row.offLineEarnings.ToString(System.Globalization.CultureInfo.InvariantCulture) + " gold/min"
            : "Unlocks at Earnings level " + levels[k];
    }

    // Album pieces

    private static SceneObject BuildMapHeader(SceneObject parent)
    {
        // The piece carries no component and its label starts empty, so the code that creates a
        // header has to reach the child called "Text" to set the map's name.
        var header = UiKit.Node(parent, "mapName", new Vector2(ListWidth, 104));
        var ribbon = UiKit.Image(header, "ribbon", ArtPaths.Ui("ribbon"), new Vector2(620, 96), Vector2.Zero, sliced: true);
        if (ribbon.Sprite == null) ribbon.Color = ArtStyle.HeaderBottom;
        UiKit.Label(header, "Text", "", new Vector2(440, 76), new Vector2(0, 6), 48, ArtStyle.TextLight, bold: true, outline: ArtStyle.HeaderRim);
        return header;
    }

    private static SceneObject BuildMapGroup(SceneObject parent)
    {
        var group = UiKit.Node(parent, "mapGroup", new Vector2(ListWidth, 100));
        var grid = group.AddComponent<GridLayout>();
        grid.Columns = 3;
        grid.CellSize = FishCell;
        grid.CellSpacing = new Vector2(22, 22);
        grid.ChildAlignment = TextAnchor.UpperCenter;
        // The height of 100 is only a start; the grid resizes the group to its rows. Four fish
        // make two rows, 2 * 340 + 22 = 702 units plus the padding, and the list around it moves
        // the next header down accordingly.
        grid.FitContent = true;
        grid.Padding = new Padding(0, 0, 4, 8);
        return group;
    }

    private static SceneObject BuildFishItem(SceneObject parent)
    {
        var root = UiKit.Node(parent, "fishItem", FishCell);
        var item = root.AddComponent<CollectItem>();
        // Two full-size backgrounds in different tints lie on top of each other, and neither is
        // hidden here; CollectItem holds both.
        item.D1 = Card(root, "d1", ArtStyle.ItemFill);
        item.D2 = Card(root, "d2", ArtStyle.ItemFillAlt);
        var halo = UiKit.Image(root, "halo", ArtPaths.SoftGlow, new Vector2(250, 170), new Vector2(0, 58), ArtStyle.HeaderTop.WithAlpha(0.25f));
        halo.PreserveAspect = false;
        // The card is 340 high, so it runs from 170 to -170 around its centre. The picture takes
        // 150 to -10, the name -11 to -101 and the depth plate -108 to -160. There is almost no
        // slack, so making one band taller means moving the others.
        Picture(item, root, new Vector2(256, 160), new Vector2(0, 70));
        // A margin on both sides of the card; a long name goes onto a second line rather than
        // shrinking to a size a narrow window cannot show.
        var name = UiKit.Label(root, "name", "???", new Vector2(FishCell.X - 28, 90), new Vector2(0, -56), 37, ArtStyle.TextDark, bold: true);
        name.Wrap = true;
        name.LineSpacing = 0.92f;
        item.NameText = name;
        var depthBg = UiKit.Image(root, "depthBg", ArtPaths.Ui("item"), new Vector2(256, 52), new Vector2(0, -134), ArtStyle.HeaderTop.WithAlpha(0.22f), sliced: true);
        if (depthBg.Sprite == null) depthBg.Color = ArtStyle.ItemFillAlt;
        item.DepthText = UiKit.Label(root, "depth", "", new Vector2(244, 46), new Vector2(0, -134), 36, ArtStyle.HeaderRim, bold: true);
        // Built last so that its touch area lies above the rest of the card.
        item.RedDotBtn = NewDot(root);
        return root;
    }

    private static SceneObject BuildToyItem(SceneObject parent)
    {
        var root = UiKit.Node(parent, "toyItem", ToyCell);
        var item = root.AddComponent<CollectItem>();
        // Toys have a single background and no depth line, so D1, D2 and DepthText of this
        // CollectItem stay at their defaults.
        Card(root, "bg", ArtStyle.ItemFill);
        var halo = UiKit.Image(root, "halo", ArtPaths.SoftGlow, new Vector2(190, 170), new Vector2(0, 32), ArtStyle.Glow.WithAlpha(0.45f));
        halo.PreserveAspect = false;
        Picture(item, root, new Vector2(140, 140), new Vector2(0, 46));
        var name = UiKit.Label(root, "name", "???", new Vector2(ToyCell.X - 16, 86), new Vector2(0, -80), 36, ArtStyle.TextDark, bold: true);
        name.Wrap = true;
        name.LineSpacing = 0.92f;
        item.NameText = name;
        item.RedDotBtn = NewDot(root);
        return root;
    }

    private static SceneObject Card(SceneObject root, string name, Color tint)
    {
        var bg = UiKit.Image(root, name, ArtPaths.Ui("item"), Vector2.Zero, color: tint, sliced: true);
        bg.Object.Stretch();
        return bg.Object;
    }

    /// <summary>
    /// The picture has no sprite yet and wears the silhouette tint, so a card looks uncollected
    /// until its item sets both. The holder keeps a fixed box, and PreserveAspect fits a sprite of
    /// another shape inside it without distortion.
    /// </summary>
    private static void Picture(CollectItem item, SceneObject root, Vector2 box, Vector2 at)
    {
        var holder = UiKit.Node(root, "pic", box, at);
        var pic = UiKit.Image(holder, "fish", null, box, Vector2.Zero, Unknown);
        pic.PreserveAspect = true;
        item.PictureBox = holder;
        item.Picture = pic;
    }

    /// <summary>The new-item dot: the whole card is its button, so looking at the card clears it.</summary>
    private static Button NewDot(SceneObject root)
    {
        var area = new SceneObject("redDotBtn", root);
        area.Stretch();
        var hit = area.AddComponent<Image>();
        hit.Color = Color.Clear;
        hit.RaycastTarget = true;
        var btn = area.AddComponent<Button>();
        btn.TargetGraphic = hit;
        // A scale of 1 switches off the press effect, which would otherwise resize the card-wide
        // area and the dot inside it.
        btn.PressedScale = 1f;
        var dot = UiKit.Image(area, "dot", ArtPaths.Ui("reddot"), new Vector2(52, 52));
        if (dot.Sprite == null) dot.Color = ArtStyle.RedDot;
        dot.Object.SetAnchors(Vector2.One, Vector2.One);
        dot.Object.AnchoredPosition = new Vector2(-22, -22);
        UiKit.Label(dot.Object, "txt", "!", new Vector2(40, 40), new Vector2(0, 2), 32, ArtStyle.TextLight, bold: true);
        // Pulses without end between 52 and about 61 units, 0.6 seconds each way.
        dot.Object.TweenScale(1.18f, 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, yoyo: true);
        return btn;
    }

    // The reward pop-up

    private static SceneObject BuildReward(SceneObject parent)
    {
        var root = UiKit.PanelRoot(parent, "CollectRewardPanel");
        UiKit.Dim(root, 0.7f);
        // A small marker with nothing to draw, handed to the panel as _pos. Its x of 95 matches
        // the Album button in the home screen's left column, whose centre is 40 units higher at
        // -560. The numbers are separate, so moving that column does not move this marker.
        var pos = UiKit.Node(root, "pos", new Vector2(10, 10));
        pos.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        pos.AnchoredPosition = new Vector2(95, -600);

        var frame = UiKit.Node(root, "kongzhi", new Vector2(900, 1200), new Vector2(0, 40));
        UiKit.PreparePopIn(frame);
        // Made before the body, which therefore covers the lower rays; they show above the body's
        // top edge at y 380. Linear easing keeps the turn even where one 14 second round meets the
        // next.
        var rays = UiKit.Image(frame, "rays", ArtPaths.Rays, new Vector2(1000, 1000), new Vector2(0, 230), ArtStyle.Glow.WithAlpha(0.5f));
        rays.Object.TweenRotate(-360, 14f).SetEase(Ease.Linear).SetLoops(-1);
        var body = UiKit.Image(frame, "body", ArtPaths.Ui("panel"), new Vector2(860, 1000), new Vector2(0, -120), sliced: true);
        body.RaycastTarget = true;
        // Spans y 320 to 450, so it straddles the top edge of the body.
        var header = UiKit.Image(frame, "header", ArtPaths.Ui("header"), new Vector2(640, 130), new Vector2(0, 385), sliced: true);
        if (header.Sprite == null) header.Color = ArtStyle.HeaderBottom;
        var title = UiKit.Label(header.Object, "title", "New Fish!", new Vector2(580, 100), new Vector2(0, 6), ArtStyle.TitleFontSize, ArtStyle.TextLight, bold: true, outline: ArtStyle.HeaderRim);
        UiKit.Label(frame, "subtitle", "Added to your Album", new Vector2(700, 50), new Vector2(0, 292), 34, ArtStyle.InkSoft, bold: true);

        var stage = UiKit.Image(frame, "stage", ArtPaths.Ui("panel_inner"), new Vector2(700, 360), new Vector2(0, 90), sliced: true);
        if (stage.Sprite == null) stage.Color = ArtStyle.PanelInner;
        var halo = UiKit.Image(frame, "halo", ArtPaths.SoftGlow, new Vector2(620, 380), new Vector2(0, 90), ArtStyle.Glow.WithAlpha(0.9f));
        halo.PreserveAspect = false;
        halo.Object.TweenScale(1.08f, 1.1f).SetEase(Ease.InOutSine).SetLoops(-1, yoyo: true);
        var box = UiKit.Node(frame, "fishBox", new Vector2(560, 300), new Vector2(0, 90));
        var fish = UiKit.Image(box, "fish", null, new Vector2(300, 200), Vector2.Zero, Color.White);
        fish.PreserveAspect = true;
        // The box bobs, not the fish, so the picture can be changed or resized without disturbing
        // the motion. The target is an absolute y: 106 is 16 above the starting 90, and the two
        // must be changed together.
        box.TweenAnchoredMoveY(106, 1.3f).SetEase(Ease.InOutSine).SetLoops(-1, yoyo: true);
        var name = UiKit.Label(frame, "name", "", new Vector2(760, 80), new Vector2(0, -150), 58, ArtStyle.TextDark, bold: true);

        var reward = UiKit.Node(frame, "reward", new Vector2(600, 120), new Vector2(0, -252));
        var coin = UiKit.Image(reward, "coin", ArtPaths.Icon("coin"), new Vector2(104, 104), new Vector2(-170, 0));
        var dollar = UiKit.Image(reward, "dollar", ArtPaths.Icon("dollar"), new Vector2(104, 104), new Vector2(-170, 0));
        // Coin and dollar share one spot beside the amount, so only one may be active at a time.
        // The coin is the default, and the panel gets both to switch between.
        dollar.Object.SetActive(false);
        var gold = UiKit.Label(reward, "gold", "", new Vector2(380, 110), new Vector2(70, 0), 84, ArtStyle.Gold, TextAnchor.MiddleLeft, bold: true, outline: ArtStyle.TextOutline);

        // One button: both ways paid the same, so a second "without ad" button only told the
        // player that this one might play an ad. The video mark says so instead.
        var adBtn = UiKit.Button(frame, "adCollectBtn", "yellow", "Collect", new Vector2(520, 150), new Vector2(0, -420), 56);
        adBtn.Object.TweenScale(1.05f, 0.7f).SetEase(Ease.InOutSine).SetLoops(-1, yoyo: true);
        // Shown while this press will also play an interstitial.
        var adTag = UiKit.Image(adBtn.Object, "adTag", ArtPaths.Icon("video"), new Vector2(76, 76), new Vector2(-200, 4));
        adTag.Object.SetActive(false);

        var panel = root.AddComponent<CollectRewardPanel>();
        panel._frame = frame;
        panel._fish = fish;
        panel._fishBox = box;
        panel._pos = pos;
        panel._gold = gold;
        // "New Fish!" is only the starting text; the panel holds the label and can replace it for
        // other items.
        panel._title = title;
        panel._name = name;
        panel._goldIcon = coin.Object;
        panel._dollarIcon = dollar.Object;
        panel._adCollectBtn = adBtn;
        panel._adTag = adTag.Object;
        return root;
    }
}
