using System.Numerics;
using TidalCatch.Engine;
using Xunit;

namespace TidalCatch.Game.Tests.Panels;

/// <summary>
/// What a player reads and how the window is dimmed, at the window shapes of
/// <see cref="WindowShapeLayoutTests"/>: the wide pop-ups' text is
/// drawn at least <see cref="MinBodyPixels"/> pixels tall in every window shape, and however many pop-ups are stacked, one veil covers
/// the whole window.
/// </summary>
public sealed class WindowShapeReadingTests
{
    public const float MinBodyPixels = 14f;

    public static TheoryData<int, int> Shapes => WindowShapeLayoutTests.Shapes;

    /// <summary>The pop-ups that carry lists and long texts, the result of every cast, the scratch card, the lucky bonus, the winners, the small reward cards, the settings and the other cash screens.</summary>
    private static readonly string[] WidePopups =
    [
        "PrizePanel", "Redeem6Panel", "Redeem5Panel", "CollectPanel", "DailyTaskPanel", "TaskPanel", "BossGuidePanel", "OddsPanel",
        "SettlePanel", "ScratchPanel", "BonusPanel", "PrizeWallPanel", "ProfitPanel", "OfflinePanel", "BaitTips", "GoldHookPanel", "CommentPanel",
        "SettingPanel", "ExchangePanel", "RedeemPanel", "RaffleDrawPanel", "BottlePanel", "EmailPanel",
    ];

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Wide_popups_text_is_at_least_the_body_size(int width, int height)
    {
        using var f = WindowShapeLayoutTests.Boot(width, height, cash: true);
        GameServices.Config.LocalServer = true;
        float pxPerUnit = width / f.Scene.ViewSize.X;
        // The winners' lines, on the wall and under the lucky bonus, and a raffle round drawn.
        GameData.Instance.LuckBonusWall = Winners();
        RaffleRounds();
        var small = new List<string>();
        foreach (var name in WidePopups)
        {
            // The odds sheets with their longest sheet in them.
            var panel = name == "OddsPanel" ? OddsPanel.Open(OddsSheets.ClientKeys)?.Object : UIManager.Show(name, 5);
            Assert.NotNull(panel);
            // The result of a cast with a full catch, its chips' lines the smallest text in it.
            panel!.GetComponent<SettlePanel>()?.ShowCatch(GameData.GameModelType.normal, 12_345, FullCatch());
            f.Host.Step(30);
            AddSmallTexts(f.Scene, panel!, name, pxPerUnit, small);
            panel.Destroy();
            f.Host.Step(2);
        }
        Assert.True(small.Count == 0, $"{width}x{height}: text under {MinBodyPixels} px:\n" + string.Join("\n", small));
    }

    /// <summary>The sheets the cash screens open over themselves: a tier's conditions, the rules, the player's requests.</summary>
    private static readonly (string Popup, string What, Action<SceneObject> Open)[] CashSheets =
    [
        ("Redeem5Panel", "tier sheet", p => p.GetComponent<Redeem5Panel>()!.OpenTierSheet(2)),
        ("Redeem5Panel", "requests", p => p.GetComponent<Redeem5Panel>()!._requests!.Open()),
        ("Redeem6Panel", "rules", p => p.FindDeep("rulesBtn")!.GetComponent<Button>()!.Click()),
        ("Redeem6Panel", "requests", p => p.GetComponent<Redeem6Panel>()!._requests!.Open()),
        ("PrizePanel", "rules", p => p.FindDeep("rulesBtn")!.GetComponent<Button>()!.Click()),
        ("PrizePanel", "address", p => p.GetComponent<PrizePanel>()!._addressBtn!.Click()),
        ("RaffleDrawPanel", "last round", p => p.GetComponent<RaffleDrawPanel>()!.InitPanle()),
        ("RaffleDrawPanel", "history", p => p.GetComponent<RaffleDrawPanel>()!._moreHistoryBtn!.Click()),
        ("RaffleDrawPanel", "new code", p => p.GetComponent<RaffleDrawPanel>()!.WinPanelOpen("123456")),
        ("PrizeWallPanel", "posts", p =>
        {
            var wall = p.GetComponent<PrizeWallPanel>()!;
            wall.ToggleClick(2);
            wall.RefreshPrizeScroll([new PrizwCenter { UserID = "23****17", Time = "2027-01-04 06:22", Content = "The earbuds arrived today, they sound great! Tha..." }]);
        }),
    ];

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Cash_sheets_text_is_at_least_the_body_size(int width, int height)
    {
        using var f = WindowShapeLayoutTests.Boot(width, height, cash: true);
        GameServices.Config.LocalServer = true;
        float pxPerUnit = width / f.Scene.ViewSize.X;
        RaffleRounds();
        var small = new List<string>();
        foreach (var (name, what, open) in CashSheets)
        {
            var panel = UIManager.Show(name, 5)!;
            f.Host.Step(30);
            open(panel);
            f.Host.Step(30);
            AddSmallTexts(f.Scene, panel, name + " " + what, pxPerUnit, small);
            panel.Destroy();
            f.Host.Step(2);
        }
        Assert.True(small.Count == 0, $"{width}x{height}: text under {MinBodyPixels} px:\n" + string.Join("\n", small));
    }

    /// <summary>Every text of <paramref name="panel"/> a player can see that is drawn smaller than the body size, as a line naming it.</summary>
    private static void AddSmallTexts(Scene scene, SceneObject panel, string name, float pxPerUnit, List<string> small)
    {
        var texts = new List<Text>();
        panel.GetComponentsInChildren(texts, includeInactive: false);
        foreach (var t in texts)
        {
            if (!t.Object.ActiveInHierarchy || t.PlainText.Trim().Length == 0 || t.Color.A < 128) continue;
            if (!InView(scene, t.Object)) continue;
            float px = t.UsedFontSize * MathF.Abs(t.Object.LossyScale.Y) * pxPerUnit;
            if (px < MinBodyPixels - 0.05f) small.Add($"{name}/{t.Object.Name} \"{Short(t.PlainText)}\" {px:F1}px");
        }
    }


    [Fact]
    public void The_cash_tiers_stand_three_to_a_line_where_the_window_holds_them_and_follow_a_resized_window()
    {
        using var f = WindowShapeLayoutTests.Boot(1280, 720, cash: true);
        var panel = UIManager.Show("Redeem5Panel", 5)!;
        var content = panel.GetComponent<Redeem5Panel>()!._itemParent!;
        var view = content.Parent!;
        // Columns of tiers, and whether every tier lies whole inside the list's viewport and the window.
        (int Columns, bool AllShown) Tiers()
        {
            f.Host.Step(30);
            var v = (Min: view.TransformPoint(view.RectMin), Max: view.TransformPoint(view.RectMax));
            var half = f.Scene.ViewSize * 0.5f;
            var rows = Enumerable.Range(0, content.ChildCount).Select(content.GetChild).Where(r => r.ActiveInHierarchy)
                .Select(r => GuidePanel.DrawnBounds(r)).ToList();
            Assert.Equal(6, rows.Count);
            bool shown = rows.All(b => b.Min.X >= v.Min.X - 1 && b.Max.X <= v.Max.X + 1 && b.Min.Y >= v.Min.Y - 1 && b.Max.Y <= v.Max.Y + 1
                && b.Min.X >= -half.X && b.Max.X <= half.X);
            return (rows.Select(b => MathF.Round(b.Min.X)).Distinct().Count(), shown);
        }
        // 16:9 and 21:9 show all six at once; 4:3 has room for two to a line; portrait one.
        Assert.Equal((3, true), Tiers());
        foreach (var (w, h, columns) in new[] { (2560, 1080, 3), (1024, 768, 2), (540, 960, 1), (1920, 1080, 3) })
        {
            f.Scene.FitCanvasToWindow(w, h);
            var (c, shown) = Tiers();
            Assert.True(c == columns, $"{w}x{h}: {c} tiers to a line, not {columns}");
            if (columns == 3) Assert.True(shown, $"{w}x{h}: a tier is cut off");
        }
    }

    [Fact]
    public void The_prize_chips_reach_down_beside_the_wheel_in_a_wide_window_and_back_in_portrait()
    {
        using var f = WindowShapeLayoutTests.Boot(1280, 720, cash: true);
        GameServices.Config.LocalServer = true;
        var panel = UIManager.Show("PrizePanel", 5)!;
        var well = panel.FindDeep("prizeWell")!;
        var list = well.Find("view")!;
        float Foot(SceneObject o) => o.TransformPoint(o.RectMin).Y;
        float portraitHeight = well.SizeDelta.Y;
        f.Host.Step(30);
        var wheel = panel.FindDeep("drawBoard")!;
        Assert.True(well.TransformPoint(well.RectMin).X > wheel.TransformPoint(wheel.RectMax).X, "the chips stand beside the wheel");
        Assert.Equal(Foot(wheel), Foot(well), 1f);
        // The list inside grows with its well, so the extra room shows more chips.
        Assert.Equal(well.Size.Y - 20, list.Size.Y, 1f);
        f.Scene.FitCanvasToWindow(540, 960);
        f.Host.Step(30);
        Assert.Equal(portraitHeight, well.SizeDelta.Y, 1f);
        Assert.True(Foot(well) < Foot(wheel), "in portrait the chips are under the wheel");
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_winners_lines_stand_under_a_header_in_every_column(int width, int height)
    {
        using var f = WindowShapeLayoutTests.Boot(width, height, cash: true);
        GameServices.Config.LocalServer = true;
        GameData.Instance.LuckBonusWall = Winners();
        var wall = UIManager.Show("PrizeWallPanel", 5)!;
        f.Host.Step(30);
        var lines = wall.GetComponent<PrizeWallPanel>()!._cashTrans!;
        var columns = Enumerable.Range(0, lines.ChildCount).Select(lines.GetChild).Where(l => l.ActiveInHierarchy)
            .Select(l => GuidePanel.DrawnBounds(l)).GroupBy(b => MathF.Round(b.Min.X)).Select(g => g.First()).ToList();
        var heads = new[] { "heads", "headsTwin" }.Select(n => wall.FindDeep(n)).Where(o => o is { ActiveInHierarchy: true })
            .Select(o => GuidePanel.DrawnBounds(o!.Find("head3")!)).ToList();
        Assert.Equal(width > height ? 2 : 1, columns.Count);
        Assert.Equal(columns.Count, heads.Count);
        // Each column's "Won" heading stands over that column's amounts, above its first line.
        foreach (var c in columns)
            Assert.Single(heads, h => h.Min.X > c.Min.X && h.Max.X < c.Max.X && h.Min.Y >= c.Max.Y - 1);
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_catch_and_level_up_stars_leave_the_bait_counter_and_the_level_bar_readable(int width, int height)
    {
        using var f = WindowShapeLayoutTests.Boot(width, height, cash: true);
        var home = UIManager.FindUI<HomePanel>()!;
        var counters = new[] { "baitPill", "levelBar", "goldPill", "dollarPill" }
            .Select(n => home.Object.FindDeep(n)).Where(o => o is { ActiveInHierarchy: true })
            .Select(o => (o!.Name, GuidePanel.DrawnBounds(o))).ToList();
        Assert.NotEmpty(counters);
        foreach (var name in new[] { "SettlePanel", "LevelUpPanel" })
        {
            var panel = UIManager.Show(name, 5)!;
            f.Host.Step(40);
            var stars = new List<SceneObject>();
            Collect(panel, stars);
            Assert.NotEmpty(stars);
            foreach (var star in stars)
            {
                var b = GuidePanel.DrawnBounds(star);
                foreach (var (counter, c) in counters)
                    Assert.False(b.Min.X < c.Max.X && c.Min.X < b.Max.X && b.Min.Y < c.Max.Y && c.Min.Y < b.Max.Y,
                        $"{width}x{height} {name}: {star.Name} {b} covers {counter} {c}");
            }
            panel.Destroy();
            f.Host.Step(2);
        }

        static void Collect(SceneObject o, List<SceneObject> into)
        {
            for (int i = 0; i < o.ChildCount; i++)
            {
                var c = o.GetChild(i);
                if (!c.ActiveInHierarchy) continue;
                if (c.Name.StartsWith("star", StringComparison.Ordinal)) into.Add(c);
                Collect(c, into);
            }
        }
    }

    /// <summary>A pop-up, a pop-up over it, and a sheet opened inside a pop-up.</summary>
    public static TheoryData<string, string, string?> Stacks => new()
    {
        { "TaskPanel", "SettingPanel", null },
        { "Redeem6Panel", "", "rulesBtn" },
        { "RaffleDrawPanel", "", "ruleBtn" },
        { "CollectPanel", "OddsPanel", null },
        { "PrizePanel", "RaffleDrawPanel", "ruleBtn" },
    };

    [Theory]
    [MemberData(nameof(Stacks))]
    public void Stacked_popups_dim_the_whole_window_once(string first, string second, string? sheetButton)
    {
        foreach (var (width, height) in new[] { (1280, 720), (540, 960), (2560, 1080) })
        {
            using var f = WindowShapeLayoutTests.Boot(width, height, cash: true);
            var bottom = UIManager.Show(first, 5)!;
            f.Host.Step(30);
            AssertOneVeilOver(f.Scene, $"{width}x{height} {first}", bottom);
            var top = bottom;
            if (second.Length > 0)
            {
                top = UIManager.Show(second, 5)!;
                f.Host.Step(30);
            }
            if (sheetButton != null)
            {
                top.FindDeep(sheetButton)!.GetComponent<Button>()!.Click();
                f.Host.Step(30);
            }
            var veil = AssertOneVeilOver(f.Scene, $"{width}x{height} {first}+{second}/{sheetButton}", top);
            // The veil drawn is the top-most pop-up's own, above the first one's frame.
            Assert.True(sheetButton == null || veil.Object.Parent != top, "the sheet's veil is the one drawn");
            Assert.NotEqual(bottom, veil.Object.Parent);
            // Closing the top one gives the window back to the one beneath, still dimmed once.
            if (second.Length > 0) top.Destroy();
            else veil.Object.Parent!.SetActive(false);
            f.Host.Step(5);
            Assert.Equal(bottom, AssertOneVeilOver(f.Scene, $"{width}x{height} {first} after", bottom).Object.Parent);
        }
    }

    /// <summary>Exactly one veil is drawn, it lies over the whole window, and it belongs to <paramref name="popup"/>.</summary>
    private static Veil AssertOneVeilOver(Scene scene, string where, SceneObject popup)
    {
        var veils = new List<Veil>();
        foreach (var root in scene.Roots) root.GetComponentsInChildren(veils, includeInactive: false);
        var drawn = veils.Where(v => v.Object.ActiveInHierarchy && v.Shown).ToList();
        Assert.True(drawn.Count == 1, $"{where}: {drawn.Count} veils drawn ({string.Join(", ", drawn.Select(v => v.Object.Parent!.Name))})");
        var v = drawn[0];
        Assert.True(Under(v.Object, popup), $"{where}: the veil drawn is {v.Object.Parent!.Name}'s, not {popup.Name}'s");
        var half = scene.ViewSize * 0.5f;
        foreach (var corner in new[] { -half, half, new Vector2(-half.X, half.Y), new Vector2(half.X, -half.Y) })
            Assert.True(v.Object.ContainsPoint(corner * 0.999f), $"{where}: the veil of {v.Object.Parent!.Name} leaves the window's corner {corner} bright");
        // Drawn over the home screen's counters: nothing of the HUD's layer is above it.
        Assert.True(scene.Raycast(new Vector2(-half.X + 40, half.Y - 40)) is { } hit && (hit.Object == v.Object || Under(hit.Object, popup)),
            $"{where}: a touch at the top-left corner reaches past the veil");
        return v;
    }

    private static bool Under(SceneObject o, SceneObject ancestor)
    {
        for (var p = o; p != null; p = p.Parent) if (p == ancestor) return true;
        return false;
    }

    /// <summary>Two raffle rounds drawn, the player's six codes in the latest, and its winner's post.</summary>
    private static void RaffleRounds()
    {
        string[] six = ["123456", "234567", "345678", "456789", "567890", "678901"];
        GameData.Instance.RaffleHistory =
        [
            new RaffleHistory { historyRound = "20270103", historyWinNumber = "987654", myHistoryCode = six },
            new RaffleHistory { historyRound = "20270102", historyWinNumber = "123456", win = true, myHistoryCode = six },
        ];
        GameData.Instance.FreeRaffleWall = [new PrizwCenter { UserID = "22****49", Time = "2027-01-04 05:28", Content = "Won the raffle with my third code! Thank you, Tid..." }];
    }

    private static List<CashRank> Winners() =>
        Enumerable.Range(1, 6).Select(i => new CashRank { userId = $"{i}1****9{i}", data = $"2027-01-0{i}", share = $"{i}.25" }).ToList();

    private static List<CatchLine> FullCatch() =>
        Enumerable.Range(1, 8).Select(i => new CatchLine(i, i == 8 ? CatchKind.Toy : CatchKind.Fish, i, i == 8 ? 0 : 1_000 * i, null)).ToList();

    private static string Short(string s) => s.Length <= 30 ? s.ReplaceLineEndings(" ") : s[..30].ReplaceLineEndings(" ") + "…";

    /// <summary>Inside the window and not scrolled out of its list's viewport.</summary>
    private static bool InView(Scene scene, SceneObject o)
    {
        var c = o.TransformPoint((o.RectMin + o.RectMax) * 0.5f);
        var half = scene.ViewSize * 0.5f;
        if (MathF.Abs(c.X) > half.X || MathF.Abs(c.Y) > half.Y) return false;
        for (var p = o.Parent; p != null; p = p.Parent)
            if (p.GetComponent<ScrollView>() != null && !p.ContainsPoint(c)) return false;
        return true;
    }
}
