using System.Numerics;
using Veltrand.Core;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Engine.Physics;

namespace Veltrand.Ecs.Core.Systems.Physics;

/// <summary>
/// The heading stabiliser: while a car drives forward without steering, a yaw rate about its wheels' up vector, in
/// proportion to the angle between its heading and its velocity, turns the heading toward where the car goes. Its
/// strength is the cube root of the global traction damping times the car's traction skill; it acts in full every
/// step, up to the angular-rate limit that follows it. After the physics group, so it sees this step's up vector and
/// pose; outside the pausable groups, so it waits for the unpaused tag itself.
/// </summary>
[UpdateInGroup(typeof(FixedStepSimulationSystemGroup))]
[UpdateAfter(typeof(PhysicsSystemGroup))]
public sealed class TractionControlAssistSystem : SystemBase
{
    /// <summary>m/s along the heading below which no car is assisted.</summary>
    public const float MinForwardSpeed = 1f;

    /// <summary>Steering magnitude above which the driver steers alone.</summary>
    public const float SteeringDeadBand = 0.1f;

    private const double CubeRoot = 0.3333333432674408;

    private EntityQuery _cars = null!;
    private ComponentLookup<PhysicsVelocity> _velocities;
    private ComponentLookup<PhysicsMass> _masses;
    private ComponentLookup<LocalTransform> _poses;
    private ComponentLookup<LocalToWorld> _transforms;
    private ComponentLookup<SteeringEcs> _steering;
    private ComponentLookup<CarWheelsUpVectorEcs> _ups;
    private ComponentLookup<TractionControlFactorEcs> _factors;

    protected override void OnCreate()
    {
        RequireForUpdate<RaceUnpausedTagEcs>();
        RequireForUpdate<DriftSettingsEcs>();
        _cars = Query()
            .WithAll<PhysicsVelocity, PhysicsMass, LocalTransform, LocalToWorld>()
            .WithAll<SteeringEcs, CarWheelsUpVectorEcs, TractionControlFactorEcs>()
            .Build();
        _velocities = GetComponentLookup<PhysicsVelocity>();
        _masses = GetComponentLookup<PhysicsMass>();
        _poses = GetComponentLookup<LocalTransform>();
        _transforms = GetComponentLookup<LocalToWorld>();
        _steering = GetComponentLookup<SteeringEcs>();
        _ups = GetComponentLookup<CarWheelsUpVectorEcs>();
        _factors = GetComponentLookup<TractionControlFactorEcs>();
    }

    protected override void OnUpdate()
    {
        var damping = EntityManager.GetSingleton<DriftSettingsEcs>().TractionDamping;
        foreach (var car in _cars)
        {
            if (MathF.Abs(_steering.GetRefUnchecked(car).Value) > SteeringDeadBand)
            {
                continue;
            }

            ref var velocity = ref _velocities.GetRefUnchecked(car);
            Vector3 up = _ups.GetRefUnchecked(car).Value;
            var heading = Vector3.Cross(_transforms.GetRefUnchecked(car).Right, up);
            if (Vector3.Dot(heading, velocity.Linear) < MinForwardSpeed)
            {
                continue;
            }

            // A negative product, which the data never gives, has no real cube root: no assist rather than NaN.
            var product = damping * _factors.GetRefUnchecked(car).Value;
            if (!(product > 0))
            {
                continue;
            }

            var strength = (float)Math.Pow(product, CubeRoot);
            var degrees = AssistMath.SignedAngleDegrees(heading, velocity.Linear, up);
            var change = up * (degrees * CarConstants.Deg2Rad * strength);

            // The stored rate is about the principal axes: the world-axis yaw change is carried into them.
            ref readonly var pose = ref _poses.GetRefUnchecked(car);
            velocity.Angular += _masses.GetRefUnchecked(car).AngularFromWorld(change, pose.Rotation);
        }
    }
}
