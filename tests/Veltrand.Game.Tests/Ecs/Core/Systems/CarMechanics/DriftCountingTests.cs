/*
 * Runs the whole simulation frame and follows a drift from its tag to its events and its nitro
 * credit. A new DriftingTagEcs starts a DriftingTimeEcs and a start event; its removal sends an
 * end event and puts the time into DriftingDurationEcs. That sum becomes nitro charge, times the
 * drift factor, once nitro is off. The two lists filled by the broker subscriptions hold the
 * events of one test, and the expected credit is worked out from the durations in them.
 */
using Veltrand.Core;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;
using Veltrand.GamePlay;
using Veltrand.GamePlay.GameEvents.Ecs;

namespace Veltrand.Game.Tests.Ecs.Core.Systems.CarMechanics;

/// <summary>
/// Drift counting in the game's frame with its event bus: the tests set and clear the drift tag between frames,
/// as the drift assist does at the end of a step. Nitro has a full charge of 3 s, no refill by time and a drift
/// factor of 2.
/// </summary>
[Collection(SimulationWorldCollection.Name)]
public sealed class DriftCountingTests : IDisposable
{
    private static readonly TimeSpan Full = TimeSpan.FromSeconds(3);

    private readonly SimulationTestWorld _world = new SimulationTestWorld().WithServices();
    private readonly List<(bool IsPlayer, RovakDesc? Car)> _starts = [];
    private readonly List<(bool IsPlayer, RovakDesc? Car, TimeSpan Duration)> _ends = [];

    public DriftCountingTests()
    {
        // The subscriptions are made before the first frame, so the lists hold every start and end
        // the test causes.
        _world.Broker.Subscribe<DriftStartedGameEvent>(e => _starts.Add((e.IsPlayer, e.Car)));
        _world.Broker.Subscribe<DriftEndedGameEvent>(e => _ends.Add((e.IsPlayer, e.Car, e.Duration)));
        _world.Frames();
    }

    private EntityManager Manager => _world.Manager;

    /// <summary>The game's time of the last step, as the drift count rounds it.</summary>
    private TimeSpan Now => Durations.FromSeconds(_world.World.FixedStep.StepCount / 60.0);

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_drift_is_timed_in_whole_milliseconds_announced_and_credited_in_the_step_it_ends()
    {
        var desc = new RovakDesc();
        var car = Car(desc, player: true, charge: TimeSpan.FromSeconds(1));

        Drift(car, true);
        Assert.Equal([(true, desc)], _starts);
        // Read straight after the step that saw the tag, since Now moves on with each further
        // step.
        var start = Now;
        Assert.Equal(start, Manager.GetComponent<DriftingTimeEcs>(car).StartTime);

        // Nine steps here and one inside Drift make ten. From step 2 to step 12, for example, the
        // ends are 33 ms and 200 ms, which gives 167 ms.
        _world.Frames(9);
        Drift(car, false);

        // Ten steps, both ends rounded to whole milliseconds: 167 or 166 ms, never 166.67.
        var ended = Assert.Single(_ends);
        Assert.Equal((true, desc, Now - start), ended);
        Assert.Equal(0, ended.Duration.Ticks % TimeSpan.TicksPerMillisecond);
        Assert.False(Manager.HasComponent<DriftingTimeEcs>(car));
        Assert.False(Manager.HasComponent<DriftingDurationEcs>(car));
        // Nitro is off, so the credit lands in the same step; 1 s plus about 0.33 s stays below
        // the 3 s cap.
        Assert.Equal(TimeSpan.FromSeconds(1) + (ended.Duration * 2), Charge(car));
    }

    [Fact]
    public void A_credit_never_raises_the_charge_above_the_full_charge()
    {
        var car = Car(new RovakDesc(), player: true, charge: Full - TimeSpan.FromMilliseconds(50));

        Drift(car, true);
        // The drift lasts 31 steps, about 517 ms. Doubled, that is over a second on top of 2.95 s,
        // so only the cap can give exactly 3 s.
        _world.Frames(30);
        Drift(car, false);

        Assert.Equal(Full, Charge(car));
    }

    [Fact]
    public void Two_drifts_during_one_burn_send_two_ends_and_are_credited_as_one_sum_after_it()
    {
        var car = Car(new RovakDesc(), player: true, charge: TimeSpan.FromMilliseconds(500));
        // Set directly, without a request. Both drifts take 17 steps together, under 300 ms, so
        // the 500 ms charge still burns when the second one ends.
        Manager.AddComponent<NitroActivatedTagEcs>(car);
        Drift(car, true);
        _world.Frames(5);
        Drift(car, false);
        Drift(car, true);
        _world.Frames(8);
        Drift(car, false);

        Assert.Equal(2, _ends.Count);
        var sum = _ends[0].Duration + _ends[1].Duration;
        // The time waits in this component while nitro burns, and the second drift adds to the
        // first instead of replacing it.
        Assert.Equal(sum, Manager.GetComponent<DriftingDurationEcs>(car).Value);

        // The burn runs out; the next update that finds nitro off credits the sum once.
        while (Manager.HasComponent<NitroActivatedTagEcs>(car))
        {
            _world.Frames();
        }

        // The loop stops in the step that removes the tag; the credit may need one update more.
        _world.Frames();
        Assert.False(Manager.HasComponent<DriftingDurationEcs>(car));
        // The burn leaves the charge at zero, so all that is here now comes from the drifts.
        Assert.Equal(sum * 2, Charge(car));
    }

    [Fact]
    public void A_tag_added_and_removed_between_two_updates_is_neither_timed_nor_reported()
    {
        var car = Car(new RovakDesc(), player: true, charge: TimeSpan.Zero);

        // Changes the tag directly because Drift would run a step in between and let the systems
        // see it.
        Manager.AddComponent<DriftingTagEcs>(car);
        Manager.RemoveComponent<DriftingTagEcs>(car);
        _world.Frames(3);

        Assert.Empty(_starts);
        Assert.Empty(_ends);
        Assert.False(Manager.HasComponent<DriftingTimeEcs>(car));
        Assert.Equal(TimeSpan.Zero, Charge(car));
    }

    [Fact]
    public void A_bots_drift_is_timed_reported_as_not_the_players_and_credited()
    {
        var desc = new RovakDesc();
        var bot = Car(desc, player: false, charge: TimeSpan.Zero);

        Drift(bot, true);
        _world.Frames(4);
        Drift(bot, false);

        Assert.Equal([(false, desc)], _starts);
        var ended = Assert.Single(_ends);
        Assert.False(ended.IsPlayer);
        Assert.Equal(ended.Duration * 2, Charge(bot));
    }

    [Fact]
    public void A_car_without_nitro_gathers_its_drift_time_and_nothing_clears_it()
    {
        // Built by hand because Car would add the nitro components, whose systems take the
        // gathered time away.
        var car = Manager.CreateEntity();
        Manager.AddComponent(car, new RovakDesc());

        Drift(car, true);
        _world.Frames(3);
        Drift(car, false);
        Drift(car, true);
        _world.Frames(6);
        Drift(car, false);
        // Gives a clean-up ten steps in which to happen; the sum of both drifts must still be
        // there afterwards.
        _world.Frames(10);

        Assert.Equal(_ends[0].Duration + _ends[1].Duration, Manager.GetComponent<DriftingDurationEcs>(car).Value);
    }

    private Entity Car(RovakDesc desc, bool player, TimeSpan charge)
    {
        var car = Manager.CreateEntity();
        Manager.AddComponent(car, desc);
        Manager.AddComponent(car, new CarEcs());
        // RechargeTime stays at zero, which turns the refill by time off, so the charge rises
        // through drift credits alone.
        Manager.AddComponent(car, new NitroEcs { MaxDuration = Full, MaxSpeed = 30, TimeToMaxSpeed = 6, ChargeByDriftFactor = 2 });
        Manager.AddComponent(car, new NitroRemainingDurationEcs { Value = charge });
        if (player)
        {
            Manager.AddComponent<PlayerTagEcs>(car);
        }

        return car;
    }

    /// <summary>Sets or clears the drift tag, then runs one step.</summary>
    private void Drift(Entity car, bool drifting)
    {
        if (drifting)
        {
            Manager.AddComponent<DriftingTagEcs>(car);
        }
        else
        {
            Manager.RemoveComponent<DriftingTagEcs>(car);
        }

        _world.Frames();
    }

    private TimeSpan Charge(Entity car) => Manager.GetComponent<NitroRemainingDurationEcs>(car).Value;
}
