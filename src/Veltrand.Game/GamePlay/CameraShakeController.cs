using Veltrand.Core;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Engine.Cameras;
using Veltrand.Engine.Scenes;
using Veltrand.GamePlay.GameEvents.Ecs;

namespace Veltrand.GamePlay;

/// <summary>
/// Shakes the view when the followed car hits something (it is the impact's first car): with the car's speed / 100
/// as intensity (an impact at speed 0 keeps the last one), and never restarting a shake that still plays.
/// </summary>
public sealed class CameraShakeController : Component
{
    private IGameEventListener? _eventListener;
    private RaceCameraTargetInfo? _raceCameraTargetInfo;
    private Subscriptions _subs;

    [SerializeField]
    private ShakePlayer? shake = null;

    [Inject]
    public void Inject(IGameEventListener eventListener, RaceCameraTargetInfo raceCameraTargetInfo)
    {
        _eventListener = eventListener;
        _raceCameraTargetInfo = raceCameraTargetInfo;
        if (IsActiveAndEnabled)
        {
            Subscribe();
        }
    }

    /// <summary>Starts a shake of intensity <paramref name="intensity"/> (the car's speed in m/s) unless one is playing.</summary>
    public void Shake(float intensity)
    {
        if (shake == null)
        {
            return;
        }

        if (intensity > 0f)
        {
            shake.IntensityMultiplier = intensity / 100f;
        }

        if (!shake.IsPlaying)
        {
            shake.Play();
        }
    }

    // Subscribed while enabled, so a controller disabled and enabled again shakes again.
    protected override void OnEnable() => Subscribe();

    protected override void OnDisable() => _subs.Dispose();

    private void Subscribe()
    {
        _subs.Dispose();
        if (_eventListener != null)
        {
            _subs += _eventListener.Subscribe<CarImpactGameEvent>(OnImpact);
        }
    }

    private void OnImpact(CarImpactGameEvent e)
    {
        if (_raceCameraTargetInfo is { } info && e.CarTokenA != null && ReferenceEquals(e.CarTokenA, info.TargetToken))
        {
            Shake(info.Velocity.Length());
        }
    }
}
