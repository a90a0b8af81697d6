using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Systems.CarMechanics;

/// <summary>
/// Drives the cars of test scenes and benchmarks as a controller would, writing only the pedals, the steering
/// demand and, once, the nitro request; the engine, brakes, steering and nitro do the rest. Not created by
/// default worlds.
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

    protected override void OnCreate()
    {
        _cars = Query().WithAll<ScriptedControlsEcs, CarPedalsEcs, SteeringEcs>().Build();
        _scripts = GetComponentLookup<ScriptedControlsEcs>();
        _pedals = GetComponentLookup<CarPedalsEcs>();
        _steering = GetComponentLookup<SteeringEcs>();
        _requests = GetComponentLookup<CmdNitroToggleEcs>();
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
            _pedals.GetRefUnchecked(car) = new CarPedalsEcs { AccelPedal = script.Accel, BrakePedal = script.Brake, Dir = 1 };
            var phase = script.SteeringPeriod > 0f ? script.Elapsed / script.SteeringPeriod * MathF.Tau : 0f;
            _steering.GetRefUnchecked(car).Value = script.Steering + (script.SteeringAmplitude * MathF.Sin(phase));
            if (script.NitroAt > 0f && before < script.NitroAt && script.Elapsed >= script.NitroAt && !_requests.HasComponent(car))
            {
                commands.AddComponent<CmdNitroToggleEcs>(car);
            }
        }
    }
}
