using System.Numerics;

namespace Veltrand.Engine.Input;

/// <summary>
/// The phone's motion sensors as the game sees them: whether it has a gyroscope and an accelerometer, and the
/// gravity sensor the input devices read (in the device's axes, m/s²; x to the right of the screen, y up it).
/// <see cref="Update"/> runs once a frame, after the input backend is read. Main thread only.
/// </summary>
public interface IDeviceSensors
{
    bool SupportsGyroscope { get; }

    bool SupportsAccelerometer { get; }

    /// <summary>Whether there is a gravity sensor at all; without one it is never enabled.</summary>
    bool HasGravitySensor { get; }

    /// <summary>A disabled gravity sensor reads nothing. Setting it without a sensor does nothing.</summary>
    bool GravitySensorEnabled { get; set; }

    /// <summary>The gyroscope's own switch, which tilt reading asks for.</summary>
    bool GyroscopeEnabled { get; set; }

    /// <summary>The gravity of this frame; zero while disabled or absent.</summary>
    Vector3 Gravity { get; }

    /// <summary>Reads the sensors for this frame; <paramref name="input"/> is the frame's keys, for stand-ins that use them.</summary>
    void Update(InputState input);
}
