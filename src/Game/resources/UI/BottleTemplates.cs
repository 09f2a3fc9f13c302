/*
 * Builds the dollar bottle screen, the lucky bonus screen and the small item cards the bonus
 * screen names. The bottle screen holds two stages under one root, the closed bottle and the
 * opened wallet, and starts with the wallet switched off. The bonus screen stacks a prize box, two
 * item rows, a claim button and a winners' table in one frame. Both panels get their component
 * early, and its fields are filled as the parts are made. Repeated checks for a null sprite swap
 * in a flat colour, or hide the image, when art is missing.
 */
using System.Numerics;
using TidalCatch.Engine;
using TidalCatch.Game.Art;

namespace TidalCatch.Game.UI;

/// <summary>Templates of the dollar bottle and the lucky-bonus screen with its item rows.</summary>
public static class BottleTemplates
{
    /// <summary>
    /// Used twice, to register the card and as the path on the bonus screen's item nodes, so both
    /// follow a change made here.
    /// </summary>
    public const string BonusItemPath = "Prefab/bonus/item";
    public const string BonusItem2Path = "Prefab/bonus/item2";
    /// <summary>
    /// Five rows fit the winners' box: centres run from 85 down to -171 in steps of 64. A sixth
    /// would be centred at -235, right on the bottom edge of the 470-high box.
    /// </summary>
    public const int WinnerRows = 5;

    private static readonly Color Glass = new(150, 230, 215, 190);
    private static readonly Color GlassRim = new(90, 180, 170, 230);
    private static readonly Color Cork = Color.Hex("#b5793f");

    public static void Register(TemplateLibrary t)
    {
        t.Register("UI/BottlePanel", BuildBottle);
        t.Register("UI/BonusPanel", BuildBonus);
        // Both cards come from one method; the flag decides on the count badge and the object's
        // name.
        t.Register(BonusItemPath, parent => BonusItem(parent, withCount: false));
        t.Register(BonusItem2Path, parent => BonusItem(parent, withCount: true));
    }

    private static SceneObject BuildBottle(SceneObject parent)
    {
        var root = UiKit.PanelRoot(parent, "BottlePanel");
        var panel = root.AddComponent<BottlePanel>();
        // Added first so that the dark layer lies behind both stages and the close button.
        UiKit.Dim(root, 0.72f);

        // The closed bottle, bobbing on a glow
        var stage = UiKit.Node(root, "bottlePanel", new Vector2(900, 1200), new Vector2(0, 60));
        var rays = UiKit.Image(stage, "rays", ArtPaths.Rays, new Vector2(1100, 1100), new Vector2(0, 40), ArtStyle.Glow.WithAlpha(0.5f));
        // An image without a sprite would be a flat 1100-wide square over the stage, so it is made
        // invisible instead.
        if (rays.Sprite == null) rays.Color = Color.Clear;
        rays.Object.TweenRotate(360, 16f).SetEase(Ease.Linear).SetLoops(-1);
        UiKit.Label(stage, "title", "A bottle drifted in!", new Vector2(860, 110), new Vector2(0, 480), 68, ArtStyle.TextLight, bold: true, outline: ArtStyle.HeaderRim);
        var open = Bottle(stage, new Vector2(0, 20));
        var openBtn = open.AddComponent<Button>();
        // Works because Bottle returns the object that carries the glass image itself, not a
        // wrapper around it.
        openBtn.TargetGraphic = open.GetComponent<Image>();
        // The bob takes 2.6 seconds there and back and the tilt 3.4, so they fall out of step and
        // meet again only after 44.2 seconds. That keeps the motion from looking mechanical.
        open.TweenAnchoredMoveY(50, 1.3f).SetEase(Ease.InOutSine).SetLoops(-1, yoyo: true);
        open.TweenRotate(6f, 1.7f).SetEase(Ease.InOutSine).SetLoops(-1, yoyo: true);
        var tap = UiKit.Label(stage, "tap", "Tap the bottle to open it", new Vector2(860, 70), new Vector2(0, -300), 44, ArtStyle.GoldLight, bold: true, outline: ArtStyle.Ink);
        tap.Object.TweenScale(1.08f, 0.8f).SetEase(Ease.InOutSine).SetLoops(-1, yoyo: true);
        panel._bottlePanel = stage;
        panel._openBottleBtn = openBtn;

        // The opened bottle: the amount and the two ways to collect
        var wallet = UiKit.Node(root, "walletPanel", new Vector2(900, 1100), new Vector2(0, 40));
        var wrays = UiKit.Image(wallet, "rays", ArtPaths.Rays, new Vector2(1000, 1000), new Vector2(0, 300), ArtStyle.Glow.WithAlpha(0.5f));
        if (wrays.Sprite == null) wrays.Color = Color.Clear;
        // Turns the opposite way to the rays behind the closed bottle.
        wrays.Object.TweenRotate(-360, 16f).SetEase(Ease.Linear).SetLoops(-1);
        var frame = UiKit.Window(wallet, "frame", new Vector2(860, 900), "Lucky Dollars", out var innerClose, new Vector2(0, -60));
        // The window brings its own close button, which is hidden because the one on the root,
        // made further down, serves both stages.
        innerClose.Object.SetActive(false);
        var cash = UiKit.Image(frame, "cash", ArtPaths.TurntableDollar, new Vector2(220, 220), new Vector2(0, 230));
        if (cash.Sprite == null) cash.Color = ArtStyle.Dollar;
        cash.Object.TweenScale(1.08f, 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, yoyo: true);
        panel._getDLTxt = UiKit.Label(frame, "getDL", "$0", new Vector2(700, 130), new Vector2(0, 60), 110, ArtStyle.DollarDark, bold: true, outline: ArtStyle.TextLight);
        var pill = UiKit.Image(frame, "balance", ArtPaths.Ui("panel_inner"), new Vector2(520, 80), new Vector2(0, -50), sliced: true);
        if (pill.Sprite == null) pill.Color = ArtStyle.PanelInner;
        UiKit.Label(pill.Object, "title", "Balance", new Vector2(200, 60), new Vector2(-130, 0), 34, ArtStyle.InkSoft, TextAnchor.MiddleLeft);
        panel._selfDLTxt = UiKit.Label(pill.Object, "selfDL", "$0", new Vector2(260, 60), new Vector2(100, 0), 40, ArtStyle.DollarDark, TextAnchor.MiddleRight, bold: true);

        var ad = UiKit.Button(frame, "adBtn", "yellow", "", new Vector2(560, 150), new Vector2(0, -190));
        UiKit.Image(ad.Object, "video", ArtPaths.Icon("video"), new Vector2(90, 90), new Vector2(-180, 4));
        UiKit.Label(ad.Object, "txt", "Collect", new Vector2(340, 100), new Vector2(40, 4), 58, ArtStyle.TextLight, bold: true, outline: ArtStyle.ButtonYellow.LabelOutline);
        var x2 = UiKit.Image(ad.Object, "x2", ArtPaths.Ui("reddot"), new Vector2(110, 110), new Vector2(260, 60));
        if (x2.Sprite == null) x2.Color = ArtStyle.RedDot;
        UiKit.Label(x2.Object, "txt", "x2", new Vector2(90, 70), new Vector2(0, 2), 44, ArtStyle.TextLight, bold: true, outline: ArtStyle.ButtonRed.LabelOutline);
        panel._adBtn = ad;
        // The field holds the "x2" badge despite its name. The badge is a child of the ad button,
        // so it is hidden whenever that button is.
        panel._x3btn = x2.Object;
        // Lies exactly over the ad button and is added after it, so while active it hides the
        // button and takes its presses.
        var noAd = UiKit.Image(frame, "noad", ArtPaths.Ui("button_grey"), new Vector2(560, 150), new Vector2(0, -190), sliced: true);
        if (noAd.Sprite == null) noAd.Color = ArtStyle.ButtonGrey.Bottom;
        noAd.RaycastTarget = true;
        UiKit.Label(noAd.Object, "txt", "Video loading…", new Vector2(500, 110), new Vector2(0, 4), 46, ArtStyle.TextLight, bold: true, outline: ArtStyle.ButtonGrey.LabelOutline);
        noAd.Object.SetActive(false);
        UiKit.SayWhyWhenPressed(noAd.Object, UiKit.VideoLoadingHint);
        panel._noad = noAd.Object;

        var save = UiKit.Label(frame, "saveBtn", "Just collect", new Vector2(420, 80), new Vector2(0, -340), 42, ArtStyle.InkSoft, bold: true);
        // A label alone is styled text, so a clear image gives this plain-looking button its 420 x
        // 80 press area.
        var hit = save.Object.AddComponent<Image>();
        hit.Color = Color.Clear;
        hit.RaycastTarget = true;
        var saveBtn = save.Object.AddComponent<Button>();
        panel._saveBtn = saveBtn;
        var noAd2 = UiKit.Label(frame, "noad2", "No video right now: collect the amount as it is", new Vector2(760, 50), new Vector2(0, -400), 28, ArtStyle.InkSoft);
        noAd2.Object.SetActive(false);
        panel._noad2 = noAd2.Object;
        // Switched off only after its contents are built and wired, so the screen opens on the
        // closed bottle and the panel already holds its references.
        wallet.SetActive(false);
        panel._walletPanel = wallet;

        var close = UiKit.IconButton(root, "closeBtn", "close", 110, Vector2.Zero);
        // Anchored to the root's top right corner, so it keeps its distance from that corner at
        // any screen size. The offset is set afterwards because it is counted from the anchor.
        close.Object.SetAnchors(new Vector2(1, 1), new Vector2(1, 1));
        close.Object.AnchoredPosition = new Vector2(-80, -110);
        panel._closeBtn = close;
        // One button covers two odds sheets, the bottle's and the dollar fish's.
        var odds = SharedPanelTemplates.OddsButton(root, Vector2.Zero, OddsSheets.Bottle, OddsSheets.DollarFish);
        // Above the bottle's title (and the opened bottle's frame), clear of the counters at the top.
        odds.Object.AnchoredPosition = new Vector2(0, 636);
        return root;
    }

    /// <summary>A glass bottle with a cork and a rolled banknote inside; the glass takes the taps.</summary>
    private static SceneObject Bottle(SceneObject parent, Vector2 at)
    {
        // Hangs on the parent and not on the bottle, so the glow stays still while the bottle bobs
        // and tilts in front of it.
        var glow = UiKit.Image(parent, "glow", ArtPaths.SoftGlow, new Vector2(640, 640), at, ArtStyle.Glow.WithAlpha(0.8f));
        if (glow.Sprite == null) glow.Color = Color.Clear;
        var body = UiKit.Image(parent, "bottle", ArtPaths.Ui("item"), new Vector2(300, 400), at + new Vector2(0, -60), sliced: true);
        body.Color = Glass;
        // The rim colour replaces the glass tint here because it is less transparent, 230 against
        // 190, and a box without art needs to be easier to see.
        if (body.Sprite == null) body.Color = GlassRim;
        body.RaycastTarget = true;
        var o = body.Object;
        // Places are relative to the body's centre. The body reaches up to 200, the neck spans 175
        // to 325 and the cork 300 to 380, so each overlaps the one below by 25 and no gap shows.
        var neck = UiKit.Image(o, "neck", ArtPaths.Ui("item"), new Vector2(120, 150), new Vector2(0, 250), sliced: true);
        neck.Color = Glass;
        var cork = UiKit.Image(o, "cork", ArtPaths.Ui("item"), new Vector2(100, 80), new Vector2(0, 340), sliced: true);
        cork.Color = Cork;
        var note = UiKit.Image(o, "note", ArtPaths.TurntableDollar, new Vector2(220, 220), new Vector2(0, -10));
        if (note.Sprite == null) note.Color = ArtStyle.Dollar;
        note.Object.LocalRotation = 18;
        var shine = UiKit.Image(o, "shine", null, new Vector2(26, 260), new Vector2(-100, 20), Color.White.WithAlpha(0.45f));
        shine.Object.LocalRotation = 0;
        var shine2 = UiKit.Image(o, "shine2", null, new Vector2(14, 90), new Vector2(-34, 250), Color.White.WithAlpha(0.4f));
        shine2.RaycastTarget = false;
        // Added after the banknote, so it tints the note's lower edge: the water reaches up to -95
        // and the note down to -120.
        var water = UiKit.Image(o, "water", null, new Vector2(270, 90), new Vector2(0, -140), new Color(60, 170, 200, 120));
        water.RaycastTarget = false;
        // The body is returned because the caller puts the button and the tweens on it; neck,
        // cork, note, shine and water are its children and move with it.
        return o;
    }

    private static SceneObject BuildBonus(SceneObject parent)
    {
        var root = UiKit.PanelRoot(parent, "BonusPanel");
        var panel = root.AddComponent<BonusPanel>();
        var frame = UiKit.PopupFrame(root, new Vector2(960, 1560), "Lucky Bonus", out var close, at: new Vector2(0, -20));
        Utils.DoPanelAnimi(frame, 0.35f);
        panel._closeBtn = close;

        // The prize: the bonus and the pool it comes from.
        var hero = UiKit.Image(frame, "hero", ArtPaths.Ui("panel_inner"), new Vector2(860, 300), new Vector2(0, 520), sliced: true);
        if (hero.Sprite == null) hero.Color = ArtStyle.PanelInner;
        UiKit.Image(hero.Object, "cash", ArtPaths.TurntableDollar, new Vector2(170, 170), new Vector2(-300, 20));
        UiKit.Label(hero.Object, "title", "Today's lucky bonus", new Vector2(540, 56), new Vector2(80, 90), 38, ArtStyle.InkSoft, bold: true);
        panel._selfDL1 = UiKit.Label(hero.Object, "selfDL1", "$0", new Vector2(540, 120), new Vector2(80, 10), 100, ArtStyle.DollarDark, bold: true, outline: ArtStyle.TextLight);
        var pool = UiKit.Label(hero.Object, "poolTitle", "Prize pool", new Vector2(260, 48), new Vector2(0, -90), 36, ArtStyle.InkSoft, TextAnchor.MiddleRight);
        pool.BestFit = false;
        panel._totalDL = UiKit.Label(hero.Object, "totalDL", "$0", new Vector2(260, 50), new Vector2(270, -90), 40, ArtStyle.GoldDark, TextAnchor.MiddleLeft, bold: true);

        UiKit.Label(frame, "askTitle", "Catch all of these to win the bonus", new Vector2(860, 56), new Vector2(0, 320), 38, ArtStyle.TextDark, bold: true);
        // The rows start empty. This one is for the items to catch and _itemParent2 for those
        // already caught.
        panel._itemParent = Row(frame, "itemParent", new Vector2(0, 210));
        UiKit.Label(frame, "haveTitle", "Your catch so far", new Vector2(860, 56), new Vector2(0, 90), 38, ArtStyle.TextDark, bold: true);
        panel._itemParent2 = Row(frame, "itemParent2", new Vector2(0, -30));
        var item = UiKit.Node(frame, "item", new Vector2(10, 10));
        // The node shows nothing itself; it only carries the path of the card template, and it
        // stays inactive. The first path is the plain card and the second the one with a count
        // badge.
        item.AddComponent<TemplateSource>().Path = BonusItemPath;
        item.SetActive(false);
        var item2 = UiKit.Node(frame, "item2", new Vector2(10, 10));
        item2.AddComponent<TemplateSource>().Path = BonusItem2Path;
        item2.SetActive(false);
        panel._item = item;
        panel._item2 = item2;

        var get = UiKit.Button(frame, "getBtn", "green", "", new Vector2(500, 150), new Vector2(0, -190));
        UiKit.Label(get.Object, "txt", "CLAIM", new Vector2(200, 90), new Vector2(-90, 4), 54, ArtStyle.TextLight, bold: true, outline: ArtStyle.ButtonGreen.LabelOutline);
        panel._selfDL2 = UiKit.Label(get.Object, "selfDL2", "$0", new Vector2(220, 90), new Vector2(110, 4), 54, ArtStyle.GoldLight, bold: true, outline: ArtStyle.ButtonGreen.LabelOutline);
        panel._getBtn = get;

        // The winners' list.
        var list = UiKit.Image(frame, "winners", ArtPaths.Ui("panel_inner"), new Vector2(860, 470), new Vector2(0, -520), sliced: true);
        if (list.Sprite == null) list.Color = ArtStyle.PanelInner;
        UiKit.Label(list.Object, "title", "Lucky winners", new Vector2(500, 56), new Vector2(-150, 195), 38, ArtStyle.TextDark, TextAnchor.MiddleLeft, bold: true);
        panel._moreBtn = UiKit.Button(list.Object, "moreBtn", "blue", "More", new Vector2(200, 80), new Vector2(300, 195), 36);
        string[] heads = ["Player", "Times", "Date", "Won"];
        // Column centres shared by the headings and every row, which is what keeps them lined up.
        // The loops count to 4, so these arrays must keep four entries each.
        float[] cols = [-270, -60, 100, 300];
        for (int c = 0; c < 4; c++)
            UiKit.Label(list.Object, "head" + c, heads[c], new Vector2(200, 48), new Vector2(cols[c], 140), 36, ArtStyle.InkSoft, bold: true);
        panel.historys = new SceneObject?[WinnerRows];
        for (int i = 0; i < WinnerRows; i++)
        {
            // Rows are 60 high and 64 apart, leaving a gap of 4, and alternate between two fills
            // to make them easier to follow.
            var row = UiKit.Image(list.Object, "history" + i, null, new Vector2(820, 60), new Vector2(0, 85 - i * 64), i % 2 == 0 ? ArtStyle.ItemFill.WithAlpha(0.7f) : ArtStyle.ItemFillAlt.WithAlpha(0.7f));
            // The names do not match the headings: "amount" sits under Times and "date (1)" under
            // Won. The panel is given only the row object, so these names are what tells the four
            // labels apart.
            string[] names = ["userid", "amount", "date", "date (1)"];
            float[] widths = [260, 120, 220, 180];
            for (int c = 0; c < 4; c++)
                UiKit.Label(row.Object, names[c], "", new Vector2(widths[c], 52), new Vector2(cols[c], 0), 36, c == 3 ? ArtStyle.DollarDark : ArtStyle.TextDark, bold: c == 3);
            // Hidden at first, so with fewer than five winners the unused rows need not show as
            // empty stripes.
            row.Object.SetActive(false);
            panel.historys[i] = row.Object;
        }
        // The size repeats the one given to PopupFrame above; change both together or the notice
        // will miss the bottom edge.
        LocalServerNotice.OnBottomEdge(frame, new Vector2(960, 1560));
        // In a wide window the bonus and its toys on the left, the claim and the winners on the right.
        UiKit.WideInTwoColumns(frame);
        return root;
    }

    private static SceneObject Row(SceneObject frame, string name, Vector2 at)
    {
        var row = UiKit.Node(frame, name, new Vector2(860, 130), at);
        var layout = row.AddComponent<HorizontalLayout>();
        // With cards 126 wide, six take 6 * 126 + 5 * 14 = 826 of the row's 860; a seventh would
        // run over.
        layout.Spacing = 14;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        return row;
    }

    /// <summary>An item of the bonus on a card: its picture, a caption, and for the caught row a count badge.</summary>
    private static SceneObject BonusItem(SceneObject parent, bool withCount)
    {
        var card = UiKit.Image(parent, withCount ? "item2" : "item", ArtPaths.Ui("item"), new Vector2(126, 126), Vector2.Zero, sliced: true);
        if (card.Sprite == null) card.Color = ArtStyle.ItemFill;
        // Made without a picture, since one card template serves all items. Keeping the aspect
        // lets sprites of different shapes fit the 104 square unstretched.
        var icon = UiKit.Image(card.Object, "Icon", null, new Vector2(104, 104), Vector2.Zero, Color.White);
        icon.PreserveAspect = true;
        UiKit.Label(card.Object, "Text", "", new Vector2(120, 36), new Vector2(0, -50), 26, ArtStyle.TextDark);
        if (withCount)
        {
            // Centred at 46 and 62 wide, the badge reaches 77 from the card's middle, 14 past its
            // edge. That equals the row spacing, so it just touches the next card without covering
            // it.
            var badge = UiKit.Image(card.Object, "Image", ArtPaths.Ui("reddot"), new Vector2(62, 62), new Vector2(46, 46));
            if (badge.Sprite == null) badge.Color = ArtStyle.RedDot;
            UiKit.Label(badge.Object, "Text", "0", new Vector2(58, 46), new Vector2(0, 1), 36, ArtStyle.TextLight, bold: true);
        }
        return card.Object;
    }
}
