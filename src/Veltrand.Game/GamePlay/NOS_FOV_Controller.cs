using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Engine.Cameras;
using Veltrand.Engine.Scenes;
using Veltrand.GamePlay.GameEvents.Ecs;

namespace Veltrand.GamePlay;

/// <summary>
/// Widens its virtual camera's field of view while the followed car's nitro burns: up by
/// <see cref="increaseInFOV"/> over <see cref="timeToIncreaseInFOV"/>, and after the burn down from the fully widened
/// value over <see cref="timeToDecreaseInFOV"/>. It takes its services from the scene's <see cref="MirrorTarget"/>,
/// so it works on rig templates made without injection; without one it reacts to nothing.
/// </summary>
#pragma warning disable IDE1006 // The names are the rig templates' field names.
public sealed class NOS_FOV_Controller : Component
{
    private RaceCameraTargetInfo? _raceCameraTargetInfo;
    private Subscriptions _subs;

    [SerializeField]
    public VirtualCamera? _virtualCamera;

    [SerializeField]
    public float originalFOV = 60f;

    /// <summary>Degrees.</summary>
    [SerializeField]
    public float increaseInFOV = 20f;

    [SerializeField]
    public float timeToIncreaseInFOV = 0.2f;

    [SerializeField]
    public float timeToDecreaseInFOV = 0.1f;

    public float currentTime;

    public float currentDownTime;

    protected override void Start()
    {
        if (_virtualCamera != null)
        {
            originalFOV = _virtualCamera.FieldOfView;
        }
    }

    // Subscribed while enabled, so a controller disabled and enabled again reacts again.
    protected override void OnEnable()
    {
        if (MirrorTarget.Of(SceneObject.Manager) is not { Listener: { } listener, TargetInfo: { } info })
        {
            return;
        }

        _raceCameraTargetInfo = info;
        _subs += listener.Subscribe<RaceCarStateGameEvent>(OnCarState);
    }

    protected override void OnDisable() => _subs.Dispose();

    private void OnCarState(RaceCarStateGameEvent e)
    {
        if (_virtualCamera == null || _raceCameraTargetInfo == null || !ReferenceEquals(e.CarToken, _raceCameraTargetInfo.TargetToken) || e.Nitro is not { } nitro)
        {
            return;
        }

        var dt = Time.DeltaTime;
        if (nitro.Activated)
        {
            if (currentTime < timeToIncreaseInFOV)
            {
                currentTime += dt;
                _virtualCamera.FieldOfView = originalFOV + (Clamp01(currentTime / timeToIncreaseInFOV) * increaseInFOV);
                currentDownTime = 0f;
            }
        }
        else if (currentDownTime < timeToDecreaseInFOV)
        {
            currentDownTime += dt;
            _virtualCamera.FieldOfView = originalFOV + increaseInFOV - (Clamp01(currentDownTime / timeToDecreaseInFOV) * increaseInFOV);
        }
        else
        {
            currentTime = 0f;
            _virtualCamera.FieldOfView = originalFOV;
        }
    }

    private static float Clamp01(float v) => float.IsNaN(v) ? 1f : Math.Clamp(v, 0f, 1f);
}
#pragma warning restore IDE1006
