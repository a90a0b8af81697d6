using System.Numerics;
using BenchmarkDotNet.Attributes;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Engine.Input;
using Veltrand.Engine.Physics;
using Veltrand.GamePlay.EcsComponents;
using Veltrand.GamePlay.Input;
using Veltrand.GamePlay.States;

namespace Veltrand.Benchmarks.Input;

/// <summary>
/// One frame of the player's input as the race runs it, with one fixed step: the backend poll, the devices, the
/// car input's own action instance advanced by its step, the car input system and the player controller on one
/// car, against the bare poll of the same scripted backend. Steering and brake keys change every few frames.
/// Neither allocates.
/// </summary>
[MemoryDiagnoser]
public class CarInputBenchmarks
{
    private readonly ScriptedInputBackend _backend = new();
    private InputState _bareState = null!;
    private InputState _state = null!;
    private InputDevices _devices = null!;
    private World _world = null!;
    private RovakInputActions _actions = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _bareState = new InputState(_backend);
        _state = new InputState(_backend);
        _devices = new InputDevices(_state);
        _world = World.Create(
            "car input",
            [typeof(CarInputSystemGroup), typeof(UpdateInputSystem), typeof(CarInputSystem), typeof(CarControllerSystemGroup), typeof(CarControllerSystem)],
            new WorldOptions { Input = _devices });
        var entities = _world.EntityManager;
        entities.CreateSingleton<RaceUnpausedTagEcs>();
        entities.CreateSingleton<RaceState.RaceGameStateTagEcs>();
        entities.CreateSingleton(new CarControlSettingsEcs { GyroMinMax = new(0.1f, 0.35f) });
        entities.CreateSingleton(new CarSettingsEcs { BrakeDuration = 0.3f, SlowSpeed = 2, SlowRotation = 0.5f, ReverseDirCd = 0.5f });
        entities.CreateSingleton(new GameSettingsEcs { CarMinimalSpeed = 10 });
        entities.CreateSingleton(new GyroSettingsEcs());
        var car = entities.CreateEntity();
        entities.AddComponent(car, new CarEcs());
        entities.AddComponent<InputFocusTagEcs>(car);
        entities.AddComponent<PlayerTagEcs>(car);
        entities.AddComponent(car, new CarPedalsEcs { Dir = 1 });
        entities.AddComponent(car, new CarReverseDirCooldownEcs());
        entities.AddComponent(car, new CarSmoothedInputEcs());
        entities.AddComponent(car, new SteeringEcs());
        entities.AddComponent(car, new SteeringTimeEcs { Value = 0.25f });
        entities.AddComponent(car, new PhysicsVelocity { Linear = new Vector3(0, 0, 20) });
        entities.AddComponent(car, PhysicsMass.CreateDynamic(1000, Vector3.One, Vector3.Zero));
        entities.AddComponent(car, new LocalToWorld(Matrix4x4.Identity));
        _actions = new RovakInputActions(_devices);
        _actions.Enable();
        for (var i = 0; i < 600; i++)
        {
            InputFrame();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        _actions.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void BareInputPoll()
    {
        Script();
        _bareState.Poll();
    }

    /// <summary>The poll and the devices' update alone.</summary>
    [Benchmark]
    public void PollAndDevices()
    {
        Script();
        _state.Poll();
        _devices.Update();
    }

    /// <summary>With the car input's action instance advanced (every map enabled, as the car input has it), without the world.</summary>
    [Benchmark]
    public void PollDevicesAndCarActions()
    {
        Script();
        _state.Poll();
        _devices.Update();
        _actions.Update();
    }

    /// <summary>The whole frame: with the world's step (the input systems, the controller and the engine's own empty groups).</summary>
    [Benchmark]
    public void InputFrame()
    {
        Script();
        _state.Poll();
        _devices.Update();
        _world.Update(1.0 / 60);
    }

    private void Script()
    {
        _frame++;
        _backend.Next.SetKey(Key.D, _frame % 20 < 8);
        _backend.Next.SetKey(Key.S, _frame % 45 == 0);
        _backend.Next.SetKey(Key.Digit2, _frame % 33 == 0);
    }
}
