/*
 * Checks how pointer, wheel and key input reach objects in a scene, and how keys are bound to
 * actions. Pointer tests place panels in a TestWorld, drive them through its HeadlessHost in world
 * coordinates, and read the ordered notices a PointerProbe logged or the click count of a Button.
 * Scene.Input can also be fed directly, which the one-frame press and the confirm test do. The
 * binding tests need no objects and work on KeyBindings or on the input of a bare scene.
 */
using System.Numerics;
using TidalCatch.Engine;
using Xunit;

namespace TidalCatch.Engine.Tests;

public class InputTests
{
    private readonly TestWorld _w = new();
    private HeadlessHost Host => _w.Host;

    /// <summary>
    /// Expects an object that can already be hit, such as a panel with its Image. The probe only
    /// records what arrives.
    /// </summary>
    private PointerProbe Probe(SceneObject o) => o.AddComponent<PointerProbe>();

    [Fact]
    public void Later_sibling_takes_the_pointer_over_an_earlier_one()
    {
        var back = Probe(_w.Panel("back", Vector2.Zero, new Vector2(400, 400)));
        var front = Probe(_w.Panel("front", Vector2.Zero, new Vector2(200, 200)));
        Host.Tap(Vector2.Zero);
        Host.Tap(new Vector2(150, 0)); // outside front, inside back
        Assert.Equal(new[] { "down", "up", "click" }, front.Log);
        Assert.Equal(new[] { "down", "up", "click" }, back.Log);

        back.Object.SetAsLastSibling();
        Host.Tap(Vector2.Zero);
        // One click came from the tap at x = 150 and one from this tap. The front panel stays at
        // its single click, so a press reaches one target and is not shared.
        Assert.Equal(2, back.Count("click"));
        Assert.Equal(1, front.Count("click"));
    }

    [Fact]
    public void Higher_canvas_layer_wins_whatever_the_tree_order()
    {
        // The nested half widths 150, 250 and 400 let the taps at x = 0, 200 and 300 find the
        // topmost of three, two and one overlapping panels. The plain one is last in the tree but
        // has no layer, so it comes lowest.
        var popup = _w.Panel("popup", Vector2.Zero, new Vector2(300, 300));
        popup.AddComponent<CanvasLayer>().Order = 5;
        var popupProbe = Probe(popup);
        var home = _w.Box("home", Vector2.Zero, new Vector2(1080, 1920));
        home.AddComponent<CanvasLayer>().Order = 1;
        var homeProbe = Probe(_w.Panel("btn", Vector2.Zero, new Vector2(500, 500), home));
        var plain = Probe(_w.Panel("plain", Vector2.Zero, new Vector2(800, 800)));

        Host.Tap(Vector2.Zero);
        Host.Tap(new Vector2(200, 0));
        Host.Tap(new Vector2(300, 0));
        Assert.Equal(1, popupProbe.Count("click"));
        Assert.Equal(1, homeProbe.Count("click"));
        Assert.Equal(1, plain.Count("click"));

        popup.GetComponent<CanvasLayer>()!.Order = 0; // now drawn with the scene, below layer 1
        Host.Tap(Vector2.Zero);
        Assert.Equal(2, homeProbe.Count("click"));
    }

    [Fact]
    public void Groups_that_block_nothing_inactive_objects_and_non_targets_let_the_pointer_through()
    {
        // Each step opens or closes the veil in another way and taps the same point. The click
        // must go to exactly one of the two panels, so the counts rise in turn.
        var back = Probe(_w.Panel("back", Vector2.Zero, new Vector2(400, 400)));
        var veil = _w.Panel("veil", Vector2.Zero, new Vector2(400, 400));
        var group = veil.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        var veilProbe = Probe(veil);
        Host.Tap(Vector2.Zero);
        Assert.Equal(1, back.Count("click"));

        group.BlocksRaycasts = true;
        Host.Tap(Vector2.Zero);
        Assert.Equal(1, veilProbe.Count("click"));

        veil.SetActive(false);
        Host.Tap(Vector2.Zero);
        Assert.Equal(2, back.Count("click"));

        veil.SetActive(true);
        veil.GetComponent<Image>()!.RaycastTarget = false;
        Host.Tap(Vector2.Zero);
        Assert.Equal(3, back.Count("click"));
        Assert.Equal(1, veilProbe.Count("click"));
    }

    [Fact]
    public void A_clipping_parent_hides_the_parts_of_children_outside_it()
    {
        var back = Probe(_w.Panel("back", Vector2.Zero, new Vector2(1000, 1000)));
        var viewport = _w.Box("viewport", Vector2.Zero, new Vector2(200, 200));
        viewport.AddComponent<RectClip>();
        // The row reaches up to y = 300, but the viewport ends at y = 100. At y = 250 the click
        // must pass through the hidden part to the back panel.
        var row = Probe(_w.Panel("row", new Vector2(0, 0), new Vector2(200, 600), viewport));
        Host.Tap(new Vector2(0, 50));
        Host.Tap(new Vector2(0, 250)); // on the row, but outside the viewport
        Assert.Equal(1, row.Count("click"));
        Assert.Equal(1, back.Count("click"));
    }

    [Fact]
    public void Click_needs_the_release_over_the_object_that_was_pressed()
    {
        // A spans x -250 to -150 and b 150 to 250. B sees the release but never the press, so it
        // must not click either.
        var a = _w.Panel("a", new Vector2(-200, 0), new Vector2(100, 100)).AddComponent<Button>();
        var b = _w.Panel("b", new Vector2(200, 0), new Vector2(100, 100)).AddComponent<Button>();
        Host.PointerDown(new Vector2(-200, 0));
        Assert.NotEqual(Vector2.One, a.Object.LocalScale); // held down
        Host.PointerMove(new Vector2(200, 0));
        Host.PointerUp(new Vector2(200, 0));
        Assert.Equal(Vector2.One, a.Object.LocalScale); // the up went to the pressed button
        Assert.Equal(0, a.ClickCount);
        Assert.Equal(0, b.ClickCount);

        // Coming back over the pressed object before letting go still clicks.
        Host.PointerDown(new Vector2(-200, 0));
        Host.PointerMove(new Vector2(200, 0));
        Host.PointerMove(new Vector2(-190, 0));
        Host.PointerUp(new Vector2(-190, 0));
        Assert.Equal(1, a.ClickCount);
    }

    [Fact]
    public void Press_and_release_in_one_frame_is_still_a_click()
    {
        var a = Probe(_w.Panel("a", Vector2.Zero, new Vector2(100, 100)));
        // Both changes arrive before a frame runs. Looking only at the final state, which is up,
        // would lose the press, so the input has to keep each change.
        _w.Scene.Input.SetPointer(Vector2.Zero, true);
        _w.Scene.Input.SetPointer(Vector2.Zero, false);
        Host.Step();
        Assert.Equal(new[] { "down", "up", "click" }, a.Log);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Click_carries_the_touches_that_were_down(int touches)
    {
        var a = Probe(_w.Panel("a", Vector2.Zero, new Vector2(100, 100)));
        // The number of touches must still be known when the click is sent, even though the
        // fingers have been lifted by then.
        Host.Tap(Vector2.Zero, touches);
        Assert.Equal(touches, a.ClickTouches);
    }

    [Fact]
    public void Drag_begins_past_the_threshold_then_moves_and_ends_without_a_click()
    {
        var area = Probe(_w.Panel("area", Vector2.Zero, new Vector2(600, 600)));
        // Each move is 10 units. The second one begins the drag and is also its first drag notice,
        // so moves 2 to 10 give nine. BeginDelta counts from the press, DragDeltas from the move
        // before.
        Host.Drag(Vector2.Zero, new Vector2(100, 0), moves: 10);

        // 10 units is under the threshold; the drag begins at the second move, 20 units from the press.
        Assert.Equal(new[] { "down", "begin" }, area.Log.Take(2));
        Assert.Equal(new Vector2(20, 0), area.BeginDelta);
        Assert.Equal(9, area.Count("drag"));
        Assert.All(area.DragDeltas, d => Assert.Equal(10f, d.X, 3));
        // The pressed object gets its release before the drag is ended, so a handler must not
        // expect "end" to come first.
        Assert.Equal(new[] { "up", "end" }, area.Log.TakeLast(2));
        Assert.Equal(0, area.Count("click"));
        Assert.False(_w.Scene.Input.IsDragging);
    }

    [Fact]
    public void Small_wobble_stays_a_click()
    {
        var area = Probe(_w.Panel("area", Vector2.Zero, new Vector2(600, 600)));
        // Four moves of 2 units reach 8, below the threshold, so no drag notice is sent and the
        // release counts as a click.
        Host.Drag(Vector2.Zero, new Vector2(8, 0), moves: 4);
        Assert.Equal(new[] { "down", "up", "click" }, area.Log);
    }

    [Fact]
    public void Drag_goes_to_the_nearest_ancestor_that_handles_it()
    {
        // The button takes the press but handles no drag, so the search goes up to the list. Once
        // the drag has begun the button must not click, though it still gets the release that
        // restores its scale.
        var list = Probe(_w.Panel("list", Vector2.Zero, new Vector2(600, 600)));
        var button = _w.Panel("button", Vector2.Zero, new Vector2(200, 100), list.Object).AddComponent<Button>();
        int clicks = 0;
        button.AddListener(() => clicks++);
        Host.Drag(Vector2.Zero, new Vector2(0, 200), moves: 5);
        Assert.Equal(1, list.Count("begin"));
        Assert.Equal(1, list.Count("end"));
        Assert.Equal(0, clicks);
        Assert.Equal(Vector2.One, button.Object.LocalScale); // press feedback undone on release
    }

    [Fact]
    public void Handler_destroyed_mid_drag_gets_no_more_notices()
    {
        var area = Probe(_w.Panel("area", Vector2.Zero, new Vector2(600, 600)));
        Host.PointerDown(Vector2.Zero);
        Host.PointerMove(new Vector2(50, 0));
        // Destroyed while it is both the pressed object and the drag handler. Neither "up" nor
        // "end" may reach it afterwards.
        area.Object.Destroy();
        Host.PointerMove(new Vector2(100, 0));
        Host.PointerUp(new Vector2(100, 0));
        Assert.Equal(new[] { "down", "begin", "drag" }, area.Log);
    }

    [Fact]
    public void Exception_in_a_pointer_handler_is_reported()
    {
        var o = _w.Panel("bad", Vector2.Zero, new Vector2(100, 100));
        var b = o.AddComponent<Button>();
        // The exception must not come out of Tap. It lands once in the world's error list, and the
        // later frame must not run the click again.
        b.AddListener(() => throw new InvalidOperationException("click failed"));
        Host.Tap(Vector2.Zero);
        Assert.Single(_w.Errors);
        Host.Step();
        Assert.Single(_w.Errors);
    }

    [Fact]
    public void Wheel_goes_to_the_handler_under_the_pointer()
    {
        var a = Probe(_w.Panel("a", new Vector2(-200, 0), new Vector2(100, 100)));
        Host.Scroll(new Vector2(-200, 0), -2f);
        // The probe keeps its -2, which shows that a wheel turn over empty space is dropped and
        // not sent to the last target.
        Host.Scroll(new Vector2(300, 0), 1f); // over nothing
        Assert.Equal(-2f, a.Scrolled);
        Assert.Equal(1, a.Count("scroll"));
    }

    /// <summary>
    /// Counts the frames in which the press is visible, so a press that lingered would give more
    /// than 1.
    /// </summary>
    private sealed class KeyWatcher : Component
    {
        public int EscapesSeen;
        public override void Update()
        {
            if (Scene.Input.WasKeyPressed(Key.Escape)) EscapesSeen++;
        }
    }

    [Fact]
    public void Key_press_is_seen_by_updates_for_exactly_one_frame()
    {
        var w = new SceneObject("w").AddComponent<KeyWatcher>();
        Host.Step();
        Host.PressKey(Key.Escape);
        // Three frames are run after one press, which gives a lingering press two more chances to
        // be counted. The key is also up again by the end, without a separate release.
        Host.Step(3);
        Assert.Equal(1, w.EscapesSeen);
        Assert.False(_w.Scene.Input.IsKeyDown(Key.Escape));
    }
}

public class KeyBindingsTests
{
    [Fact]
    public void A_key_taken_from_another_action_gives_that_action_the_key_given_up()
    {
        // Cast starts on Space and Confirm on Enter. Binding Cast to Enter swaps them, so no
        // action is left without a key and no key serves both.
        var keys = new KeyBindings();
        Assert.True(keys.Bind(BoundAction.Cast, Key.Enter));
        Assert.Equal(Key.Enter, keys[BoundAction.Cast]);
        Assert.Equal(Key.Space, keys[BoundAction.Confirm]);
        // F11 and Shift cannot be chosen: Bind returns false and Back keeps Escape.
        Assert.False(keys.Bind(BoundAction.Back, Key.F11));
        Assert.False(keys.Bind(BoundAction.Back, Key.Shift));
        Assert.Equal(Key.Escape, keys[BoundAction.Back]);
        keys.Reset();
        Assert.Equal(Key.Space, keys[BoundAction.Cast]);
    }

    /// <summary>
    /// Names must match exactly. "3" has to be refused on its own account, since .NET enum parsing
    /// accepts numbers as values, and "F11" names a key but not one that may be bound.
    /// </summary>
    [Theory]
    [InlineData("W", Key.W)]
    [InlineData("D3", Key.D3)]
    [InlineData("Escape", Key.Escape)]
    [InlineData("3", Key.None)]
    [InlineData("F11", Key.None)]
    [InlineData("w", Key.None)]
    [InlineData("", Key.None)]
    public void Stored_key_names_read_back_only_as_keys_a_player_may_choose(string name, Key expected) =>
        Assert.Equal(expected, KeyBindings.Parse(name));

    [Fact]
    public void The_confirm_action_follows_its_key()
    {
        var scene = new Scene();
        scene.Input.Bindings.Bind(BoundAction.Confirm, Key.K);
        scene.Input.SetKey(Key.Enter, true);
        Assert.False(scene.Input.WasActionPressed(UiAction.Confirm));
        scene.Input.SetKey(Key.K, true);
        Assert.True(scene.Input.WasActionPressed(UiAction.Confirm));
        // Consuming the action also clears the press of the key behind it, so code that asks for K
        // directly in the same frame sees nothing.
        scene.Input.ConsumeAction(UiAction.Confirm);
        Assert.False(scene.Input.WasKeyPressed(Key.K));
    }
}
