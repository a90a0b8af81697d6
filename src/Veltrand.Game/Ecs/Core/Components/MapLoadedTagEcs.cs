using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// Singleton: every car of the race is built.
/// </summary>
public struct MapLoadedTagEcs : IComponentData
{
}
