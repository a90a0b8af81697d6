using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Physics;
using Veltrand.GamePlay.Services;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>
/// Mirrors the pause service into the world: while the game runs unpaused the <see cref="RaceUnpausedTagEcs"/>
/// singleton exists and the physics group is enabled; a pause destroys the tag and disables the group. Both
/// change at once (no command buffer), so the car groups of the same frame already see it.
/// </summary>
[UpdateInGroup(typeof(PreCarInitializationSystemGroup))]
public sealed class RacePauseSystem : SystemBase
{
    private GamePauseService? _pauseService;
    private SystemBase? _fixedSystems;
    private EntityQuery _tag = null!;

    protected override void OnCreate()
    {
        this.RequireServicesForUpdate();
        _fixedSystems = World.GetExistingSystem(typeof(PhysicsSystemGroup));
        _tag = Query().WithAll<RaceUnpausedTagEcs>().Build();
    }

    protected override void OnUpdate()
    {
        _pauseService ??= this.GetService<GamePauseService>();
        if (_pauseService is null)
        {
            return;
        }

        var tagPresent = !_tag.IsEmpty;
        var paused = _pauseService.IsPaused;
        if (tagPresent != paused)
        {
            return;
        }

        if (_fixedSystems is not null)
        {
            _fixedSystems.Enabled = !paused;
        }

        if (paused)
        {
            EntityManager.DestroyEntities(_tag);
        }
        else
        {
            EntityManager.CreateSingleton<RaceUnpausedTagEcs>();
        }
    }
}
