/*
 * Checks the tournament-won node against the races rig: it answers from the manager held in the
 * graph's variables, and says false when none is there.
 */
using Veltrand.CoreGamePlay.GameStates;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.Game.Tests.GamePlay.Services;
using Veltrand.GamePlay.VisualScripting;

namespace Veltrand.Game.Tests.GamePlay.VisualScripting;

[Collection(DataBaseCollection.Name)]
public sealed class IsTournamentWonTests
{
    [Fact]
    public void ATournamentNeverPlayedIsNotWonAndWithoutItsManagerNoneIs()
    {
        using var races = new RacesRig();
        var tournament = races.Tournaments.Tournaments[0];
        var graph = new Graph();
        Assert.False(VisualScriptNodes.IsTournamentWon(graph, tournament));

        graph.Variables[VisualScriptNodes.TournamentManagerVariable] = races.Tournaments;
        Assert.False(VisualScriptNodes.IsTournamentWon(graph, tournament));

        races.Tournaments.GetTournamentInfo(tournament).IsWon = true;
        Assert.True(VisualScriptNodes.IsTournamentWon(graph, tournament));
        // The win is still recorded at this point, so a false answer here can come only from the
        // missing manager.
        graph.Variables.Remove(VisualScriptNodes.TournamentManagerVariable);
        Assert.False(VisualScriptNodes.IsTournamentWon(graph, tournament));
    }

    private sealed class Graph : FlowScript
    {
    }
}
