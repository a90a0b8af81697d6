using Veltrand.Core.Data;

namespace Veltrand.GamePlay.Data.So;

/// <summary>A rim site: a rim fits a car when it names the site of the car's default rim.</summary>
public class RimSiteData : DataObject
{
    public DataId<RimData> DefaultRim;
}
