/*
 * Builds the prize screens in code and registers the builders with a TemplateLibrary under string
 * paths. Register hands over the methods without running them; a builder does its work when it is
 * called with a parent. A panel builder makes a root, adds the panel's component, creates the
 * controls and stores references to them in that component's fields, which is how the panel
 * reaches what was built. List rows are separate templates: the panel gets a hidden TemplateSource
 * carrying the row's path. Two small components poll in LateUpdate to keep hints and picture
 * frames in step with what is shown.
 */
using System.Numerics;
using TidalCatch.Engine;
using TidalCatch.Game.Art;

namespace TidalCatch.Game.UI;

/// <summary>
/// Templates of the prize center (bubbles, lucky wheel, chip rows and their sheets), the prop
/// pop-up after a prize or scratch-card fish, the chips-won pop-up and the winners' wall.
/// </summary>
public static class PrizeTemplates
{
    /// <summary>
    /// Used twice: as the key in Register and as the path in the hidden row source of a panel.
    /// Sharing the constant keeps the two equal; a row source with an unregistered path would name
    /// no template from here.
    /// </summary>
    public const string MyPrizeItemPath = "Prefab/prize/myprize";
    public const string CashItemPath = "Prefab/prizewall/cash";
    public const string PostItemPath = "Prefab/prizewall/post";

    /// <summary>Chip pictures on the wheel's slots, slot 1 … 8; the server decides what a spin gives.</summary>
    public static readonly int[] WheelPictures = [10, 1, 2, 3, 10, 4, 5, 6];

    /// <summary>
    /// The length sets how many input boxes AddressSheet makes, and the position is the index in
    /// _inputFiles. Reordering the captions therefore changes which box an index means.
    /// </summary>
    public static readonly string[] AddressFields = ["Full name", "Phone number", "Street address", "City and postcode"];

    /// <summary>The tabs carry the names of the home screen's buttons, short enough to read at the body size.</summary>
    public static readonly string[] WallTabs = ["Bonus", "Cash Out", "Prizes", "Raffle"];
    /// <summary>
    /// Runs parallel to WallTabs: the entry at index i is the jump caption belonging to tab i. Add,
    /// remove or reorder entries in both arrays together.
    /// </summary>
    public static readonly string[] WallJumps = ["Back to Lucky Bonus", "Cash out now", "Go to Prize Center", "Go to Free Raffle"];

    /// <summary>
    /// Shown as it stands by the Rules sheet. The 200,000 is typed into the text and not taken from
    /// a setting, so a changed payout has to be changed here as well.
    /// </summary>
    private const string RulesText =
        "1. Watch a short video to pop a bubble and win the chips of the prize inside it.\n" +
        "2. Watch a video to spin the lucky wheel for more chips.\n" +
        "3. Collect every chip of a prize to exchange it. The Gold Sack pays 200,000 gold at once.\n" +
        "4. Physical prizes are sent to your delivery address: keep it up to date.\n" +
        "5. Prize fish in the sea give free spins.";

    /// <summary>
    /// Board tints the wheel's background when its picture is there; BoardRim is the flat fill used
    /// when the picture is missing.
    /// </summary>
    private static readonly Color Board = Color.Hex("#7a4fd0");
    private static readonly Color BoardRim = Color.Hex("#4a2a90");

    /// <summary>
    /// The strings are lookup keys, so callers must use the exact spelling given here, including
    /// "PizeAwardPanel". Call this before anything asks the library for one of these paths.
    /// </summary>
    public static void Register(TemplateLibrary t)
    {
        t.Register("UI/PrizePanel", BuildPrize);
        t.Register("UI/PropPanel", BuildProp);
        t.Register("UI/PizeAwardPanel", BuildAward);
        t.Register("UI/PrizeWallPanel", BuildWall);
        t.Register(MyPrizeItemPath, MyPrizeItem);
        t.Register(CashItemPath, CashItem);
        t.Register(PostItemPath, PostItem);
    }

    // Prize center

    private static SceneObject BuildPrize(SceneObject parent)
    {
        // The component is added before any content because the helpers below write straight into
        // its fields. The frame holds the main page, while the sheets go under the root so that
        // they can cover the whole frame.
        var root = UiKit.PanelRoot(parent, "PrizePanel");
        var p = root.AddComponent<PrizePanel>();
        var frame = UiKit.PopupFrame(root, new Vector2(1000, 1800), "Prize Center", out var close, dim: 0.75f, at: new Vector2(0, -30));
        // Only fetched here: its Fill can't be set until PrizeList has created "prizeWell", which
        // is why the assignment waits until after the four content helpers.
        var columns = UiKit.WideInTwoColumns(frame).GetComponent<TwoColumns>()!;
        Utils.DoPanelAnimi(frame, 0.35f);
        p._closeBtn = close;
        // Beside the bubbles' heading: the frame's lower corners are under the local-server ribbon.
        SharedPanelTemplates.OddsButton(frame, new Vector2(395, 548), OddsSheets.PrizeCenter, OddsSheets.Bubbles);
        p._rulesBtn = UiKit.IconButton(frame, "rulesBtn", "question", 96, new Vector2(-440, 860));

        WinnerPost(frame, p);
        Bubbles(frame, p);
        Wheel(frame, p);
        PrizeList(frame, p);
        // In a wide window the chip list reaches down beside the wheel.
        columns.Fill = frame.Find("prizeWell");
        // This frame reaches the screen's bottom, so the ribbon sits inside its lower edge, under
        // the (then shorter) list and right of the odds button.
        LocalServerNotice.Add(frame, new Vector2(80, -1800 / 2 + 66), LocalServerNotice.BesideCornerButtonWidth);

        // The sheets are added to the root after the frame, so they come later among its children
        // and lie over it. They start hidden, as Sheet switches them off.
        p._rulesPanl = Rules(root, out p._rulesCloseBtn);
        p._exchangePanel = ExchangeSheet(root, p);
        p._exchangeSuccese = SuccessSheet(root, p);
        // FinishSheet returns its controls through out parameters because BuildAward uses the same
        // sheet with a different component. Here they land directly in this panel's fields.
        p._finishPanel = FinishSheet(root, "finishPanel", out p._finishBtn, out p._finishCloseBtn, out p._finishIcon, out p._finishName, out p._finishDes);
        p._address = AddressSheet(root, p);
        return root;
    }

    private static void WinnerPost(SceneObject frame, PrizePanel p)
    {
        // Both wells sit on this point. The strip is 210 high against 200 for "wallEmpty" and is
        // added later, so once activated it covers the empty message completely and nobody has to
        // hide that message.
        var at = new Vector2(0, 690);
        var empty = UiKit.Well(frame, "wallEmpty", new Vector2(920, 200), at);
        UiKit.Label(empty, "txt", "The latest winner shows up here", new Vector2(800, 60), Vector2.Zero, 38, ArtStyle.InkSoft);
        // Who and the pictures on top, the post across the whole strip, then when.
        var strip = UiKit.Well(frame, "prizeWall", new Vector2(920, 210), at);
        var ribbon = UiKit.Image(strip, "ribbon", ArtPaths.Ui("ribbon"), new Vector2(330, 62), new Vector2(-285, 105), sliced: true);
        // The pattern used throughout: without a sprite an image would be a plain rectangle in its
        // given tint, so a missing picture gets a fitting flat colour and the control stays
        // readable.
        if (ribbon.Sprite == null) ribbon.Color = ArtStyle.GoldDark;
        UiKit.Label(ribbon.Object, "txt", "Latest winner", new Vector2(290, 48), new Vector2(0, 3), 36, ArtStyle.TextLight, bold: true, outline: ArtStyle.TextOutline);
        p._prizwWallId = UiKit.Label(strip, "id", "", new Vector2(460, 46), new Vector2(-205, 48), 36, ArtStyle.TextDark, TextAnchor.MiddleLeft, bold: true);
        var content = UiKit.Label(strip, "content", "", new Vector2(870, 88), new Vector2(0, -20), 36, ArtStyle.TextDark, TextAnchor.UpperLeft);
        content.Wrap = true;
        p._prizwWallContent = content;
        p._prizwWallTime = UiKit.Label(strip, "time", "", new Vector2(460, 44), new Vector2(-205, -80), 36, ArtStyle.InkSoft, TextAnchor.MiddleLeft);
        // The pictures are centred at x = 75, 163 and 251, so they span 35 to 291. That fits
        // between the id label, which ends at 25, and the More button, which begins at 317; a
        // fourth picture would run into the button.
        p._prizeImags = new Image?[3];
        for (int k = 0; k < 3; k++)
        {
            var img = UiKit.Image(strip, "img" + (k + 1), ArtPaths.Icon("gift"), new Vector2(80, 80), new Vector2(75 + k * 88, 45), Color.White);
            img.PreserveAspect = true;
            // Hidden until there is a picture to show, so a post with fewer than three leaves no
            // gift icons behind.
            img.Object.SetActive(false);
            p._prizeImags[k] = img;
        }
        p._moreBtn = UiKit.Button(strip, "moreBtn", "blue", "More", new Vector2(136, 80), new Vector2(385, 45), 36);
        strip.SetActive(false);
        p._prizeWall = strip;
    }

    /// <summary>
    /// Builds the row of bubbles and the waiting text behind it. The bubbles are created once and
    /// start hidden; showing one means activating its entry in _puzzles.
    /// </summary>
    private static void Bubbles(SceneObject frame, PrizePanel p)
    {
        UiKit.Label(frame, "bubbleTitle", "Pop a bubble to win its chips", new Vector2(900, 54), new Vector2(0, 548), 38, ArtStyle.TextDark, bold: true);
        var wait = UiKit.Label(frame, "bubbleWait", "Bubbles float in from the server…", new Vector2(900, 50), new Vector2(0, 440), 38, ArtStyle.InkSoft);
        // One row holds the bobbing bubbles, so a wide window's layout moves them as one.
        var row = UiKit.Node(frame, "bubbles", new Vector2(900, 190), new Vector2(0, 440));
        for (int i = 0; i < PrizePanel.BubbleCount; i++)
        {
            // Centres are 150 apart starting at -375, so six bubbles run from -375 to 375 and
            // exactly fill the 900-wide row. A seventh would be centred at 525, outside it. Even
            // ones sit 18 up and odd ones 18 down, for a loose zigzag.
            var at = new Vector2(-375 + i * 150, i % 2 == 0 ? 18 : -18);
            var bubble = UiKit.Node(row, "puzzle" + i, new Vector2(150, 150), at);
            var k = UiKit.Node(bubble, "kongzhi", new Vector2(150, 150));
            var glow = UiKit.Image(k, "glow", ArtPaths.SoftGlow, new Vector2(190, 190), Vector2.Zero, ArtStyle.Glow.WithAlpha(0.55f));
            // A glow is mere decoration, so when its picture is missing it turns invisible; a
            // tinted square behind the bubble would look like a control.
            if (glow.Sprite == null) glow.Color = Color.Clear;
            var shell = UiKit.Image(k, "adBtn", ArtPaths.Bubble, new Vector2(146, 146), Vector2.Zero, Color.White);
            if (shell.Sprite == null) shell.Color = ArtStyle.Diamond.WithAlpha(0.5f);
            // The image has to be a raycast target, or presses would not reach the Button that
            // uses it as its graphic.
            shell.RaycastTarget = true;
            shell.Object.AddComponent<Button>().TargetGraphic = shell;
            var icon = UiKit.Image(k, "icon", ArtPaths.Prize(1), new Vector2(86, 86), Vector2.Zero, Color.White);
            icon.PreserveAspect = true;
            var video = UiKit.Image(k, "video", ArtPaths.Icon("video"), new Vector2(48, 48), new Vector2(46, -46));
            if (video.Sprite == null) video.Color = ArtStyle.ButtonRed.Bottom;
            // Same size and place as "adBtn" and added after it, so while active it takes the
            // presses in its stead. It carries no Button of its own; a press merely explains the
            // wait.
            var cover = UiKit.Image(k, "NoadBtn", ArtPaths.Bubble, new Vector2(146, 146), Vector2.Zero, new Color(90, 100, 120, 200));
            cover.RaycastTarget = true;
            // A word would not fit the bubble at a readable size: a clock, and a press says what it waits for.
            UiKit.Image(cover.Object, "clock", ArtPaths.Icon("clock"), new Vector2(70, 70), Vector2.Zero);
            UiKit.SayWhyWhenPressed(cover.Object, UiKit.VideoLoadingHint);
            cover.Object.SetActive(false);
            // Bobs without end between the resting height and 14 above it: 18 to 32 for even
            // bubbles, -18 to -4 for odd ones. The duration grows by 0.15 s per bubble (1.3, 1.45,
            // 1.6 …), so they drift out of step and don't move as a block.
            bubble.TweenAnchoredMoveY(at.Y + 14, 1.3f + 0.15f * i).SetEase(Ease.InOutSine).SetLoops(-1, yoyo: true);
            bubble.SetActive(false);
            // The array is not created here, unlike _prizeImags, so PrizePanel must already own
            // one with room for BubbleCount entries.
            p._puzzles[i] = bubble;
        }
        // Sits on the text's own object and watches the very array the panel uses, so the message
        // returns by itself as soon as no bubble is active.
        var hint = wait.Object.AddComponent<ShowWhenEmpty>();
        hint.Watched = p._puzzles;
    }

    /// <summary>
    /// Lays out eight slots on a ring, the selection frame and the spin button with its grey
    /// double. Nothing here picks a winning slot; the panel receives the slots and the frame
    /// through its fields.
    /// </summary>
    private static void Wheel(SceneObject frame, PrizePanel p)
    {
        var center = new Vector2(0, 60);
        var board = UiKit.Image(frame, "drawBoard", ArtPaths.Ui("panel_inner"), new Vector2(700, 560), center, sliced: true);
        // The tint is set first and overwritten on the next line if the picture is missing.
        board.Color = Board;
        if (board.Sprite == null) board.Color = BoardRim;
        var grid = board.Object;
        // Slots run clockwise from the top-left corner round the spin button in the middle.
        Vector2[] cells =
        [
            new(-220, 178), new(0, 178), new(220, 178), new(220, 0),
            new(220, -178), new(0, -178), new(-220, -178), new(-220, 0),
        ];
        // One index runs through cells, WheelPictures and _drawItems. The first two have eight
        // entries, so WheelSlots must not exceed eight. Object names count from 1: index 0 is
        // "drawItem1", at the top left.
        for (int s = 0; s < PrizePanel.WheelSlots; s++)
        {
            var cell = UiKit.Image(grid, "drawItem" + (s + 1), ArtPaths.Ui("item"), new Vector2(204, 162), cells[s], sliced: true);
            if (cell.Sprite == null) cell.Color = ArtStyle.ItemFill;
            var chip = UiKit.Image(cell.Object, "icon", ArtPaths.PrizePiece(WheelPictures[s]), new Vector2(120, 120), new Vector2(0, 4), Color.White);
            chip.PreserveAspect = true;
            p._drawItems[s] = cell.Object;
        }
        // At 222 by 180 it reaches 9 units past a 204 by 162 slot on every side. It is added after
        // the slots, so it lies over them, and it starts on slot 1.
        var select = UiKit.Image(grid, "drawSelect", ArtPaths.Ui("select"), new Vector2(222, 180), cells[0], sliced: true);
        if (select.Sprite == null) select.Color = ArtStyle.Gold.WithAlpha(0.6f);
        select.Object.TweenScale(1.05f, 0.35f).SetEase(Ease.InOutSine).SetLoops(-1, yoyo: true);
        p._drawSelect = select.Object;

        // Made with an empty caption because the button needs both a word and a video icon; they
        // are added as children, placed above and below the middle.
        var spin = UiKit.Button(grid, "drawBtn", "yellow", "", new Vector2(204, 162), Vector2.Zero);
        UiKit.Label(spin.Object, "txt", "SPIN", new Vector2(180, 70), new Vector2(0, 22), 54, ArtStyle.TextLight, bold: true, outline: ArtStyle.ButtonYellow.LabelOutline);
        UiKit.Image(spin.Object, "video", ArtPaths.Icon("video"), new Vector2(56, 56), new Vector2(0, -38));
        p._drawBtn = spin;
        // Covers the spin button exactly and, being a raycast target added later, takes its
        // presses while active. It starts hidden, so the yellow button is the one seen at first.
        var noAd = UiKit.Image(grid, "noadDrawBtn", ArtPaths.Ui("button_grey"), new Vector2(204, 162), Vector2.Zero, sliced: true);
        if (noAd.Sprite == null) noAd.Color = ArtStyle.ButtonGrey.Bottom;
        noAd.RaycastTarget = true;
        UiKit.Label(noAd.Object, "txt", "Video loading…", new Vector2(184, 104), new Vector2(0, 4), 36, ArtStyle.TextLight, bold: true, outline: ArtStyle.ButtonGrey.LabelOutline).Wrap = true;
        UiKit.SayWhyWhenPressed(noAd.Object, UiKit.VideoLoadingHint);
        noAd.Object.SetActive(false);
        p._drawBtnNoAd = noAd.Object;
    }

    private static void PrizeList(SceneObject frame, PrizePanel p)
    {
        UiKit.Label(frame, "listTitle", "My prize chips", new Vector2(500, 60), new Vector2(-200, -268), 42, ArtStyle.TextDark, TextAnchor.MiddleLeft, bold: true);
        var addressBtn = UiKit.Button(frame, "addressBtn", "blue", "", new Vector2(330, 84), new Vector2(275, -268));
        UiKit.Image(addressBtn.Object, "icon", ArtPaths.Icon("cart"), new Vector2(56, 56), new Vector2(-118, 4));
        UiKit.Label(addressBtn.Object, "txt", "My address", new Vector2(230, 60), new Vector2(30, 4), 36, ArtStyle.TextLight, bold: true, outline: ArtStyle.ButtonBlue.LabelOutline);
        p._addressBtn = addressBtn;

        // With the local-server ribbon under it the list ends higher, so the ribbon hides no row.
        float cut = GameServices.Config.LocalServer ? 110 : 0;
        // The centre moves up by half the cut, so the top edge stays put and just the bottom
        // rises. Without a cut the well spans -310 to -870; with 110 it is 450 high, centred at
        // -535, and spans -310 to -760, clear of the ribbon placed at -834.
        var well = UiKit.Well(frame, "prizeWell", new Vector2(920, 560 - cut), new Vector2(0, -590 + cut / 2));
        var empty = UiKit.Label(well, "empty", "Win chips in the bubbles and on the wheel", new Vector2(860, 60), Vector2.Zero, 38, ArtStyle.InkSoft);
        var content = UiKit.ScrollList(well, "view", new Vector2(900, 540 - cut), Vector2.Zero, 10);
        // The content's parent is the list's visible window. Stretching it with margins of 10 ties
        // it to the well, so the list follows when the two-column layout gives the well another
        // height.
        content.Parent!.Stretch(10, 10, 10, 10);
        p._myprizeParent = content;
        // Goes by active children, not by the number of children: rows that are kept but switched
        // off still count as an empty list.
        empty.Object.AddComponent<ShowWhenEmpty>().Container = content;
        p._myprizeItem = Source(frame, "myprizeItem", MyPrizeItemPath);
    }

    /// <summary>One chip collection: the prize, its chips as a bar, and a tap to exchange.</summary>
    private static SceneObject MyPrizeItem(SceneObject parent)
    {
        // No component keeps references to the parts, so whoever fills a row has to find them by
        // child name or position. Renaming a child here means changing that code too.
        var card = UiKit.Image(parent, "myprize", ArtPaths.Ui("item"), new Vector2(884, 128), Vector2.Zero, sliced: true);
        if (card.Sprite == null) card.Color = ArtStyle.ItemFill;
        card.RaycastTarget = true;
        var o = card.Object;
        // The whole card is the button. The green "go" piece is an image with a caption and has no
        // Button of its own.
        o.AddComponent<Button>().TargetGraphic = card;
        var disc = UiKit.Image(o, "disc", ArtPaths.SoftGlow, new Vector2(130, 130), new Vector2(-370, 0), ArtStyle.Glow.WithAlpha(0.7f));
        if (disc.Sprite == null) disc.Color = Color.Clear;
        var icon = UiKit.Image(o, "icon", null, new Vector2(104, 104), new Vector2(-370, 0), Color.White);
        icon.PreserveAspect = true;
        UiKit.Label(o, "name", "", new Vector2(430, 48), new Vector2(-85, 30), 38, ArtStyle.TextDark, TextAnchor.MiddleLeft, bold: true);
        UiKit.Bar(o, "silder", new Vector2(430, 46), new Vector2(-85, -28), "yellow");
        // Added after the bar so that the numbers lie on top of the fill; the dark outline keeps
        // them legible over both the filled and the empty part.
        UiKit.Label(o, "fillText", "", new Vector2(420, 44), new Vector2(-85, -27), 36, ArtStyle.TextLight, bold: true, outline: ArtStyle.Ink);
        var go = UiKit.Image(o, "go", ArtPaths.Ui("button_green"), new Vector2(180, 84), new Vector2(330, 0), sliced: true);
        if (go.Sprite == null) go.Color = ArtStyle.ButtonGreen.Bottom;
        UiKit.Label(go.Object, "txt", "Redeem", new Vector2(164, 60), new Vector2(0, 4), 38, ArtStyle.TextLight, bold: true, outline: ArtStyle.ButtonGreen.LabelOutline);
        return o;
    }

    /// <summary>
    /// Gives the close button back through an out parameter, so this helper needs no knowledge of
    /// the panel component.
    /// </summary>
    private static SceneObject Rules(SceneObject root, out Button? close)
    {
        var sheet = Sheet(root, "rulesPanl");
        var frame = UiKit.Window(sheet, "frame", new Vector2(900, 1000), "Rules", out var c);
        close = c;
        var body = UiKit.Label(frame, "txt", RulesText, new Vector2(780, 700), new Vector2(0, -20), 36, ArtStyle.TextDark, TextAnchor.UpperLeft);
        body.Wrap = true;
        // The text wraps at 780 units and starts at the top of a 700-high box, so longer rules or
        // wider spacing use up the room at the bottom first.
        body.LineSpacing = 1.15f;
        return sheet;
    }

    private static SceneObject ExchangeSheet(SceneObject root, PrizePanel p)
    {
        var sheet = Sheet(root, "exchangePanel");
        var frame = UiKit.Window(sheet, "frame", new Vector2(820, 820), "Exchange", out var c);
        p._exchangeClose = c;
        Glow(frame, new Vector2(0, 150), 380);
        p._exchangeIcon = UiKit.Image(frame, "icon", null, new Vector2(200, 200), new Vector2(0, 150), Color.White);
        // The scale enlarges the 200-unit icon to 240 on screen while its layout size stays 200.
        p._exchangeIcon.Object.LocalScale = new Vector2(1.2f, 1.2f);
        p._exchangeDes = UiKit.Label(frame, "des", "", new Vector2(740, 70), new Vector2(0, -40), 48, ArtStyle.TextDark, bold: true);
        p._tips = UiKit.Label(frame, "tips", "", new Vector2(740, 56), new Vector2(0, -115), 38, ArtStyle.Bad, bold: true);
        p._exchangeBtn = UiKit.Button(frame, "exchangeBtn", "green", "Exchange", new Vector2(440, 140), new Vector2(0, -270));
        return sheet;
    }

    private static SceneObject SuccessSheet(SceneObject root, PrizePanel p)
    {
        var sheet = Sheet(root, "exchangeSuccese");
        // Added before the window so that the turning rays stay behind it and show around its
        // edges.
        Rays(sheet, new Vector2(0, 180));
        var frame = UiKit.Window(sheet, "frame", new Vector2(820, 820), "Congratulations!", out var c);
        // The window helper brings its own close button. It is switched off here, leaving "okBtn"
        // as the one button on this sheet.
        c.Object.SetActive(false);
        Glow(frame, new Vector2(0, 160), 380);
        p._exchangeSucceseIcon = UiKit.Image(frame, "icon", null, new Vector2(200, 200), new Vector2(0, 160), Color.White);
        p._exchangeSucceseIcon.Object.LocalScale = new Vector2(1.2f, 1.2f);
        var msg = UiKit.Label(frame, "txt", "Your prize is on its way! Keep your delivery address up to date.", new Vector2(720, 130), new Vector2(0, -60), 38, ArtStyle.TextDark);
        msg.Wrap = true;
        p._exchangeSucessClose = UiKit.Button(frame, "okBtn", "green", "OK", new Vector2(400, 140), new Vector2(0, -270));
        return sheet;
    }

    /// <summary>
    /// Shared by the prize center and the chips-won pop-up. It knows neither component: the caller
    /// gets the controls through the out parameters and stores them where it wants, and it also
    /// decides when to activate the returned sheet.
    /// </summary>
    private static SceneObject FinishSheet(SceneObject root, string name, out Button? finish, out Button? close, out Image icon, out Text title, out Text des)
    {
        var sheet = Sheet(root, name);
        Rays(sheet, new Vector2(0, 200));
        var frame = UiKit.Window(sheet, "frame", new Vector2(820, 840), "You won chips!", out var c);
        close = c;
        Glow(frame, new Vector2(0, 170), 360);
        icon = UiKit.Image(frame, "icon", null, new Vector2(120, 120), new Vector2(0, 170), Color.White);
        // The resting scale is set before the pulse starts, so the 120-unit icon swings between
        // 1.8 and 1.95, which is 216 to 234 units on screen.
        icon.Object.LocalScale = new Vector2(1.8f, 1.8f);
        icon.Object.TweenScale(1.95f, 0.7f).SetEase(Ease.InOutSine).SetLoops(-1, yoyo: true);
        title = UiKit.Label(frame, "name", "", new Vector2(740, 74), new Vector2(0, -30), 50, ArtStyle.GoldDark, bold: true, outline: ArtStyle.TextLight);
        des = UiKit.Label(frame, "des", "", new Vector2(720, 110), new Vector2(0, -120), 36, ArtStyle.TextDark);
        des.Wrap = true;
        finish = UiKit.Button(frame, "finishBtn", "green", "Collect", new Vector2(440, 140), new Vector2(0, -290));
        return sheet;
    }

    private static SceneObject AddressSheet(SceneObject root, PrizePanel p)
    {
        var sheet = Sheet(root, "address");
        var frame = UiKit.Window(sheet, "frame", new Vector2(900, 1060), "Delivery address", out var c);
        p._addressCloseBtn = c;
        UiKit.Label(frame, "note", "Kept on this device only", new Vector2(760, 50), new Vector2(0, 380), 38, ArtStyle.InkSoft);
        // Sized from the captions, so adding a caption adds a box without touching the panel's
        // array. The window's height does not grow with it.
        p._inputFiles = new InputField?[AddressFields.Length];
        for (int i = 0; i < AddressFields.Length; i++)
        {
            // Rows are 150 apart: y is 270, 120, -30 and -180, with the caption 22 above and the
            // box 42 below. The last box ends at -262, clear of the Save button's top at -335. A
            // fifth row's box would span -332 to -412 and overlap the button, so the layout has to
            // change with the list.
            float y = 270 - i * 150;
            UiKit.Label(frame, "label" + i, AddressFields[i], new Vector2(760, 50), new Vector2(0, y + 22), 38, ArtStyle.TextDark, TextAnchor.MiddleLeft, bold: true);
            var box = UiKit.Image(frame, "input" + i, ArtPaths.Ui("item"), new Vector2(760, 80), new Vector2(0, y - 42), sliced: true);
            if (box.Sprite == null) box.Color = ArtStyle.ItemFill;
            box.RaycastTarget = true;
            var field = box.Object.AddComponent<InputField>();
            var text = UiKit.Label(box.Object, "Text", "", new Vector2(720, 64), Vector2.Zero, 38, ArtStyle.TextDark, TextAnchor.MiddleLeft);
            // Keeps typed text at its set size; with best fit on, a long address would shrink as
            // it is typed.
            text.BestFit = false;
            var hint = UiKit.Label(box.Object, "Placeholder", "Tap to type", new Vector2(720, 64), Vector2.Zero, 38, ArtStyle.StarOff, TextAnchor.MiddleLeft);
            // The field needs both links: the text it writes the input into, and the hint object
            // it shows while there is no input.
            field.TextComponent = text;
            field.Placeholder = hint.Object;
            field.CharacterLimit = 120;
            p._inputFiles[i] = field;
        }
        p._addressSaveBtn = UiKit.Button(frame, "saveBtn", "green", "Save", new Vector2(400, 130), new Vector2(0, -400));
        return sheet;
    }

    // Prop pop-up and chips won

    private static SceneObject BuildProp(SceneObject parent)
    {
        // Builds the pop-up with two possible icons and three buttons in one place. The component
        // receives the whole choice and has to pick what is visible.
        var root = UiKit.PanelRoot(parent, "PropPanel");
        var p = root.AddComponent<PropPanel>();
        UiKit.Dim(root, 0.72f);
        Rays(root, new Vector2(0, 260));
        var frame = UiKit.Window(root, "frame", new Vector2(860, 940), "Lucky Catch!", out var close, new Vector2(0, -20));
        UiKit.PreparePopIn(frame);
        Utils.DoPanelAnimi(frame, 0.35f);
        p._closeBtn = close;
        Glow(frame, new Vector2(0, 200), 420);
        // Index 0 stays null so that an icon's index equals the number in its name: 1 is the
        // scratch picture and 2 the prize picture. The loop starts at 1, so art[0] is not read,
        // and code going through this array must expect the null.
        var icons = new SceneObject?[3];
        string[] art = ["", ArtPaths.PropScratch, ArtPaths.PropPrize];
        for (int k = 1; k < icons.Length; k++)
        {
            var img = UiKit.Image(frame, "icon" + k, art[k], new Vector2(280, 280), new Vector2(0, 200), Color.White);
            if (img.Sprite == null) img.Color = k == 1 ? ArtStyle.GiftCard : ArtStyle.ButtonPurple.Bottom;
            // Floats between 200 and 224. The tween is set up while the icon is still hidden, so
            // activating it is enough to show it.
            img.Object.TweenAnchoredMoveY(224, 1.2f).SetEase(Ease.InOutSine).SetLoops(-1, yoyo: true);
            img.Object.SetActive(false);
            icons[k] = img.Object;
        }
        p.icons = icons;
        var des = UiKit.Label(frame, "des", "", new Vector2(680, 130), new Vector2(0, -40), 38, ArtStyle.TextDark, bold: true);
        des.Wrap = true;
        p._des = des;

        // This button, the grey one and the green one share the same size and spot, so one at a
        // time can be seen. Just the grey one is hidden here, and the green one, added last, lies
        // over the yellow one until the panel sets their states.
        var ad = UiKit.Button(frame, "adcollectBtn", "yellow", "", new Vector2(540, 150), new Vector2(0, -250));
        UiKit.Image(ad.Object, "video", ArtPaths.Icon("video"), new Vector2(84, 84), new Vector2(-180, 4));
        UiKit.Label(ad.Object, "txt", "Free spin", new Vector2(340, 100), new Vector2(40, 4), 56, ArtStyle.TextLight, bold: true, outline: ArtStyle.ButtonYellow.LabelOutline);
        p._adcollectBtn = ad;
        var noAd = UiKit.Image(frame, "noadcollectBtn", ArtPaths.Ui("button_grey"), new Vector2(540, 150), new Vector2(0, -250), sliced: true);
        if (noAd.Sprite == null) noAd.Color = ArtStyle.ButtonGrey.Bottom;
        noAd.RaycastTarget = true;
        // A real Button, unlike the grey covers in the prize center, which call SayWhyWhenPressed.
        // The response to a press is thus left to the panel, through _noadcollectBtn.
        var noAdBtn = noAd.Object.AddComponent<Button>();
        noAdBtn.TargetGraphic = noAd;
        UiKit.Label(noAd.Object, "txt", "Video loading…", new Vector2(480, 110), new Vector2(0, 4), 46, ArtStyle.TextLight, bold: true, outline: ArtStyle.ButtonGrey.LabelOutline);
        noAd.Object.SetActive(false);
        p._noadcollectBtn = noAdBtn;
        p._collectBtn = UiKit.Button(frame, "collectBtn", "green", "Play now", new Vector2(540, 150), new Vector2(0, -250), 56);
        // The size must repeat that of the window above, since the notice is placed from it;
        // change both together.
        LocalServerNotice.OnBottomEdge(frame, new Vector2(860, 940));
        return root;
    }

    private static SceneObject BuildAward(SceneObject parent)
    {
        var root = UiKit.PanelRoot(parent, "PizeAwardPanel");
        var p = root.AddComponent<PizeAwardPanel>();
        // Reuses the sheet from the prize center, so a change in FinishSheet shows in both places.
        var sheet = FinishSheet(root, "finishPanel", out var finish, out var close, out var icon, out var name, out var des);
        // Sheet delivers its result hidden, but here the sheet is the entire content of the panel,
        // so it has to be on from the start.
        sheet.SetActive(true);
        // Only the collect button ends this pop-up.
        close?.Object.SetActive(false);
        // Depends on FinishSheet naming its window "frame"; the null-forgiving mark means a rename
        // would surface as a failure on the lines below, not here.
        var frame = sheet.Find("frame")!;
        UiKit.PreparePopIn(frame);
        Utils.DoPanelAnimi(frame, 0.35f);
        p._finishBtn = finish;
        p._finishIcon = icon;
        p._finishName = name;
        p._finishDes = des;
        return root;
    }

    // Winners' wall

    private static SceneObject BuildWall(SceneObject parent)
    {
        var root = UiKit.PanelRoot(parent, "PrizeWallPanel");
        var p = root.AddComponent<PrizeWallPanel>();
        var frame = UiKit.PopupFrame(root, new Vector2(1000, 1760), "Winners", out var close, dim: 0.75f, at: new Vector2(0, -20));
        Utils.DoPanelAnimi(frame, 0.35f);
        p._closeBtn = close;
        UiKit.Image(frame, "trophy", ArtPaths.Icon("trophy"), new Vector2(96, 96), new Vector2(-430, 850));

        // One row, so a wide window's layout keeps the tabs together.
        var tabs = UiKit.Node(frame, "tabs", new Vector2(920, 100), new Vector2(0, 710));
        // Tab centres are -345, -115, 115 and 345, leaving 6 units between the 224-wide tabs and
        // just filling the 920-wide row. WallTabs has four captions, so Pages must not exceed four
        // without adding more.
        for (int i = 0; i < PrizeWallPanel.Pages; i++)
        {
            var at = new Vector2(-345 + i * 230, 0);
            var off = UiKit.Image(tabs, "tab" + i, ArtPaths.Ui("tab_off"), new Vector2(224, 100), at, sliced: true);
            if (off.Sprite == null) off.Color = ArtStyle.ButtonGrey.Bottom;
            off.RaycastTarget = true;
            var btn = off.Object.AddComponent<Button>();
            btn.TargetGraphic = off;
            UiKit.Label(off.Object, "txt", WallTabs[i], new Vector2(204, 76), new Vector2(0, 4), 36, ArtStyle.TextLight, bold: true, outline: ArtStyle.ButtonGrey.LabelOutline);
            // The lit look is a child that covers the dim tab, caption included, and so carries
            // its own copy of the caption. Selecting a tab means activating this child; the dim
            // picture below stays the Button's graphic.
            var on = UiKit.Image(off.Object, "on", ArtPaths.Ui("tab_on"), new Vector2(224, 100), Vector2.Zero, sliced: true);
            if (on.Sprite == null) on.Color = ArtStyle.ButtonYellow.Bottom;
            UiKit.Label(on.Object, "txt", WallTabs[i], new Vector2(204, 76), new Vector2(0, 4), 36, ArtStyle.TextLight, bold: true, outline: ArtStyle.ButtonYellow.LabelOutline);
            on.Object.SetActive(false);
            p._togglesBtn[i] = btn;
            p._togglesOn[i] = on.Object;
        }
        // A copy, so that a change the panel makes to its captions can't reach the shared static
        // array.
        p.jumpToText = (string[])WallJumps.Clone();

        // Cash pages: a column header over the lines.
        var cash = UiKit.Well(frame, "cashScroll", new Vector2(920, 1260), new Vector2(0, 20));
        // A second header, for the second column of lines in a wide window.
        var header = UiKit.Node(cash, "heads", new Vector2(900, 50), new Vector2(0, 590));
        // Lies exactly on the first header, so it must stay hidden until a wide layout moves the
        // two apart.
        var headerTwin = UiKit.Node(cash, "headsTwin", new Vector2(900, 50), new Vector2(0, 590));
        // The order follows CashCols, and CashItem uses the same positions, which is what keeps
        // the headings above their columns.
        string[] heads = ["Player", "Times", "Date", "Won"];
        foreach (var row in new[] { header, headerTwin })
            for (int c = 0; c < 4; c++)
                UiKit.Label(row, "head" + c, heads[c], new Vector2(200, 50), new Vector2(CashCols[c], 0), 36, ArtStyle.InkSoft, bold: true);
        headerTwin.SetActive(false);
        // The list runs from 540 down to -620. That leaves 25 units below the headings, whose row
        // ends at 565, and 10 above the well's lower edge.
        p._cashTrans = UiKit.ScrollList(cash, "view", new Vector2(900, 1160), new Vector2(0, -40), 6);
        p._cashScroll = cash;
        p._cashItem = Source(frame, "cashItem", CashItemPath);

        var posts = UiKit.Well(frame, "prizeScroll", new Vector2(920, 1260), new Vector2(0, 20));
        p._prizwTrans = UiKit.ScrollList(posts, "view", new Vector2(900, 1240), Vector2.Zero, 12);
        // Takes the same place as the cash page, so one of the two must be off; the wall opens
        // with the cash lines.
        posts.SetActive(false);
        var wide = UiKit.WideWithList(frame, p._cashTrans);
        // Parent is the list's visible window, not the content. The wide layout was created for
        // the cash list, so the posts list has to be added for it to be treated alike.
        wide.Twins.Add(p._prizwTrans.Parent!);
        wide.Header = header;
        wide.HeaderTwin = headerTwin;
        wide.Larger = tabs;
        p._prizeScroll = posts;
        p._prizeItem = Source(frame, "prizeItem", PostItemPath);

        var jump = UiKit.Button(frame, "jumpToBtn", "green", "", new Vector2(560, 140), new Vector2(0, -720));
        p._jumpText = UiKit.Label(jump.Object, "txt", "", new Vector2(500, 100), new Vector2(0, 4), 48, ArtStyle.TextLight, bold: true, outline: ArtStyle.ButtonGreen.LabelOutline);
        p._jumpToBtn = jump;

        // The full-size picture: a tap anywhere closes it.
        var show = UiKit.Node(root, "imgShow", Vector2.Zero);
        // Needed because the node is created with zero size; stretching it makes the veil, and
        // with it the area that closes the picture, fill the panel.
        show.Stretch();
        var veil = UiKit.Dim(show, 0.9f);
        var showBtn = veil.Object.AddComponent<Button>();
        showBtn.TargetGraphic = veil;
        // The veil is the button's graphic. Shrinking it on a press, as buttons may do, would bare
        // the panel at the screen's edges.
        showBtn.PressedScale = 1f;
        var picture = UiKit.Image(show, "showImg", null, new Vector2(600, 600), new Vector2(0, 40), Color.White);
        picture.PreserveAspect = true;
        UiKit.Label(show, "hint", "Tap anywhere to close", new Vector2(700, 60), new Vector2(0, -820), 36, ArtStyle.TextLight, outline: ArtStyle.Ink);
        show.SetActive(false);
        p._imgShow = show;
        p._showImg = picture;
        p._imgShowBtn = showBtn;
        // This frame reaches the screen's bottom, so the ribbon sits on its lower edge from inside.
        LocalServerNotice.Add(frame, new Vector2(0, -1760 / 2 + 20));
        return root;
    }

    /// <summary>
    /// Column centres shared by the headings in BuildWall and the cells in CashItem. Moving a value
    /// moves both, but the cell widths in CashItem may then need adjusting.
    /// </summary>
    private static readonly float[] CashCols = [-300, -90, 110, 320];

    /// <summary>A payout line: player, times, date and the amount won.</summary>
    private static SceneObject CashItem(SceneObject parent)
    {
        var row = UiKit.Image(parent, "cash", ArtPaths.Ui("item"), new Vector2(884, 96), Vector2.Zero, sliced: true);
        if (row.Sprite == null) row.Color = ArtStyle.ItemFill;
        // Go by position, not by name: "amount" stands under the heading "Times", and "date (1)"
        // holds what was won.
        string[] names = ["userid", "amount", "date", "date (1)"];
        float[] widths = [240, 120, 240, 200];
        for (int c = 0; c < 4; c++)
        {
            // The last column is set apart by a larger size, its own colour and bold type. The
            // player's name in column 0 is bold too, but keeps the normal size and colour.
            bool won = c == 3;
            UiKit.Label(row.Object, names[c], "", new Vector2(widths[c], 60), new Vector2(CashCols[c], 0), won ? 40 : 36,
                won ? ArtStyle.DollarDark : ArtStyle.TextDark, bold: won || c == 0);
        }
        return row.Object;
    }

    /// <summary>A winner's post: who and when, the text, and up to three pictures.</summary>
    private static SceneObject PostItem(SceneObject parent)
    {
        // Fixed at 400 high. The title spans 188 to 132, the text 120 to 20 and the pictures 10 to
        // -190, so the text has room for its 100 units and no more before it reaches the pictures.
        var card = UiKit.Image(parent, "post", ArtPaths.Ui("item"), new Vector2(884, 400), Vector2.Zero, sliced: true);
        if (card.Sprite == null) card.Color = ArtStyle.ItemFill;
        var o = card.Object;
        var title = UiKit.Node(o, "titel", new Vector2(840, 56), new Vector2(0, 160));
        UiKit.Image(title, "avatar", ArtPaths.Icon("medal"), new Vector2(56, 56), new Vector2(-390, 0));
        UiKit.Label(title, "id", "", new Vector2(400, 50), new Vector2(-150, 0), 38, ArtStyle.TextDark, TextAnchor.MiddleLeft, bold: true);
        UiKit.Label(title, "time", "", new Vector2(350, 48), new Vector2(245, 0), 36, ArtStyle.InkSoft, TextAnchor.MiddleRight);
        var content = UiKit.Label(o, "content", "", new Vector2(830, 100), new Vector2(0, 70), 38, ArtStyle.TextDark, TextAnchor.UpperLeft);
        content.Wrap = true;
        var imgs = UiKit.Node(o, "imgs", new Vector2(840, 200), new Vector2(0, -90));
        // A picture's frame is there only while its picture is.
        var follow = imgs.AddComponent<ShowWith>();
        follow.Sources = new SceneObject?[PrizeWallPanel.PicturesPerPost];
        follow.Targets = new SceneObject?[PrizeWallPanel.PicturesPerPost];
        for (int k = 0; k < PrizeWallPanel.PicturesPerPost; k++)
        {
            var frame = UiKit.Image(imgs, "frame" + (k + 1), ArtPaths.Ui("panel_inner"), new Vector2(210, 196), new Vector2(-290 + k * 230, 0), sliced: true);
            if (frame.Sprite == null) frame.Color = ArtStyle.PanelInner;
            // Placed on the frame's centre and 20 smaller both ways, which leaves a 10-unit
            // border. It is created after the frame so that it lies on top.
            var img = UiKit.Image(imgs, "Image" + (k + 1), ArtPaths.Icon("gift"), new Vector2(190, 176), new Vector2(-290 + k * 230, 0), Color.White);
            img.PreserveAspect = true;
            img.RaycastTarget = true;
            // Each picture is a button in its own right, so a press can be told apart by picture.
            img.Object.AddComponent<Button>().TargetGraphic = img;
            follow.Sources[k] = img.Object;
            follow.Targets[k] = frame.Object;
        }
        return o;
    }

    // Shared pieces

    /// <summary>A hidden full-screen sheet over the panel, with its own veil.</summary>
    private static SceneObject Sheet(SceneObject root, string name)
    {
        var sheet = UiKit.Node(root, name, Vector2.Zero);
        sheet.Stretch();
        // The veil goes in first so that whatever the caller adds to the returned sheet lies above
        // it. The caller also has to activate the sheet when it is wanted.
        UiKit.Dim(sheet, 0.6f);
        sheet.SetActive(false);
        return sheet;
    }

    private static void Rays(SceneObject parent, Vector2 at)
    {
        var rays = UiKit.Image(parent, "rays", ArtPaths.Rays, new Vector2(1100, 1100), at, ArtStyle.Glow.WithAlpha(0.45f));
        if (rays.Sprite == null) rays.Color = Color.Clear;
        // One full turn takes 18 seconds. Linear easing matters with endless loops: any other
        // curve would slow down or jerk each time a turn starts over.
        rays.Object.TweenRotate(360, 18f).SetEase(Ease.Linear).SetLoops(-1);
    }

    private static void Glow(SceneObject parent, Vector2 at, float size)
    {
        var glow = UiKit.Image(parent, "glow", ArtPaths.SoftGlow, new Vector2(size, size), at, ArtStyle.Glow.WithAlpha(0.8f));
        // Invisible when the picture is missing, for the same reason as the rays: a tinted square
        // would stand behind the icon.
        if (glow.Sprite == null) glow.Color = Color.Clear;
    }

    /// <summary>A hidden stand-in that names the template rows are made from.</summary>
    private static SceneObject Source(SceneObject parent, string name, string path)
    {
        var o = UiKit.Node(parent, name, new Vector2(10, 10));
        // Holds the path alone and builds no row, so the row's template has to be registered under
        // that same path. The node's size has no effect while it is hidden.
        o.AddComponent<TemplateSource>().Path = path;
        o.SetActive(false);
        return o;
    }

    /// <summary>A vertical scroll list; returns the content that rows go under.</summary>
}

/// <summary>Shows its object (a "nothing here yet" hint) only while nothing it watches is shown.</summary>
public sealed class ShowWhenEmpty : Component
{
    /// <summary>Any active child of this container counts as something shown.</summary>
    public SceneObject? Container;
    /// <summary>
    /// Objects watched besides the container. Entries may be null and then count as not shown, so
    /// the array can be assigned before it is filled.
    /// </summary>
    public SceneObject?[] Watched = [];
    /// <summary>
    /// Asks anew each frame, so code that adds, hides or removes objects need not report it. The
    /// search ends at the first active one. With no container and an empty array nothing counts as
    /// shown, so the hint is visible.
    /// </summary>
    public override void LateUpdate()
    {
        bool any = false;
        if (Container != null)
            for (int i = 0; i < Container.ChildCount && !any; i++) any = Container.GetChild(i).ActiveSelf;
        for (int i = 0; i < Watched.Length && !any; i++) any = Watched[i] is { ActiveSelf: true };
        var text = GetComponent<Text>();
        // Enabled equal to any means the state is wrong, so it is written just when it has to
        // change. The Text is switched, not the object, because deactivating the object would take
        // this component down with it. Without a Text on the same object nothing happens.
        if (text != null && text.Enabled == any) text.Enabled = !any;
    }
}

/// <summary>Keeps each target shown exactly while its source is (a picture's frame with its picture).</summary>
public sealed class ShowWith : Component
{
    /// <summary>
    /// Pairs with Targets by index. If the lengths differ, the surplus entries of the longer array
    /// are ignored.
    /// </summary>
    public SceneObject?[] Sources = [];
    public SceneObject?[] Targets = [];

    /// <summary>
    /// Copies the state one way, from source to target: a target switched by other code is set back
    /// here. Pairs with a null on either side are skipped.
    /// </summary>
    public override void LateUpdate()
    {
        for (int i = 0; i < Sources.Length && i < Targets.Length; i++)
        {
            var target = Targets[i];
            if (Sources[i] is not { } source || target == null) continue;
            // Compares each object's own flag, so hiding a common parent changes nothing here, and
            // SetActive is called just when the two differ.
            if (target.ActiveSelf != source.ActiveSelf) target.SetActive(source.ActiveSelf);
        }
    }
}
