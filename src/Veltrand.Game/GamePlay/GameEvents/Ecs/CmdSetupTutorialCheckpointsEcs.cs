using Veltrand.Engine.Entities;

namespace Veltrand.GamePlay.GameEvents.Ecs;

/// <summary>
/// Singleton command from the race statistics: set the tutorial checkpoints.
/// </summary>
public struct CmdSetupTutorialCheckpointsEcs : IComponentData
{
}
