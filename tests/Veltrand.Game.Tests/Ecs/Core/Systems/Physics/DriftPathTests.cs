using System.Globalization;
using System.Numerics;
using Veltrand.Core;
using Veltrand.Core.Data;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems.Physics;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Physics;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.Game.Tests.Ecs.Core.Systems.Physics;

/// <summary>
/// The older drift path: a drift record from the car model's limits, started and stopped by steering and speed,
/// and the lowered side friction of the wheels that do not steer. A new drift record's defaults: start above 0.3
/// steering and 30 m/s, stop below 0.1 or 10 m/s forward, 10° at most, friction 0.06.
/// </summary>
public sealed class DriftPathTests : IDisposable
{
    private readonly CapturingLogSink _log = new();
    private readonly IDisposable _scope;
    private readonly WheelRig _rig = new(typeof(StartDriftingSystem), typeof(StopDriftingSystem), typeof(DriftingSystem), typeof(DriftSideFrictionSystem));
    private readonly Entity _car;

    public DriftPathTests()
    {
        _scope = Log.BeginScope(_log);
        var model = new CarData { Name = "test car" };
        model.SetGuid(new Id128(0xd1f7, 1, 2, 3));
        _car = _rig.Car(Vector3.Zero);
        _rig.Manager.AddComponent(_car, new RovakDesc { CarId = new DataId<CarData>(model) });
        _rig.Manager.AddComponent(_car, new SteeringEcs());

        // The physics world the mechanics group reads comes with the first step.
        _rig.Step();
    }

    public void Dispose()
    {
        _rig.Dispose();
        _scope.Dispose();
    }

    private bool Drifting => _rig.Manager.HasComponent<DriftingEcs>(_car);

    [Theory]
    [InlineData(0.3f, 40f, false)] // exactly the start steering
    [InlineData(0.31f, 30f, false)] // exactly the start speed
    [InlineData(0.31f, 30.5f, true)]
    [InlineData(-0.5f, 31f, true)]
    public void A_drift_starts_only_beyond_both_start_thresholds(float steering, float speed, bool starts)
    {
        Drive(steering, new Vector3(0, 0, speed));

        Assert.Equal(starts, Drifting);
        if (starts)
        {
            var drift = _rig.Get<DriftingEcs>(_car);
            Assert.Equal(10 * CarConstants.Deg2Rad, drift.MaxDriftAngle);
            Assert.Equal((0.1f, 10f, 0.06f, 0f), (drift.MinSteer, drift.MinForwardSpeed, drift.DriftFrictionAdd, drift.DriftFrictionMul));
            Assert.Single(_log.Lines, l => l.Message == "[drft] Drifting0 started");
        }
    }

    [Theory]
    [InlineData(0.1f, 20f, true)] // exactly the least steering keeps it
    [InlineData(0.09f, 20f, false)]
    [InlineData(0.5f, 9f, false)]
    [InlineData(0.5f, -25f, true)] // fast backwards keeps it
    public void A_drift_stops_below_its_least_steering_or_forward_speed(float steering, float forward, bool keeps)
    {
        Drive(0.5f, new Vector3(0, 0, 31));
        Assert.True(Drifting);

        Drive(steering, new Vector3(0, 0, forward));

        Assert.Equal(keeps, Drifting);
        Assert.Equal(keeps ? 0 : 1, _log.Lines.Count(l => l.Message == "[drft] Drifting0 stopped"));
    }

    [Fact]
    public void A_drift_started_while_the_forward_speed_is_already_too_low_stops_in_the_same_step()
    {
        Drive(0.5f, new Vector3(31, 0, 5));

        Assert.False(Drifting);
        Assert.Equal(["[drft] Drifting0 started", "[drft] Drifting0 stopped"], _log.Lines.Select(l => l.Message).Where(m => !m.StartsWith("[drft] Drifting:", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(5f, 1f, 0.06f)] // within 10°: the drifting axle's friction becomes 0.06
    [InlineData(20f, 0f, 0.9f)] // beyond it: the tire model's friction stays
    public void The_wheels_without_a_steering_angle_take_the_drift_friction_only_within_the_largest_angle(float angleDegrees, float factor, float friction)
    {
        var rear = Wheel(driftingAxle: true, grounded: true);
        var front = Wheel(driftingAxle: false, grounded: true);
        var airborne = Wheel(driftingAxle: true, grounded: false);
        var angle = angleDegrees * CarConstants.Deg2Rad;
        Drive(0.5f, new Vector3(MathF.Sin(angle), 0, MathF.Cos(angle)) * 31);
        Drive(0.5f, new Vector3(MathF.Sin(angle), 0, MathF.Cos(angle)) * 31);

        var drift = _rig.Get<DriftingEcs>(_car);
        Assert.Equal(factor, drift.DriftingFactor);
        Assert.Equal(-angle, drift.CurrentDriftingAngle, 4);
        Assert.Equal(friction, _rig.Get<SideFrictionEcs>(rear).Value, 5);
        Assert.Equal(0.9f, _rig.Get<SideFrictionEcs>(front).Value);
        Assert.Equal(0.9f, _rig.Get<SideFrictionEcs>(airborne).Value);
        var line = string.Create(CultureInfo.InvariantCulture, $"[drft] Drifting: d_angle={drift.CurrentDriftingAngle * CarConstants.Rad2Deg}, df={factor}");
        Assert.Equal(line, _log.Lines.Last(l => l.Message.StartsWith("[drft] Drifting:", StringComparison.Ordinal)).Message);
    }

    [Fact]
    public void A_car_that_does_not_drift_keeps_its_wheels_friction()
    {
        var rear = Wheel(driftingAxle: true, grounded: true);

        Drive(0.2f, new Vector3(0, 0, 31));

        Assert.False(Drifting);
        Assert.Equal(0.9f, _rig.Get<SideFrictionEcs>(rear).Value);
    }

    /// <summary>One step with the given steering, the body moving at <paramref name="velocity"/> when the step starts.</summary>
    private void Drive(float steering, Vector3 velocity)
    {
        _rig.Set(_car, new SteeringEcs { Value = steering });
        _rig.Set(_car, new PhysicsVelocity { Linear = velocity });
        foreach (var wheel in _rig.Manager.Query().WithAll<SideFrictionEcs>().Build().ToEntityArray())
        {
            _rig.Set(wheel, new SideFrictionEcs { Value = 0.9f });
        }

        // The drift systems read the physics world of the step before: one step to carry the velocity in.
        _rig.Step(2);
    }

    private Entity Wheel(bool driftingAxle, bool grounded)
    {
        var wheel = _rig.Wheel(_car, new Vector3(0.8f, -0.5f, -1.2f));
        _rig.Manager.SetComponentEnabled<IsOnGroundTagEcs>(wheel, grounded);
        if (driftingAxle)
        {
            _rig.Manager.AddComponent<DriftingAxleTagEcs>(wheel);
        }

        return wheel;
    }
}
