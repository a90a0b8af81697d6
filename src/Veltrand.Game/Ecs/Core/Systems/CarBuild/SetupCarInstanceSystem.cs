using System.Globalization;
using System.Numerics;
using Veltrand.Ecs.Blobs;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Physics;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.EcsComponents;

namespace Veltrand.Ecs.Core.Systems.CarBuild;

/// <summary>
/// First car set-up of a new car, in the step of its build: its main component, engine data and rpm range,
/// the traction, drifting and steering-time values of its record's skills (read now, not frozen in the
/// description), the front axle offset, the body's mass (the car's mass less the builder's body base) with the
/// car's centre-of-mass and inertia overrides, the full mass, the race camera rig of its category when the
/// template names none, and the arcade-engine and stalker tags. Values in place, tags and the body's mass
/// through a private buffer played back at the end of the update.
/// </summary>
[UpdateInGroup(typeof(SetupCarInstanceSystemGroup), OrderFirst = true)]
public sealed class SetupCarInstanceSystem : SystemBase
{
    private EntityQuery _cars = null!;
    private ComponentLookup<SetupCarInstanceEcs> _setups;
    private ComponentLookup<CarEcs> _carComponents;
    private ComponentLookup<EngineEcs> _engines;
    private ComponentLookup<EngineRpmRangeEcs> _rpmRanges;
    private ComponentLookup<TractionControlFactorEcs> _traction;
    private ComponentLookup<DriftingFactorEcs> _drifting;
    private ComponentLookup<SteeringTimeEcs> _steeringTimes;
    private ComponentLookup<MassEcs> _masses;
    private ComponentLookup<ChassisMassEcs> _chassisMasses;
    private ComponentLookup<PhysicsCollider> _colliders;

    protected override void OnCreate()
    {
        _cars = Query()
            .WithAll<CarEcs, MassEcs, ChassisMassEcs, EngineEcs>()
            .WithAll<EngineRpmRangeEcs, TractionControlFactorEcs, DriftingFactorEcs, SteeringTimeEcs>()
            .WithAll<SetupCarInstanceEcs, PhysicsCollider, CameraSettingsEcs, RovakDesc>()
            .Build();
        _setups = GetComponentLookup<SetupCarInstanceEcs>();
        _carComponents = GetComponentLookup<CarEcs>();
        _engines = GetComponentLookup<EngineEcs>();
        _rpmRanges = GetComponentLookup<EngineRpmRangeEcs>();
        _traction = GetComponentLookup<TractionControlFactorEcs>();
        _drifting = GetComponentLookup<DriftingFactorEcs>();
        _steeringTimes = GetComponentLookup<SteeringTimeEcs>();
        _masses = GetComponentLookup<MassEcs>();
        _chassisMasses = GetComponentLookup<ChassisMassEcs>();
        _colliders = GetComponentLookup<PhysicsCollider>();
        RequireForUpdate<CarBuilderSettingsEcs>();
        RequireForUpdate(Query().WithAll<SetupCarInstanceEcs>().Build());
    }

    protected override void OnUpdate()
    {
        var bodyBase = EntityManager.GetSingleton<CarBuilderSettingsEcs>().BaseCarBodyMass;
        using var buffer = World.RentCommandBuffer();
        foreach (var car in _cars)
        {
            var setup = _setups[car];
            var blob = setup.CarId.ResolveBlob();
            if (!blob.IsCreated)
            {
                continue;
            }

            var carBlob = blob.Value;
            ref var carEcs = ref _carComponents[car];
            carEcs.CarId = setup.CarId;
            carEcs.Chassis = setup.ChassisBody;
            carEcs.Skills = setup.CarDesc.Skills;

            var engine = carBlob.Engine.ResolveBlob();
            if (engine.IsCreated)
            {
                _rpmRanges[car] = new EngineRpmRangeEcs { Min = engine.Value.MinRpm, Max = engine.Value.MaxRpm };
            }

            var record = EntityManager.GetComponent<RovakDesc>(car);
            _traction[car].Value = (float)RecordSkills.Get(record, static s => s.TractionControlFactor) / 100f;
            _drifting[car].Value = (float)RecordSkills.Get(record, static s => s.DriftingFactor) / 100f;
            _steeringTimes[car].Value = (float)RecordSkills.Get(record, static s => s.SteeringTime);
            carEcs.FrontAxleOffset = FrontAxleOffset(carBlob);

            _engines[car].Data = carBlob.Engine;
            if (engine.IsCreated && engine.Value.Arcade)
            {
                buffer.AddComponent<ArcadeEngineTagEcs>(car);
            }

            if (BodyMass(carBlob, _colliders[car], setup.Mass, bodyBase, setup.CarId) is { } mass)
            {
                buffer.AddComponent(setup.ChassisBody, mass);
            }

            _masses[car].Value = setup.Mass;
            _chassisMasses[car].Value = setup.Mass;
            SetRaceCamera(EntityManager.GetComponent<CameraSettingsEcs>(car), setup.CarId);
            if (setup.CarDesc.Stalker)
            {
                buffer.AddComponent<StalkerTagEcs>(car);
            }
        }

        buffer.Playback();
    }

    /// <summary>The largest forward position of the car's wheel sockets, at least 0; a socket at no number is passed over.</summary>
    public static float FrontAxleOffset(CarBlob car)
    {
        ArgumentNullException.ThrowIfNull(car);
        var offset = 0f;
        foreach (var socket in car.Wheels)
        {
            if (socket.LocalTransform.Position.Z > offset)
            {
                offset = socket.LocalTransform.Position.Z;
            }
        }

        return offset;
    }

    /// <summary>
    /// The body's dynamic mass: <paramref name="carMass"/> less <paramref name="bodyBase"/>, about the collider's
    /// centre of mass and inertia (per unit of mass) unless the car overrides them. Null, with an error naming the
    /// car, when that mass is not positive, an inertia override is not, or the collider has no volume: the body
    /// then keeps its template's mass rather than an infinite or undefined one.
    /// </summary>
    public static PhysicsMass? BodyMass(CarBlob car, PhysicsCollider collider, float carMass, float bodyBase, BlobRef<CarBlob> carId)
    {
        ArgumentNullException.ThrowIfNull(car);
        var mass = carMass - bodyBase;
        if (!(mass > 0) || !float.IsFinite(mass))
        {
            return Refuse(carId, string.Format(CultureInfo.InvariantCulture, "its mass {0} kg is not above the body base of {1} kg", carMass, bodyBase));
        }

        if (car.InertiaTensor is { } inertia && !(inertia.X > 0 && inertia.Y > 0 && inertia.Z > 0 && float.IsFinite(inertia.X + inertia.Y + inertia.Z)))
        {
            return Refuse(carId, string.Format(CultureInfo.InvariantCulture, "its inertia override {0} is not positive on every axis", inertia));
        }

        if (!collider.Value.IsCreated)
        {
            return Refuse(carId, "its body has no collider");
        }

        PhysicsMass unit;
        try
        {
            unit = PhysicsMass.CreateDynamic(collider.Value.Value, 1f);
        }
        catch (ArgumentException exception)
        {
            return Refuse(carId, exception.Message);
        }

        // The collider's inverse inertia at 1 kg is 1/I per unit of mass; at m kg it is 1/(I·m).
        var inverseInertia = car.InertiaTensor is { } tensor ? new Vector3(1f / tensor.X, 1f / tensor.Y, 1f / tensor.Z) : unit.InverseInertia;
        return new PhysicsMass
        {
            InverseMass = 1f / mass,
            InverseInertia = inverseInertia / mass,
            CenterOfMass = car.CenterOfMass ?? unit.CenterOfMass,
            InertiaOrientation = unit.InertiaOrientation,
        };
    }

    private static PhysicsMass? Refuse(BlobRef<CarBlob> carId, string problem)
    {
        Log.Error("[carbuild] car '" + carId + "': " + problem + "; the body keeps its template's mass");
        return null;
    }

    // The rig belongs to the car's category; a template that names one keeps it.
    private static void SetRaceCamera(CameraSettingsEcs camera, BlobRef<CarBlob> carId)
    {
        if (camera.RaceCamera3Prefab.Length > 0)
        {
            return;
        }

        var category = Veltrand.Core.Data.DataId<CarData>.FromGuid(carId.Guid).Asset?.Category.Asset;
        if (category is null)
        {
            Log.Warning("[carbuild] car '" + carId + "': no design data or category to take a race camera rig from");
            return;
        }

        camera.RaceCamera3Prefab = category.RaceCamera3;
    }
}
