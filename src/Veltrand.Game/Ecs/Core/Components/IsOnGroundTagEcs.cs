using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// The contact point lies above -MaxHeight in the wheel's frame (switched each step).
/// </summary>
public struct IsOnGroundTagEcs : IComponentData, IEnableableComponent
{
}
