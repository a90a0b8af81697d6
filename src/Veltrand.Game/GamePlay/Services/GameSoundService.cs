using Veltrand.Engine.Diagnostics;

namespace Veltrand.GamePlay.Services;

/// <summary>
/// The music and sound switches of the game's audio. Until the sound system exists it only keeps and logs
/// them; the device settings set both after loading.
/// </summary>
public class GameSoundService
{
    private bool _musicOn = true;
    private bool _soundOn = true;

    public bool MusicOn
    {
        get => _musicOn;
        set
        {
            _musicOn = value;
            Log.Info("[sound] music " + (value ? "on" : "off"));
        }
    }

    public bool SoundOn
    {
        get => _soundOn;
        set
        {
            _soundOn = value;
            Log.Info("[sound] sound " + (value ? "on" : "off"));
        }
    }
}
