using Veltrand.Engine.Entities;

namespace Veltrand.Ecs;

/// <summary>
/// The default simulation world: the one world of the running race, which scene components and game states
/// reach. Set by whoever creates the world (a fresh one per race); null before the first. Main thread only.
/// </summary>
public static class DefaultWorld
{
    public static World? Current { get; set; }
}
