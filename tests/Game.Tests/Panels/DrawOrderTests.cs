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

        /// <summary>Draw call of the first text run that holds <paramref name="part"/>.</summary>
        public int TextCall(string part)
        {
            int i = Texts.FindIndex(t => t.Contains(part, StringComparison.Ordinal));
            Assert.True(i >= 0, $"\"{part}\" was not drawn; drawn: {string.Join(" | ", Texts)}");
            return TextAt[i];
        }
    }

    // A colour no picture of the game uses, so the veil's quad can be told apart.
    private static readonly Color Marker = new(1, 2, 3, 161);

    [Theory]
    [InlineData("SettingPanel", "Settings", 540, 960)]
    [InlineData("SettlePanel", "Catch of the cast", 540, 960)]
    [InlineData("DailyTaskPanel", "Daily Sign-in", 1920, 1080)]
    [InlineData("CollectPanel", "Collection", 420, 1000)]
    public void World_and_hud_lie_under_a_popups_veil_and_the_popup_over_it(string panelName, string title, int width, int height)
    {
        using var f = new GameSceneFixture();
        f.Scene.FitCanvasToWindow(width, height);
        Assert.True(f.Host.StepUntil(() => UIManager.FindUI<HomePanel>() != null && UIManager.FindUI<LoadingPanel>() == null, 60 * 20));
        foreach (var name in new[] { "OfflinePanel", "DailyTaskPanel" }) UIManager.FindUI(name)?.Destroy();
        f.Host.Step(30);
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
        Assert.True(r.TextCall(title) > calls, "the pop-up's title is drawn under its veil");
    }
}
