using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// The spawn point has issued its spawn command.
/// </summary>
public struct SpawnPointActivatedTagEcs : IComponentData
{
}
