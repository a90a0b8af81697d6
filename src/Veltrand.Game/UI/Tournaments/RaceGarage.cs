using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;
using Veltrand.UI.Garage;
using Veltrand.UI.UIBase;

namespace Veltrand.UI.Tournaments;

/// <summary>The garage opened to start a race: a quick race, or a tournament's race chosen on its start screen.</summary>
public static class RaceGarage
{
    public static void Open(UIViewManager? viewManager, UIViewConfig garage, TournamentInfo? tournament, FastRaceData? race)
    {
        ArgumentNullException.ThrowIfNull(garage);
        viewManager?.Show<GarageView>(garage, g =>
        {
            g.IsRace = true;
            g.Tournament = tournament;
            g.Race = race;
        });
    }
}
