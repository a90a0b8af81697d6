using Veltrand.Core.l10n;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.UI;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.UI.Garage;

/// <summary>How the unit popups show a unit: its slot's name and picture on its quality's background, and its skill lines.</summary>
public static class UnitLook
{
    public static void Show(CarUnitData unit, TextElement? name, Image? icon, Image? background)
    {
        ArgumentNullException.ThrowIfNull(unit);
        var slot = unit.Slot.Asset;
        if (name != null)
        {
            LocalizationUtils.SetLocalizedKeyOrOrigText(name, slot?.Title ?? string.Empty);
        }

        if (icon != null)
        {
            icon.Sprite = slot?.Image ?? string.Empty;
        }

        if (background != null)
        {
            background.Sprite = unit.Quality.Asset?.UnitBackground ?? string.Empty;
        }
    }

    /// <summary>The lines of the kind's own skill and of the car score, measured against <paramref name="allCars"/>; the other lines hide.</summary>
    public static void ShowSkillLines(IReadOnlyList<UpgradeSkillWidget> lines, CarUnitKindData? kind, IReadOnlyList<RovakDesc>? allCars)
    {
        ArgumentNullException.ThrowIfNull(lines);
        var primary = kind?.PrimarySkill.Guid;
        var score = SkillsSettings.Instance?.CarScore.Guid;
        foreach (var line in lines)
        {
            var id = line.Skill?.Guid;
            var shown = id != null && (id == primary || id == score);
            line.SceneObject.SetActive(shown);
            if (shown)
            {
                line.SetSkillData(allCars, 0);
            }
        }
    }
}
