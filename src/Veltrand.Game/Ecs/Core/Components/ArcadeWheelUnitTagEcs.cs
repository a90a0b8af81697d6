using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// Template tag: a ray-cast wheel.
/// </summary>
public struct ArcadeWheelUnitTagEcs : IComponentData
{
}
