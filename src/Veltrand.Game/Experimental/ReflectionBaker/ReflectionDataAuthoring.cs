using Veltrand.Engine.Entities;

namespace Veltrand.Experimental.ReflectionBaker;

/// <summary>
/// A baked atlas in a reflection sub-scene: group, atlas index and the atlas image (a path under the content
/// folder); bakes to an entity without transform carrying <see cref="ReflectionData"/>.
/// </summary>
public sealed class ReflectionDataAuthoring : IComponentData
{
    public int GroupIndex { get; set; }

    public int AtlasIndex { get; set; }

    public string ReflectionTexture { get; set; } = string.Empty;
}
