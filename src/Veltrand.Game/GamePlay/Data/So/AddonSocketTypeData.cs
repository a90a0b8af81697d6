using Veltrand.Core.Data;

namespace Veltrand.GamePlay.Data.So;

/// <summary>A socket kind of add-ons; not read by the game.</summary>
public class AddonSocketTypeData : DataObject
{
    private AddonData[]? _compatibleAddons;

    /// <summary>Every add-on whose socket is this one; worked out once and kept.</summary>
    public IReadOnlyList<AddonData> GetCompatibleAddons()
    {
        if (_compatibleAddons == null)
        {
            var self = new DataId<AddonSocketTypeData>(this);
            _compatibleAddons = [.. DataBase.GetAllData<AddonData>().Where(a => a.Socket == self)];
        }

        return _compatibleAddons;
    }
}
