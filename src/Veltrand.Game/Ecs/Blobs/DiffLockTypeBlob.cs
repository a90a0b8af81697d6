using Veltrand.GamePlay.Data.So;

namespace Veltrand.Ecs.Blobs;

/// <summary>A differential-lock kind; nothing in the race reads it.</summary>
public sealed class DiffLockTypeBlob : GuidBlob<DiffLockTypeBlob>, IBlobData<DiffLockTypeData>
{
}
