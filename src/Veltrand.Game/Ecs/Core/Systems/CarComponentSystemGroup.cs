using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>
/// Base of every car group of the game: it, and everything inside it, updates only while the
/// <see cref="RaceUnpausedTagEcs"/> singleton exists, so the race pause stops whole subtrees with one
/// singleton test per group and frame.
/// </summary>
public abstract class CarComponentSystemGroup : ComponentSystemGroup
{
    protected override void OnCreate()
    {
        base.OnCreate();
        RequireForUpdate<RaceUnpausedTagEcs>();
    }
}
