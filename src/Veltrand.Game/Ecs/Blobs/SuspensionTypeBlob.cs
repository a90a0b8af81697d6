using Veltrand.GamePlay.Data.So;

namespace Veltrand.Ecs.Blobs;

/// <summary>A suspension kind; nothing in the race reads it.</summary>
public sealed class SuspensionTypeBlob : GuidBlob<SuspensionTypeBlob>, IBlobData<SuspensionTypeData>
{
}
