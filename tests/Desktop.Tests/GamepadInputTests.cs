using TidalCatch.Desktop.Input;
using TidalCatch.Engine;
using Xunit;

namespace TidalCatch.Desktop.Tests;

public class GamepadInputTests
{
    public static TheoryData<PadState, UiAction> Cases => new()
    {
        { new PadState(Up: true, false, false, false, false, false, false, false, false, 0, 0), UiAction.Up },
        { new PadState(false, false, false, false, false, false, false, false, false, 0, -0.9f), UiAction.Up },
        { new PadState(false, false, false, false, false, false, false, false, false, 0, 0.9f), UiAction.Down },
        { new PadState(false, false, Left: true, false, false, false, false, false, false, 0, 0), UiAction.Left },
        { new PadState(false, false, false, false, false, false, false, false, false, 0.8f, 0), UiAction.Right },
        { new PadState(false, false, false, false, A: true, false, false, false, false, 0, 0), UiAction.Confirm },
        { new PadState(false, false, false, false, false, false, false, false, Start: true, 0, 0), UiAction.Menu },
        { new PadState(false, false, false, false, false, B: true, false, false, false, 0, 0), UiAction.Back },
        { new PadState(false, false, false, false, false, false, Lb: true, false, false, 0, 0), UiAction.Previous },
        { new PadState(false, false, false, false, false, false, false, Rb: true, false, 0, 0), UiAction.Next },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_control_asks_for_its_one_action(PadState state, UiAction expected)
    {
        var scene = new Scene();
        GamepadInput.Apply(state, scene.Input);
        // Going through the whole enum also fails the test when a second action is pressed beside
        // the expected one.
        foreach (UiAction a in Enum.GetValues<UiAction>())
            Assert.Equal(a == expected, scene.Input.WasActionPressed(a));
    }

    [Fact]
    public void A_stick_inside_the_dead_zone_and_a_missing_pad_ask_for_nothing()
    {
        var scene = new Scene();
        GamepadInput.Apply(new PadState(false, false, false, false, false, false, false, false, false, 0.3f, -0.4f), scene.Input);
        // A default state has its buttons false and both stick values at zero. It goes into the
        // same scene, so the loop below checks both calls.
        GamepadInput.Apply(default, scene.Input);
        foreach (UiAction a in Enum.GetValues<UiAction>()) Assert.False(scene.Input.WasActionPressed(a));
    }
}
