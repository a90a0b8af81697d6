using System.Text.Json.Serialization;

namespace Veltrand.Core.l10n;

/// <summary>
/// A dictionary stored in the "m_Keys"/"m_Values" form through conversions, so keys and values can be
/// kept as other types than they are used as (for example ids stored as text). A concrete subclass carries
/// the same <see cref="JsonConverterAttribute"/> (the serializer does not inherit it).
/// </summary>
[JsonConverter(typeof(SerializedDictionaryJsonConverterFactory))]
public abstract class SerializedDictionary<TKey, TValue, TStoredKey, TStoredValue> : Dictionary<TKey, TValue>
    where TKey : notnull
{
    public abstract TStoredKey SerializeKey(TKey key);

    public abstract TStoredValue SerializeValue(TValue value);

    public abstract TKey DeserializeKey(TStoredKey key);

    public abstract TValue DeserializeValue(TStoredValue value);
}
