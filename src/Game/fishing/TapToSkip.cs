using System.Collections;
using TidalCatch.Engine;

namespace TidalCatch.Game;

/// <summary>
/// The cast's show-only waits (the buff roll, the gold count, the result screen's pop-in) end
/// early when the player taps, clicks, or presses Space, Enter or the pad's A. Skipping only
/// shortens what is shown: every draw and every payment happens as it would have.
/// </summary>
public static class TapToSkip
{
    /// <summary>The player asked to move on in this frame (a frame after <paramref name="afterFrame"/>: the tap that began a show does not end it).</summary>
    public static bool Asked(Scene? scene, int afterFrame = -1)
    {
        if (scene == null || scene.Time.FrameCount <= afterFrame) return false;
        var input = scene.Input;
        return input.PressedThisFrame || input.WasKeyPressed(Key.Space) || input.WasActionPressed(UiAction.Confirm);
    }

    /// <summary>Waits <paramref name="seconds"/>, or until the player asks to move on; <paramref name="skipped"/> hears which.</summary>
    public static IEnumerator Seconds(Scene scene, float seconds, Action? skipped = null, int afterFrame = -1)
    {
        double until = scene.Time.Time + seconds;
        while (scene.Time.Time < until - 1e-6)
        {
            if (Asked(scene, afterFrame))
            {
                skipped?.Invoke();
                yield break;
            }
            yield return null;
        }
    }
}
