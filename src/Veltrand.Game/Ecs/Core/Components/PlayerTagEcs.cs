using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// The player's car.
/// </summary>
public struct PlayerTagEcs : IComponentData
{
}
