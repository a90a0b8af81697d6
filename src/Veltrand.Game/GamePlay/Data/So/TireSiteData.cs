using Veltrand.Core.Data;

namespace Veltrand.GamePlay.Data.So;

/// <summary>A tire site: a tire fits a rim when both name the same site.</summary>
public class TireSiteData : DataObject
{
    public DataId<TireData> DefaultTire;
}
