using Veltrand.Core.Data;

namespace Veltrand.GamePlay.Data.So;

/// <summary>A gearbox kind; not read by the game.</summary>
public class GearBoxTypeData : DataObject
{
    public DataId<GearBoxData> DefaultGearBox;
}
