using Veltrand.Engine.Entities;
using Veltrand.Engine.Rendering;

namespace Veltrand.Experimental.ReflectionBaker;

/// <summary>One baked reflection atlas in the simulation world: the probe group and mood atlas index it is for.</summary>
public sealed class ReflectionData : IComponentData
{
    public int GroupIndex { get; set; }

    public int AtlasIndex { get; set; }

    public Texture? ReflectionTexture { get; set; }
}
