/*
 * Shows the player's stored settings and writes each change back as its control is pressed. Awake
 * connects the buttons; Start copies the stored values into the controls and hands them their
 * actions. A press then runs a Switch or Change method, which updates the settings or the apply
 * popup and ends in Report, which sends one analytics event. Start reads the injected player and
 * settings, so Inject has to run before it. Name editing belongs to the same class and is started
 * from here through AwakeName and StartName.
 */
using System.Globalization;
using Veltrand.Core;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Core.l10n;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;
using Veltrand.Engine.UI.Controls;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Analytics.Services;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.GameEvents;
using Veltrand.GamePlay.Services;
using Veltrand.UI.Popups;
using Veltrand.UI.UIBase;

namespace Veltrand.UI.Settings;

/// <summary>
/// The settings popup: music and sound, steering method, graphics preset, the player's name and avatar, language,
/// legal links, rating and restoring purchases. Each change is stored at once (the preset through the apply popup)
/// and reported for analytics.
/// </summary>
public partial class SettingsView : BehaviourView
{
    [SerializeField]
    private ClosableView? _thisView = null;

    [SerializeField]
    private Image? _playerImage = null;

    [SerializeField]
    private SceneObject? _editIcon = null;

    [SerializeField]
    private UiLevelLock? _avatarButton = null;

    [SerializeField]
    private Button? _avatarPress = null;

    [SerializeField]
    private TextElement? _playerName = null;

    [SerializeField]
    private Button? _editNameButton = null;

    [SerializeField]
    private InputField? _nameInput = null;

    [SerializeField]
    private ToggleControl? _musicToggle = null;

    [SerializeField]
    private ToggleControl? _soundToggle = null;

    [SerializeField]
    private InputMethodControl[] _inputMethods = [];

    [SerializeField]
    private QualityOption[] _qualityOptions = [];

    [SerializeField]
    private TextLinkHandler? _privacyLink = null;

    [SerializeField]
    private TextLinkHandler? _licenseLink = null;

    [SerializeField]
    private TextLinkHandler? _touLink = null;

    [SerializeField]
    private Button? _rateButton = null;

    [SerializeField]
    private Button? _restoreButton = null;

    /// <summary>
    /// These six stay null until Inject runs, and each use skips a null one.
    /// </summary>
    private IGameEventSender? _events;
    private MetaPlayer? _player;
    private ClientSettings? _clientSettings;
    private GameSoundService? _sound;
    private UIViewManager? _viewManager;
    private KyIapManager? _store;

    [Inject]
    public void Inject(IGameEventSender events, MetaPlayer player, ClientSettings clientSettings, GameSoundService sound, UIViewManager viewManager, KyIapManager store)
    {
        _events = events;
        _player = player;
        _clientSettings = clientSettings;
        _sound = sound;
        _viewManager = viewManager;
        _store = store;
    }

    /// <summary>Marks the control of <paramref name="code"/> and unmarks the others.</summary>
    public void SetInputMethod(InputMethodCode code)
    {
        foreach (var control in _inputMethods)
        {
            // Every control is compared in the same pass, so the old mark goes as the new one
            // appears; a code that no control carries leaves them all unmarked.
            control.SetActive(control.Code == code);
        }
    }

    /// <summary>Marks the option of preset <paramref name="quality"/> and unmarks the others.</summary>
    public void SetQuality(int quality)
    {
        foreach (var option in _qualityOptions)
        {
            // The match is on the option's own Quality, not on its position in the array, so the
            // options may stand in any order.
            option.SetActive(option.Quality == quality);
        }
    }

    /// <summary>
    /// Asks for the avatar popup first and then closes this one; the close happens even when no
    /// avatar popup is configured.
    /// </summary>
    public void OpenAvatarSelection()
    {
        if (ViewConfigStore.Instance?.AvatarSelectionPopup.Asset is { } config)
        {
            _viewManager?.Show(config);
        }

        _thisView?.Close();
    }

    /// <summary>
    /// A null or empty store page link makes the press do nothing.
    /// </summary>
    public void Rate()
    {
        if (LegalLinks.Instance?.StorePageLink is { Length: > 0 } page)
        {
            SceneObject.Manager.UrlOpener.Open(page);
        }
    }

    /// <summary>
    /// The result callback is empty, so this view shows nothing about how the restore went.
    /// </summary>
    public void RestorePurchases() => _store?.RestorePurchases(static _ => { });

    protected override void Awake()
    {
        _avatarPress?.OnClick.AddListener(OpenAvatarSelection);
        _rateButton?.OnClick.AddListener(Rate);
        _restoreButton?.OnClick.AddListener(RestorePurchases);
        AwakeName();
    }

    /// <summary>
    /// Fills the popup from the stored state. The name, picture and avatar lock need no client
    /// settings, so they come before the check that may end the method.
    /// </summary>
    protected override void Start()
    {
        StartName();
        if (_playerImage != null && _player?.Avatar.Asset is { } avatar)
        {
            _playerImage.Sprite = avatar.Image;
        }

        // The avatar's unlock level is applied only while the edit icon's own active flag is on.
        if (_editIcon is { ActiveSelf: true } && _avatarButton != null && LevelUnlockSettings.Instance is { } unlock)
        {
            _avatarButton.SetLevel(unlock.AvatarLevel);
        }

        // Without client settings the rest is skipped: toggles, legal links, steering and quality
        // controls get neither a state nor an action.
        if (_clientSettings == null)
        {
            return;
        }

        // Set draws the state without running ToggleAction, so filling the popup neither changes a
        // setting nor sends an event.
        _musicToggle?.Set(_clientSettings.MusicOn);
        if (_musicToggle != null)
        {
            _musicToggle.ToggleAction = SwitchMusic;
        }

        _soundToggle?.Set(_clientSettings.SoundOn);
        if (_soundToggle != null)
        {
            _soundToggle.ToggleAction = SwitchSound;
        }

        if (LegalLinks.Instance is { } links)
        {
            _privacyLink?.SetUrl(links.PrivacyPolicyLink);
            _licenseLink?.SetUrl(links.LicenseAgreementLink);
            _touLink?.SetUrl(links.TermsOfUseLink);
        }

        foreach (var control in _inputMethods)
        {
            control.ClickAction = ChangeInputMethod;
        }

        SetInputMethod(_clientSettings.InputMethod);
        foreach (var option in _qualityOptions)
        {
            option.ClickAction = ChangeQuality;
        }

        SetQuality(_clientSettings.Quality);
    }

    /// <summary>
    /// The toggle has already flipped its picture when this runs. The new value comes from the
    /// stored setting, not from the toggle; the two agree because Start set them equal. With music
    /// stored as on, a press stores false, passes false to the sound service and reports "False".
    /// </summary>
    private void SwitchMusic()
    {
        if (_clientSettings == null)
        {
            return;
        }

        var on = !_clientSettings.MusicOn;
        _clientSettings.MusicOn = on;
        if (_sound != null)
        {
            _sound.MusicOn = on;
        }

        Report("MusicOn", on ? "True" : "False");
    }

    /// <summary>
    /// Works as SwitchMusic does, for the sound setting: stored value inverted, saved, passed to
    /// the sound service, reported.
    /// </summary>
    private void SwitchSound()
    {
        if (_clientSettings == null)
        {
            return;
        }

        var on = !_clientSettings.SoundOn;
        _clientSettings.SoundOn = on;
        if (_sound != null)
        {
            _sound.SoundOn = on;
        }

        Report("SoundOn", on ? "True" : "False");
    }

    // Only touch can be chosen here: any press moves a stored tilt or wheel back to touch.
    private void ChangeInputMethod(InputMethodCode pressed)
    {
        // With touch already stored, a press changes nothing and sends no event.
        if (_clientSettings == null || _clientSettings.InputMethod == InputMethodCode.Touch)
        {
            return;
        }

        _clientSettings.InputMethod = InputMethodCode.Touch;
        SetInputMethod(InputMethodCode.Touch);
        Report("InputMethod", nameof(InputMethodCode.Touch));
    }

    // The apply popup stores the preset a frame later; the report carries the index chosen now.
    private void ChangeQuality(int quality)
    {
        if (ViewConfigStore.Instance?.ApplySettingsPopup.Asset is { } config)
        {
            _viewManager?.Show<ApplySettingsView>(config, v => v.ChangeQuality(quality));
        }

        // Marks the chosen index rather than reading the stored preset back, which may still be
        // the old one at this point.
        SetQuality(quality);
        Report("GraphicsQuality", quality.ToString(CultureInfo.InvariantCulture));
        QualityAutoAdjuster.DisableAdjustment();
    }

    /// <summary>
    /// Values travel as text whatever the setting's type: preset 2 is sent as "GraphicsQuality"
    /// with "2". Numbers are formatted with the invariant culture, so the report does not vary with
    /// the device's language.
    /// </summary>
    private void Report(string name, string value) =>
        _events?.SendEvent<GameSettingsChangedEvent>(e =>
        {
            e.SettingName = name;
            e.SettingValue = value;
        });
}
