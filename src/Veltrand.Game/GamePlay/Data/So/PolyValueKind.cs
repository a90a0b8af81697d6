using System.Text.Json.Serialization;

namespace Veltrand.GamePlay.Data.So;

/// <summary>What a poly value is: a typed-in number, or bound to a skill or a prop amount of the context.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<PolyValueKind>))]
public enum PolyValueKind
{
    Value = 0,
    Skill = 1,
    Prop = 2,
}
