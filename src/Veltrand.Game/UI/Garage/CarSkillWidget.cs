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
/// One skill of the car looked at as a bar, measured against the best of the cars of its category
/// (<see cref="CarSkillMeasure"/>).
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

        var measure = CarSkillMeasure.Of(car, skill, allCars);
        Value = measure.Value;
        Max = measure.Max;

        // A zero maximum is an empty bar, not NaN.
        var max = (float)Max;
        FillAmount = max == 0f ? 0f : Math.Min(1f, (float)Value / max);
        ValueText = (Value * measure.Factor).ToString("F0", CultureInfo.InvariantCulture);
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
}
