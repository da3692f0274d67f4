/*
 * Pairs the engine's gamepad buttons with Raylib's in one table, which code on either side can
 * walk to translate in either direction.
 */
using Gillbrawl.Engine.Input;
using RlButton = Raylib_cs.GamepadButton;

namespace Gillbrawl.Desktop.Backends;

/// <summary>Our gamepad buttons and Raylib's, paired by where they sit on the pad.</summary>
internal static class GamepadMap
{
    /// <summary>
    /// Each button appears once on either side, so a lookup has one answer. Mind the names:
    /// Raylib's Trigger1 is our shoulder and Trigger2 our trigger, while its left face is the D-pad
    /// and its right face the four action buttons, so South pairs with RightFaceDown.
    /// </summary>
    public static readonly (GamepadButton Ours, RlButton Raylib)[] Buttons =
    {
        (GamepadButton.DPadUp, RlButton.LeftFaceUp),
        (GamepadButton.DPadRight, RlButton.LeftFaceRight),
        (GamepadButton.DPadDown, RlButton.LeftFaceDown),
        (GamepadButton.DPadLeft, RlButton.LeftFaceLeft),
        (GamepadButton.North, RlButton.RightFaceUp),
        (GamepadButton.East, RlButton.RightFaceRight),
        (GamepadButton.South, RlButton.RightFaceDown),
        (GamepadButton.West, RlButton.RightFaceLeft),
        (GamepadButton.LeftShoulder, RlButton.LeftTrigger1),
        (GamepadButton.LeftTrigger, RlButton.LeftTrigger2),
        (GamepadButton.RightShoulder, RlButton.RightTrigger1),
        (GamepadButton.RightTrigger, RlButton.RightTrigger2),
        (GamepadButton.Select, RlButton.MiddleLeft),
        (GamepadButton.Home, RlButton.Middle),
        (GamepadButton.Start, RlButton.MiddleRight),
        (GamepadButton.LeftStickPress, RlButton.LeftThumb),
        (GamepadButton.RightStickPress, RlButton.RightThumb),
    };
}
