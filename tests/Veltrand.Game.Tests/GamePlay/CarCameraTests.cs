/*
 * Checks CarCamera, the driver that moves a follow point behind the car and creates camera rigs
 * from a template. RaceCameraRig supplies the scene, the broker, the driver and the brain; its
 * Drive method moves a car at a given velocity for a number of frames, and each test then reads
 * the driver's smoothed look, the follow point or the current rig. Long runs let the smoothing
 * settle before exact positions are compared, while runs of a single frame show what a new target
 * changes at once.
 */
using System.Numerics;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.CoreGamePlay.GameEvents;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Engine.Cameras;
using Veltrand.GamePlay;
using Veltrand.GamePlay.States;
using Veltrand.Tests.Shared;

namespace Veltrand.Game.Tests.GamePlay;

public sealed class CarCameraTests : IDisposable
{
    private readonly RaceCameraRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void SteadyTravelAlongXSettlesBehindTheDirectionOfTravelEvenWithTheNoseAside()
    {
        // The car's nose points +Z, as in a 90-degree drift; it travels +X at 20 m/s.
        _rig.Drive(new Vector3(20, 0, 0), 600);

        // The look must turn the forward axis +Z into the direction of travel +X. The chase offset
        // of 6 behind and 2 up then becomes (-6, 2, 0), and the look-at point is 1 above the car.
        var turn = _rig.Driver.SmoothedLookRotation;
        AssertClose(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, turn));
        AssertClose(LastBase() + new Vector3(-6, 2, 0), _rig.Follow.SceneObject.Position);
        AssertClose(LastBase() + new Vector3(0, 1, 0), _rig.Follow.LookAt3!.Position);
        Assert.Equal(20f / 40f, _rig.Info.SpeedFactor, 3);
        Assert.Equal(_rig.Info.SpeedFactor, _rig.Follow.SpeedFactor);
    }

    /// <summary>
    /// At 3 m/s the sloped start orientation is kept exactly, without any smoothing drift. At 15
    /// m/s the look follows the travel direction, and forward maps to a level +Z although the car
    /// is still on the slope.
    /// </summary>
    [Fact]
    public void BelowTheTransitionSpeedTheCarsOrientationAtTheStartIsHeld()
    {
        var slope = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.2f);
        _rig.Drive(new Vector3(0, 0, 3), 300, slope);
        Assert.Equal(slope, _rig.Driver.SmoothedLookRotation);

        // Once past it, the look turns into a level rotation about the vertical axis.
        _rig.Drive(new Vector3(0, 0, 15), 600, slope);
        AssertClose(Vector3.UnitZ, Vector3.Transform(Vector3.UnitZ, _rig.Driver.SmoothedLookRotation));
    }

    /// <summary>
    /// Both rigs travel 240 frames at 20 m/s along Z; the second adds 60 frames of climbing and 60
    /// of falling. Exact equality means that the vertical part of the velocity enters neither the
    /// look nor the speed factor.
    /// </summary>
    [Fact]
    public void AJumpNeitherPitchesTheCameraNorChangesItsSpeedFactor()
    {
        using var level = new RaceCameraRig();
        level.Drive(new Vector3(0, 0, 20), 240);
        _rig.Drive(new Vector3(0, 0, 20), 120);
        _rig.Drive(new Vector3(0, 12, 20), 60);
        _rig.Drive(new Vector3(0, -12, 20), 60);

        Assert.Equal(level.Driver.SmoothedLookRotation, _rig.Driver.SmoothedLookRotation);
        Assert.Equal(level.Info.SpeedFactor, _rig.Info.SpeedFactor);
    }

    /// <summary>
    /// 60 over a maximum of 40 would be 1.5 and is held at 1. A maximum of zero must also give 1
    /// and not the result of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(40f, 60f, 1f)]
    [InlineData(0f, 10f, 1f)]
    public void TheSpeedFactorStaysAtOneAboveTheMaximumAndForAMaximumOfZero(float maxSpeed, float speed, float expected)
    {
        _rig.MaxSpeed = maxSpeed;
        _rig.Drive(new Vector3(0, 0, speed), 300);
        Assert.Equal(expected, _rig.Info.SpeedFactor);
    }

    [Fact]
    public void ANewTokenOrACountdownMakesAFreshRigAndTheBrainShowsTheNewest()
    {
        _rig.Drive(new Vector3(0, 0, 20), 10);
        var first = _rig.Driver.CurrentRig!;
        Assert.Same(first.GetComponent<VirtualCameraBase>(), _rig.Brain.ActiveCamera);
        Assert.Same(_rig.Follow.SceneObject, first.Find("Near")!.GetComponent<VirtualCameraBase>()!.Follow);

        // An equal token that is another object counts as a new target.
        _rig.Token = new EntityToken { Entity = 1 };
        _rig.Drive(new Vector3(0, 0, 20), 1);
        var second = _rig.Driver.CurrentRig!;
        Assert.NotSame(first, second);
        // The speed factor starts again from zero for a new target, and after one frame it still
        // rounds to 0.0.
        Assert.Equal(0f, _rig.Follow.SpeedFactor, 1);

        ((IGameEventSender)_rig.Broker).SendEvent<GameStateActivatedGameEvent>(e => e.Init(new CountDownState(), null));
        // The token is unchanged here, so the countdown event alone is the reason for the third
        // rig.
        _rig.Drive(new Vector3(0, 0, 20), 1);
        var third = _rig.Driver.CurrentRig!;
        Assert.NotSame(second, third);
        // Earlier rigs are kept as children of the driver, not destroyed; the brain simply shows
        // the newest.
        Assert.Equal(3, _rig.Driver.SceneObject.Children.Count(c => c.GetComponent<RaceCamera3>() != null));
        Assert.False(first.IsDestroyed);
        Assert.Same(third.GetComponent<VirtualCameraBase>(), _rig.Brain.ActiveCamera);
    }

    [Fact]
    public void WithNoTemplateAnywhereNoRigIsMadeAndTheFollowPointStays()
    {
        using var bare = new RaceCameraRig();
        typeof(CarCamera).GetField("defaultRaceCamera3Prefab", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(bare.Driver, string.Empty);
        // The car starts away from the origin, so a follow point still at zero proves that it was
        // not moved at all.
        bare.Drive(new Vector3(0, 0, 20), 30, start: new Vector3(50, 0, 50));

        Assert.Null(bare.Driver.CurrentRig);
        Assert.Equal(Vector3.Zero, bare.Follow.SceneObject.Position);
    }

    [Fact]
    public void TheCarsOwnTemplateComesBeforeTheDriversDefault()
    {
        // The second template is a copy of the chase rig with another name, so the name of the
        // created rig tells which template was used.
        using var own = new RaceCameraRig(("rigs/Own", RaceCameraRig.ChaseRig.Replace("\"Chase\"", "\"Own\"", StringComparison.Ordinal)));
        own.Settings.RaceCamera3Prefab = "rigs/Own";
        own.Drive(new Vector3(0, 0, 20), 1);
        Assert.Equal("Own", own.Driver.CurrentRig!.Name);
    }

    [Fact]
    public void ASteadyDriverAndBrainFrameAllocatesNothing()
    {
        // The first 30 frames create the rig and get one-time allocations out of the way before
        // the measurement starts.
        _rig.Drive(new Vector3(3, 0, 20), 30);
        Assert.Equal(0, Allocations.SteadyState(() => _rig.Drive(new Vector3(3, 0, 20), 1)));
    }

    /// <summary>
    /// After Drive the rig's position is already one frame ahead of the base that the camera last
    /// saw, so one step of 20 / 60 is taken back. This holds just for travel along X at 20 m/s.
    /// </summary>
    private Vector3 LastBase() => _rig.Position - (new Vector3(20, 0, 0) / 60f);

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
