/*
 * Loads the track and the car template from the sim-test folder into a simulation world and checks
 * what baking leaves there. xUnit makes a new instance of the class for each test, so the
 * constructor gives each test a world of its own and Dispose releases it. A test calls Load first,
 * which stops it if the scene did not load; the queries after it read the world through Manager.
 * The numbers are the baked values, so a change to them in the content has to be made here too.
 */
using System.Globalization;
using System.Numerics;
using Veltrand.Ecs;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Engine.Application;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Scenes;
using Veltrand.Engine.Tasks;
using Veltrand.Engine.Physics;
using Veltrand.Game.Tests.Ecs;
using Veltrand.GamePlay.EcsComponents;
using Veltrand.GamePlay.MonoAuthoring;

namespace Veltrand.Game.Tests.Content;

/// <summary>The shipped test track and car template load into the components and settings singletons they stand for.</summary>
public sealed class TestTrackContentTests : IDisposable
{
    /// <summary>
    /// The scene ids are 32 hexadecimal digits long; the track's and the car's differ only in the
    /// last one, 0 against 2.
    /// </summary>
    private static readonly UInt128 Track = Id("8d2b6f0e4a9c4e7b9a3f51c2d7e80a10");
    private static readonly UInt128 Car = Id("8d2b6f0e4a9c4e7b9a3f51c2d7e80a12");
    // Apart from content/entities/test, whose engine check knows only the engine's component types.
    private static readonly string Folder = Path.Combine(DataFolders.FindRepositoryRoot(AppContext.BaseDirectory)!, "content", "entities", "sim-test");
    private readonly SimulationTestWorld _world;

    public TestTrackContentTests()
    {
        // The registry takes its component types from the assembly that holds SimulationFrame, and
        // the catalog reads Folder, so both ids are looked up among the scenes there. Registry,
        // blob store and catalog are new for each world, so tests share none of them.
        _world = new SimulationTestWorld(new RaceWorldOptions
        {
            Name = "test track",
            Content = new EntityContent(new ComponentTypeRegistry(typeof(SimulationFrame).Assembly), new BlobStore(), new EntitySceneCatalog(Folder)),
            Simulation = SimulationSettings.Defaults(),
            Work = BackgroundWork.Inline,
        });
    }

    private EntityManager Manager => _world.Manager;

    public void Dispose() => _world.Dispose();

    [Fact]
    public void The_track_bakes_its_singletons_with_the_default_settings()
    {
        Load(Track);
        Assert.Equal(9.81f, Manager.GetSingleton<GameSettingsEcs>().Gravity);
        Assert.Equal(0.8f, Manager.GetSingleton<CarSettingsEcs>().OuterWheelSteeringMult);
        Assert.Equal(34.906586f, Manager.GetSingleton<DriftSettingsEcs>().MaxAngularAccel);
        Assert.Equal(5f, Manager.GetSingleton<BotSettingsEcs>().BotMinLookAheadDistance);
        Assert.Equal(float.DegreesToRadians(20f), Manager.GetSingleton<CarControlSettingsEcs>().GyroMinMax.Max);
        Assert.True(Manager.HasSingleton<RemoveBotsAfterFinishEcsTag>());
        Assert.True(Manager.HasSingleton<GyroSettingsEcs>());

        var builder = Manager.GetSingleton<CarBuilderSettingsEcs>();
        Assert.Equal(5f, builder.BrakeTorqueCoefficient);
        // Both wheel prefabs must pass the same checks. The ground contact components have to be
        // disabled in the template.
        foreach (var wheel in new[] { builder.WheelUnitPrefab, builder.SteeringWheelUnitPrefab })
        {
            Assert.True(Manager.HasComponent<TemplateTag>(wheel));
            Assert.True(Manager.HasComponent<WheelUnitEcs>(wheel) && Manager.HasComponent<ArcadeWheelUnitTagEcs>(wheel));
            Assert.False(Manager.IsComponentEnabled<GroundContactEcs>(wheel));
            Assert.False(Manager.IsComponentEnabled<IsOnGroundTagEcs>(wheel));
        }

        // The steering angle is what tells the two prefabs apart: only the steering wheel may have
        // it.
        Assert.True(Manager.HasComponent<SteeringAngleEcs>(builder.SteeringWheelUnitPrefab));
        Assert.False(Manager.HasComponent<SteeringAngleEcs>(builder.WheelUnitPrefab));
    }

    [Fact]
    public void The_track_bakes_its_markers_spawn_points_and_tutorial_trigger()
    {
        Load(Track);
        Assert.Equal(1, Manager.Query().WithAll<RaceStartPointTagEcs>().Build().CalculateEntityCount());
        Assert.Equal(1, Manager.Query().WithAll<RaceFinishPointTagEcs>().Build().CalculateEntityCount());
        Assert.Equal(3, Manager.Query().WithAll<SpawnPointEcs>().Build().CalculateEntityCount());
        // Of the three spawn points one also carries the player tag, and that one must have the
        // camera focus.
        var player = Manager.Query().WithAll<SpawnPointEcs, PlayerTagEcs>().Build().GetSingletonEntity();
        Assert.True(Manager.GetComponent<SpawnPointEcs>(player).CameraFocus);
        var trigger = Manager.Query().WithAll<TutorialStepTriggerEcs>().Build().GetSingleton<TutorialStepTriggerEcs>();
        Assert.Equal(("5b7d0c1e2f3a4b5c6d7e8f9012345678", 1), (trigger.TutorialId, trigger.StepIndex));
        // The query matches an entity that has even one authoring type, templates included, so a
        // count of zero means that baking left no authoring component behind.
        Assert.Equal(0, Manager.Query().WithAny(AuthoringBaker.AuthoringTypes).IncludeTemplates().Build().CalculateEntityCount());
    }

    [Fact]
    public void The_car_template_bakes_to_a_car_body()
    {
        Load(Car);
        // The car itself carries TemplateTag, so the query has to ask for templates as well.
        var car = Manager.Query().WithAll<CarEcs>().IncludeTemplates().Build().GetSingletonEntity();
        Assert.True(Manager.HasComponent<TemplateTag>(car));
        Assert.True(Manager.HasComponent<PhysicsMass>(car) && Manager.HasComponent<PhysicsVelocity>(car));
        Assert.Equal(1, Manager.GetComponent<CarPedalsEcs>(car).Dir);
        Assert.Equal(1f, Manager.GetComponent<MaxSpeedMultEcs>(car).Value);
        Assert.True(Manager.HasComponent<InputFocusTagEcs>(car) && Manager.HasComponent<EngineEcs>(car) && Manager.HasComponent<SteeringEcs>(car));
        var camera = Manager.GetComponent<CameraSettingsEcs>(car);
        Assert.Equal(("RaceCamera3", new Vector3(0, 2.2f, -6), new Vector3(0, 1, 3)), (camera.RaceCamera3Prefab, camera.FollowOffset, camera.LookAtOffset));
        // The wheel buffer must exist but hold no items: the baked car does not list any wheels
        // yet.
        Assert.Equal(0, Manager.GetBuffer<WheelUnitRefItemEcs>(car).Length);
    }

    /// <summary>
    /// Starts the load, runs frames so that it can finish, and checks the state before it runs more
    /// frames. A scene that fails to load therefore fails here, not later as a missing singleton.
    /// </summary>
    private void Load(UInt128 id)
    {
        var scenes = _world.World.GetExistingSystem<SceneSystem>();
        var scene = scenes.LoadSceneAsync(id);
        _world.Frames();
        Assert.Equal(SceneStreamingState.LoadedSuccessfully, scenes.GetSceneState(scene));
        _world.Frames();
    }

    /// <summary>
    /// The parser takes bare digits without a 0x prefix. 32 digits fill the 128 bits exactly; a
    /// larger value would throw and, as the ids are static fields, fail the tests of the class.
    /// </summary>
    private static UInt128 Id(string hex) => UInt128.Parse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
}
