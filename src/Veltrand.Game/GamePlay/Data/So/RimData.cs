using Veltrand.Core.Data;

namespace Veltrand.GamePlay.Data.So;

/// <summary>A rim: where it fits a car (rim site) and which tires fit it (tire site).</summary>
public class RimData : DataObject
{
    public DataId<RimSiteData> RimSite;

    public DataId<TireSiteData> TireSite;

    public DataId<RimAppearanceNomenclatureData> AppearanceNomenclature;

    /// <summary>Object template of the visible rim.</summary>
    public string Prefab = string.Empty;

    private TireData[]? _compatibleTires;

    /// <summary>Every tire whose tire site is this rim's; worked out on first use and kept.</summary>
    public IReadOnlyList<TireData> GetCompatibleTires()
    {
        if (_compatibleTires != null)
        {
            return _compatibleTires;
        }

        var site = TireSite;
        _compatibleTires = site.IsNull ? [] : [.. DataBase.GetAllData<TireData>().Where(t => t.TireSite == site)];
        return _compatibleTires;
    }
}
