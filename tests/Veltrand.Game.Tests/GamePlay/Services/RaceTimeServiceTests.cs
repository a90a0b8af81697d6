/*
 * Checks the race stopwatch, which reads elapsed clock time since the race start without the
 * paused stretches. Start and pause reach the service as events through a shared broker, while the
 * finish is a direct call. Time moves only when a test advances the clock, so every expected value
 * is an exact sum of the steps.
 */
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Engine.Tasks;
using Veltrand.GamePlay.GameEvents;
using Veltrand.GamePlay.Services;

namespace Veltrand.Game.Tests.GamePlay.Services;

public sealed class RaceTimeServiceTests
{
    private readonly GameEventBroker _broker = new();

    private IGameEventSender Sender => _broker;
    private readonly FrameClock _clock = new();
    private readonly RaceTimeService _time;

    public RaceTimeServiceTests() => _time = new RaceTimeService(_broker, _clock);

    [Fact]
    public void Reads_zero_until_the_race_starts_even_at_clock_zero()
    {
        Advance(3);
        Assert.Equal(TimeSpan.Zero, _time.Time.Time);

        // This service has its own clock, still at zero. A start at clock time zero must count as
        // a start and still read zero, not a leftover or negative time.
        using var fresh = new RaceTimeService(_broker, new FrameClock());
        Sender.SendEmptyEvent<RaceStartedGameEvent>();
        Advance(0);
        Assert.Equal(TimeSpan.Zero, fresh.Time.Time);
    }

    [Fact]
    public void Leaves_out_paused_stretches_and_stands_still_while_paused()
    {
        Advance(10);
        Sender.SendEmptyEvent<RaceStartedGameEvent>();
        Advance(2);
        Sender.SendEvent<GamePausedChangedGameEvent>(e => e.Paused = true);
        // These 5 seconds fall in the pause: the reading stays at 2 here and becomes 2 + 1.5 = 3.5
        // after the pause ends.
        Advance(5);
        Assert.Equal(TimeSpan.FromSeconds(2), _time.Time.Time);
        Sender.SendEvent<GamePausedChangedGameEvent>(e => e.Paused = false);
        Advance(1.5);
        Assert.Equal(TimeSpan.FromSeconds(3.5), _time.Time.Time);
    }

    [Fact]
    public void Freezes_at_the_finish_until_the_next_start()
    {
        Sender.SendEmptyEvent<RaceStartedGameEvent>();
        Advance(4);
        _time.RaceFinished();
        // Time after the finish is not added. The next start then counts from zero, giving 1 and
        // not 4 + 1.
        Advance(4);
        Assert.Equal(TimeSpan.FromSeconds(4), _time.Time.Time);
        Sender.SendEmptyEvent<RaceStartedGameEvent>();
        Advance(1);
        Assert.Equal(TimeSpan.FromSeconds(1), _time.Time.Time);
    }

    [Fact]
    public void A_pause_still_running_when_a_race_starts_is_forgotten()
    {
        Sender.SendEmptyEvent<RaceStartedGameEvent>();
        Sender.SendEvent<GamePausedChangedGameEvent>(e => e.Paused = true);
        Advance(3);
        // The second start comes with the pause still on and drops it, so the race runs at once.
        // The late end of the pause must subtract nothing: 2 + 1 = 3.
        Sender.SendEmptyEvent<RaceStartedGameEvent>();
        Advance(2);
        Sender.SendEvent<GamePausedChangedGameEvent>(e => e.Paused = false);
        Advance(1);

        Assert.Equal(TimeSpan.FromSeconds(3), _time.Time.Time);
    }

    private void Advance(double seconds) => _clock.Advance(TimeSpan.FromSeconds(seconds));
}
