using System.Numerics;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Physics;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>
/// Drops every waiting spawn command onto the ground: a ray from 5 m above to 10 m below the command's position
/// against the ground layers; on a hit the command stands the landing height above it. A command that waits
/// for its templates is landed again each step, with the same result while the landing height is under 5 m;
/// without a hit it keeps its authored height.
/// </summary>
[UpdateInGroup(typeof(BuildCarSystemGroup))]
[UpdateAfter(typeof(ActivateCarSpawnPointSystem))]
[UpdateBefore(typeof(CarBuild.BuildCarSystem))]
public sealed class LandCarSpawnPointSystem : SystemBase
{
    private EntityQuery _commands = null!;
    private ComponentLookup<SpawnCarCommandEcs> _spawnCommands;

    protected override void OnCreate()
    {
        _commands = Query().WithAll<SpawnCarCommandEcs>().Build();
        _spawnCommands = GetComponentLookup<SpawnCarCommandEcs>();
        RequireForUpdate<PhysicsWorldSingleton>();
        RequireForUpdate<GameSettingsEcs>();
        RequireForUpdate<CarSettingsEcs>();
        RequireForUpdate(_commands);
    }

    protected override void OnUpdate()
    {
        var physics = EntityManager.GetSingleton<PhysicsWorldSingleton>().PhysicsWorld;
        var filter = new CollisionFilter(uint.MaxValue, EntityManager.GetSingleton<GameSettingsEcs>().GroundLayerMask, 0);
        var height = EntityManager.GetSingleton<CarSettingsEcs>().SpawnPointLandingHeight;
        foreach (var command in _commands)
        {
            ref var position = ref _spawnCommands[command].LocalTransform.Position;
            var p = position;
            if (physics.CastRay(new RaycastInput(p + new Vector3(0f, 5f, 0f), p - new Vector3(0f, 10f, 0f), filter), out var hit))
            {
                position = p with { Y = hit.Position.Y + height };
            }
        }
    }
}
