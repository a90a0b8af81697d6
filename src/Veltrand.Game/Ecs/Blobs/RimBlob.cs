using Veltrand.GamePlay.Data.So;

namespace Veltrand.Ecs.Blobs;

/// <summary>The baked rim: where it fits, which tires it takes, and its visual template.</summary>
public sealed class RimBlob : IBlobData<RimData>
{
    public BlobRef<RimSiteBlob> RimSite { get; init; }

    /// <summary>The tire site whose default tire the rim takes when no tire is chosen.</summary>
    public BlobRef<TireSiteBlob> TireSite { get; init; }

    public BlobRef<RimAppearanceNomenclatureBlob> AppearanceNomenclature { get; init; }

    /// <summary>Content id of the rim's visual entity template.</summary>
    public UInt128 Prefab { get; init; }
}
