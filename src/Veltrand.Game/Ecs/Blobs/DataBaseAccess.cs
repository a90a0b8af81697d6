using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Blobs;

/// <summary>
/// The entity of <see cref="WorldUnmanagedAccess.World"/> that carries the data-blob index, or the null entity.
/// Written by <see cref="DataBaseAccessSystem"/>. Main thread only.
/// </summary>
public static class DataBaseAccess
{
    public static Entity Entity { get; internal set; }
}
