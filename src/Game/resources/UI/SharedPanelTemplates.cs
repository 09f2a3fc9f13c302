/*
 * Builds the small panels that many screens share, from the loading bar to the rating prompt,
 * entirely in code. Register ties each "UI/…" key to a builder, which makes a root under the given
 * parent, adds the pictures, labels and buttons, and stores the ones the panel must reach in the
 * fields of its component. Behaviour is left mostly to those components; the builders fix layout,
 * start values and idle tweens. The settings panel is laid out twice, as one tall column and as a
 * wide arrangement that finds the same children by name, so a renamed or added row has to be
 * changed in both places.
 */
using System.Numerics;
using TidalCatch.Engine;
using TidalCatch.Game.Art;

namespace TidalCatch.Game.UI;

/// <summary>Templates of the small shared panels: loading bar, toast, waiting overlay, guide hand, settings, rating prompt.</summary>
public static class SharedPanelTemplates
{
    /// <summary>
    /// Only stores the builders under their keys; a panel is built when its builder is called with
    /// a parent.
    /// </summary>
    public static void Register(TemplateLibrary t)
    {
        t.Register("UI/LoadingPanel", BuildLoading);
        t.Register("UI/TipsPanel", BuildTips);
        t.Register("UI/WaitingPanel", BuildWaiting);
        t.Register("UI/GuidePanel", BuildGuide);
        t.Register("UI/SettingPanel", BuildSetting);
        t.Register("UI/PauseMenu", BuildPause);
        t.Register("UI/CommentPanel", BuildComment);
        t.Register("UI/OddsPanel", BuildOdds);
    }

    private static SceneObject BuildOdds(SceneObject parent)
    {
        var root = UiKit.PanelRoot(parent, "OddsPanel");
        var frame = UiKit.PopupFrame(root, new Vector2(1000, 1500), "Odds", out var close);
        var well = UiKit.Well(frame, "well", new Vector2(930, 1290), new Vector2(0, -50));
        var panel = root.AddComponent<OddsPanel>();
        panel._frame = frame;
        panel._closeBtn = close;
        // ScrollList returns the node that holds the entries, not the view around it. The panel
        // fills that node, and the wide layout below needs it too.
        panel._content = UiKit.ScrollList(well, "view", new Vector2(910, 1270), Vector2.Zero, 6, 12);
        UiKit.WideWithList(frame, panel._content, oneColumn: true);
        return root;
    }

    /// <summary>The small "odds" button a prize screen carries; it opens the odds pop-up with its sheets.</summary>
    public static Button OddsButton(SceneObject parent, Vector2 at, params string[] sheets)
    {
        var btn = UiKit.Button(parent, "oddsBtn", "blue", "odds", new Vector2(150, 70), at);
        // The listener keeps the sheet list given when the button was made, so each button opens
        // the pop-up with its own selection. The settings panel uses this method as well.
        btn.AddListener(() => OddsPanel.Open(sheets));
        return btn;
    }

    private static SceneObject BuildLoading(SceneObject parent)
    {
        var root = UiKit.PanelRoot(parent, "LoadingPanel");
        // Sky over sea, the title, a boat bobbing, and the bar near the bottom.
        var sky = UiKit.Image(root, "bg", ArtPaths.MapBg(1, 1), Vector2.Zero);
        // The zero size given above does not matter, because the picture is stretched over its
        // parent here.
        sky.Object.Stretch();
        sky.PreserveAspect = false;
        // The full-size sky accepts pointer hits, so presses during loading land on it and not on
        // whatever lies beneath.
        sky.RaycastTarget = true;
        if (sky.Sprite == null) sky.Color = ArtStyle.Maps[0].SkyTop;
        // The sky keeps the canvas width; in a wide window its side pieces carry the scene on.
        sky.Object.AddComponent<CanvasColumn>();
        foreach (bool left in new[] { true, false })
        {
            var wing = UiKit.Image(sky.Object, left ? "bgLeft" : "bgRight", ArtPaths.MapBgWing(1, left), Vector2.Zero);
            // A missing side picture is removed instead of being replaced by a flat colour, and
            // the loop goes on with the other side. This check also has to come before the
            // sprite's size is read below.
            if (wing.Sprite == null) { wing.Object.Destroy(); continue; }
            wing.PreserveAspect = false;
            float w = wing.Sprite.NativeSize.X;
            // The anchors pin the wing to one side edge of the sky over its full height. The pivot
            // is on the wing's opposite edge, so the left wing's right edge meets the sky's left
            // edge and the picture extends outwards.
            wing.Object.SetAnchors(new Vector2(left ? 0f : 1f, 0f), new Vector2(left ? 0f : 1f, 1f));
            wing.Object.Pivot = new Vector2(left ? 1f : 0f, 0.5f);
            // With the anchors spread from bottom to top, a height of 0 means exactly as tall as
            // the sky; only the width comes from the picture itself.
            wing.Object.SizeDelta = new Vector2(w, 0);
            wing.Object.AnchoredPosition = Vector2.Zero;
        }
        var boat = UiKit.Image(root, "boat", ArtPaths.BoatBody(1), new Vector2(520, 300), new Vector2(0, 120));
        // The boat rises from 120 to 150 and back. The rocking below takes 1.7 s per swing against
        // 1.2 s here, so the two drift out of step and the motion does not look mechanical.
        boat.Object.TweenAnchoredMoveY(150, 1.2f).SetEase(Ease.InOutSine).SetLoops(-1, yoyo: true);
        boat.Object.TweenRotate(3f, 1.7f).SetEase(Ease.InOutSine).SetLoops(-1, yoyo: true);
        UiKit.Label(root, "title", "Tidal Catch", new Vector2(960, 200), new Vector2(0, 520), 120, ArtStyle.TextLight, bold: true, outline: ArtStyle.HeaderRim);
        UiKit.Label(root, "subtitle", "Cast, reel, and fill your basket!", new Vector2(900, 80), new Vector2(0, 400), 44, ArtStyle.TextLight, outline: ArtStyle.Ink);
        var bar = UiKit.Bar(root, "bar", new Vector2(760, 64), Vector2.Zero, "yellow");
        // Bar returns the moving fill, and its parent is the track. The track is what gets
        // anchored to the bottom centre, so that fill and label move with it.
        bar.Object.Parent!.SetAnchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        bar.Object.Parent.AnchoredPosition = new Vector2(0, 260);
        var tip = UiKit.Label(bar.Object.Parent, "label", "Loading…", new Vector2(760, 60), new Vector2(0, 76), 40, ArtStyle.TextLight, outline: ArtStyle.Ink);
        tip.BestFit = false;
        var panel = root.AddComponent<LoadingPanel>();
        // The panel receives the fill image, although the field is called a slider.
        panel._slider = bar;
        return root;
    }

    private static SceneObject BuildTips(SceneObject parent)
    {
        var root = UiKit.PanelRoot(parent, "TipsPanel");
        // Over every layer (the counters, the pop-ups, a guide's hand), whichever layer it is shown on.
        root.AddComponent<CanvasLayer>().Order = TipsPanel.DrawLayer;
        var pill = UiKit.Image(root, "trans", ArtPaths.Ui("message"), new Vector2(860, 120), new Vector2(0, 0), sliced: true);
        if (pill.Sprite == null) pill.Color = new Color(20, 30, 50);
        // The group sits on the pill, which has the text as its child, so it covers both.
        pill.Object.AddComponent<CanvasGroup>();
        var txt = UiKit.Label(pill.Object, "txt", "", new Vector2(800, 100), Vector2.Zero, 42, ArtStyle.TextLight, bold: true);
        // As large as the pop-ups it floats over in a wide window.
        root.AddComponent<WideZoom>().Frame = pill.Object;
        var panel = root.AddComponent<TipsPanel>();
        // The panel is given the pill and not the root, so what it does to trans leaves the root
        // with its layer and zoom alone.
        panel.trans = pill.Object;
        panel.txt = txt;
        return root;
    }

    private static SceneObject BuildWaiting(SceneObject parent)
    {
        var root = UiKit.PanelRoot(parent, "WaitingPanel");
        UiKit.Dim(root, 0.45f);
        var ring = UiKit.Image(root, "spinner", ArtPaths.Icon("wheel"), new Vector2(160, 160), new Vector2(0, 40));
        if (ring.Sprite == null) ring.Color = ArtStyle.Gold;
        UiKit.Label(root, "txt", "Please wait…", new Vector2(700, 80), new Vector2(0, -90), 44, ArtStyle.TextLight, outline: ArtStyle.Ink);
        var panel = root.AddComponent<WaitingPanel>();
        // Unlike the guide's hand, the wheel gets no tween here; the panel is handed the object
        // instead.
        panel._spinner = ring.Object;
        return root;
    }

    private static SceneObject BuildGuide(SceneObject parent)
    {
        var root = UiKit.PanelRoot(parent, "GuidePanel");
        var hand = UiKit.Image(root, "hand", ArtPaths.Ui("hand"), new Vector2(150, 170), Vector2.Zero);
        if (hand.Sprite == null) hand.Color = ArtStyle.GoldLight;
        // Puts the hand's reference point near the top of the picture, 45 units from its left edge
        // and 8.5 below its top. Positions refer to that point, and the tapping scale shrinks the
        // hand towards it, so the spot pointed at stays still.
        hand.Object.Pivot = new Vector2(0.3f, 0.95f);
        // The hand taps: a small nudge in and out, forever.
        var finger = hand.Object;
        finger.TweenScale(0.86f, 0.45f).SetEase(Ease.InOutSine).SetLoops(-1, yoyo: true);
        var panel = root.AddComponent<GuidePanel>();
        panel._trans = finger;
        return root;
    }

    private static SceneObject BuildSetting(SceneObject parent)
    {
        var root = UiKit.PanelRoot(parent, "SettingPanel");
        var frame = UiKit.PopupFrame(root, new Vector2(900, 1700), "Settings", out var close);
        var panel = root.AddComponent<SettingPanel>();
        panel._frame = frame;
        panel._closeBtn = close;
        // Rows are 104 high and 114 apart, which leaves a gap of 10. Both layouts below use the
        // same pitch.
        const float rowH = 104, pitch = 114, rowW = 800;

        // Makes the background strip of one row as a direct child of the frame. The name matters:
        // the wide layout finds the strip by it, and everything placed on the strip moves along.
        SceneObject Band(string name, float y)
        {
            var row = UiKit.Image(frame, name, ArtPaths.Ui("panel_inner"), new Vector2(rowW, rowH), new Vector2(0, y), sliced: true);
            if (row.Sprite == null) row.Color = ArtStyle.PanelInner;
            return row.Object;
        }

        // A row with a switch: the title on the left, ON (green) or OFF (grey) on the right, each saying its word.
        SettingPanel.Switch Row(string name, string title, string icon, float y)
        {
            var row = Band(name, y);
            UiKit.Image(row, "icon", ArtPaths.Icon(icon), new Vector2(76, 76), new Vector2(-340, 0));
            UiKit.Label(row, "title", title, new Vector2(440, 84), new Vector2(-60, 0), 42, ArtStyle.TextDark, TextAnchor.MiddleLeft, bold: true);
            var btn = UiKit.Button(row, "btn", "green", "", new Vector2(190, 84), new Vector2(288, 0));
            var on = UiKit.Label(btn.Object, "on", "ON", new Vector2(170, 74), new Vector2(0, 4), 42, ArtStyle.TextLight, bold: true, outline: ArtStyle.ButtonGreen.LabelOutline).Object;
            // The grey OFF picture is exactly as large as the button and lies over it, so one
            // button serves both states. Neither state is hidden here; the panel gets both objects
            // and has to show the right one.
            var offImg = UiKit.Image(btn.Object, "off", ArtPaths.Ui("button_grey"), new Vector2(190, 84), Vector2.Zero, sliced: true);
            if (offImg.Sprite == null) offImg.Color = ArtStyle.ButtonGrey.Bottom;
            UiKit.Label(offImg.Object, "txt", "OFF", new Vector2(170, 74), new Vector2(0, 4), 42, ArtStyle.TextLight, bold: true, outline: ArtStyle.ButtonGrey.LabelOutline);
            return new SettingPanel.Switch { Btn = btn, On = on, Off = offImg.Object };
        }

        // A volume: the title, a step down, the bar (drag or click it) with its percentage, a step up.
        SettingPanel.VolumeRow Volume(string name, string title, string icon, float y)
        {
            var row = Band(name, y);
            UiKit.Image(row, "icon", ArtPaths.Icon(icon), new Vector2(76, 76), new Vector2(-340, 0));
            UiKit.Label(row, "title", title, new Vector2(200, 84), new Vector2(-190, 0), 42, ArtStyle.TextDark, TextAnchor.MiddleLeft, bold: true);
            var down = UiKit.Button(row, "downBtn", "blue", "−", new Vector2(84, 84), new Vector2(-36, 0));
            var fill = UiKit.Bar(row, "bar", new Vector2(260, 60), new Vector2(140, 0), "green");
            // The fill's parent is the full-width track. The slider goes on the track, because the
            // fill changes with the volume and could not be grabbed along the whole bar.
            var bar = fill.Object.Parent!;
            // The slider needs the track's image to accept pointer hits, or dragging and clicking
            // would not reach it.
            bar.GetComponent<Image>()!.RaycastTarget = true;
            var slider = bar.AddComponent<Slider>();
            var pct = UiKit.Label(bar, "pct", "100 %", new Vector2(240, 56), Vector2.Zero, 36, ArtStyle.TextLight, bold: true, outline: ArtStyle.Ink);
            var up = UiKit.Button(row, "upBtn", "blue", "+", new Vector2(84, 84), new Vector2(341, 0));
            return new SettingPanel.VolumeRow { Slider = slider, Fill = fill, Percent = pct, Down = down, Up = up };
        }

        // A running cursor for the tall layout. Each later row lowers it by one pitch inside its
        // own argument, so the order of these calls is the order on screen: 700, 586, 472 and so
        // on down to -98 for the text size.
        float y = 700;
        panel._musicVolume = Volume("musicVolume", "Music", "sound_on", y);
        panel._effectsVolume = Volume("effectsVolume", "Effects", "sound_on", y -= pitch);
        // The switch of old mutes both volumes; its stored key stays what it was.
        var music = Row("music", "Music & Sound", "sound_off", y -= pitch);
        // This switch and the next are unpacked into three separate fields, while the later ones
        // are stored whole.
        panel._musicBtn = music.Btn; panel._musicOn = music.On; panel._musicOff = music.Off;
        // On the desktop the "vibration" of an impact is a short shake of the picture.
        var shake = Row("shake", "Screen shake", "energy", y -= pitch);
        panel._shakeBtn = shake.Btn; panel._shakeOn = shake.On; panel._shakeOff = shake.Off;
        panel._fullscreen = Row("fullscreen", "Fullscreen", "map", y -= pitch);
        panel._reducedMotion = Row("reducedMotion", "Reduced motion", "clock", y -= pitch);
        panel._colourCues = Row("colourCues", "Colour-blind cues", "check", y -= pitch);

        var size = Band("textSize", y -= pitch);
        UiKit.Image(size, "icon", ArtPaths.Icon("info"), new Vector2(76, 76), new Vector2(-340, 0));
        UiKit.Label(size, "title", "Text size", new Vector2(440, 84), new Vector2(-60, 0), 42, ArtStyle.TextDark, TextAnchor.MiddleLeft, bold: true);
        panel._textSizeBtn = UiKit.Button(size, "btn", "blue", "100 %", new Vector2(190, 84), new Vector2(288, 0));
        // The label is the child named "txt" that the button helper creates. If that name changed,
        // the lookup would yield null and building the panel would throw.
        panel._textSizeText = panel._textSizeBtn.Object.Find("txt")!.GetComponent<Text>();

        // The keys: one button per action, saying the action and its key; a press waits for the new key.
        y -= pitch;
        UiKit.Label(frame, "keysTitle", "Keys (press one, then the new key)", new Vector2(rowW, 56), new Vector2(0, y + 14), 38, ArtStyle.InkSoft);
        // Runs one step past the last binding; the extra cell holds the reset button.
        for (int i = 0; i < KeyBindings.All.Length + 1; i++)
        {
            float x = i % 2 == 0 ? -202 : 202;
            // Whole-number division puts two cells in each row. With y at -212, cell 3 goes to the
            // right column of the second row, at (202, -372).
            float ky = y - 60 - (i / 2) * 100;
            if (i == KeyBindings.All.Length)
            {
                // The reset button takes the next free cell after the keys, wherever that falls,
                // and fills no entry in the key arrays.
                panel._resetKeysBtn = UiKit.Button(frame, "resetKeysBtn", "grey", "Reset keys", new Vector2(390, 86), new Vector2(x, ky), 36);
                continue;
            }
            var kb = UiKit.Button(frame, "key" + KeyBindings.All[i], "yellow", "", new Vector2(390, 86), new Vector2(x, ky), 36);
            // The button and its label share the binding's index, so the panel's two arrays must
            // have room for every entry of KeyBindings.All.
            panel._keyBtns[i] = kb;
            panel._keyTexts[i] = UiKit.Label(kb.Object, "txt", "", new Vector2(366, 70), new Vector2(0, 4), 36, ArtStyle.ButtonYellow.Label, bold: true, outline: ArtStyle.ButtonYellow.LabelOutline);
        }

        // Leaves room for three rows of keys, 100 units each, which is five bindings plus the
        // reset button. A fourth row would land at the height of the ID title, so more bindings
        // need a larger step here.
        y -= 60 + 300;
        panel._idTitle = UiKit.Label(frame, "idTitle", "Player ID", new Vector2(600, 48), new Vector2(60, y), 38, ArtStyle.InkSoft).Object;
        panel._playerId = UiKit.Label(frame, "playerId", "", new Vector2(600, 56), new Vector2(60, y - 50), 42, ArtStyle.TextDark, bold: true);
        panel._version = UiKit.Label(frame, "version", "", new Vector2(600, 48), new Vector2(60, y - 104), 38, ArtStyle.InkSoft);
        // Every prize's odds, also those of the cast itself (buffs, dollar fish), which have no screen of their own.
        SharedPanelTemplates.OddsButton(frame, new Vector2(-330, y - 60), [.. OddsSheets.ClientKeys, .. OddsSheets.ServerKeys]);

        // A window wider than tall is too short for the one tall column: the sound and display
        // rows stand on the left, the keys and the player's ID on the right.
        const float colX = 450, topY = 395;
        // Records a second position for the frame's children at a size of 1800 by 1120. Nothing is
        // created again; the same objects are moved, so each name below must equal the one given
        // when the child was built.
        var wide = UiKit.WideArranged(frame, new Vector2(1800, 1120));
        // Listed from top to bottom. A new row needs its name here too, or it gets no position in
        // the wide layout.
        string[] rows = ["musicVolume", "effectsVolume", "music", "shake", "fullscreen", "reducedMotion", "colourCues", "textSize"];
        // Starts at 395 and goes down by one pitch per row, so the eighth row ends up at -403,
        // still inside the 1120 high frame.
        for (int r = 0; r < rows.Length; r++) wide.Place(rows[r], new Vector2(-colX, topY - r * pitch));
        wide.Place("keysTitle", new Vector2(colX, topY + 14));
        // Repeats the key grid of the tall layout, with colX added and topY in place of y, so
        // change the two together. Cell 3 comes to (652, 235) here.
        for (int i = 0; i < KeyBindings.All.Length + 1; i++)
        {
            string name = i == KeyBindings.All.Length ? "resetKeysBtn" : "key" + KeyBindings.All[i];
            wide.Place(name, new Vector2(colX + (i % 2 == 0 ? -202 : 202), topY - 60 - (i / 2) * 100));
        }
        const float idY = -200;
        // The offsets between title, ID, version and odds button are the same as in the tall
        // layout, which keeps the block's shape while it moves to the right column.
        wide.Place("idTitle", new Vector2(colX + 60, idY))
            .Place("playerId", new Vector2(colX + 60, idY - 50))
            .Place("version", new Vector2(colX + 60, idY - 104))
            .Place("oddsBtn", new Vector2(colX - 330, idY - 60));
        return root;
    }

    private static SceneObject BuildPause(SceneObject parent)
    {
        var root = UiKit.PanelRoot(parent, "PauseMenu");
        var frame = UiKit.PopupFrame(root, new Vector2(760, 760), "Paused", out var close);
        var panel = root.AddComponent<PauseMenu>();
        panel._frame = frame;
        panel._closeBtn = close;
        // The three buttons are 130 high and 160 apart, which leaves 30 units between them.
        panel._resumeBtn = UiKit.Button(frame, "resumeBtn", "green", "Resume", new Vector2(520, 130), new Vector2(0, 150));
        panel._settingsBtn = UiKit.Button(frame, "settingsBtn", "blue", "Settings", new Vector2(520, 130), new Vector2(0, -10));
        panel._quitBtn = UiKit.Button(frame, "quitBtn", "red", "Quit", new Vector2(520, 130), new Vector2(0, -170));
        UiKit.Label(frame, "hint", "The game waits while this is open", new Vector2(640, 60), new Vector2(0, -300), 34, ArtStyle.InkSoft);
        return root;
    }

    private static SceneObject BuildComment(SceneObject parent)
    {
        var root = UiKit.PanelRoot(parent, "CommentPanel");
        var frame = UiKit.PopupFrame(root, new Vector2(900, 980), "Enjoying the game?", out var close);
        var panel = root.AddComponent<CommentPanel>();
        panel._frame = frame;
        panel._closeBtn = close;

        UiKit.Label(frame, "ask", "Rate the game and collect a thank-you gift of", new Vector2(760, 130), new Vector2(0, 250), 40, ArtStyle.TextDark);
        var reward = UiKit.Node(frame, "reward", new Vector2(600, 150), new Vector2(0, 110));
        // An empty node for the case without a gift. It keeps the three alternatives in one array,
        // so that showing nothing works the same way as showing coins or dollars.
        var none = UiKit.Node(reward, "none", Vector2.Zero);
        var coins = UiKit.Node(reward, "coins", new Vector2(600, 150));
        UiKit.Image(coins, "icon", ArtPaths.Icon("coin"), new Vector2(110, 110), new Vector2(-170, 0));
        UiKit.Label(coins, "amount", "20000", new Vector2(300, 110), new Vector2(40, 0), 72, ArtStyle.GoldDark, TextAnchor.MiddleLeft, bold: true, outline: ArtStyle.TextLight);
        var dollars = UiKit.Node(reward, "dollars", new Vector2(600, 150));
        UiKit.Image(dollars, "icon", ArtPaths.Icon("dollar"), new Vector2(110, 110), new Vector2(-170, 0));
        UiKit.Label(dollars, "amount", "5", new Vector2(300, 110), new Vector2(40, 0), 72, ArtStyle.DollarDark, TextAnchor.MiddleLeft, bold: true, outline: ArtStyle.TextLight);
        // The order is the index the panel selects by: 0 nothing, 1 coins, 2 dollars. All three
        // lie on the same spot and none is hidden here, so the panel has to choose one.
        panel._typeObj = [none, coins, dollars];
        panel.Content = UiKit.Label(frame, "content", "in gold", new Vector2(700, 70), new Vector2(0, 20), 44, ArtStyle.TextDark, bold: true);

        // Stars sit on a slider from 0 to 5: drag or tap along them.
        var track = UiKit.Node(frame, "stars", new Vector2(760, 150), new Vector2(0, -130));
        var hit = track.AddComponent<Image>();
        // An invisible image gives the whole strip a surface for the pointer, so a drag also works
        // in the gaps between the stars.
        hit.Color = Color.Clear;
        var slider = track.AddComponent<Slider>();
        slider.MinValue = 0;
        slider.MaxValue = 5;
        // Only whole values from 0 to 5 are possible, one step per star, with 0 meaning none is
        // lit.
        slider.WholeNumbers = true;
        var stars = new SceneObject[5];
        for (int k = 0; k < 5; k++)
        {
            // The stars are centred at -304, -152, 0, 152 and 304. At 128 wide they leave gaps of
            // 24 and stay inside the 760 wide strip.
            float x = -304 + k * 152;
            var off = UiKit.Image(track, "off" + k, ArtPaths.Ui("star_off"), new Vector2(128, 128), new Vector2(x, 0));
            if (off.Sprite == null) off.Color = ArtStyle.StarOff;
            var on = UiKit.Image(track, "star" + k, ArtPaths.Ui("star_on"), new Vector2(128, 128), new Vector2(x, 0));
            if (on.Sprite == null) on.Color = ArtStyle.Star;
            // Only the lit stars are handed over. The unlit ones stay in place behind them and
            // show through when a lit one is hidden.
            stars[k] = on.Object;
        }
        // Starts at the full rating, which matches the five lit stars left visible above. Setting
        // it without notice keeps the start value from being taken for a choice by the player.
        slider.SetWithoutNotify(5);
        panel._slider = slider;
        panel._starts = stars;
        panel._commitBtn = UiKit.Button(frame, "commitBtn", "green", "Rate", new Vector2(420, 140), new Vector2(0, -340));
        return root;
    }
}
