using System.Numerics;
using Veltrand.Core;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Physics;

namespace Veltrand.Ecs.Core.Systems.Physics;

/// <summary>
/// The arcade drift. For every car steered at least <see cref="DriftSettingsEcs.MinSteering"/> and moving forward at
/// 1 m/s or more, an angular impulse about the wheels' up vector drives the drift angle toward
/// <see cref="DriftSettingsEcs.MaxDriftAngle"/> times the steering (harder with speed and the pedal difference) and
/// damps the yaw rate, and a linear impulse cuts the sideways speed, handing part of it back as forward speed; the
/// car's drifting factor scales all of it. The car then carries <see cref="DriftingTagEcs"/>, added and removed
/// through the end-of-step buffer, so every system of this step, and the drift counting until the next, sees the
/// tag as it was. First in the car physics: the up vector is the previous step's.
/// </summary>
[UpdateInGroup(typeof(CarPhysicsSystemGroup), OrderFirst = true)]
public sealed class DriftAssistSystem : SystemBase
{
    /// <summary>m/s along the planar forward below which no car drifts.</summary>
    public const float MinForwardSpeed = 1f;

    /// <summary>Radians of target angle below which the drift ends.</summary>
    public const float MinTargetAngle = 0.0001f;

    private EntityQuery _cars = null!;
    private ComponentLookup<CarEcs> _carData;
    private ComponentLookup<CarPedalsEcs> _pedals;
    private ComponentLookup<CarWheelsUpVectorEcs> _ups;
    private ComponentLookup<DriftingFactorEcs> _factors;
    private ComponentLookup<SteeringEcs> _steering;
    private ComponentLookup<PhysicsMass> _masses;
    private ComponentLookup<DriftingTagEcs> _tags;

    protected override void OnCreate()
    {
        RequireForUpdate<DriftSettingsEcs>();
        RequireForUpdate<PhysicsWorldSingleton>();
        _cars = Query()
            .WithAll<CarEcs, CarPedalsEcs, CarWheelsUpVectorEcs, DriftingFactorEcs>()
            .WithAll<SteeringEcs, PhysicsMass>()
            .Build();
        _carData = GetComponentLookup<CarEcs>();
        _pedals = GetComponentLookup<CarPedalsEcs>();
        _ups = GetComponentLookup<CarWheelsUpVectorEcs>();
        _factors = GetComponentLookup<DriftingFactorEcs>();
        _steering = GetComponentLookup<SteeringEcs>();
        _masses = GetComponentLookup<PhysicsMass>();
        _tags = GetComponentLookup<DriftingTagEcs>();
    }

    protected override void OnUpdate()
    {
        var settings = EntityManager.GetSingleton<DriftSettingsEcs>();
        var physics = EntityManager.GetSingleton<PhysicsWorldSingleton>().PhysicsWorld;
        var dt = Time.DeltaTime;
        foreach (var car in _cars)
        {
            SetDrifting(car, Drift(car, physics, settings, dt));
        }
    }

    /// <summary>Pushes the car when it drifts; whether it does.</summary>
    private bool Drift(Entity car, PhysicsWorld physics, in DriftSettingsEcs settings, float dt)
    {
        var s = _steering.GetRefUnchecked(car).Value;
        if (MathF.Abs(s) < settings.MinSteering)
        {
            return false;
        }

        var body = physics.GetBodyIndex(car);
        if (!physics.IsDynamic(body))
        {
            return false;
        }

        var v = physics.GetLinearVelocity(body);
        var omega = physics.GetAngularVelocity(body);
        var q = physics.GetRotation(body);
        var m = physics.GetMass(body);
        Vector3 u = _ups.GetRefUnchecked(car).Value;
        var f = Vector3.Cross(Vector3.Transform(Vector3.UnitX, q), u);
        if (Vector3.Dot(v, f) < MinForwardSpeed)
        {
            return false;
        }

        var speed = v.Length();
        var w = speed / _carData.GetRefUnchecked(car).Skills.MaxSpeed;
        w = float.IsNaN(w) ? 1f : Math.Clamp(w, 0f, 1f);
        var a = AssistMath.SignedAngleDegrees(v, f, u) * CarConstants.Deg2Rad;
        var maxAngle = settings.MaxDriftAngle;
        var x = Math.Clamp(((WheelMath.Sign(s) * w) + s + (a / maxAngle)) / 3f, -1f, 1f);
        var d = AssistMath.PowModule(x, settings.DriftingPower);
        if ((s > 0 && d < 0) || (s < 0 && d > 0))
        {
            d = 0;
        }

        var factor = _factors.GetRefUnchecked(car).Value;
        var target = a + (((maxAngle * s) - a) * (float)Math.Pow(factor, 3));
        if (MathF.Abs(target) < MinTargetAngle)
        {
            return false;
        }

        var e = Math.Clamp((target / maxAngle) - (a / maxAngle), -1f, 1f);
        var g = AssistMath.PowModule(e, settings.AccelPower);
        ref readonly var pedals = ref _pedals.GetRefUnchecked(car);
        var p = Math.Clamp(MathF.Abs(pedals.AccelPedal - pedals.BrakePedal), 0f, 1f);
        var yaw = Vector3.Dot(omega, u);
        var change = ((dt * (settings.MaxAngularAccel * g) * p * MathF.Abs(d)) - (settings.AngularSpeedDamping * yaw)) * factor;

        // The impulse that changes the rate about u by exactly the change: u's weight on the inverse inertia, taken
        // about the principal axes (on a slope the world components would weigh the wrong axes).
        ref readonly var mass = ref _masses.GetRefUnchecked(car);
        var principal = mass.AngularFromWorld(u, q);
        var k = Vector3.Dot(mass.InverseInertia * principal, principal);
        if (k > 0)
        {
            physics.ApplyAngularImpulse(body, u * (change / k));
        }

        var n = Vector3.Cross(u, f);
        var side = n * (Vector3.Dot(v, n) * (settings.MaxSideDamping * factor));
        var forward = Vector3.Dot(v / speed, side);
        if (!(forward > 0))
        {
            forward = 0;
        }

        physics.ApplyLinearImpulse(body, m * ((settings.ForwardPartOfSideDamping * forward * f) - side));
        return true;
    }

    private void SetDrifting(Entity car, bool drifting)
    {
        // Recorded only where the state changes; the buffer plays at the end of the step.
        if (drifting != _tags.HasComponent(car))
        {
            if (drifting)
            {
                World.EndFixedStepCommandBuffer.AddComponent<DriftingTagEcs>(car);
            }
            else
            {
                World.EndFixedStepCommandBuffer.RemoveComponent<DriftingTagEcs>(car);
            }
        }
    }
}
