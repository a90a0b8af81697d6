namespace Veltrand.Core.l10n;

/// <summary>The string table of one language: texts by the 32-bit hash of their lookup key.</summary>
public sealed class StringTable(string language, SerializedDictionary<int, string> table)
{
    private readonly SerializedDictionary<int, string> _table = table;

    /// <summary>The language identifier the table was loaded for.</summary>
    public string Language { get; } = language;

    public int Count => _table.Count;

    public bool TryGetString(string key, out string? text)
    {
        if (_table.TryGetValue(LocalizationUtils.GetKeyHashCode(key), out var found))
        {
            text = found;
            return true;
        }

        text = null;
        return false;
    }
}
