using Veltrand.Core.Data;

namespace Veltrand.GamePlay.Data.So;

/// <summary>The well-known placements, currencies, level and experience props and slots.</summary>
public class PropSettings : SingletonDataObject<PropSettings>
{
    public DataId<PropPlacementData> DefaultPropPlacement;
    public DataId<PropPlacementData> PendingCarUpgradesPlacement;
    public DataId<PropPlacementData> InstalledCarUpgradesPlacement;
    public DataId<PropPlacementData> CarPuppetPlacement;
    public DataId<PropPlacementData> CurrencyPlacement;
    public DataId<PropPlacementData> PlayerBag;
    public DataId<CurrencyData> SoftCurrency;
    public DataId<CurrencyData> HardCurrency;
    public DataId<CurrencyData> Fuel;
    public DataId<PropData> LevelProp;
    public DataId<PropData> ExpProp;
    public DataId<PropSlotData> BotSlot;
    public DataId<PropSlotData> EngineSlot;
    public DataId<PropSlotData> TurboSlot;
    public DataId<PropSlotData> NitroSlot;
    public DataId<PropSlotData> SuspensionSlot;
    public DataId<PropSlotData> TransmissionSlot;
    public DataId<PropSlotData> WheelSlot;
    public DataId<PropSlotData> CarUnitSlot;
    public DataId<CarUnitKindData> SpecialUnitKind;
}
