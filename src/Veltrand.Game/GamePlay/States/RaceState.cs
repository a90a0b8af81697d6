using Veltrand.Engine.Entities;

namespace Veltrand.GamePlay.States;

/// <summary>The race game state; the state machine side lives in the state's other part.</summary>
public partial class RaceState
{
    /// <summary>Tag on an entity of its own (with GameStateEcs) while the race state is active; gates single systems.</summary>
    public struct RaceGameStateTagEcs : IComponentData
    {
    }
}
