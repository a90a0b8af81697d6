using Veltrand.GamePlay.Data.So;

namespace Veltrand.Ecs.Blobs;

/// <summary>A tire site: a tire fits a rim when both name the same site.</summary>
public sealed class TireSiteBlob : GuidBlob<TireSiteBlob>, IBlobData<TireSiteData>
{
    /// <summary>The tire a rim of this site takes when no tire is chosen.</summary>
    public BlobRef<TireBlob> DefaultTire { get; init; }
}
