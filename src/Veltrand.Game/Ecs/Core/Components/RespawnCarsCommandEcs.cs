using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// Command: rebuild every car.
/// </summary>
public struct RespawnCarsCommandEcs : IComponentData
{
}
