/*
 * Checks which main screen follows a change of game state, using a real view manager on a headless
 * host. The constructor puts one row into the process-wide CarUISettings, the meta state with the
 * lobby; a test then sends an event through the harness's broker, runs frames and reads the
 * manager's open views. No test calls GameUIManager itself: it shares the broker and the manager
 * with the harness, so it has to exist before the first event goes out.
 */
using Veltrand.Core.Data;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.CoreGamePlay.GameEvents;
using Veltrand.CoreGamePlay.GameStates;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.GamePlay.GameEvents;
using Veltrand.GamePlay.States;
using Veltrand.UI.UIBase;

namespace Veltrand.Game.Tests.UI.UIBase;

/// <summary>The main screen of each game state and the loading screen on leaving a race.</summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class GameUIManagerTests : IDisposable
{
    private readonly UiHarness _ui = new();
    private readonly GameUIManager _gameUi;
    private readonly MetaState _meta = DataFixtures.Make<MetaState>("MetaState");
    private readonly ContentDownloadingState _download = DataFixtures.Make<ContentDownloadingState>("ContentDownloadingState");
    private readonly InitState _init = DataFixtures.Make<InitState>("InitState");
    private readonly UIViewConfig _lobby;

    public GameUIManagerTests()
    {
        _gameUi = new GameUIManager(_ui.Broker, _ui.Manager);
        _lobby = _ui.Store.LobbyScreen.Asset!;
        // The harness's constructor resets the cached settings instance, so the row can only be
        // written once the harness stands. The download state gets no row, which one test relies
        // on.
        CarUISettings.Instance!.GameStates = [new CarUISettings.GameStateInfo { GameState = new DataId<GameState>(_meta), MainScreen = new DataId<UIViewConfig>(_lobby) }];
    }

    public void Dispose()
    {
        // The settings are reached through a static instance, so a row left here would outlive the
        // test.
        CarUISettings.Instance!.GameStates = [];
        _gameUi.Dispose();
        _ui.Dispose();
    }

    [Fact]
    public void EnteringTheMetaStateFromTheDownloadStateShowsNoMainScreen()
    {
        Activate(_meta, _download);
        Assert.DoesNotContain(_lobby, _ui.Manager.Widgets);
    }

    [Fact]
    public void EnteringTheMetaStateWhileTheInitialScreenIsUpLeavesItToTheLobby()
    {
        Activate(_init, null);
        Assert.True(_ui.Manager.GetCurrentScreen()!.IsInitialScreen);
        // The previous state is an InitState, as in the test below where the lobby does open; the
        // difference here is the initial screen still being up.
        Activate(_meta, DataFixtures.Make<InitState>("Other"));
        Assert.True(_ui.Manager.GetCurrentScreen()!.IsInitialScreen);
    }

    [Fact]
    public void EnteringTheMetaStateFromAnyOtherStateShowsItsMainScreen()
    {
        var garage = _ui.Store.GarageScreen.Asset!;
        _ui.Manager.Show(garage);
        _ui.Frame();
        Activate(_meta, DataFixtures.Make<InitState>("RaceFinishedState"));
        Assert.Same(_lobby, _ui.Manager.GetCurrentScreen());
    }

    [Fact]
    public void TheInitialStateOpensTheInitialScreenOverEveryOpenView()
    {
        var popup = UiHarness.Config("Popup", UIViewType.Popup);
        _ui.Manager.Show(popup);
        _ui.Frame();
        Activate(_init, null);
        Assert.Single(_ui.Manager.Widgets);
        Assert.True(_ui.Manager.GetCurrentScreen()!.IsInitialScreen);
    }

    [Fact]
    public void AStateWithoutARowLeavesTheViewsAsTheyAre()
    {
        var popup = UiHarness.Config("Popup", UIViewType.Popup);
        _ui.Manager.Show(popup);
        _ui.Frame();
        // A screen opened here would hide the popup, as it is no screen's shared widget.
        Activate(_download, _init);
        Assert.Equal([popup], _ui.Manager.Widgets);
    }

    [Fact]
    public void LeavingARaceOpensTheLoadingScreen()
    {
        ((IGameEventSender)_ui.Broker).SendEvent<LeavingRaceGameEvent>(_ => { });
        _ui.Frames(2);
        Assert.Same(_ui.Store.LoadingScreen.Asset, _ui.Manager.GetCurrentScreen());
    }

    private void Activate(GameState state, GameState? previous)
    {
        ((IGameEventSender)_ui.Broker).SendEvent<GameStateActivatedGameEvent>(e => e.Init(state, previous));
        // A requested view opens in a following frame; a check right after the event would still
        // see the old views.
        _ui.Frames(2);
    }
}
