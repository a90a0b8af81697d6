using System.Text.Json.Serialization;

namespace Veltrand.GamePlay.Data.So;

/// <summary>Where ambient light comes from.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<AmbientMode>))]
public enum AmbientMode
{
    Skybox = 0,
    Gradient = 1,
    Flat = 3,
}
