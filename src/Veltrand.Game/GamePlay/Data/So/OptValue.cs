using System.Text.Json.Serialization;

namespace Veltrand.GamePlay.Data.So;

/// <summary>A value the designer may leave unset; clearing keeps the old <c>_value</c>, which means nothing until set again.</summary>
public struct OptValue<T>
    where T : struct
{
    [JsonInclude]
    private bool _exists;

    [JsonInclude]
    private T _value;

    public OptValue(T? value) => OptValueRules.Write(ref _exists, ref _value, value);

    [JsonIgnore]
    public T? Value
    {
        readonly get => OptValueRules.Read(_exists, _value);
        set => OptValueRules.Write(ref _exists, ref _value, value);
    }

    public static implicit operator T?(OptValue<T> opt) => opt.Value;

    public static implicit operator OptValue<T>(T? value) => new(value);
}
