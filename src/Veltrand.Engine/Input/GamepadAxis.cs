namespace Veltrand.Engine.Input;

/// <summary>The analog inputs of the first gamepad: sticks −1..1 (y positive up), triggers 0..1.</summary>
public enum GamepadAxis
{
    LeftStickX,
    LeftStickY,
    RightStickX,
    RightStickY,
    LeftTrigger,
    RightTrigger,
}
