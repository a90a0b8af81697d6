using System.Text.Json.Serialization;

namespace Veltrand.GamePlay.Data.So;

/// <summary>An optional int: unset until the designer gives a value; clearing keeps the old <c>_value</c>, which means nothing until set again.</summary>
public struct OptInt
{
    [JsonInclude]
    private bool _exists;

    [JsonInclude]
    private int _value;

    public OptInt(int? value) => OptValueRules.Write(ref _exists, ref _value, value);

    [JsonIgnore]
    public int? Value
    {
        readonly get => OptValueRules.Read(_exists, _value);
        set => OptValueRules.Write(ref _exists, ref _value, value);
    }

    public static implicit operator int?(OptInt opt) => opt.Value;

    public static implicit operator OptInt(int? value) => new(value);
}
