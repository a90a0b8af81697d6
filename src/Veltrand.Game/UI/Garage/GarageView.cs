using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;
using Veltrand.UI.UIBase;

namespace Veltrand.UI.Garage;

/// <summary>
/// The garage: every car the game offers, sorted into categories; selects, gets and levels cars, opens the upgrade
/// screen and, when opened to race, starts the race on the chosen car. Openers set the intent in the init callback.
/// </summary>
public sealed partial class GarageView : BehaviourView
{
    /// <summary>The tournament being raced, or none for a quick race or browsing.</summary>
    public TournamentInfo? Tournament { get; set; }

    /// <summary>True when the garage was opened to start a race.</summary>
    public bool IsRace { get; set; }

    /// <summary>The tournament race chosen on the race-start screen, or none.</summary>
    public FastRaceData? Race { get; set; }
}
