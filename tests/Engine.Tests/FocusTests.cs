/*
 * Checks moving a focus among buttons by actions instead of a pointer, the ring that marks it, and
 * the input state that actions come from. Most tests build the same grid of buttons, then drive a
 * FocusNavigator with Move, Confirm and Validate and look at Focused. The navigator is given the
 * scope on each Move and Validate, while Confirm acts on the focus it already holds. The ring
 * reads the navigator during a step, so it needs one after each change.
 */
using System.Numerics;
using TidalCatch.Engine;
using Xunit;

namespace TidalCatch.Engine.Tests;

public class FocusTests
{
    private readonly TestWorld _w = new();

    /// <summary>A 2 x 2 grid of buttons (a b / c d) and one button e under a cover.</summary>
    private (SceneObject Scope, Button[] Grid, Button Covered) Grid()
    {
        var scope = _w.Box("scope", Vector2.Zero, new Vector2(1000, 1600));
        var grid = new Button[4];
        string[] names = ["a", "b", "c", "d"];
        // Even indexes go left and odd ones right; the first two form the upper row. So a is at
        // (-200, 300), b at (200, 300), c at (-200, 0) and d at (200, 0).
        for (int i = 0; i < 4; i++)
            grid[i] = _w.Panel(names[i], new Vector2(i % 2 == 0 ? -200 : 200, i < 2 ? 300 : 0), new Vector2(200, 100), scope).AddComponent<Button>();
        var covered = _w.Panel("e", new Vector2(0, -400), new Vector2(200, 100), scope).AddComponent<Button>();
        // Added after e and larger than it, so it lies on top and takes the pointer there. It
        // reaches up to y = -250, well below c and d.
        _w.Panel("cover", new Vector2(0, -400), new Vector2(400, 300), scope);
        _w.Step();
        return (scope, grid, covered);
    }

    [Fact]
    public void Next_walks_the_reachable_buttons_in_reading_order_and_wraps()
    {
        var (scope, g, covered) = Grid();
        var nav = new FocusNavigator();
        var seen = new List<Component?>();
        // The first move starts without a focus and lands on a; the fifth leaves d and wraps back
        // to a.
        for (int i = 0; i < 5; i++) { nav.Move(scope, UiAction.Next); seen.Add(nav.Focused); }
        Assert.Equal<Component?>([g[0], g[1], g[2], g[3], g[0]], seen);
        Assert.DoesNotContain(covered, nav.Candidates(scope));
        nav.Move(scope, UiAction.Previous);
        Assert.Same(g[3], nav.Focused);
    }

    [Theory]
    [InlineData(0, UiAction.Right, 1)]
    [InlineData(0, UiAction.Down, 2)]
    [InlineData(3, UiAction.Up, 1)]
    [InlineData(3, UiAction.Left, 2)]
    [InlineData(1, UiAction.Right, 1)] // nothing further that way: the focus stays
    public void Directions_pick_the_nearest_button_that_way(int from, UiAction action, int to)
    {
        var (scope, g, _) = Grid();
        var nav = new FocusNavigator();
        while (nav.Focused != g[from]) nav.Move(scope, UiAction.Next);
        nav.Move(scope, action);
        Assert.Same(g[to], nav.Focused);
    }

    [Fact]
    public void Confirm_presses_the_focused_button_and_a_greyed_one_reports_why()
    {
        var (scope, g, _) = Grid();
        var nav = new FocusNavigator();
        // With no focus there is nothing to press, and the result says so.
        Assert.False(nav.Confirm());
        int clicks = 0;
        g[0].AddListener(() => clicks++);
        nav.Move(scope, UiAction.Next);
        Assert.True(nav.Confirm());
        Assert.Equal(1, clicks);

        var blocked = new List<Button>();
        // The notice comes from the scene's input, not from the navigator, and carries the button
        // that refused the press.
        _w.Scene.Input.BlockedPress += blocked.Add;
        g[0].Interactable = false;
        nav.Confirm();
        Assert.Equal(1, clicks);
        Assert.Equal([g[0]], blocked);
    }

    [Fact]
    public void A_focus_that_left_its_scope_or_was_hidden_is_dropped()
    {
        var (scope, g, _) = Grid();
        var nav = new FocusNavigator();
        nav.Move(scope, UiAction.Next);
        g[0].Object.SetActive(false);
        nav.Validate(scope);
        Assert.Null(nav.Focused);
        // The hidden button is no longer a candidate, so starting afresh lands on b, now the first
        // in reading order.
        nav.Move(scope, UiAction.Next);
        Assert.Same(g[1], nav.Focused);
        // The button is still visible here; the focus is dropped because the button is not inside
        // the new scope.
        nav.Validate(_w.Box("other", Vector2.Zero, Vector2.One));
        Assert.Null(nav.Focused);
    }

    [Fact]
    public void The_ring_frames_the_focused_button_and_hides_without_one()
    {
        var (scope, g, _) = Grid();
        var ringHost = _w.Box("ring", Vector2.Zero, new Vector2(1080, 1920));
        var nav = new FocusNavigator();
        var ring = ringHost.AddComponent<FocusRing>();
        ring.Navigator = nav;
        _w.Step();
        Assert.False(ring.Visible);

        nav.Move(scope, UiAction.Next);
        _w.Step();
        Assert.True(ring.Visible);
        var (min, max) = ring.Outer;
        // Button a: centre (-200, 300), 200 x 100; the ring lies just outside it.
        Assert.True(min.X < -300 && min.Y < 250 && max.X > -100 && max.Y > 350);
        // The upper bound on the gap: the button's left edge is at -300 and its top at 350, so the
        // ring may stand out by less than 40 units.
        Assert.True(min.X > -340 && max.Y < 390);
    }

    [Fact]
    public void Actions_come_once_per_press_from_a_device_and_from_their_keys()
    {
        var input = _w.Scene.Input;
        input.SetAction(UiAction.Confirm, true);
        Assert.True(input.WasActionPressed(UiAction.Confirm));
        _w.Step();
        // A device may report the same held state every frame. Only the change from up to down
        // counts as a press, while IsActionDown stays true.
        input.SetAction(UiAction.Confirm, true);
        Assert.False(input.WasActionPressed(UiAction.Confirm));
        Assert.True(input.IsActionDown(UiAction.Confirm));

        input.SetKey(Key.Tab, true);
        Assert.True(input.WasActionPressed(UiAction.Next));
        Assert.False(input.WasActionPressed(UiAction.Previous));
        _w.Step();
        // Tab is let go first so that its next down is a new press. With Shift held, the same key
        // then means Previous instead of Next.
        input.SetKey(Key.Tab, false);
        input.SetKey(Key.Shift, true);
        input.SetKey(Key.Tab, true);
        Assert.True(input.WasActionPressed(UiAction.Previous));
        // Consuming the action also uses up the key behind it, so code that asks for the raw key
        // does not react to the same press again.
        input.ConsumeAction(UiAction.Previous);
        Assert.False(input.WasKeyPressed(Key.Tab));
    }
}
