using Veltrand.Core.Data;

namespace Veltrand.GamePlay.Data.So;

/// <summary>A kind of unit; a car's unit of a kind is found by the kind's slot.</summary>
public class CarUnitKindData : DataObject
{
    public DataId<CarUnitKindTypeData> Type;

    public DataId<PropSlotData> Slot;

    public DataId<SkillData> PrimarySkill;
}
