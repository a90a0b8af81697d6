using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// Marks a physics contact body; read by nobody.
/// </summary>
public struct PhysContactMarkerTagEcs : IComponentData
{
}
