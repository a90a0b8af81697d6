using System.Text.Json.Serialization;

namespace Veltrand.GamePlay.Data.So;

/// <summary>An optional float: unset until the designer gives a value; clearing keeps the old <c>_value</c>.</summary>
public struct OptFloat
{
    [JsonInclude]
    private bool _exists;

    [JsonInclude]
    private float _value;

    public OptFloat(float? value)
    {
        _exists = value.HasValue;
        _value = value ?? default;
    }

    [JsonIgnore]
    public float? Value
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

    public static implicit operator float?(OptFloat opt) => opt.Value;

    public static implicit operator OptFloat(float? value) => new(value);
}
