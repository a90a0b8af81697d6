using Veltrand.Core.Data;

namespace Veltrand.GamePlay.Data.So;

/// <summary>An authored base value of one skill of a car model.</summary>
public struct BaseSkillValue
{
    public DataId<SkillData> Skill;

    public double BaseValue;
}
