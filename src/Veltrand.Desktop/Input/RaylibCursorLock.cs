using Raylib_cs;
using Veltrand.Engine.Input;

namespace Veltrand.Desktop.Input;

/// <summary>The window's cursor: locked is Raylib's disabled cursor (hidden, held in the window); confining is not offered, so a confined cursor stays free.</summary>
public sealed class RaylibCursorLock : ICursorLock
{
    private CursorLockState _state;

    public CursorLockState State
    {
        get => _state;
        set
        {
            if (value == _state)
            {
                return;
            }

            if (value == CursorLockState.Locked)
            {
                Raylib.DisableCursor();
            }
            else if (_state == CursorLockState.Locked)
            {
                Raylib.EnableCursor();
            }

            _state = value;
        }
    }
}
