using System.Numerics;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Roads;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Engine.Physics;
using static Veltrand.Core.MathUtils;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>
/// Writes every car's <see cref="RoadBoundEcs"/> afresh each step from its front-axle probe: the road position,
/// the road frame there, the probe's offset from the centre line and the body's velocity at the probe along,
/// across and in all. A car whose probe finds no road keeps last step's values (or has none yet). The systems
/// after it in the step read this step's values.
/// </summary>
[UpdateInGroup(typeof(PreCarControllerSystemGroup))]
public sealed class BindCarToRoadSystem : SystemBase
{
    private EntityQuery _cars = null!;
    private ComponentLookup<CarEcs> _carData;
    private ComponentLookup<LocalToWorld> _poses;
    private ComponentLookup<PhysicsVelocity> _velocities;
    private ComponentLookup<PhysicsMass> _masses;
    private ComponentLookup<CarBotEcs> _bots;
    private ComponentLookup<RoadBoundEcs> _bound;

    protected override void OnCreate()
    {
        _cars = Query().WithAll<CarEcs, LocalToWorld, PhysicsVelocity, PhysicsMass>().Build();
        _carData = GetComponentLookup<CarEcs>();
        _poses = GetComponentLookup<LocalToWorld>();
        _velocities = GetComponentLookup<PhysicsVelocity>();
        _masses = GetComponentLookup<PhysicsMass>();
        _bots = GetComponentLookup<CarBotEcs>();
        _bound = GetComponentLookup<RoadBoundEcs>();
        RequireForUpdate<RoadEcs>();
    }

    protected override void OnUpdate()
    {
        var road = EntityManager.GetSingleton<RoadEcs>().RoadBlob.Value;
        EntityCommandBuffer? buffer = null;
        foreach (var car in _cars)
        {
            if (!Bind(road, car, out var bound))
            {
                continue;
            }

            if (_bound.HasComponent(car))
            {
                _bound[car] = bound;
            }
            else
            {
                // A car's first binding is the only structural change; later steps write in place.
                buffer ??= World.RentCommandBuffer();
                buffer.AddComponent(car, bound);
            }
        }

        if (buffer is not null)
        {
            buffer.Playback();
            buffer.Dispose();
        }
    }

    /// <summary>The binding of <paramref name="car"/> to <paramref name="road"/>; false when its probe is off the road.</summary>
    private bool Bind(RoadBlob road, Entity car, out RoadBoundEcs bound)
    {
        var pose = _poses[car];
        var probe = pose.Position + (_carData[car].FrontAxleOffset * pose.Forward);
        if (road.GetNearestPoint(probe, out var centre) is not { } pos)
        {
            bound = default;
            return false;
        }

        var frame = road.EvaluateFrameOnCurve(pos.Distance);
        var velocity = VelocityAt(_velocities[car], _masses[car], pose, probe);
        Vector3 dir = frame.Dir;
        Vector3 right = frame.RightDir;
        bound = new RoadBoundEcs
        {
            IsCar = true,
            IsPlayer = !_bots.HasComponent(car),
            IsFinished = false,
            PosOnRoad = pos,
            SplinePoint = centre,
            LaneDir = frame.Dir,
            RightDir = frame.RightDir,
            Normal = frame.Normal,
            LaneShift = Vector3.Dot(right, probe - centre),
            LaneSpeed = Vector3.Dot(velocity, dir),
            SideSpeed = Vector3.Dot(velocity, right),
            Speed = velocity.Length(),
            RightExtent = frame.RightExtent,
            LeftExtent = frame.LeftExtent,
        };
        return true;
    }

    /// <summary>The body's world velocity at <paramref name="point"/> (world): linear plus world angular × lever from the centre of mass.</summary>
    public static Vector3 VelocityAt(in PhysicsVelocity velocity, in PhysicsMass mass, in LocalToWorld pose, Vector3 point)
    {
        var rotation = pose.Rotation;
        var angular = mass.AngularToWorld(velocity.Angular, rotation);
        var centreOfMass = pose.TransformPoint(mass.CenterOfMass);
        return velocity.Linear + Vector3.Cross(angular, point - centreOfMass);
    }
}
