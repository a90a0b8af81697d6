using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Engine.DependencyInjection;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Scenes;
using Veltrand.GamePlay;
using Veltrand.GamePlay.GameEvents.Ecs;

namespace Veltrand.VFX;

#pragma warning disable IDE1006 // The scene data names the component so.

/// <summary>
/// The followed car's nitro effect: on every state of the camera's target car that has nitro, <see cref="nos"/> while
/// it burns with at least a second left, else <see cref="noNos"/> (so the effect is off in a burn's last second).
/// What the two do is scene data. Subscribes while enabled. Main thread only.
/// </summary>
public sealed class VFX_NOS_Controller : Component
{
    private IGameEventListener? eventListener;
    private RaceCameraTargetInfo? raceCameraTargetInfo;
    private Subscriptions subs;
    private bool _burning;

    [SerializeField]
    public SceneEvent nos = new();

    [SerializeField]
    public SceneEvent noNos = new();

    [Inject]
    public void Inject(IGameEventListener listener, RaceCameraTargetInfo targetInfo)
    {
        eventListener = listener;
        raceCameraTargetInfo = targetInfo;
    }

    protected override void OnEnable()
    {
        if (eventListener is not { } listener)
        {
            Log.Error($"[vfx] {SceneObject.Path}: not injected, so no nitro effect");
            return;
        }

        subs += listener.Subscribe<RaceCarStateGameEvent>(OnCarState);
    }

    protected override void OnDisable() => subs.Dispose();

    private void OnCarState(RaceCarStateGameEvent e)
    {
        if (raceCameraTargetInfo is null || e.CarToken is null || !ReferenceEquals(e.CarToken, raceCameraTargetInfo.TargetToken) || e.Nitro is not { } nitro)
        {
            return;
        }

        // The whole time left, not its seconds part: a minute and a half left is still a burn.
        if (nitro.Activated && nitro.RemainingDuration.TotalSeconds >= 1)
        {
            nos.Invoke();
            if (!_burning)
            {
                Log.Info("NOS");
            }

            _burning = true;
        }
        else
        {
            noNos.Invoke();
            _burning = false;
        }
    }
}
