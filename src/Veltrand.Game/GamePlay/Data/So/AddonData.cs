using Veltrand.Core.Data;

namespace Veltrand.GamePlay.Data.So;

/// <summary>A car add-on; baked, not read by the game.</summary>
public class AddonData : DataObject
{
    public DataId<AddonSocketTypeData> Socket;

    public string Prefab = string.Empty;

    public AssetMap<WheelAxleData, WheelAxleParameters> WheelsAxleDataMap = new();
}
