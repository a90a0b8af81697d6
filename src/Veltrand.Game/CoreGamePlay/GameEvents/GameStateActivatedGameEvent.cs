using Veltrand.Core.GameEventsSubSystem;
using Veltrand.CoreGamePlay.GameStates;

namespace Veltrand.CoreGamePlay.GameEvents;

/// <summary>A state was entered.</summary>
public sealed class GameStateActivatedGameEvent : GameEvent
{
    public GameState? NewGameState;

    /// <summary>The state exited before; null on the first transition.</summary>
    public GameState? PrevGameState;

    public GameStateActivatedGameEvent Init(GameState newGameState, GameState? prevGameState)
    {
        NewGameState = newGameState;
        PrevGameState = prevGameState;
        return this;
    }
}
