using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Core.Services;
using Veltrand.Engine.Tasks;
using Veltrand.GamePlay.Services;

namespace Veltrand.Game.Tests.GamePlay.Services;

/// <summary>Race statistics on a bus of their own, not subscribed: for tests that only watch what the track set-up writes.</summary>
internal static class LoneRaceStats
{
    public static RaceStats Make(float trackLength)
    {
        var bus = new GameEventBroker();
        return new RaceStats(bus, bus, new RaceTimeService(bus, new FrameClock()), new MetaTimeService()) { TrackLength = trackLength };
    }
}
