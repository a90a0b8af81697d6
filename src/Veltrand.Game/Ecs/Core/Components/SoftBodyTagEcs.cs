using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// Impacts of this car are softened (baked).
/// </summary>
public struct SoftBodyTagEcs : IComponentData
{
}
