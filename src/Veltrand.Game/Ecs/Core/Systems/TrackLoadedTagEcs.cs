using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>On the track entity: the start-environment, blocks and base groups are loaded.</summary>
public struct TrackLoadedTagEcs : IComponentData
{
}
