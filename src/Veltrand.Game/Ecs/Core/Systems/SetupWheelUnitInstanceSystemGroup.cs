using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>Inside the build group (pausable): one-shot set-up of new wheel units.</summary>
[UpdateInGroup(typeof(BuildCarSystemGroup))]
[UpdateAfter(typeof(SetupCarInstanceSystemGroup))]
public sealed class SetupWheelUnitInstanceSystemGroup : CarComponentSystemGroup
{
}
