using System.Numerics;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Physics;

namespace Veltrand.Ecs.Core.Systems.Physics;

/// <summary>
/// For cars tagged <see cref="AntiJumpTagEcs"/>: with no ground from 1 m above to 1.3 m below the body's position,
/// the vertical velocity is at most −<see cref="MaxJump"/>, so a rising car stops rising at once. Not created by
/// default.
/// </summary>
[DisableAutoCreation]
[UpdateInGroup(typeof(CarPhysicsSystemGroup))]
public sealed class AntiFlySystem : SystemBase
{
    /// <summary>m/s: the least downward speed of a car without ground below.</summary>
    public const float MaxJump = 0.3f;

    private const float ProbeAbove = 1f;
    private const float ProbeBelow = 1.3f;

    private EntityQuery _cars = null!;
    private ComponentLookup<PhysicsCollider> _colliders;

    protected override void OnCreate()
    {
        RequireForUpdate<PhysicsWorldSingleton>();
        RequireForUpdate<GameSettingsEcs>();
        _cars = Query().WithAll<PhysicsVelocity, PhysicsMass, AntiJumpTagEcs, PhysicsCollider>().Build();
        _colliders = GetComponentLookup<PhysicsCollider>();
    }

    protected override void OnUpdate()
    {
        var physics = EntityManager.GetSingleton<PhysicsWorldSingleton>().PhysicsWorld;
        var ground = EntityManager.GetSingleton<GameSettingsEcs>().GroundLayerMask;
        foreach (var car in _cars)
        {
            var body = physics.GetBodyIndex(car);
            var collider = _colliders.GetRefUnchecked(car).Value;
            if (!physics.IsDynamic(body) || !collider.IsCreated)
            {
                continue;
            }

            var p = physics.GetPosition(body);
            var probe = new RaycastInput(p + new Vector3(0, ProbeAbove, 0), p - new Vector3(0, ProbeBelow, 0), new CollisionFilter(collider.Value.Filter.BelongsTo, ground));
            if (physics.CastRay(probe, out _))
            {
                continue;
            }

            var v = physics.GetLinearVelocity(body);
            physics.SetLinearVelocity(body, v with { Y = MathF.Min(v.Y, -MaxJump) });
        }
    }
}
