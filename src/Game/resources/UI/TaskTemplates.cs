/*
 * Builds the scene-object trees for the daily sign-in panel, the task list panel and a single task
 * row, and registers a builder for each under a path. A builder takes the parent, assembles
 * pictures and labels through UiKit and returns the root it made. Both panel builders keep the
 * root inactive while they work, hand the created parts to the panel component through its fields,
 * add that component and only then activate the root. The row builder attaches no component of its
 * own and returns the row inactive. Parts that show a state, such as today, collected or claimed,
 * are built up front and switched off.
 */
using System.Numerics;
using TidalCatch.Engine;
using TidalCatch.Game.Art;

namespace TidalCatch.Game.UI;

/// <summary>Templates of the daily sign-in with its fifteen days, the task list and one row of that list.</summary>
public static class TaskTemplates
{
    /// <summary>
    /// Serves both as the registration key of the row template and as the value BuildTasks puts in
    /// TaskPanel._item, so the two cannot drift apart.
    /// </summary>
    public const string TaskItemPath = "Prefab/task/TaskItem";

    /// <summary>Day-item size, and the step between item centres in the day grid (4 columns, 4 rows).</summary>
    private static readonly Vector2 DaySize = new(214, 232), DayStep = new(232, 246);

    /// <summary>
    /// Passes the builder methods themselves, so each must keep the shape of one parent in, one
    /// root object out.
    /// </summary>
    public static void Register(TemplateLibrary t)
    {
        t.Register("UI/DailyTaskPanel", BuildDaily);
        t.Register("UI/TaskPanel", BuildTasks);
        t.Register(TaskItemPath, BuildTaskItem);
    }

    // Daily sign-in

    private static SceneObject BuildDaily(SceneObject parent)
    {
        var root = UiKit.PanelRoot(parent, "DailyTaskPanel");
        // Stays off until the panel component has been added with its fields filled, so the
        // half-built tree is never active.
        root.SetActive(false);
        var frame = UiKit.PopupFrame(root, new Vector2(1000, 1720), "Daily Sign-in", out var close);
        // TwoColumns reads the frame's children when the window turns wide, so they may be added
        // after this call. It splits only where children do not overlap: the grid ends at 205 -
        // 492 = -287 and the task card starts at -470 + 165 = -305, so the grid goes left, and the
        // card and button go right. Closing that gap would change the split.
        UiKit.WideInTwoColumns(frame);
        var p = new DailyTaskPanel { _frame = frame, _closeBtn = close };

        UiKit.Label(frame, "subtitle", "Finish each day's task to collect its reward!", new Vector2(880, 60), new Vector2(0, 738), 36, ArtStyle.InkSoft);

        // Days 1-14 fill a 4-column grid; day 15 is the wide prize at the end of the last row.
        var pl = UiKit.Node(frame, "pl", new Vector2(920, 4 * DayStep.Y), new Vector2(0, 205));
        for (int i = 0; i < DailyTaskPanel.DayCount; i++)
        {
            // Row 0 is the top row and positions are relative to the grid's centre. Index 0 gives
            // column 0, row 0, at (-1.5 * 232, 1.5 * 246) = (-348, 369).
            int col = i % 4, row = i / 4;
            bool last = i == DailyTaskPanel.DayCount - 1;
            var pos = new Vector2((col - 1.5f) * DayStep.X, (1.5f - row) * DayStep.Y);
            var size = DaySize;
            if (last)
            {
                // The last day covers its own column and the next one, so its centre moves half a
                // step and its width grows by a whole one. Index 14 is column 2, row 3: x goes
                // from 116 to 232 and the width from 214 to 446, spanning 9 to 455, the outer
                // edges of columns 2 and 3.
                pos.X += DayStep.X / 2;
                size.X += DayStep.X;
            }
            DayItem(pl, i, size, pos, last);
        }
        p._pl = pl;

        // Also fills the task fields of p, so it has to run before p is added to the root.
        TaskCard(frame, p);

        var btn = UiKit.Button(frame, "completeBtn", "green", "Collect", new Vector2(460, 140), new Vector2(0, -742), 54);
        p._completeBtn = btn;
        // UiKit.Button makes the "txt" child only for a non-empty label; with an empty one this
        // field would be null.
        p._completeTxt = btn.Object.Find("txt")?.GetComponent<Text>();

        root.Add(p);
        root.SetActive(true);
        return root;
    }

    /// <summary>One day: normal and highlighted backgrounds, the day ribbon, the reward icon and amount, the collected mark.</summary>
    private static void DayItem(SceneObject pl, int i, Vector2 size, Vector2 pos, bool last)
    {
        var item = UiKit.Node(pl, "item" + i, size, pos);

        var bg1 = UiKit.Image(item, "bg1", ArtPaths.Ui("item"), size, Vector2.Zero, last ? ArtStyle.GoldLight : ArtStyle.ItemFillAlt, sliced: true);
        if (bg1.Sprite == null) bg1.Color = ArtStyle.ItemFillAlt;
        // Groups the glow and the gold fill so that one switch shows or hides the whole highlight.
        var bg2 = UiKit.Node(item, "bg2", size);
        var glow = UiKit.Image(bg2, "glow", ArtPaths.SoftGlow, size + new Vector2(70, 70), Vector2.Zero, ArtStyle.Glow.WithAlpha(0.9f));
        glow.PreserveAspect = false;
        // An explicit colour also applies when the picture is missing, which would leave a solid
        // block 70 units larger than the day; clear hides it.
        if (glow.Sprite == null) glow.Color = Color.Clear;
        var hi = UiKit.Image(bg2, "fill", ArtPaths.Ui("button_yellow"), size + new Vector2(6, 10), new Vector2(0, -2), sliced: true);
        if (hi.Sprite == null) hi.Color = ArtStyle.Gold;
        bg2.SetActive(false);

        // The day ribbon across the top.
        var ribbon = UiKit.Image(item, "ribbon", ArtPaths.Ui(last ? "button_red" : "header"), new Vector2(size.X - 16, 58), new Vector2(0, size.Y / 2 - 34), sliced: true);
        if (ribbon.Sprite == null) ribbon.Color = last ? ArtStyle.ButtonRed.Bottom : ArtStyle.HeaderBottom;
        if (last)
        {
            // Side by side in boxes that do not meet, so a larger text size cannot run them together.
            UiKit.Label(item, "day", "15", new Vector2(84, 64), new Vector2(-152, size.Y / 2 - 32), 48, ArtStyle.TextLight, bold: true, outline: ArtStyle.ButtonRed.LabelOutline);
            UiKit.Label(item, "final", "FINAL DAY", new Vector2(300, 50), new Vector2(46, size.Y / 2 - 32), 38, ArtStyle.GoldLight, bold: true, outline: ArtStyle.ButtonRed.LabelOutline);
        }
        else
        {
            UiKit.Label(item, "day", DailyTaskPanel.DayLabel(i), new Vector2(size.X - 30, 50), new Vector2(0, size.Y / 2 - 32), 38, ArtStyle.TextLight, bold: true, outline: ArtStyle.HeaderRim);
        }

        float iconY = last ? -6 : 2;
        float iconSize = last ? 120 : 96;
        // The three rewards tp1, tp2 and tp3 share one spot and are all left active, so the
        // template itself does not choose between them.
        UiKit.Image(item, "tp1", ArtPaths.Icon("coin"), new Vector2(iconSize, iconSize), new Vector2(0, iconY));
        UiKit.Image(item, "tp2", ArtPaths.Icon("dollar"), new Vector2(iconSize, iconSize), new Vector2(0, iconY));
        // The rod prize: the rod itself, over a soft glow so its thin line reads at this size.
        var rod = UiKit.Image(item, "tp3", ArtPaths.SoftGlow, new Vector2(iconSize * 1.5f, iconSize * 1.2f), new Vector2(0, iconY), ArtStyle.Glow.WithAlpha(0.8f));
        rod.PreserveAspect = false;
        if (rod.Sprite == null) rod.Color = Color.Clear;
        // A child of the glow, so switching tp3 shows or hides the rod and its glow together.
        var rodPic = UiKit.Image(rod.Object, "rod", ArtPaths.Rod("C"), new Vector2(iconSize * 1.9f, iconSize * 1.35f), new Vector2(0, -4));
        rodPic.Object.LocalScale = new Vector2(1.1f, 1.1f);

        UiKit.Label(item, "reward", "", new Vector2(size.X - 12, 50), new Vector2(0, -size.Y / 2 + 36), last ? 44 : 38, ArtStyle.GoldDark, bold: true, outline: ArtStyle.TextLight);

        // With colour-blind-safe cues, today's day says so in a word as well as by its gold.
        // A sticker on the bottom edge, in the room the raised day leaves beneath it.
        var todayCue = UiKit.Image(item, "todayCue", null, new Vector2(MathF.Min(160, size.X - 20), 44), new Vector2(0, -size.Y / 2 - 10), ArtStyle.Ink);
        UiKit.Label(todayCue.Object, "txt", "TODAY", new Vector2(MathF.Min(154, size.X - 26), 40), Vector2.Zero, 36, ArtStyle.TextLight, bold: true);
        todayCue.Object.SetActive(false);

        // Collected: the day fades under a green tick.
        var get = UiKit.Node(item, "get", size);
        var veil = UiKit.Image(get, "veil", ArtPaths.Ui("item"), size, Vector2.Zero, new Color(30, 50, 80, 120), sliced: true);
        if (veil.Sprite == null) veil.Color = new Color(30, 50, 80, 120);
        var tick = UiKit.Image(get, "tick", ArtPaths.Ui("check"), new Vector2(110, 110), new Vector2(0, 4));
        if (tick.Sprite == null) tick.Color = ArtStyle.Good;
        get.SetActive(false);
    }

    /// <summary>Today's task: the day badge, title, description and progress bar.</summary>
    private static void TaskCard(SceneObject frame, DailyTaskPanel p)
    {
        var card = UiKit.Image(frame, "task", ArtPaths.Ui("panel_inner"), new Vector2(920, 330), new Vector2(0, -470), sliced: true);
        if (card.Sprite == null) card.Color = ArtStyle.PanelInner;

        var badge = UiKit.Image(card.Object, "dayBadge", ArtPaths.Ui("button_round"), new Vector2(170, 170), new Vector2(-350, 30));
        if (badge.Sprite == null) badge.Color = ArtStyle.HeaderBottom;
        UiKit.Label(badge.Object, "dayLabel", "DAY", new Vector2(150, 46), new Vector2(0, 38), 37, ArtStyle.TextLight, bold: true, outline: ArtStyle.HeaderRim);
        p._taskDay = UiKit.Label(badge.Object, "taskDay", "1", new Vector2(140, 80), new Vector2(0, -14), 72, ArtStyle.TextLight, bold: true, outline: ArtStyle.HeaderRim);

        p._taskTitel = UiKit.Label(card.Object, "taskTitel", "", new Vector2(640, 64), new Vector2(90, 105), 46, ArtStyle.TextDark, TextAnchor.MiddleLeft, bold: true);
        var des = UiKit.Label(card.Object, "taskDes", "", new Vector2(640, 100), new Vector2(90, 20), 37, ArtStyle.InkSoft, TextAnchor.UpperLeft);
        des.Wrap = true;
        p._taskDes = des;

        var track = UiKit.Image(card.Object, "bar", ArtPaths.Ui("bar_bg"), new Vector2(800, 64), new Vector2(0, -110), sliced: true);
        if (track.Sprite == null) track.Color = ArtStyle.BarTrack;
        var fill = UiKit.Image(track.Object, "fill", ArtPaths.Ui("bar_fill_green"), new Vector2(784, 48), Vector2.Zero);
        fill.PreserveAspect = false;
        if (fill.Sprite == null) fill.Color = ArtStyle.BarGreen;
        // Image() has already chosen a simple type, so the filled type is set afterwards. Unlike
        // UiKit.BarFill there is no BarFillSizer here: the object stays 784 by 48, 8 units inside
        // its track, and FillAmount alone sets how much of the picture shows.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        p._taskFill = fill;
        p._taskPercent = UiKit.Label(track.Object, "taskPercent", "0/0", new Vector2(700, 56), new Vector2(0, 2), 38, ArtStyle.TextLight, bold: true, outline: ArtStyle.Ink);
    }

    // Task list

    private static SceneObject BuildTasks(SceneObject parent)
    {
        var root = UiKit.PanelRoot(parent, "TaskPanel");
        root.SetActive(false);
        var frame = UiKit.PopupFrame(root, new Vector2(1000, 1560), "Tasks", out var close);
        // The panel gets the row's template path rather than a row object; the list is empty when
        // this builder returns.
        var p = new TaskPanel { _frame = frame, _closeBtn = close, _item = TaskItemPath };

        UiKit.Label(frame, "subtitle", "Reach a task's goal today to claim its coins.", new Vector2(880, 60), new Vector2(0, 660), 36, ArtStyle.InkSoft);

        var well = UiKit.Image(frame, "well", ArtPaths.Ui("panel_inner"), new Vector2(940, 1330), new Vector2(0, -55), sliced: true);
        if (well.Sprite == null) well.Color = ArtStyle.PanelInner;
        // The viewport leaves 10 units of the well free at each side and 12 above and below. With
        // a padding of 10, the 920 width leaves exactly the 900 of a task row, so change these
        // sizes together.
        var content = UiKit.ScrollList(well.Object, "view", new Vector2(920, 1306), Vector2.Zero, 12, 10);
        p._itemParent = content;
        // Takes the content's parent as the viewport, so it needs the object ScrollList returned.
        // With two columns the frame grows by 920 + 30 to 1950 wide and loses half the list's
        // height, 653, to stand 907 tall.
        UiKit.WideWithList(frame, content);

        root.Add(p);
        root.SetActive(true);
        return root;
    }

    /// <summary>One row: icon, title, progress bar with its count, the reward button and the done stamp.</summary>
    private static SceneObject BuildTaskItem(SceneObject parent)
    {
        var item = UiKit.Node(parent, "TaskItem", new Vector2(900, 190));
        // Left off on return, unlike the panels, so whoever creates a row has to activate it.
        // WideList also skips inactive rows when it takes its cell size from the first active one.
        item.SetActive(false);
        // Today's row: a gold rim round the row and a tag over the icon.
        var today = UiKit.Image(item, "today", null, Vector2.Zero, Vector2.Zero, ArtStyle.Gold);
        // Negative insets push the rectangle 6 units past the row on each side. The background
        // made next covers the middle, so only the rim shows; swapping the two would cover the row
        // in gold.
        today.Object.Stretch(-6, -6, -6, -6);
        today.Object.SetActive(false);
        var bg = UiKit.Image(item, "bg", ArtPaths.Ui("item"), Vector2.Zero, Vector2.Zero, sliced: true);
        if (bg.Sprite == null) bg.Color = ArtStyle.ItemFill;
        bg.Object.Stretch();

        var icon = UiKit.Image(item, "icon", ArtPaths.Ui("button_round"), new Vector2(124, 124), new Vector2(-365, 0));
        if (icon.Sprite == null) icon.Color = ArtStyle.HeaderBottom;
        UiKit.Image(icon.Object, "Image", ArtPaths.Icon("tasks"), new Vector2(84, 84), new Vector2(0, 2));

        // A long task goes onto a second line rather than shrinking.
        var title = UiKit.Label(item, "Task_text", "", new Vector2(500, 92), new Vector2(-42, 36), 38, ArtStyle.TextDark, TextAnchor.MiddleLeft, bold: true);
        title.Wrap = true;
        title.LineSpacing = 0.92f;

        var slider = UiKit.Image(item, "Slider", ArtPaths.Ui("bar_bg"), new Vector2(480, 56), new Vector2(-50, -52), sliced: true);
        if (slider.Sprite == null) slider.Color = ArtStyle.BarTrack;
        var fill = UiKit.Image(slider.Object, "Fill", ArtPaths.Ui("bar_fill_yellow"), new Vector2(466, 42), Vector2.Zero);
        fill.PreserveAspect = false;
        if (fill.Sprite == null) fill.Color = ArtStyle.BarYellow;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        UiKit.Label(slider.Object, "num", "0/0", new Vector2(440, 50), new Vector2(0, 2), 38, ArtStyle.TextLight, bold: true, outline: ArtStyle.Ink);

        // The empty label keeps UiKit.Button from making its own "txt" child; reward_num takes
        // that place, beside the two currency icons that share one spot.
        var btn = UiKit.Button(item, "Reward_Btn", "green", "", new Vector2(220, 120), new Vector2(325, 0));
        UiKit.Image(btn.Object, "Image_1", ArtPaths.Icon("coin"), new Vector2(64, 64), new Vector2(-62, 4));
        UiKit.Image(btn.Object, "Image_2", ArtPaths.Icon("dollar"), new Vector2(64, 64), new Vector2(-62, 4));
        UiKit.Label(btn.Object, "reward_num", "0", new Vector2(130, 70), new Vector2(30, 4), 40, ArtStyle.TextLight, bold: true, outline: ArtStyle.ButtonGreen.LabelOutline);

        var tag = UiKit.Image(item, "todayTag", null, new Vector2(150, 48), new Vector2(-365, 70), ArtStyle.GoldDark);
        UiKit.Label(tag.Object, "txt", "TODAY", new Vector2(144, 44), Vector2.Zero, 37, ArtStyle.TextLight, bold: true);
        tag.Object.SetActive(false);

        // Another day's row: which day it belongs to, where the reward button stands today.
        var day = UiKit.Label(item, "day", "", new Vector2(220, 80), new Vector2(325, 0), 40, ArtStyle.InkSoft, bold: true);
        day.Object.SetActive(false);

        // Claimed: a green stamp over the greyed button.
        var done = UiKit.Image(item, "complete", ArtPaths.Ui("button_green"), new Vector2(200, 84), new Vector2(325, 0), sliced: true);
        if (done.Sprite == null) done.Color = ArtStyle.ButtonGreen.Bottom;
        UiKit.Image(done.Object, "tick", ArtPaths.Ui("check"), new Vector2(48, 48), new Vector2(-56, 4));
        UiKit.Label(done.Object, "txt", "DONE", new Vector2(120, 56), new Vector2(20, 4), 36, ArtStyle.TextLight, bold: true, outline: ArtStyle.ButtonGreen.LabelOutline);
        // Tilts the tick and the word along with the stamp, since both are its children.
        done.Object.LocalRotation = -8f;
        done.Object.SetActive(false);
        return item;
    }
}
