using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Blobs;

/// <summary>
/// The entity of <see cref="WorldUnmanagedAccess.World"/> that carries the data-blob index, or the null entity.
/// Written by <see cref="DataBaseAccessSystem"/>; one per thread that runs a world, like the world slot.
/// </summary>
public static class DataBaseAccess
{
    [ThreadStatic]
    private static Entity _entity;

    public static Entity Entity
    {
        get => _entity;
        internal set => _entity = value;
    }
}
