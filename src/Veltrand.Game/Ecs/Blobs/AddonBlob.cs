using Veltrand.GamePlay.Data.So;

namespace Veltrand.Ecs.Blobs;

/// <summary>An add-on part; not read by the race.</summary>
public sealed class AddonBlob : IBlobData<AddonData>
{
    public BlobRef<AddonSocketTypeBlob> Socket { get; init; }

    /// <summary>The add-on's template; its id is the template's content id.</summary>
    public PrefabRef Prefab { get; init; }
}
