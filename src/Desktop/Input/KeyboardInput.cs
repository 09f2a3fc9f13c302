using Raylib_cs;
using TidalCatch.Engine;

namespace TidalCatch.Desktop.Input;

/// <summary>
/// The keyboard keys the game uses, fed to the scene once a frame. Every key press since the last
/// frame counts, also several quick taps between two frames and a press that was released again
/// before the frame; a held key's auto-repeat counts as one more press.
/// </summary>
public static class KeyboardInput
{
    public static readonly (Key Key, KeyboardKey Raylib)[] KeyMap =
    [
        (Key.Space, KeyboardKey.Space), (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter),
        (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete),
        (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
        (Key.Tab, KeyboardKey.Tab), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End), (Key.F11, KeyboardKey.F11),
        // Letters and digits, for the keys a player may choose.
        .. Enumerable.Range(0, 26).Select(i => (Key.A + i, KeyboardKey.A + i)),
        .. Enumerable.Range(0, 10).Select(i => (Key.D0 + i, KeyboardKey.Zero + i)),
    ];

    /// <summary>
    /// One frame: <paramref name="pressedCodes"/> are the key codes pressed since the last frame,
    /// in order (raylib's queue); <paramref name="isDown"/> and <paramref name="isRepeat"/> read a
    /// key now. <paramref name="counts"/> is the caller's scratch, one per <see cref="KeyMap"/> entry.
    /// </summary>
    public static void Apply(InputRouter input, IReadOnlyList<int> pressedCodes, Func<KeyboardKey, bool> isDown,
        Func<KeyboardKey, bool> isRepeat, bool alt, int[] counts)
    {
        Array.Clear(counts);
        for (int q = 0; q < pressedCodes.Count; q++)
        {
            int kc = pressedCodes[q];
            for (int i = 0; i < KeyMap.Length; i++)
                if ((int)KeyMap[i].Raylib == kc || (KeyMap[i].Key == Key.Enter && kc == (int)KeyboardKey.KpEnter)) counts[i]++;
        }
        for (int i = 0; i < KeyMap.Length; i++)
        {
            var (key, rk) = KeyMap[i];
            bool down = isDown(rk) || (key == Key.Enter && isDown(KeyboardKey.KpEnter));
            int presses = counts[i];
            if (key == Key.Enter && alt) { down = false; presses = 0; } // Alt+Enter is the fullscreen toggle
            // A held key's auto-repeat counts as a fresh press (deleting or moving through text).
            if (down && isRepeat(rk)) presses++;
            input.AddKeyPresses(key, presses);
            input.SetKey(key, down);
        }
    }
}
