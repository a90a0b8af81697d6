using Veltrand.Core.Data;
using Veltrand.GamePlay.Data;

namespace Veltrand.Core.l10n;

/// <summary>
/// Which font shows which languages. A font is named as text elements name it: the file name without ".ttf"
/// in the "fonts" folder of the read-only data folder (e.g. "DejaVuSans"). Loaded by its name "FontsSettings".
/// </summary>
public sealed class FontsSettings : DataObject, IDesignDataRules
{
    public const string AssetName = "FontsSettings";

    public string DefaultFont = string.Empty;

    /// <summary>At least one; the first set whose languages include the actual language gives the font.</summary>
    public CharSet[] CharSets = [];

    /// <summary>Characters added to every font's character set (font generation only).</summary>
    public CharRange[] SharedChars = [];

    /// <summary>The font of the first character set that covers <paramref name="language"/>; <see cref="DefaultFont"/> when none does.</summary>
    public string FontFor(string language)
    {
        foreach (var set in CharSets)
        {
            if (set.Covers(language))
            {
                return set.Font;
            }
        }

        return DefaultFont;
    }

    /// <summary>Problems of the authored data, one line each, naming the set.</summary>
    public IEnumerable<string> Check()
    {
        if (CharSets.Length == 0)
        {
            yield return "FontsSettings: CharSets is empty";
        }

        for (var i = 0; i < CharSets.Length; i++)
        {
            foreach (var problem in CharSets[i].Check())
            {
                yield return $"FontsSettings: CharSets[{i}]: {problem}";
            }
        }
    }

    /// <summary>The content check runs <see cref="Check"/>.</summary>
    IEnumerable<string> IDesignDataRules.CheckRules() => Check();
}
