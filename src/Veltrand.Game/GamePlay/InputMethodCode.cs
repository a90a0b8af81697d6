namespace Veltrand.GamePlay;

/// <summary>How the player steers; stored as its number.</summary>
public enum InputMethodCode
{
    /// <summary>Touch zones.</summary>
    Touch = 0,

    /// <summary>Tilting the device.</summary>
    Gyro = 1,

    /// <summary>The on-screen steering wheel.</summary>
    Wheel = 2,
}
