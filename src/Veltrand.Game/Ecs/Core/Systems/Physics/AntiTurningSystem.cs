using System.Numerics;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Physics;

namespace Veltrand.Ecs.Core.Systems.Physics;

/// <summary>
/// For cars tagged <see cref="AntiTurningTagEcs"/>: the yaw rate about the body's own up axis is clamped to
/// ±<see cref="MaxTurning"/>; the other body-axis rates stay. Not created by default.
/// </summary>
[DisableAutoCreation]
[UpdateInGroup(typeof(CarPhysicsSystemGroup))]
public sealed class AntiTurningSystem : SystemBase
{
    /// <summary>rad/s about the body's up axis.</summary>
    public const float MaxTurning = 4f;

    private EntityQuery _cars = null!;

    protected override void OnCreate()
    {
        RequireForUpdate<PhysicsWorldSingleton>();
        _cars = Query().WithAll<PhysicsVelocity, PhysicsMass, AntiTurningTagEcs>().Build();
    }

    protected override void OnUpdate()
    {
        var physics = EntityManager.GetSingleton<PhysicsWorldSingleton>().PhysicsWorld;
        foreach (var car in _cars)
        {
            var body = physics.GetBodyIndex(car);
            if (!physics.IsDynamic(body))
            {
                continue;
            }

            var q = physics.GetRotation(body);
            var local = Vector3.Transform(physics.GetAngularVelocity(body), Quaternion.Conjugate(q));
            if (MathF.Abs(local.Y) > MaxTurning)
            {
                local.Y = Math.Clamp(local.Y, -MaxTurning, MaxTurning);
                physics.SetAngularVelocity(body, Vector3.Transform(local, q));
            }
        }
    }
}
