using System.Numerics;
using Veltrand.Core;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Engine.Physics;

namespace Veltrand.Ecs.Core.Systems.CarMechanics;

/// <summary>
/// The ground point and normal under each car, from a vertical ray from 1 m above to 10 m below its origin
/// against the ground layers. A car whose ray misses keeps its last point.
/// </summary>
[UpdateInGroup(typeof(CarMechanicsSystemGroup))]
public sealed class CarGroundPointSystem : SystemBase
{
    private const float Above = 1f;
    private const float Below = 10f;

    private EntityQuery _cars = null!;
    private ComponentLookup<LocalToWorld> _worlds;
    private ComponentLookup<GroundPointEcs> _groundPoints;

    protected override void OnCreate()
    {
        RequireForUpdate<PhysicsWorldSingleton>();
        RequireForUpdate<GameSettingsEcs>();
        _cars = Query().WithAll<LocalToWorld, GroundPointEcs>().Build();
        _worlds = GetComponentLookup<LocalToWorld>();
        _groundPoints = GetComponentLookup<GroundPointEcs>();
    }

    protected override void OnUpdate()
    {
        var physics = EntityManager.GetSingleton<PhysicsWorldSingleton>().PhysicsWorld;
        var filter = new CollisionFilter(uint.MaxValue, EntityManager.GetSingleton<GameSettingsEcs>().GroundLayerMask, 0);
        foreach (var car in _cars)
        {
            var position = _worlds.GetRefUnchecked(car).Position;
            var ray = new RaycastInput(position + (Vector3.UnitY * Above), position - (Vector3.UnitY * Below), filter);
            if (physics.CastRay(ray, out var hit))
            {
                ref var ground = ref _groundPoints.GetRefUnchecked(car);
                ground.Point = hit.Position;
                ground.Normal = MathUtils.NormVec3.CreateFromNorm(hit.SurfaceNormal);
            }
        }
    }
}
