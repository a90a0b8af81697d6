using Veltrand.Core.Data;

namespace Veltrand.GamePlay.Data.So;

/// <summary>Interface click and race-sound fade.</summary>
public class SoundSettings : SingletonDataObject<SoundSettings>
{
    /// <summary>Sound event of the interface click.</summary>
    public string UiClick = string.Empty;

    /// <summary>Seconds of the race-sound fade when it is switched on or off.</summary>
    public float FadeTime = 1;
}
