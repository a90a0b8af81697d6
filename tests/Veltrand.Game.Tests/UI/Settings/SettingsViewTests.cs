/*
 * Checks the settings popup on a SettingsRig by pressing its controls and looking at three things:
 * the stored ClientSettings, the events sent over the broker, and what the view shows. The
 * constructor subscribes two lists to the method and name events, while the rig itself collects
 * the settings reports as "name=value" strings. A test normally puts its starting values into
 * Settings or the player first, then calls Open, then clicks or types. The language tests also
 * touch process-wide localization state and wait for a table that is loaded off the main thread.
 */
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Core.l10n;
using Veltrand.Engine.Input;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.UI.Controls;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Analytics.Services;
using Veltrand.GamePlay.GameEvents;
using Veltrand.GamePlay.Services;
using Veltrand.Tests.Shared;
using Veltrand.UI.Popups;
using Veltrand.UI.Settings;

namespace Veltrand.Game.Tests.UI.Settings;

/// <summary>The settings popup on its shipped template: switches, steering, preset, name and language.</summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class SettingsViewTests : IDisposable
{
    private readonly SettingsRig _rig = new();
    /// <summary>
    /// Filled by the subscription in the constructor in order of arrival, so a comparison with a
    /// list checks both the number of events and their order.
    /// </summary>
    private readonly List<InputMethodCode> _methods = [];
    private readonly List<string> _names = [];
    private Subscriptions _subscriptions;

    public SettingsViewTests()
    {
        _subscriptions += _rig.Ui.Broker.Subscribe<InputMethodChangedGameEvent>(e => _methods.Add(e.Method));
        _subscriptions += _rig.Ui.Broker.Subscribe<PlayerNameChangedGameEvent>(e => _names.Add(e.Name));
    }

    /// <summary>
    /// Subscriptions go first, while the broker owned by the rig still exists.
    /// </summary>
    public void Dispose()
    {
        _subscriptions.Dispose();
        _rig.Dispose();
    }

    private ClientSettings Settings => _rig.Ui.ClientSettings;

    private SettingsView Open() => _rig.Open<SettingsView>(_rig.Store.SettingsPopup.Asset!);

    /// <summary>
    /// Gives the stored value and the object expected to be marked for it: quality 4 belongs to
    /// High and 0 to Low, Gyro to Tilt and Touch to Touch.
    /// </summary>
    [Theory]
    [InlineData(InputMethodCode.Gyro, 4, "Tilt", "High")]
    [InlineData(InputMethodCode.Touch, 0, "Touch", "Low")]
    public void TheStoredMethodAndPresetAreMarkedAndPressingAMarkedOneDoesNothing(InputMethodCode stored, int quality, string method, string option)
    {
        Settings.InputMethod = stored;
        Settings.Quality = quality;
        // Discards whatever the assignments above may have sent, so that the list speaks for the
        // popup and the presses alone.
        _methods.Clear();
        var view = Open();

        // Comparing with a one-element list also proves that no second control is marked.
        Assert.Equal([method], Marked<InputMethodControl>(view, c => c.IsActive));
        Assert.Equal([option], Marked<QualityOption>(view, o => o.IsActive));

        _rig.Click(view, "Panel/" + method);
        _rig.Click(view, "Panel/" + option);
        // The apply popup opens a frame after a choice, so its absence means something only once
        // that frame has passed.
        _rig.Ui.Frames(2);
        Assert.Empty(_rig.Reports);
        Assert.Empty(_methods);
        Assert.Null(_rig.Manager.GetView(_rig.Store.ApplySettingsPopup.Asset!));
        // Pressing the preset already in force does not count as a choice by the player, so the
        // automatic adjustment stays on.
        Assert.True(QualityAutoAdjuster.IsAdjustmentEnabled);
    }

    /// <summary>
    /// The pressed control does not decide the stored value: with Gyro stored, a press on Wheel
    /// ends in Touch, just as a press on Touch does.
    /// </summary>
    [Theory]
    [InlineData(InputMethodCode.Gyro, "Touch")]
    [InlineData(InputMethodCode.Gyro, "Wheel")]
    [InlineData(InputMethodCode.Wheel, "Tilt")]
    public void AnyPressOfAnotherMethodStoresTouchAndReportsItOnce(InputMethodCode stored, string pressed)
    {
        Settings.InputMethod = stored;
        _methods.Clear();
        var view = Open();

        _rig.Click(view, "Panel/" + pressed);
        Assert.Equal(InputMethodCode.Touch, Settings.InputMethod);
        Assert.Equal(["Touch"], Marked<InputMethodControl>(view, c => c.IsActive));

        // With touch stored, presses change and report nothing.
        _rig.Click(view, "Panel/Tilt");
        _rig.Click(view, "Panel/Wheel");
        // Three presses were made, yet one report is expected: the first changed the method and
        // the two after it found Touch already stored.
        Assert.Equal(["InputMethod=Touch"], _rig.Reports);
        Assert.Equal([InputMethodCode.Touch], _methods);
        Assert.Equal(InputMethodCode.Touch, Settings.InputMethod);
    }

    [Fact]
    public void ChoosingAPresetReportsTheChoiceAtOnceStoresItThroughTheApplyPopupAndEndsTheAutomaticChoice()
    {
        // Starts from a value that is neither the pressed preset nor its neighbour, so the stored
        // 2 and the new 0 can be told apart before and after the frame.
        Settings.Quality = 2;
        var view = Open();

        _rig.Click(view, "Panel/Low");

        // The report carries the chosen index though the apply popup stores it only when it opens, a frame later.
        Assert.Equal(["GraphicsQuality=0"], _rig.Reports);
        Assert.Equal(2, Settings.Quality);
        // The mark follows the press at once, ahead of the stored value.
        Assert.Equal(["Low"], Marked<QualityOption>(view, o => o.IsActive));
        _rig.Ui.Frame();
        Assert.Equal(0, Settings.Quality);
        Assert.NotNull(_rig.Manager.GetView<ApplySettingsView>(_rig.Store.ApplySettingsPopup.Asset!));

        // Off for good: read afresh from the stored preference.
        QualityAutoAdjuster.UsePreferences(_rig.Preferences);
        Assert.False(QualityAutoAdjuster.IsAdjustmentEnabled);
        // The fallback of 1 makes a key that was never written fail here, so a 0 proves that the
        // choice was saved.
        Assert.Equal(0, _rig.Preferences.GetInt(QualityAutoAdjuster.AdjustmentKey, 1));
    }

    [Theory]
    [InlineData("Music", "MusicOn")]
    [InlineData("Sound", "SoundOn")]
    public void ASwitchStoresItselfTellsTheSoundAndReports(string toggle, string report)
    {
        var view = Open();
        var sound = _rig.Ui.Container.Resolve<GameSoundService>();
        // Stored and Heard are functions so that they read afresh after each click. They look at
        // two separate places, the settings and the sound service, which must agree.
        bool Stored() => toggle == "Music" ? Settings.MusicOn : Settings.SoundOn;
        bool Heard() => toggle == "Music" ? sound.MusicOn : sound.SoundOn;

        _rig.Click(view, "Panel/" + toggle);
        Assert.False(Stored());
        Assert.False(Heard());
        Assert.True(SettingsRig.Find(view, $"Panel/{toggle}/Off").ActiveSelf);
        // The second press returns to the start, giving the reports False and then True in that
        // order.
        _rig.Click(view, "Panel/" + toggle);

        Assert.True(Stored());
        Assert.True(Heard());
        Assert.True(SettingsRig.Find(view, $"Panel/{toggle}/On").ActiveSelf);
        Assert.Equal([report + "=False", report + "=True"], _rig.Reports);
    }

    /// <summary>
    /// The limit is 16 characters: the first name has exactly 16 and passes, the second has 17 and
    /// is refused. The third looks like a markup tag and must be kept and shown letter by letter.
    /// </summary>
    [Theory]
    [InlineData("Sixteen chars ok", true)]
    [InlineData("Seventeen chars!!", false)]
    [InlineData("<size=300>", true)]
    [InlineData("", false)]
    public void ANameUpToTheLengthLimitIsStoredAndShownAsItIsLongerOrEmptyKeepsTheFieldOpen(string name, bool accepted)
    {
        var view = Open();
        var field = SettingsRig.Find(view, "Panel/NameInput");
        var shown = SettingsRig.Find(view, "Panel/NameButton/Name").GetComponent<TextElement>()!;
        Assert.Equal("Player", shown.Text);

        _rig.Click(view, "Panel/NameButton");
        Assert.True(field.ActiveSelf);
        Assert.True(field.GetComponent<InputField>()!.IsFocused);
        Assert.Equal("Player", field.GetComponent<InputField>()!.Text);
        // The field opens holding the old name, so six backspaces empty it; otherwise the typed
        // text could be joined to "Player" and the lengths above would be wrong.
        for (var i = 0; i < "Player".Length; i++)
        {
            _rig.Tap(Key.Backspace);
        }

        _rig.Type(name);
        _rig.Tap(Key.Enter);

        Assert.Equal(accepted ? name : "Player", _rig.Ui.Player.PlayerName);
        // A refused name must send no event, besides leaving the player's name alone.
        Assert.Equal(accepted ? [name] : [], _names);
        Assert.Equal(!accepted, field.ActiveSelf);
        Assert.Equal(accepted, shown.SceneObject.ActiveSelf);
        Assert.Equal(accepted ? name : "Player", shown.Text);
        // With rich text on, the tag-like name would be taken as formatting and vanish from view,
        // so both the label and the field must have it off.
        Assert.False(shown.RichText);
        Assert.False(field.GetComponent<InputField>()!.TextComponent!.RichText);
    }

    [Fact]
    public void EscapeInTheNameFieldRestoresTheOldNameAndLeavesThePopupOpen()
    {
        var view = Open();
        _rig.Click(view, "Panel/NameButton");
        _rig.Type("Zed");
        // One Escape must be used up by the field: it drops the edit but must not also close the
        // popup, which the last check looks for.
        _rig.Tap(Key.Escape);

        Assert.Equal("Player", _rig.Ui.Player.PlayerName);
        Assert.Empty(_names);
        Assert.False(SettingsRig.Find(view, "Panel/NameInput").ActiveSelf);
        Assert.Equal("Player", SettingsRig.Find(view, "Panel/NameButton/Name").GetComponent<TextElement>()!.Text);
        Assert.NotNull(_rig.Manager.GetView(_rig.Store.SettingsPopup.Asset!));
    }

    [Fact]
    public void TheLinksRateAndRestoreOpenTheirAddressesAndTheAvatarOpensThePickerInsteadOfTheSettingsOnceUnlocked()
    {
        var level = Veltrand.GamePlay.Data.So.PropSettings.Instance!.LevelProp.Asset!;
        // Level 1 lies below what the avatar button asks for and level 2 meets it; both are set as
        // plain inventory counts of the level prop.
        _rig.Ui.Player.Inventory.SetPropsValue(level, 1);
        var view = Open();
        foreach (var button in new[] { "Privacy", "License", "Terms", "Rate", "Restore" })
        {
            _rig.Click(view, "Panel/" + button);
        }

        var links = Veltrand.GamePlay.Data.So.LegalLinks.Instance!;
        // Five buttons were pressed but four addresses are expected, in the order of the presses;
        // Restore comes last and adds none.
        Assert.Equal([links.PrivacyPolicyLink, links.LicenseAgreementLink, links.TermsOfUseLink, links.StorePageLink], _rig.Ui.Urls.Opened);

        // Below the avatar level the button is locked, then it opens when the level comes.
        _rig.Click(view, "Panel/Avatar");
        // Gives the picker time to open before its absence is checked, so the check cannot pass
        // merely by being early.
        _rig.Ui.Frames(2);
        Assert.Null(_rig.Manager.GetView(_rig.Store.AvatarSelectionPopup.Asset!));
        Assert.True(SettingsRig.Find(view, "Panel/Avatar/LockText").ActiveSelf);
        // Raised while the popup is open, so the button has to unlock without the view being shown
        // again.
        _rig.Ui.Player.Inventory.SetPropsValue(level, 2);
        _rig.Click(view, "Panel/Avatar");
        _rig.Ui.Frames(2);
        Assert.NotNull(_rig.Manager.GetView<AvatarSelectionView>(_rig.Store.AvatarSelectionPopup.Asset!));
        // The picker takes the place of the settings, so both must not be up together.
        Assert.Null(_rig.Manager.GetView(_rig.Store.SettingsPopup.Asset!));
    }

    [Fact]
    public void NavigateReachesEveryControlOfTheSettings()
    {
        var view = Open();
        Assert.Empty(SettingsRig.Unreachable(view.SceneObject));
    }

    [Fact]
    public void ALanguageThatIsNotInstalledSelectsNothingAndStoresNothingUntilOneIsPicked()
    {
        using var folder = new TempFolder();
        folder.Write("l10n/languages.json", """{ "m_Keys": ["Russian"], "m_Values": ["Русский"] }""");
        // Copied before DataFolder changes, so the source path is not built from the temporary
        // folder. The real table is needed because picking the language below has to load it.
        File.Copy(LocalizationUtils.MakeAssetPath("Russian.json"), Path.Combine(folder.Path, "l10n", "Russian.json"));
        // Must be set before Open, since the dropdown's options are expected to come from this
        // folder's list.
        LocalizationUtils.DataFolder = folder.Path;
        var changes = 0;
        _subscriptions += _rig.Ui.Broker.Subscribe<ClientSettingsChangedGameEvent>(_ => changes++);

        var view = Open();
        var dropdown = SettingsRig.Find(view, "Panel/Language").GetComponent<Dropdown>()!;
        Assert.Equal(["Русский"], dropdown.Options);
        // -1 stands for no selection: the language in use is not in the list, and the view must
        // not settle on the first entry by itself.
        Assert.Equal(-1, dropdown.Value);
        Assert.Equal(string.Empty, Settings.Language);

        _rig.Click(view, "Panel/Language");
        _rig.Ui.Click(dropdown.Items[0].SceneObject);
        Assert.Equal("Russian", Settings.Language);
        // The setting is stored at the click, but the language becomes actual only after its file
        // has been read, hence the wait between the two checks.
        _rig.RunUntil(() => LocalizationManager.Instance.ActualLanguage == "Russian", "the language did not change");
        Assert.Equal("Russian", LocalizationManager.Instance.ActualLanguage);
        Assert.Equal(0, changes);
    }

    [Fact]
    public void PickingRussianShowsEveryTextOfTheInterfaceInRussianInTheFrameTheLanguageChanges()
    {
        var view = Open();
        var changed = false;
        void OnChanged() => changed = true;
        // The event belongs to a process-wide object, so the handler is removed in the finally
        // block; otherwise it would outlive a failed test.
        LocalizationManager.Events.LanguageChanged += OnChanged;
        try
        {
            var dropdown = SettingsRig.Find(view, "Panel/Language").GetComponent<Dropdown>()!;
            Assert.Equal(0, dropdown.Value);
            _rig.Click(view, "Panel/Language");
            var russian = dropdown.Items[1].SceneObject;
            var at = russian.GetComponent<Engine.UI.RectTransform>()!.ScreenBounds().Center;
            // Pressed and released by hand instead of through Click, so that the frames after the
            // release are run by RunUntil. It stops once the flag is set, and the texts are then
            // read in the very frame of the change, before later frames could correct a late one.
            _rig.Ui.Host.Ui.Events.SetPointer(0, at, pressed: true);
            _rig.Ui.Frame();
            _rig.Ui.Host.Ui.Events.SetPointer(0, at, pressed: false);
            _rig.RunUntil(() => changed, "the language did not change");
            var texts = new List<TextElement>();
            // Searches from the view manager's own object, so texts outside the settings popup are
            // covered too.
            _rig.Manager.SceneObject.GetComponentsInChildren(texts);
            // Keeps visible texts that contain a letter and are meant to be translated. Numbers,
            // objects being destroyed, texts marked NoLocalizeText and the "{0}cd" pattern are
            // left out, as they may rightly hold no Russian letter.
            var checkedTexts = texts.Where(t => t.IsActiveAndEnabled && !t.SceneObject.IsDestroying && t.GetComponent<NoLocalizeText>() == null
                && t.Text.Any(char.IsLetter) && t.GetComponent<LocalizedText>() is not { OrigText: "{0}cd" }).ToList();
            // Guards the next check, which would pass on an empty list if the filter or the search
            // found nothing.
            Assert.True(checkedTexts.Count >= 20, $"only {checkedTexts.Count} texts");
            // One letter from А to я is enough, so a Russian text with Latin parts, such as a
            // product term, still passes.
            Assert.All(checkedTexts, t => Assert.True(t.Text.Any(c => c is >= 'А' and <= 'я'), $"'{t.Text}' at {t.SceneObject.Path}"));
            Assert.Equal("Player", SettingsRig.Find(view, "Panel/NameButton/Name").GetComponent<TextElement>()!.Text);
        }
        finally
        {
            LocalizationManager.Events.LanguageChanged -= OnChanged;
        }
    }

    /// <summary>
    /// Returns the object names of the matching components under the view, in the order the search
    /// finds them. No match gives an empty list, which makes the comparisons above fail rather than
    /// throw.
    /// </summary>
    private static List<string> Marked<T>(SettingsView view, Func<T, bool> marked)
        where T : Engine.Scenes.Component
    {
        var all = new List<T>();
        view.SceneObject.GetComponentsInChildren(all);
        return [.. all.Where(marked).Select(c => c.SceneObject.Name)];
    }
}
