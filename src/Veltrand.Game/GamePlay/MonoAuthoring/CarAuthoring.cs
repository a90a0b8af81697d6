using Veltrand.Engine.Entities;

namespace Veltrand.GamePlay.MonoAuthoring;

/// <summary>
/// Marks a car body template; bakes to CarEcs.
/// </summary>
public sealed class CarAuthoring : IComponentData
{
}
