namespace Veltrand.Ecs.Blobs;

/// <summary>An add-on part; not read by the race.</summary>
public sealed class AddonBlob : IBlobData
{
    public BlobRef<AddonSocketTypeBlob> Socket { get; init; }
}
