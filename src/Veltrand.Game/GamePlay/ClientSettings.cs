using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Core.l10n;
using Veltrand.Engine.Tasks;
using Veltrand.Experimental.Quality;
using Veltrand.GamePlay.GameEvents;
using Veltrand.GamePlay.SaveSystem;
using Veltrand.GamePlay.Services;

namespace Veltrand.GamePlay;

/// <summary>
/// The settings of this installation, stored in the save file under "client/settings": intro and consent
/// flags, first launch, music and sound, graphics preset, steering method and language. A change through a
/// setter is announced, which saves the file. Main thread only.
/// </summary>
public sealed class ClientSettings : IPersistent
{
    private readonly IGameEventSender _eventSender;
    private readonly GameSoundService _soundService;

    // A new installation skips the intro.
    [Stored]
    private bool _introPlayed = true;

    [Stored]
    private bool _gdprAccepted;

    [Stored]
    private bool _firstLaunch = true;

    [Stored]
    private bool _musicOn = true;

    [Stored]
    private bool _soundOn = true;

    [Stored]
    private int _quality;

    [Stored]
    private int _minQuality;

    [Stored]
    private InputMethodCode _inputMethod = InputMethodCode.Touch;

    [Stored]
    private string _language = string.Empty;

    public ClientSettings(IGameEventSender eventSender, GameSoundService soundService)
    {
        _eventSender = eventSender;
        _soundService = soundService;
    }

    public string DataKey => "client/settings";

    public bool IntroPlayed
    {
        get => _introPlayed;
        set
        {
            SetField(ref _introPlayed, value);
            if (_introPlayed)
            {
                _eventSender.SendEmptyEvent<IntroPlayedGameEvent>();
            }
        }
    }

    public bool GdprAccepted
    {
        get => _gdprAccepted;
        set
        {
            SetField(ref _gdprAccepted, value);
            if (_gdprAccepted)
            {
                _eventSender.SendEmptyEvent<GdprAcceptedGameEvent>();
            }
        }
    }

    public bool FirstLaunch
    {
        get => _firstLaunch;
        set => SetField(ref _firstLaunch, value);
    }

    public bool MusicOn
    {
        get => _musicOn;
        set => SetField(ref _musicOn, value);
    }

    public bool SoundOn
    {
        get => _soundOn;
        set => SetField(ref _soundOn, value);
    }

    public int MinQuality
    {
        get => _minQuality;
        set => SetField(ref _minQuality, value);
    }

    /// <summary>The graphics preset; setting it always applies and stores the preset through the quality controller, also when unchanged.</summary>
    public int Quality
    {
        get => _quality;
        set
        {
            SetField(ref _quality, value);
            IQualityController.Instance?.Apply(_quality);
        }
    }

    /// <summary>Setting it switches the interface language; the file is written when the switch is done.</summary>
    public string Language
    {
        get => _language;
        set
        {
            _language = value ?? string.Empty;
            LocalizationManager.Instance.ChangeLanguageAsync(_language).Forget();
        }
    }

    public InputMethodCode InputMethod
    {
        get => _inputMethod;
        set
        {
            if (SetField(ref _inputMethod, value))
            {
                _eventSender.SendEvent<InputMethodChangedGameEvent>(e => e.Method = value);
            }
        }
    }

    public object GetDataObject(bool saving) => this;

    /// <summary>Hands the sound switches and the language to their services.</summary>
    public Task OnAfterLoad()
    {
        _soundService.MusicOn = _musicOn;
        _soundService.SoundOn = _soundOn;
        LocalizationManager.Instance.ChangeLanguageAsync(_language).Forget();
        return Task.CompletedTask;
    }

    private bool SetField<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return false;
        }

        field = value;
        _eventSender.SendEmptyEvent<ClientSettingsChangedGameEvent>();
        return true;
    }
}
