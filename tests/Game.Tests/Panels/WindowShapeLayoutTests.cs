/*
 * Boots the game at a given window size, measures the boxes of HUD pieces and pop-up buttons, and
 * fails when one leaves the window or covers another. Boot prepares the scene and waits for the
 * home screen; the theories then gather named boxes through Bounds and pass them to
 * AssertInsideAndApart, which tests each box against the window and then each pair. Coordinates
 * have their origin at the window's centre with Y upwards, so the window reaches half the view
 * size to each side. Boot and Shapes also serve WindowShapeReadingTests, so a change to them
 * alters what is covered there.
 */
using System.Numerics;
using TidalCatch.Engine;
using Xunit;

namespace TidalCatch.Game.Tests.Panels;

/// <summary>
/// The home screen and the pop-ups at window shapes from 4:3 to 21:9 landscape and 9:16 to 9:21
/// portrait: every named HUD piece and every button lies inside the window, and none covers another.
/// </summary>
public sealed class WindowShapeLayoutTests
{
    /// <summary>
    /// Landscape shapes come first, then portrait. 420x980 is exactly 9:21, and 420x1000 is
    /// slightly taller still.
    /// </summary>
    public static TheoryData<int, int> Shapes => new()
    {
        { 1024, 768 }, { 1280, 720 }, { 1920, 1080 }, { 2560, 1080 },
        { 540, 960 }, { 444, 960 }, { 420, 980 }, { 420, 1000 },
    };

    /// <summary>Every shape at the usual text size and at the largest one a player can choose.</summary>
    public static TheoryData<int, int, int> ShapesAndTextSizes
    {
        get
        {
            // Crosses the 8 shapes with 2 text sizes into 16 rows; the values of a row come back
            // as objects, hence the casts.
            var all = new TheoryData<int, int, int>();
            foreach (var row in Shapes)
                foreach (int size in new[] { 100, 150 })
                    all.Add((int)row[0], (int)row[1], size);
            return all;
        }
    }

    /// <summary>
    /// Object names exactly as the scene spells them. A name that is not found is skipped like a
    /// hidden piece, so a renamed object shows up only through the minimum count in the test.
    /// </summary>
    private static readonly string[] HomeHud =
    [
        "goldPill", "dollarPill", "cashOut", "settingBtn", "baitPill", "onlineBtn",
        "levelBar",
        "cellectBtn", "taskBtn", "dailyTaskBtn", "prizeBtn", "prizeLock", "scratchBtn", "scratchLock",
        "mapBtn", "bossTipsBtn", "raffleBtn", "raffleLock", "bonusBtn", "bonusLock", "buffBtn",
        "upgradeBtn0", "upgradeBtn1", "upgradeBtn2",
    ];

    /// <summary>
    /// Each name is shown on its own, and each panel must have at least one visible button outside
    /// a scrolling list, or the test fails.
    /// </summary>
    private static readonly string[] Popups =
    [
        "SettingPanel", "ProfitPanel", "OfflinePanel", "BaitTips", "GoldHookPanel", "TaskPanel",
        "DailyTaskPanel", "CollectPanel", "CommentPanel", "BossGuidePanel", "SettlePanel", "PrizePanel",
        "PrizeWallPanel", "RaffleDrawPanel", "ScratchPanel", "BonusPanel", "Redeem6Panel", "BottlePanel",
        "RedeemPanel", "ExchangePanel", "Redeem5Panel", "PauseMenu",
    ];

    [Theory]
    [MemberData(nameof(ShapesAndTextSizes))]
    public void Home_hud_pieces_lie_in_the_window_and_apart(int width, int height, int textSize)
    {
        // Each cash state gets a freshly booted scene, since the cash features add icons that
        // compete for the same room.
        foreach (bool cash in new[] { false, true })
        {
            using var f = Boot(width, height, cash, textSize);
            var home = UIManager.FindUI<HomePanel>()!;
            var rects = new List<(string Name, Rect R)>();
            foreach (var name in HomeHud)
            {
                var o = Find(home.Object, name);
                if (o is not { ActiveInHierarchy: true }) continue;
                rects.Add((name, Bounds(o)));
            }
            // This button is looked up in the whole scene, not below HomePanel like the names
            // above.
            var play = f.Scene.Find("playBtn");
            if (play is { ActiveInHierarchy: true }) rects.Add(("playBtn", Bounds(play)));
            // The buff button shows only while a buff is offered, so it is not counted on.
            Assert.True(rects.Count >= (cash ? 19 : 14), $"{width}x{height}: only {rects.Count} pieces shown");
            AssertInsideAndApart(f.Scene, rects, $"{width}x{height} cash={cash}");
        }
    }

    [Theory]
    [MemberData(nameof(ShapesAndTextSizes))]
    public void Popup_buttons_lie_in_the_window_and_apart(int width, int height, int textSize)
    {
        using var f = Boot(width, height, cash: false, textSize);
        // With the game's own server the cash screens carry a ribbon, which must cover no button.
        GameServices.Config.LocalServer = true;
        foreach (var name in Popups)
        {
            var panel = UIManager.Show(name, 5);
            Assert.NotNull(panel);
            // Bounds measures the live transform, so the panel gets 30 frames to finish opening
            // before it is measured.
            f.Host.Step(30);
            var rects = new List<(string Name, Rect R)>();
            var buttons = new List<Button>();
            panel!.GetComponentsInChildren(buttons, includeInactive: false);
            foreach (var btn in buttons)
            {
                if (!btn.Object.ActiveInHierarchy || btn.Object.Name == "dim") continue;
                // The grey "no video yet" cover lies over its video button on purpose.
                if (btn.Object.Name.StartsWith("noad", StringComparison.OrdinalIgnoreCase)) continue;
                // List rows scroll, so their boxes may rightly run past the window or behind fixed
                // buttons.
                if (btn.Object.GetComponentInParent<ScrollView>() != null) continue;
                rects.Add((name + "/" + btn.Object.Name, Bounds(btn.Object)));
            }
            // Guards against a pass on nothing when the filters above have dropped every button.
            Assert.NotEmpty(rects);
            if (panel.FindDeep(UI.LocalServerNotice.Name) is { ActiveInHierarchy: true } ribbon)
                rects.Add((name + "/ribbon", Bounds(ribbon)));
            AssertInsideAndApart(f.Scene, rects, $"{width}x{height} {name}");
            // Every caption is in the window too (a label hung on a turning icon swung out of it).
            var texts = new List<Text>();
            panel.GetComponentsInChildren(texts, includeInactive: false);
            // Captions are checked only for lying inside the window, not for overlap, because a
            // caption normally sits on its own button.
            var inView = texts.Where(t => t.Object.ActiveInHierarchy && t.Value.Length > 0 && t.Object.GetComponentInParent<ScrollView>() == null)
                .Select(t => (name + "/" + t.Object.Name + " \"" + t.Value + "\"", Bounds(t.Object))).ToList();
            AssertInside(f.Scene, inView, $"{width}x{height} {name}");
            AssertTextsFitTheirBoxes(texts, $"{width}x{height} {textSize} % {name}");
            // And the larger size is there to be seen.
            if (textSize > 100) Assert.Contains(texts, t => t.Object.ActiveInHierarchy && t.Value.Length > 0 && t.UsedFontSize > t.FontSize);
            // The panel has to be gone before the next one is shown, so that each is measured
            // alone.
            panel.Destroy();
            f.Host.Step(2);
        }
    }

    [Fact]
    public void A_window_resized_taller_after_start_keeps_the_bait_pill_and_the_profit_pot_under_the_top_bar()
    {
        using var f = Boot(540, 960, cash: false);
        var home = UIManager.FindUI<HomePanel>()!;
        // Distance from the canvas's top edge down to the top of the piece. On a canvas 2000 high,
        // a piece whose top is at 900 gives 1000 - 900 = 100. The canvas size is read on each
        // call, so the same function serves before and after the resize.
        float Gap(string name) => f.Scene.CanvasSize.Y * 0.5f - Bounds(Find(home.Object, name)!).Max.Y;
        float bait = Gap("baitPill"), online = Gap("onlineBtn"), level = Gap("levelBar");
        f.Scene.FitCanvasToWindow(420, 1000);
        f.Host.Step(2);
        Assert.Equal(bait, Gap("baitPill"), 1f);
        Assert.Equal(online, Gap("onlineBtn"), 1f);
        Assert.Equal(level, Gap("levelBar"), 1f);
    }

    /// <summary>
    /// The caller owns the returned fixture and must dispose it. Window size, text size and saved
    /// values are set before the wait, so the home screen is built with them already in place.
    /// </summary>
    internal static GameSceneFixture Boot(int width, int height, bool cash, int textSize = 100)
    {
        var f = new GameSceneFixture();
        f.Scene.FitCanvasToWindow(width, height);
        // Written on every boot, the usual 100 included, so a test never depends on the size an
        // earlier one left behind.
        PlayerOptions.TextSize = textSize;
        PlayerOptions.Apply(f.Scene);
        // A player past the first guide, so the profit pot shows; with the cash features every icon.
        f.Settings.SetInt(GameDataKeys.HOME_PANEL_GUIDE_INDEX, 5);
        f.Settings.SetInt("ICON_OPEN_1", 1);
        f.Settings.SetInt("ICON_OPEN_2", 1);
        Assert.True(f.Host.StepUntil(() => UIManager.FindUI<HomePanel>() != null && UIManager.FindUI<LoadingPanel>() == null, 60 * 20));
        // These may have opened by themselves at start-up and would lie over the home screen;
        // either may be absent.
        foreach (var name in new[] { "OfflinePanel", "DailyTaskPanel" }) UIManager.FindUI(name)?.Destroy();
        if (cash)
        {
            GameData.Instance.ExchangeFlag = 1;
            UIManager.FindUI<HomePanel>()!.SetPaypay([]);
        }
        // Lets the layout and any opening motion settle before a caller measures.
        f.Host.Step(90);
        return f;
    }

    /// <summary>
    /// Finds a plain name at any depth. For "a/b/c" it finds "a" at any depth and then follows the
    /// path "b/c" from there; if the first part is missing the result is null.
    /// </summary>
    private static SceneObject? Find(SceneObject root, string path)
    {
        int slash = path.IndexOf('/');
        var first = root.FindDeep(slash < 0 ? path : path[..slash]);
        return slash < 0 || first == null ? first : first.FindPath(path[(slash + 1)..]);
    }

    private readonly record struct Rect(Vector2 Min, Vector2 Max)
    {
        /// <summary>
        /// Boxes count as overlapping only when they cut into each other by more than the slack on
        /// both axes. With slack 2, spans 0..10 and 9..20 are apart because 9 + 2 is not below 10,
        /// while 0..10 and 7..20 overlap because 9 is.
        /// </summary>
        public bool Overlaps(Rect o, float slack) =>
            Min.X + slack < o.Max.X && o.Min.X + slack < Max.X && Min.Y + slack < o.Max.Y && o.Min.Y + slack < Max.Y;
    }

    /// <summary>The canvas-space box of an object and everything drawn under it, at rest (scale 1).</summary>
    private static Rect Bounds(SceneObject o)
    {
        // Starts inverted so that the first corner replaces both values. An inactive object would
        // leave the box inverted, which is why the theories pass only active ones.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        void Add(SceneObject x)
        {
            if (!x.ActiveInHierarchy) return;
            // The object itself counts even if it draws nothing; below it only enabled graphics
            // widen the box. A child without a graphic is still walked for its own children.
            if (x == o || x.GetComponent<Graphic>() is { Enabled: true })
            {
                // All four corners are needed for turned objects. A 100x100 square turned by 45
                // degrees has two opposite corners at X = 0, which alone would give a box of no
                // width; the other two reach about 70.7 to each side.
                foreach (var c in new[] { x.RectMin, x.RectMax, new Vector2(x.RectMin.X, x.RectMax.Y), new Vector2(x.RectMax.X, x.RectMin.Y) })
                {
                    var p = x.TransformPoint(c);
                    min = Vector2.Min(min, p);
                    max = Vector2.Max(max, p);
                }
            }
            for (int i = 0; i < x.ChildCount; i++) Add(x.GetChild(i));
        }
        Add(o);
        return new Rect(min, max);
    }

    private static void AssertInside(Scene scene, List<(string Name, Rect R)> rects, string where)
    {
        // The extra unit below absorbs rounding: in a view 1080 wide, a right edge at 540.8 passes
        // and one at 542 fails.
        var half = scene.ViewSize * 0.5f;
        foreach (var (name, r) in rects)
            Assert.True(r.Min.X >= -half.X - 1 && r.Max.X <= half.X + 1 && r.Min.Y >= -half.Y - 1 && r.Max.Y <= half.Y + 1,
                $"{where}: {name} {r} lies outside the window {scene.ViewSize}");
    }

    /// <summary>A larger text size grows a text only as far as its own box holds it.</summary>
    private static void AssertTextsFitTheirBoxes(List<Text> texts, string where)
    {
        foreach (var t in texts)
        {
            // Only texts that really grew are judged. One that keeps its set font size is passed
            // over even if it is wider than its box, and a scene at text scale 1 or below checks
            // nothing.
            if (!t.Object.ActiveInHierarchy || t.Value.Length == 0 || t.Scene.TextScale <= 1f || t.UsedFontSize <= t.FontSize) continue;
            var size = t.Object.Size;
            Assert.True(t.PreferredWidth <= size.X + 1 && t.PreferredHeight <= size.Y + 1,
                $"{where}: {t.Object.Name} \"{t.Value}\" at {t.UsedFontSize} takes {t.PreferredWidth}x{t.PreferredHeight} in a box of {size}");
        }
    }

    private static void AssertInsideAndApart(Scene scene, List<(string Name, Rect R)> rects, string where)
    {
        AssertInside(scene, rects, where);
        // Starting j after i compares each pair once and no box with itself. The slack of 2 units
        // lets neighbours touch.
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
                Assert.False(rects[i].R.Overlaps(rects[j].R, 2f), $"{where}: {rects[i].Name} {rects[i].R} covers {rects[j].Name} {rects[j].R}");
    }
}
