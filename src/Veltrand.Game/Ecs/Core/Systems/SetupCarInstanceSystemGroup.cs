using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>Inside the build group (pausable): one-shot set-up of a new car body.</summary>
[UpdateInGroup(typeof(BuildCarSystemGroup))]
public sealed class SetupCarInstanceSystemGroup : CarComponentSystemGroup
{
}
