using Veltrand.Core;
using Veltrand.CoreGamePlay.GameStates;
using Veltrand.Engine.Diagnostics;

namespace Veltrand.CoreGamePlay;

/// <summary>Puts the game into its panic state (an end state showing a text and offering a restart).</summary>
public sealed class PanicService
{
    private readonly GameStateManager _gameStateManager;
    private readonly Action _restart;

    public PanicService(GameStateManager gameStateManager)
        : this(gameStateManager, Utils.AndroidRestartApp)
    {
    }

    internal PanicService(GameStateManager gameStateManager, Action restart)
    {
        _gameStateManager = gameStateManager;
        _restart = restart;
    }

    /// <summary>The text the panic screen shows; the last one given.</summary>
    public string PanicText { get; private set; } = string.Empty;

    /// <summary>Records the text and locks the state machine; the panic state is entered on its next tick.</summary>
    public void OnPanic(string panicText)
    {
        Log.Info("[panic] panic detected");
        PanicText = panicText;
        _gameStateManager.OnPanic();
    }

    /// <summary>Starts the game anew and ends this process.</summary>
    public void Restart()
    {
        Log.Info("[panic] app restart requested");
        Log.Info("[panic] Utils.AndroidRestartApp");
        _restart();
    }
}
