using System.Numerics;
using System.Text.Json.Serialization;

namespace Veltrand.GamePlay.Data.So;

/// <summary>An optional Vector3: unset until the designer gives a value; clearing keeps the old <c>_value</c>, which means nothing until set again.</summary>
public struct OptVector3
{
    [JsonInclude]
    private bool _exists;

    [JsonInclude]
    private Vector3 _value;

    public OptVector3(Vector3? value) => OptValueRules.Write(ref _exists, ref _value, value);

    [JsonIgnore]
    public Vector3? Value
    {
        readonly get => OptValueRules.Read(_exists, _value);
        set => OptValueRules.Write(ref _exists, ref _value, value);
    }

    public static implicit operator Vector3?(OptVector3 opt) => opt.Value;

    public static implicit operator OptVector3(Vector3? value) => new(value);
}
