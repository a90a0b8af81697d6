using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// Virtual gear state of the arcade engine.
/// </summary>
public struct GearInfoEcs : IComponentData
{
    public int Gear;

    public float GearFactor;

    /// <summary>rpm.</summary>
    public float EngineRpm;
}
