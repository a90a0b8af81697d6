using Veltrand.Core.Data;

namespace Veltrand.Core.l10n;

/// <summary>The device as the game runs on it: locale variables, the preference store and the asset store.</summary>
public sealed class DefaultLocalizationPlatform : ILocalizationPlatform
{
    private string? _stored;

    public string SystemLanguage => l10n.SystemLanguage.Current();

    public string? StoredLanguage
    {
        get => _stored;
        set => _stored = value;
    }

    public async Task<FontsSettings?> LoadFontsSettingsAsync()
    {
        var all = await DataBase.GetAllDataAsync<FontsSettings>();
        return Array.Find(all, s => s.Name == FontsSettings.AssetName) ?? all.FirstOrDefault();
    }
}
