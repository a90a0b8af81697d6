namespace Veltrand.Engine.Audio;

/// <summary>
/// Where the mix goes: the sound device, or nowhere. After each frame the host calls <see cref="Pump"/>, on the main
/// thread, and the backend renders as much of the mix as it needs.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <param name="engine">The mix to render.</param>
    /// <param name="frameSeconds">The real length of the frame that just ran.</param>
    void Pump(AudioEngine engine, double frameSeconds);
}
