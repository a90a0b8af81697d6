using System.Numerics;
using Veltrand.Engine.Cameras;
using Veltrand.Engine.Input;
using Veltrand.Engine.Scenes;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.GamePlay;

/// <summary>
/// The cockpit camera: off until <see cref="Setup"/>; then each frame the zoom axis moves the eye forward and,
/// when the cockpit has a rear view, turning the head past the rear view's transition start slides the eye toward
/// the rear-view position.
/// </summary>
public sealed class FirstPersonCameraController : Component
{
    private const float RadToDeg = 57.29578f;
    private const float DegToRad = 0.017453292f;

    private Vector3 _baseBodyOffset;
    private Vector3 _zoomOffset;
    private Vector3 _rearViewPosOffset;
    private CarData.CockpitInfo? _cockpit;

    [SerializeField]
    private VirtualCamera? _vc = null;

    [SerializeField]
    private IAxisInputProvider? _zProvider = null;

    /// <summary>The weight axis.</summary>
    private readonly AxisState _zAxis = MixingCameraBlender.WeightAxis();

    public VirtualCamera? Camera => _vc;

    /// <summary>Turns the camera on at <paramref name="bodyOffset"/> in the car's frame, aimed within the cockpit's limits.</summary>
    public void Setup(Vector3 bodyOffset, CarData.CockpitInfo cockpit)
    {
        ArgumentNullException.ThrowIfNull(cockpit);
        Enabled = true;
        _cockpit = cockpit;
        _baseBodyOffset = bodyOffset;
        if (_vc != null)
        {
            _vc.FollowOffset = bodyOffset;
            _vc.VerticalAim.MinValue = cockpit.LimitsVer.X * RadToDeg;
            _vc.VerticalAim.MaxValue = cockpit.LimitsVer.Y * RadToDeg;
            _vc.HorizontalAim.MinValue = cockpit.LimitsHor.X * RadToDeg;
            _vc.HorizontalAim.MaxValue = cockpit.LimitsHor.Y * RadToDeg;
        }

        _zoomOffset = cockpit.ZoomViewPosOffset;
        _rearViewPosOffset = cockpit.Rear?.ViewPosOffset ?? Vector3.Zero;
    }

    protected override void Awake()
    {
        Enabled = false;
        _zAxis.SetInputAxisProvider(2, _zProvider);
    }

    protected override void Update()
    {
        if (_vc == null)
        {
            return;
        }

        _zAxis.Update(Time.DeltaTime);
        var t = 0f;
        if (_cockpit?.Rear is { } rear && rear.HorTransitionEnd != rear.HorTransitionStart)
        {
            t = Math.Clamp(((_vc.HorizontalAim.Value * DegToRad) - rear.HorTransitionStart) / (rear.HorTransitionEnd - rear.HorTransitionStart), 0f, 1f);
        }

        var zoomed = _baseBodyOffset + (_zoomOffset * _zAxis.Value);
        var rearView = _baseBodyOffset + _rearViewPosOffset;
        _vc.FollowOffset = zoomed + ((rearView - zoomed) * t);
    }
}
