using Veltrand.GamePlay.Data.So;

namespace Veltrand.Ecs.Blobs;

/// <summary>An add-on socket kind; nothing in the race reads it.</summary>
public sealed class AddonSocketTypeBlob : GuidBlob<AddonSocketTypeBlob>, IBlobData<AddonSocketTypeData>
{
}
