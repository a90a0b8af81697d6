/*
 * Checks that EnableGyroSystem switches the gravity sensor on together with a lock on screen
 * rotation, and undoes both when tilt control ends. The rotation setting belongs to the whole
 * process, so the class saves it, starts each test from a known value and restores it in Dispose.
 * Tests change settings or sensor support first and then call Step, as the effects are read after
 * an update.
 */
using Veltrand.Core;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Game.Tests.Core.GameEventsSubSystem;
using Veltrand.GamePlay.EcsComponents;

namespace Veltrand.Game.Tests.Ecs.Core.Systems;

/// <summary>The screen's auto-rotation is process-wide, so these run alone.</summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class EnableGyroSystemTests : IDisposable
{
    /// <summary>
    /// Differs from ScreenAutorotation.None, so a locked screen and a restored one cannot be
    /// confused.
    /// </summary>
    private static readonly ScreenAutorotation LandscapeOnly = new(false, false, true, true);
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the value from before the
    /// test; reading it later would save LandscapeOnly instead.
    /// </summary>
    private readonly ScreenAutorotation _saved = Utils.GetAutorotation();

    public EnableGyroSystemTests() => Utils.SetAutorotation(LandscapeOnly);

    public void Dispose() => Utils.SetAutorotation(_saved);

    [Fact]
    public void WithTiltOnTheSensorIsEnabledAndTheScreenHeldStillUntilTiltIsOffOrTheSystemStops()
    {
        using var f = new PlayerInputFixture(gyro: true);
        var sensors = f.Input.Sensors;
        // A step with tilt still off sets the baseline: sensor off, rotations untouched.
        f.Step();
        Assert.Equal((false, LandscapeOnly), (sensors.GravitySensorEnabled, Utils.GetAutorotation()));

        f.Manager.SetSingleton(new GyroSettingsEcs { EnableGyro = true });
        f.Step();
        Assert.Equal((true, ScreenAutorotation.None), (sensors.GravitySensorEnabled, Utils.GetAutorotation()));

        f.Manager.SetSingleton(new GyroSettingsEcs { EnableGyro = false });
        f.Step();
        Assert.Equal((false, LandscapeOnly), (sensors.GravitySensorEnabled, Utils.GetAutorotation()));

        // Stopping gives the sensor back as it was when the system started, and the screen its rotations.
        f.Manager.SetSingleton(new GyroSettingsEcs { EnableGyro = true });
        f.Step();
        // The system needs this singleton to run. Removing it while tilt is still on forces the
        // clean-up through the stop path, not the settings path.
        f.Manager.DestroyEntity(f.Manager.GetSingletonEntity<CarControlSettingsEcs>());
        f.Step();
        Assert.Equal((false, LandscapeOnly), (sensors.GravitySensorEnabled, Utils.GetAutorotation()));
    }

    [Fact]
    public void APhoneWithoutAGravitySensorLeavesTheScreenAlone()
    {
        using var f = new PlayerInputFixture(gyro: true);
        f.Input.Sensors.HasGravitySensor = false;
        f.Manager.SetSingleton(new GyroSettingsEcs { EnableGyro = true });
        f.Step();

        // Shows that the system did update, so the unchanged rotation is its own choice and not
        // the result of a skipped run.
        Assert.True(f.World.GetExistingSystem<EnableGyroSystem>().LastUpdateRan);
        Assert.Equal(LandscapeOnly, Utils.GetAutorotation());
    }

    [Fact]
    public void WithoutGyroscopeAndAccelerometerTheSystemLogsOnceAndNeverRuns()
    {
        // Capturing starts before the fixture is built, so a message logged while the system is
        // being created is not missed.
        using var log = new LogCapture();
        using var f = new PlayerInputFixture(gyro: false);
        // Must be cleared before the first step, because lacking the gyroscope alone is not the
        // case under test.
        f.Input.Sensors.SupportsAccelerometer = false;
        f.Manager.SetSingleton(new GyroSettingsEcs { EnableGyro = true });
        f.Step();

        // Tilt is switched on in the settings, so only the missing sensors can be what keeps the
        // system from running.
        Assert.False(f.World.GetExistingSystem<EnableGyroSystem>().LastUpdateRan);
        Assert.Contains(log.Lines, l => l.Message == "gyro is not supported: False, True");
        Assert.Equal(LandscapeOnly, Utils.GetAutorotation());
    }
}
