using System.Text.Json.Serialization;
using Veltrand.Core.Data;

namespace Veltrand.GamePlay.Data.So;

/// <summary>
/// A map from a data asset to a value, stored as two parallel lists (<c>m_Keys</c>, <c>m_Values</c>) of
/// equal length. Lookups compare ids, so no key is loaded to find a value.
/// </summary>
public sealed class AssetMap<TKey, TValue>
    where TKey : DataObject
{
    [JsonInclude]
    [JsonPropertyName("m_Keys")]
    private List<DataId<TKey>> _keys = [];

    [JsonInclude]
    [JsonPropertyName("m_Values")]
    private List<TValue> _values = [];

    [JsonIgnore]
    public int Count => Math.Min(_keys.Count, _values.Count);

    [JsonIgnore]
    public IReadOnlyList<DataId<TKey>> Keys => _keys;

    [JsonIgnore]
    public IReadOnlyList<TValue> Values => _values;

    /// <summary>Adds or replaces the value of <paramref name="key"/>.</summary>
    public void Set(DataId<TKey> key, TValue value)
    {
        var index = IndexOf(key);
        if (index >= 0)
        {
            _values[index] = value;
            return;
        }

        _keys.Add(key);
        _values.Add(value);
    }

    public bool TryGetValue(DataId<TKey> key, out TValue value)
    {
        var index = IndexOf(key);
        if (index >= 0)
        {
            value = _values[index];
            return true;
        }

        value = default!;
        return false;
    }

    private int IndexOf(DataId<TKey> key)
    {
        var count = Count;
        for (var i = 0; i < count; i++)
        {
            if (_keys[i] == key)
            {
                return i;
            }
        }

        return -1;
    }
}
