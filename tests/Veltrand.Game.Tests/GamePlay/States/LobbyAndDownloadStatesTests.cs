/*
 * Runs the lobby and content-download states in a small state graph, with the races rig supplying
 * the services and both event buses. Make gives a state its name, guid, default next state and
 * injected dependencies; each test then adds what that state needs on top, requests it and ticks
 * the manager. The result is read from the active state, where _next means that the state under
 * test has moved on.
 */
using Veltrand.Core.Data;
using Veltrand.CoreGamePlay.GameStates;
using Veltrand.Game.Tests.CoreGamePlay.GameStates;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.Game.Tests.GamePlay.Services;
using Veltrand.GamePlay;
using Veltrand.GamePlay.GameEvents;
using Veltrand.GamePlay.Services;
using Veltrand.GamePlay.States;

namespace Veltrand.Game.Tests.GamePlay.States;

/// <summary>The lobby state's scene and restart rule, and the content-download state's level rule, on the meta-game's services.</summary>
[Collection(DataBaseCollection.Name)]
public sealed class LobbyAndDownloadStatesTests : IDisposable
{
    private readonly RacesRig _races = new();
    private readonly StateGraph _graph = new();
    private readonly GameState _next;

    public LobbyAndDownloadStatesTests()
    {
        _next = _graph.State("next");
        _races.Session.Scenes.Library.Add("Lobby", """{ "objects": [ { "name": "Lobby stand" } ] }""");
    }

    public void Dispose() => _races.Dispose();

    private T Make<T>()
        where T : GameState, new()
    {
        var state = new T { Name = typeof(T).Name };
        state.SetGuid(Id128.NewRandom());
        state.SetNextDefaultState(_next);
        state.Inject(_graph.Scripts, _graph.Manager, _races.Session.Bus, _races.Bus);
        return state;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheLobbyLoadsItsSceneUnlessARestartIsPendingAndMovesOnWhenTheMapsLoad(bool pending)
    {
        var meta = Make<MetaState>();
        meta.SetMetaScene("Lobby");
        meta.Inject(_races.Races, new ScenesService(_races.Session.Scenes), _races.Session.Service<ClientSettings>());
        // A pending race is the restart case: with it set, the assert below wants no Lobby scene;
        // without it, the scene must be there.
        _races.Races.PendingRace = pending ? _races.Races.FastRaces[0] : null;

        _graph.Manager.RequestGameState(meta);
        _graph.Manager.Tick();
        for (var i = 0; i < 5; i++)
        {
            _races.Session.Frame();
        }

        Assert.Equal(!pending, _races.Session.Scenes.GetScene("Lobby") != null);
        _races.Bus.SendEmptyEvent<RaceMapsLoadingStartedGameEvent>();
        _graph.Manager.Tick();
        Assert.Same(_next, _graph.Manager.ActiveState);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(5, true)]
    public void ThePlayerBelowLevelTwoNeverSeesTheDownload(int level, bool entered)
    {
        var download = Make<ContentDownloadingState>();
        // No download manager: only the level decides.
        download.Inject(_races.Player, null!);
        _races.Level = level;

        // One tick has to settle both outcomes: at level 1 the manager already stands on _next, at
        // 2 and 5 it stays on the download state.
        _graph.Manager.RequestGameState(download);
        _graph.Manager.Tick();

        Assert.Same(entered ? download : _next, _graph.Manager.ActiveState);
    }
}
