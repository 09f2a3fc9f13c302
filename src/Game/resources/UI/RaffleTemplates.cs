/*
 * Builds the scene objects of the free-raffle popup in code and registers the builders with a
 * TemplateLibrary under path strings. BuildRaffle creates the popup, adds a RaffleDrawPanel to its
 * root and hands that component its labels, buttons and sheets by assigning fields; three helpers
 * then add overlays that start hidden. No button is wired here, and labels with changing text
 * start empty for the panel to fill. BuildHistoryItem makes a past-round row on its own, without a
 * component, so its children are known by name. Positions are offsets from the parent's centre,
 * with y pointing up.
 */
using System.Numerics;
using TidalCatch.Engine;
using TidalCatch.Game.Art;

namespace TidalCatch.Game.UI;

/// <summary>Templates of the raffle screen and its past-round rows.</summary>
public static class RaffleTemplates
{
    /// <summary>
    /// Sizes both the array and the loop for the winner's prize pictures. The offsets are made for
    /// three: k = 0, 1, 2 gives x = -270, 0, 270, while a fourth picture would be centred at 540,
    /// outside the 900-wide well.
    /// </summary>
    public const int WinnerPictures = 3;

    public static void Register(TemplateLibrary t)
    {
        t.Register("UI/RaffleDrawPanel", BuildRaffle);
        // The row's path is a constant on RaffleDrawPanel, so code that loads rows through it
        // follows a rename by itself. The literal path above has to be kept equal by hand wherever
        // it is used.
        t.Register(RaffleDrawPanel.HistoryItemPath, BuildHistoryItem);
    }

    private static SceneObject BuildRaffle(SceneObject parent)
    {
        var root = UiKit.PanelRoot(parent, "RaffleDrawPanel");
        // The component is added before the widgets, so that each widget can be stored in its
        // field as soon as it is made.
        var p = root.AddComponent<RaffleDrawPanel>();
        var frame = UiKit.PopupFrame(root, new Vector2(980, 1640), "Free Raffle", out var close, at: new Vector2(0, -20));
        UiKit.WideInTwoColumns(frame);
        Utils.DoPanelAnimi(frame, 0.35f);
        p._closeBtn = close;
        // Beside the rules button: the frame's lower edge carries the local-server ribbon.
        SharedPanelTemplates.OddsButton(frame, new Vector2(-280, 720), OddsSheets.Raffle);
        p._ruleBtn = UiKit.IconButton(frame, "ruleBtn", "question", 90, new Vector2(-420, 720));

        // Account and countdown.
        var head = UiKit.Well(frame, "head", new Vector2(900, 150), new Vector2(0, 600));
        UiKit.Label(head, "idTitle", "My ID", new Vector2(200, 50), new Vector2(-330, 35), 36, ArtStyle.InkSoft, TextAnchor.MiddleLeft);
        p._accountId = UiKit.Label(head, "accountId", "", new Vector2(400, 52), new Vector2(-230, -25), 38, ArtStyle.TextDark, TextAnchor.MiddleLeft, bold: true);
        UiKit.Image(head, "clock", ArtPaths.Icon("clock"), new Vector2(70, 70), new Vector2(30, 0));
        UiKit.Label(head, "cutTitle", "Gift card drawn in", new Vector2(370, 48), new Vector2(262, 35), 36, ArtStyle.InkSoft);
        p._cutDownTxt = UiKit.Label(head, "cutDown", "", new Vector2(330, 64), new Vector2(262, -22), 54, ArtStyle.GoldDark, bold: true);

        // This round's codes.
        var codes = UiKit.Well(frame, "codes", new Vector2(900, 470), new Vector2(0, 270));
        UiKit.Label(codes, "title", "My raffle codes", new Vector2(500, 56), new Vector2(-180, 190), 40, ArtStyle.TextDark, TextAnchor.MiddleLeft, bold: true);
        p._myCodeProgress = UiKit.Label(codes, "progress", "", new Vector2(200, 56), new Vector2(330, 190), 40, ArtStyle.DollarDark, TextAnchor.MiddleRight, bold: true);
        for (int i = 0; i < RaffleDrawPanel.CodeSlots; i++)
        {
            var slot = UiKit.Image(codes, "code" + i, ArtPaths.Ui("item"), new Vector2(284, 120), new Vector2(-290 + i % 3 * 290, 80 - i / 3 * 135), sliced: true);
            // Sprite is null when the art could not be supplied; a flat colour then stands in so
            // the slot stays visible.
            if (slot.Sprite == null) slot.Color = ArtStyle.ItemFill;
            // The array is filled here, not created: RaffleDrawPanel must already hold one with at
            // least CodeSlots entries once the component is added. The same goes for _myCodeTxts
            // below, whereas _prizeImags is created in this method.
            p._myRaffleCodeTxts[i] = UiKit.Label(slot.Object, "Text", "", new Vector2(274, 104), Vector2.Zero, 36, ArtStyle.Ink, bold: true);
        }
        var get = UiKit.Button(codes, "getCodeBtn", "yellow", "", new Vector2(560, 120), new Vector2(0, -165));
        UiKit.Image(get.Object, "video", ArtPaths.Icon("video"), new Vector2(80, 80), new Vector2(-190, 4));
        UiKit.Label(get.Object, "txt", "Get a code", new Vector2(360, 90), new Vector2(40, 4), 48, ArtStyle.TextLight, bold: true, outline: ArtStyle.ButtonYellow.LabelOutline);
        p._getCodeBtn = get;
        // Has the size and position of the yellow button, so the two are alternatives for one
        // spot. It is a plain image without a Button, but as a raycast target it still catches
        // taps meant for that spot.
        var noAd = UiKit.Image(codes, "getCodeNoAdBtn", ArtPaths.Ui("button_grey"), new Vector2(560, 120), new Vector2(0, -165), sliced: true);
        if (noAd.Sprite == null) noAd.Color = ArtStyle.ButtonGrey.Bottom;
        noAd.RaycastTarget = true;
        UiKit.Label(noAd.Object, "txt", "Video loading…", new Vector2(500, 90), new Vector2(0, 4), 44, ArtStyle.TextLight, bold: true, outline: ArtStyle.ButtonGrey.LabelOutline);
        p._getCodeNoAdBtn = noAd.Object;

        // The latest finished round, or its empty state.
        var last = UiKit.Well(frame, "last", new Vector2(900, 330), new Vector2(0, -160));
        p._moreHistoryBtn = UiKit.Button(last, "moreHistoryBtn", "blue", "History", new Vector2(220, 80), new Vector2(320, 115), 38);
        // The details of the finished round hang under this one node, which starts inactive while
        // the "historyOff" label stays active. The panel therefore opens on the empty state and
        // can swap the two without touching single labels.
        var on = UiKit.Node(last, "historyOn", new Vector2(900, 330));
        p._totalRound = UiKit.Label(on, "totalRound", "", new Vector2(560, 56), new Vector2(-150, 115), 38, ArtStyle.TextDark, TextAnchor.MiddleLeft, bold: true);
        UiKit.Label(on, "winTitle", "Winning code", new Vector2(320, 48), new Vector2(-250, 45), 36, ArtStyle.InkSoft, TextAnchor.MiddleLeft);
        p._winNumber = UiKit.Label(on, "winNumber", "", new Vector2(300, 60), new Vector2(80, 45), 46, ArtStyle.GoldDark, TextAnchor.MiddleLeft, bold: true);
        UiKit.Label(on, "mineTitle", "My codes", new Vector2(320, 48), new Vector2(-250, -15), 36, ArtStyle.InkSoft, TextAnchor.MiddleLeft);
        // Here the codes stand on one line, 144 apart, which is also the label width: i = 0 is at
        // x = -360 and i = 5 at 360, so six codes are centred in the well.
        for (int i = 0; i < RaffleDrawPanel.CodeSlots; i++)
            p._myCodeTxts[i] = UiKit.Label(on, "myCode" + i, "", new Vector2(144, 48), new Vector2(-360 + i * 144, -75), 36, ArtStyle.Ink);
        var failed = UiKit.Label(on, "failed", "Not won", new Vector2(220, 60), new Vector2(320, 40), 38, ArtStyle.Bad, bold: true);
        failed.Object.LocalRotation = 12;
        // The wording is fixed, so the panel gets the object to switch on and off rather than the
        // Text.
        p._failed = failed.Object;
        on.SetActive(false);
        p._historyOn = on;
        var off = UiKit.Label(last, "historyOff", "No round has been drawn yet.\nGet a code and wait for the draw!", new Vector2(700, 160), new Vector2(-80, -20), 36, ArtStyle.InkSoft);
        p._historyOff = off.Object;

        // The latest winner's post.
        var post = UiKit.Well(frame, "post", new Vector2(900, 380), new Vector2(0, -540));
        UiKit.Label(post, "title", "Lucky winner", new Vector2(500, 56), new Vector2(-180, 140), 38, ArtStyle.TextDark, TextAnchor.MiddleLeft, bold: true);
        p._moreFreeRaffleBtn = UiKit.Button(post, "moreFreeRaffleBtn", "blue", "More", new Vector2(200, 80), new Vector2(330, 140), 38);
        p._prizwWallId = UiKit.Label(post, "wallId", "", new Vector2(450, 48), new Vector2(-205, 86), 38, ArtStyle.Ink, TextAnchor.MiddleLeft, bold: true);
        p._prizwWallTime = UiKit.Label(post, "wallTime", "", new Vector2(360, 48), new Vector2(228, 86), 36, ArtStyle.InkSoft, TextAnchor.MiddleRight);
        p._prizwWallContent = UiKit.Label(post, "wallContent", "", new Vector2(840, 86), new Vector2(0, 18), 36, ArtStyle.TextDark, TextAnchor.UpperLeft);
        p._prizeImags = new Image?[WinnerPictures];
        for (int k = 0; k < WinnerPictures; k++)
        {
            // Starts without a sprite and hidden, so a post with fewer pictures leaves no empty
            // tiles. PreserveAspect keeps a picture of another shape undistorted inside the 180 by
            // 140 box.
            var img = UiKit.Image(post, "prizeImag" + k, null, new Vector2(180, 140), new Vector2(-270 + k * 270, -100), ArtStyle.ItemFillAlt);
            img.PreserveAspect = true;
            img.Object.SetActive(false);
            p._prizeImags[k] = img;
        }

        // Right of the odds button in the lower left corner.
        LocalServerNotice.OnBottomEdge(frame, new Vector2(980, 1640), x: 90, width: LocalServerNotice.BesideCornerButtonWidth);
        // The sheets are built last so that they lie over the content already made. The rules
        // sheet is a child of the frame and shares its movement; the other two hang on the root,
        // outside the frame.
        BuildRules(frame, p);
        BuildWinSheet(root, p);
        BuildHistorySheet(root, p);
        return root;
    }


    private static void BuildRules(SceneObject frame, RaffleDrawPanel p)
    {
        var sheet = UiKit.Node(frame, "rulePanel", new Vector2(980, 1640));
        UiKit.Dim(sheet, 0.72f);
        var box = UiKit.Window(sheet, "box", new Vector2(860, 900), "Rules", out var close);
        // The 6 in this text is a literal and does not follow RaffleDrawPanel.CodeSlots. Change
        // both together, along with the slot layouts.
        UiKit.Label(box, "text",
            "1. Watch a video to get a raffle code. You can hold up to 6 codes in each round.\n"
            + "2. When the countdown ends, one winning code is drawn for the round.\n"
            + "3. If the winning code is one of yours, you win the round's prize: a gift card.\n"
            + "4. A new round starts right after each draw.",
            new Vector2(760, 640), new Vector2(0, -40), 36, ArtStyle.TextDark, TextAnchor.UpperLeft);
        p._ruleCloseBtn = close;
        p._rulePanel = sheet;
        sheet.SetActive(false);
    }

    private static void BuildWinSheet(SceneObject root, RaffleDrawPanel p)
    {
        var sheet = UiKit.PanelRoot(root, "winPanel");
        UiKit.Dim(sheet, 0.72f);
        var box = UiKit.Window(sheet, "box", new Vector2(860, 760), "New code!", out var close);
        UiKit.Label(box, "title", "Your new raffle code", new Vector2(760, 60), new Vector2(0, 200), 40, ArtStyle.InkSoft);
        p._winCode = UiKit.Label(box, "winCode", "", new Vector2(700, 140), new Vector2(0, 80), 110, ArtStyle.GoldDark, bold: true, outline: ArtStyle.TextLight);
        p._winCutDown = UiKit.Label(box, "winCutDown", "", new Vector2(760, 96), new Vector2(0, -60), 38, ArtStyle.TextDark);
        // OK and the corner close button are two separate ways out of this sheet. Both are handed
        // to the panel, which has to give each its action.
        p._goRaffleBtn = UiKit.Button(box, "goRaffleBtn", "green", "OK", new Vector2(420, 130), new Vector2(0, -230));
        p._winCloseBtn = close;
        p._winPanel = sheet;
        sheet.SetActive(false);
    }

    private static void BuildHistorySheet(SceneObject root, RaffleDrawPanel p)
    {
        var sheet = UiKit.PanelRoot(root, "historyPanel");
        UiKit.Dim(sheet, 0.72f);
        var box = UiKit.Window(sheet, "box", new Vector2(960, 1500), "Past rounds", out var close);
        // Rows must be parented to the node ScrollList returns, not to the window, in order to
        // scroll; that is why this node is stored as _historyParent. The rows are 880 wide and fit
        // the 900-wide view.
        var content = UiKit.ScrollList(box, "view", new Vector2(900, 1300), new Vector2(0, -60), 12, 10);
        p._historyParent = content;
        p._historyCloseBtn = close;
        p._historyPanel = sheet;
        sheet.SetActive(false);
    }

    /// <summary>One past round: its name, the winning number, the player's six codes and the not-won mark.</summary>
    private static SceneObject BuildHistoryItem(SceneObject parent)
    {
        // The round and its winning code; under them the player's codes on a line of their own.
        var item = UiKit.Image(parent, "historyItem", ArtPaths.Ui("item"), new Vector2(880, 250), Vector2.Zero, sliced: true);
        if (item.Sprite == null) item.Color = ArtStyle.ItemFill;
        // Only the root object is returned, so code that fills a row has to look its labels up by
        // name. Renaming "on", "total", "winNumber", "myNumberGroup" or "failed" breaks such a
        // lookup without a compile error.
        var on = UiKit.Node(item.Object, "on", new Vector2(880, 250));
        UiKit.Label(on, "total", "", new Vector2(520, 50), new Vector2(-160, 90), 38, ArtStyle.TextDark, TextAnchor.MiddleLeft, bold: true);
        UiKit.Label(on, "winTitle", "Winning code", new Vector2(270, 48), new Vector2(-275, 38), 36, ArtStyle.InkSoft, TextAnchor.MiddleLeft);
        UiKit.Label(on, "winNumber", "", new Vector2(260, 52), new Vector2(20, 38), 42, ArtStyle.GoldDark, TextAnchor.MiddleLeft, bold: true);
        var group = UiKit.Node(on, "myNumberGroup", new Vector2(860, 110), new Vector2(0, -62));
        UiKit.Label(group, "Text", "My codes", new Vector2(270, 48), new Vector2(-275, 28), 36, ArtStyle.InkSoft, TextAnchor.MiddleLeft);
        // Counts from 1 because the plain name "Text" is taken by the heading. The position uses i
        // - 1, so "Text1" is at x = -350 and "Text6" at 350; a zero-based code n belongs to "Text"
        // + (n + 1).
        for (int i = 1; i <= RaffleDrawPanel.CodeSlots; i++)
            UiKit.Label(group, "Text" + i, "", new Vector2(140, 48), new Vector2(-350 + (i - 1) * 140, -26), 36, ArtStyle.Ink);
        var failed = UiKit.Label(on, "failed", "Not won", new Vector2(220, 60), new Vector2(320, 60), 38, ArtStyle.Bad, bold: true);
        failed.Object.LocalRotation = 12;
        // The row is handed back hidden, so whoever adds it to the list must also activate it.
        item.Object.SetActive(false);
        return item.Object;
    }
}
