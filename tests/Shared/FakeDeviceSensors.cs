using System.Numerics;
using Veltrand.Engine.Input;

#pragma warning disable IDE0130 // Linked into every test project under one namespace.
namespace Veltrand.Tests.Shared;
#pragma warning restore IDE0130

/// <summary>Motion sensors a test sets by hand: which exist, and the gravity the sensor reads while enabled.</summary>
public sealed class FakeDeviceSensors : IDeviceSensors
{
    private bool _enabled;

    public bool SupportsGyroscope { get; set; } = true;

    public bool SupportsAccelerometer { get; set; } = true;

    public bool HasGravitySensor { get; set; } = true;

    public bool GravitySensorEnabled
    {
        get => _enabled;
        set => _enabled = value && HasGravitySensor;
    }

    public bool GyroscopeEnabled { get; set; }

    /// <summary>What the sensor reads while enabled.</summary>
    public Vector3 Reading { get; set; }

    public Vector3 Gravity => _enabled ? Reading : Vector3.Zero;

    public void Update(InputState input)
    {
    }
}
