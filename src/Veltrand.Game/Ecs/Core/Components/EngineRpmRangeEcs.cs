using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// Engine speed range from the engine blob.
/// </summary>
public struct EngineRpmRangeEcs : IComponentData
{
    /// <summary>rpm.</summary>
    public int Min;

    /// <summary>rpm.</summary>
    public int Max;
}
