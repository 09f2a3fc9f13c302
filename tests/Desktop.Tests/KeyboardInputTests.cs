using System.Numerics;
using Raylib_cs;
using TidalCatch.Desktop.Input;
using TidalCatch.Engine;
using Xunit;

namespace TidalCatch.Desktop.Tests;

/// <summary>The keyboard as the window reads it each frame, into a focused text field.</summary>
public class KeyboardInputTests
{
    private readonly int[] _counts = new int[KeyboardInput.KeyMap.Length];

    private (HeadlessHost Host, InputField Field) FocusedField(string text)
    {
        var scene = new Scene();
        var host = new HeadlessHost(scene);
        var o = new SceneObject("field") { SizeDelta = new Vector2(400, 80) };
        o.AddComponent<TidalCatch.Engine.Image>();
        var label = new SceneObject("text", o).Stretch().AddComponent<Text>();
        var field = new InputField { TextComponent = label, ContentType = InputContentType.Email };
        o.Add(field);
        host.Tap(Vector2.Zero);
        Assert.True(field.IsFocused);
        host.Type(text);
        Assert.Equal(text, field.Value);
        return (host, field);
    }

    /// <summary>One frame: the key codes pressed since the last, whether Backspace is down now and repeating.</summary>
    private void Frame(HeadlessHost host, int[] pressed, bool down, bool repeat = false)
    {
        KeyboardInput.Apply(host.Scene.Input, pressed, k => down && k == KeyboardKey.Backspace,
            k => repeat && k == KeyboardKey.Backspace, alt: false, _counts);
        host.Step();
    }

    private static readonly int Backspace = (int)KeyboardKey.Backspace;

    [Fact]
    public void Every_backspace_press_and_repeat_deletes_one_character()
    {
        var (host, field) = FocusedField("player.one@fishmail.example"); // 27 characters

        // Ten quick taps, each let go and pressed again between two frames (the key reads down each time).
        for (int i = 0; i < 10; i++) Frame(host, [Backspace], down: true);
        Assert.Equal(17, field.Value.Length);
        Frame(host, [], down: false);

        // Five frames with two whole taps in each.
        for (int i = 0; i < 5; i++) Frame(host, [Backspace, Backspace], down: false);
        Assert.Equal(7, field.Value.Length);

        // A held key: its first press, then one repeat a frame.
        Frame(host, [Backspace], down: true);
        for (int i = 0; i < 3; i++) Frame(host, [], down: true, repeat: true);
        Frame(host, [], down: true);
        Assert.Equal("pla", field.Value);
        Frame(host, [], down: false);
        Assert.Equal("pla", field.Value);
    }

    [Fact]
    public void A_key_held_without_repeats_is_one_press_and_alt_enter_is_not_a_confirm()
    {
        var (host, _) = FocusedField("x");
        var input = host.Scene.Input;
        KeyboardInput.Apply(input, [(int)KeyboardKey.Enter], k => k == KeyboardKey.Enter, _ => false, alt: true, _counts);
        Assert.False(input.WasKeyPressed(Key.Enter));
        host.Step();
        KeyboardInput.Apply(input, [(int)KeyboardKey.Space], k => k == KeyboardKey.Space, _ => false, alt: false, _counts);
        Assert.Equal(1, input.KeyPressCount(Key.Space));
        host.Step();
        KeyboardInput.Apply(input, [], k => k == KeyboardKey.Space, _ => false, alt: false, _counts);
        Assert.Equal(0, input.KeyPressCount(Key.Space));
        Assert.True(input.IsKeyDown(Key.Space));
    }
}
