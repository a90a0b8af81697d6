using Veltrand.Engine.Entities;

namespace Veltrand.GamePlay.States;

/// <summary>The race-finished game state; the state machine side lives in the state's other part.</summary>
public partial class RaceFinishedState
{
    /// <summary>Tag on an entity of its own (with GameStateEcs) while the race-finished state is active; gates single systems.</summary>
    public struct RaceFinishedGameStateTagEcs : IComponentData
    {
    }
}
