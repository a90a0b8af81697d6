/*
 * Copies the speed factor that CarCamera writes in LateUpdate into the volume's weight during
 * Update, so the weight trails the camera by one frame.
 */
using Veltrand.Core;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;

namespace Veltrand.GamePlay;

/// <summary>Beside a post-processing volume: its weight follows the race camera's speed factor each frame.</summary>
public sealed class CarSpeedVolumeController : Component
{
    private RaceCameraTargetInfo? _raceCameraTargetInfo;
    private PostProcessVolume? _volume;

    [Inject]
    public void Inject(RaceCameraTargetInfo raceCameraTargetInfo) => _raceCameraTargetInfo = raceCameraTargetInfo;

    protected override void Start() => _volume = GetComponent<PostProcessVolume>();

    protected override void Update()
    {
        // Injection and Start each supply one reference; until both are there, the weight stays
        // untouched.
        if (_volume != null && _raceCameraTargetInfo != null)
        {
            _volume.Weight = _raceCameraTargetInfo.SpeedFactor;
        }
    }
}
