using Veltrand.Core;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Input;
using Veltrand.GamePlay.EcsComponents;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>
/// Switches the gravity sensor on while the player steers by tilting (<see cref="GyroSettingsEcs.EnableGyro"/>),
/// and meanwhile forbids the screen's auto-rotation, so the screen does not turn with the phone. A device without
/// a gyroscope and an accelerometer (every desktop) never runs it.
/// </summary>
[UpdateInGroup(typeof(CarInputSystemGroup), OrderFirst = true)]
public sealed class EnableGyroSystem : SystemBase
{
    private IDeviceSensors _sensors = null!;
    private ScreenAutorotation _rotation;
    private bool _sensorWasEnabled;

    protected override void OnCreate()
    {
        RequireForUpdate<CarControlSettingsEcs>();
        _sensors = World.Options.Input?.Sensors ?? new NoDeviceSensors();
        if (!_sensors.SupportsGyroscope || !_sensors.SupportsAccelerometer)
        {
            Enabled = false;
            Log.Warning($"gyro is not supported: {_sensors.SupportsGyroscope}, {_sensors.SupportsAccelerometer}");
        }
    }

    protected override void OnStartRunning()
    {
        _rotation = Utils.GetAutorotation();
        _sensorWasEnabled = _sensors.HasGravitySensor && _sensors.GravitySensorEnabled;
    }

    protected override void OnUpdate()
    {
        if (!_sensors.HasGravitySensor)
        {
            return;
        }

        var tilt = EntityManager.GetSingleton<GyroSettingsEcs>().EnableGyro;
        if (_sensors.GravitySensorEnabled != tilt)
        {
            _sensors.GravitySensorEnabled = tilt;
        }

        Utils.SetAutorotation(tilt && _sensors.GravitySensorEnabled ? ScreenAutorotation.None : _rotation);
    }

    protected override void OnStopRunning()
    {
        if (!_sensors.HasGravitySensor)
        {
            return;
        }

        _sensors.GravitySensorEnabled = _sensorWasEnabled;
        Utils.SetAutorotation(_rotation);
    }
}
