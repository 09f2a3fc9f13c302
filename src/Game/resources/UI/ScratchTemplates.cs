/*
 * Builds the scratch-card popup and the two pictures that fly from a prize to its balance, and
 * registers them with a TemplateLibrary. Build makes the popup, adds a ScratchPanel to the root
 * and fills its fields; Cell, Balance and NoVideo supply repeated parts, and BuildCollect lays the
 * prize sheet on top. The nine cells lie under a ScratchMask that the card component and the panel
 * share. Which prize is won, and when things show or move, is left to ScratchPanel, apart from a
 * few looping or opening tweens started here.
 */
using System.Numerics;
using TidalCatch.Engine;
using TidalCatch.Game.Art;

namespace TidalCatch.Game.UI;

/// <summary>Templates of the scratch-card screen and the flying gift card and diamond of its prizes.</summary>
public static class ScratchTemplates
{
    /// <summary>
    /// Card, grid and cells nest and must be changed together. Three cells with their steps span 2
    /// * 280 + 262 = 822 by 2 * 268 + 248 = 784, inside the 840 by 800 grid. The grid's backing
    /// adds 20 each way, giving 860 by 820, still inside the card.
    /// </summary>
    public static readonly Vector2 CardSize = new(900, 870);
    public static readonly Vector2 GridSize = new(840, 800);
    public static readonly Vector2 CellSize = new(262, 248);
    /// <summary>
    /// The steps run from centre to centre and exceed the cell size by 18 and 20, which are the
    /// gaps between the cells.
    /// </summary>
    public const float CellStepX = 280, CellStepY = 268;
    /// <summary>
    /// Distance between neighbouring values on the multiplier strip; moving the strip by this much
    /// brings the next value under the pointer.
    /// </summary>
    public const float StripStep = 160;
    public const int StripCount = 10;
    /// <summary>Where the card sits in the frame; the card area itself moves inside this slot.</summary>
    public static readonly Vector2 CardSlot = new(0, -20);

    private static readonly Color CardRim = Color.Hex("#fff3d6");

    public static void Register(TemplateLibrary t)
    {
        t.Register("UI/ScratchPanel", Build);
        // Both flying prizes come from the same builder and differ in name, picture, fallback icon
        // and fallback colour.
        t.Register(ScratchPanel.FlyCardPath, parent => Fly(parent, "Fei_Ka", ArtPaths.FlyCard, "giftcard", ArtStyle.GiftCard));
        t.Register(ScratchPanel.FlyDiamondPath, parent => Fly(parent, "Fei_ZuanShi", ArtPaths.FlyDiamond, "diamond", ArtStyle.Diamond));
    }

    private static SceneObject Build(SceneObject parent)
    {
        var root = UiKit.PanelRoot(parent, "ScratchPanel");
        var panel = root.AddComponent<ScratchPanel>();
        var frame = UiKit.PopupFrame(root, new Vector2(1010, 1760), "Scratch & Win", out var close, dim: 0.75f, at: new Vector2(0, -20));
        Utils.DoPanelAnimi(frame, 0.35f);
        panel._closeBtn = close;
        SharedPanelTemplates.OddsButton(frame, new Vector2(-400, -825), OddsSheets.Scratch);

        // Index 1 is the gift card and index 2 the diamond, in the same order as effectPos below.
        // Index 0 has a picture here but null in effectPos, so code that looks up a flight target
        // must allow for that.
        panel.winIcons =
        [
            UiKit.Sprite(root, ArtPaths.Icon("gift")),
            UiKit.Sprite(root, ArtPaths.Icon("giftcard")),
            UiKit.Sprite(root, ArtPaths.Icon("diamond")),
        ];

        // Balances: each opens the exchange
        panel._ymxBtn = Balance(frame, "ymxBtn", "giftcard", ArtStyle.GiftCardDark, new Vector2(-240, 680), out panel._ymxTxt, out var ymxIcon);
        panel._zsBtn = Balance(frame, "zsBtn", "diamond", ArtStyle.DiamondDark, new Vector2(240, 680), out panel._zsTxt, out var zsIcon);
        panel.effectPos = [null, ymxIcon, zsIcon];

        // What to look for, and what it wins
        var banner = UiKit.Image(frame, "banner", ArtPaths.Ui("panel_inner"), new Vector2(900, 170), new Vector2(0, 525), sliced: true);
        // A missing sprite leaves the image without art, so a flat colour from the palette takes
        // its place. The other skinned images on this screen follow the same pattern.
        if (banner.Sprite == null) banner.Color = ArtStyle.PanelInner;
        var b = banner.Object;
        UiKit.Label(b, "findTitle", "Find 3", new Vector2(190, 60), new Vector2(-325, 32), 46, ArtStyle.TextDark, bold: true);
        UiKit.Label(b, "findSub", "of these", new Vector2(190, 48), new Vector2(-325, -30), 36, ArtStyle.InkSoft);
        var findSlot = UiKit.Image(b, "findSlot", ArtPaths.Scratch("cell"), new Vector2(150, 140), new Vector2(-150, 0), sliced: true);
        if (findSlot.Sprite == null) findSlot.Color = ArtStyle.ItemFill;
        // Has no sprite yet, because the picture to look for changes from card to card. White
        // leaves the colours of the sprite the panel sets later unchanged.
        panel._iconScratch = UiKit.Image(findSlot.Object, "iconScratch", null, new Vector2(120, 120), Vector2.Zero, Color.White);
        panel._iconScratch.PreserveAspect = true;
        UiKit.Label(b, "eq", "=", new Vector2(60, 80), new Vector2(-25, 0), 64, ArtStyle.InkSoft, bold: true);
        UiKit.Label(b, "winTitle", "WIN", new Vector2(120, 60), new Vector2(65, 0), 46, ArtStyle.GoldDark, bold: true, outline: ArtStyle.TextLight);
        panel._iconWin = UiKit.Image(b, "iconWin", null, new Vector2(96, 96), new Vector2(175, 0), Color.White);
        panel._iconWin.PreserveAspect = true;
        panel._winTxt = UiKit.Label(b, "winTxt", "", new Vector2(200, 90), new Vector2(330, 0), 60, ArtStyle.GiftCardDark, TextAnchor.MiddleLeft, bold: true, outline: ArtStyle.TextLight);

        // The card: nine cells under the scratch-off mask
        var slot = UiKit.Node(frame, "cardSlot", CardSize, CardSlot);
        // The area holds all that belongs to the card: cells, mask and guide move with it. The
        // lock sheet is a child of the slot instead, so it stays in place when the area moves.
        var area = UiKit.Node(slot, "scratchPanel", CardSize);
        panel._scratchPanel = area;
        var card = UiKit.Image(area, "card", ArtPaths.Scratch("card"), CardSize, Vector2.Zero, sliced: true);
        if (card.Sprite == null) card.Color = ArtStyle.GiftCard;
        var inner = UiKit.Image(area, "inner", ArtPaths.Ui("item"), GridSize + new Vector2(20, 20), Vector2.Zero, CardRim, sliced: true);
        // A pure background must not catch taps or strokes; the hint and the shade on the lock
        // sheet are set the same way.
        inner.RaycastTarget = false;
        var group = UiKit.Node(area, "group", GridSize);
        panel._group = group;
        // Fills the grid row by row from the upper left: i = 0 gives (-280, 268), i = 4 the
        // centre, i = 8 gives (280, -268). The row is subtracted from 1 because y points up. The
        // offsets suit nine cells; more would fall below the grid.
        for (int i = 0; i < ScratchPanel.CellCount; i++)
        {
            int col = i % 3, row = i / 3;
            Cell(group, i, new Vector2((col - 1) * CellStepX, (1 - row) * CellStepY));
        }
        // Created after the cells, so it covers them, and 20 larger than the grid each way, so no
        // cell shows at the edge. The ScratchMask must be given the same 860 by 820 size; 86 and
        // 82 are a tenth of those.
        var maskObj = UiKit.Node(area, "mask", GridSize + new Vector2(20, 20));
        var scratch = maskObj.AddComponent<ScratchCard>();
        scratch.BrushRadius = 58;
        var mask = new ScratchMask(GridSize.X + 20, GridSize.Y + 20, 86, 82)
        {
            CoverSprite = UiKit.Sprite(root, ArtPaths.Scratch("cover")),
        };
        scratch.Mask = mask;
        panel._card = scratch;
        // The panel and the ScratchCard refer to the same mask object, so what the player rubs off
        // through the card is what the panel sees in _erase.
        panel._erase = mask;
        var guide = UiKit.Node(area, "guide", new Vector2(200, 200), new Vector2(-60, 80));
        var hint = UiKit.Label(guide, "hint", "Scratch here!", new Vector2(640, 100), new Vector2(60, -200), 64, ArtStyle.TextLight, bold: true, outline: ArtStyle.Ink);
        hint.RaycastTarget = false;
        var hand = UiKit.Image(guide, "hand", ArtPaths.Ui("hand"), new Vector2(150, 170), Vector2.Zero);
        if (hand.Sprite == null) hand.Color = ArtStyle.GoldLight;
        hand.Object.Pivot = new Vector2(0.3f, 0.95f);
        // Swings the whole guide, hand and hint together, between its starting x of -60 and 160,
        // 0.9 seconds each way. The loop has no end of its own; the panel has the guide in _guide
        // to hide it.
        guide.TweenAnchoredMoveX(160, 0.9f).SetEase(Ease.InOutSine).SetLoops(-1, yoyo: true);
        panel._guide = guide;

        // The lock sheet over the card slot
        var lockImg = UiKit.Image(slot, "lockPanel", ArtPaths.Ui("panel_inner"), CardSize, Vector2.Zero, sliced: true);
        if (lockImg.Sprite == null) lockImg.Color = ArtStyle.PanelInner;
        // The sheet has the size of the card and takes the touches, so a locked card cannot be
        // scratched through it.
        lockImg.RaycastTarget = true;
        var shade = UiKit.Image(lockImg.Object, "cardShade", ArtPaths.Scratch("card"), CardSize - new Vector2(60, 60), Vector2.Zero, ArtStyle.Lock.WithAlpha(0.35f), sliced: true);
        shade.RaycastTarget = false;
        var lockIcon = UiKit.Image(lockImg.Object, "lock", ArtPaths.Ui("lock"), new Vector2(200, 200), new Vector2(0, 160));
        if (lockIcon.Sprite == null) lockIcon.Color = ArtStyle.Lock;
        panel._lockTips = UiKit.Label(lockImg.Object, "lockTips", ScratchPanel.NoPlayTips, new Vector2(760, 200), new Vector2(0, -80), 50, ArtStyle.TextDark, bold: true);
        panel._lockPanel = lockImg.Object;
        lockImg.Object.SetActive(false);

        // Counters, the refill countdown and the video for more plays
        var counters = UiKit.Image(frame, "counters", ArtPaths.Ui("panel_inner"), new Vector2(900, 96), new Vector2(0, -545), sliced: true);
        if (counters.Sprite == null) counters.Color = ArtStyle.PanelInner;
        var c = counters.Object;
        UiKit.Image(c, "cardIcon", ArtPaths.Icon("scratch"), new Vector2(64, 64), new Vector2(-390, 0));
        UiKit.Label(c, "cardsTitle", "Cards", new Vector2(120, 56), new Vector2(-290, 0), 38, ArtStyle.InkSoft, TextAnchor.MiddleLeft);
        panel._cards = UiKit.Label(c, "cards", "0", new Vector2(110, 64), new Vector2(-150, 0), 48, ArtStyle.TextDark, TextAnchor.MiddleLeft, bold: true);
        UiKit.Label(c, "timesTitle", "Left today", new Vector2(206, 56), new Vector2(2, 0), 38, ArtStyle.InkSoft, TextAnchor.MiddleLeft);
        panel._times = UiKit.Label(c, "times", "0", new Vector2(100, 64), new Vector2(165, 0), 48, ArtStyle.TextDark, TextAnchor.MiddleLeft, bold: true);
        var clock = UiKit.Image(c, "clock", ArtPaths.Icon("clock"), new Vector2(56, 56), new Vector2(255, 0));
        panel._cutdown = UiKit.Label(c, "cutdown", "", new Vector2(150, 60), new Vector2(365, 0), 40, ArtStyle.GiftCardDark, TextAnchor.MiddleLeft, bold: true);
        // Links the clock picture to the countdown label, so that the clock goes with the text and
        // the panel has just the label to set. The component sits on the row, not on the clock it
        // controls.
        var showClock = c.AddComponent<ShowWithText>();
        showClock.Watched = panel._cutdown;
        showClock.Target = clock.Object;

        var ad = UiKit.Button(frame, "adBtn", "yellow", "", new Vector2(600, 140), new Vector2(0, -705));
        UiKit.Image(ad.Object, "video", ArtPaths.Icon("video"), new Vector2(86, 86), new Vector2(-200, 4));
        UiKit.Label(ad.Object, "txt", "+2 Cards", new Vector2(380, 100), new Vector2(40, 4), 58, ArtStyle.TextLight, bold: true, outline: ArtStyle.ButtonYellow.LabelOutline);
        panel._adBtn = ad;
        // Covers the video button exactly. The two share one place, so the wide layout below has
        // to move both to the same point.
        panel._noadBtn = NoVideo(frame, "noadBtn", new Vector2(600, 140), new Vector2(0, -705));
        // Beside the odds button, under the video button, inside the window.
        LocalServerNotice.Add(frame, new Vector2(90, -842), LocalServerNotice.BesideCornerButtonWidth);
        // In a wide window the card stands on the left and the rest beside it, so the whole
        // screen can be drawn larger.
        const float side = 480;
        // Children are found by name, so the strings must match the names used above; "oddsBtn" is
        // named by SharedPanelTemplates.OddsButton. The 900-wide card runs from x = -930 to -30
        // and the banner from 30 to 930. Offsets around the right column keep the pairs as they
        // are in the tall layout: the ribbon stays 490 right of the odds button and 17 below it.
        UiKit.WideArranged(frame, new Vector2(1980, 1100))
            .Place("cardSlot", new Vector2(-side, -40))
            .Place("ymxBtn", new Vector2(side - 240, 330))
            .Place("zsBtn", new Vector2(side + 240, 330))
            .Place("banner", new Vector2(side, 140))
            .Place("counters", new Vector2(side, -50))
            .Place("adBtn", new Vector2(side, -230))
            .Place("noadBtn", new Vector2(side, -230))
            .Place("oddsBtn", new Vector2(side - 400, -495))
            .Place(LocalServerNotice.Name, new Vector2(side + 90, -512));

        // Comes last, so that the prize sheet lies over the finished popup.
        BuildCollect(root, panel);
        return root;
    }

    /// <summary>One cell: picture, a dollar tag with its "Text", and a diamond tag that is itself a text.</summary>
    private static void Cell(SceneObject group, int index, Vector2 at)
    {
        // A cell has no component of its own, so its parts are reached from _group by name: "cell"
        // + index, then "icon", "ymx" or "zs".
        var cell = UiKit.Image(group, "cell" + index, ArtPaths.Scratch("cell"), CellSize, at, sliced: true);
        if (cell.Sprite == null) cell.Color = ArtStyle.ItemFill;
        var o = cell.Object;
        var icon = UiKit.Image(o, "icon", null, new Vector2(170, 170), new Vector2(0, 12), Color.White);
        icon.PreserveAspect = true;
        var ymx = UiKit.Image(o, "ymx", ArtPaths.Ui("tips_bg"), new Vector2(200, 66), new Vector2(0, -78), ArtStyle.DollarDark, sliced: true);
        if (ymx.Sprite == null) ymx.Color = ArtStyle.DollarDark;
        UiKit.Label(ymx.Object, "Text", "", new Vector2(184, 56), new Vector2(0, 1), 44, ArtStyle.TextLight, bold: true, outline: ArtStyle.Ink);
        // The dollar tag and the diamond tag both sit at the foot of the cell and would overlap,
        // so both start hidden and at most one should be shown.
        ymx.Object.SetActive(false);
        var zs = UiKit.Label(o, "zs", "", new Vector2(240, 60), new Vector2(0, -82), 40, ArtStyle.DiamondDark, bold: true, outline: ArtStyle.TextLight);
        zs.Object.SetActive(false);
    }

    private static Button Balance(SceneObject frame, string name, string icon, Color textColor, Vector2 at, out Text text, out SceneObject iconObj)
    {
        var pill = UiKit.Image(frame, name, ArtPaths.Ui("panel_inner"), new Vector2(420, 100), at, sliced: true);
        if (pill.Sprite == null) pill.Color = ArtStyle.PanelInner;
        pill.RaycastTarget = true;
        // The button is put on the pill itself, so the whole 420 by 100 area can be pressed and
        // the pill serves as its target graphic. The small plus picture is decoration, not a
        // button.
        var btn = pill.Object.AddComponent<Button>();
        btn.TargetGraphic = pill;
        iconObj = UiKit.Image(pill.Object, "icon", ArtPaths.Icon(icon), new Vector2(96, 96), new Vector2(-160, 4)).Object;
        text = UiKit.Label(pill.Object, "value", "0", new Vector2(220, 70), new Vector2(0, 0), 50, textColor, bold: true);
        UiKit.Image(pill.Object, "go", ArtPaths.Icon("plus"), new Vector2(62, 62), new Vector2(170, 0));
        return btn;
    }

    /// <summary>The grey cover of a video button while no video is ready; it takes the taps.</summary>
    private static SceneObject NoVideo(SceneObject parent, string name, Vector2 size, Vector2 at)
    {
        var img = UiKit.Image(parent, name, ArtPaths.Ui("button_grey"), size, at, sliced: true);
        if (img.Sprite == null) img.Color = ArtStyle.ButtonGrey.Bottom;
        img.RaycastTarget = true;
        // The label is inset from the size passed in, 60 in width and 30 in height: a cover of 600
        // by 140 gets a text box of 540 by 110.
        UiKit.Label(img.Object, "txt", "Video loading…", new Vector2(size.X - 60, size.Y - 30), new Vector2(0, 4), 46, ArtStyle.TextLight, bold: true, outline: ArtStyle.ButtonGrey.LabelOutline);
        // The cover has no Button, so this call is what answers a tap: it tells the player that
        // the video is still loading.
        UiKit.SayWhyWhenPressed(img.Object, UiKit.VideoLoadingHint);
        img.Object.SetActive(false);
        return img.Object;
    }

    /// <summary>The prize sheet, with the multiplier spin laid over its collect button.</summary>
    private static void BuildCollect(SceneObject root, ScratchPanel panel)
    {
        var sheet = UiKit.PanelRoot(root, "collectPanle");
        UiKit.Dim(sheet, 0.7f);
        var rays = UiKit.Image(sheet, "rays", ArtPaths.Rays, new Vector2(1200, 1200), new Vector2(0, 380), ArtStyle.Glow.WithAlpha(0.55f));
        // Without a sprite the image would be a large plain square behind the prize, so it is made
        // invisible instead of getting a fallback colour. The glows do the same.
        if (rays.Sprite == null) rays.Color = Color.Clear;
        // A full turn ends where it began, and linear easing keeps the speed even, so the endless
        // loop shows no jump or pause.
        rays.Object.TweenRotate(360, 16f).SetEase(Ease.Linear).SetLoops(-1);
        var frame = UiKit.Window(sheet, "frame", new Vector2(880, 1200), "You Won!", out var innerClose, new Vector2(0, -40));
        // UiKit.Window supplies a close button, but this sheet is to be left through its collect
        // and multiplier controls, so it is hidden and not stored.
        innerClose.Object.SetActive(false);
        var glow = UiKit.Image(frame, "glow", ArtPaths.SoftGlow, new Vector2(560, 560), new Vector2(0, 300), ArtStyle.Glow.WithAlpha(0.9f));
        if (glow.Sprite == null) glow.Color = Color.Clear;
        panel._collectIcon = UiKit.Image(frame, "collectIcon", ArtPaths.Icon("giftcard"), new Vector2(96, 96), new Vector2(0, 300), Color.White);
        panel._collectIcon.PreserveAspect = true;
        panel._collectTxt = UiKit.Label(frame, "collectTxt", "", new Vector2(760, 150), new Vector2(0, 95), 110, ArtStyle.GiftCardDark, bold: true, outline: ArtStyle.TextLight);
        panel._collectBtn = UiKit.Button(frame, "collectBtn", "green", "Collect", new Vector2(520, 150), new Vector2(0, -330), 64);

        // The multiplier: a strip of ten values behind a window, a pointer on the third.
        var dbl = UiKit.Image(frame, "double", ArtPaths.Ui("panel_inner"), new Vector2(800, 560), new Vector2(0, -300), sliced: true);
        if (dbl.Sprite == null) dbl.Color = ArtStyle.PanelInner;
        dbl.RaycastTarget = true;
        var d = dbl.Object;
        UiKit.Label(d, "title", "Multiply your prize!", new Vector2(700, 64), new Vector2(0, 236), 44, ArtStyle.TextDark, bold: true);
        var view = UiKit.Image(d, "view", ArtPaths.Ui("bar_bg"), new Vector2(720, 150), new Vector2(0, 90), sliced: true);
        if (view.Sprite == null) view.Color = ArtStyle.BarTrack;
        // Clips the strip to the 720-wide window. The ten values span far more than that, and
        // those not near the pointer must stay out of sight.
        view.Object.AddComponent<RectClip>();
        var pick = UiKit.Image(view.Object, "pick", ArtPaths.Ui("select"), new Vector2(160, 140), Vector2.Zero, ArtStyle.Gold, sliced: true);
        if (pick.Sprite == null) pick.Color = ArtStyle.Gold.WithAlpha(0.5f);
        var strip = UiKit.Node(view.Object, "doubleGroup", new Vector2(StripStep, 140));
        // The third value, i = 2, stands at x = 0 under the pointer; i = 0 is at -320 and i = 9 at
        // 1120. Moving the strip left by n steps brings value 2 + n to the pointer: five steps,
        // 800 units, show i = 7, "X20".
        for (int i = 0; i < StripCount; i++)
            UiKit.Label(strip, "x" + i, "X" + Stub(i), new Vector2(StripStep - 10, 110), new Vector2((i - 2) * StripStep, 0), 54, ArtStyle.GoldLight, bold: true, outline: ArtStyle.Ink);
        panel._doubleGroup = strip;
        var arrow = UiKit.Image(d, "arrow", ArtPaths.Icon("arrow"), new Vector2(54, 54), new Vector2(0, 178), ArtStyle.ButtonRed.Bottom);
        arrow.Object.LocalRotation = -90;

        var spin = UiKit.Button(d, "doubleBtn", "yellow", "", new Vector2(540, 140), new Vector2(0, -70));
        UiKit.Image(spin.Object, "video", ArtPaths.Icon("video"), new Vector2(84, 84), new Vector2(-180, 4));
        UiKit.Label(spin.Object, "txt", "Spin", new Vector2(300, 100), new Vector2(40, 4), 60, ArtStyle.TextLight, bold: true, outline: ArtStyle.ButtonYellow.LabelOutline);
        panel._doubleBtn = spin;
        // Lies exactly over the spin button, as the other cover does over the card video button.
        panel._noadDoubtBtn = NoVideo(d, "noadDoubtBtn", new Vector2(540, 140), new Vector2(0, -70));
        var noThanks = UiKit.Label(d, "doubleCloseBtn", "No thanks", new Vector2(360, 70), new Vector2(0, -200), 42, ArtStyle.InkSoft, bold: true);
        // A clear image is added so that the whole 360 by 70 area takes taps, not just the visible
        // words. The button's target graphic is the label, because press feedback on an invisible
        // image could not be seen.
        var hit = noThanks.Object.AddComponent<Image>();
        hit.Color = Color.Clear;
        hit.RaycastTarget = true;
        var closeBtn = noThanks.Object.AddComponent<Button>();
        closeBtn.TargetGraphic = noThanks;
        panel._doubleCloseBtn = closeBtn;
        panel._double = d;
        panel._collectPanle = sheet;
        sheet.SetActive(false);
    }

    /// <summary>
    /// Gives the text of each strip position. The last arm covers i = 9 and would also answer any
    /// index beyond the strip with "20", so a longer strip needs arms of its own.
    /// </summary>
    private static string Stub(int i) => i switch { 0 => "1.1", 1 => "1.5", 2 => "2", 3 => "10", 4 => "1.2", 5 => "15", 6 => "1.3", 7 => "20", 8 => "2.5", _ => "20" };

    /// <summary>A flying prize picture with a soft glow, made beside the panel and sent to its balance.</summary>
    private static SceneObject Fly(SceneObject parent, string name, string sprite, string fallbackIcon, Color fallback)
    {
        var o = UiKit.Node(parent, name, new Vector2(160, 160));
        var glow = UiKit.Image(o, "glow", ArtPaths.SoftGlow, new Vector2(260, 260), Vector2.Zero, ArtStyle.Glow.WithAlpha(0.8f));
        if (glow.Sprite == null) glow.Color = Color.Clear;
        var img = UiKit.Image(o, "img", sprite, new Vector2(150, 150), Vector2.Zero);
        // Falls back in two steps: first the ordinary icon of the prize, then, if that is missing
        // too, a plain square in the prize's colour.
        if (img.Sprite == null)
        {
            img.Sprite = UiKit.Sprite(parent, ArtPaths.Icon(fallbackIcon));
            if (img.Sprite == null) img.Color = fallback;
        }
        // Starts small and grows to 1.2 times its size in 0.35 seconds; OutBack overshoots
        // slightly before settling. The tween starts as soon as the object is built, and the
        // object is returned active, unlike the sheets. The flight itself is left to the caller.
        o.LocalScale = new Vector2(0.4f, 0.4f);
        o.TweenScale(1.2f, 0.35f).SetEase(Ease.OutBack);
        return o;
    }
}
