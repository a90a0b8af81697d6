using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>Initialization phase (pausable); holds no system.</summary>
[UpdateInGroup(typeof(InitializationSystemGroup))]
public sealed class DataSyncSystemGroup : CarComponentSystemGroup
{
}
