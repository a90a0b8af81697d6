/*
 * Names the storage type of a vertex attribute's components; JSON writes the member name rather
 * than the number beside it.
 */
using System.Text.Json.Serialization;

namespace Veltrand.Engine.Rendering;

/// <summary>How a vertex attribute's components are stored.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<VertexAttributeFormat>))]
public enum VertexAttributeFormat
{
    Float32 = 0,
    Float16 = 1,
    UNorm8 = 2,
    SNorm8 = 3,
    UNorm16 = 4,
    SNorm16 = 5,
    UInt8 = 6,
    SInt8 = 7,
    UInt16 = 8,
    SInt16 = 9,
    UInt32 = 10,
    SInt32 = 11,
}
