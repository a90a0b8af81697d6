using System.Collections.Immutable;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.Ecs.Blobs;

/// <summary>The baked engine: speed bands of the arcade engine, or a torque curve over wheel spin.</summary>
public sealed partial class EngineBlob : IBlobData<EngineData>
{
    /// <summary>The car is driven by the arcade engine.</summary>
    public bool Arcade { get; init; }

    /// <summary>Largest change of angular velocity; not read.</summary>
    public float MaxDeltaAngVel { get; init; }

    /// <summary>Not read.</summary>
    public float EngineResponsiveness { get; init; }

    /// <summary>Wheel angular velocity (rad/s) at the end of the torque curve, driving forward.</summary>
    public float MaxWheelAngleVelocity { get; init; }

    /// <summary>Wheel angular velocity (rad/s) at the end of the torque curve, in reverse.</summary>
    public float MaxWheelReverseAngleVelocity { get; init; }

    /// <summary>Torque factor over normalised wheel angular velocity.</summary>
    public BlobApproximatedCurve TorqueCurve { get; init; } = BlobApproximatedCurve.Empty;

    /// <summary>The virtual gears in ascending order; the engine reads only their weights.</summary>
    public ImmutableArray<SpeedInfo> Speeds { get; init; } = [];

    /// <summary>The reverse band; its <see cref="SpeedInfo.Speed"/> (m/s) and <see cref="SpeedInfo.Time"/> (s) are used as they are.</summary>
    public SpeedInfo ReverseSpeed { get; init; }

    public int MinRpm { get; init; }

    public int MaxRpm { get; init; }

    /// <summary>
    /// Engine torque from the torque curve: the wheel's spin over the forward or reverse limit, read on the
    /// curve and scaled by <paramref name="maxTorque"/>.
    /// </summary>
    public float EvaluateTorque(float wheelAngularVelocity, bool forward, float maxTorque)
    {
        var limit = forward ? MaxWheelAngleVelocity : MaxWheelReverseAngleVelocity;
        return TorqueCurve.Evaluate(wheelAngularVelocity / limit) * maxTorque;
    }

    /// <summary>One virtual gear (speed band).</summary>
    /// <param name="Speed">Top speed of the band, m/s.</param>
    /// <param name="Time">Seconds to reach it.</param>
    /// <param name="TimeWeight">The band's acceleration time as a fraction of the car's time-to-maximum-speed skill.</param>
    /// <param name="SpeedWeight">The band's top speed as a fraction of the car's maximum-speed skill.</param>
    public readonly record struct SpeedInfo(float Speed, float Time, float TimeWeight, float SpeedWeight);
}
