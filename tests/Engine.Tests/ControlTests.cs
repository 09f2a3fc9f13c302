/*
 * Checks the interface controls by driving them as a player would: the HeadlessHost sends taps,
 * drags, wheel turns and keys, and the tests read the state and events that result. Small helpers
 * build buttons, input fields and scroll views on panels of known size and place, so pointer
 * positions can be worked out from those numbers. Groups, clipping and focus decide whether a
 * control receives the input. Only the scroll tests run extra steps, to let movement die down or
 * to show that nothing moves any more.
 */
using System.Numerics;
using TidalCatch.Engine;
using Xunit;

namespace TidalCatch.Engine.Tests;

public class ControlTests
{
    private readonly TestWorld _w = new();
    private HeadlessHost Host => _w.Host;

    private Button MakeButton(string name, Vector2 at, SceneObject? parent = null)
    {
        // No graphic is assigned here; the button is expected to take the panel's as its
        // TargetGraphic.
        var b = _w.Panel(name, at, new Vector2(200, 100), parent).AddComponent<Button>();
        return b;
    }

    [Fact]
    public void Button_clicks_shrinks_while_held_and_ignores_clicks_when_not_interactable()
    {
        var b = MakeButton("play", Vector2.Zero);
        int clicks = 0;
        b.AddListener(() => clicks++);
        Host.PointerDown(Vector2.Zero);
        Assert.Equal(new Vector2(0.94f, 0.94f), b.Object.LocalScale);
        Host.PointerUp(Vector2.Zero);
        Assert.Equal(Vector2.One, b.Object.LocalScale);
        Assert.Equal(1, clicks);

        b.Interactable = false;
        Assert.NotEqual(Color.White, b.TargetGraphic!.StateTint);
        Host.Tap(Vector2.Zero);
        Assert.Equal(Vector2.One, b.Object.LocalScale);
        Assert.Equal(1, clicks);

        b.Interactable = true;
        Host.Tap(Vector2.Zero);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_players_press_on_a_button_out_of_play_is_reported_with_its_hint_but_a_code_click_is_not()
    {
        var b = MakeButton("upgrade", Vector2.Zero);
        var told = new List<string?>();
        _w.Scene.Input.BlockedPress += x => told.Add(x.BlockedHint);
        Host.Tap(Vector2.Zero);
        Assert.Empty(told);

        b.Interactable = false;
        b.BlockedHint = "Not enough gold";
        Host.Tap(Vector2.Zero);
        // Click is the way in for code and stays silent when the button is off; Press, used
        // further down, counts as a player's press and is reported.
        b.Click();
        Assert.Equal(["Not enough gold"], told);
        b.Press();
        Assert.Equal(2, told.Count);
        Assert.Equal(1, b.ClickCount);
    }

    [Fact]
    public void Any_enclosing_non_interactable_group_turns_buttons_off()
    {
        var panel = _w.Box("panel", Vector2.Zero, new Vector2(600, 600));
        var group = panel.AddComponent<CanvasGroup>();
        var row = _w.Box("row", Vector2.Zero, new Vector2(600, 200), panel);
        row.AddComponent<CanvasGroup>(); // an interactable group nearer the button
        var b = MakeButton("b", Vector2.Zero, row);
        int clicks = 0;
        b.AddListener(() => clicks++);
        // The outer group is off while the inner one stays on. Looking only at the nearest group
        // would let the tap through.
        group.Interactable = false;
        Host.Tap(Vector2.Zero);
        Assert.Equal(0, clicks);
        group.Interactable = true;
        Host.Tap(Vector2.Zero);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Toggle_flips_on_click_and_a_group_keeps_one_on()
    {
        var groupObj = new SceneObject("tabs");
        var group = groupObj.AddComponent<ToggleGroup>();
        Toggle Make(string name, float x)
        {
            var o = _w.Panel(name, new Vector2(x, 0), new Vector2(100, 100), groupObj);
            var check = new SceneObject("check", o);
            var t = new Toggle { Group = group, Checkmark = check };
            o.Add(t);
            return t;
        }
        var a = Make("a", -200);
        var b = Make("b", 200);
        var changes = new List<string>();
        a.ValueChanged += on => changes.Add("a" + on);
        b.ValueChanged += on => changes.Add("b" + on);
        a.IsOn = true;
        // Tapping b turns a off as part of the same change, and a reports first: aFalse comes
        // before bTrue. The second tap on b adds nothing to the list.
        Host.Tap(new Vector2(200, 0));
        Assert.True(b.IsOn);
        Assert.False(a.IsOn);
        Assert.False(a.Checkmark!.ActiveSelf);
        Host.Tap(new Vector2(200, 0)); // clicking the one that is on leaves it on
        Assert.True(b.IsOn);
        Assert.Equal(new[] { "aTrue", "aFalse", "bTrue" }, changes);

        // Joining the group after the toggle was made works the same.
        var late = _w.Panel("late", new Vector2(0, -300), new Vector2(100, 100), groupObj).AddComponent<Toggle>();
        late.Group = group;
        Host.Tap(new Vector2(0, -300));
        Assert.True(late.IsOn);
        Assert.False(b.IsOn);

        var free = _w.Panel("free", new Vector2(0, 400), new Vector2(100, 100)).AddComponent<Toggle>();
        Host.Tap(new Vector2(0, 400));
        Assert.True(free.IsOn);
        Host.Tap(new Vector2(0, 400));
        Assert.False(free.IsOn);
        free.Interactable = false;
        Host.Tap(new Vector2(0, 400));
        Assert.False(free.IsOn);
    }

    [Fact]
    public void Slider_follows_the_pointer_along_its_track()
    {
        var track = _w.Panel("track", Vector2.Zero, new Vector2(400, 40));
        var fill = new SceneObject("fill", track);
        var slider = new Slider { MinValue = 0, MaxValue = 10, FillRect = fill };
        track.Add(slider);
        var values = new List<float>();
        slider.ValueChanged += values.Add;

        // The track runs from -200 to 200, so x = 100 is 300 of 400 units along: 0.75 of the range
        // gives 7.5, and the fill is 300 wide.
        Host.PointerDown(new Vector2(100, 0)); // three quarters along
        Assert.Equal(7.5f, slider.Value, 3);
        Assert.Equal(300f, fill.Width, 3);
        Host.PointerMove(new Vector2(-100, 0));
        Host.PointerMove(new Vector2(-400, 0)); // beyond the left end
        Host.PointerUp(new Vector2(-400, 0));
        Assert.Equal(0f, slider.Value);
        Assert.Equal(0f, fill.Width, 3);

        slider.WholeNumbers = true;
        Host.PointerDown(new Vector2(-38, 0)); // 4.05
        Host.PointerUp(new Vector2(-38, 0));
        Assert.Equal(4f, slider.Value);
        // One entry for each change of value: the clamped 0 is reported once, releasing the
        // pointer adds nothing, and 4.05 is rounded before it is reported.
        Assert.Equal(new[] { 7.5f, 2.5f, 0f, 4f }, values);
    }

    /// <summary>
    /// A limit of 0 means no limit, as the typing tests with the default show.
    /// </summary>
    private InputField MakeField(InputContentType type = InputContentType.Standard, int limit = 0)
    {
        var o = _w.Panel("field", Vector2.Zero, new Vector2(400, 80));
        var textObj = new SceneObject("text", o).Stretch();
        var text = textObj.AddComponent<Text>();
        var placeholder = new SceneObject("placeholder", o);
        var f = new InputField { TextComponent = text, Placeholder = placeholder, ContentType = type, CharacterLimit = limit };
        o.Add(f);
        return f;
    }

    [Fact]
    public void Input_field_takes_typing_and_backspace_while_focused_and_ends_on_enter()
    {
        var f = MakeField();
        var ended = new List<string>();
        f.EndEdit += ended.Add;
        Host.Type("ignored");
        Assert.Equal("", f.Value);

        Host.Tap(Vector2.Zero);
        Assert.True(f.IsFocused);
        Assert.False(f.Placeholder!.ActiveSelf);
        Host.Type("ab@c.中");
        Assert.Equal("ab@c.中", f.Value);
        Host.PressKey(Key.Backspace);
        Host.PressKey(Key.Backspace);
        Assert.Equal("ab@c", f.Value);
        Host.PressKey(Key.Enter);
        Assert.False(f.IsFocused);
        Assert.Equal(new[] { "ab@c" }, ended);
        Assert.Equal("ab@c", f.TextComponent!.Value); // no caret once the edit is over
    }

    [Fact]
    public void Input_field_blurs_on_a_press_elsewhere_and_shows_the_placeholder_when_empty()
    {
        var f = MakeField();
        Host.Tap(Vector2.Zero);
        // The field is 80 high and ends at y = 40, so a press at 500 misses it. Nothing was typed,
        // which is why the placeholder returns.
        Host.Tap(new Vector2(0, 500));
        Assert.False(f.IsFocused);
        Assert.True(f.Placeholder!.ActiveSelf);
    }

    /// <summary>
    /// A refused character is dropped and typing goes on: in -12a3- the letter goes, the leading
    /// minus stays and the one after the digits is refused. With a limit of 3, the letters after
    /// abc are lost.
    /// </summary>
    [Theory]
    [InlineData(InputContentType.IntegerNumber, 0, "-12a3-", "-123")]
    [InlineData(InputContentType.Alphanumeric, 0, "a b_c9", "abc9")]
    [InlineData(InputContentType.Email, 0, "me @x.io", "me@x.io")]
    [InlineData(InputContentType.Standard, 3, "abcdef", "abc")]
    public void Input_field_filters_what_its_content_type_refuses(InputContentType type, int limit, string typed, string kept)
    {
        var f = MakeField(type, limit);
        Host.Tap(Vector2.Zero);
        Host.Type(typed);
        Assert.Equal(kept, f.Value);
    }

    [Fact]
    public void Input_field_backspace_removes_a_whole_surrogate_pair()
    {
        var f = MakeField();
        Host.Tap(Vector2.Zero);
        // The emoji is one character to the reader but two UTF-16 units in the string; removing a
        // single unit would leave half a pair behind.
        Host.Type("a🎣");
        Host.PressKey(Key.Backspace);
        Assert.Equal("a", f.Value);
    }

    private (ScrollView View, SceneObject Content) MakeScroll(float contentHeight)
    {
        var viewport = _w.Panel("scroll", Vector2.Zero, new Vector2(400, 500));
        // With the pivot at the top edge, Position.Y is the height of the content's top.
        // VerticalPosition 0 is the top of the list and 1 its end, so at 0 the content's top lies
        // at 500 / 2 = 250.
        var content = new SceneObject("content", viewport) { Pivot = new Vector2(0.5f, 1), SizeDelta = new Vector2(400, contentHeight) };
        var view = new ScrollView { Content = content };
        viewport.Add(view);
        view.VerticalPosition = 0;
        return (view, content);
    }

    [Fact]
    public void Scroll_view_moves_its_content_with_the_wheel_within_the_ends()
    {
        var (view, content) = MakeScroll(1500);
        Assert.Equal(250f, content.Position.Y, 3); // content top at the viewport top
        // One notch moves the content by 120. Twenty more would be 2400, but the content is only
        // 1500 - 500 = 1000 taller than the viewport, so it stops there.
        Host.Scroll(Vector2.Zero, -1f);
        Assert.Equal(250f + 120f, content.Position.Y, 3);
        Host.Scroll(Vector2.Zero, -20f);
        Assert.Equal(1f, view.VerticalPosition, 3);
        Assert.Equal(250f + 1000f, content.Position.Y, 3);
        Host.Scroll(Vector2.Zero, 50f);
        Assert.Equal(0f, view.VerticalPosition, 3);
    }

    [Fact]
    public void Scroll_view_follows_a_drag_and_springs_back_past_the_ends()
    {
        var (view, content) = MakeScroll(1500);
        Host.Drag(new Vector2(0, -200), new Vector2(0, 100), moves: 10);
        // Ten moves of 30 units each move the content one to one, then it glides on a little.
        float moved = content.Position.Y - 250f;
        // 300 of the distance is the drag itself; the upper bound leaves room for the glide so
        // far.
        Assert.InRange(moved, 300f, 400f);
        Host.Step(120);
        float settled = content.Position.Y - 250f;
        // The glide must go on in the same direction and stay within the 1000 that can be
        // scrolled.
        Assert.InRange(settled, moved, 1000f);
        Host.Step(10);
        Assert.Equal(settled, content.Position.Y - 250f, 1); // and comes to rest

        // Pulled down past the top, it comes back to the top.
        view.VerticalPosition = 0;
        Host.Drag(new Vector2(0, 100), new Vector2(0, -200), moves: 10);
        Assert.True(content.Position.Y < 250f);
        Host.Step(120);
        Assert.Equal(250f, content.Position.Y, 1);
    }

    [Fact]
    public void Scroll_view_clips_its_content_for_the_pointer()
    {
        var (_, content) = MakeScroll(1500);
        var row = _w.Panel("row", Vector2.Zero, new Vector2(400, 100), content);
        row.AnchorMin = row.AnchorMax = new Vector2(0.5f, 1);
        // The content's top is at 250, so the row's centre is at -450 while the viewport ends at
        // -250. The tap hits the button's own place, and only the clipping keeps the click away.
        row.AnchoredPosition = new Vector2(0, -700); // below the viewport's bottom edge
        var b = row.AddComponent<Button>();
        Host.Tap(row.Position);
        Assert.Equal(0, b.ClickCount);
    }

    [Fact]
    public void Scroll_view_shows_a_child_by_the_least_scroll_right_after_the_list_is_filled()
    {
        // 20 rows of 100 with 10 between them in a viewport of 500.
        var viewport = _w.Panel("list", Vector2.Zero, new Vector2(400, 500));
        var content = new SceneObject("content", viewport) { Pivot = new Vector2(0.5f, 1), SizeDelta = new Vector2(400, 0) };
        var layout = content.AddComponent<VerticalLayout>();
        layout.FitContent = true;
        layout.Spacing = 10;
        var view = new ScrollView { Content = content };
        viewport.Add(view);
        var rows = new List<SceneObject>();
        // No step is run between adding the rows and the first ShowChild, so that call must itself
        // work from an up-to-date layout; the content was made with a height of 0.
        for (int i = 0; i < 20; i++) rows.Add(_w.Panel("row" + i, Vector2.Zero, new Vector2(400, 100), content));

        view.ShowChild(rows[7]);                   // below: its bottom comes to the viewport's bottom
        // Row 7 ends 8 * 110 - 10 = 870 below the content's top, so 370 has to be scrolled of the
        // 2190 - 500 = 1690 possible, a position of about 0.219.
        Assert.Equal(8 * 110 - 10 - 500, view.VerticalPosition * (20 * 110 - 10 - 500), 1);
        Assert.Equal(-250f, rows[7].Position.Y - rows[7].Height / 2, 1);
        // The view now shows 370 to 870 of the content, and row 5 covers 550 to 650.
        view.ShowChild(rows[5]);                   // already in view: nothing moves
        Assert.Equal(-250f, rows[7].Position.Y - rows[7].Height / 2, 1);
        view.ShowChild(rows[1]);                   // above: its top comes to the viewport's top
        Assert.Equal(250f, rows[1].Position.Y + rows[1].Height / 2, 1);
        view.ShowChild(rows[12], margin: 10);      // with room round it
        Assert.Equal(-250f, rows[12].Position.Y - rows[12].Height / 2 - 10, 1);
        view.ShowChild(rows[19]);                  // the last: the list's end
        Assert.Equal(1f, view.VerticalPosition, 3);
        Host.Step(30);                             // and it stays there
        Assert.Equal(1f, view.VerticalPosition, 3);
    }
}
