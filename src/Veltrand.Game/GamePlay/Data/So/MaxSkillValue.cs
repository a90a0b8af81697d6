using Veltrand.Core.Data;

namespace Veltrand.GamePlay.Data.So;

/// <summary>A car model's maximum of one skill.</summary>
public struct MaxSkillValue
{
    public DataId<SkillData> Skill;

    public double MaxValue;
}
