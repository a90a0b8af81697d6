/*
 * Matches a font to languages and validates that authored entry. FontsSettings asks each set in
 * order whether it covers the language and takes the first match's font, so overlapping sets
 * depend on their order. Its own check gathers the problem lines yielded here, prefixed with the
 * set's index.
 */
using System.Text.RegularExpressions;

namespace Veltrand.Core.l10n;

/// <summary>A font and the languages it shows, by number or by patterns over language identifiers.</summary>
public sealed class CharSet
{
    public string Name = string.Empty;

    public string Font = string.Empty;

    /// <summary>Language numbers (see <see cref="Languages.All"/>).</summary>
    public int[] Languages = [];

    /// <summary>Regular expressions matched anywhere in a language identifier.</summary>
    public string[] LanguagesRegexs = [];

    /// <summary>
    /// Numbers are tried before patterns. A malformed pattern throws once it is reached, so
    /// patterns must parse.
    /// </summary>
    public bool Covers(string language) =>
        Array.Exists(Languages, n => l10n.Languages.NameOf(n) == language)
        || Array.Exists(LanguagesRegexs, p => Regex.IsMatch(language, p, RegexOptions.CultureInvariant));

    public bool CheckName() => !string.IsNullOrWhiteSpace(Name);

    public bool CheckLanguages() => Languages.Length + LanguagesRegexs.Length > 0;

    /// <summary>
    /// Runs lazily as the caller enumerates, and one problem does not stop the later checks.
    /// </summary>
    public IEnumerable<string> Check()
    {
        if (!CheckName())
        {
            yield return "Name is blank";
        }

        if (!CheckLanguages())
        {
            yield return $"'{Name}' names no language (Languages and LanguagesRegexs are both empty)";
        }

        foreach (var number in Languages)
        {
            // With 44 identifiers, 43 passes and 44 is reported.
            if (number < 0 || number >= l10n.Languages.All.Count)
            {
                yield return $"'{Name}': Languages: {number} is not a language number (0 to {l10n.Languages.All.Count - 1})";
            }
        }

        foreach (var pattern in LanguagesRegexs)
        {
            var error = PatternError(pattern);
            if (error != null)
            {
                yield return $"'{Name}': LanguagesRegexs: '{pattern}' {error}";
            }
        }
    }

    private static string? PatternError(string pattern)
    {
        try
        {
            // Constructing the Regex parses the pattern without matching anything; bad syntax
            // throws ArgumentException, which becomes the returned text.
            _ = new Regex(pattern, RegexOptions.CultureInvariant);
            return null;
        }
        catch (ArgumentException e)
        {
            return "is not a regular expression: " + e.Message;
        }
    }
}
