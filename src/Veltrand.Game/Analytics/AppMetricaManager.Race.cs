/*
 * Turns race and inventory game events into named analytics reports. Each race handler nests its
 * figures from the inside out with GetDictionary, puts the track and mood as the outer key, and
 * lets InRace add the tournament race before Map gets the event name, the mode and the car title.
 * The prop handler first sorts a change into level-up, gain or spend, then picks the report by the
 * prop's type. Nothing is stored between events; the settings singletons are read anew each time.
 */
using System.Globalization;
using Veltrand.Core.Data;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.GameEvents;

namespace Veltrand.Analytics;

public sealed partial class AppMetricaManager
{
    private void OnRaceStarted(RaceStartedAnalyticsGameEvent e)
    {
        var upgrades = GetDictionary(TrackMood(e.Race), "upgrades_" + Number(CarScore(e.Car)));
        Map("race.start", Mode(e.Tournament), CarTitle(e.Car), InRace(upgrades, e.Tournament, e.FastRace));
    }

    private void OnCheckpoint(RaceCheckpointClearedEvent e)
    {
        // Whole minutes are not wrapped into hours: 75.9 seconds gives "01:15" and 90 minutes
        // gives "90:00".
        var elapsed = string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", (int)e.Duration.TotalMinutes, e.Duration.Seconds);
        var reached = GetDictionary(TrackMood(e.Race), GetDictionary(elapsed, e.Checkpoint));
        Map("race.checkpoint", Mode(e.Tournament), CarTitle(e.Car), InRace(reached, e.Tournament, e.FastRace));
    }

    private void OnRaceFinished(RaceFinishedGameEvent e)
    {
        var result = e.Result;
        var player = result?.Racers.FirstOrDefault(r => r.IsPlayer);
        // Without a result or a racer marked as the player there is no car or place to report, so
        // the event ends here.
        if (result == null || player == null)
        {
            return;
        }

        List<object?> figures =
        [
            "upgrades_" + Number(CarScore(player.Car)),
            "nitro_" + Number(result.NitroCount),
            "average_fps_" + result.AvgFps.ToString(CultureInfo.CurrentCulture),
            "lowest_fps_" + result.MinFps.ToString(CultureInfo.CurrentCulture),
        ];
        // The finished nesting is track and mood, then place, then the list of figures, as in
        // {track_mood: {place_1: [...]}}.
        var place = GetDictionary("place_" + Number(player.Place), figures);
        Map("race.result", Mode(result.Tournament), CarTitle(player.Car), InRace(GetDictionary(TrackMood(result.Race), place), result.Tournament, result.FastRace));
    }

    private void OnPropMoved(PlayerPropMovedGameEvent e)
    {
        var change = e.Change;
        var settings = PropSettings.Instance;
        // A gain enters a placement from nowhere and a spend leaves for nowhere. A move between
        // two placements is neither, and is dropped below unless the prop is the level.
        var gain = change.ToPlacement != null && change.FromPlacement == null;
        var spend = change.ToPlacement == null;
        // Must come before the gain and spend filter, so that a level change counts even when both
        // placements are set.
        if (settings != null && change.Prop != null && settings.LevelProp == change.Prop && change.ToPlacement != null)
        {
            Map("level_up", "new_level", "level_" + ((int)change.ToValue).ToString(CultureInfo.CurrentCulture));
            return;
        }

        if (change.Prop == null || settings == null || !(gain || spend))
        {
            return;
        }

        var delta = change.Delta;
        var placementId = string.IsNullOrEmpty(e.LastSourcePlacementId) ? "Default" : e.LastSourcePlacementId;
        // A note turns the plain amount into a one-entry map, {amount: note}; the amount is then a
        // key and so must be text.
        object? WithNote() => string.IsNullOrEmpty(e.LastSourcePlacementNote)
            ? delta
            : GetDictionary(delta.ToString(CultureInfo.InvariantCulture), e.LastSourcePlacementNote);

        switch (change.Prop)
        {
            // The order of cases matters: coins and fuel are matched first, and the bare
            // CurrencyData case below swallows other currencies without a report.
            case CurrencyData currency when IsCoins(currency) is (true, var kind):
                Map("coins", kind + (spend ? ".spend" : ".take"), e.LastSourcePlacement, placementId, WithNote());
                Map(spend ? "ad.coins.spend" : "ad.coins.get", "placement", e.LastSourcePlacement, e.LastSourcePlacementId, delta);
                break;
            case CurrencyData fuel when settings.Fuel == fuel:
                if (spend)
                {
                    Map("fuel", "spend", e.LastSourcePlacement, placementId, delta);
                }
                else
                {
                    Map("fuel", "take", e.LastSourcePlacement, e.LastSourcePlacementId, delta.ToString(CultureInfo.InvariantCulture));
                }

                break;
            case CurrencyData:
                break;
            case CarCardData card:
                Item("car_card", card.Car.Asset?.Title);
                break;
            case CarUnitPartData part:
                Item("car_part", part.Title);
                break;
        }

        void Item(string kind, string? item) =>
            Map("item", kind + (spend ? ".spend" : ".take"), e.LastSourcePlacement, item, spend ? delta : WithNote());
    }

    private static string Mode(TournamentData? tournament) => tournament != null ? "campaign" : "quick";

    // A quick race's map as it is; a tournament race's beside the race's name in a list of two.
    private static object? InRace(Dictionary<string, object?>? map, TournamentData? tournament, FastRaceData? race)
    {
        if (tournament == null)
        {
            return map;
        }

        // Race numbers count from 1: the third race of "City Cup" gives "City_Cup_race03". A null
        // race, or one not found in the list (-1 + 1), gives "_race00".
        var number = race == null ? 0 : tournament.FastRaces.FindIndex(r => r == race) + 1;
        return new List<object?> { map, ((DataObject)tournament).Name.Replace(' ', '_') + "_race" + number.ToString("00", CultureInfo.InvariantCulture) };
    }

    /// <summary>
    /// Null when the race, its track or its mood is missing; GetDictionary then returns no map for
    /// that key.
    /// </summary>
    private static string? TrackMood(RaceData? race) =>
        race?.Track.Asset is { } track && race.Mood.Asset is { } mood ? track.Name + "_" + mood.Name : null;

    /// <summary>
    /// Falls back to 0 when the car or the score skill is missing, so the upgrades key is still
    /// built.
    /// </summary>
    private static int CarScore(RovakDesc? car) =>
        car != null && SkillsSettings.Instance?.CarScore.Asset is { } score ? car.Skills.GetSkillInt(score) : 0;
}
