using Veltrand.Engine.Scenes;

namespace Veltrand.GamePlay;

/// <summary>
/// On a car model's garage template: where the lobby and the garage cameras look at the car from, their
/// fields of view and the camera yaw range of the orbit around the car (degrees). Set by the template file.
/// </summary>
public sealed class CameraSettings : Component
{
    [SerializeField]
    private SceneObject? _lobbyCameraPosition = null;

    [SerializeField]
    private SceneObject? _garageCameraPosition = null;

    [SerializeField]
    private float _lobbyCameraFov = 0;

    [SerializeField]
    private float _garageCameraFov = 0;

    [SerializeField]
    private float _minYangle = 0;

    [SerializeField]
    private float _maxYangle = 0;

    public SceneObject? LobbyCameraPosition => _lobbyCameraPosition;

    public SceneObject? GarageCameraPosition => _garageCameraPosition;

    public float LobbyCameraFov => _lobbyCameraFov;

    public float GarageCameraFov => _garageCameraFov;

    public float MinYangle => _minYangle;

    public float MaxYangle => _maxYangle;
}
