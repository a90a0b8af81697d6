using System.Numerics;
using System.Runtime.CompilerServices;
using Veltrand.Core;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Engine.Scenes;
using Veltrand.GamePlay.GameEvents.Ecs;

namespace Veltrand.GamePlay;

/// <summary>
/// Keeps a mirror plane under the followed car: at its ground point plus an offset, turned by an offset (degrees)
/// to which the ground normal's components are added. One per scene manager (the game has one): a second one enabled
/// while the first lives destroys itself. It also hands its services to the rigs' <see cref="NOS_FOV_Controller"/>s.
/// </summary>
public sealed class MirrorTarget : Component
{
    private IGameEventListener? _gameEventListener;
    private RaceCameraTargetInfo? _raceCameraTargetInfo;
    private Subscriptions _subs;

    [SerializeField]
    public Vector3 positionOffset = new(0f, 0.2f, 0f);

    /// <summary>Degrees.</summary>
    [SerializeField]
    public Vector3 rotationOffset = new(90f, 0f, 0f);

    /// <summary>The Euler angles (degrees) applied last.</summary>
    public Vector3 combinedRotation;

    /// <summary>The mirror target of <paramref name="scenes"/>, or null; a destroyed one counts as none.</summary>
    public static MirrorTarget? Of(SceneManager scenes) =>
        Instances.TryGetValue(scenes, out var found) && found is { IsDestroyed: false, IsDestroying: false } ? found : null;

    public IGameEventListener? Listener => _gameEventListener;

    public RaceCameraTargetInfo? TargetInfo => _raceCameraTargetInfo;

    // Kept per scene manager, so hosts side by side (tests, tools) never take each other's.
    private static readonly ConditionalWeakTable<SceneManager, MirrorTarget> Instances = [];

    [Inject]
    public void Inject(IGameEventListener gameEventListener, RaceCameraTargetInfo raceCameraTargetInfo)
    {
        _gameEventListener = gameEventListener;
        _raceCameraTargetInfo = raceCameraTargetInfo;
        if (IsActiveAndEnabled)
        {
            Subscribe();
        }
    }

    protected override void OnEnable()
    {
        var current = Of(SceneObject.Manager);
        if (current == null)
        {
            Instances.AddOrUpdate(SceneObject.Manager, this);
        }
        else if (current != this)
        {
            SceneObject.Destroy();
            return;
        }

        Subscribe();
    }

    protected override void OnDisable() => _subs.Dispose();

    // Subscribed while enabled, so a target disabled and enabled again follows again.
    private void Subscribe()
    {
        _subs.Dispose();
        if (_gameEventListener != null)
        {
            _subs += _gameEventListener.Subscribe<RaceCarStateGameEvent>(OnCarState);
        }
    }

    private void OnCarState(RaceCarStateGameEvent e)
    {
        if (_raceCameraTargetInfo == null || !ReferenceEquals(e.CarToken, _raceCameraTargetInfo.TargetToken))
        {
            return;
        }

        combinedRotation = rotationOffset + e.GroundNormal.V;
        var radians = combinedRotation * (MathF.PI / 180f);
        SceneObject.SetPositionAndRotation(e.GroundPoint + positionOffset, Quaternion.CreateFromYawPitchRoll(radians.Y, radians.X, radians.Z));
    }
}
