using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// The spawn point holds a car description.
/// </summary>
public struct SpawnPointPreparedTagEcs : IComponentData
{
}
