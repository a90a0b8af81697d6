using Veltrand.Engine.Entities;

namespace Veltrand.Ecs;

/// <summary>
/// The default simulation world: the one world of the running race, which scene components and game states
/// reach. Set only by the owner of that race world (<see cref="RaceWorld.MakeDefault"/>) and emptied when that
/// world is disposed; null before the first race. One per thread that runs a race: the game has one, the main thread.
/// </summary>
public static class DefaultWorld
{
    [ThreadStatic]
    private static World? _current;

    public static World? Current
    {
        get => _current;
        internal set => _current = value;
    }
}
