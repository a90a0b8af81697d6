using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// The roof object of a car whose data has a roof template.
/// </summary>
public struct CarRoofEcs : IComponentData
{
    public Entity Roof;

    /// <summary>Metres; 2 at build.</summary>
    public float Height;
}
