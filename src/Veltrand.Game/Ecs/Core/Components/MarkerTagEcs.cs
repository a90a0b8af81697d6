using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// Marker object; read by nobody.
/// </summary>
public struct MarkerTagEcs : IComponentData
{
}
