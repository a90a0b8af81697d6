using System.Numerics;

namespace Veltrand.Engine.Input;

/// <summary>
/// A developer's stand-in for a phone's motion sensors on the desktop: a phone held upright that tilts by
/// <see cref="TiltDegrees"/> to the left while <see cref="LeftKey"/> is held and to the right while
/// <see cref="RightKey"/> is, flat upright with neither or both. Two keys no action binds, so tilt steering can
/// be tried beside the keyboard's own steering.
/// </summary>
public sealed class VirtualTiltSensors : IDeviceSensors
{
    /// <summary>Standard gravity, m/s².</summary>
    public const float StandardGravity = 9.80665f;

    private bool _enabled;

    public Key LeftKey { get; init; } = Key.Comma;

    public Key RightKey { get; init; } = Key.Period;

    public float TiltDegrees { get; init; } = 30f;

    public bool SupportsGyroscope => true;

    public bool SupportsAccelerometer => true;

    public bool HasGravitySensor => true;

    public bool GravitySensorEnabled
    {
        get => _enabled;
        set => _enabled = value;
    }

    public bool GyroscopeEnabled { get; set; }

    public Vector3 Gravity { get; private set; }

    public void Update(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (!_enabled)
        {
            Gravity = Vector3.Zero;
            return;
        }

        var side = (input.IsDown(RightKey) ? 1 : 0) - (input.IsDown(LeftKey) ? 1 : 0);
        var angle = float.DegreesToRadians(TiltDegrees) * side;

        // Tilting right lets gravity pull along the screen's +x; upright it pulls down the screen's y.
        Gravity = new Vector3(MathF.Sin(angle), -MathF.Cos(angle), 0f) * StandardGravity;
    }
}
