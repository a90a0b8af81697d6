using Veltrand.Core.l10n;
using Veltrand.Engine.Tasks;
using Veltrand.GamePlay;

namespace Veltrand.DebugPanel;

/// <summary>"Language": a button per installed language that switches the interface to it; none until the list has loaded.</summary>
public sealed class LanguageTab : ITestGuiTab
{
    private readonly TestGuiGraphics _graphics;
    private readonly ClientSettings? _settings;
    private readonly Func<Task<IReadOnlyList<KeyValuePair<string, string>>>> _load;
    private List<(string Name, string Text)>? _languages;

    /// <summary>A tab drawing with <paramref name="graphics"/> that sets the language through <paramref name="settings"/>.</summary>
    /// <param name="graphics">The panel's styles.</param>
    /// <param name="settings">Where the language is set.</param>
    /// <param name="load">The installed languages, name to title; null reads the installed-languages file.</param>
    /// <param name="work">Where the run's loads go: inline work reads the file at once, so the list arrives in a known frame.</param>
    public LanguageTab(TestGuiGraphics graphics, ClientSettings? settings, Func<Task<IReadOnlyList<KeyValuePair<string, string>>>>? load = null, BackgroundWork? work = null)
    {
        _graphics = graphics;
        _settings = settings;
        _load = load ?? (work?.IsInline == true ? static () => Task.FromResult(LocalizationUtils.GetInstalledLanguages()) : LocalizationUtils.GetInstalledLanguagesAsync);
    }

    public string Label => "Language";

    /// <summary>The language names and their buttons' texts, in file order; null until the list has arrived.</summary>
    public IReadOnlyList<(string Name, string Text)>? Languages => _languages;

    public void Initialize() => LoadAsync().Forget();

    public void Reinitialize()
    {
    }

    public void Draw()
    {
        if (_languages == null)
        {
            return;
        }

        foreach (var (name, text) in _languages)
        {
            if (_graphics.Gui.Button(text, _graphics.TabButtonStyle, 550) && _settings != null)
            {
                _settings.Language = name;
            }
        }
    }

    public void Clear()
    {
    }

    // The texts are made once here, so a pass of the open tab builds no string.
    private async Task LoadAsync()
    {
        var installed = await _load();
        _languages = [.. installed.Select(p => (p.Key, "Set language '" + p.Value + "'"))];
    }
}
