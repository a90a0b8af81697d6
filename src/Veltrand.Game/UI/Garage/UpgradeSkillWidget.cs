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

        var value = CarSkillMeasure.Of(car, skill, allCars ?? []).Value;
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
}
