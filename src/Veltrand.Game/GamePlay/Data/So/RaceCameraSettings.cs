using Veltrand.Core.Data;

namespace Veltrand.GamePlay.Data.So;

/// <summary>The race camera's follow tuning.</summary>
public class RaceCameraSettings : SingletonDataObject<RaceCameraSettings>
{
    /// <summary>0 to 1: how much the camera follows the direction of motion.</summary>
    public float VelocityFactor = 1;

    /// <summary>0 to 1: how fast it follows.</summary>
    public float SmoothedTime = 0.3f;

    public float MinTransitionSpeed = 5;

    public float MaxTransitionSpeed = 10;
}
