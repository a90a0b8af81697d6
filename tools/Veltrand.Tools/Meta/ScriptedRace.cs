using System.Numerics;
using Veltrand.Core;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.CoreGamePlay.GameEvents;
using Veltrand.Ecs;
using Veltrand.Ecs.Core.Systems;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.GameEvents;
using Veltrand.GamePlay.GameEvents.Ecs;
using Veltrand.GamePlay.Services;
using Veltrand.GamePlay.States;

namespace Veltrand.Tools.Meta;

/// <summary>
/// A stand-in for the race itself: sends what the race state, the car-state broadcast and the finish detection
/// would send — the race start, one state per car per frame, the finish events in a chosen order — for the
/// player's car and a field of bots, each car with a token of its own. Nothing is simulated.
/// </summary>
public sealed class ScriptedRace
{
    private readonly IGameEventSender _bus;
    private readonly Action _nextFrame;
    private readonly List<(RovakDesc Car, object Token)> _cars = [];

    /// <summary>A race on <paramref name="bus"/>; <paramref name="nextFrame"/> runs one frame of the game between two of the race's, so the clock moves on.</summary>
    public ScriptedRace(IGameEventSender bus, Action nextFrame, RovakDesc player, IEnumerable<RovakDesc> bots)
    {
        ArgumentNullException.ThrowIfNull(bus);
        ArgumentNullException.ThrowIfNull(nextFrame);
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(bots);
        _bus = bus;
        _nextFrame = nextFrame;
        Player = player;
        _cars.Add((player, new EntityToken { Entity = 0 }));
        foreach (var bot in bots)
        {
            _cars.Add((bot, new EntityToken { Entity = _cars.Count }));
        }
    }

    public RovakDesc Player { get; }

    /// <summary>The player's car first, then the bots.</summary>
    public IReadOnlyList<RovakDesc> Cars => [.. _cars.Select(c => c.Car)];

    /// <summary>
    /// The field of the race the races manager has loaded: the player's current car and up to
    /// <paramref name="bots"/> bots, the tournament's drawn opponents for a stage, else the racers of the quick
    /// race's events, each a car of its racer as the bot spawn makes them.
    /// </summary>
    public static ScriptedRace ForCurrentRace(MetaSession session, int bots = 5)
    {
        ArgumentNullException.ThrowIfNull(session);
        var player = session.Player.CurrentCar ?? throw new InvalidOperationException("[meta] the player has no current car to race");
        var races = session.Service<RacesManager>();
        IEnumerable<RacerPersonData?> racers = races.CurrentTournament is { } tournament
            ? session.Service<TournamentManager>().GetTournamentInfo(tournament).Racers.Select(r => r.Id.Asset)
            : QuickRaceEvents(races).SelectMany(e => e.Racers).Distinct().Select(r => r.Asset);
        var field = new List<RovakDesc>();
        foreach (var racer in racers.OfType<RacerPersonData>().Take(bots))
        {
            var car = RovakDesc.CreateInstance(racer.CarTemplate);
            car.Name = racer.Title;
            car.RacerId = racer;
            car.Init(session.Clock.Now);
            field.Add(car);
        }

        return new ScriptedRace((IGameEventSender)session.Bus, session.Frame, player, field);
    }

    // The events the quick race was drawn from; the race's own event when it was entered directly.
    private static IEnumerable<FastRaceData> QuickRaceEvents(RacesManager races) =>
        races.CurrentFastRaces.Count > 0 ? races.CurrentFastRaces : races.CurrentFastRace is { } current ? [current] : [];

    /// <summary>The loading state was entered, as the game flow does when a race's maps start loading: a race's records start afresh.</summary>
    public void Load() => _bus.SendEvent<GameStateActivatedGameEvent>(e => e.NewGameState = new LoadingState());

    /// <summary>The race state was entered.</summary>
    public void Start() => _bus.SendEmptyEvent<RaceStartedGameEvent>();

    /// <summary>One frame of the game, then the car states: car <c>i</c> at <paramref name="distance"/>(i) metres; the player's nitro burning when asked.</summary>
    public void Frame(Func<int, float> distance, bool playerNitro = false)
    {
        ArgumentNullException.ThrowIfNull(distance);
        _nextFrame();
        for (var i = 0; i < _cars.Count; i++)
        {
            SendState(i, distance(i), i == 0 && playerNitro);
        }
    }

    /// <summary>One frame of the game, then car <c>i</c> crosses the line: the player's car sends the player's event.</summary>
    public void Finish(int i)
    {
        _nextFrame();
        var car = _cars[i].Car;
        if (i == 0)
        {
            _bus.SendEvent<PlayerFinishedRaceGameEvent>(e => e.MetaCar = car);
        }
        else
        {
            _bus.SendEvent<CarFinishedRaceGameEvent>(e => e.MetaCar = car);
        }
    }

    /// <summary>
    /// Drives a whole race: the loading state, the start, <paramref name="frames"/> frames of every car moving along
    /// <paramref name="trackLength"/> metres (the player at the given place among them), then the first
    /// <paramref name="playerPlace"/> − 1 bots cross the line before the player, a frame apart.
    /// </summary>
    public void Run(float trackLength, int playerPlace, int frames = 60)
    {
        var place = Math.Clamp(playerPlace, 1, _cars.Count);
        Load();
        Start();
        for (var f = 1; f <= frames; f++)
        {
            var progress = trackLength * 0.95f * f / frames;
            Frame(i => progress + Order(i, place));
        }

        for (var i = 1; i < place; i++)
        {
            Finish(i);
        }

        Finish(0);
    }

    // Metres ahead of the others: bots ahead of the player first, the player, then the rest behind.
    private float Order(int i, int playerPlace)
    {
        var rank = i == 0 ? playerPlace : i < playerPlace ? i : i + 1;
        return (_cars.Count - rank) * 5f;
    }

    private void SendState(int i, float distance, bool nitro)
    {
        var (car, token) = _cars[i];
        var evt = _bus.Acquire<RaceCarStateGameEvent>();
        evt.CarToken = token;
        evt.Car = car;
        evt.IsPlayer = i == 0;
        evt.Transform = new RigidTransform(new Vector3(0, 0, distance), Quaternion.Identity);
        evt.GroundPoint = new Vector3(0, 0, distance);
        evt.GroundNormal = MathUtils.NormVec3.Normalized(Vector3.UnitY);
        evt.RoadDir = MathUtils.NormVec3.Normalized(Vector3.UnitZ);
        evt.AccelerationPedal = 1;
        evt.Velocity = new Vector3(0, 0, 30);
        evt.Gear = 3;
        evt.Distance = distance;
        evt.Nitro = i == 0 ? new RaceCarStateGameEvent.NitroInfo { Activated = nitro, RemainingDuration = TimeSpan.FromSeconds(2), MaxDuration = TimeSpan.FromSeconds(3) } : null;
        _bus.SendEvent(evt, token);
    }
}
