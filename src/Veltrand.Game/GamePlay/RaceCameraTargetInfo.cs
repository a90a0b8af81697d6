using System.Numerics;
using Veltrand.Core;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.GamePlay.EcsComponents;
using Veltrand.GamePlay.GameEvents.Ecs;

namespace Veltrand.GamePlay;

/// <summary>
/// The latest race camera target, for everybody on the scene side, and the camera's 0..1 speed factor. One for the
/// whole application; never reset, so between races it keeps the previous race's last target. Main thread only.
/// </summary>
public sealed class RaceCameraTargetInfo : IInitializable, IDisposable
{
    private readonly IGameEventListener _listener;
    private Subscriptions _subs;

    /// <summary>The followed car's token; null before the first report.</summary>
    public object? TargetToken;

    public CameraSettingsEcs? CameraSettings;

    /// <summary>m/s.</summary>
    public float MaxSpeed;

    /// <summary>World space, m/s.</summary>
    public Vector3 Velocity;

    /// <summary>World space.</summary>
    public Vector3 BasePosition;

    public Quaternion BaseRotation;

    /// <summary>0..1, written each frame by the race camera; read by the speed-driven effects.</summary>
    public float SpeedFactor;

    public RaceCameraTargetInfo(IGameEventListener listener)
    {
        _listener = listener;
    }

    public void Initialize() => _subs += _listener.Subscribe<CameraTargetInfoGameEvent>(OnTarget);

    public void Dispose() => _subs.Dispose();

    private void OnTarget(CameraTargetInfoGameEvent e)
    {
        TargetToken = e.TargetToken;
        CameraSettings = e.CameraSettings;
        MaxSpeed = e.MaxSpeed;
        Velocity = e.Velocity;
        BasePosition = e.BasePosition;
        BaseRotation = e.BaseRotation;
    }
}
