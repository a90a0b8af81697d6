using Veltrand.Core.Data;

namespace Veltrand.GamePlay.Data.So;

/// <summary>A suspension kind; not read by the game.</summary>
public class SuspensionTypeData : DataObject
{
    public DataId<SuspensionData> DefaultSuspension;
}
