namespace Veltrand.Engine.Audio;

public enum PlaybackState
{
    Stopped,
    Playing,

    /// <summary>Fading out after a stop that allows it.</summary>
    Stopping,
}
