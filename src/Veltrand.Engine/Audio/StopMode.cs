namespace Veltrand.Engine.Audio;

public enum StopMode
{
    /// <summary>Fades out over the event's fade-out time, then stops.</summary>
    AllowFadeOut,

    /// <summary>Silent at once.</summary>
    Immediate,
}
