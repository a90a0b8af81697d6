using Veltrand.Engine.Diagnostics;
using Veltrand.UI.UIBase;

namespace Veltrand.UI.Lobby;

public sealed partial class LobbyView
{
    /// <summary>
    /// The rating prompt, at most once a run and never after rate or close: on the second race, or once the
    /// first tournament is complete (that offer is made once, and remembered).
    /// </summary>
    private void ShowRateUsIfNeeded()
    {
        var player = _player!;
        Log.Info($"RateUs ShowedInSession: {player.RateUsShowedInSession}");
        Log.Info($"RateUs RateUsClicked: {player.RateUsClicked}");
        Log.Info($"RateUs RateUsDismissed: {player.RateUsDismissed}");
        if (player.RateUsClicked || player.RateUsDismissed || player.RateUsShowedInSession)
        {
            return;
        }

        var afterTournament = player.FirstTournamentComplete && !player.RateUsAfterTournament;
        if (player.RaceCount != 2 && !afterTournament)
        {
            return;
        }

        if (ViewConfigStore.Instance?.RateUsPopup.Asset is { } rateUs)
        {
            _viewManager?.Show(rateUs);
        }

        player.RateUsShowedInSession = true;
        if (afterTournament)
        {
            player.RateUsAfterTournament = true;
        }
    }
}
