namespace Veltrand.Game.Tests.Ecs.Blobs;

/// <summary>
/// Tests that run worlds publishing the process-wide blob slots (<c>WorldUnmanagedAccess</c>,
/// <c>DataBaseAccess</c>) must not run beside each other.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class BlobSlotsCollection
{
    public const string Name = "blob slots";
}
