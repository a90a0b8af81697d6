using Veltrand.Engine.Entities;

namespace Veltrand.GamePlay.MonoAuthoring;

/// <summary>
/// Bakes to SteeringEcs.
/// </summary>
public sealed class SteeringAuthoring : IComponentData
{
}
