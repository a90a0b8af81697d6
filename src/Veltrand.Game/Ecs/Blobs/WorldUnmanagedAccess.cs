using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Blobs;

/// <summary>
/// The world whose car initialisation last ran: where <see cref="BlobRef{T}"/> resolves. Written by
/// <see cref="SetWorldUnmanagedSystem"/>; emptied, together with <see cref="DataBaseAccess"/>, when that world
/// is disposed, so a reference resolved before the next world's first update finds nothing instead of
/// reading a dead world.
/// </summary>
/// <remarks>
/// The slot belongs to the thread that runs the world: the game has one (the main thread), so it is the
/// process-wide slot; worlds run side by side on other threads (tests) do not see each other.
/// </remarks>
public static class WorldUnmanagedAccess
{
    [ThreadStatic]
    private static World? _world;

    /// <summary>The current world, or null.</summary>
    public static World? World
    {
        get => _world;
        private set => _world = value;
    }

    internal static void Set(World world) => World = world;

    /// <summary>Empties both slots when they belong to <paramref name="world"/>; its systems' destroy step calls it.</summary>
    internal static void Clear(World world)
    {
        if (ReferenceEquals(World, world))
        {
            World = null;
            DataBaseAccess.Entity = Entity.Null;
        }
    }
}
