using Veltrand.Engine.Entities;

namespace Veltrand.GamePlay.MonoAuthoring;

/// <summary>
/// Marks the finish marker of a track; bakes to RaceFinishPointTagEcs.
/// </summary>
public sealed class RaceFinishPointAuthoring : IComponentData
{
}
