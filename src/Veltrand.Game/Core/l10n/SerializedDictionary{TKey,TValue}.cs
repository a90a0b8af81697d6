using System.Text.Json.Serialization;

namespace Veltrand.Core.l10n;

/// <summary>
/// A dictionary stored as two parallel JSON arrays, "m_Keys" and "m_Values" (other members are ignored).
/// Reading adds the pairs in index order; a repeated key or fewer values than keys is an error.
/// Writing emits the pairs in enumeration order.
/// </summary>
[JsonConverter(typeof(SerializedDictionaryJsonConverterFactory))]
public class SerializedDictionary<TKey, TValue> : Dictionary<TKey, TValue>
    where TKey : notnull
{
    public SerializedDictionary()
    {
    }

    public SerializedDictionary(IDictionary<TKey, TValue> pairs)
        : base(pairs)
    {
    }
}
