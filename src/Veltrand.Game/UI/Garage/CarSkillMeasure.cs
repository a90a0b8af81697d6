using Veltrand.Core.Data;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.UI.Garage;

/// <summary>
/// A car's skill as the garage's bars and the popups' skill lines show it, measured against the cars of its
/// category: plain skills as they are against the largest display maximum, the acceleration (lower is better)
/// turned round, the nitro as a weighted sum of its three skills. The comparison set is the list's cars of the car's
/// category; when the list holds none of them, the car alone, so a line never shows a car against nothing.
/// </summary>
/// <param name="Value">The value before the per-unit factor.</param>
/// <param name="Max">The value of a full bar.</param>
/// <param name="Factor">The shown number per unit of value: the skill's car score per unit, 1 for the nitro.</param>
public readonly record struct CarSkillMeasure(double Value, double Max, double Factor)
{
    /// <summary>Measures <paramref name="skill"/> of <paramref name="car"/>; allocates the comparison list.</summary>
    public static CarSkillMeasure Of(RovakDesc car, SkillData skill, IReadOnlyList<RovakDesc> allCars)
    {
        ArgumentNullException.ThrowIfNull(car);
        ArgumentNullException.ThrowIfNull(skill);
        ArgumentNullException.ThrowIfNull(allCars);
        var set = SameCategory(car, allCars);
        var settings = SkillsSettings.Instance;
        if (settings != null && Is(skill, settings.TimeToMaxSpeed))
        {
            var max = Largest(set, c => c.Skills.GetSkillBase(skill));
            return new(max - (car.Skills.GetSkill(skill) - Smallest(set, c => c.GetMaxSkillValue(skill))), max, skill.CarScorePerUnit);
        }

        if (settings != null && Is(skill, settings.NitroScore) && NitroSkills(settings) is var (d, s, t, accel))
        {
            var b = Largest(set, c => c.Skills.GetSkillBase(accel));
            var value = (d.CarScorePerUnit * car.Skills.GetSkill(d))
                + (s.CarScorePerUnit * car.Skills.GetSkill(s))
                + (t.CarScorePerUnit * (b - (car.Skills.GetSkill(t) - Smallest(set, c => c.GetMaxSkillValue(t)))));
            var max = (d.CarScorePerUnit * Largest(set, c => c.GetMaxSkillValue(d)))
                + (s.CarScorePerUnit * Largest(set, c => c.GetMaxSkillValue(s)))
                + (t.CarScorePerUnit * b);
            return new(value, max, 1);
        }

        return new(car.Skills.GetSkill(skill), Largest(set, c => c.GetMaxSkillValue(skill)), skill.CarScorePerUnit);
    }

    private static bool Is(SkillData skill, DataId<SkillData> id) => !id.IsNull && id.Guid == skill.Guid;

    private static (SkillData D, SkillData S, SkillData T, SkillData Accel)? NitroSkills(SkillsSettings settings) =>
        settings.NitroMaxDuration.Asset is { } d && settings.NitroMaxSpeed.Asset is { } s && settings.NitroTimeToMaxSpeed.Asset is { } t && settings.TimeToMaxSpeed.Asset is { } accel
            ? (d, s, t, accel)
            : null;

    private static List<RovakDesc> SameCategory(RovakDesc car, IReadOnlyList<RovakDesc> allCars)
    {
        var category = car.CarId.Asset?.Category ?? default;
        var set = new List<RovakDesc>(allCars.Count);
        foreach (var other in allCars)
        {
            if ((other.CarId.Asset?.Category ?? default).Guid == category.Guid)
            {
                set.Add(other);
            }
        }

        if (set.Count == 0)
        {
            set.Add(car);
        }

        return set;
    }

    private static double Largest(List<RovakDesc> set, Func<RovakDesc, double> of)
    {
        var best = double.NegativeInfinity;
        foreach (var car in set)
        {
            best = Math.Max(best, of(car));
        }

        return best;
    }

    private static double Smallest(List<RovakDesc> set, Func<RovakDesc, double> of)
    {
        var best = double.PositiveInfinity;
        foreach (var car in set)
        {
            best = Math.Min(best, of(car));
        }

        return best;
    }
}
