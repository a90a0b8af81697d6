namespace Veltrand.Engine.Input;

/// <summary>Where the mouse cursor may go.</summary>
public enum CursorLockState
{
    /// <summary>Free and shown.</summary>
    None,

    /// <summary>Held at the window's centre and hidden (the free-look camera).</summary>
    Locked,

    /// <summary>Kept inside the window.</summary>
    Confined,
}
