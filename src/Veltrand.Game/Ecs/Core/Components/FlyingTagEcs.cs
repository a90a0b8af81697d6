using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// The wheel is farther than MinHeight from its contact, or has none.
/// </summary>
public struct FlyingTagEcs : IComponentData, IEnableableComponent
{
}
