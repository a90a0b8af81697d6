/*
 * Names the placements, currencies, props and slots that other definitions look up through the
 * singleton instance: PropData takes its fallback and equip placements from here, LootBoxData the
 * player's bag and PropSlotData the car's puppet. CheckRules compares the puppet flag of the
 * listed placements with the one expected and yields a message for each mismatch.
 */
using Veltrand.Core.Data;
using Veltrand.GamePlay.Data;

namespace Veltrand.GamePlay.Data.So;

/// <summary>The well-known placements, currencies, level and experience props and slots.</summary>
public class PropSettings : SingletonDataObject<PropSettings>, IDesignDataRules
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

    /// <summary>Slot queries on installed upgrades, recovery and eviction rely on which placements are puppets.</summary>
    public IEnumerable<string> CheckRules()
    {
        // Each row pairs a field with the IsPuppet value it must have; a placement field added to
        // the class is checked only once it has a row here.
        var placements = new (string Field, DataId<PropPlacementData> Id, bool Puppet)[]
        {
            (nameof(DefaultPropPlacement), DefaultPropPlacement, false),
            (nameof(CurrencyPlacement), CurrencyPlacement, false),
            (nameof(PlayerBag), PlayerBag, false),
            (nameof(CarPuppetPlacement), CarPuppetPlacement, true),
            (nameof(PendingCarUpgradesPlacement), PendingCarUpgradesPlacement, false),
            (nameof(InstalledCarUpgradesPlacement), InstalledCarUpgradesPlacement, true),
        };
        foreach (var (field, id, puppet) in placements)
        {
            // A reference whose Asset is null is skipped, so it yields no message.
            if (id.Asset is { } placement && placement.IsPuppet != puppet)
            {
                // If PlayerBag points to a puppet placement, puppet is false and the message says
                // it "must not be a puppet placement".
                yield return $"{field} '{placement.Name}' must {(puppet ? string.Empty : "not ")}be a puppet placement";
            }
        }
    }
}
