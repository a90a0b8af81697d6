using System.Globalization;
using Veltrand.Core.Data;
using Veltrand.Core.l10n;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.UI.Garage;

/// <summary>
/// One skill of the car looked at as a bar, measured against the best of the cars of its category: plain skills
/// against the largest display maximum, the acceleration (lower is better) turned round, the nitro as a weighted
/// sum of its three skills.
/// </summary>
public sealed class CarSkillWidget : Component
{
    [SerializeField]
    private DataId<SkillData> _skill;

    [SerializeField]
    private TextElement? _skillName = null;

    [SerializeField]
    private TextElement? _skillValue = null;

    [SerializeField]
    private Image? _fill = null;

    /// <summary>The skill shown; setting it names the bar (for bars made from one template).</summary>
    public SkillData? Skill
    {
        get => _skill.Asset;
        set
        {
            _skill = value == null ? default : new DataId<SkillData>(value);
            ShowName();
        }
    }

    /// <summary>The bar's value before the per-unit factor.</summary>
    public double Value { get; private set; }

    /// <summary>The value of a full bar.</summary>
    public double Max { get; private set; }

    /// <summary>Value / maximum, at most 1; 0 when the maximum is 0.</summary>
    public float FillAmount { get; private set; }

    /// <summary>The bar's number: the value times the skill's car score per unit (1 for the nitro), no decimals.</summary>
    public string ValueText { get; private set; } = string.Empty;

    public void SetCar(RovakDesc car, IReadOnlyList<RovakDesc> allCars)
    {
        ArgumentNullException.ThrowIfNull(car);
        ArgumentNullException.ThrowIfNull(allCars);
        if (Skill is not { } skill)
        {
            return;
        }

        var set = SameCategory(car, allCars);
        var settings = SkillsSettings.Instance;
        double factor;
        if (settings != null && Is(skill, settings.TimeToMaxSpeed))
        {
            Max = Largest(set, c => c.Skills.GetSkillBase(skill));
            Value = Max - (car.Skills.GetSkill(skill) - Smallest(set, c => c.GetMaxSkillValue(skill)));
            factor = skill.CarScorePerUnit;
        }
        else if (settings != null && Is(skill, settings.NitroScore) && NitroSkills(settings) is { } nitro)
        {
            var (d, s, t, accel) = nitro;
            var b = Largest(set, c => c.Skills.GetSkillBase(accel));
            Value = (d.CarScorePerUnit * car.Skills.GetSkill(d))
                + (s.CarScorePerUnit * car.Skills.GetSkill(s))
                + (t.CarScorePerUnit * (b - (car.Skills.GetSkill(t) - Smallest(set, c => c.GetMaxSkillValue(t)))));
            Max = (d.CarScorePerUnit * Largest(set, c => c.GetMaxSkillValue(d)))
                + (s.CarScorePerUnit * Largest(set, c => c.GetMaxSkillValue(s)))
                + (t.CarScorePerUnit * b);
            factor = 1;
        }
        else
        {
            Max = Largest(set, c => c.GetMaxSkillValue(skill));
            Value = car.Skills.GetSkill(skill);
            factor = skill.CarScorePerUnit;
        }

        // A zero maximum is an empty bar, not NaN.
        var max = (float)Max;
        FillAmount = max == 0f ? 0f : Math.Min(1f, (float)Value / max);
        ValueText = (Value * factor).ToString("F0", CultureInfo.InvariantCulture);
        if (_skillValue != null)
        {
            LocalizationUtils.SetLocalizedKeyOrOrigText(_skillValue, "{0}cd", ValueText);
        }

        if (_fill != null)
        {
            _fill.FillAmount = FillAmount;
        }
    }

    protected override void Awake() => ShowName();

    private void ShowName()
    {
        if (_skillName != null && Skill is { } skill)
        {
            LocalizationUtils.SetLocalizedKeyOrOrigText(_skillName, skill.Title);
        }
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

        return set;
    }

    // Over no car at all both are 0, so the bar stays empty instead of failing.
    private static double Largest(List<RovakDesc> set, Func<RovakDesc, double> of)
    {
        var best = double.NegativeInfinity;
        foreach (var car in set)
        {
            best = Math.Max(best, of(car));
        }

        return set.Count == 0 ? 0 : best;
    }

    private static double Smallest(List<RovakDesc> set, Func<RovakDesc, double> of)
    {
        var best = double.PositiveInfinity;
        foreach (var car in set)
        {
            best = Math.Min(best, of(car));
        }

        return set.Count == 0 ? 0 : best;
    }
}
