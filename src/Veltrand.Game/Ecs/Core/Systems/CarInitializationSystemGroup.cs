using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>Initialization phase (pausable): blob slots, race clock, road set-up, track loading, service injection, random seed.</summary>
[UpdateInGroup(typeof(InitializationSystemGroup))]
[UpdateAfter(typeof(PreCarInitializationSystemGroup))]
public sealed class CarInitializationSystemGroup : CarComponentSystemGroup
{
}
