using System.Text.Json.Serialization;

namespace Veltrand.GamePlay.Data.So;

/// <summary>An optional float: unset until the designer gives a value; clearing keeps the old <c>_value</c>, which means nothing until set again.</summary>
public struct OptFloat
{
    [JsonInclude]
    private bool _exists;

    [JsonInclude]
    private float _value;

    public OptFloat(float? value) => OptValueRules.Write(ref _exists, ref _value, value);

    [JsonIgnore]
    public float? Value
    {
        readonly get => OptValueRules.Read(_exists, _value);
        set => OptValueRules.Write(ref _exists, ref _value, value);
    }

    public static implicit operator float?(OptFloat opt) => opt.Value;

    public static implicit operator OptFloat(float? value) => new(value);
}
