/*
 * Copies each car's simulation components into a self-contained snapshot event. OnUpdate first
 * settles what all cars share, namely the road check, the sender and the start position; then for
 * each car it acquires an event, lets Fill write the car-level values, and sends it. Fill calls
 * Wheel once per wheel entry, handing over the body's motion so that wheel speeds can be derived
 * from it. Between frames only queries and lookups are kept, so each snapshot depends on the
 * current component values alone.
 */
using System.Numerics;
using Veltrand.CoreGamePlay;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Roads;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Engine.Physics;
using Veltrand.GamePlay;
using Veltrand.GamePlay.GameEvents.Ecs;
using Veltrand.GamePlay.States;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>
/// Every frame of the countdown and the race, one pooled <see cref="RaceCarStateGameEvent"/> per car that has its
/// token, sent with the token as channel. Reads only; allocates nothing (the events and their wheel lists are pooled).
/// A wheel entry naming an entity without the wheel components stops the frame's broadcast with the lookup's error.
/// </summary>
[UpdateInGroup(typeof(CarPresentationSystemGroup))]
public sealed class CarStateBroadcastSystem : SystemBase
{
    private EntityQuery _cars = null!;
    private EntityQuery _senders = null!;
    private EntityQuery _roads = null!;
    private EntityQuery _startPoints = null!;
    private ComponentLookup<EntityToken> _tokens;
    private ComponentLookup<RovakDesc> _records;
    private ComponentLookup<CarBotEcs> _bots;
    private ComponentLookup<LocalToWorld> _worlds;
    private ComponentLookup<LocalTransform> _locals;
    private ComponentLookup<GroundPointEcs> _groundPoints;
    private ComponentLookup<RoadBoundEcs> _roadBounds;
    private ComponentLookup<CarPedalsEcs> _pedals;
    private ComponentLookup<PhysicsVelocity> _velocities;
    private ComponentLookup<PhysicsMass> _masses;
    private ComponentLookup<GearInfoEcs> _gears;
    private ComponentLookup<NitroEcs> _nitros;
    private ComponentLookup<NitroRemainingDurationEcs> _nitroLeft;
    private ComponentLookup<NitroActivatedTagEcs> _burning;
    private ComponentLookup<DriftingDurationEcs> _drifts;
    private BufferLookup<WheelUnitRefItemEcs> _wheelUnits;
    /// <summary>
    /// From here down the lookups are indexed with wheel entities; those above take the car entity,
    /// except _locals, which is also read per wheel.
    /// </summary>
    private ComponentLookup<IsOnGroundTagEcs> _onGround;
    private ComponentLookup<RayCastGroundContactEcs> _rayContacts;
    private ComponentLookup<GroundContactEcs> _contacts;
    private ComponentLookup<WorldRotationEcs> _rotations;
    private ComponentLookup<ForwardWheelSlippageEcs> _slips;

    protected override void OnCreate()
    {
        // Fill reads these components without checking for them, so a type it reads
        // unconditionally from the car must be listed here. Bot, nitro and drift components stay
        // out because cars may lack them; Fill tests for those itself.
        _cars = Query().WithAll(
            typeof(CarEcs), typeof(EntityToken), typeof(RovakDesc), typeof(CarPedalsEcs), typeof(GearInfoEcs), typeof(GroundPointEcs),
            typeof(RoadBoundEcs), typeof(WheelUnitRefItemEcs), typeof(PhysicsVelocity), typeof(PhysicsMass), typeof(LocalToWorld)).Build();
        _senders = Query().WithAll<GameEventSenderEcs>().Build();
        _roads = Query().WithAll<RoadEcs>().Build();
        _startPoints = Query().WithAll<RaceStartPointEcs>().Build();
        _tokens = GetComponentLookup<EntityToken>();
        _records = GetComponentLookup<RovakDesc>();
        _bots = GetComponentLookup<CarBotEcs>();
        _worlds = GetComponentLookup<LocalToWorld>();
        _locals = GetComponentLookup<LocalTransform>();
        _groundPoints = GetComponentLookup<GroundPointEcs>();
        _roadBounds = GetComponentLookup<RoadBoundEcs>();
        _pedals = GetComponentLookup<CarPedalsEcs>();
        _velocities = GetComponentLookup<PhysicsVelocity>();
        _masses = GetComponentLookup<PhysicsMass>();
        _gears = GetComponentLookup<GearInfoEcs>();
        _nitros = GetComponentLookup<NitroEcs>();
        _nitroLeft = GetComponentLookup<NitroRemainingDurationEcs>();
        _burning = GetComponentLookup<NitroActivatedTagEcs>();
        _drifts = GetComponentLookup<DriftingDurationEcs>();
        _wheelUnits = GetBufferLookup<WheelUnitRefItemEcs>();
        _onGround = GetComponentLookup<IsOnGroundTagEcs>();
        _rayContacts = GetComponentLookup<RayCastGroundContactEcs>();
        _contacts = GetComponentLookup<GroundContactEcs>();
        _rotations = GetComponentLookup<WorldRotationEcs>();
        _slips = GetComponentLookup<ForwardWheelSlippageEcs>();
        RequireForUpdate<GameEventSenderTagEcs>();

        // A world without a road (a test bench, the car scenes) has nothing to measure distances on: quietly idle.
        RequireForUpdate<RoadEcs>();
        // Requirements add up, so both state tags go into one WithAny query: either of them is
        // enough.
        RequireForUpdate(Query().WithAny<CountDownState.CountDownGameStateTagEcs, RaceState.RaceGameStateTagEcs>().Build());
    }

    protected override void OnUpdate()
    {
        // The road is required: without exactly one, the singleton read fails and nothing is sent this frame.
        _roads.GetSingletonEntity();
        // A null EventSender ends the frame before any event is acquired, so no pooled event is
        // taken and left unsent.
        if (_senders.GetSingleton<GameEventSenderEcs>().EventSender is not { } sender)
        {
            return;
        }

        // Without a single start point the default PosOnSpline is used, and every car's distance
        // is measured from there.
        var start = _startPoints.TryGetSingletonEntity(out var startPoint) ? EntityManager.GetComponent<RaceStartPointEcs>(startPoint).Position : default;
        foreach (var car in _cars)
        {
            var token = _tokens.GetRefUnchecked(car);
            var evt = sender.Acquire<RaceCarStateGameEvent>();
            Fill(evt, car, start);
            sender.SendEvent(evt, token);
        }
    }

    /// <summary>
    /// Pooled events may carry values from an earlier use, so every scalar field is assigned on
    /// each call, whatever the car has. Wheels is only appended to, which relies on the event
    /// arriving with an empty list.
    /// </summary>
    private void Fill(RaceCarStateGameEvent evt, Entity car, PosOnSpline start)
    {
        ref readonly var world = ref _worlds.GetRefUnchecked(car);
        ref readonly var ground = ref _groundPoints.GetRefUnchecked(car);
        ref readonly var bound = ref _roadBounds.GetRefUnchecked(car);
        ref readonly var pedals = ref _pedals.GetRefUnchecked(car);
        ref readonly var velocity = ref _velocities.GetRefUnchecked(car);
        ref readonly var gear = ref _gears.GetRefUnchecked(car);
        var rotation = world.Rotation;
        var position = world.Position;
        evt.CarToken = _tokens.GetRefUnchecked(car);
        evt.Car = _records.GetRefUnchecked(car);
        // The player is recognised by the absence of CarBotEcs; no player tag is consulted.
        evt.IsPlayer = !_bots.HasComponent(car);
        evt.Transform = new RigidTransform(position, rotation);
        evt.GroundPoint = ground.Point;
        evt.GroundNormal = ground.Normal;
        evt.RoadDir = bound.LaneDir;
        evt.AccelerationPedal = pedals.AccelPedal;
        evt.BrakePedal = pedals.BrakePedal;
        evt.Velocity = velocity.Linear;
        evt.Gear = gear.Gear;
        evt.GearFactor = gear.GearFactor;
        evt.EngineRpm = gear.EngineRpm;
        var distance = RoadBlob.GetSignedDistance(start, bound.PosOnRoad);
        // Listeners get no negative distance: −4 becomes 0, while 120 stays 120. NaN needs its own
        // test because NaN < 0 is false and would let it through.
        evt.Distance = distance < 0f || float.IsNaN(distance) ? 0f : distance;

        // Reset first, so that a car without NitroEcs reports null and not the nitro of the
        // event's previous use.
        evt.Nitro = null;
        if (_nitros.HasComponent(car))
        {
            // Only NitroEcs has been tested at this point; a car that has it must also carry
            // NitroRemainingDurationEcs, which is read here without a test.
            evt.Nitro = new RaceCarStateGameEvent.NitroInfo
            {
                Activated = _burning.HasComponent(car),
                RemainingDuration = _nitroLeft[car].Value,
                MaxDuration = _nitros.GetRefUnchecked(car).MaxDuration,
            };
        }

        // A car without the drift component reports zero, the same as a drift whose duration is
        // still zero.
        evt.DriftDuration = _drifts.HasComponent(car) ? _drifts.GetRefUnchecked(car).Value : TimeSpan.Zero;
        ref readonly var mass = ref _masses.GetRefUnchecked(car);
        // Wheels are added in buffer order, so an index into evt.Wheels matches the index of the
        // car's WheelUnitRefItemEcs entry.
        foreach (ref readonly var item in _wheelUnits[car].AsSpan())
        {
            evt.Wheels.Add(Wheel(item.Wheel, velocity, mass, position, rotation));
        }
    }

    /// <summary>
    /// The velocity, mass, position and rotation are those of the car's body, not the wheel's; the
    /// wheel entity supplies its own rotation, contact and slip through the lookups.
    /// </summary>
    private RaceCarStateGameEvent.WheelState Wheel(Entity wheel, in PhysicsVelocity velocity, in PhysicsMass mass, Vector3 position, Quaternion rotation)
    {
        var worldRotation = _rotations[wheel].Value;
        // Read even for a wheel in the air, because SideSpeed below needs a point on the body at
        // which to take the velocity.
        var contactPoint = _contacts[wheel].WorldPoint;
        Vector3? contact = null;
        // Contact stays null for a wheel off the ground. The ground tag is tested by its enabled
        // state, so a disabled tag counts as airborne. On the ground, the ray cast's point wins
        // over the general contact point where the wheel has one.
        if (_onGround.IsEnabled(wheel))
        {
            contact = _rayContacts.HasComponent(wheel) ? _rayContacts[wheel].WorldPoint : contactPoint;
        }

        // The wheel's local X axis in world space. SideSpeed is the contact point's velocity, body
        // spin included, projected on it: with an unrotated wheel and a point velocity of (2, 0,
        // 30) it is 2, and the forward 30 adds nothing. It is positive towards the wheel's right.
        var right = Vector3.Transform(Vector3.UnitX, worldRotation);
        return new RaceCarStateGameEvent.WheelState
        {
            AttachPosition = _locals[wheel].Position,
            Contact = contact,
            WorldForward = Vector3.Transform(Vector3.UnitZ, worldRotation),
            SideSpeed = Vector3.Dot(right, velocity.GetLinearVelocity(mass, position, rotation, contactPoint)),
            ForwardSlipSpeed = _slips[wheel].SlipSpeed,
        };
    }
}
