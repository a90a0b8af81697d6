using System.Globalization;
using Veltrand.Analytics;
using Veltrand.Core;
using Veltrand.Core.l10n;
using Veltrand.CoreGamePlay.Data;
using Veltrand.Engine.Diagnostics;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.GameEvents;

namespace Veltrand.GamePlay.Services;

public sealed partial class TournamentManager
{
    /// <summary>
    /// Whether the player may race <paramref name="fastRace"/> of the record's tournament now: available, with the
    /// fuel, and either the next stage in order or a passed replayable stage with a retry left. Draws the opponents
    /// first while no stage record exists.
    /// </summary>
    public bool CanEnterTournamentRace(TournamentInfo info, FastRaceData fastRace)
    {
        ArgumentNullException.ThrowIfNull(info);
        ArgumentNullException.ThrowIfNull(fastRace);
        PrepareTournament(info);
        if (info.Id.Asset is not { } tournament || info.StageIndex(fastRace) < 0)
        {
            return false;
        }

        if (!CheckStatus(tournament).Available || Fuel() < fastRace.Fuel)
        {
            return false;
        }

        var progress = info.GetProgress();
        if (progress < tournament.FastRaces.Count && tournament.FastRaces[progress].Guid == fastRace.Guid)
        {
            return true;
        }

        // Only a passed stage is replayed: a stage ahead of the player's progress is not offered, and a refused
        // check makes no record.
        return fastRace.Retryable && info.GetFastRaceInfo(fastRace, createIfMissing: false) is { Completed: true } stage
            && stage.GetRetryCounter(_time.Time) > 0;
    }

    /// <summary>
    /// Enters a stage through the races manager. Replaying a passed stage costs a retry, spent only once the races
    /// manager has entered the race; an entry it ignores or that fails costs none.
    /// </summary>
    /// <exception cref="ArgumentException"><paramref name="fastRace"/> is not a stage of the tournament.</exception>
    public async Task EnterTournamentRaceAsync(TournamentInfo info, FastRaceData fastRace)
    {
        ArgumentNullException.ThrowIfNull(info);
        ArgumentNullException.ThrowIfNull(fastRace);
        var tournament = info.Id.Asset;
        var tournamentName = tournament == null ? info.Id.Id : AssetName(tournament);
        if (tournament == null || info.StageIndex(fastRace) < 0)
        {
            throw new ArgumentException($"Race is not in tournament: race={fastRace.Name}, tournament={tournamentName}", nameof(fastRace));
        }

        if (!CanEnterTournamentRace(info, fastRace))
        {
            Log.Error($"Cannot enter the tournament race: race={fastRace.Name}, tournament={tournamentName}");
            return;
        }

        var races = fastRace.Races;
        if (races.Length == 0 || races[_random.Next(races.Length)].Race.Asset is not { } race)
        {
            Log.Error($"Cannot enter the tournament race: race={fastRace.Name}, tournament={tournamentName}: no race in the content");
            return;
        }

        Log.Info($"[raceman] Enter tournament race: tournament={tournamentName}, race={fastRace.Name}");
        CurrentRaceTournament = info;
        var stage = info.GetFastRaceInfo(fastRace, createIfMissing: true)!;
        var now = _time.Time;
        stage.LastStartTime = now;
        if (await _races.EnterRaceAsync(race, fastRace, tournament, false) && stage.Completed)
        {
            stage.DecrementRetryCounter(now);
        }
    }

    /// <summary>Completes a record whose stages are all won: won, cooling down, a notification when it is ready again.</summary>
    /// <exception cref="InvalidOperationException">Not every stage is won, or the record is complete already.</exception>
    public void FinishTournament(TournamentInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        var tournament = info.Id.Asset;
        if (!info.IsReadyToComplete() || tournament == null)
        {
            throw new InvalidOperationException(string.Format(
                CultureInfo.InvariantCulture,
                "[tournman] Cannot finish tournament. Not all races passed: tournament={0}, passed={1}",
                tournament == null ? info.Id.Id : AssetName(tournament),
                info.PointsPerRace.Count));
        }

        info.IsWon = true;
        info.ReadyTime = _time.Time + tournament.CoolDown;
        var strings = UiStrings.Instance ?? new UiStrings();
        var localization = LocalizationManager.Instance;
        _notifications.SendNotification(
            tournament.Guid.StableHash(),
            localization.GetLocalizedString(strings.TournamentReadyTitle),
            localization.GetLocalizedString(strings.TournamentReadyBody, localization.GetLocalizedString(tournament.Name)),
            (float)tournament.CoolDown.TotalMinutes + 1,
            false);
        CompleteTournament(tournament);
        _eventSender.SendEvent<TournamentFinishedGameEvent>(e =>
        {
            e.Tournament = tournament;
            e.TournamentPlace = 1;
        });
    }

    /// <summary>Marks the tournament complete and no longer active; false when it was complete already.</summary>
    public bool CompleteTournament(TournamentData tournament)
    {
        ArgumentNullException.ThrowIfNull(tournament);
        var info = GetTournamentInfo(tournament);
        if (info.IsComplete)
        {
            return false;
        }

        info.IsActive = false;
        info.IsComplete = true;
        _player.TournamentsCurrentRaces.Remove(tournament);
        _player.FirstTournamentComplete = true;
        _eventSender.SendEmptyEvent<PlayerStateChangedGameEvent>();
        return true;
    }

    // Draws the opponents until the first stage record exists; each draw replaces the last.
    private void PrepareTournament(TournamentInfo info)
    {
        if (info.IsPrepared || info.Id.Asset is not { } tournament)
        {
            return;
        }

        var pool = tournament.Racers.ToList();
        var drawn = new List<RacerStats>();
        var draws = _draws ?? new XorShiftRandom((uint)_random.Next(1, int.MaxValue));
        for (var i = 0; i < tournament.PoolSize && pool.Count > 0; i++)
        {
            var pick = draws.NextInt(0, pool.Count);
            drawn.Add(new RacerStats { Id = pool[pick] });
            pool.RemoveAt(pick);
        }

        _draws = draws;
        info.CurrentCarId = default;
        info.PointsPerRace.Clear();
        info.Racers = drawn;
        RankPlaces(info);
        _eventSender.SendEvent<TournamentChangedGameEvent>(e => e.TournamentInfo = info);
    }

    private void OnRaceFinished(RaceResult? result)
    {
        if (result?.Tournament is not { } tournament || result.FastRace is not { } fastRace)
        {
            return;
        }

        if (CurrentRaceTournament is not { } info || info.Id.Guid != tournament.Guid)
        {
            Log.Error("[tournman] Not current race tournament: " + AssetName(tournament));
            return;
        }

        var stageIndex = info.StageIndex(fastRace);
        if (stageIndex < 0)
        {
            Log.Error($"[tournman] Finished race is not part of current tournament: tournament={AssetName(tournament)}, fastRace={fastRace.Name}");
        }
        else
        {
            var stage = info.GetFastRaceInfo(fastRace, createIfMissing: true)!;
            if (!stage.Completed && result.PlayerPlace == 1)
            {
                stage.Completed = true;
            }

            // A stage booked ahead of the points list gets zeros before it rather than losing its points.
            while (info.PointsPerRace.Count < stageIndex)
            {
                info.PointsPerRace.Add(0);
            }

            var points = tournament.PointsPerRace.GetPointsByPlace(result.PlayerPlace);
            if (stageIndex == info.PointsPerRace.Count)
            {
                info.PointsPerRace.Add(points);
            }
            else
            {
                info.PointsPerRace[stageIndex] += points;
            }
        }

        foreach (var racer in result.Racers)
        {
            if (racer.Car is { } car && !car.RacerId.IsNull && info.GetStatsByRacer(car.RacerId) is { } opponent)
            {
                opponent.Points += tournament.PointsPerRace.GetPointsByPlace(racer.Place);
            }
        }

        RankPlaces(info);
        var counts = _player.TournamentsCurrentRaces;
        counts[tournament] = counts.GetValueOrDefault(tournament) + 1;
        var raceNumber = counts[tournament];
        _eventSender.SendEvent<TournamentRaceFinishedGameEvent>(e =>
        {
            e.Tournament = tournament;
            e.RaceNumber = raceNumber;
        });
        FunnelState.Game.SendFunnelCampaignEvent(tournament, fastRace);
        CurrentRaceTournament = null;
    }

    // Standings by points, the player ahead of an opponent with as many, opponents in draw order on ties.
    private static void RankPlaces(TournamentInfo info)
    {
        var player = info.TotalPoints;
        var ranked = info.Racers.OrderByDescending(r => r.Points).ToList();
        var place = 1;
        var playerPlaced = false;
        foreach (var racer in ranked)
        {
            if (!playerPlaced && player >= racer.Points)
            {
                info.Place = place++;
                playerPlaced = true;
            }

            racer.Place = place++;
        }

        if (!playerPlaced)
        {
            info.Place = place;
        }
    }

    private int Fuel() => PropSettings.Instance?.Fuel.Asset is { } fuel ? _player.GetMoney(fuel) : 0;
}
