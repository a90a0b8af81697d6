using System.Numerics;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Physics;

namespace Veltrand.Ecs.Core.Systems.Physics;

/// <summary>
/// For cars tagged <see cref="AntiTurnOverTagEcs"/>: when the wheels' up vector leans more than
/// <see cref="TurnThreshold"/> sideways or lengthways in the body's frame, the roll or pitch rate is set to the step's
/// share of the way to <see cref="TurnBackSpeed"/> back toward it, never the other way. Not created by default.
/// </summary>
[DisableAutoCreation]
[UpdateInGroup(typeof(CarPhysicsSystemGroup))]
[UpdateAfter(typeof(CarUpVectorSystem))]
public sealed class AntiTurnOverSystem : SystemBase
{
    /// <summary>rad/s: the righting rate aimed at.</summary>
    public const float TurnBackSpeed = 4f;

    /// <summary>Seconds: the divisor that turns the step's rate error into the new rate.</summary>
    public const float TurnBackAccelTime = 0.01f;

    /// <summary>Body-frame x or z of the up vector beyond which righting starts.</summary>
    public const float TurnThreshold = 0.2f;

    private EntityQuery _cars = null!;
    private ComponentLookup<CarWheelsUpVectorEcs> _ups;

    protected override void OnCreate()
    {
        RequireForUpdate<PhysicsWorldSingleton>();
        RequireForUpdate<GameSettingsEcs>();
        _cars = Query().WithAll<AntiTurnOverTagEcs, PhysicsVelocity, PhysicsMass, CarWheelsUpVectorEcs>().Build();
        _ups = GetComponentLookup<CarWheelsUpVectorEcs>();
    }

    protected override void OnUpdate()
    {
        var physics = EntityManager.GetSingleton<PhysicsWorldSingleton>().PhysicsWorld;
        var share = Time.DeltaTime / TurnBackAccelTime;
        foreach (var car in _cars)
        {
            var body = physics.GetBodyIndex(car);
            if (!physics.IsDynamic(body))
            {
                continue;
            }

            var q = physics.GetRotation(body);
            var inverse = Quaternion.Conjugate(q);
            var rate = Vector3.Transform(physics.GetAngularVelocity(body), inverse);
            var up = Vector3.Transform((Vector3)_ups.GetRefUnchecked(car).Value, inverse);
            var changed = false;
            if (MathF.Abs(up.X) > TurnThreshold)
            {
                // Leaning toward +x asks for a negative rate about z.
                var s = WheelMath.Sign(up.X);
                var r = share * ((-TurnBackSpeed * s) - rate.Z);
                rate.Z = s > 0 ? MathF.Min(r, 0) : MathF.Max(r, 0);
                changed = true;
            }

            if (MathF.Abs(up.Z) > TurnThreshold)
            {
                var s = WheelMath.Sign(up.Z);
                var r = share * ((TurnBackSpeed * s) - rate.X);
                rate.X = s > 0 ? MathF.Max(r, 0) : MathF.Min(r, 0);
                changed = true;
            }

            if (changed)
            {
                physics.SetAngularVelocity(body, Vector3.Transform(rate, q));
            }
        }
    }
}
