using Raylib_cs;
using TidalCatch.Engine;

namespace TidalCatch.Desktop.Input;

/// <summary>One gamepad's buttons and left stick as read in a frame.</summary>
public readonly record struct PadState(
    bool Up, bool Down, bool Left, bool Right, bool A, bool B, bool Lb, bool Rb, bool Start,
    float StickX, float StickY);

/// <summary>
/// The first gamepad as interface actions: d-pad or stick for directions (the stick's y grows
/// downwards), A confirms, Start opens the pause menu (or confirms over a pop-up), B goes back, the shoulder buttons step through the buttons.
/// A held direction is also held as an action, which is what steers the hook.
/// </summary>
public static class GamepadInput
{
    /// <summary>How far the stick must lean to count as a direction.</summary>
    public const float StickThreshold = 0.5f;

    /// <summary>Reads gamepad 0 through raylib; a missing pad reads as all released.</summary>
    public static PadState Read()
    {
        const int pad = 0;
        if (!Raylib.IsGamepadAvailable(pad)) return default;
        return new PadState(
            Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceUp),
            Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceDown),
            Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceLeft),
            Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceRight),
            Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceDown),
            Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceRight),
            Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftTrigger1),
            Raylib.IsGamepadButtonDown(pad, GamepadButton.RightTrigger1),
            Raylib.IsGamepadButtonDown(pad, GamepadButton.MiddleRight),
            Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX),
            Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
    }

    /// <summary>Hands one frame's pad state to the scene's input as actions.</summary>
    public static void Apply(in PadState s, InputRouter input)
    {
        input.SetAction(UiAction.Up, s.Up || s.StickY < -StickThreshold);
        input.SetAction(UiAction.Down, s.Down || s.StickY > StickThreshold);
        input.SetAction(UiAction.Left, s.Left || s.StickX < -StickThreshold);
        input.SetAction(UiAction.Right, s.Right || s.StickX > StickThreshold);
        input.SetAction(UiAction.Confirm, s.A);
        input.SetAction(UiAction.Menu, s.Start);
        input.SetAction(UiAction.Back, s.B);
        input.SetAction(UiAction.Previous, s.Lb);
        input.SetAction(UiAction.Next, s.Rb);
    }
}
