using Veltrand.Core.Data;
using Veltrand.Engine.Application;

namespace Veltrand.Core.l10n;

/// <summary>The device as the game runs on it: locale variables, the device preferences and the design data.</summary>
/// <param name="preferences">The device preferences; without them the choice lives only in memory.</param>
public sealed class DefaultLocalizationPlatform(IDevicePreferences? preferences) : ILocalizationPlatform
{
    private string? _inMemory;

    public string SystemLanguage => l10n.SystemLanguage.Current();

    public string? StoredLanguage
    {
        get => preferences == null ? _inMemory
            : preferences.HasKey(LocalizationManager.LanguagePreferenceKey) ? preferences.GetString(LocalizationManager.LanguagePreferenceKey) : null;
        set
        {
            if (preferences == null)
            {
                _inMemory = value;
            }
            else
            {
                preferences.SetString(LocalizationManager.LanguagePreferenceKey, value ?? string.Empty);
            }
        }
    }

    public async Task<FontsSettings?> LoadFontsSettingsAsync()
    {
        var all = await DataBase.GetAllDataAsync<FontsSettings>();
        return Array.Find(all, s => s.Name == FontsSettings.AssetName) ?? all.FirstOrDefault();
    }
}
