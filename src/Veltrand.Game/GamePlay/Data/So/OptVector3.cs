using System.Numerics;
using System.Text.Json.Serialization;

namespace Veltrand.GamePlay.Data.So;

/// <summary>An optional Vector3: unset until the designer gives a value; clearing keeps the old <c>_value</c>.</summary>
public struct OptVector3
{
    [JsonInclude]
    private bool _exists;

    [JsonInclude]
    private Vector3 _value;

    public OptVector3(Vector3? value)
    {
        _exists = value.HasValue;
        _value = value ?? default;
    }

    [JsonIgnore]
    public Vector3? Value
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

    public static implicit operator Vector3?(OptVector3 opt) => opt.Value;

    public static implicit operator OptVector3(Vector3? value) => new(value);
}
