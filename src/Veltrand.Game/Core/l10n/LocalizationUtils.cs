using System.Text.Json;
using Veltrand.Engine.Application;
using Veltrand.Engine.Diagnostics;

namespace Veltrand.Core.l10n;

/// <summary>Key scheme, file locations and table reading of the localization. Main thread only.</summary>
public static partial class LocalizationUtils
{
    public const string StableKeyPrefix = "#";
    public const string NoTraceStableKeyPrefix = "##";
    public const string LanguageLocalizedTitle = "##language_title";
    public const string FolderName = "l10n";
    public const string InstalledLanguagesFile = "languages.json";

    private static readonly JsonSerializerOptions JsonOptions = new() { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The read-only data folder that holds "l10n"; the game's content folder unless set.</summary>
    public static string DataFolder { get; set; } = DataFolders.FindContentFolder(AppContext.BaseDirectory) ?? Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// The 32-bit hash that keys the string tables: two djb2-style accumulators over alternating UTF-16
    /// code units, combined as h1 + h2 × 1566083941. A code unit 0 ends the text.
    /// </summary>
    public static int GetKeyHashCode(string key)
    {
        unchecked
        {
            var h1 = 5381;
            var h2 = 5381;
            for (var i = 0; i < key.Length; i += 2)
            {
                var c = key[i];
                if (c == 0)
                {
                    break;
                }

                h1 = (h1 * 33) ^ c;
                if (i + 1 >= key.Length || key[i + 1] == 0)
                {
                    break;
                }

                h2 = (h2 * 33) ^ key[i + 1];
            }

            return h1 + (h2 * 1566083941);
        }
    }

    public static bool IsStableKey(string? key) => key != null && key.StartsWith(StableKeyPrefix, StringComparison.Ordinal);

    /// <summary>The key itself when stable, else "#" + key.</summary>
    public static string MakeStableKey(string key) => IsStableKey(key) ? key : StableKeyPrefix + key;

    /// <summary>read-only data folder / "l10n" / <paramref name="fileName"/>.</summary>
    public static string MakeAssetPath(string fileName) => Path.Combine(DataFolder, FolderName, fileName);

    /// <summary>read-only data folder / "l10n" / <paramref name="language"/> / <paramref name="fileName"/>; an empty part is skipped.</summary>
    public static string MakeTextAssetPathByKey(string language, string fileName) =>
        string.IsNullOrEmpty(language) ? MakeAssetPath(fileName) : Path.Combine(DataFolder, FolderName, language, fileName);

    /// <summary>
    /// True when <paramref name="part"/> can name a file inside the l10n folder: not empty and without path
    /// separators, "..", drive or NUL characters. Keys and language names come from data and preferences.
    /// </summary>
    public static bool IsSafeFileName(string part) =>
        part.Length > 0
        && !part.Contains("..", StringComparison.Ordinal)
        && part.IndexOfAny(['/', '\\', ':', '\0']) < 0
        && part.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;

    /// <summary>Reads the table of <paramref name="language"/> synchronously; null (with an error line) when missing or broken.</summary>
    public static StringTable? LoadTable(string language)
    {
        try
        {
            var path = TablePath(language);
            if (!File.Exists(path))
            {
                return null;
            }

            return ParseTable(language, File.ReadAllText(path));
        }
        catch (Exception e)
        {
            Log.Error("[l10n] load '" + language + "' table error: " + e.Message);
            return null;
        }
    }

    /// <summary>Reads the table of <paramref name="language"/>; null (with an error line) when missing or broken.</summary>
    public static async Task<StringTable?> LoadTableAsync(string language)
    {
        try
        {
            var path = TablePath(language);
            Log.Info("[l10n] loading strings from '" + path + "'");
            var text = await Utils.LoadTextFileAsync(path);
            return ParseTable(language, text);
        }
        catch (Exception e)
        {
            Log.Error("[l10n] load '" + language + "' table error: " + e.Message);
            return null;
        }
    }

    /// <summary>The text of <paramref name="key"/>'s own file in the folder of <paramref name="language"/>; null when there is none.</summary>
    public static async Task<string?> LoadStringFromFileAsync(string language, string key)
    {
        try
        {
            if (!IsSafeFileName(key) || (language.Length > 0 && !IsSafeFileName(language)))
            {
                throw new ArgumentException("key '" + key + "' of language '" + language + "' is not a file name");
            }

            return await Utils.LoadTextFileAsync(MakeTextAssetPathByKey(language, key + ".txt"));
        }
        catch (Exception e)
        {
            Log.Error("[l10n] loading string error: " + e.Message);
            return null;
        }
    }

    /// <summary>Installed languages, identifier to title, in file order; empty when "languages.json" is missing or broken.</summary>
    public static async Task<IReadOnlyList<KeyValuePair<string, string>>> GetInstalledLanguagesAsync()
    {
        var path = MakeAssetPath(InstalledLanguagesFile);
        Log.Info("[l10n] loading installed languages at '" + path + "'");
        try
        {
            return ParseInstalledLanguages(await Utils.LoadTextFileAsync(path));
        }
        catch (Exception e)
        {
            Log.Error("[l10n] loading installed languages error: " + e.Message);
            return [];
        }
    }

    /// <summary>
    /// <see cref="GetInstalledLanguagesAsync"/> read synchronously, for runs whose background work is inline
    /// (tests, fixed-frame runs), so the list arrives in a known frame.
    /// </summary>
    public static IReadOnlyList<KeyValuePair<string, string>> GetInstalledLanguages()
    {
        var path = MakeAssetPath(InstalledLanguagesFile);
        Log.Info("[l10n] loading installed languages at '" + path + "'");
        try
        {
            return ParseInstalledLanguages(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Error("[l10n] loading installed languages error: " + e.Message);
            return [];
        }
    }

    /// <summary>
    /// Whether a text element's text should be localized automatically: it has a letter, matches none of the
    /// forbidden patterns and its trimmed lower-case form is no garbage phrase.
    /// </summary>
    public static bool AcceptSrc(string? text) => AcceptSrc(text, LocalizationSettings.Instance);

    /// <inheritdoc cref="AcceptSrc(string?)"/>
    public static bool AcceptSrc(string? text, LocalizationSettings? settings)
    {
        var trimmed = (text ?? string.Empty).Trim();
        if (!trimmed.Any(char.IsLetter))
        {
            return false;
        }

        if (settings == null)
        {
            return true;
        }

        if (settings.ForbiddenPatterns.Exists(p => p.IsMatch(trimmed)))
        {
            return false;
        }

        return !settings.GarbagePhrases.Contains(trimmed.ToLowerInvariant());
    }

    public static StringTable ParseTable(string language, string json)
    {
        var table = JsonSerializer.Deserialize<SerializedDictionary<int, string>>(json, JsonOptions)
            ?? throw new JsonException("empty table");
        return new StringTable(language, table);
    }

    private static string TablePath(string language) =>
        IsSafeFileName(language)
            ? MakeAssetPath(language + ".json")
            : throw new ArgumentException("language '" + language + "' is not a file name");

    private static IReadOnlyList<KeyValuePair<string, string>> ParseInstalledLanguages(string text)
    {
        var map = JsonSerializer.Deserialize<SerializedDictionary<string, string>>(text, JsonOptions)
            ?? throw new JsonException("empty file");
        return [.. map];
    }
}
