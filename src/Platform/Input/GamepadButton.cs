namespace Platform.Input;

/// <summary>
/// A gamepad's buttons by their place on an Xbox-style pad (A is the bottom face button), and the left stick
/// pushed past half way in each direction, so that bindings can treat the stick like the D-pad.
/// </summary>
public enum GamepadButton
{
    None,
    A,
    B,
    X,
    Y,
    Start,
    Back,
    LeftShoulder,
    RightShoulder,
    LeftTrigger,
    RightTrigger,
    LeftStickPress,
    RightStickPress,
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
    LeftStickUp,
    LeftStickDown,
    LeftStickLeft,
    LeftStickRight,
}
