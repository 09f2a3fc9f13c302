/*
 * Builds the cash-out screens as scene objects and registers one builder per path with a
 * TemplateLibrary. Most screens start from Popup, which makes the root, the dimmed backdrop and a
 * window named "frame"; the builder then adds its panel component to the root, finds the frame by
 * that name and stores the widgets in the component's fields. Choice, Notice, EmailInput,
 * ConditionRow and RequestsSheet make the pieces that recur. Sheets and pages that belong to a
 * later step start inactive, and the panels decide when to show them. No balance is read and no
 * request is sent here.
 */
using System.Numerics;
using TidalCatch.Engine;
using TidalCatch.Game.Art;

namespace TidalCatch.Game.UI;

/// <summary>Templates of the cash-out screens: PayPal, gift card and diamonds, the e-mail request, the tiers and the web page.</summary>
public static class RedeemTemplates
{
    /// <summary>
    /// Applied in EmailInput, so the e-mail screen and the address page of the tier screen share
    /// the same limit.
    /// </summary>
    public const int EmailLimit = 80;

    public static void Register(TemplateLibrary t)
    {
        t.Register("UI/Redeem6Panel", BuildRedeem6);
        t.Register("UI/ExchangePanel", BuildExchange);
        t.Register("UI/EmailPanel", BuildEmail);
        t.Register("UI/Redeem5Panel", BuildRedeem5);
        // The tier row and the web tip are registered under constants of the panels they belong
        // to, so a renamed path needs changing in one place. The literal paths must be kept equal
        // by hand wherever they are loaded.
        t.Register(Redeem5Panel.RowPath, BuildTierRow);
        t.Register("UI/RedeemPanel", BuildRedeemWeb);
        t.Register(RedeemPanel.TipPath, BuildWebTip);
    }


    /// <summary>
    /// Makes the empty notice line that the panel fills through its _platforTips field. The object
    /// name "platforTips" matters as well: BuildRedeem6 moves this label by that name in its wide
    /// layout.
    /// </summary>
    private static Text Notice(SceneObject frame, float y) =>
        UiKit.Label(frame, "platforTips", "", new Vector2(880, 140), new Vector2(0, y), 36, ArtStyle.InkSoft);

    /// <summary>
    /// Returns the root, not the window. Callers add their component to the root and reach the
    /// window with Find("frame"), whose result they assume is not null, so the name "frame" must
    /// not change. The close button comes back unwired for the panel to take over.
    /// </summary>
    private static SceneObject Popup(SceneObject parent, string name, Vector2 size, string title, out Button close)
    {
        var root = UiKit.PanelRoot(parent, name);
        UiKit.Dim(root);
        var frame = UiKit.Window(root, "frame", size, title, out close, new Vector2(0, -20));
        // Readies the frame for the opening animation that the next call starts, so the two calls
        // belong in this order.
        UiKit.PreparePopIn(frame);
        Utils.DoPanelAnimi(frame, 0.35f);
        // A landscape window draws the tall cash-out screens in two columns, larger.
        root.AddComponent<WideZoom>().Frame = frame;
        // Only tall windows are split in two columns. ExchangePanel with a height of 1200 passes
        // the test, RedeemPanel with 1000 does not. The two excluded screens are taller than 1100
        // but set up their own wide layouts, WideArranged and WideWithList, and must not get a
        // second one.
        if (size.Y > 1100 && name is not ("Redeem5Panel" or "Redeem6Panel")) UiKit.WideInTwoColumns(frame);
        return root;
    }

    /// <summary>A cash-out choice: the picture, the amount and the redeem button.</summary>
    private static Button Choice(SceneObject parent, string name, string icon, string amount, Vector2 at, Color tint)
    {
        // The card takes the name given by the caller, which uses it later to add a label to the
        // card or to move it in a wide window. The inner parts have the same names on every card,
        // so they can be told apart only through their card.
        var card = UiKit.Well(parent, name, new Vector2(860, 230), at);
        var pic = UiKit.Image(card, "icon", ArtPaths.Icon(icon), new Vector2(150, 150), new Vector2(-320, 0));
        if (pic.Sprite == null) pic.Color = tint;
        UiKit.Label(card, "amount", amount, new Vector2(360, 110), new Vector2(-40, 0), 72, ArtStyle.DollarDark, TextAnchor.MiddleLeft, bold: true, outline: ArtStyle.TextLight);
        // The amount on the card is label text only and the button carries no value. The panel has
        // to know which of its button fields stands for which amount, so a changed label needs a
        // matching change there.
        return UiKit.Button(card, "btn", "green", "REDEEM", new Vector2(260, 120), new Vector2(270, 0), 44);
    }

    private static SceneObject BuildRedeem6(SceneObject parent)
    {
        var root = Popup(parent, "Redeem6Panel", new Vector2(960, 1300), "Cash Out", out var close);
        var p = root.AddComponent<Redeem6Panel>();
        // Popup returned the root; the window inside it is needed as the parent of everything that
        // should move and scale with the popup.
        var frame = root.Find("frame")!;
        p._closeBtn = close;
        p._rulesBtn = UiKit.IconButton(frame, "rulesBtn", "question", 90, new Vector2(-410, 590));

        var balance = UiKit.Well(frame, "balance", new Vector2(860, 220), new Vector2(0, 380));
        UiKit.Image(balance, "paypal", ArtPaths.Icon("cash"), new Vector2(130, 130), new Vector2(-330, 0));
        UiKit.Label(balance, "title", "My balance", new Vector2(400, 52), new Vector2(0, 60), 38, ArtStyle.InkSoft);
        // "$0" is a starting text that shows until the panel writes the real balance.
        p._myDL = UiKit.Label(balance, "myDL", "$0", new Vector2(560, 110), new Vector2(40, -25), 88, ArtStyle.DollarDark, bold: true, outline: ArtStyle.TextLight);

        UiKit.Label(frame, "via", "Redeem by PayPal", new Vector2(860, 60), new Vector2(0, 210), 40, ArtStyle.TextDark, bold: true);
        // Each card is 230 high and the centres are 250 apart, which leaves a gap of 20: the first
        // card ends at y = -65 and the second begins at -85.
        p._trans1Btn = Choice(frame, "trans1", "dollar", "$200", new Vector2(0, 50), ArtStyle.Dollar);
        p._trans2Btn = Choice(frame, "trans2", "dollar", "$300", new Vector2(0, -200), ArtStyle.Dollar);
        p._tiersBtn = UiKit.Button(frame, "tiersBtn", "blue", "CASH REWARDS BY TIER", new Vector2(620, 110), new Vector2(0, -400), 38);
        p._platforTips = Notice(frame, -560);
        LocalServerNotice.OnBottomEdge(frame, new Vector2(960, 1300));

        // Built after the cards and with the frame's full size, so that its dimmed backdrop covers
        // them while the rules are open.
        var rules = UiKit.Node(frame, "rules", new Vector2(960, 1300));
        UiKit.Dim(rules, 0.72f);
        var box = UiKit.Window(rules, "box", new Vector2(860, 860), "Rules", out var rulesClose);
        // The $200 and $300 in this text are literals, as are those on the two cards above. They
        // have to be changed together.
        UiKit.Label(box, "text",
            "1. Dollars come from dollar fish, bottles, sign-in days and the wheel.\n"
            + "2. From $200 on you can request a PayPal cash-out of $200 or $300.\n"
            + "3. Enter the e-mail address of your PayPal account; the request is reviewed and paid to it.\n"
            + "4. The amount leaves your balance once the request has been sent.",
            new Vector2(760, 620), new Vector2(0, -40), 38, ArtStyle.TextDark, TextAnchor.UpperLeft);
        p._rulesCloseBtn = rulesClose;
        p._rules = rules;
        rules.SetActive(false);
        // A child of the balance well, not of the frame, so it moves along when the wide layout
        // places "balance" elsewhere.
        p._recordBtn = UiKit.IconButton(balance, "recordBtn", "gift", 90, new Vector2(360, 0));
        p._requests = RequestsSheet(frame, new Vector2(960, 1300));

        // In a wide window the balance, the tiers and the sponsor line on the left, the two PayPal
        // amounts together under their heading on the right.
        const float side = 490;
        // Place finds children of the frame by name, so these strings must match the names given
        // above. The columns are centred at -490 and 490. On the right the cards cover y from 210
        // to -20 and from -45 to -275, below the heading that ends at 220. The ribbon at -418 sits
        // on the lower edge, which is at -410 for a height of 820.
        UiKit.WideArranged(frame, new Vector2(1960, 820))
            .Place("rulesBtn", new Vector2(-910, 350))
            .Place("balance", new Vector2(-side, 190))
            .Place("tiersBtn", new Vector2(-side, -30))
            .Place("platforTips", new Vector2(-side, -215))
            .Place("via", new Vector2(side, 250))
            .Place("trans1", new Vector2(side, 95))
            .Place("trans2", new Vector2(side, -160))
            .Place(LocalServerNotice.Name, new Vector2(0, -418));
        return root;
    }

    /// <summary>The sheet that lists the player's cash-out requests and their state; hidden until its button opens it.</summary>
    private static CashOutList RequestsSheet(SceneObject parent, Vector2 size)
    {
        // The size must be that of the area to cover: 960 by 1300 for the frame of Redeem6Panel,
        // 980 by 1640 where the sheet hangs on the root of Redeem5Panel.
        var sheet = UiKit.Node(parent, "requests", size);
        // As a raycast target the backdrop takes the taps outside the box, which would otherwise
        // reach the buttons of the screen below.
        UiKit.Image(sheet, "dim", null, size, Vector2.Zero, ArtStyle.Dim).RaycastTarget = true;
        var box = UiKit.Window(sheet, "box", new Vector2(880, 700), "My Requests", out var close);
        // The component sits on the sheet itself, so the returned CashOutList is also the caller's
        // handle for opening it. Both screens that use the sheet get an instance of their own.
        var list = sheet.AddComponent<CashOutList>();
        list._lines = UiKit.Label(box, "lines", CashOutList.NoneYet, new Vector2(780, 500), new Vector2(0, -50), 38, ArtStyle.TextDark, TextAnchor.UpperLeft);
        // Keeps the text at its set size instead of fitting it to the box, so the lines look the
        // same whether the list is short or long.
        list._lines.BestFit = false;
        list._closeBtn = close;
        sheet.SetActive(false);
        return list;
    }

    private static SceneObject BuildExchange(SceneObject parent)
    {
        var root = Popup(parent, "ExchangePanel", new Vector2(960, 1200), "Exchange", out var close);
        var p = root.AddComponent<ExchangePanel>();
        var frame = root.Find("frame")!;
        p._closeBtn = close;

        p._ymxBtn = Choice(frame, "ymx", "giftcard", "Amazon $100", new Vector2(0, 330), ArtStyle.GiftCard);
        // Choice returns just the button, so the card is fetched by the name passed above in order
        // to add the player's own balance beneath the amount. The "zs" card below works the same
        // way.
        var ymx = frame.FindPath("ymx")!;
        p._selfYmx = UiKit.Label(ymx, "selfYmx", "", new Vector2(400, 50), new Vector2(-40, -80), 38, ArtStyle.GiftCardDark, TextAnchor.MiddleLeft, bold: true);
        p._zsBtn = Choice(frame, "zs", "diamond", "$2", new Vector2(0, 40), ArtStyle.Diamond);
        var zs = frame.FindPath("zs")!;
        p._selfZs = UiKit.Label(zs, "selfZs", "", new Vector2(460, 50), new Vector2(-10, -80), 38, ArtStyle.DiamondDark, TextAnchor.MiddleLeft, bold: true);
        UiKit.Label(frame, "how", "Scratch cards fill these balances. Redeem one when it reaches its target.",
            new Vector2(860, 120), new Vector2(0, -220), 38, ArtStyle.TextDark);
        p._platforTips = Notice(frame, -500);
        LocalServerNotice.OnBottomEdge(frame, new Vector2(960, 1200));
        return root;
    }

    /// <summary>
    /// Builds a box that takes the taps, with two labels of equal size and place inside: one for
    /// the typed text, one for the prompt. The InputField is given both, the first as a Text and
    /// the second as an object. The caller stores the field, and reading or checking the address is
    /// left to its panel.
    /// </summary>
    private static InputField EmailInput(SceneObject parent, Vector2 at)
    {
        var box = UiKit.Image(parent, "inputField", ArtPaths.Ui("item"), new Vector2(780, 110), at, sliced: true);
        if (box.Sprite == null) box.Color = ArtStyle.ItemFill;
        box.RaycastTarget = true;
        var input = box.Object.AddComponent<InputField>();
        input.ContentType = InputContentType.Email;
        input.CharacterLimit = EmailLimit;
        input.TextComponent = UiKit.Label(box.Object, "Text", "", new Vector2(740, 90), Vector2.Zero, 38, ArtStyle.TextDark, TextAnchor.MiddleLeft);
        input.Placeholder = UiKit.Label(box.Object, "Placeholder", "Your e-mail address", new Vector2(740, 90), Vector2.Zero, 38, ArtStyle.Lock, TextAnchor.MiddleLeft).Object;
        return input;
    }

    private static SceneObject BuildEmail(SceneObject parent)
    {
        var root = UiKit.PanelRoot(parent, "EmailPanel");
        // This screen does not use Popup: it has two windows in turn and a heading that stays for
        // both, so it builds its root and backdrop directly.
        var p = root.AddComponent<EmailPanel>();
        UiKit.Dim(root, 0.72f);

        // The kind and amount stay on top of both sheets; they move down for the done sheet.
        var group = UiKit.Node(root, "groupType", new Vector2(860, 300), EmailPanel.RequestHeight);
        // Entry 0 is a filler because the kinds are numbered from 1. The same i picks the icon,
        // the name and the slot in _typesObj: i = 2 gives "giftcard", "Amazon" and _typesObj[2]. A
        // fourth kind needs an entry in both lists, a higher loop limit and a larger array in
        // EmailPanel.
        string[] icons = ["", "cash", "giftcard", "diamond"];
        string[] names = ["", "PayPal", "Amazon", "Diamond"];
        for (int i = 1; i <= 3; i++)
        {
            var kind = UiKit.Node(group, "type" + i, new Vector2(860, 300));
            UiKit.Image(kind, "icon", ArtPaths.Icon(icons[i]), new Vector2(170, 170), new Vector2(-200, 30));
            UiKit.Label(kind, "name", names[i], new Vector2(380, 80), new Vector2(120, 70), 56, ArtStyle.TextLight, bold: true, outline: ArtStyle.HeaderRim);
            // The three kinds lie on the same spot and start hidden; the panel has to show the one
            // that applies.
            kind.SetActive(false);
            p._typesObj[i] = kind;
        }
        // The amount appears in three places, and the indices tell them apart: 1 in this heading,
        // 2 on the request sheet, 3 on the done sheet. Slot 0 is not set here, so code that loops
        // over the array should start at 1.
        p._coastTxt[1] = UiKit.Label(group, "coast1", "", new Vector2(380, 90), new Vector2(120, -20), 72, ArtStyle.GoldLight, bold: true, outline: ArtStyle.Ink);
        p._groupType = group;

        var reward = UiKit.Node(root, "reward", new Vector2(900, 800), new Vector2(0, -300));
        var rbox = UiKit.Window(reward, "box", new Vector2(900, 800), "Cash Out", out var rclose);
        UiKit.Label(rbox, "ask", "Enter your e-mail address to receive", new Vector2(800, 60), new Vector2(0, 250), 38, ArtStyle.TextDark, bold: true);
        p._coastTxt[2] = UiKit.Label(rbox, "coast2", "", new Vector2(400, 90), new Vector2(0, 170), 72, ArtStyle.DollarDark, bold: true, outline: ArtStyle.TextLight);
        p._inputField = EmailInput(rbox, new Vector2(0, 40));
        UiKit.Label(rbox, "hint", "Check the address: the prize is sent to it.", new Vector2(800, 52), new Vector2(0, -52), 36, ArtStyle.InkSoft);
        p._rewardGoBtn = UiKit.Button(rbox, "rewardGoBtn", "green", "SEND REQUEST", new Vector2(560, 140), new Vector2(0, -200));
        p._rewardCloseBtn = rclose;
        p._reward = reward;

        // Stands at the same position as the request sheet and starts hidden, while "reward" stays
        // active. The screen thus opens on the request, and the panel swaps the two sheets once it
        // is done.
        var fourth = UiKit.Node(root, "fourth", new Vector2(900, 760), new Vector2(0, -300));
        var fbox = UiKit.Window(fourth, "box", new Vector2(900, 760), "Request Sent", out var fclose);
        UiKit.Image(fbox, "check", ArtPaths.Icon("check"), new Vector2(150, 150), new Vector2(0, 180));
        p._coastTxt[3] = UiKit.Label(fbox, "coast3", "", new Vector2(400, 90), new Vector2(0, 40), 72, ArtStyle.DollarDark, bold: true, outline: ArtStyle.TextLight);
        // MailedNote is the text to begin with; the label is stored so that the panel can replace
        // it.
        p._sentTxt = UiKit.Label(fbox, "info", EmailPanel.MailedNote, new Vector2(820, 200), new Vector2(0, -105), 38, ArtStyle.TextDark);
        p._webBtn = UiKit.Button(fbox, "webBtn", "blue", "CONFIRM ON THE WEB", new Vector2(560, 110), new Vector2(0, -280), 36);
        p._fourthCloseBtn = fclose;
        p._fourth = fourth;
        fourth.SetActive(false);
        // Above the sheets: the screen beneath already shows its own ribbon at the bottom.
        LocalServerNotice.Add(root, new Vector2(0, 660));
        return root;
    }

    private static SceneObject BuildRedeem5(SceneObject parent)
    {
        var root = Popup(parent, "Redeem5Panel", new Vector2(980, 1640), "Cash Rewards", out var close);
        var p = root.AddComponent<Redeem5Panel>();
        var frame = root.Find("frame")!;
        p._closeBtn = close;
        p._recordBtn = UiKit.IconButton(frame, "recordBtn", "gift", 90, new Vector2(-420, 720));

        var balance = UiKit.Well(frame, "balance", new Vector2(900, 150), new Vector2(0, 600));
        UiKit.Label(balance, "title", "My balance", new Vector2(300, 50), new Vector2(-250, 0), 36, ArtStyle.InkSoft, TextAnchor.MiddleLeft);
        p._selfDL = UiKit.Label(balance, "selfDL", "$0", new Vector2(460, 110), new Vector2(150, 0), 80, ArtStyle.DollarDark, TextAnchor.MiddleRight, bold: true, outline: ArtStyle.TextLight);

        // One row per tier, what the player has against what it takes; the list scrolls.
        p._itemParent = UiKit.ScrollList(frame, "itemParent", new Vector2(920, 1130), new Vector2(0, -55), 14);
        // In a wide window the tiers stand three to a line, so all six show at once.
        UiKit.WideWithList(frame, p._itemParent).MaxColumns = 3;
        p._platforTips = Notice(frame, -705);
        LocalServerNotice.OnBottomEdge(frame, new Vector2(980, 1640));

        // The reward sheet: conditions first, then the address.
        var sheet = UiKit.PanelRoot(root, "rewardPanel");
        UiKit.Dim(sheet, 0.72f);
        var box = UiKit.Window(sheet, "box", new Vector2(920, 1100), "Redeem", out var sclose);
        p._rewardCloseBtn = sclose;
        p._rewardCoast = UiKit.Label(box, "coast", "", new Vector2(500, 110), new Vector2(0, 380), 90, ArtStyle.DollarDark, bold: true, outline: ArtStyle.TextLight);

        // "conditions" and "address" are two pages with the same size and position inside one box.
        // The address page starts hidden, so the sheet opens on the conditions; the panel must
        // hide one page when it shows the other.
        var conditions = UiKit.Node(box, "conditions", new Vector2(920, 760), new Vector2(0, -120));
        UiKit.Label(conditions, "ask", "Complete these to redeem:", new Vector2(820, 56), new Vector2(0, 300), 38, ArtStyle.TextDark, bold: true);
        // This title is fixed, so its Text is discarded. The next three rows start with empty
        // titles, and their Texts go into fields because the wording depends on the tier.
        p._loginTxt = ConditionRow(conditions, "loginday", "PLAY ON DIFFERENT DAYS", 200, out _);
        p._fishTxt = ConditionRow(conditions, "fish", "", 100, out p._fishTitle);
        p._itemTxt = ConditionRow(conditions, "item", "", 0, out p._itemTitle);
        p._levelTxt = ConditionRow(conditions, "level", "", -100, out p._levelTitle);
        p._emailBtn = UiKit.Button(conditions, "emailBtn", "green", "NEXT", new Vector2(460, 130), new Vector2(0, -260));
        p._conditionPage = conditions;

        var address = UiKit.Node(box, "address", new Vector2(920, 760), new Vector2(0, -120));
        UiKit.Label(address, "ask", "Enter your PayPal e-mail address", new Vector2(820, 60), new Vector2(0, 200), 38, ArtStyle.TextDark, bold: true);
        p._inputField = EmailInput(address, new Vector2(0, 60));
        p._sendBtn = UiKit.Button(address, "sendBtn", "green", "SEND REQUEST", new Vector2(560, 140), new Vector2(0, -180));
        address.SetActive(false);
        p._addressPage = address;
        p._rewardPanel = sheet;
        sheet.SetActive(false);

        var fourth = UiKit.PanelRoot(root, "fourth");
        UiKit.Dim(fourth, 0.72f);
        var fbox = UiKit.Window(fourth, "box", new Vector2(860, 700), "Request Sent", out var fclose);
        UiKit.Image(fbox, "check", ArtPaths.Icon("check"), new Vector2(140, 140), new Vector2(0, 160));
        p._fourthCoast = UiKit.Label(fbox, "coast", "", new Vector2(400, 90), new Vector2(0, 30), 72, ArtStyle.DollarDark, bold: true, outline: ArtStyle.TextLight);
        p._sentTxt = UiKit.Label(fbox, "info", Redeem5Panel.MailedNote, new Vector2(780, 160), new Vector2(0, -90), 38, ArtStyle.TextDark);
        p._webBtn = UiKit.Button(fbox, "webBtn", "blue", "CONFIRM ON THE WEB", new Vector2(540, 110), new Vector2(0, -250), 36);
        p._fourthCloseBtn = fclose;
        p._fourth = fourth;
        fourth.SetActive(false);
        // Built last and on the root, so that it covers the tier list as well as the sheets made
        // before it.
        p._requests = RequestsSheet(root, new Vector2(980, 1640));
        return root;
    }

    /// <summary>A condition line: its title (the object itself) and its "(have/need)" under "Text".</summary>
    private static Text ConditionRow(SceneObject parent, string name, string title, float y, out Text titleText)
    {
        // The value label is a child of the title, so hiding or moving the title takes the value
        // along. Its offset counts from the title's centre: -110 + 410 puts it at x = 300 in the
        // page, covering 200 to 400, while the title ends at 190.
        titleText = UiKit.Label(parent, name, title, new Vector2(600, 70), new Vector2(-110, y), 38, ArtStyle.TextDark, TextAnchor.MiddleLeft, bold: true);
        return UiKit.Label(titleText.Object, "Text", "", new Vector2(200, 70), new Vector2(410, 0), 38, ArtStyle.TextDark, TextAnchor.MiddleRight, bold: true);
    }

    /// <summary>
    /// The rows are 900 wide and so fit the 920-wide list of Redeem5Panel. The inner offsets below
    /// are fixed numbers and do not follow a change of this size.
    /// </summary>
    public static readonly Vector2 TierRowSize = new(900, 260);

    /// <summary>
    /// One tier: the amount, the redemptions left today and the button on the left; on the right a
    /// bar for each condition with what the player has and what the tier takes.
    /// </summary>
    private static SceneObject BuildTierRow(SceneObject parent)
    {
        var card = UiKit.Image(parent, "item", ArtPaths.Ui("item"), TierRowSize, Vector2.Zero, sliced: true);
        if (card.Sprite == null) card.Color = ArtStyle.ItemFill;
        var pic = UiKit.Image(card.Object, "Image", ArtPaths.Icon("cash"), new Vector2(64, 64), new Vector2(-400, 80));
        // A child of the picture, so its x of 115 counts from there: -400 + 115 puts the amount at
        // -285 on the card, left of the dividing line at -170.
        UiKit.Label(pic.Object, "cost", "", new Vector2(170, 70), new Vector2(115, 0), 56, ArtStyle.DollarDark, bold: true, outline: ArtStyle.TextLight);
        UiKit.Label(card.Object, "remainTitle", "Left today", new Vector2(205, 48), new Vector2(-332, 16), 36, ArtStyle.InkSoft, TextAnchor.MiddleLeft);
        UiKit.Label(card.Object, "remain", "", new Vector2(50, 48), new Vector2(-203, 16), 36, ArtStyle.TextDark, bold: true);
        UiKit.Button(card.Object, "Button", "green", "", new Vector2(270, 86), new Vector2(-310, -72));
        // The caption goes inside the button, fetched again by its name. The row has no component,
        // so "Button", "available", "cost", "remain" and the "need" lines are the names by which
        // code that fills it can find its parts.
        var btn = card.Object.Find("Button")!;
        UiKit.Label(btn, "available", "", new Vector2(254, 66), new Vector2(0, 3), 36, ArtStyle.TextLight, bold: true, outline: ArtStyle.ButtonGreen.LabelOutline);
        UiKit.Image(card.Object, "rule", null, new Vector2(3, 230), new Vector2(-170, 0), ArtStyle.PanelInnerRim);
        for (int n = 0; n < Redeem5Panel.NeedCount; n++)
        {
            // The lines are as high as their spacing, so they touch without overlapping: n = 0 is
            // at y = 96, n = 4 at -96. A sixth line would reach down to -168, past the card's
            // lower edge at -130, so more than five needs a taller row.
            var line = UiKit.Node(card.Object, "need" + n, new Vector2(610, 48), new Vector2(140, 96 - 48 * n));
            // The name ends where its bar begins, so a larger text size never runs it under the bar.
            UiKit.Label(line, "label", "", new Vector2(210, 48), new Vector2(-200, 0), 36, ArtStyle.InkSoft, TextAnchor.MiddleLeft, bold: true);
            UiKit.Bar(line, "bar", new Vector2(125, 26), new Vector2(-22, 0), "yellow");
            UiKit.Label(line, "value", "", new Vector2(240, 48), new Vector2(185, 0), 36, ArtStyle.TextDark, TextAnchor.MiddleRight, bold: true);
        }
        // Returned hidden; a row has to be activated after it has been added and filled.
        card.Object.SetActive(false);
        return card.Object;
    }

    private static SceneObject BuildRedeemWeb(SceneObject parent)
    {
        var root = Popup(parent, "RedeemPanel", new Vector2(960, 1000), "Redeem", out var close);
        var p = root.AddComponent<RedeemPanel>();
        var frame = root.Find("frame")!;
        p._closeBtn = close;
        UiKit.Image(frame, "cash", ArtPaths.TurntableDollar, new Vector2(200, 200), new Vector2(0, 250));
        p._dlTxt = UiKit.Label(frame, "dl", "0", new Vector2(500, 100), new Vector2(0, 90), 80, ArtStyle.DollarDark, bold: true, outline: ArtStyle.TextLight);
        p._bar = UiKit.Bar(frame, "bar", new Vector2(760, 60), new Vector2(0, -20), "green");
        // The $20 is written out here and again in the tip below. Keep both equal to the limit the
        // panel applies.
        UiKit.Label(frame, "goal", "Redeem from $20", new Vector2(760, 52), new Vector2(0, -82), 38, ArtStyle.InkSoft);
        p._redeemBtn = UiKit.Button(frame, "redeemBtn", "green", "REDEEM", new Vector2(460, 140), new Vector2(0, -240));
        // An empty node that marks where the tip goes. It has the same 700 by 90 size as the pill
        // that BuildWebTip makes, and a pill placed there covers the goal line just under the bar.
        var anchor = UiKit.Node(frame, "tips", new Vector2(700, 90), new Vector2(0, -100));
        p._tips = anchor;
        LocalServerNotice.OnBottomEdge(frame, new Vector2(960, 1000));
        return root;
    }

    private static SceneObject BuildWebTip(SceneObject parent)
    {
        var pill = UiKit.Image(parent, "tip", ArtPaths.Ui("tips_bg"), new Vector2(700, 90), Vector2.Zero, sliced: true);
        if (pill.Sprite == null) pill.Color = new Color(20, 30, 50, 210);
        UiKit.Label(pill.Object, "Text", "You need at least $20 to redeem", new Vector2(660, 70), Vector2.Zero, 34, ArtStyle.TextLight, bold: true);
        // Starts hidden, so loading the tip alone shows nothing; it has to be activated for the
        // player to see it.
        pill.Object.SetActive(false);
        return pill.Object;
    }
}
