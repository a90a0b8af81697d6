using System.Numerics;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Roads;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;

namespace Veltrand.Ecs.Core.Systems.CarMechanics;

/// <summary>
/// Drives the cars of test scenes and benchmarks as a controller would, writing only the pedals, the steering
/// demand and, once, the nitro request; the engine, brakes, steering and nitro do the rest. A car told to follow
/// the road steers at the road's line a look-ahead ahead of its nearest road point, with the pedals and least
/// steering of its road key there. Not created by default worlds.
/// </summary>
[DisableAutoCreation]
[UpdateInGroup(typeof(CarControllerSystemGroup))]
public sealed class ScriptedCarDriverSystem : SystemBase
{
    private EntityQuery _cars = null!;
    private ComponentLookup<ScriptedControlsEcs> _scripts;
    private ComponentLookup<CarPedalsEcs> _pedals;
    private ComponentLookup<SteeringEcs> _steering;
    private ComponentLookup<CmdNitroToggleEcs> _requests;
    private ComponentLookup<LocalToWorld> _transforms;
    private BufferLookup<ScriptedRoadKeyEcs> _keys;
    private EntityQuery _roads = null!;

    protected override void OnCreate()
    {
        _cars = Query().WithAll<ScriptedControlsEcs, CarPedalsEcs, SteeringEcs>().Build();
        _scripts = GetComponentLookup<ScriptedControlsEcs>();
        _pedals = GetComponentLookup<CarPedalsEcs>();
        _steering = GetComponentLookup<SteeringEcs>();
        _requests = GetComponentLookup<CmdNitroToggleEcs>();
        _transforms = GetComponentLookup<LocalToWorld>();
        _keys = GetBufferLookup<ScriptedRoadKeyEcs>();
        _roads = Query().WithAll<RoadEcs>().Build();
    }

    protected override void OnUpdate()
    {
        var dt = Time.DeltaTime;
        var commands = World.EndFixedStepCommandBuffer;
        foreach (var car in _cars)
        {
            ref var script = ref _scripts.GetRefUnchecked(car);
            var before = script.Elapsed;
            script.Elapsed += dt;
            _pedals.GetRefUnchecked(car) = new CarPedalsEcs { AccelPedal = script.Accel, BrakePedal = script.Brake, IsHandBrake = script.Handbrake, Dir = 1 };
            var phase = script.SteeringPeriod > 0f ? script.Elapsed / script.SteeringPeriod * MathF.Tau : 0f;
            _steering.GetRefUnchecked(car).Value = script.Steering + (script.SteeringAmplitude * MathF.Sin(phase));
            if (script.RoadLookAhead > 0f && !_roads.IsEmpty && _transforms.HasComponent(car))
            {
                FollowRoad(car, ref script, _roads.GetSingleton<RoadEcs>().RoadBlob.Value);
            }

            if (script.NitroAt > 0f && before < script.NitroAt && script.Elapsed >= script.NitroAt && !_requests.HasComponent(car))
            {
                commands.AddComponent<CmdNitroToggleEcs>(car);
            }
        }
    }

    private void FollowRoad(Entity car, ref ScriptedControlsEcs script, RoadBlob road)
    {
        ref readonly var pose = ref _transforms.GetRefUnchecked(car);
        if (road.GetNearestPoint(pose.Position, out _) is { } on)
        {
            script.RoadDistance = on.Distance;
        }

        var aim = road.EvaluateFrameOnCurve(script.RoadDistance + script.RoadLookAhead).Position - pose.Position;
        var angle = MathF.Atan2(Vector3.Dot(aim, pose.Right), Vector3.Dot(aim, pose.Forward));
        var steering = Math.Clamp(angle * script.RoadSteeringGain, -1f, 1f);
        ref var pedals = ref _pedals.GetRefUnchecked(car);
        if (_keys.HasBuffer(car) && Key(_keys[car].AsSpan(), script.RoadDistance) is { } key)
        {
            pedals.AccelPedal = key.Accel;
            pedals.BrakePedal = key.Brake;
            steering = key.LeastSteering > 0f ? MathF.Max(steering, key.LeastSteering)
                : key.LeastSteering < 0f ? MathF.Min(steering, key.LeastSteering)
                : steering;
        }

        _steering.GetRefUnchecked(car).Value = steering;
    }

    /// <summary>The last key that starts at or before <paramref name="distance"/>.</summary>
    private static ScriptedRoadKeyEcs? Key(ReadOnlySpan<ScriptedRoadKeyEcs> keys, float distance)
    {
        ScriptedRoadKeyEcs? found = null;
        foreach (ref readonly var key in keys)
        {
            if (key.From > distance)
            {
                break;
            }

            found = key;
        }

        return found;
    }
}
