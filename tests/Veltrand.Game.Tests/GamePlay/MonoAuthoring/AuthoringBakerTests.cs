/*
 * Exercises the baking of authoring components into runtime ECS components inside a small
 * simulation world. Each test attaches authoring components to entities through With, runs the
 * world's frames so that the bake system processes them, and then reads the resulting components
 * or singletons from the entity manager. The last test needs no frames: it compares the authoring
 * types found by reflection with the baker's own list. A new world is made for each test and
 * disposed after it.
 */
using System.Numerics;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Entities;
using Veltrand.Game.Tests.Ecs;
using Veltrand.GamePlay.EcsComponents;
using Veltrand.GamePlay.MonoAuthoring;

namespace Veltrand.Game.Tests.GamePlay.MonoAuthoring;

public sealed class AuthoringBakerTests : IDisposable
{
    private readonly SimulationTestWorld _world = new();

    /// <summary>
    /// The bake system gets its settings before a test runs a frame, because baking happens during
    /// frames and the expected values below start from these defaults.
    /// </summary>
    public AuthoringBakerTests() => _world.World.GetExistingSystem<BakeAuthoringSystem>().Settings = SimulationSettings.Defaults();

    private EntityManager Manager => _world.Manager;

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Settings_singletons_bake_with_the_twin_defaults()
    {
        // Two empty entities stand for the wheel prefabs. Being distinct, they let the builder
        // assertion below notice if the two references were swapped or lost.
        var wheel = Manager.CreateEntity();
        var steeredWheel = Manager.CreateEntity();
        // The three settings components share one entity, yet they yield several singletons: game,
        // car, drift, bot, builder, control and gyro settings are all read back below.
        Entity settings = With(new SimulationSettingsAuthoring(), new CarControlSettingsAuthoring(),
            new CarBuilderAuthoring { WheelUnitPrefab = wheel, SteeringWheelUnitPrefab = steeredWheel });
        _world.Frames();

        var game = Manager.GetSingleton<GameSettingsEcs>();
        Assert.Equal(9.81f, game.Gravity);
        Assert.Equal(1f / 60f, game.FixedDeltaTime);
        Assert.Equal((-0.5f, 0.15f), (game.RoadSplineClamp.Min, game.RoadSplineClamp.Max));
        Assert.Equal(30, game.WrongWayTicks);
        Assert.Equal(10f, game.CarMinimalSpeed);
        Assert.True(game.RemoveBotsAfterFinish);

        var car = Manager.GetSingleton<CarSettingsEcs>();
        Assert.Equal(850f, car.EngineIdleRPM);
        Assert.Equal(0.8f, car.OuterWheelSteeringMult);
        Assert.True(car.NoneWheelTorqueType.IsNull);

        var drift = Manager.GetSingleton<DriftSettingsEcs>();
        // The expected angle is π/2 in single precision, so a quarter turn in radians.
        Assert.Equal(1.5707964f, drift.MaxDriftAngle);
        Assert.Equal(0.2f, drift.AccelPower);
        Assert.Equal(0.2f, drift.TractionDamping);

        var bot = Manager.GetSingleton<BotSettingsEcs>();
        Assert.Equal(25f, bot.Steer45Radius);
        // The tuple lists Cd min and max, then Hu min and max, so one assertion covers both ranges
        // and shows all four numbers when it fails.
        Assert.Equal((4f, 8f, 2f, 2f), (bot.StartChangeLaneCD.Cd.Min, bot.StartChangeLaneCD.Cd.Max, bot.StartChangeLaneCD.Hu.Min, bot.StartChangeLaneCD.Hu.Max));

        var builder = Manager.GetSingleton<CarBuilderSettingsEcs>();
        Assert.Equal((wheel, steeredWheel, 5f), (builder.WheelUnitPrefab, builder.SteeringWheelUnitPrefab, builder.BrakeTorqueCoefficient));
        // Authored in degrees, read in radians.
        Assert.Equal((float.DegreesToRadians(5f), float.DegreesToRadians(20f)), (Manager.GetSingleton<CarControlSettingsEcs>().GyroMinMax.Min, Manager.GetSingleton<CarControlSettingsEcs>().GyroMinMax.Max));
        Assert.False(Manager.GetSingleton<GyroSettingsEcs>().EnableGyro);
        // Baking consumes its input: the authoring component must be gone from the entity once the
        // runtime components exist.
        Assert.False(Manager.HasComponent<SimulationSettingsAuthoring>(settings));
    }

    [Fact]
    public void A_second_settings_entity_is_refused_and_the_first_kept()
    {
        // Creation order matters here, since the entity made first is the one expected to keep the
        // singleton.
        var first = With(new SimulationSettingsAuthoring());
        With(new SimulationSettingsAuthoring());
        var log = new CapturingLogSink();
        // The log scope wraps the frames alone, because the refusal is reported while baking runs
        // and not when the second entity is created.
        using (Log.BeginScope(log))
        {
            _world.Frames();
        }

        Assert.Equal(first, Manager.GetSingletonEntity<GameSettingsEcs>());
        // The error has to name the refused component type, and the rest of the wording is left
        // free.
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(nameof(GameSettingsEcs), StringComparison.Ordinal));
    }

    [Fact]
    public void Track_markers_and_spawn_points_bake_to_their_tags()
    {
        var start = With(new RaceStartPointAuthoring());
        // Only this spawn point sets the player flag. The bot one below keeps the defaults, which
        // shows that PlayerTagEcs follows the flag and is not added to every spawn point.
        var player = With(new CarSpawnPointAuthoring { _isPlayer = true, _cameraFocus = true });
        var bot = With(new CarSpawnPointAuthoring());
        var gizmo = With(new EditorGizmoTagAuthoring());
        _world.Frames();

        Assert.True(Manager.HasComponent<EditorGizmoTagEcs>(gizmo));
        Assert.True(Manager.HasComponent<RaceStartPointTagEcs>(start));
        Assert.True(Manager.GetComponent<SpawnPointEcs>(player).CameraFocus);
        Assert.True(Manager.HasComponent<PlayerTagEcs>(player));
        Assert.False(Manager.HasComponent<PlayerTagEcs>(bot));
        Assert.True(Manager.GetComponent<SpawnPointEcs>(bot).CarDesc.CarId.IsNull);
    }

    [Fact]
    public void A_car_template_bakes_to_its_body_components_and_keeps_being_a_template()
    {
        var car = With(new CarAuthoring(), new CarControllerAuthoring { _inputFocus = true }, new EngineAuthoring(), new SteeringAuthoring(),
            new RaceCameraSettingsAuthoring { Follow = new Vector3(0, 2, -6), LookAt = new Vector3(0, 1, 2) },
            new CarPrefabAuthoring { raceCamera3 = "RaceCamera3" }, new StartImpulseAuthoring { _localSpeed = new Vector3(0, 0, 5) });
        // The tag is added before the frames run, so the test covers baking an entity that is
        // already a template, and line by line the assertions check that it is baked and still
        // tagged.
        Manager.AddComponent<TemplateTag>(car);
        _world.Frames();

        Assert.True(Manager.HasComponent<CarEcs>(car));
        Assert.Equal(1, Manager.GetComponent<CarPedalsEcs>(car).Dir);
        Assert.True(Manager.HasComponent<InputFocusTagEcs>(car));
        Assert.True(Manager.HasComponent<EngineEcs>(car) && Manager.HasComponent<SteeringEcs>(car));
        var camera = Manager.GetComponent<CameraSettingsEcs>(car);
        Assert.Equal(("RaceCamera3", new Vector3(0, 2, -6)), (camera.RaceCamera3Prefab, camera.FollowOffset));
        // Checks the enabled state and not mere presence, as this component can be attached but
        // switched off.
        Assert.True(Manager.IsComponentEnabled<LocalLinearImpulseEcs>(car));
        Assert.True(Manager.HasComponent<TemplateTag>(car));
        // Looks at every component type left on the entity, so a single authoring component that
        // survived the bake fails the test.
        Assert.DoesNotContain(Manager.GetComponentTypes(car), t => AuthoringBaker.AuthoringTypes.Contains(t.Type));
    }

    [Fact]
    public void Every_authoring_component_is_baked()
    {
        // Collects the concrete component types in exactly the baker's namespace. A new authoring
        // type that is missing from AuthoringTypes stays in the Except result and fails the test
        // by name. This proves that the type is listed, not that its baked values are right.
        var authoring = typeof(AuthoringBaker).Assembly.GetTypes()
            .Where(t => t.Namespace == typeof(AuthoringBaker).Namespace && typeof(IComponentData).IsAssignableFrom(t) && !t.IsAbstract)
            .Where(t => t != typeof(RoadAuthoring)); // the road model bakes the road
        Assert.Empty(authoring.Except(AuthoringBaker.AuthoringTypes));
    }

    private Entity With(params IComponentData[] authoring)
    {
        var entity = Manager.CreateEntity();
        foreach (var component in authoring)
        {
            // The component type is taken from the runtime object, because the array's static
            // element type is only IComponentData. The entity is new, so the call also has to add
            // the component.
            Manager.SetComponentBoxed(entity, ComponentType.Of(component.GetType()), component);
        }

        return entity;
    }
}
