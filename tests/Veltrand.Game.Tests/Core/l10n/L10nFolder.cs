/*
 * Gives localization tests a private data folder and a fake device. L10nFolder points the static
 * LocalizationUtils.DataFolder at a temporary folder when constructed and puts the old value back
 * when disposed, so tests using it must not overlap. FakeLocalizationPlatform keeps the stored
 * language in memory and counts the writes.
 */
using System.Text.Json;
using Veltrand.Core.l10n;
using Veltrand.Tests.Shared;

namespace Veltrand.Game.Tests.Core.l10n;

/// <summary>A temporary read-only data folder with an "l10n" folder, made the localization's folder while it lives.</summary>
public sealed class L10nFolder : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this captures the folder before it is
    /// replaced.
    /// </summary>
    private readonly string _previous = LocalizationUtils.DataFolder;
    private readonly TempFolder _folder = new();

    public L10nFolder()
    {
        Directory.CreateDirectory(L10n);
        LocalizationUtils.DataFolder = Root;
    }

    public string Root => _folder.Path;

    public string L10n => Path.Combine(Root, LocalizationUtils.FolderName);

    /// <summary>Writes the table of <paramref name="language"/> from key-text pairs.</summary>
    public L10nFolder Table(string language, params (string Key, string Text)[] entries)
    {
        // Hash n belongs to text n. Without entries both arrays are empty, which is still a
        // loadable table.
        var json = JsonSerializer.Serialize(new
        {
            m_Keys = entries.Select(e => LocalizationUtils.GetKeyHashCode(e.Key)).ToArray(),
            m_Values = entries.Select(e => e.Text).ToArray(),
        });
        File.WriteAllText(Path.Combine(L10n, language + ".json"), json);
        return this;
    }

    public L10nFolder KeyFile(string language, string key, string text)
    {
        // An empty language puts the file directly into the l10n folder.
        var dir = language.Length == 0 ? L10n : Path.Combine(L10n, language);
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, key + ".txt"), text);
        return this;
    }

    public void Dispose()
    {
        // Restored first, so the static never points at a deleted folder.
        LocalizationUtils.DataFolder = _previous;
        _folder.Dispose();
    }
}

/// <summary>A device with a set system language and an in-memory preference.</summary>
public sealed class FakeLocalizationPlatform(string systemLanguage = "English", string? stored = null, FontsSettings? fonts = null) : ILocalizationPlatform
{
    public int Stores { get; private set; }

    public string SystemLanguage { get; set; } = systemLanguage;

    public string? StoredLanguage
    {
        get => stored;
        // Counts each assignment, even of an equal value.
        set
        {
            stored = value;
            Stores++;
        }
    }

    public Task<FontsSettings?> LoadFontsSettingsAsync() => Task.FromResult(fonts);
}
