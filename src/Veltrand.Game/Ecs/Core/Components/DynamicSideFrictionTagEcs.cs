using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// Template tag: the wheel gets a side friction force and side impulse.
/// </summary>
public struct DynamicSideFrictionTagEcs : IComponentData
{
}
