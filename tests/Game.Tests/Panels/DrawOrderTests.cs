using System.Numerics;
using TidalCatch.Engine;
using Xunit;

namespace TidalCatch.Game.Tests.Panels;

/// <summary>
/// One drawing order on every screen: the world (sea, boat, its speech bubble) under the HUD,
/// the HUD under a pop-up's veil, the veil under the pop-up itself.
/// </summary>
public sealed class DrawOrderTests
{
    /// <summary>Every text run and every quad's first colour, in the order they were drawn.</summary>
    private sealed class OrderRenderer : IRenderer
    {
        public readonly List<string> Texts = new();
        public readonly List<int> TextAt = new();
        public readonly List<Color> Quads = new();
        public readonly List<int> QuadAt = new();
        public int Calls;

        public void BeginFrame(in ViewInfo view) { Texts.Clear(); TextAt.Clear(); Quads.Clear(); QuadAt.Clear(); Calls = 0; }
        public void DrawTriangles(int page, ReadOnlySpan<Vertex> vertices, bool gray) { Quads.Add(vertices[0].Color); QuadAt.Add(Calls++); }
        public void DrawText(ReadOnlySpan<char> text, in Matrix3x2 world, Vector2 topLeft, float size, bool bold, Color color, bool gray)
        {
            Texts.Add(text.ToString());
            TextAt.Add(Calls++);
        }
        public void DrawScratchMask(ScratchMask mask, in Matrix3x2 world, Vector2 min, Vector2 max, Color tint) => Calls++;
        public void PushClip(Vector2 worldMin, Vector2 worldMax) { }
        public void PopClip() { }
        public void EndFrame() { }

        /// <summary>
        /// Draw call of the first text run that holds <paramref name="part"/>, or the last one (a
        /// pop-up's title: the home screen may show the same word under the veil, as its Album
        /// button does).
        /// </summary>
        public int TextCall(string part, bool last = false)
        {
            int i = last ? Texts.FindLastIndex(t => t.Contains(part, StringComparison.Ordinal))
                : Texts.FindIndex(t => t.Contains(part, StringComparison.Ordinal));
            Assert.True(i >= 0, $"\"{part}\" was not drawn; drawn: {string.Join(" | ", Texts)}");
            return TextAt[i];
        }
    }

    // Colours no picture of the game uses, so these quads can be told apart.
    private static readonly Color Marker = new(1, 2, 3, 161);
    private static readonly Color HandMarker = new(4, 5, 6, 255);
    private static readonly Color HighlightMarker = new(7, 8, 9, 140);

    private static int FirstQuad(OrderRenderer r, Color c)
    {
        int i = r.Quads.FindIndex(q => q.R == c.R && q.G == c.G && q.B == c.B);
        return i < 0 ? -1 : r.QuadAt[i];
    }

    /// <summary>The home screen after start-up with the welcome pop-ups gone.</summary>
    private static void OpenHome(GameSceneFixture f, int width, int height)
    {
        f.Scene.FitCanvasToWindow(width, height);
        Assert.True(f.Host.StepUntil(() => UIManager.FindUI<HomePanel>() != null && UIManager.FindUI<LoadingPanel>() == null, 60 * 20));
        foreach (var name in new[] { "OfflinePanel", "DailyTaskPanel" }) UIManager.FindUI(name)?.Destroy();
        f.Host.Step(30);
    }

    [Theory]
    [InlineData("SettingPanel", "Settings", 540, 960)]
    [InlineData("SettlePanel", "Catch of the cast", 540, 960)]
    [InlineData("DailyTaskPanel", "Daily Sign-in", 1920, 1080)]
    [InlineData("CollectPanel", "Album", 420, 1000)]
    public void World_and_hud_lie_under_a_popups_veil_and_the_popup_over_it(string panelName, string title, int width, int height)
    {
        using var f = new GameSceneFixture();
        OpenHome(f, width, height);
        // The speech bubble over the boat is up with its line, as for a new player.
        var bubble = f.Scene.Find("conversiton")!;
        bubble.SetActive(true);
        bubble.FindDeep("txt")!.GetComponent<Text>()!.Value = "Bubble over the boat";

        var panel = UIManager.Show(panelName, 5)!;
        Assert.NotNull(panel);
        f.Host.Step(40);
        var veil = panel.FindDeep("dim")!.GetComponent<Image>()!;
        veil.Color = Marker;

        var r = new OrderRenderer();
        f.Scene.Draw(r, f.Host.View);
        int quad = r.Quads.FindIndex(c => c.R == Marker.R && c.G == Marker.G && c.B == Marker.B);
        Assert.True(quad >= 0, "the veil was not drawn");
        int calls = r.QuadAt[quad];

        Assert.True(r.TextCall("Bubble over the boat") < calls, "the speech bubble is drawn over the veil");
        Assert.True(r.TextCall("/30") < calls, "the bait counter is drawn over the veil");
        Assert.True(r.TextCall(title, last: true) > calls, "the pop-up's title is drawn under its veil");
    }

    /// <summary>
    /// The level-up guide points at the upgrade cards with a hand and veils the rest of the home
    /// screen. A pop-up opened over the home screen covers the cards, so the hand and that veil
    /// must not show over the pop-up's own veil; both are back once the pop-up is closed.
    /// </summary>
    [Theory]
    [InlineData("SettingPanel", "Settings", 540, 960)]
    [InlineData("BossGuidePanel", "Sea Chart", 1280, 720)]
    [InlineData("CollectPanel", "Album", 540, 960)]
    [InlineData("DailyTaskPanel", "Daily Sign-in", 420, 1000)]
    public void The_level_up_guide_stays_under_a_popup_over_the_home_screen_and_comes_back_after(string panelName, string title, int width, int height)
    {
        using var f = new GameSceneFixture();
        OpenHome(f, width, height);
        GameData.Instance.SetGold(50_000);
        var home = UIManager.FindUI<HomePanel>()!;
        Assert.True(home.CheckLevelUpGuide());
        f.Host.Step(10);
        var guide = UIManager.FindUI<GuidePanel>()!;
        guide._trans!.GetComponent<Image>()!.Color = HandMarker;
        home._guideMask!.GetComponent<Image>()!.Color = HighlightMarker;

        var before = new OrderRenderer();
        f.Scene.Draw(before, f.Host.View);
        Assert.True(FirstQuad(before, HandMarker) > before.TextCall("Earnings"), "the guide's hand is not drawn over the upgrade cards");
        Assert.True(FirstQuad(before, HighlightMarker) >= 0, "the guide's veil over the home screen is not drawn");

        var panel = UIManager.Show(panelName, 5)!;
        Assert.NotNull(panel);
        f.Host.Step(60);
        panel.Find("dim")!.GetComponent<Image>()!.Color = Marker;
        var r = new OrderRenderer();
        f.Scene.Draw(r, f.Host.View);
        int veil = FirstQuad(r, Marker);
        Assert.True(veil >= 0, "the veil was not drawn");
        Assert.True(FirstQuad(r, HandMarker) < veil, "the guide's hand is drawn over the pop-up's veil");
        Assert.True(FirstQuad(r, HighlightMarker) < veil, "the guide's veil is drawn over the pop-up's veil");
        Assert.True(r.TextCall("Earnings") < veil, "the upgrade cards are drawn over the pop-up's veil");
        Assert.True(r.TextCall(title, last: true) > veil, "the pop-up's title is drawn under its veil");

        Assert.True(KeyboardShortcuts.CloseTopPopup());
        Assert.True(f.Host.StepUntil(() => UIManager.FindUI(panelName) == null, 60 * 3), panelName + " did not close");
        f.Host.Step(60);
        var after = new OrderRenderer();
        f.Scene.Draw(after, f.Host.View);
        Assert.True(FirstQuad(after, HandMarker) > after.TextCall("Earnings"), "the guide's hand did not come back");
        Assert.True(FirstQuad(after, HighlightMarker) >= 0, "the guide's veil over the home screen did not come back");
        Assert.Equal(3, f.Settings.GetInt("HOME_PANEL_GUIDE_INDEX", 0));
    }

    /// <summary>
    /// A hand that points into a pop-up (the first settlement's free triple) stays over that
    /// pop-up, also while a floating message is up.
    /// </summary>
    [Fact]
    public void A_guide_hand_pointing_into_a_popup_is_drawn_over_it()
    {
        using var f = new GameSceneFixture();
        OpenHome(f, 540, 960);
        var settle = UIManager.Show("SettlePanel", 5)!;
        f.Host.StepSeconds(1.5f); // the hand comes once the pop-in has ended
        var guide = UIManager.FindUI<GuidePanel>();
        Assert.NotNull(guide);
        guide._trans!.GetComponent<Image>()!.Color = HandMarker;
        settle.Find("dim")!.GetComponent<Image>()!.Color = Marker;
        var r = new OrderRenderer();
        f.Scene.Draw(r, f.Host.View);
        Assert.True(FirstQuad(r, HandMarker) > r.TextCall("Catch of the cast"), "the settlement's guide hand is not drawn over the settlement");

        // A tap on the out-of-play Collect says why in a floating message; that covers nothing.
        settle.GetComponent<SettlePanel>()!._collectBtn!.Press();
        f.Host.Step(5);
        f.Scene.Draw(r, f.Host.View);
        r.TextCall("FREE x3 first");
        Assert.True(FirstQuad(r, HandMarker) > r.TextCall("Catch of the cast"), "a floating message hid the settlement's guide hand");
    }

    /// <summary>
    /// A cast started with the level-up guide up takes the hand away; the guide's veil, which
    /// lies over the sea, must go with it, and the sea is drawn in full light.
    /// </summary>
    [Fact]
    public void The_level_up_guide_veil_is_off_the_sea_during_a_cast()
    {
        using var f = new GameSceneFixture();
        OpenHome(f, 540, 960);
        GameData.Instance.SetGold(50_000);
        var home = UIManager.FindUI<HomePanel>()!;
        Assert.True(home.CheckLevelUpGuide());
        f.Host.Step(10);
        home._guideMask!.GetComponent<Image>()!.Color = HighlightMarker;

        Assert.True(KeyboardShortcuts.TryCast());
        f.Host.StepSeconds(2);
        Assert.NotEqual(LineControl.LineState.Stay, LineControl.Instance!._curState);
        Assert.Null(UIManager.FindUI<GuidePanel>());
        var r = new OrderRenderer();
        f.Scene.Draw(r, f.Host.View);
        Assert.True(FirstQuad(r, HighlightMarker) < 0, "the guide's veil is drawn over the sea during the cast");
        Assert.Equal(3, f.Settings.GetInt("HOME_PANEL_GUIDE_INDEX", 0));
    }
}
