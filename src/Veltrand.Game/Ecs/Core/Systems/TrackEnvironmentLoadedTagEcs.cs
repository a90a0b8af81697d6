using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>On the track entity: the other-environment group is loaded as well.</summary>
public struct TrackEnvironmentLoadedTagEcs : IComponentData
{
}
