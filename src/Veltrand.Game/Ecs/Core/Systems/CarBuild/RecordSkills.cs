using Veltrand.Core.Data;
using Veltrand.Engine.Diagnostics;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.Ecs.Core.Systems.CarBuild;

/// <summary>
/// A car record's skills by their <see cref="SkillsSettings"/> identifier, as the car description and the set-up
/// read them. A skill the settings do not name reads as 0; so does every skill, with an error, while the
/// settings are not loaded. Main thread.
/// </summary>
public static class RecordSkills
{
    /// <summary>The record's current value of the skill <paramref name="skill"/> picks.</summary>
    public static double Get(RovakDesc record, Func<SkillsSettings, DataId<SkillData>> skill) =>
        Find(record, skill) is { } found ? record.Skills.GetSkill(found) : 0;

    /// <summary>The record's base value of the skill <paramref name="skill"/> picks, without modifiers.</summary>
    public static double GetBase(RovakDesc record, Func<SkillsSettings, DataId<SkillData>> skill) =>
        Find(record, skill) is { } found ? record.Skills.GetSkillBase(found) : 0;

    private static SkillData? Find(RovakDesc record, Func<SkillsSettings, DataId<SkillData>> skill)
    {
        ArgumentNullException.ThrowIfNull(record);
        ArgumentNullException.ThrowIfNull(skill);
        if (SkillsSettings.Instance is not { } settings)
        {
            Log.Error("[carbuild] the SkillsSettings asset is not loaded: " + record + " reads its skills as 0");
            return null;
        }

        return skill(settings).Asset;
    }
}
