using Veltrand.Core.Data;

namespace Veltrand.GamePlay.Data.So;

/// <summary>A loot box sold in the bank for in-game currency.</summary>
public class BoxLotData : DataObject
{
    /// <summary>Localization key.</summary>
    public new string Name = string.Empty;

    public DataId<LootBoxData> LootBox;

    public CurrencyAmount Price;

    public string Image = string.Empty;

    public int SortOrder;
}
