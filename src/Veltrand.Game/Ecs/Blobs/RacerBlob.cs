using Veltrand.GamePlay.Data.So;

namespace Veltrand.Ecs.Blobs;

/// <summary>A named opponent; not read by the race.</summary>
public sealed class RacerBlob : IBlobData<RacerPersonData>
{
    /// <summary>At most 64 bytes of UTF-8 text.</summary>
    public string Name { get; init; } = string.Empty;

    public BlobRef<CarSkinBlob> Skin { get; init; }

    public BlobRef<CarBlob> Car { get; init; }
}
