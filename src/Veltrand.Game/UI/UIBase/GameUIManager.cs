using Veltrand.Core.GameEventsSubSystem;
using Veltrand.CoreGamePlay.GameEvents;
using Veltrand.Engine.Diagnostics;
using Veltrand.GamePlay.GameEvents;
using Veltrand.GamePlay.States;

namespace Veltrand.UI.UIBase;

/// <summary>
/// Opens the main screen of every game state as it is entered (the table of <see cref="CarUISettings"/>), the
/// initial screen for the initial state, and the loading screen when the player leaves a race. Main thread only.
/// </summary>
public sealed class GameUIManager : IDisposable
{
    private readonly UIViewManager _viewManager;
    private Subscriptions _subscriptions;

    public GameUIManager(IGameEventListener listener, UIViewManager viewManager)
    {
        _viewManager = viewManager;
        _subscriptions += listener.Subscribe<GameStateActivatedGameEvent>(OnStateActivated);
        _subscriptions += listener.Subscribe<LeavingRaceGameEvent>(_ => OnLeavingRace());
    }

    public void Dispose() => _subscriptions.Dispose();

    private void OnStateActivated(GameStateActivatedGameEvent e)
    {
        if (e.NewGameState is not { } state)
        {
            return;
        }

        Log.Info("[gameui] Activating " + state.Name + " state");
        if (state is InitState)
        {
            _viewManager.ShowInitialScreen();
            return;
        }

        var table = CarUISettings.Instance?.GameStates ?? [];
        CarUISettings.GameStateInfo? row = null;
        foreach (var candidate in table)
        {
            if (ReferenceEquals(candidate.GameState.Asset, state))
            {
                row = candidate;
                break;
            }
        }

        var mainScreen = row?.MainScreen.Asset;
        Log.Info($"[gameui] Activating2 {state.Name} state. Main screen: {mainScreen?.Name ?? string.Empty}, count={table.Length}");
        if (mainScreen == null)
        {
            return;
        }

        // On this entry the lobby opens its own screen.
        if (state is MetaState && (e.PrevGameState is ContentDownloadingState || _viewManager.GetCurrentScreen() is { IsInitialScreen: true }))
        {
            return;
        }

        _viewManager.Show(mainScreen);
    }

    private void OnLeavingRace()
    {
        if (ViewConfigStore.Instance?.LoadingScreen.Asset is { } loading)
        {
            _viewManager.Show(loading);
        }
    }
}
