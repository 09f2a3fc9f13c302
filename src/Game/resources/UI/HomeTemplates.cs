using System.Numerics;
using TidalCatch.Engine;
using TidalCatch.Game.Art;

namespace TidalCatch.Game.UI;

/// <summary>
/// Templates of the home screen and its two gold pop-ups. The home screen is laid out for a canvas
/// 1080 wide: a top bar of balance pills, the bait pill and profit button under it, the level bar,
/// side columns of round feature buttons, and three upgrade cards along the bottom.
/// </summary>
public static class HomeTemplates
{
    public static void Register(TemplateLibrary t)
    {
        t.Register("UI/HomePanel", BuildHome);
        t.Register("UI/ProfitPanel", BuildProfit);
        t.Register("UI/OfflinePanel", BuildOffline);
        if (!t.Contains(LevelUpEffectPath)) t.Register(LevelUpEffectPath, BuildLevelUpEffect);
    }

    public const string LevelUpEffectPath = "Prefab/YanChengUP_dx";

    /// <summary>The burst over an upgrade card: a ring that grows and a flash of sparkles.</summary>
    private static SceneObject BuildLevelUpEffect(SceneObject parent)
    {
        var fx = UiKit.Node(parent, "YanChengUP_dx", new Vector2(360, 360));
        var ring = UiKit.Image(fx, "ring", ArtPaths.LevelUpRing, new Vector2(360, 360));
        if (ring.Sprite == null) ring.Color = ArtStyle.Glow.WithAlpha(0.6f);
        ring.Object.LocalScale = new Vector2(0.4f, 0.4f);
        ring.Object.TweenScale(1.2f, 0.4f).SetEase(Ease.OutCubic);
        ring.Object.TweenFade(0f, 0.4f).SetEase(Ease.InQuad);
        var burst = UiKit.Image(fx, "burst", ArtPaths.LevelUpBurst, new Vector2(300, 300));
        if (burst.Sprite == null) burst.Color = Color.Clear;
        burst.Object.TweenRotate(90f, 0.4f);
        return fx;
    }

    private static readonly Vector2 Top = new(0.5f, 1f), Bottom = new(0.5f, 0f), TopLeft = new(0f, 1f), TopRight = new(1f, 1f);

    // The home screen's rows, in units from the top of the canvas. Everything in the upper part
    // hangs from the top edge so a taller screen only adds sea between the boat and the cards.
    private const float TopRowY = 80f, SecondRowY = 232f, ColumnTopY = 560f, ColumnStep = 184f;

    // The panel places the level bar at (0, H/6 - 60), the bait pill at (0, H/3 + 40) and the
    // profit button at y = H/3 + 85. Anchored at 5/6 and 2/3 of the height those land at fixed
    // distances from the top edge (60 below, 40 and 85 above); the pivots then carry each
    // rectangle down into its row.
    private const float LevelAnchorY = 5f / 6f, BaitAnchorY = 2f / 3f, ProfitAnchorY = 2f / 3f;
    private const float LevelPivotFromTop = 60f, BaitPivotFromTop = -40f, ProfitPivotFromTop = -85f;

    private static SceneObject BuildHome(SceneObject parent)
    {
        var root = UiKit.PanelRoot(parent, "HomePanel");
        // The panel is built inactive so that every field is in place before it wakes.
        root.SetActive(false);
        float h = parent.Scene.CanvasSize.Y;
        var p = new HomePanel();

        // Level-up guide veil: under the upgrade cards, over everything else; it lets touches through.
        var mask = UiKit.Dim(root, 0.55f);
        mask.Object.Name = "guideMask";
        mask.RaycastTarget = false;
        mask.Object.SetActive(false);
        p._guideMask = mask.Object;

        // 0: top bar: gold, (bait, placed below), dollars with the cash-out tag, settings
        // The bar's backing runs across the whole window; the counters on it keep near the column.
        var barBg = UiKit.Image(root, "topBarBg", ArtPaths.Ui("tips_bg"), new Vector2(0, 176), Vector2.Zero, new Color(10, 30, 62, 120), sliced: true);
        barBg.PreserveAspect = false;
        EdgeToEdge(barBg.Object, 1f, -66);
        var topBar = Group(root, "topBar");
        topBar.AddComponent<HudSpan>();
        var goldPill = Pill(topBar, "goldPill", "coin", ArtStyle.GoldDark, new Vector2(290, 92), out var goldTxt);
        Anchor(goldPill, TopLeft, new Vector2(181, -TopRowY));
        p._selfGold = goldTxt;

        var paypay = UiKit.Node(topBar, "paypayBtn", new Vector2(280, 92));
        Anchor(paypay, Top, new Vector2(250, -TopRowY));
        var dollarPill = Pill(paypay, "dollarPill", "dollar", ArtStyle.DollarDark, new Vector2(280, 92), out var dollarTxt);
        dollarPill.AnchoredPosition = Vector2.Zero;
        var dollarImg = dollarPill.GetComponent<Image>()!;
        dollarImg.RaycastTarget = true;
        p._dollerBtn = dollarPill.AddComponent<Button>();
        p._dollerBtn.TargetGraphic = dollarImg;
        p._selfDoller = dollarTxt;
        p._paypayBtn = paypay;
        // Hangs just under the dollar pill, clear of it and of the level bar below.
        var cashTag = UiKit.Image(topBar, "cashOut", ArtPaths.Ui("button_green"), new Vector2(190, 42), Vector2.Zero, sliced: true);
        if (cashTag.Sprite == null) cashTag.Color = ArtStyle.ButtonGreen.Bottom;
        Anchor(cashTag.Object, Top, new Vector2(262, -TopRowY - 69));
        UiKit.Label(cashTag.Object, "txt", "CASH OUT", new Vector2(170, 36), new Vector2(0, 2), 26, ArtStyle.TextLight, bold: true, outline: ArtStyle.ButtonGreen.LabelOutline);
        p._mjtObj = cashTag.Object;
        // Dollars the game server has not confirmed yet, just under the tag, clear of the level bar.
        var pending = UiKit.Label(topBar, "dollarPending", "", new Vector2(300, 32), Vector2.Zero, 25, ArtStyle.TextLight,
            bold: true, outline: ArtStyle.Ink);
        Anchor(pending.Object, Top, new Vector2(262, -TopRowY - 109));
        pending.RaycastTarget = false;
        p._pendingDoller = pending;
        // The tag reads as a button, so a tap on it does what a tap on the dollar pill does.
        cashTag.RaycastTarget = true;
        var cashTagBtn = cashTag.Object.AddComponent<Button>();
        cashTagBtn.TargetGraphic = cashTag;
        cashTagBtn.AddListener(() => p._dollerBtn?.Click());

        p._settingBtn = UiKit.IconButton(topBar, "settingBtn", "settings", 100);
        Anchor(p._settingBtn.Object, TopRight, new Vector2(-68, -TopRowY));

        // Buffs in force for this cast, in a row under the settings button.
        var buffs = new SceneObject?[3];
        string[] buffIcons = ["buff_double", "buff_length", "buff_power"];
        for (int k = 0; k < 3; k++)
        {
            var b = UiKit.Image(topBar, "buffEffect" + k, ArtPaths.Icon(buffIcons[k]), new Vector2(76, 76));
            Anchor(b.Object, TopRight, new Vector2(-68 - k * 86, -SecondRowY - 130));
            b.Object.SetActive(false);
            buffs[k] = b.Object;
        }
        p._buffEffects = buffs;

        // 1: left column: the profit pot under the gold, then the feature buttons
        var leftCol = Group(root, "leftColumn");
        leftCol.AddComponent<HudSpan>();
        p._onlineBtn = ProfitButton(HeldToTop(leftCol, "onlineHold", ProfitAnchorY), out var onlineSlider, out var onlineText);
        var online = p._onlineBtn.Object;
        online.SetAnchors(new Vector2(0f, ProfitAnchorY), new Vector2(0f, ProfitAnchorY));
        online.Pivot = PivotFor(online.SizeDelta, SecondRowY - ProfitPivotFromTop);
        online.AnchoredPosition = new Vector2(126, h / 3f + 85f);
        p._onlineSlider = onlineSlider;
        p._onlineText = onlineText;
        p._cellectBtn = SideButton(leftCol, "cellectBtn", "collection", "Album", TopLeft, new Vector2(95, -ColumnTopY), out var dot);
        p._dot = dot;
        p._taskBtn = SideButton(leftCol, "taskBtn", "tasks", "Tasks", TopLeft, new Vector2(95, -ColumnTopY - ColumnStep), out var dotTaskList);
        p._dotTaskList = dotTaskList;
        p._dailyTaskBtn = SideButton(leftCol, "dailyTaskBtn", "signin", "Daily", TopLeft, new Vector2(95, -ColumnTopY - ColumnStep * 2), out var dotTask);
        p._dotTask = dotTask;
        p.prizeBtn = SideButton(leftCol, "prizeBtn", "gift", "Prizes", TopLeft, new Vector2(95, -ColumnTopY - ColumnStep * 3), out _);
        p._prizeLock = LockedSlot(leftCol, "prizeLock", TopLeft, new Vector2(95, -ColumnTopY - ColumnStep * 3));
        p.scratchBtn = SideButton(leftCol, "scratchBtn", "scratch", "Scratch", TopLeft, new Vector2(95, -ColumnTopY - ColumnStep * 4), out _);
        p._scratchLock = LockedSlot(leftCol, "scratchLock", TopLeft, new Vector2(95, -ColumnTopY - ColumnStep * 4));

        // 2: right column
        var rightCol = Group(root, "rightColumn");
        rightCol.AddComponent<HudSpan>();
        p._mapBtn = SideButton(rightCol, "mapBtn", "map", "Map", TopRight, new Vector2(-95, -ColumnTopY), out var dotMap);
        p._dotMap = dotMap;
        var wheel = UiKit.Image(p._mapBtn.Object, "turntable", ArtPaths.Icon("wheel"), new Vector2(64, 64), new Vector2(-54, 50));
        wheel.Object.TweenRotate(-360f, 4f).SetEase(Ease.Linear).SetLoops(-1);
        p._turntableRotate = wheel.Object;
        p._bossTipsBtn = UiKit.Button(rightCol, "bossTipsBtn", "blue", "Travel", new Vector2(150, 56), fontSize: 28);
        Anchor(p._bossTipsBtn.Object, TopRight, new Vector2(-95, -ColumnTopY - 128));
        float rightY = -ColumnTopY - 128 - 150;
        p.raffleBtn = SideButton(rightCol, "raffleBtn", "raffle", "Raffle", TopRight, new Vector2(-95, rightY), out _);
        p._raffleLock = LockedSlot(rightCol, "raffleLock", TopRight, new Vector2(-95, rightY));
        p.bonusBtn = SideButton(rightCol, "bonusBtn", "cash", "Bonus", TopRight, new Vector2(-95, rightY - ColumnStep), out _);
        p.bonusTxt = UiKit.Label(p.bonusBtn.Object, "bonusTxt", "$0", new Vector2(150, 44), new Vector2(0, 58), 30, ArtStyle.GoldLight, bold: true, outline: ArtStyle.Ink);
        p._bonusLock = LockedSlot(rightCol, "bonusLock", TopRight, new Vector2(-95, rightY - ColumnStep));
        p.bonusTxt2 = UiKit.Label(p._bonusLock, "bonusTxt2", "$0", new Vector2(150, 44), new Vector2(0, 58), 30, ArtStyle.GoldLight, bold: true, outline: ArtStyle.Ink);
        p._buffBtn = SideButton(rightCol, "buffBtn", "buff_double", "Boost", TopRight, new Vector2(-95, rightY - ColumnStep * 2), out _);
        var badge = UiKit.Image(p._buffBtn.Object, "video", ArtPaths.Ui("badge_video"), new Vector2(56, 56), new Vector2(50, 50));
        if (badge.Sprite == null) badge.Color = ArtStyle.ButtonPurple.Bottom;

        // 3: upgrade cards
        var bottom = Group(root, "bottom");
        // Opaque, so the sea's fish and depth marks never show through the cards.
        var cardsBg = UiKit.Image(bottom, "bg", null, new Vector2(0, 420), Vector2.Zero, new Color(18, 44, 82));
        EdgeToEdge(cardsBg.Object, 0f, 190);
        var rim = UiKit.Image(cardsBg.Object, "rim", null, new Vector2(0, 6), Vector2.Zero, new Color(120, 190, 240, 200));
        EdgeToEdge(rim.Object, 1f, -3);
        string[] titles = ["Line", "Basket", "Earnings"];
        string[] icons = ["length", "basket", "offline"];
        var btns = new Button?[3];
        var noFree = new SceneObject?[3];
        var free = new SceneObject?[3];
        for (int i = 0; i < 3; i++)
        {
            btns[i] = UpgradeCard(bottom, i, titles[i], icons[i], out noFree[i], out free[i]);
            Anchor(btns[i]!.Object, Bottom, new Vector2(-350 + i * 350, 200));
        }
        p._btns = btns;
        p._noFreeObj = noFree;
        p._FreeObj = free;
        var guidePos = UiKit.Node(btns[0]!.Object, "guidePos", new Vector2(10, 10), new Vector2(40, -40));
        p._guidePos = [guidePos];
        var tipBubble = UiKit.Image(bottom, "guideMask2", ArtPaths.Ui("bubble"), new Vector2(520, 120), Vector2.Zero, sliced: true);
        if (tipBubble.Sprite == null) tipBubble.Color = ArtStyle.PanelFill;
        Anchor(tipBubble.Object, Bottom, new Vector2(-170, 470));
        UiKit.Label(tipBubble.Object, "txt", "Upgrade your gear!", new Vector2(480, 80), new Vector2(0, 10), 40, ArtStyle.TextDark, bold: true);
        tipBubble.Object.SetActive(false);
        p._guideMask2 = tipBubble.Object;

        // 4: level bar, in the second row beside the profit pot
        var levelSize = new Vector2(640, 120);
        var level = UiKit.Node(HeldToTop(root, "levelHold", LevelAnchorY), "levelBar", levelSize);
        level.SetAnchors(new Vector2(0.5f, LevelAnchorY), new Vector2(0.5f, LevelAnchorY));
        level.Pivot = PivotFor(levelSize, SecondRowY - LevelPivotFromTop, 30f);
        level.AnchoredPosition = new Vector2(0, h / 6f - 60f);
        var levelTrack = UiKit.Image(level, "track", ArtPaths.Ui("bar_bg"), new Vector2(380, 50), new Vector2(10, -4), sliced: true);
        if (levelTrack.Sprite == null) levelTrack.Color = ArtStyle.BarTrack;
        p._energyBar = UiKit.BarFill(levelTrack.Object, "blue", new Vector2(366, 36));
        var lvBadge = UiKit.Image(level, "badge", ArtPaths.Ui("button_round"), new Vector2(116, 116), new Vector2(-230, 0));
        if (lvBadge.Sprite == null) lvBadge.Color = ArtStyle.ButtonYellow.Bottom;
        UiKit.Image(lvBadge.Object, "star", ArtPaths.Ui("star_on"), new Vector2(62, 62), new Vector2(0, 16));
        p.levelTxt = UiKit.Label(lvBadge.Object, "levelTxt", "Lv:1", new Vector2(112, 44), new Vector2(0, -28), 32, ArtStyle.TextLight, bold: true, outline: ArtStyle.Ink);
        p.levelUpBtn = UiKit.Button(level, "levelUpBtn", "yellow", "UP", new Vector2(120, 80), new Vector2(258, -2), 34);
        p._levelUpAnim = LevelUpAnimator(p.levelUpBtn.Object);
        // A small album shortcut at the end of the row.
        p._nextCollectBtn = UiKit.IconButton(level, "nextCollectBtn", "collection", 92, new Vector2(392, -2));

        // 5: bait pill (stays during a cast): in the top row between gold and dollars
        var baitSize = new Vector2(240, 92);
        var baitRow = Pill(HeldToTop(root, "baitHold", BaitAnchorY), "baitPill", "bait", ArtStyle.Ink, baitSize, out var baitTxt);
        baitRow.SetAnchors(new Vector2(0.5f, BaitAnchorY), new Vector2(0.5f, BaitAnchorY));
        baitRow.Pivot = PivotFor(baitSize, TopRowY - BaitPivotFromTop, -50f);
        baitRow.AnchoredPosition = new Vector2(0, h / 3f + 40f);
        p._baitCount = baitTxt;
        var timeTag = UiKit.Image(baitRow, "timeBg", ArtPaths.Ui("tips_bg"), new Vector2(150, 46), new Vector2(20, -62), new Color(10, 30, 62, 200), sliced: true);
        timeTag.PreserveAspect = false;
        p._time = UiKit.Label(timeTag.Object, "time", "", new Vector2(140, 42), new Vector2(0, 1), 30, ArtStyle.GoldLight, bold: true, outline: ArtStyle.Ink);
        timeTag.Object.SetActive(false);
        var follow = baitRow.AddComponent<ShowWithText>();
        follow.Watched = p._time;
        follow.Target = timeTag.Object;

        // Slide targets: where each group goes while a cast runs
        var targets = new SceneObject?[]
        {
            Target(root, "topBarAway", new Vector2(0, 320)),
            Target(root, "leftAway", new Vector2(-360, 0)),
            Target(root, "rightAway", new Vector2(360, 0)),
            Target(root, "bottomAway", new Vector2(0, -520)),
            Target(root, "levelAway", new Vector2(0, h / 6f - 60f + 420f)),
            Target(root, "baitStays", baitRow.AnchoredPosition),
        };
        p._domoveRect = [topBar, leftCol, rightCol, bottom, level, baitRow];
        p._targetRect = targets;
        var guideTop = UiKit.Node(HeldToTop(root, "guideTopHold", LevelAnchorY), "guideTopRect", levelSize);
        guideTop.SetAnchors(level.AnchorMin, level.AnchorMax);
        guideTop.Pivot = level.Pivot;
        guideTop.AnchoredPosition = level.AnchoredPosition;
        p._guideTopRect = guideTop;

        // New-icons guide
        var iconGuide = UiKit.Node(root, "iconGuide", Vector2.Zero);
        iconGuide.Stretch();
        // Its hand points at the right column, which keeps within the same span.
        iconGuide.AddComponent<HudSpan>();
        var veil = UiKit.Dim(iconGuide, 0.6f);
        p._iconGuideBtn = veil.Object.AddComponent<Button>();
        p._iconGuideBtn.TargetGraphic = veil;
        p._iconGuideBtn.PressedScale = 1f;
        // The note stands left of the hand, which points across at the raffle and the bonus.
        var note = UiKit.Image(iconGuide, "note", ArtPaths.Ui("panel"), new Vector2(600, 320), new Vector2(-170, 120), sliced: true);
        if (note.Sprite == null) note.Color = ArtStyle.PanelFill;
        UiKit.Label(note.Object, "title", "New features!", new Vector2(540, 80), new Vector2(0, 90), 52, ArtStyle.TextDark, bold: true);
        UiKit.Label(note.Object, "txt", "Try the Raffle and the Bonus on the right.", new Vector2(540, 140), new Vector2(0, -40), 38, ArtStyle.InkSoft);
        var arrow = UiKit.Image(iconGuide, "arrow", ArtPaths.Ui("hand"), new Vector2(140, 160));
        Anchor(arrow.Object, TopRight, new Vector2(-190, rightY - ColumnStep / 2));
        arrow.Object.Pivot = new Vector2(0.3f, 0.95f);
        arrow.Object.LocalRotation = -90f;
        arrow.Object.TweenAnchoredMoveX(-225, 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, yoyo: true);
        iconGuide.SetActive(false);
        p._iconGuide = iconGuide;

        root.Add(p);
        root.AddComponent<KeyboardShortcuts>();
        root.SetActive(true);
        return root;
    }

    /// <summary>
    /// A pivot that puts a rectangle's centre <paramref name="below"/> units under its pivot point
    /// and <paramref name="right"/> units to the right of it.
    /// </summary>
    private static Vector2 PivotFor(Vector2 size, float below, float right = 0f) =>
        new(0.5f - right / size.X, 0.5f + below / size.Y);

    // Pieces of the home screen

    /// <summary>
    /// A layer-sized holder for a piece the panel places from the canvas height when it is enabled;
    /// it keeps the piece at the same distance from the top edge when the window is resized later.
    /// </summary>
    private static SceneObject HeldToTop(SceneObject parent, string name, float anchorY)
    {
        var g = Group(parent, name);
        g.AddComponent<HoldToTop>().AnchorY = anchorY;
        return g;
    }

    /// <summary>A slide group: a layer-sized rectangle whose children keep their own anchors.</summary>
    private static SceneObject Group(SceneObject root, string name)
    {
        var g = new SceneObject(name, root);
        g.Stretch();
        return g;
    }

    private static SceneObject Target(SceneObject root, string name, Vector2 at)
    {
        var t = new SceneObject(name, root);
        t.Stretch();
        t.AnchoredPosition = at;
        return t;
    }

    /// <summary>A band across the whole window (a little past it, for the screen shake), centred on y from the top (1) or bottom (0) edge.</summary>
    private static void EdgeToEdge(SceneObject o, float edge, float y)
    {
        o.SetAnchors(new Vector2(0f, edge), new Vector2(1f, edge));
        o.SizeDelta = new Vector2(60, o.SizeDelta.Y);
        o.AnchoredPosition = new Vector2(0, y);
    }

    private static void Anchor(SceneObject o, Vector2 anchor, Vector2 position)
    {
        o.SetAnchors(anchor, anchor);
        o.AnchoredPosition = position;
    }

    /// <summary>A rounded balance pill: icon at the left end, value text, and a little plus badge.</summary>
    private static SceneObject Pill(SceneObject parent, string name, string icon, Color rim, Vector2 size, out Text value)
    {
        var bg = UiKit.Image(parent, name, ArtPaths.Ui("bar_bg"), size, Vector2.Zero, sliced: true);
        if (bg.Sprite == null) bg.Color = new Color(20, 30, 55, 200);
        UiKit.Image(bg.Object, "icon", ArtPaths.Icon(icon), new Vector2(size.Y + 8, size.Y + 8), new Vector2(-size.X / 2 + 26, 0));
        value = UiKit.Label(bg.Object, "value", "0", new Vector2(size.X - 110, size.Y - 16), new Vector2(24, 2), 44, ArtStyle.TextLight, bold: true, outline: rim);
        return bg.Object;
    }

    /// <summary>A round feature button with its icon, a caption underneath and a hidden red dot.</summary>
    private static Button SideButton(SceneObject parent, string name, string icon, string caption, Vector2 anchor, Vector2 position, out SceneObject dot)
    {
        var back = UiKit.Image(parent, name, ArtPaths.Ui("button_round"), new Vector2(150, 150));
        if (back.Sprite == null) back.Color = ArtStyle.ButtonBlue.Bottom;
        back.RaycastTarget = true;
        Anchor(back.Object, anchor, position);
        var btn = back.Object.AddComponent<Button>();
        btn.TargetGraphic = back;
        UiKit.Image(back.Object, "icon", ArtPaths.Icon(icon), new Vector2(104, 104), new Vector2(0, 8));
        UiKit.Label(back.Object, "caption", caption, new Vector2(170, 46), new Vector2(0, -64), 30, ArtStyle.TextLight, bold: true, outline: ArtStyle.Ink);
        var d = UiKit.Image(back.Object, "dot", ArtPaths.Ui("reddot"), new Vector2(44, 44), new Vector2(54, 54));
        if (d.Sprite == null) d.Color = ArtStyle.RedDot;
        d.Object.SetActive(false);
        dot = d.Object;
        return btn;
    }

    /// <summary>The grey padlock that stands where a cash feature will appear.</summary>
    public const string PrizeCatchHint = "Your first prize catch unlocks this";
    public const string ScratchCatchHint = "Your first scratch card catch unlocks this";

    private static SceneObject LockedSlot(SceneObject parent, string name, Vector2 anchor, Vector2 position)
    {
        var back = UiKit.Image(parent, name, ArtPaths.Ui("button_round"), new Vector2(150, 150), color: ArtStyle.Lock);
        if (back.Sprite == null) back.Color = ArtStyle.Lock;
        Anchor(back.Object, anchor, position);
        var lk = UiKit.Image(back.Object, "lock", ArtPaths.Ui("lock"), new Vector2(80, 80), new Vector2(0, 6));
        if (lk.Sprite == null) lk.Color = ArtStyle.Ink;
        UiKit.Label(back.Object, "caption", "Locked", new Vector2(170, 46), new Vector2(0, -64), 30, ArtStyle.TextLight, bold: true, outline: ArtStyle.Ink);
        // A tap on the padlock says what opens it.
        back.RaycastTarget = true;
        UiKit.SayWhyWhenPressed(back.Object, name == "scratchLock" ? ScratchCatchHint : PrizeCatchHint);
        return back.Object;
    }

    /// <summary>The online profit button: a coin pot with its fill bar and the amount waiting in it.</summary>
    private static Button ProfitButton(SceneObject parent, out Image slider, out Text amount)
    {
        var back = UiKit.Image(parent, "onlineBtn", ArtPaths.Ui("panel_inner"), new Vector2(210, 150), sliced: true);
        if (back.Sprite == null) back.Color = ArtStyle.PanelInner;
        back.RaycastTarget = true;
        var btn = back.Object.AddComponent<Button>();
        btn.TargetGraphic = back;
        UiKit.Image(back.Object, "icon", ArtPaths.GoldPile, new Vector2(96, 80), new Vector2(0, 24));
        amount = UiKit.Label(back.Object, "amount", "0", new Vector2(190, 40), new Vector2(0, -26), 32, ArtStyle.GoldDark, bold: true, outline: ArtStyle.TextLight);
        var track = UiKit.Image(back.Object, "track", ArtPaths.Ui("bar_bg"), new Vector2(180, 26), new Vector2(0, -58), sliced: true);
        if (track.Sprite == null) track.Color = ArtStyle.BarTrack;
        slider = UiKit.Image(track.Object, "fill", ArtPaths.Ui("bar_fill_yellow"), new Vector2(170, 18), Vector2.Zero, sliced: true);
        if (slider.Sprite == null) slider.Color = ArtStyle.BarYellow;
        slider.PreserveAspect = false;
        slider.Type = ImageType.Filled;
        slider.FillMethod = FillMethod.Horizontal;
        slider.FillAmount = 0;
        return btn;
    }

    /// <summary>An upgrade card: icon, name, current value, and the price pill (or the free-by-video pill).</summary>
    private static Button UpgradeCard(SceneObject parent, int index, string title, string icon, out SceneObject? noFree, out SceneObject? free)
    {
        var card = UiKit.Image(parent, "upgradeBtn" + index, ArtPaths.Ui("item"), new Vector2(330, 330), sliced: true);
        if (card.Sprite == null) card.Color = ArtStyle.ItemFill;
        card.RaycastTarget = true;
        var btn = card.Object.AddComponent<Button>();
        btn.TargetGraphic = card;
        UiKit.Label(card.Object, "title", title, new Vector2(300, 54), new Vector2(0, 132), 40, ArtStyle.TextDark, bold: true);
        UiKit.Image(card.Object, "icon", ArtPaths.Icon(icon), new Vector2(128, 128), new Vector2(0, 40));
        UiKit.Label(card.Object, "content", "", new Vector2(300, 56), new Vector2(0, -54), 44, ArtStyle.HeaderBottom, bold: true, outline: ArtStyle.TextLight);

        var paid = UiKit.Image(card.Object, "noFree", ArtPaths.Ui("button_green"), new Vector2(290, 86), new Vector2(0, -120), sliced: true);
        if (paid.Sprite == null) paid.Color = ArtStyle.ButtonGreen.Bottom;
        UiKit.Image(paid.Object, "coin", ArtPaths.Icon("coin"), new Vector2(60, 60), new Vector2(-100, 2));
        UiKit.Label(paid.Object, "gold", "", new Vector2(190, 64), new Vector2(30, 4), 42, ArtStyle.TextLight, bold: true, outline: ArtStyle.ButtonGreen.LabelOutline);
        noFree = paid.Object;

        var freeImg = UiKit.Image(card.Object, "free", ArtPaths.Ui("button_purple"), new Vector2(290, 86), new Vector2(0, -120), sliced: true);
        if (freeImg.Sprite == null) freeImg.Color = ArtStyle.ButtonPurple.Bottom;
        UiKit.Image(freeImg.Object, "video", ArtPaths.Ui("badge_video"), new Vector2(62, 62), new Vector2(-96, 2));
        UiKit.Label(freeImg.Object, "txt", "FREE", new Vector2(180, 64), new Vector2(30, 4), 44, ArtStyle.TextLight, bold: true, outline: ArtStyle.ButtonPurple.LabelOutline);
        freeImg.Object.TweenScale(1.06f, 0.5f).SetEase(Ease.InOutSine).SetLoops(-1, yoyo: true);
        freeImg.Object.SetActive(false);
        free = freeImg.Object;
        return btn;
    }

    /// <summary>Level-up button states: "click" 1 makes it pulse (ready), 2 pops it once (level gained).</summary>
    private static StateAnimator LevelUpAnimator(SceneObject target)
    {
        var anim = target.AddComponent<StateAnimator>();
        anim.AddState("idle", (o, _) => o.LocalScale = Vector2.One, 1f, loop: true);
        anim.AddState("ready", (o, t) => o.LocalScale = Vector2.One * (1f + 0.08f * MathF.Sin(t / 0.8f * MathF.Tau)), 0.8f, loop: true);
        anim.AddState("levelup", (o, t) => o.LocalScale = Vector2.One * (1f + 0.35f * MathF.Sin(MathF.Min(t / 0.45f, 1f) * MathF.PI)), 0.45f, loop: false);
        anim.AddTransition("idle", "ready", a => a.GetInteger("click") == 1);
        anim.AddAnyTransition("levelup", a => a.GetInteger("click") == 2);
        anim.AddTransition("levelup", "idle", a =>
        {
            if (a.StateTime < 0.45f) return false;
            a.SetInteger("click", 0);
            return true;
        });
        return anim;
    }

    // Pop-ups

    private static SceneObject BuildProfit(SceneObject parent)
    {
        var root = UiKit.PanelRoot(parent, "ProfitPanel");
        root.SetActive(false);
        var frame = UiKit.PopupFrame(root, new Vector2(860, 860), "Reward", out var close);
        var p = new ProfitPanel { _frame = frame, _closeBtn = close };
        p._titel = frame.FindPath("header/title")?.GetComponent<Text>();
        p._line = RewardBody(frame, "", out var amount);
        p._goldText = amount;
        p._adCollectBtn = VideoButton(frame, out var noAd);
        p._btnAnimator = p._adCollectBtn.Object;
        p._noadBtn = noAd;
        p._CollectBtn = CollectLink(frame);
        root.Add(p);
        root.SetActive(true);
        return root;
    }

    private static SceneObject BuildOffline(SceneObject parent)
    {
        var root = UiKit.PanelRoot(parent, "OfflinePanel");
        root.SetActive(false);
        var frame = UiKit.PopupFrame(root, new Vector2(860, 860), "Welcome Back!", out var close);
        var p = new OfflinePanel { _frame = frame, _closeBtn = close };
        p._minText = RewardBody(frame, "", out var amount);
        p._gold = amount;
        p._adCollectBtn = VideoButton(frame, out var noAd);
        p._btnAnimator = p._adCollectBtn.Object;
        p._noAdBtn = noAd;
        p._collectBtn = CollectLink(frame);
        root.Add(p);
        root.SetActive(true);
        return root;
    }

    /// <summary>The shared middle of both pop-ups: a glowing coin pile, a line of text and the amount.</summary>
    private static Text RewardBody(SceneObject frame, string line, out Text amount)
    {
        var rays = UiKit.Image(frame, "rays", ArtPaths.Rays, new Vector2(460, 460), new Vector2(0, 195));
        if (rays.Sprite == null) rays.Color = Color.Clear;
        rays.Object.TweenRotate(360f, 12f).SetEase(Ease.Linear).SetLoops(-1);
        UiKit.Image(frame, "pile", ArtPaths.GoldPile, new Vector2(300, 240), new Vector2(0, 205));
        // Room for two lines (the offline offer says how long the player was away and what the daily limit paid).
        var text = UiKit.Label(frame, "line", line, new Vector2(760, 100), new Vector2(0, 30), 38, ArtStyle.InkSoft);
        var plate = UiKit.Image(frame, "amountBg", ArtPaths.Ui("panel_inner"), new Vector2(520, 110), new Vector2(0, -66), sliced: true);
        if (plate.Sprite == null) plate.Color = ArtStyle.PanelInner;
        UiKit.Image(plate.Object, "coin", ArtPaths.Icon("coin"), new Vector2(84, 84), new Vector2(-190, 0));
        amount = UiKit.Label(plate.Object, "amount", "0", new Vector2(360, 96), new Vector2(30, 2), 70, ArtStyle.GoldDark, bold: true, outline: ArtStyle.TextLight);
        return text;
    }

    /// <summary>The pulsing "x3" video button and the grey stand-in shown while no video is ready.</summary>
    private static Button VideoButton(SceneObject frame, out SceneObject noAd)
    {
        var ad = UiKit.Button(frame, "adCollectBtn", "purple", "", new Vector2(520, 136), new Vector2(0, -200));
        var badge = UiKit.Image(ad.Object, "video", ArtPaths.Ui("badge_video"), new Vector2(84, 84), new Vector2(-170, 4));
        if (badge.Sprite == null) badge.Color = ArtStyle.ButtonRed.Bottom;
        UiKit.Label(ad.Object, "txt", "Collect x3", new Vector2(340, 100), new Vector2(40, 4), 50, ArtStyle.TextLight, bold: true, outline: ArtStyle.ButtonPurple.LabelOutline);
        ad.Object.TweenScale(1.05f, 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, yoyo: true);
        var grey = UiKit.Image(frame, "noAdBtn", ArtPaths.Ui("button_grey"), new Vector2(520, 136), new Vector2(0, -200), sliced: true);
        if (grey.Sprite == null) grey.Color = ArtStyle.ButtonGrey.Bottom;
        grey.RaycastTarget = true;
        UiKit.Label(grey.Object, "txt", "Video loading…", new Vector2(460, 100), new Vector2(0, 4), 44, ArtStyle.TextLight, bold: true, outline: ArtStyle.ButtonGrey.LabelOutline);
        grey.Object.SetActive(false);
        UiKit.SayWhyWhenPressed(grey.Object, UiKit.VideoLoadingHint);
        noAd = grey.Object;
        return ad;
    }

    private static Button CollectLink(SceneObject frame)
    {
        var btn = UiKit.Button(frame, "collectBtn", "green", "Collect", new Vector2(340, 104), new Vector2(0, -338), 44);
        return btn;
    }
}

/// <summary>
/// Lifts its object by the part of a canvas-height change since it was enabled that would carry a
/// child anchored at <see cref="AnchorY"/> away from the top edge, so pieces positioned from the
/// height at enable time stay put when the window is resized.
/// </summary>
public sealed class HoldToTop : Component
{
    public float AnchorY;
    private float _enabledHeight;

    protected override void OnEnable() => _enabledHeight = Scene.CanvasSize.Y;

    public override void LateUpdate()
    {
        float lift = (Scene.CanvasSize.Y - _enabledHeight) * (1f - AnchorY);
        if (Object.AnchoredPosition.Y != lift) Object.AnchoredPosition = new Vector2(0, lift);
    }
}

