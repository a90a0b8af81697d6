using Veltrand.GamePlay.Data.So;

namespace Veltrand.Ecs.Blobs;

/// <summary>An add-on part; not read by the race.</summary>
public sealed class AddonBlob : IBlobData<AddonData>
{
    public BlobRef<AddonSocketTypeBlob> Socket { get; init; }
}
