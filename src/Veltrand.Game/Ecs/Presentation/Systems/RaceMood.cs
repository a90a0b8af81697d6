using Veltrand.Engine.Entities;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.Services;

namespace Veltrand.Ecs.Presentation.Systems;

/// <summary>
/// The mood of the race the races manager holds, for the car visuals: null without a races manager, without a
/// current race, or for a race that names no mood (which counts as no current race). Looks the manager up once
/// the services are published (their container is fixed then): a race world of its own may have none, and a
/// failed lookup every step would allocate.
/// </summary>
internal struct RaceMood
{
    private RacesManager? _manager;
    private bool _looked;

    public MoodData? Current(SystemBase system)
    {
        if (!_looked && !InjectedServicesAccess.For(system.World).IsNull)
        {
            _looked = true;
            _manager = system.TryGetService<RacesManager>();
        }

        return _manager?.CurrentRace is { } race ? race.Mood.Asset : null;
    }
}
