using System.Globalization;
using System.Numerics;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Roads;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Engine.Physics;
using Veltrand.GamePlay.GameEvents.Ecs;
using Veltrand.GamePlay.States;
using Veltrand.CoreGamePlay;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>
/// Carries out the race screen's request to put the player's car back on the road: where the road runs straight
/// for the next 30 m (turning by at most 20°) the car is set on the centre line at its own road position facing
/// its lane; otherwise it is carried ahead in 30 m steps to the end of the first such stretch, facing the road
/// there. The car stops at once and is commanded 15 m/s along the road for the next step; the request goes. Only
/// in the race state: a request left over when the race ends is not carried out.
/// </summary>
[UpdateInGroup(typeof(CarControllerSystemGroup))]
[UpdateAfter(typeof(Physics.SetCarVelocitySystem))]
public sealed class BackCarToTrackSystem : SystemBase
{
    /// <summary>The cosine of 20°: a stretch turning by no more counts as straight.</summary>
    public const float StraightCosine = 0.9396926f;

    /// <summary>Metres looked ahead at each step of the search.</summary>
    public const float LookAhead = 30f;

    /// <summary>The start speed along the road, m/s.</summary>
    public const float StartSpeed = 15f;

    private EntityQuery _requests = null!;
    private EntityQuery _players = null!;
    private ComponentLookup<RoadBoundEcs> _bound;
    private ComponentLookup<LocalTransform> _poses;
    private ComponentLookup<PhysicsVelocity> _velocities;
    private ComponentLookup<CmdSetVelocityEcs> _commands;

    protected override void OnCreate()
    {
        _requests = Query().WithAll<CmdBackCarToTrackEcs>().Build();
        _players = Query().WithAll<PlayerTagEcs, RoadBoundEcs, LocalTransform, PhysicsVelocity>().Build();
        _bound = GetComponentLookup<RoadBoundEcs>();
        _poses = GetComponentLookup<LocalTransform>();
        _velocities = GetComponentLookup<PhysicsVelocity>();
        _commands = GetComponentLookup<CmdSetVelocityEcs>();
        RequireForUpdate<RaceState.RaceGameStateTagEcs>();
        RequireForUpdate(_requests);
        this.RequireServicesForUpdate();
    }

    protected override void OnUpdate()
    {
        using var buffer = World.RentCommandBuffer();
        foreach (var request in _requests)
        {
            buffer.DestroyEntity(request);
        }

        if (EntityManager.TryGetSingleton<RoadEcs>(out var roadEcs))
        {
            var road = roadEcs.RoadBlob.Value;
            foreach (var car in _players)
            {
                if (EntityManager.HasComponent<CmdBackCarToTrackEcs>(car))
                {
                    buffer.RemoveComponent<CmdBackCarToTrackEcs>(car);
                }

                var bound = _bound[car];
                var (position, direction) = FindPlacement(road, bound.PosOnRoad, bound.LaneDir);
                ref var pose = ref _poses[car];
                pose.Position = position;
                pose.Rotation = LookRotation(direction);
                Log.Info(string.Create(CultureInfo.InvariantCulture, $"[carctrl] back to track at {position}, rotation {pose.Rotation}"));
                _velocities[car] = default;
                var command = new CmdSetVelocityEcs { LinearVelocity = direction * StartSpeed };
                if (_commands.HasComponent(car))
                {
                    _commands[car] = command;
                }
                else
                {
                    buffer.AddComponent(car, command);
                }
            }
        }

        buffer.Playback();
    }

    /// <summary>
    /// Where the car goes and which way it faces: its own road position and lane direction when the next 30 m run
    /// straight, else the end of the first straight 30 m stretch ahead and the road's direction there.
    /// </summary>
    public static (Vector3 Position, Vector3 Direction) FindPlacement(RoadBlob road, PosOnSpline start, Vector3 laneDir)
    {
        var s = start.Distance;
        var u = laneDir;

        // Past the road's end the frame stands still and counts as straight, so the walk ends; the cap only guards
        // against a road that is not a number.
        var steps = (int)MathF.Min(10000f, (road.RoadLength / LookAhead) + 2f);
        for (var i = 0; i <= steps; i++)
        {
            var ahead = s + LookAhead;
            var frame = road.EvaluateFrameOnCurve(ahead);
            Vector3 dir = frame.Dir;
            var c = Vector3.Dot(dir, u);
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"[carctrl] back to track search at {ahead} m: cos {c} against {StraightCosine}, road {dir}, from {u}"));
            if (c >= StraightCosine || i == steps)
            {
                return i == 0 ? (road.EvaluateFrameOnCurve(start.Distance).Position, laneDir) : (frame.Position, dir);
            }

            s = ahead;
            u = dir;
        }

        return (road.EvaluateFrameOnCurve(start.Distance).Position, laneDir);
    }

    private static Quaternion LookRotation(Vector3 forward) =>
        forward.LengthSquared() < 1e-12f || !float.IsFinite(forward.LengthSquared()) ? Quaternion.Identity : RoadSplineBuilder.LookRotation(forward);
}
