/*
 * Lists fog kinds, written to JSON by name; a defaulted 0 matches none.
 */
using System.Text.Json.Serialization;

namespace Veltrand.GamePlay.Data.So;

[JsonConverter(typeof(JsonStringEnumConverter<FogMode>))]
public enum FogMode
{
    Linear = 1,
    Exponential = 2,
    ExponentialSquared = 3,
}
