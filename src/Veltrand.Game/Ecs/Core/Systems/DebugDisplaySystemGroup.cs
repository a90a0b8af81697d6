using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>Late simulation (pausable); holds no system.</summary>
[UpdateInGroup(typeof(LateSimulationSystemGroup))]
public sealed class DebugDisplaySystemGroup : CarComponentSystemGroup
{
}
