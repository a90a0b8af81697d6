using Veltrand.Ecs.Blobs;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;

namespace Veltrand.Ecs.Core.Systems.CarBuild;

/// <summary>
/// Set-up of a new ray-cast wheel unit, after its identity: springs, anti-roll bar and damping from its axle's
/// suspension (else the car's default), the ground ray (as long as the tire's radius, starting the spring's
/// length up, shifted half the tire's width outward), the on-ground height, its visual rest position, the body
/// that carries it, and the simple tire model when its car asks for it. Values in place, the tire model through
/// a private buffer played back at the end of the update.
/// </summary>
[UpdateInGroup(typeof(SetupWheelUnitInstanceSystemGroup))]
[UpdateAfter(typeof(SetupWheelUnitInstanceSystem))]
public sealed class SetupArcadeWheelUnitInstanceSystem : SystemBase
{
    private EntityQuery _wheels = null!;
    private ComponentLookup<SetupWheelUnitInstanceEcs> _setups;
    private ComponentLookup<LocalTransform> _locals;
    private ComponentLookup<RadiusEcs> _radii;
    private ComponentLookup<WheelLocalVisualPositionEcs> _visualPositions;
    private ComponentLookup<PhysicsBodyRefEcs> _bodies;
    private ComponentLookup<SpringEcs> _springs;
    private ComponentLookup<SoftSpringEcs> _softSprings;
    private ComponentLookup<ArbEcs> _antiRollBars;
    private ComponentLookup<DampingEcs> _dampings;
    private ComponentLookup<GroundRaycastEcs> _rays;
    private ComponentLookup<CheckOnGroundEcs> _onGround;

    protected override void OnCreate()
    {
        _wheels = Query()
            .WithAll<ArcadeWheelUnitTagEcs, SpringEcs, SoftSpringEcs, ArbEcs>()
            .WithAll<DampingEcs, GroundRaycastEcs, PhysicsBodyRefEcs, CheckOnGroundEcs>()
            .WithAll<WheelLocalVisualPositionEcs, SetupWheelUnitInstanceEcs, LocalTransform, RadiusEcs>()
            .Build();
        _setups = GetComponentLookup<SetupWheelUnitInstanceEcs>();
        _locals = GetComponentLookup<LocalTransform>();
        _radii = GetComponentLookup<RadiusEcs>();
        _visualPositions = GetComponentLookup<WheelLocalVisualPositionEcs>();
        _bodies = GetComponentLookup<PhysicsBodyRefEcs>();
        _springs = GetComponentLookup<SpringEcs>();
        _softSprings = GetComponentLookup<SoftSpringEcs>();
        _antiRollBars = GetComponentLookup<ArbEcs>();
        _dampings = GetComponentLookup<DampingEcs>();
        _rays = GetComponentLookup<GroundRaycastEcs>();
        _onGround = GetComponentLookup<CheckOnGroundEcs>();
        RequireForUpdate(_wheels);
    }

    protected override void OnUpdate()
    {
        if (!EntityManager.TryGetSingleton<GameSettingsEcs>(out var settings))
        {
            Log.Error("[carbuild] no GameSettingsEcs: new wheel units' ground rays hit nothing until it exists");
        }

        var mask = settings.ChassisLayerMask;
        using var buffer = World.RentCommandBuffer();
        foreach (var wheel in _wheels)
        {
            ref readonly var setup = ref _setups[wheel];
            var carBlob = setup.CarDesc.CarId.ResolveBlob();
            if (!carBlob.IsCreated)
            {
                continue;
            }

            var car = carBlob.Value;
            var suspensionBlob = SuspensionOf(car, setup.Axle).ResolveBlob();
            var radius = _radii[wheel].Value;
            var x = _locals[wheel].Position.X;
            _visualPositions[wheel].Value = _locals[wheel].Position;
            _bodies[wheel].Value = setup.Car;
            if (suspensionBlob.IsCreated)
            {
                var suspension = suspensionBlob.Value;
                _springs[wheel] = new SpringEcs { Spring = suspension.Spring, Length = suspension.Length };
                _softSprings[wheel] = new SoftSpringEcs { Spring = suspension.SoftSpringRate, Length = suspension.SoftSpringLength };
                _antiRollBars[wheel].Spring = suspension.ArbSpring;
                _dampings[wheel] = new DampingEcs { Slow = suspension.Damping, Fast = suspension.FastDamping, Rebound = suspension.Rebound, Threshold = suspension.DampingThreshold };
                _rays[wheel].RayUpOffset = suspension.Length;
            }

            ref var ray = ref _rays[wheel];
            ray.RayLength = radius;
            ray.RayRightOffset = (x > 0 ? 1f : x < 0 ? -1f : 0f) * setup.Width * 0.5f;
            ray.BelongsToMask = mask;
            _onGround[wheel].MaxHeight = radius;
            if (car.SimpleFrictionCircle)
            {
                buffer.AddComponent(wheel, new SimpleCombinedTireSlipEcs { ClampFrictions = car.ClampFrictions });
            }
        }

        buffer.Playback();
    }

    /// <summary>The suspension of the axle's entry when it has one and names one; else the car's default.</summary>
    public static BlobRef<SuspensionBlob> SuspensionOf(CarBlob car, BlobRef<WheelAxleBlob> axle)
    {
        ArgumentNullException.ThrowIfNull(car);
        var parameters = car.GetAxleParameters(axle);
        return parameters.Axle && parameters.Suspension ? parameters.Suspension : car.DefaultSuspension;
    }
}
