using Veltrand.Core.Data;
using Veltrand.Core.Services;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Entities;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.Services;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>
/// Draws a bot racer for every bot spawn point, at random and without repetition, from a pool built once per
/// race: the tournament's racers, or else the racers of every quick-race entry the player could enter (a racer
/// of two entries is in it twice), keeping only racers whose car is of the category of the player's current car.
/// Each drawn racer's car record is made for this race and put on its point with its description; a point that
/// finds the pool empty is prepared without a car and never spawns. Until the profile has a current car the
/// points wait, with one warning.
/// </summary>
[UpdateInGroup(typeof(BuildCarSystemGroup))]
[UpdateBefore(typeof(CarBuild.BuildCarSystem))]
public sealed class PrepareCarBotSpawnPointsSystem : SystemBase
{
    private RacesManager? _racesManager;
    private GameRandom? _random;
    private MetaTimeService? _metaTime;
    private MetaPlayer? _player;
    private List<RacerPersonData>? _racers;
    private bool _warnedNoCar;
    private bool _resolved;
    private EntityQuery _points = null!;
    private ComponentLookup<SpawnPointEcs> _spawnPoints;

    protected override void OnCreate()
    {
        _points = Query().WithAll<SpawnPointEcs>().WithNone<PlayerTagEcs, SpawnPointPreparedTagEcs>().Build();
        _spawnPoints = GetComponentLookup<SpawnPointEcs>();
        RequireForUpdate(_points);
        RequireForUpdate<DataBaseEcs>();
        this.RequireServicesForUpdate();
    }

    protected override void OnUpdate()
    {
        // The container is fixed once published: one look is enough, and spares four lookups every step.
        if (!_resolved)
        {
            _resolved = true;
            _racesManager = this.TryGetService<RacesManager>();
            _random = this.TryGetService<GameRandom>();
            _metaTime = this.TryGetService<MetaTimeService>();
            _player = this.TryGetService<MetaPlayer>();
        }

        if (_racesManager is null || _random is null || _metaTime is null || _player is null)
        {
            return;
        }

        using var buffer = World.RentCommandBuffer();
        foreach (var point in _points)
        {
            if (_racers is null && !TryBuildPool(out _racers))
            {
                break;
            }

            buffer.AddComponent<SpawnPointPreparedTagEcs>(point);
            if (_racers.Count == 0)
            {
                continue;
            }

            var i = _random.Next(_racers.Count);
            var racer = _racers[i];
            _racers.RemoveAt(i);
            var car = RovakDesc.CreateInstance(racer.CarTemplate);
            car.Name = racer.Title;
            car.RacerId = racer;
            car.Init(_metaTime.Time);
            _spawnPoints[point].CarDesc = CarDesc.CreateCarDesc(car);
            buffer.AddComponent(point, car);
        }

        buffer.Playback();
    }

    private bool TryBuildPool(out List<RacerPersonData> pool)
    {
        pool = null!;
        if (_player!.CurrentCar is not { } current)
        {
            // The category filter needs the player's car: the bots wait for it as the player's point does.
            if (!_warnedNoCar)
            {
                _warnedNoCar = true;
                Log.Warning("[spawn] no current car in the profile: the bot spawn points wait for one");
            }

            return false;
        }

        var category = current.CarId.Asset?.Category.Asset;
        pool = [];
        if (_racesManager!.CurrentTournament is { } tournament)
        {
            AddMatching(pool, tournament.Racers, category);
        }
        else
        {
            foreach (var entry in _racesManager.CurrentFastRaces)
            {
                AddMatching(pool, entry.Racers, category);
            }
        }

        return true;
    }

    private static void AddMatching(List<RacerPersonData> pool, List<DataId<RacerPersonData>> racers, CarCategoryData? category)
    {
        foreach (var id in racers)
        {
            if (id.Asset is { } racer && ReferenceEquals(racer.CarTemplate.Car.Asset?.Category.Asset, category))
            {
                pool.Add(racer);
            }
        }
    }
}
