using Veltrand.GamePlay.Data.So;

namespace Veltrand.Game.Tests.GamePlay.Data.So;

/// <summary>A context whose every skill and prop has the set value (0 unless set); counts what it is asked.</summary>
internal sealed class FakePolyValueContext : IPolyValueContext
{
    public double PropValue;
    public double SkillValue;
    public int Asked;
    public SkillData? LastSkill;

    public event PolyValuePropChangedHandler? PolyValuePropChanged
    {
        add { }
        remove { }
    }

    public double GetPropValue(PropData? prop)
    {
        Asked++;
        return PropValue;
    }

    public double GetSkillValue(SkillData? skill)
    {
        Asked++;
        LastSkill = skill;
        return SkillValue;
    }
}
