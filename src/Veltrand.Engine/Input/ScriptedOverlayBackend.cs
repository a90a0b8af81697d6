namespace Veltrand.Engine.Input;

/// <summary>
/// Another backend's input with an <see cref="InputScript"/> laid over it, one frame per read (tests drive a real
/// window with it). A script that waits for an object starts counting once <paramref name="exists"/> finds it.
/// </summary>
public sealed class ScriptedOverlayBackend(IInputBackend inner, InputScript script, Func<string, bool>? exists = null) : IInputBackend
{
    private int _frame;
    private bool _started = script.WaitFor == null;

    /// <summary>True once the script's end frame has been read.</summary>
    public bool Ended => _started && script.EndFrame is { } end && _frame > end;

    public void Read(InputSnapshot snapshot)
    {
        inner.Read(snapshot);
        if (!_started)
        {
            _started = exists?.Invoke(script.WaitFor!) ?? true;
            if (!_started)
            {
                return;
            }
        }

        script.Apply(_frame++, snapshot);
    }
}
