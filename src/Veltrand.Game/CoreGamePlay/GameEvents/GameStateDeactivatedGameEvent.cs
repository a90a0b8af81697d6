/*
 * Tells listeners which state has exited; the manager sends it after that exit and before the next
 * state enters.
 */
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.CoreGamePlay.GameStates;

namespace Veltrand.CoreGamePlay.GameEvents;

/// <summary>A state was just exited.</summary>
public sealed class GameStateDeactivatedGameEvent : GameEvent
{
    public GameState? GameState;

    public GameStateDeactivatedGameEvent Init(GameState gameState)
    {
        GameState = gameState;
        return this;
    }
}
