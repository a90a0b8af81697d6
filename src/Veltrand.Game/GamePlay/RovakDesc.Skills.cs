using Veltrand.Core.Data;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.GamePlay;

public sealed partial class RovakDesc
{
    /// <summary>
    /// The car's base of a skill: the model's authored base; for the side friction the mean arcade side
    /// friction of the tires on the chassis's wheel sockets; else the model's own data; null when none says.
    /// </summary>
    public double? GetBaseSkill(SkillData skill)
    {
        ArgumentNullException.ThrowIfNull(skill);
        var model = CarId.Asset;
        if (model == null)
        {
            return null;
        }

        foreach (var entry in model.SkillBases)
        {
            if (entry.Skill.Guid == skill.Guid && !entry.Skill.IsNull)
            {
                return entry.BaseValue;
            }
        }

        if (SkillsSettings.Instance is { } settings && settings.SideFriction.Guid == skill.Guid && SideFrictionBase(model) is { } friction)
        {
            return friction;
        }

        return model.GetSkillBaseValue(skill);
    }

    /// <summary>The model's maximum of the skill when it sets one (not 0); else the skill's display maximum for this car.</summary>
    public double GetMaxSkillValue(SkillData skill)
    {
        ArgumentNullException.ThrowIfNull(skill);
        if (CarId.Asset is { } model)
        {
            foreach (var entry in model.SkillMaxes)
            {
                if (entry.Skill.Guid == skill.Guid && entry.MaxValue != 0)
                {
                    return entry.MaxValue;
                }
            }
        }

        return skill.DisplayMaxValue.GetValue(this);
    }

    private double? SideFrictionBase(CarData model)
    {
        if (ChassisWheelAxles?.Invoke(model.ChassisPrefab) is not { Count: > 0 } axles)
        {
            return null;
        }

        double sum = 0;
        var tires = 0;
        foreach (var axle in axles)
        {
            var tire = model.AxleMap.TryGetValue(DataId<WheelAxleData>.FromGuid(axle), out var parameters) && parameters.RimSite.Asset is { } site
                ? DefaultTire(site.DefaultRim.Asset)
                : TireId.Asset ?? DefaultTire(RimId.Asset) ?? DefaultTire(model.DefaultRim.Asset);
            if (tire?.Material.Asset is { } material)
            {
                sum += material.ArcadeSideFriction;
                tires++;
            }
        }

        return tires == 0 ? null : sum / tires;
    }

    private static TireData? DefaultTire(RimData? rim) => rim?.TireSite.Asset?.DefaultTire.Asset;
}
