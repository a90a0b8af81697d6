namespace Veltrand.Core.l10n;

/// <summary>What the localization needs of the device: its language, the stored choice and the font settings.</summary>
public interface ILocalizationPlatform
{
    /// <summary>The device's language identifier, before the Chinese fix.</summary>
    string SystemLanguage { get; }

    /// <summary>The device preference "language"; null when never stored.</summary>
    string? StoredLanguage { get; set; }

    /// <summary>Loads the "FontsSettings" asset afresh; null when it is missing.</summary>
    Task<FontsSettings?> LoadFontsSettingsAsync();
}
