using System.Numerics;
using Veltrand.Core;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.CoreGamePlay.GameEvents;
using Veltrand.Engine.Cameras;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Scenes;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.States;

namespace Veltrand.GamePlay;

/// <summary>
/// The race camera's driver: after every other update of the frame it moves its <see cref="Follow"/> point behind the
/// target car's smoothed horizontal direction of travel (not its nose, so a drift keeps looking where the car goes),
/// publishes a 0..1 speed factor, and makes the car's camera rig under itself whenever the target changes (and at
/// each countdown). Old rigs stay, following the same point; the brain shows the newest. Allocates nothing per frame
/// except when it makes a rig.
/// </summary>
public sealed class CarCamera : Component
{
    // Smoothing of the levelled velocity: the driver's own constant, not the designer's smoothed time.
    private const float VelocitySmoothTime = 0.3f;

    private static readonly RaceCameraSettings Defaults = new();

    [SerializeField]
    private string defaultRaceCamera3Prefab = string.Empty;

    [SerializeField]
    private CameraTarget? _follow = null;

    private object? _targetToken;
    private RaceCameraTargetInfo? _raceCameraTargetInfo;
    private SceneObject? _currentRaceCamera3;
    private Quaternion _smoothedLookRotation = Quaternion.Identity;
    private Vector4 _lookRotationRate;
    private Vector3 _smoothedVelocity;
    private Vector3 _smoothedVelocityRate;
    private float _smoothedForwardSpeed;
    private float _smoothedForwardSpeedRate;
    private Subscriptions _subs;
    private bool _warnedNoSettings;

    public CameraTarget? Follow => _follow;

    /// <summary>The newest rig made under this driver, or null.</summary>
    public SceneObject? CurrentRig => _currentRaceCamera3 is { IsDestroyed: false } rig ? rig : null;

    /// <summary>The smoothed look rotation the follow point turns with.</summary>
    public Quaternion SmoothedLookRotation => _smoothedLookRotation;

    [Inject]
    public void Inject(RaceCameraTargetInfo raceCameraTargetInfo, IGameEventListener listener)
    {
        _raceCameraTargetInfo = raceCameraTargetInfo;
        _subs.Dispose();
        _subs += listener.Subscribe<GameStateActivatedGameEvent>(OnStateActivated);
    }

    protected override void LateUpdate()
    {
        if (_raceCameraTargetInfo is not { } info)
        {
            return;
        }

        if (!ReferenceEquals(info.TargetToken, _targetToken))
        {
            NewTarget(info);
        }

        if (CurrentRig == null || _follow == null || info.CameraSettings is not { } settings)
        {
            return;
        }

        var tuning = Tuning();
        var dt = Time.DeltaTime;
        var levelled = info.Velocity with { Y = 0f };
        _smoothedVelocity = MathUtils.SmoothDamp(_smoothedVelocity, levelled, ref _smoothedVelocityRate, VelocitySmoothTime, dt);
        _smoothedForwardSpeed = MathUtils.SmoothDampScalar(_smoothedForwardSpeed, _smoothedVelocity.Length(), ref _smoothedForwardSpeedRate, tuning.SmoothedTime, dt);
        if (_smoothedForwardSpeed > tuning.MinTransitionSpeed)
        {
            var target = CameraMath.LookRotation(Vector3.Normalize(_smoothedVelocity), Vector3.UnitY);
            _smoothedLookRotation = MathUtils.SmoothDamp(_smoothedLookRotation, target, ref _lookRotationRate, tuning.SmoothedTime, dt);
        }

        var follow = _follow.SceneObject;
        follow.SetPositionAndRotation(info.BasePosition + Vector3.Transform(settings.FollowOffset, _smoothedLookRotation), _smoothedLookRotation);
        if (_follow.LookAt3 is { IsDestroyed: false } lookAt)
        {
            lookAt.Position = info.BasePosition + Vector3.Transform(settings.LookAtOffset, _smoothedLookRotation);
        }

        var factor = info.MaxSpeed > 0f ? Math.Clamp(_smoothedForwardSpeed / info.MaxSpeed, 0f, 1f) : 1f;
        _follow.SpeedFactor = factor;
        info.SpeedFactor = factor;
    }

    protected override void OnDestroy() => _subs.Dispose();

    private void NewTarget(RaceCameraTargetInfo info)
    {
        _targetToken = info.TargetToken;
        var template = info.CameraSettings?.RaceCamera3Prefab is { Length: > 0 } own ? own : defaultRaceCamera3Prefab;
        if (template.Length > 0)
        {
            try
            {
                _currentRaceCamera3 = SceneObject.Manager.Instantiate(template, SceneObject);
            }
            catch (Exception e) when (e is SceneFileException or ArgumentException)
            {
                Log.Error($"[camera] {this}: the rig template '{template}' cannot be made: {e.Message}");
            }
        }

        _smoothedLookRotation = info.BaseRotation;
        _smoothedVelocity = Vector3.Zero;
        _smoothedVelocityRate = Vector3.Zero;
        _smoothedForwardSpeedRate = 0f;
        _lookRotationRate = Vector4.Zero;
        _smoothedForwardSpeed = 0f;
    }

    private RaceCameraSettings Tuning()
    {
        if (RaceCameraSettings.Instance is { } loaded)
        {
            return loaded;
        }

        if (!_warnedNoSettings)
        {
            _warnedNoSettings = true;
            Log.Warning($"[camera] {this}: no RaceCameraSettings loaded; following with the defaults");
        }

        return Defaults;
    }

    // A countdown starts a fresh rig from the car's orientation at that moment.
    private void OnStateActivated(GameStateActivatedGameEvent e)
    {
        if (e.NewGameState is CountDownState)
        {
            _targetToken = null;
        }
    }
}
