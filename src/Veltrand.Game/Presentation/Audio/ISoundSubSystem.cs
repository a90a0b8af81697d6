using Veltrand.Core;

namespace Veltrand.Presentation.Audio;

/// <summary>The switches through which the game's sound settings and the pause reach the mixer.</summary>
public interface ISoundSubSystem
{
    /// <summary>Mutes the music bus while false; false until first set (the bus untouched until then).</summary>
    bool MusicOn { get; set; }

    /// <summary>Mutes the interface bus while false; reads the bus.</summary>
    bool UISoundOn { get; set; }

    /// <summary>Fades the race-effects bus up (true) or down and then mutes it (false).</summary>
    bool RaceSfxSoundOn { get; set; }

    /// <summary>Plays <paramref name="sound"/> (the default click when it is null) once, at the world's origin.</summary>
    void PlaySound(UiSoundData? sound);

    void PauseSoundEngine();

    void ResumeSoundEngine();
}
