namespace Veltrand.Engine.Input;

/// <summary>The mouse cursor's lock, as the platform has it (the desktop window's, or only a remembered state). Main thread only.</summary>
public interface ICursorLock
{
    CursorLockState State { get; set; }
}
