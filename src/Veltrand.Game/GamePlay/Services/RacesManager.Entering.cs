using System.Globalization;
using Veltrand.Core;
using Veltrand.Core.Data;
using Veltrand.Core.GameEvents;
using Veltrand.Core.l10n;
using Veltrand.CoreGamePlay.Data;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tasks;
using Veltrand.Experimental.Quality;
using Veltrand.Experimental.ReflectionBaker;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.EcsComponents;
using Veltrand.GamePlay.GameEvents;

namespace Veltrand.GamePlay.Services;

public sealed partial class RacesManager
{
    private static readonly TimeSpan PresetSettleTime = Durations.FromSeconds(0.3);

    // After this long without a reflection controller the track scene is reported as broken (the wait goes on).
    private static readonly TimeSpan ReflectionControllerPatience = Durations.FromSeconds(10);

    /// <summary>Whether the player may enter <paramref name="fastRace"/> as a quick race: level range, fuel, then its condition.</summary>
    public bool CanEnterFastRace(FastRaceData fastRace)
    {
        ArgumentNullException.ThrowIfNull(fastRace);
        var level = _player.Level;
        return fastRace.MinLevel <= level && level <= fastRace.MaxLevel
            && Fuel() >= fastRace.Fuel
            && fastRace.EnableCondition.Check(_scripts, _player);
    }

    /// <summary>
    /// Picks one race, each equally likely, among the races of the enterable events (from level 2 on never the last
    /// quick race) and starts entering it without waiting. Refused, with nothing changed, while an entry runs.
    /// </summary>
    public void EnterFastRace()
    {
        if (_enteringRace)
        {
            Log.Warning("[raceman] a race is being entered already");
            return;
        }

        if (ChooseFastRace() is not { } choice)
        {
            Log.Error("[raceman] races.Count == 0");
            return;
        }

        CurrentFastRaces = choice.Events;
        CurrentTournament = null;
        EnterRaceAsync(choice.Race, choice.Event, null, true).Forget();
    }

    /// <summary>The enterable events and one race drawn among all their races; null when there is none to draw.</summary>
    internal (IReadOnlyList<FastRaceData> Events, FastRaceData Event, RaceData Race)? ChooseFastRace()
    {
        var events = _fastRaces.Where(CanEnterFastRace).ToList();
        var skipLast = _player.Level >= 2;
        var candidates = new List<(FastRaceData Event, RaceData Race)>();
        foreach (var fastRace in events)
        {
            foreach (var entry in fastRace.Races)
            {
                if (entry.Race.Asset is not { } race)
                {
                    Log.Error($"[raceman] race event {fastRace.Name} names a race that is not in the content: {entry.Race}");
                    continue;
                }

                if (!skipLast || race.Guid != _player.LastFastRace.Guid)
                {
                    candidates.Add((fastRace, race));
                }
            }
        }

        if (candidates.Count == 0)
        {
            return null;
        }

        var (chosenEvent, chosenRace) = candidates[_random.Next(candidates.Count)];
        return (events, chosenEvent, chosenRace);
    }

    /// <summary>Names the tournament of a race that runs without an entry here (a developer race session).</summary>
    public void SetTournamentRace(TournamentData tournament)
    {
        ArgumentNullException.ThrowIfNull(tournament);
        CurrentTournament = tournament;
    }

    /// <summary>The load of <paramref name="race"/> starts: it is the current race from now on (also for a race loaded without an entry here).</summary>
    public void StartLoadingRace(RaceData race)
    {
        ArgumentNullException.ThrowIfNull(race);
        CurrentRace = race;
    }

    /// <summary>Names the enterable events of a quick race that runs without an entry here (a developer race session).</summary>
    public void SetFastRace(IReadOnlyList<FastRaceData> enterable)
    {
        ArgumentNullException.ThrowIfNull(enterable);
        CurrentFastRaces = [.. enterable];
        CurrentTournament = null;
    }

    /// <summary>
    /// Spends the event's fuel, drops the last race's reward cards, leaves a current race and loads
    /// <paramref name="race"/>. True once the race is loaded; false, with nothing spent, while another entry runs
    /// or without the fuel. A load that fails gives the fuel back, tells the game flow and faults the task.
    /// </summary>
    public async Task<bool> EnterRaceAsync(RaceData race, FastRaceData fastRace, TournamentData? tournament, bool isFastRace)
    {
        ArgumentNullException.ThrowIfNull(race);
        ArgumentNullException.ThrowIfNull(fastRace);
        if (_enteringRace)
        {
            Log.Warning("[raceman] a race is being entered already: " + race.Name);
            return false;
        }

        var fuel = FuelCurrency();
        if (Fuel() < fastRace.Fuel)
        {
            Log.Error($"[raceman] Not enough fuel to enter {fastRace.Name}: {Fuel()} of {fastRace.Fuel}");
            return false;
        }

        _enteringRace = true;
        try
        {
            var context = isFastRace
                ? new AnalyticsContext("quick", race.Track.Asset?.Title ?? string.Empty)
                : new AnalyticsContext("campaign", CampaignPlacementId(tournament, fastRace));
            _player.SpendMoney(fastRace.Fuel, fuel, context);
            try
            {
                _lootBoxes.Reset();
                if (CurrentRace != null)
                {
                    await LeaveRaceAsync();
                    await MainThread.Frames(2);
                }

                CurrentFastRace = fastRace;
                CurrentTournament = tournament;
                await LoadRaceAsync(race);
            }
            catch (Exception e)
            {
                // The player paid for a race that never came: the fuel goes back, and the flow hears why.
                Log.Exception($"[raceman] Race loading failed: {race.Name}: {e.Message}", e);
                _player.AddMoney(fastRace.Fuel, fuel, "race_refund", context.SourcePlacementId ?? string.Empty);
                _eventSender.SendEvent<InitializationErrorGameEvent>(evt => evt.Message = e.Message);
                if (_panic != null)
                {
                    var text = (UiStrings.Instance ?? new UiStrings()).InitializationErrorMessage;
                    _panic.OnPanic(LocalizationManager.Instance.GetLocalizedString(text, e.Message));
                }

                throw;
            }

            return true;
        }
        finally
        {
            _enteringRace = false;
        }
    }

    /// <summary>Leaves the current race: the simulation world is replaced four frames after <see cref="LeavingRaceGameEvent"/>.</summary>
    public async Task LeaveRaceAsync()
    {
        if (CurrentRace == null)
        {
            Log.Warning("No current race");
            return;
        }

        PreviousRace = CurrentRace;
        CurrentRace = null;
        CurrentFastRace = null;
        _eventSender.SendEmptyEvent<LeavingRaceGameEvent>(this);
        await MainThread.Frames(4);
        _worlds.Restart();
        _eventSender.SendEmptyEvent<RaceLeftGameGameEvent>(this);
    }

    // "campaign" placement id: the tournament asset's name with underscores, and the stage's 1-based position.
    private static string CampaignPlacementId(TournamentData? tournament, FastRaceData fastRace)
    {
        var name = tournament == null ? string.Empty : ((DataObject)tournament).Name.Replace(' ', '_');
        var position = tournament == null ? 0 : tournament.FastRaces.FindIndex(r => r.Guid == fastRace.Guid) + 1;
        return string.Format(CultureInfo.InvariantCulture, "{0}_race{1:00}", name, position);
    }

    private async Task LoadRaceAsync(RaceData race)
    {
        _eventSender.SendEmptyEvent<RaceRequestedGameEvent>(this);
        using var token = _readiness.AddToken(this);
        if (DebugSettings.Instance?.TestRace.Asset is { } testRace)
        {
            race = testRace;
        }

        Log.Info("[raceman] Start loading race: " + race.Name);
        _playerWin = false;
        _raceFinished = false;
        StartLoadingRace(race);
        _eventSender.SendEmptyEvent<RaceMapsLoadingStartedGameEvent>(this);
        if (IsFastRace && _player.Level >= 2)
        {
            _player.LastFastRace = race;
        }

        var quality = IQualityController.Instance;
        var mediumPreset = quality is { CurrentIndex: 0 };
        if (mediumPreset)
        {
            Log.Warning("RacesManager RaceLoad Set medium preset");
            quality!.LoadMeduimPreset();
            await MainThread.Delay(PresetSettleTime);
        }

        var track = race.Track.Asset ?? throw new InvalidOperationException($"[raceman] race {race.Name} names no track in the content");

        // The track's scene components find the race's world when they wake.
        var world = _worlds.EnsureWorld().World;
        await AsyncTasks.WhenAll(track.SceneNames.Select(name => _scenes.LoadSceneAsync(name, LoadSceneMode.Single)));
        var reflections = await WaitForReflectionController(track);

        // The track asset keeps its authored list: this race's blocks travel with the track entity.
        var trackEntity = world.EntityManager.CreateEntity();
        world.EntityManager.AddComponent(trackEntity, new TrackDataEcs { Track = track, BlocksSubScenesGuids = RaceBlocks(track, race, reflections) });

        _eventSender.SendEmptyEvent<RaceMapsLoadingFinishedGameEvent>(this);
        Log.Info("[raceman] Race loading finished: " + race.Name);
        PendingRace = null;
        if (mediumPreset)
        {
            await MainThread.Delay(PresetSettleTime);
            Log.Warning("RacesManager RaceLoad Set chosen preset");
            quality!.LoadDefaultPreset();
        }
    }

    /// <summary>The block group of <paramref name="race"/>: the track's authored blocks, then the reflection atlases of the race's mood (none without a controller).</summary>
    public static Id128[] RaceBlocks(TrackData track, RaceData race, IReflectionController? reflections)
    {
        ArgumentNullException.ThrowIfNull(track);
        ArgumentNullException.ThrowIfNull(race);
        return [.. track.BlocksSubScenesGuids, .. reflections?.GetScenesByAtlas(race.Mood.Asset?.ReflectionAtlasIndex ?? 0) ?? []];
    }

    private static async Task<IReflectionController> WaitForReflectionController(TrackData track)
    {
        var clock = MainThread.Scheduler.Clock;
        var deadline = clock.UnscaledTime + ReflectionControllerPatience;
        var reported = false;
        IReflectionController? controller;
        while ((controller = IReflectionController.Instance) == null)
        {
            if (!reported && clock.UnscaledTime >= deadline)
            {
                reported = true;
                Log.Error($"[raceman] the scenes of track {track.Name} bring no reflection controller; still waiting");
            }

            await MainThread.NextFrame();
        }

        return controller;
    }

    private int Fuel() => _player.GetMoney(FuelCurrency());

    private CurrencyData FuelCurrency() =>
        PropSettings.Instance?.Fuel.Asset ?? throw new InvalidOperationException("[raceman] the prop settings name no fuel currency");
}
