using Veltrand.CoreGamePlay.GameStates;
using Veltrand.Engine.Entities;

namespace Veltrand.GamePlay.States;

/// <summary>The countdown game state; its flow comes with the game states, its tag gates single systems now.</summary>
public partial class CountDownState : GameState
{
    /// <summary>Tag on an entity of its own (with GameStateEcs) while the countdown state is active; gates single systems.</summary>
    public struct CountDownGameStateTagEcs : IComponentData
    {
    }
}
