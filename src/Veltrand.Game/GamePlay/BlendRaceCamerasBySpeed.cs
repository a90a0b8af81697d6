using Veltrand.Engine.Cameras;
using Veltrand.Engine.Scenes;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.GamePlay;

/// <summary>
/// On a rig root beside its mixing camera: each frame the curve of the driver's speed factor gives x, the first
/// child camera weight 1 − x and the second x, so the view draws back as the car speeds up.
/// </summary>
public sealed class BlendRaceCamerasBySpeed : Component
{
    private MixingCamera? _camera;
    private CameraTarget? _cameraTarget;

    [SerializeField]
    private KeyframeCurve _blendCurve = KeyframeCurve.Linear(0f, 0f, 1f, 1f);

    protected override void OnEnable()
    {
        _camera = GetComponent<MixingCamera>();
        if (SceneObject.GetComponentInParent<CarCamera>() is { } driver)
        {
            _cameraTarget = driver.Follow;
        }
    }

    protected override void Update()
    {
        if (_camera == null || _cameraTarget == null)
        {
            return;
        }

        var x = _blendCurve.Evaluate(_cameraTarget.SpeedFactor);
        _camera.SetWeight(0, 1f - x);
        _camera.SetWeight(1, x);
    }
}
