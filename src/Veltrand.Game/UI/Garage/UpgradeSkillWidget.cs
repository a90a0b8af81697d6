using System.Globalization;
using Veltrand.Core;
using Veltrand.Core.Data;
using Veltrand.Core.l10n;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.Services;

namespace Veltrand.UI.Garage;

/// <summary>
/// One skill line of the unit, part and level-up popups: the current car's value of the skill in car-score points,
/// measured against the cars of its category, and the gain a purchase would bring ("+N", hidden when none).
/// </summary>
public sealed class UpgradeSkillWidget : Component
{
    [SerializeField]
    private DataId<SkillData> _skill;

    [SerializeField]
    private Image? _skillIcon = null;

    [SerializeField]
    private TextElement? _skillBase = null;

    [SerializeField]
    private TextElement? _skillValue = null;

    private MetaPlayer? _player;

    public SkillData? Skill => _skill.Asset;

    [Inject]
    public void Inject(MetaPlayer player) => _player = player;

    /// <summary>The current car's value against the cars of <paramref name="allCars"/> in its category, and the gain <paramref name="mod"/>.</summary>
    public void SetSkillData(IReadOnlyList<RovakDesc>? allCars, double mod)
    {
        var skill = Skill;
        if (_player?.CurrentCar is not { } car || skill == null)
        {
            return;
        }

        var value = ValueOf(car, skill, allCars ?? []);
        if (_skillIcon != null)
        {
            _skillIcon.Sprite = skill.Icon;
        }

        if (_skillBase != null)
        {
            LocalizationUtils.SetLocalizedKeyOrOrigText(_skillBase, "{0}cd", (value * skill.CarScorePerUnit).ToString("F0", CultureInfo.InvariantCulture));
        }

        // A shorter time to top speed is the better one: its gain is a fall.
        var settings = SkillsSettings.Instance;
        if (settings != null && settings.TimeToMaxSpeed.Guid == skill.Guid)
        {
            mod = -mod;
        }

        if (_skillValue != null)
        {
            _skillValue.SceneObject.SetActive(mod > 0);
            if (mod > 0)
            {
                LocalizationUtils.SetLocalizedKeyOrOrigText(_skillValue, "{0}cd", "+" + (mod * skill.CarScorePerUnit).ToString("F0", CultureInfo.InvariantCulture));
            }
        }
    }

    /// <summary>
    /// The value the line shows before its per-unit factor: the car's own value; for the time to top speed the best
    /// base of the category less the car's lag behind the category's best maximum; for the nitro score the weighted
    /// sum of its three nitro skills, the time among them measured as the time to top speed is.
    /// </summary>
    public static double ValueOf(RovakDesc car, SkillData skill, IReadOnlyList<RovakDesc> allCars)
    {
        ArgumentNullException.ThrowIfNull(car);
        ArgumentNullException.ThrowIfNull(skill);
        var set = SameCategory(car, allCars);
        var settings = SkillsSettings.Instance;
        if (settings == null)
        {
            return car.Skills.GetSkill(skill);
        }

        if (settings.TimeToMaxSpeed.Asset is { } time && time.Guid == skill.Guid)
        {
            return LargestBase(set, time) - (car.Skills.GetSkill(skill) - SmallestMax(set, skill));
        }

        if (settings.NitroScore.Guid == skill.Guid && settings.NitroMaxDuration.Asset is { } d && settings.NitroMaxSpeed.Asset is { } s
            && settings.NitroTimeToMaxSpeed.Asset is { } t && settings.TimeToMaxSpeed.Asset is { } top)
        {
            return (d.CarScorePerUnit * car.Skills.GetSkill(d)) + (s.CarScorePerUnit * car.Skills.GetSkill(s))
                + (t.CarScorePerUnit * (LargestBase(set, top) - (car.Skills.GetSkill(t) - SmallestMax(set, t))));
        }

        return car.Skills.GetSkill(skill);
    }

    // The cars of the car's category; the car alone when the list holds none of them.
    private static List<RovakDesc> SameCategory(RovakDesc car, IReadOnlyList<RovakDesc> allCars)
    {
        var category = car.CarId.Asset?.Category.Guid;
        var set = new List<RovakDesc>();
        foreach (var other in allCars)
        {
            if (other.CarId.Asset?.Category.Guid == category)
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

    private static double LargestBase(List<RovakDesc> set, SkillData skill)
    {
        var largest = double.MinValue;
        foreach (var car in set)
        {
            largest = Math.Max(largest, car.Skills.GetSkillBase(skill));
        }

        return largest;
    }

    private static double SmallestMax(List<RovakDesc> set, SkillData skill)
    {
        var smallest = double.MaxValue;
        foreach (var car in set)
        {
            smallest = Math.Min(smallest, car.GetMaxSkillValue(skill));
        }

        return smallest;
    }
}
