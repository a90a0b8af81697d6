using Veltrand.Core.Data;
using Veltrand.Ecs;
using Veltrand.Ecs.Core.Components;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.Services;

namespace Veltrand.Tools.Meta;

// The steps of races, tournaments and the car store: each goes through the services as the screens do, a
// ScriptedRace stands in for the race itself, and a refusal of a service fails the run.
public static partial class MetaSteps
{
    private const int MaxEntryFrames = 10_000;

    /// <summary>Enters a quick race, finishes it at <paramref name="place"/>, takes the reward and leaves.</summary>
    private static void QuickRace(MetaSession session, int place)
    {
        var races = session.Service<RacesManager>();
        races.EnterFastRace();
        AwaitEntry(session, races);
        if (races.CurrentRace == null || races.CurrentTournament != null)
        {
            throw new InvalidOperationException("no quick race was entered (none enterable, or not the fuel)");
        }

        Race(session, races, place);
    }

    private static void BuyTournament(MetaSession session, string name)
    {
        var tournaments = session.Service<TournamentManager>();
        var tournament = Asset<TournamentData>(name);
        tournaments.BuyTournament(tournament);
        if (!tournaments.GetTournamentInfo(tournament).IsBought)
        {
            throw new InvalidOperationException($"the tournament '{name}' was not bought");
        }
    }

    private static void ActivateTournament(MetaSession session, string name) =>
        session.Service<TournamentManager>().ActivateTournament(Asset<TournamentData>(name));

    /// <summary>"N:PLACE": races stage N (from 1) of the active tournament to <paramref name="argument"/>'s place and leaves.</summary>
    private static void Stage(MetaSession session, string argument)
    {
        var (number, place) = Pair(argument);
        var tournaments = session.Service<TournamentManager>();
        var info = tournaments.ActiveTournament ?? throw new InvalidOperationException("no tournament is active");
        var stages = info.Id.Asset?.FastRaces ?? [];
        if (number < 1 || number > stages.Count || stages[number - 1].Asset is not { } stage)
        {
            throw new ArgumentException($"the active tournament has no stage {number}");
        }

        if (!tournaments.CanEnterTournamentRace(info, stage))
        {
            throw new InvalidOperationException($"stage {number} of the active tournament may not be raced now");
        }

        var races = session.Service<RacesManager>();
        session.Run(tournaments.EnterTournamentRaceAsync(info, stage));
        if (races.CurrentRace == null)
        {
            throw new InvalidOperationException($"stage {number} was not entered");
        }

        Race(session, races, place);
    }

    private static void FinishTournament(MetaSession session)
    {
        var tournaments = session.Service<TournamentManager>();
        var info = tournaments.ActiveTournament ?? throw new InvalidOperationException("no tournament is active");
        if (!info.IsReadyToComplete())
        {
            throw new InvalidOperationException("the active tournament has stages still to win");
        }

        tournaments.FinishTournament(info);
    }

    private static void BuyCarLot(MetaSession session, string name)
    {
        var lot = Asset<StoreLotData>(name);
        var cars = session.Player.Cars.Count;
        var store = session.Service<StoreService>();
        if (!store.CanBuyLot(lot))
        {
            throw new InvalidOperationException($"the lot '{name}' cannot be paid");
        }

        store.BuyLot(lot);
        if (session.Player.Cars.Count == cars && lot.Reward.CarTemplates is { Length: > 0 })
        {
            throw new InvalidOperationException($"the lot '{name}' granted no car");
        }
    }

    /// <summary>Buys the timed upgrade NAME for the current car in the store, paid at its price.</summary>
    private static void BuyUpgrade(MetaSession session, string name)
    {
        var car = CurrentCar(session);
        var upgrade = Asset<CarUpgradeData>(name);
        var pending = car.PendingUpgrades.Count;
        session.Service<StoreService>().BuyUpgrade(car.CarId, upgrade);
        if (car.PendingUpgrades.Count == pending)
        {
            throw new InvalidOperationException($"the upgrade '{name}' did not start");
        }
    }

    /// <summary>Finishes the current car's first pending upgrade at once for soft currency; the next frame installs it.</summary>
    private static void SpeedUp(MetaSession session)
    {
        var car = CurrentCar(session);
        var pending = car.PendingUpgrades.Count > 0 ? car.PendingUpgrades[0] : throw new InvalidOperationException("the current car has no pending upgrade");
        session.Service<StoreService>().SpeedupUpgrade(pending, isAd: false);
    }

    // The stand-in race once the world has measured the track, from the loading state to the player's finish, the
    // result handled, then the way out.
    private static void Race(MetaSession session, RacesManager races, int place)
    {
        var world = session.Service<SimulationWorldService>().World ?? throw new InvalidOperationException("no simulation world runs the race");
        var measured = world.EntityManager.Query().WithAll<TrackLengthEcs>().Build();
        for (var i = 0; i < MaxEntryFrames && measured.IsEmpty; i++)
        {
            session.Frame();
        }

        if (measured.IsEmpty)
        {
            throw new InvalidOperationException($"the track of race '{races.CurrentRace?.Name}' was never measured");
        }

        ScriptedRace.ForCurrentRace(session).Run(measured.GetSingleton<TrackLengthEcs>().Value, place);
        if (!races.RaceFinished)
        {
            throw new InvalidOperationException("the race ended without a result");
        }

        session.Run(races.LeaveRaceAsync());
    }

    private static void AwaitEntry(MetaSession session, RacesManager races)
    {
        for (var i = 0; i < MaxEntryFrames && races.IsEnteringRace; i++)
        {
            session.Frame();
        }

        if (races.IsEnteringRace)
        {
            throw new InvalidOperationException("the race entry did not end");
        }
    }

    private static (int First, int Second) Pair(string argument)
    {
        var (first, second) = Split(argument);
        return second.Length == 0 ? throw new ArgumentException($"'{argument}' is not N:PLACE") : (Int(first), Int(second));
    }
}
