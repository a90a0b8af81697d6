using System.Text.Json.Serialization;
using System.Text.RegularExpressions;
using Veltrand.Core.Data;

namespace Veltrand.Core.l10n;

/// <summary>What the automatic localization of views leaves alone.</summary>
public sealed class LocalizationSettings : SingletonDataObject<LocalizationSettings>
{
    /// <summary>An export of strings keeps entries no longer used by the game (authoring only).</summary>
    public bool KeepOrphans = true;

    [JsonInclude]
    [JsonPropertyName("_garbagePhrases")]
    private string[] _garbagePhrases = [];

    [JsonInclude]
    [JsonPropertyName("_forbiddenPatterns")]
    private string[] _forbiddenPatterns = [];

    /// <summary>Texts never localized automatically; compared with the trimmed lower-case text, so author them in lower case.</summary>
    [JsonIgnore]
    public HashSet<string> GarbagePhrases { get; } = new(StringComparer.Ordinal);

    /// <summary>Patterns of texts never localized automatically.</summary>
    [JsonIgnore]
    public List<Regex> ForbiddenPatterns { get; } = [];

    /// <summary>Sets both lists (for code-made settings) and rebuilds the lookups.</summary>
    public void SetPhrases(string[] garbagePhrases, string[] forbiddenPatterns)
    {
        _garbagePhrases = garbagePhrases;
        _forbiddenPatterns = forbiddenPatterns;
        Rebuild();
    }

    protected override void OnLoaded() => Rebuild();

    private void Rebuild()
    {
        GarbagePhrases.Clear();
        GarbagePhrases.UnionWith(_garbagePhrases);
        ForbiddenPatterns.Clear();
        ForbiddenPatterns.AddRange(_forbiddenPatterns.Select(p => new Regex(p, RegexOptions.Compiled | RegexOptions.CultureInvariant)));
    }
}
