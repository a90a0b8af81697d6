using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// On a spawn listener: one built car.
/// </summary>
public struct CarSpawnedItemEcs : IBufferElementData
{
    public Entity Car;
}
