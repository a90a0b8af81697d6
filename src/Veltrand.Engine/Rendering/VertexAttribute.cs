/*
 * Names the role of each vertex attribute; JSON writes the member name, so renaming one changes
 * the written form.
 */
using System.Text.Json.Serialization;

namespace Veltrand.Engine.Rendering;

/// <summary>What a vertex attribute holds.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<VertexAttribute>))]
public enum VertexAttribute
{
    Position = 0,
    Normal = 1,
    Tangent = 2,
    Color = 3,
    TexCoord0 = 4,
    TexCoord1 = 5,
    TexCoord2 = 6,
    TexCoord3 = 7,
    BlendWeight = 12,
    BlendIndices = 13,
}
