/*
 * Fills the place rows of the results table after hiding them all, so that a row shows only when a
 * racer is found for it. The finishing order is read by index from the race result, while the
 * standings look up each place among the opponents and take the player's row from the finished
 * tournament. The standings pass removes matched opponents from _racers, which SetTournament must
 * fill beforehand.
 */
using Veltrand.GamePlay;

namespace Veltrand.UI.RaceResult;

public sealed partial class RaceResultsView
{
    // Row i stands for place i + 1: the race's finishing order with times, or the tournament's standings without.
    private void PopulatePositionTable(GamePlay.RaceResult? result)
    {
        foreach (var row in _positionWidgets)
        {
            row.SceneObject.SetActive(false);
        }

        var standings = IsTournamentResults && _finishedTournament != null;
        for (var i = 0; i < _positionWidgets.Length; i++)
        {
            var row = _positionWidgets[i];
            row.SetPlace(i + 1);
            if (!standings)
            {
                if (result == null || i >= result.Racers.Count)
                {
                    break;
                }

                var entry = result.Racers[i];
                row.SceneObject.SetActive(true);
                row.HighlightPlayer(entry.IsPlayer);
                row.SetName(entry.IsPlayer ? _player?.PlayerName ?? string.Empty : entry.Car?.Name ?? string.Empty);
                row.SetTime(entry.Time);
                continue;
            }

            row.HideTime();
            if (_finishedTournament!.Place == i + 1)
            {
                row.SceneObject.SetActive(true);
                row.HighlightPlayer(true);
                row.SetName(_player?.PlayerName ?? string.Empty);
                if (_racers.Count == 0)
                {
                    break;
                }

                continue;
            }

            if (_racers.Count == 0)
            {
                continue;
            }

            // The list is in no assumed order, so row i = 2 searches for the opponent with place
            // 3; a place nobody holds leaves its row hidden.
            var at = _racers.FindIndex(r => r.Place == i + 1);
            if (at < 0)
            {
                continue;
            }

            row.SceneObject.SetActive(true);
            row.HighlightPlayer(false);
            row.SetName(_racers[at].Id.Asset?.Title ?? string.Empty);
            _racers.RemoveAt(at);
        }
    }
}
