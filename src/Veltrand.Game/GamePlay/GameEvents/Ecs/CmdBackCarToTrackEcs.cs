using Veltrand.Engine.Entities;

namespace Veltrand.GamePlay.GameEvents.Ecs;

/// <summary>
/// Singleton command from the race screen: put the player's car back on the road.
/// </summary>
public struct CmdBackCarToTrackEcs : IComponentData
{
}
