using Veltrand.Engine.Entities;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.Services;

namespace Veltrand.Ecs.Presentation.Systems;

/// <summary>
/// The mood of the race the races manager holds, for the car visuals: null without a races manager, without a
/// current race, or for a race that names no mood (which counts as no current race). Keeps the manager once found.
/// </summary>
internal struct RaceMood
{
    private RacesManager? _manager;

    public MoodData? Current(SystemBase system)
    {
        _manager ??= system.TryGetService<RacesManager>();
        return _manager?.CurrentRace is { } race ? race.Mood.Asset : null;
    }
}
