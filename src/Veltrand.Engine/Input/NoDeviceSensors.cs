/*
 * Answers sensor queries with constants and keeps no state, so Update has nothing to refresh.
 */
using System.Numerics;

namespace Veltrand.Engine.Input;

/// <summary>A device without motion sensors: the desktop's and the headless host's.</summary>
public sealed class NoDeviceSensors : IDeviceSensors
{
    public bool SupportsGyroscope => false;

    public bool SupportsAccelerometer => false;

    public bool HasGravitySensor => false;

    public bool GravitySensorEnabled
    {
        get => false;
        // The value is dropped: after a caller sets true, the getter still returns false.
        set { }
    }

    public bool GyroscopeEnabled
    {
        get => false;
        set { }
    }

    public Vector3 Gravity => Vector3.Zero;

    public void Update(InputState input)
    {
    }
}
