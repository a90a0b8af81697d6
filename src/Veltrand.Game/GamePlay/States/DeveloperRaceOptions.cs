using Veltrand.Engine.Entities;
using Veltrand.Engine.Input;
using Veltrand.Engine.Tasks;

namespace Veltrand.GamePlay.States;

/// <summary>What a <see cref="DeveloperRace"/> races: design-data assets by name, and how its world runs.</summary>
public sealed record DeveloperRaceOptions
{
    /// <summary>The content folder (with data/ and entities/).</summary>
    public required string ContentFolder { get; init; }

    /// <summary>The TrackData asset.</summary>
    public string Track { get; init; } = "track_tutorial";

    /// <summary>
    /// The RaceData asset raced, whose track replaces <see cref="Track"/> and whose mood lights the race (the races
    /// manager's current race); null: the track alone, without a race or a mood.
    /// </summary>
    public string? Race { get; init; }

    /// <summary>The CarData asset of the player's car.</summary>
    public string Car { get; init; } = "car_kestrel";

    /// <summary>The TournamentData asset the race is a stage of; null for a quick race.</summary>
    public string? Tournament { get; init; } = "tournament_street_cup";

    /// <summary>The FastRaceData assets the player could enter, for a quick race.</summary>
    public IReadOnlyList<string> FastRaces { get; init; } = [];

    /// <summary>The race's random seed; null: from the clock.</summary>
    public uint? Seed { get; init; }

    /// <summary>Inline in tests and headless runs, so a run is a function of its seed and input.</summary>
    public BackgroundWork Work { get; init; } = BackgroundWork.ThreadPool;

    /// <summary>The devices the player's car is driven with; null: none.</summary>
    public InputDevices? Input { get; init; }

    /// <summary>Systems beside the game's (test drivers, probes).</summary>
    public IReadOnlyList<SystemBase> ExtraSystems { get; init; } = [];
}
