namespace Veltrand.Core.l10n;

/// <summary>
/// The device's language as a language identifier, read from the usual locale variables
/// (LANGUAGE, LC_ALL, LC_MESSAGES, LANG; e.g. "ru_RU.UTF-8" is "Russian").
/// </summary>
public static class SystemLanguage
{
    private static readonly Dictionary<string, string> ByCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = "Afrikaans", ["ar"] = "Arabic", ["eu"] = "Basque", ["be"] = "Belarusian", ["bg"] = "Bulgarian",
        ["ca"] = "Catalan", ["zh"] = "Chinese", ["cs"] = "Czech", ["da"] = "Danish", ["nl"] = "Dutch",
        ["en"] = "English", ["et"] = "Estonian", ["fo"] = "Faroese", ["fi"] = "Finnish", ["fr"] = "French",
        ["de"] = "German", ["el"] = "Greek", ["he"] = "Hebrew", ["is"] = "Icelandic", ["id"] = "Indonesian",
        ["it"] = "Italian", ["ja"] = "Japanese", ["ko"] = "Korean", ["lv"] = "Latvian", ["lt"] = "Lithuanian",
        ["nb"] = "Norwegian", ["nn"] = "Norwegian", ["no"] = "Norwegian", ["pl"] = "Polish", ["pt"] = "Portuguese",
        ["ro"] = "Romanian", ["ru"] = "Russian", ["sh"] = "SerboCroatian", ["sr"] = "SerboCroatian", ["hr"] = "SerboCroatian",
        ["sk"] = "Slovak", ["sl"] = "Slovenian", ["es"] = "Spanish", ["sv"] = "Swedish", ["th"] = "Thai",
        ["tr"] = "Turkish", ["uk"] = "Ukrainian", ["vi"] = "Vietnamese", ["hi"] = "Hindi", ["hu"] = "Hungarian",
    };

    /// <summary>The current device's language; "Unknown" when no variable names a known one.</summary>
    public static string Current() => FromLocaleVariables(Environment.GetEnvironmentVariable);

    /// <summary>The language named by the first set locale variable; "C" and "POSIX" count as English.</summary>
    public static string FromLocaleVariables(Func<string, string?> getVariable)
    {
        foreach (var name in (string[])["LANGUAGE", "LC_ALL", "LC_MESSAGES", "LANG"])
        {
            var value = getVariable(name);
            if (!string.IsNullOrWhiteSpace(value))
            {
                return FromLocale(value.Split(':')[0]);
            }
        }

        return Languages.Unknown;
    }

    /// <summary>"zh_CN.UTF-8" is "ChineseSimplified", "zh_TW" "ChineseTraditional", other Chinese locales "Chinese".</summary>
    public static string FromLocale(string locale)
    {
        var tag = locale.Split('.', '@')[0].Replace('-', '_');
        if (tag is "C" or "POSIX")
        {
            return Languages.English;
        }

        var parts = tag.Split('_');
        if (parts[0].Equals("zh", StringComparison.OrdinalIgnoreCase) && parts.Length > 1)
        {
            var region = parts[1].ToUpperInvariant();
            return region is "CN" or "SG" or "HANS" ? "ChineseSimplified" : region is "TW" or "HK" or "MO" or "HANT" ? Languages.ChineseTraditional : Languages.Chinese;
        }

        return ByCode.TryGetValue(parts[0], out var language) ? language : Languages.Unknown;
    }
}
