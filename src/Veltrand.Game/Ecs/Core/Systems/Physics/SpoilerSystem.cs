using System.Numerics;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Physics;

namespace Veltrand.Ecs.Core.Systems.Physics;

/// <summary>
/// Spoiler down force: every car with a spoiler is pressed down along the world's up or its own (as
/// <see cref="CarSettingsEcs.SpoilersInWorldSpace"/> says) by the spoiler's curve over its speed, at a point shifted
/// along that up from the centre of mass, whether or not its wheels touch the ground. The point lies on the force's
/// own line, so only the linear velocity changes.
/// </summary>
[UpdateInGroup(typeof(CarPhysicsSystemGroup))]
public sealed class SpoilerSystem : SystemBase
{
    private EntityQuery _cars = null!;
    private ComponentLookup<SpoilerEcs> _spoilers;

    protected override void OnCreate()
    {
        RequireForUpdate<CarSettingsEcs>();
        RequireForUpdate<PhysicsWorldSingleton>();
        _cars = Query().WithAll<CarEcs, SpoilerEcs>().Build();
        _spoilers = GetComponentLookup<SpoilerEcs>();
    }

    protected override void OnUpdate()
    {
        var worldUp = EntityManager.GetSingleton<CarSettingsEcs>().SpoilersInWorldSpace;
        var physics = EntityManager.GetSingleton<PhysicsWorldSingleton>().PhysicsWorld;
        var dt = Time.DeltaTime;
        foreach (var car in _cars)
        {
            var body = physics.GetBodyIndex(car);
            var spoiler = _spoilers.GetRefUnchecked(car).SpoilerData.ResolveBlob();
            if (!physics.IsDynamic(body) || !spoiler.IsCreated)
            {
                continue;
            }

            var data = spoiler.Value;
            var up = worldUp ? Vector3.UnitY : Vector3.Transform(Vector3.UnitY, physics.GetRotation(body));
            var factor = data.Curve.Evaluate(physics.GetLinearVelocity(body).Length(), 0f, data.MaxSpeed);
            var point = physics.GetCenterOfMass(body) + (up * data.VertForcePointShift);
            physics.ApplyImpulse(body, -up * (factor * data.MaxForce * dt), point);
        }
    }
}
