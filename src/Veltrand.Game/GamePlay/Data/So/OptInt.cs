using System.Text.Json.Serialization;

namespace Veltrand.GamePlay.Data.So;

/// <summary>An optional int: unset until the designer gives a value; clearing keeps the old <c>_value</c>.</summary>
public struct OptInt
{
    [JsonInclude]
    private bool _exists;

    [JsonInclude]
    private int _value;

    public OptInt(int? value)
    {
        _exists = value.HasValue;
        _value = value ?? default;
    }

    [JsonIgnore]
    public int? Value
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

    public static implicit operator int?(OptInt opt) => opt.Value;

    public static implicit operator OptInt(int? value) => new(value);
}
