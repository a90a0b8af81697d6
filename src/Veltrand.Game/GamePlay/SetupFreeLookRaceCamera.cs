using Veltrand.Core;
using Veltrand.Engine.Cameras;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Scenes;

namespace Veltrand.GamePlay;

/// <summary>
/// Beside a free-look camera and its zoom: for each new target, the middle ring goes where the car's follow offset
/// puts the camera (height y, radius |z|), the lower and upper rings that much lower and higher (by the height
/// ratios, keeping 0.2 m of radius), and the zoom takes them as its base.
/// </summary>
public sealed class SetupFreeLookRaceCamera : Component
{
    private RaceCameraTargetInfo? _raceCameraTargetInfo;
    private FreeLookCamera? _freeLook;
    private FreeLookZoom? _freeLookZoom;
    private object? _targetToken;

    [SerializeField]
    private float _lowHeightRatio = 0.5f;

    [SerializeField]
    private float _hiHeightRatio = 0.5f;

    [Inject]
    public void Inject(RaceCameraTargetInfo raceCameraTargetInfo) => _raceCameraTargetInfo = raceCameraTargetInfo;

    protected override void Start()
    {
        _freeLook = GetComponent<FreeLookCamera>();
        _freeLookZoom = GetComponent<FreeLookZoom>();
    }

    protected override void Update()
    {
        if (_raceCameraTargetInfo is not { } info || _freeLook == null || ReferenceEquals(info.TargetToken, _targetToken))
        {
            return;
        }

        _targetToken = info.TargetToken;
        if (info.CameraSettings is not { } settings)
        {
            return;
        }

        var h = settings.FollowOffset.Y;
        var r = MathF.Abs(settings.FollowOffset.Z);
        var d = MathF.Min(h * Math.Clamp(_lowHeightRatio, 0f, 1f), r - 0.2f);
        var e = MathF.Min(h * Math.Clamp(_hiHeightRatio, 0f, 1f), r - 0.2f);
        _freeLook.SetOrbit(0, new FreeLookOrbit(h - d, Radius(r, d)));
        _freeLook.SetOrbit(1, new FreeLookOrbit(h, r));
        _freeLook.SetOrbit(2, new FreeLookOrbit(h + e, Radius(r, e)));
        _freeLookZoom?.Reinitialize();
    }

    // A follow offset too short for its ring (|z| under 0.1 m, say) would take the root of a negative number.
    private float Radius(float r, float d)
    {
        var square = (r * r) - (d * d);
        if (square >= 0f)
        {
            return MathF.Sqrt(square);
        }

        Log.Warning($"[camera] {this}: the follow offset of car {_targetToken} is too short for the free-look rings; a ring gets radius 0");
        return 0f;
    }
}
