using Veltrand.Core.Data;

namespace Veltrand.GamePlay.Data.So;

/// <summary>A currency pack sold through the platform store.</summary>
public class BankLotData : DataObject
{
    /// <summary>The store's product id.</summary>
    public string StoreId = string.Empty;

    public Reward Reward = new();

    /// <summary>Price shown when the store reports none.</summary>
    public float Price;

    public int SortOrder;

    public string Image = string.Empty;
}
