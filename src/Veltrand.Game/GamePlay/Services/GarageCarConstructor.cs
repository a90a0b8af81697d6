using Veltrand.Core.Services;
using Veltrand.Engine.Scenes;

namespace Veltrand.GamePlay.Services;

/// <summary>Builds the lobby and garage object of one of the player's cars from its model's garage template. Main thread only.</summary>
public sealed class GarageCarConstructor
{
    private readonly IPrefabInstanceFactory _factory;

    public GarageCarConstructor(IPrefabInstanceFactory factory) => _factory = factory;

    /// <summary>
    /// An instance of the model's garage template under <paramref name="parent"/> (its components injected),
    /// with a <see cref="GarageCar"/> for <paramref name="car"/> holding the template's camera settings.
    /// </summary>
    /// <exception cref="InvalidOperationException">The car's model is not in the content or names no garage template.</exception>
    /// <exception cref="SceneFileException">The template is missing or broken.</exception>
    public GarageCar ConstructGarageCar(RovakDesc car, SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(car);
        ArgumentNullException.ThrowIfNull(parent);
        var model = car.CarId.Asset ?? throw new InvalidOperationException($"car model '{car.CarId}' is not in the content");
        if (!SceneLibrary.IsValidName(model.GaragePrefab))
        {
            throw new InvalidOperationException($"car model '{model.Name}' names no garage template ('{model.GaragePrefab}')");
        }

        var root = _factory.Instantiate(parent.Manager.Library.Template(model.GaragePrefab), parent);
        var garageCar = root.GetComponent<GarageCar>() ?? root.AddComponent<GarageCar>();
        if (root.GetComponent<CameraSettings>() is { } camera)
        {
            garageCar.LobbyCameraPosition = camera.LobbyCameraPosition;
            garageCar.GarageCameraPosition = camera.GarageCameraPosition;
            garageCar.LobbyCameraFov = camera.LobbyCameraFov;
            garageCar.GarageCameraFov = camera.GarageCameraFov;
            garageCar.MinYangle = camera.MinYangle;
            garageCar.MaxYangle = camera.MaxYangle;
        }

        garageCar.Car = car;
        return garageCar;
    }
}
