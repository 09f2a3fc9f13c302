/*
 * Stores player options, then plays a cast to see that they take effect. The key test writes the
 * settings first and calls PlayerOptions.Apply after, then presses old and new keys in turn and
 * watches the line's state and the hook's X. The motion test sets the option directly and lets two
 * fish bite.
 */
using TidalCatch.Engine;

namespace TidalCatch.Game.Tests.Fishing;

/// <summary>The player's keys and reduced motion, in a real cast.</summary>
public class PlayerOptionsCastTests
{
    [Fact]
    public void Chosen_keys_cast_and_steer_and_the_keys_they_replaced_do_not()
    {
        using var f = new FishingScene();
        // Added here because the fixture makes only the canvas, the panel manager and the root
        // prefab.
        new SceneObject("keys", f.Canvas).AddComponent<KeyboardShortcuts>();
        // As stored by the settings pop-up, read back as at a start.
        GameServices.Settings.SetString(PlayerOptions.KEY_CAST, "W");
        GameServices.Settings.SetString(PlayerOptions.KEY_STEER_LEFT, "A");
        GameServices.Settings.SetString(PlayerOptions.KEY_STEER_RIGHT, "D");
        PlayerOptions.Apply(f.Scene);

        f.Host.PressKey(Key.Space);
        f.Host.Step(5);
        Assert.Equal(LineControl.LineState.Stay, f.Line._curState);
        f.Host.PressKey(Key.W);
        f.Host.Step();
        Assert.NotEqual(LineControl.LineState.Stay, f.Line._curState);

        f.StepUntilUp();
        // Steering is measured from here, once the line is rising, and the replaced arrow key must
        // leave this X unchanged to within 1.
        float x0 = f.Line.hookRec.Position.X;
        f.Scene.Input.SetKey(Key.Right, true);
        f.Host.StepSeconds(0.25f);
        f.Scene.Input.SetKey(Key.Right, false);
        Assert.Equal(x0, f.Line.hookRec.Position.X, 1f);

        f.Scene.Input.SetKey(Key.D, true);
        f.Host.StepSeconds(0.25f);
        f.Scene.Input.SetKey(Key.D, false);
        f.Host.Step();
        float moved = f.Line.hookRec.Position.X - x0;
        // A quarter second at KeySpeed should move the hook 0.25 * KeySpeed; the bounds allow for
        // a few steps more or less.
        Assert.InRange(moved, DrogHander.KeySpeed * 0.2f, DrogHander.KeySpeed * 0.3f);
        f.Scene.Input.SetKey(Key.A, true);
        f.Host.StepSeconds(0.25f);
        f.Scene.Input.SetKey(Key.A, false);
        f.Host.Step();
        Assert.Equal(x0, f.Line.hookRec.Position.X, 2f);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Reduced_motion_keeps_the_picture_still_when_fish_bite(bool reduced, bool shakes)
    {
        using var f = new FishingScene();
        PlayerOptions.ReducedMotion = reduced;
        f.CastToBottom();
        f.StepUntilUp();
        f.FishOnHook();
        f.Host.Step(2);
        f.FishOnHook(3);
        f.Host.Step(2);
        // Both bites must have counted, or a lack of impacts would prove nothing about the option.
        Assert.Equal(2, f.Hook.getFishCount);
        // The shake is judged by the haptic impacts the test service recorded.
        var impacts = ((RecordingHaptics)GameServices.Haptics).Impacts;
        Assert.Equal(shakes, impacts.Count > 0);
    }
}
