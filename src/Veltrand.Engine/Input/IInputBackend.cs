namespace Veltrand.Engine.Input;

/// <summary>
/// Where raw input comes from (the window, or nothing when headless). <see cref="InputState"/> asks it once a
/// frame, on the main thread, to fill in what is held down now.
/// </summary>
public interface IInputBackend
{
    /// <summary>Writes the keys and buttons held now, the pointer position and this frame's wheel movement.</summary>
    void Read(InputSnapshot snapshot);
}
