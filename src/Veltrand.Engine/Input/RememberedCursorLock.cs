namespace Veltrand.Engine.Input;

/// <summary>A cursor lock without a cursor (headless runs, tests): it only remembers the state.</summary>
public sealed class RememberedCursorLock : ICursorLock
{
    public CursorLockState State { get; set; }
}
