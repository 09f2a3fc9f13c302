/*
 * Measures where the guide's hand is drawn against the buttons it points at, in several window
 * shapes. Each test fits the canvas to the window, waits for home, opens its guide and compares
 * drawn bounds with Overlap and distance limits. The bottle test shares AssertBeside for its two
 * guide targets and also checks the pad's focus; the icon test has limits of its own, because its
 * hand points at two icons. Bounds are read only after some steps, once the panels have had time
 * to take their places.
 */
using System.Numerics;
using TidalCatch.Engine;
using Xunit;

namespace TidalCatch.Game.Tests.Panels;

/// <summary>The guide's hand points from beside what it guides to: the label stays readable, and the pad's focus is there.</summary>
public sealed class GuideHandTests
{
    /// <summary>
    /// Two portrait and two landscape shapes, from 0.42 to about 2.37 wide for each unit of height;
    /// the hand has to find room beside the button in each.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(420, 1000)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void The_bottle_guide_points_beside_its_buttons_and_the_focus_follows(int width, int height)
    {
        using var f = new GameSceneFixture();
        f.Scene.FitCanvasToWindow(width, height);
        Assert.True(f.Host.StepUntil(() => UIManager.FindUI<HomePanel>() != null && UIManager.FindUI<LoadingPanel>() == null, 60 * 20));
        // These pop-ups may or may not have opened by now, so a missing one is skipped.
        foreach (var name in new[] { "OfflinePanel", "DailyTaskPanel" }) UIManager.FindUI(name)?.Destroy();
        GameData.Instance.ExchangeFlag = 1;
        var bottle = UIManager.Show<BottlePanel>(5, 1f)!;
        f.Host.Step(40);
        var pad = f.Scene.FindComponent<PadFocus>()!;
        AssertBeside(f.Scene, bottle._openBottleBtn!.Object, $"{width}x{height} bottle");
        Assert.Same(bottle._openBottleBtn, pad.Navigator.Focused);

        // Opening the bottle moves the guide on: its target and the pad's focus both pass from the
        // open button to the video button.
        bottle._openBottleBtn!.Click();
        f.Host.Step(40);
        AssertBeside(f.Scene, bottle._adBtn!.Object, $"{width}x{height} wallet");
        // "Just collect" under the video button stays in sight.
        var hand = GuidePanel.DrawnBounds(UIManager.FindUI<GuidePanel>()!._trans!);
        Assert.False(Overlap(hand, GuidePanel.DrawnBounds(bottle._saveBtn!.Object)), $"{width}x{height}: the hand covers \"Just collect\"");
        Assert.Same(bottle._adBtn, pad.Navigator.Focused);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(420, 1000)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    public void The_new_icons_guide_points_across_at_the_raffle_and_the_bonus_clear_of_its_note(int width, int height)
    {
        using var f = new GameSceneFixture();
        f.Scene.FitCanvasToWindow(width, height);
        Assert.True(f.Host.StepUntil(() => UIManager.FindUI<HomePanel>() != null && UIManager.FindUI<LoadingPanel>() == null, 60 * 20));
        foreach (var name in new[] { "OfflinePanel", "DailyTaskPanel" }) UIManager.FindUI(name)?.Destroy();
        GameData.Instance.ExchangeFlag = 1;
        var home = UIManager.FindUI<HomePanel>()!;
        // The icon guide is started directly, so the test does not depend on what would bring it
        // up in play.
        home.IconGuide();
        f.Host.Step(30);
        var guide = home._iconGuide!;
        Assert.True(guide.ActiveInHierarchy);
        var hand = GuidePanel.DrawnBounds(guide.Find("arrow")!);
        var note = GuidePanel.DrawnBounds(guide.Find("note")!);
        var raffle = GuidePanel.DrawnBounds(home.raffleBtn!.Object);
        var bonus = GuidePanel.DrawnBounds(home.bonusBtn!.Object);
        string where = $"{width}x{height}";
        Assert.False(Overlap(hand, note), $"{where}: the hand {hand} covers the note {note}");
        Assert.False(Overlap(hand, raffle) || Overlap(hand, bonus), $"{where}: the hand covers the icons it points at");
        // With the raffle's left edge at 200, the hand's right edge may lie anywhere above 140 and
        // up to 201.
        Assert.True(hand.Max.X <= raffle.Min.X + 1 && raffle.Min.X - hand.Max.X < 60, $"{where}: the hand {hand} is not just left of the icons {raffle}");
        // The hand's middle must lie between the bottom of the bonus and the top of the raffle, so
        // it points at the pair and not above or below it.
        Assert.InRange((hand.Min.Y + hand.Max.Y) / 2, bonus.Min.Y, raffle.Max.Y);
    }

    /// <summary>
    /// The target is checked first: a hand well placed beside the wrong button must not pass.
    /// </summary>
    private static void AssertBeside(Scene scene, SceneObject target, string where)
    {
        var guide = UIManager.FindUI<GuidePanel>();
        Assert.NotNull(guide);
        Assert.Same(target, guide!.Target);
        var hand = GuidePanel.DrawnBounds(guide._trans!);
        var t = GuidePanel.DrawnBounds(target);
        Assert.False(Overlap(hand, t), $"{where}: the hand {hand} covers {target.Name} {t}");
        // Beside it, at its height, and close enough to point at it.
        Assert.InRange((hand.Min.Y + hand.Max.Y) / 2, t.Min.Y - 40, t.Max.Y + 40);
        // Either side will do, so the smaller of the two gaps counts. For a target from 100 to
        // 300, a hand starting at 320 has a gap of 20 and one ending at 85 a gap of 15.
        Assert.True(MathF.Min(MathF.Abs(hand.Min.X - t.Max.X), MathF.Abs(t.Min.X - hand.Max.X)) < 30, $"{where}: the hand {hand} is not beside {t}");
        // View coordinates have their origin in the middle, so a window 540 wide runs from -270 to
        // 270.
        var half = scene.ViewSize * 0.5f;
        Assert.True(hand.Min.X >= -half.X && hand.Max.X <= half.X && hand.Min.Y >= -half.Y && hand.Max.Y <= half.Y, $"{where}: the hand {hand} leaves the window");
    }

    /// <summary>
    /// One unit of overlap is forgiven: a box ending at 100 and one starting at 99.5 count as
    /// apart, since 99.5 is not below 99.
    /// </summary>
    private static bool Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X - 1 && b.Min.X < a.Max.X - 1 && a.Min.Y < b.Max.Y - 1 && b.Min.Y < a.Max.Y - 1;
}
