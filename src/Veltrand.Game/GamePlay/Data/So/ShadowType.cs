/*
 * Lists the shadow kinds that JSON writes as names, not numbers.
 */
using System.Text.Json.Serialization;

namespace Veltrand.GamePlay.Data.So;

[JsonConverter(typeof(JsonStringEnumConverter<ShadowType>))]
public enum ShadowType
{
    None = 0,
    Hard = 1,
    Soft = 2,
}
