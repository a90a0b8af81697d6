using Veltrand.Engine.Entities;

namespace Veltrand.GamePlay.MonoAuthoring;

/// <summary>
/// Bakes to PhysContactMarkerTagEcs.
/// </summary>
public sealed class PhysContactMarkerTagAuthoring : IComponentData
{
}
