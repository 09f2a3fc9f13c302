/*
 * Checks that the interface can be worked with a gamepad or arrows alone, through PadFocus and its
 * FocusNavigator. The helpers turn an action into a full press and tell whether an object lies
 * inside a panel. Most tests boot a full game scene, let it settle for three seconds and then
 * follow the focus from button to button. The reachability test instead drives a navigator of its
 * own over a single pop-up.
 */
using TidalCatch.Engine;
using TidalCatch.Game.Tests.Panels;

namespace TidalCatch.Game.Tests.Home;

public class PadFocusTests
{
    /// <summary>
    /// One frame with the action held and one with it released. Without the release, a second press
    /// of the same action would look like one long hold.
    /// </summary>
    private static void Press(GameSceneFixture f, UiAction a)
    {
        f.Scene.Input.SetAction(a, true);
        f.Host.Step();
        f.Scene.Input.SetAction(a, false);
        f.Host.Step();
    }

    /// <summary>
    /// Walks up the parents from the object itself, so a root counts as being under itself. It ends
    /// with false once the top of the tree is passed.
    /// </summary>
    private static bool IsUnder(SceneObject o, SceneObject root)
    {
        for (var p = o; p != null; p = p.Parent) if (p == root) return true;
        return false;
    }

    /// <summary>
    /// The scroll position runs from 0 at the top to 1 at the end. The close button has nothing
    /// below it, so Down moves the list and leaves the focus where it is.
    /// </summary>
    [Fact]
    public void Up_and_down_scroll_a_long_list_where_no_button_lies_that_way()
    {
        using var f = new GameSceneFixture();
        f.Host.StepSeconds(3);
        var pad = f.Scene.FindComponent<PadFocus>()!;
        var odds = OddsPanel.Open([.. OddsSheets.ClientKeys])!;
        f.Host.StepSeconds(0.5f);
        var list = odds._content!.Parent!.GetComponent<ScrollView>()!;
        Assert.Equal(0, list.VerticalPosition);

        Press(f, UiAction.Down); // the first press takes the focus to the close button
        Assert.Same(odds._closeBtn, pad.Navigator.Focused);
        for (int i = 0; i < 3; i++) Press(f, UiAction.Down);
        float down = list.VerticalPosition;
        Assert.True(down > 0, "the list did not scroll");
        Assert.Same(odds._closeBtn, pad.Navigator.Focused);
        Press(f, UiAction.Up);
        Assert.True(list.VerticalPosition < down);
        // The bound of 400 presses turns a list that stops short into a failed assertion instead
        // of an endless loop.
        for (int i = 0; i < 400 && list.VerticalPosition < 1; i++) Press(f, UiAction.Down);
        Assert.Equal(1, list.VerticalPosition, 3); // the whole list is reachable, and it stops at its end
        // The focus has stayed on the close button through all the scrolling, so Confirm closes
        // the panel.
        Press(f, UiAction.Confirm);
        f.Host.Step();
        Assert.Null(UIManager.FindUI<OddsPanel>());
    }

    [Theory]
    [InlineData("SettingPanel", 1280, 720)]
    [InlineData("SettingPanel", 420, 1000)]
    [InlineData("Redeem5Panel", 1920, 1080)]
    [InlineData("Redeem5Panel", 1024, 768)]
    public void The_arrows_reach_every_button_of_a_pop_up_laid_out_for_the_window(string name, int width, int height)
    {
        // The cash features are on, and the window size is set at boot so that the pop-up is laid
        // out for that shape.
        using var f = WindowShapeLayoutTests.Boot(width, height, cash: true);
        var panel = UIManager.Show(name, 5)!;
        f.Host.Step(40);
        var nav = new FocusNavigator();
        var all = nav.Candidates(panel).ToList();
        // A floor of five buttons keeps the test from passing on an empty or half-built panel.
        Assert.True(all.Count >= 5, $"only {all.Count} buttons");
        // Every button the arrows can get to from the first one, each tried in all four directions.
        var reached = new HashSet<Component> { all[0] };
        // Breadth-first search over focus moves, starting with the first button. Add returns false
        // for a button already seen, so each enters the queue once and the loop must end.
        var todo = new Queue<Component>(reached);
        while (todo.Count > 0)
        {
            var from = todo.Dequeue();
            foreach (var a in new[] { UiAction.Up, UiAction.Down, UiAction.Left, UiAction.Right })
            {
                // The focus is put back before each direction, because a successful Move has
                // carried it away from the button being tested.
                nav.Focus(from);
                if (nav.Move(panel, a) && nav.Focused is { } to && reached.Add(to)) todo.Enqueue(to);
            }
        }
        var missed = all.Where(c => !reached.Contains(c)).Select(c => c.Object.Name).ToList();
        Assert.True(missed.Count == 0, $"{name} at {width}x{height}: the arrows never reach {string.Join(", ", missed)}");
    }

    [Fact]
    public void A_gamepad_opens_a_pop_up_moves_inside_it_backs_out_and_casts()
    {
        using var f = new GameSceneFixture();
        f.Host.StepSeconds(3);
        var pad = f.Scene.FindComponent<PadFocus>()!;
        var home = HomePanel.Instance!;

        // Steps through the home buttons until the settings button has the focus. The limit of 60
        // ends the search if it is never reached, and the next assertion then reports it.
        for (int i = 0; i < 60 && pad.Navigator.Focused != home._settingBtn; i++) Press(f, UiAction.Next);
        Assert.Same(home._settingBtn, pad.Navigator.Focused);
        Press(f, UiAction.Confirm);
        f.Host.StepSeconds(0.5f);
        var settings = UIManager.FindUI<SettingPanel>();
        Assert.NotNull(settings);

        // The pop-up's veil covers the home screen: the focus moves over the pop-up's buttons only.
        for (int i = 0; i < 6; i++)
        {
            Press(f, UiAction.Down);
            Press(f, UiAction.Next);
            Assert.NotNull(pad.Navigator.Focused);
            Assert.True(IsUnder(pad.Navigator.Focused!.Object, settings!.Object), pad.Navigator.Focused.Object.Name);
        }

        // B is Esc: the pop-up's own close button.
        Press(f, UiAction.Back);
        f.Host.Step();
        Assert.Null(UIManager.FindUI<SettingPanel>());

        // With nothing focused, A casts; during the cast the focus leaves the stick to the hook.
        pad.Navigator.Clear();
        // The bait count is the proof of a cast: one press must cost exactly one bait. A null
        // scope afterwards means the navigator has no area to move in while the line is out.
        int bait = GameData.Instance.GetFishBait();
        Press(f, UiAction.Confirm);
        Assert.Equal(bait - 1, GameData.Instance.GetFishBait());
        Assert.NotEqual(LineControl.LineState.Stay, LineControl.Instance!._curState);
        Assert.Null(pad.Scope());
    }

    /// <summary>
    /// Collect can take the focus but must not close the pop-up while the guide is on. The free
    /// triple then pays 3 x 100, so the gold ends at before + 300.
    /// </summary>
    [Fact]
    public void On_the_guided_settlement_the_pad_hears_why_Collect_is_out_and_then_takes_the_free_triple()
    {
        using var f = new GameSceneFixture();
        f.Host.StepSeconds(3);
        var pad = f.Scene.FindComponent<PadFocus>()!;
        int before = GameData.Instance.GetGold();
        var settle = UIManager.Show<SettlePanel>(5)!;
        settle.ShowTips(GameData.GameModelType.normal, 100, 0);
        f.Host.StepSeconds(1.5f);

        // The guide's hand points at the free triple, and the focus is there with it.
        Assert.Same(settle._adCollectBtn, pad.Navigator.Focused);
        Press(f, UiAction.Down);
        Assert.Same(settle._collectBtn, pad.Navigator.Focused);
        Press(f, UiAction.Confirm);
        f.Host.Step(2);
        Assert.True(settle.IsAlive);
        Press(f, UiAction.Up);
        Assert.Same(settle._adCollectBtn, pad.Navigator.Focused);
        Press(f, UiAction.Confirm);
        // The wait gives the reward time to be credited, as the stored gold is read straight
        // after.
        f.Host.StepSeconds(2.5f);
        Assert.Equal(before + 300, GameData.Instance.GetGold());
    }
}
