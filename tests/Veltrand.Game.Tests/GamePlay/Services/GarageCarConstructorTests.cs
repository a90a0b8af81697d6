/*
 * Builds garage cars without a display and checks what GarageCarConstructor takes from the scene
 * template named by a car model. The constructor loads the test data, adds one template without
 * cameras to the shipped scene library, creates a scene with a parent object, and binds the
 * services in a container. Build then turns a model into a car instance and constructs it under
 * that parent.
 */
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Core.Services;
using Veltrand.Engine.DependencyInjection;
using Veltrand.Engine.Hosting;
using Veltrand.Engine.Scenes;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.Services;

namespace Veltrand.Game.Tests.GamePlay.Services;

/// <summary>Garage cars built headless from the shipped templates, through the injecting template factory.</summary>
[Collection(DataBaseCollection.Name)]
public sealed class GarageCarConstructorTests : IDisposable
{
    private readonly SceneManager _scenes;
    private readonly DiContainer _container;
    private readonly SceneObject _parent;

    public GarageCarConstructorTests()
    {
        // Made only for what its constructor sets up; the tests then reach the data through static
        // calls such as MetaTestData.Named.
        _ = new MetaTestData();
        var library = new SceneLibrary(Path.Combine(Path.GetDirectoryName(DataFixtures.ContentData)!, "scenes"));
        // A template with neither camera settings nor camera points, for the test of the zero
        // defaults.
        library.Add("car_plain_garage", """{ "objects": [ { "name": "Plain", "children": [ { "name": "Box" } ] } ] }""");
        _scenes = new SceneManager(new FrameLoop(), library);
        // Must come before _parent is created, which needs an active scene.
        _scenes.CreateScene("lobby");
        _container = DiContainer.Build([], b =>
        {
            b.BindInterfaces<GameEventBroker>();
            b.BindInstance(_scenes);
            b.Bind<IPrefabInstanceFactory, InjectingPrefabInstanceFactory>();
            b.BindSelf<GarageCarConstructor>();
        });
        _parent = _scenes.ActiveScene!.CreateObject("CarPlace");
    }

    public void Dispose()
    {
        // The container goes first, because its services work with the scene manager disposed
        // next.
        _container.Dispose();
        _scenes.Dispose();
    }

    private GarageCar Build(CarData model) =>
        _container.Resolve<GarageCarConstructor>().ConstructGarageCar(RovakDesc.CreateInstance(new CarInstanceTemplate { Car = model }), _parent);

    [Theory]
    [InlineData("car_kestrel")]
    [InlineData("car_meridian")]
    [InlineData("car_titan")]
    public void A_starter_car_is_built_from_its_template_with_the_camera_points_and_angles(string name)
    {
        var model = MetaTestData.Named<CarData>(name);

        var garageCar = Build(model);

        var root = garageCar.SceneObject;
        Assert.Same(_parent, root.Parent);
        Assert.Equal(model.GaragePrefab, root.Name);
        Assert.Same(model, garageCar.Car!.CarId.Asset);
        // The positions must be the template's own objects inside the built car, not copies of
        // them.
        Assert.Same(root.Find("LobbyCamera"), garageCar.LobbyCameraPosition);
        Assert.Same(root.Find("GarageCamera"), garageCar.GarageCameraPosition);
        var camera = root.GetComponent<CameraSettings>()!;
        // Both tuples list field of view and angle limits in the same order, so a swapped pair
        // such as lobby and garage fails when the values differ.
        Assert.Equal(
            (camera.LobbyCameraFov, camera.GarageCameraFov, camera.MinYangle, camera.MaxYangle),
            (garageCar.LobbyCameraFov, garageCar.GarageCameraFov, garageCar.MinYangle, garageCar.MaxYangle));
        // Equality alone would also pass if both sides were zero; this range and the strict angle
        // order below rule that out.
        Assert.InRange(garageCar.LobbyCameraFov, 20, 90);
        Assert.True(garageCar.MinYangle < garageCar.MaxYangle);
        Assert.NotNull(root.Find("Body"));
    }

    [Fact]
    public void A_template_without_camera_settings_gives_zero_values_and_no_positions()
    {
        var model = DataFixtures.Make<CarData>("car_plain", c => c.GaragePrefab = "car_plain_garage");

        var garageCar = Build(model);

        Assert.Null(garageCar.LobbyCameraPosition);
        Assert.Null(garageCar.GarageCameraPosition);
        Assert.Equal((0f, 0f, 0f, 0f), (garageCar.LobbyCameraFov, garageCar.GarageCameraFov, garageCar.MinYangle, garageCar.MaxYangle));
        // The template declares no GarageCar component, so the constructor must add one, and only
        // one.
        Assert.Single(garageCar.SceneObject.Components, c => c is GarageCar);
    }

    [Fact]
    public void A_model_without_a_template_name_is_refused()
    {
        // Made without a configuring callback, so no template name is set and the message shows
        // empty quotes.
        var model = DataFixtures.Make<CarData>("car_bare");

        var e = Assert.Throws<InvalidOperationException>(() => Build(model));

        Assert.Equal("car model 'car_bare' names no garage template ('')", e.Message);
        // The refusal must leave no half-built object under the parent.
        Assert.Empty(_parent.Children);
    }
}
