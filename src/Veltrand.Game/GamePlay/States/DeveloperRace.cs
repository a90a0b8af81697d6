using Veltrand.Core.Data;
using Veltrand.Core.Services;
using Veltrand.Ecs;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Input;
using Veltrand.Engine.Tasks;
using Veltrand.Experimental.ReflectionBaker;
using Veltrand.GamePlay.Data;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.EcsComponents;
using Veltrand.GamePlay.MonoAuthoring;
using Veltrand.GamePlay.Services;

namespace Veltrand.GamePlay.States;

/// <summary>
/// A whole race on a shipped track, set up as the game will set one up, for tests, benchmarks and developer
/// scenes: a race world of the shipped content made the default world, a player profile whose current car is a
/// new car of the model asked for, the races manager set to the tournament or quick-race entries named (whose
/// racers the bots are drawn from) and to the race named (its mood), the track handed to the simulation with the
/// mood's reflection atlases, and a <see cref="RaceSession"/> that
/// plays the game states. The design-data store must be loaded (its singletons preloaded) before. Main thread only.
/// </summary>
public sealed class DeveloperRace : IDisposable
{
    private DeveloperRace(RaceWorld race, TrackData track, RaceSession session)
    {
        Race = race;
        Track = track;
        Session = session;
    }

    public RaceWorld Race { get; }

    public World World => Race.World;

    public TrackData Track { get; }

    public RaceSession Session { get; }

    public MetaPlayer Player => Race.Container.Resolve<MetaPlayer>();

    public RacesManager Races => Race.Container.Resolve<RacesManager>();

    /// <summary>Makes the race; its track starts loading at the first frame.</summary>
    /// <exception cref="ArgumentException">The track, car, tournament or an entry is not in the design data.</exception>
    public static DeveloperRace Create(DeveloperRaceOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var raceData = options.Race is { } raceName ? Find<RaceData>(raceName) : null;
        var track = raceData is null ? Find<TrackData>(options.Track)
            : raceData.Track.Asset ?? throw new ArgumentException($"race {raceData.Name} names no track in the design data", nameof(options));
        var model = Find<CarData>(options.Car);
        var tournament = options.Tournament is { } name ? Find<TournamentData>(name) : null;
        var entries = options.FastRaces.Select(Find<FastRaceData>).ToList();

        var store = DesignDataStore.Create(Path.Combine(options.ContentFolder, "data"));
        store.Work = options.Work;
        var race = RaceWorldBuilder.Build(RaceWorldOptions.FromContentFolder(options.ContentFolder, store) with
        {
            Name = $"race on '{track.Title}'",
            Simulation = SimulationSettings.FromDataBase(),
            Seed = options.Seed,
            Work = options.Work,
            Input = options.Input,
            ExtraSystems = options.ExtraSystems,
            Bindings = LoneRaceServices.Bind,
        });
        try
        {
            race.MakeDefault();
            race.Container.Resolve<MetaPlayer>().AddCar(RovakDesc.CreateInstance(new CarInstanceTemplate { Car = model }), makeCurrent: true);
            var races = race.Container.Resolve<RacesManager>();
            if (tournament is not null)
            {
                races.SetTournamentRace(tournament);
            }
            else
            {
                races.SetFastRace(entries);
            }

            var manager = race.World.EntityManager;
            var trackData = new TrackDataEcs { Track = track };
            if (raceData is not null)
            {
                races.StartLoadingRace(raceData);
                trackData.BlocksSubScenesGuids = RacesManager.RaceBlocks(track, raceData, IReflectionController.Instance);
            }

            manager.AddComponent(manager.CreateEntity(), trackData);
            var fade = (GameSettings.Instance ?? new GameSettings()).WrongWayFadeOutScreenDuration;
            return new DeveloperRace(race, track, new RaceSession(race, fade));
        }
        catch
        {
            race.Dispose();
            throw;
        }
    }

    /// <summary>One frame of the race (<see cref="RaceSession.Frame"/>).</summary>
    public void Frame(double seconds) => Session.Frame(seconds);

    public void Dispose()
    {
        Session.Dispose();
        Race.Dispose();
    }

    private static T Find<T>(string name)
        where T : DataObject =>
        DataBase.GetAllData<T>().FirstOrDefault(a => a.Name == name) ?? throw new ArgumentException($"no {typeof(T).Name} named '{name}' in the design data", nameof(name));
}
