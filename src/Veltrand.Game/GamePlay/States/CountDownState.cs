using Veltrand.Engine.Entities;

namespace Veltrand.GamePlay.States;

/// <summary>The countdown game state; the state machine side lives in the state's other part.</summary>
public partial class CountDownState
{
    /// <summary>Tag on an entity of its own (with GameStateEcs) while the countdown state is active; gates single systems.</summary>
    public struct CountDownGameStateTagEcs : IComponentData
    {
    }
}
