using Veltrand.Core;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.CoreGamePlay.GameEvents;
using Veltrand.GamePlay.GameEvents;
using Veltrand.GamePlay.States;
using Veltrand.Presentation.Audio;

namespace Veltrand.GamePlay.Services;

/// <summary>
/// The music and sound switches, and the gate that lets race effects play only from the countdown until the race
/// state is left, while sound is on and the game is not paused. The device settings set both switches after
/// loading; the settings screen when the player toggles them. The only caller of <see cref="ISoundSubSystem"/>.
/// Main thread only.
/// </summary>
public sealed class GameSoundService : IDisposable
{
    private readonly ISoundSubSystem _soundSubSystem;
    private Subscriptions _subses;
    private bool _soundOn;
    private bool _isPaused;
    private bool _isRace;

    public GameSoundService(ISoundSubSystem soundSubSystem, IGameEventListener listener)
    {
        _soundSubSystem = soundSubSystem;
        _subses += listener.Subscribe<GamePausedChangedGameEvent>(e =>
        {
            _isPaused = e.Paused;
            UpdateRaceSfx();
        });
        _subses += listener.Subscribe<GameStateActivatedGameEvent>(e =>
        {
            if (typeof(CountDownState).IsInstanceOfType(e.NewGameState))
            {
                _isRace = true;
                UpdateRaceSfx();
            }
        });
        _subses += listener.Subscribe<GameStateDeactivatedGameEvent>(e =>
        {
            if (typeof(RaceState).IsInstanceOfType(e.GameState))
            {
                _isRace = false;
                UpdateRaceSfx();
            }
        });
        _subses += listener.Subscribe<GameTempMuteGameEvent>(e =>
        {
            if (e.Mute)
            {
                _soundSubSystem.PauseSoundEngine();
            }
            else
            {
                _soundSubSystem.ResumeSoundEngine();
            }
        });
    }

    public bool MusicOn
    {
        get => _soundSubSystem.MusicOn;
        set => _soundSubSystem.MusicOn = value;
    }

    /// <summary>Interface sounds and race effects.</summary>
    public bool SoundOn
    {
        get => _soundOn;
        set
        {
            _soundOn = value;
            _soundSubSystem.UISoundOn = value;
            UpdateRaceSfx();
        }
    }

    public void PlaySound(UiSoundData? sound)
    {
        if (_soundOn)
        {
            _soundSubSystem.PlaySound(sound);
        }
    }

    public void Dispose()
    {
        _soundSubSystem.UISoundOn = _soundOn;
        _subses.Dispose();
    }

    private void UpdateRaceSfx() => _soundSubSystem.RaceSfxSoundOn = _soundOn && !_isPaused && _isRace;
}
