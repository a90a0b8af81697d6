using Veltrand.Engine.Entities;

namespace Veltrand.GamePlay.MonoAuthoring;

/// <summary>
/// Marks the start marker of a track; bakes to RaceStartPointTagEcs.
/// </summary>
public sealed class RaceStartPointAuthoring : IComponentData
{
}
