using Veltrand.Core;
using Veltrand.Core.l10n;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tasks;
using Veltrand.Engine.UI.Controls;
using Veltrand.GamePlay;

namespace Veltrand.UI.Settings;

/// <summary>
/// The language dropdown: the installed languages' titles in their order, the one in force selected (none when it
/// is not installed); a pick stores the language, which switches every text.
/// </summary>
public sealed class LanguageSelectionControl : Component
{
    [SerializeField]
    private Dropdown? _dropdown = null;

    private IReadOnlyList<KeyValuePair<string, string>> _languages = [];
    private ClientSettings? _clientSettings;

    /// <summary>The installed languages as (name, title), once read.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Languages => _languages;

    [Inject]
    public void Inject(ClientSettings clientSettings) => _clientSettings = clientSettings;

    protected override void Awake() => _dropdown?.OnValueChanged.AddListener(OnSelected);

    protected override void Start() => FillAsync().Forget();

    // With inline background work (tests, fixed-frame runs) the list is read at once, so it arrives in a known frame.
    private async Task FillAsync()
    {
        var languages = SceneObject.Manager.Work.IsInline ? LocalizationUtils.GetInstalledLanguages() : await LocalizationUtils.GetInstalledLanguagesAsync();
        if (IsDestroyed || _dropdown == null)
        {
            return;
        }

        _languages = languages;
        _dropdown.ClearOptions();
        _dropdown.AddOptions(languages.Select(l => l.Value));
        var actual = LocalizationManager.Instance.ActualLanguage;
        var index = -1;
        for (var i = 0; i < languages.Count && index < 0; i++)
        {
            if (languages[i].Key == actual)
            {
                index = i;
            }
        }

        _dropdown.SetValueWithoutNotify(index);
    }

    private void OnSelected(int index)
    {
        if (index >= 0 && index < _languages.Count && _clientSettings != null)
        {
            _clientSettings.Language = _languages[index].Key;
        }
    }
}
