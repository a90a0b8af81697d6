using System.Numerics;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.GamePlay.EcsComponents;

namespace Veltrand.GamePlay.GameEvents.Ecs;

/// <summary>Where the race camera's target car is, every frame.</summary>
public sealed class CameraTargetInfoGameEvent : GameEvent
{
    public override bool NoLog => true;

    /// <summary>Token of the followed car.</summary>
    public object? TargetToken;

    public CameraSettingsEcs? CameraSettings;

    public float MaxSpeed;

    /// <summary>World space.</summary>
    public Vector3 Velocity;

    /// <summary>World space.</summary>
    public Vector3 BasePosition;

    public Quaternion BaseRotation;
}
