using Veltrand.Core.Data;
using Veltrand.Engine.Rendering;

namespace Veltrand.ContentSystem;

/// <summary>
/// What the boot's shader prewarm draws: the vertex layouts, the materials with the layouts each is drawn with, and
/// the textures they use. Collected from the scenes and templates by the tools' "collect-shader-variants".
/// </summary>
public sealed class ShaderVariantsPreset : DataObject
{
    /// <summary>One vertex layout per entry.</summary>
    public ShaderVariantsBuilder.DescContainer[] Descriptors = [];

    /// <summary>The materials by name (<see cref="RenderMaterial"/>).</summary>
    public string[] Materials = [];

    public string[] Textures = [];

    /// <summary>One entry per material: its textures by index into <see cref="Textures"/>.</summary>
    public ShaderVariantsBuilder.TextureIndexContainer[] MaterialsToTexturesMap = [];

    /// <summary>One entry per material: the indices into <see cref="Descriptors"/> it is drawn with.</summary>
    public ShaderVariantsBuilder.IndexContainer[] MaterialsToDescriptorsMap = [];
}
