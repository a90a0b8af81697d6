using System.Text.Json.Serialization;

namespace Veltrand.GamePlay.Data.So;

/// <summary>
/// A value the designer may leave unset. Clearing keeps the old <c>_value</c> (it means nothing until set again).
/// </summary>
public struct OptValue<T>
    where T : struct
{
    [JsonInclude]
    private bool _exists;

    [JsonInclude]
    private T _value;

    public OptValue(T? value)
    {
        _exists = value.HasValue;
        _value = value ?? default;
    }

    [JsonIgnore]
    public T? Value
    {
        readonly get => _exists ? _value : null;
        set
        {
            if (value.HasValue)
            {
                _value = value.Value;
                _exists = true;
            }
            else
            {
                _exists = false;
            }
        }
    }

    public static implicit operator T?(OptValue<T> opt) => opt.Value;

    public static implicit operator OptValue<T>(T? value) => new(value);
}
