namespace Veltrand.Core.l10n;

/// <summary>
/// Language identifiers: the English names the platform uses for the system language, numbered as
/// font settings refer to them.
/// </summary>
public static class Languages
{
    public const string English = "English";
    public const string Chinese = "Chinese";
    public const string ChineseTraditional = "ChineseTraditional";
    public const string Unknown = "Unknown";

    /// <summary>All 44 identifiers; the index is the language's number ("English" is 10).</summary>
    public static readonly IReadOnlyList<string> All =
    [
        "Afrikaans", "Arabic", "Basque", "Belarusian", "Bulgarian", "Catalan", "Chinese", "Czech", "Danish", "Dutch",
        "English", "Estonian", "Faroese", "Finnish", "French", "German", "Greek", "Hebrew", "Icelandic", "Indonesian",
        "Italian", "Japanese", "Korean", "Latvian", "Lithuanian", "Norwegian", "Polish", "Portuguese", "Romanian", "Russian",
        "SerboCroatian", "Slovak", "Slovenian", "Spanish", "Swedish", "Thai", "Turkish", "Ukrainian", "Vietnamese", "ChineseSimplified",
        "ChineseTraditional", "Hindi", "Unknown", "Hungarian",
    ];

    /// <summary>The identifier of a language number; "Unknown" outside the list.</summary>
    public static string NameOf(int number) => number >= 0 && number < All.Count ? All[number] : Unknown;

    /// <summary>The system language as the game uses it: "Chinese" becomes "ChineseTraditional".</summary>
    public static string ChineseFix(string systemLanguage) => systemLanguage == Chinese ? ChineseTraditional : systemLanguage;
}
