using Veltrand.Engine.Rendering;
using Veltrand.Engine.UI;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.UI.Garage;

/// <summary>
/// A car's level as stars, the same on the garage's cards and in the summary: one star per level of the model's
/// car-level unit, lit up to the car's car-level skill.
/// </summary>
public static class CarStars
{
    /// <summary>How many stars show: the number of levels of the model's default car-level unit.</summary>
    public static int Shown(RovakDesc car)
    {
        ArgumentNullException.ThrowIfNull(car);
        return car.CarId.Asset?.DefaultUnits.CarUnit.Asset?.Levels.Length ?? 0;
    }

    /// <summary>How many of them are lit: the car's car-level skill as an integer.</summary>
    public static int Lit(RovakDesc car)
    {
        ArgumentNullException.ThrowIfNull(car);
        return SkillsSettings.Instance?.CarLevel.Asset is { } level ? car.Skills.GetSkillInt(level) : 0;
    }

    public static void Apply(IReadOnlyList<Image> stars, RovakDesc car, Color active, Color inactive)
    {
        ArgumentNullException.ThrowIfNull(stars);
        var shown = Shown(car);
        var lit = Lit(car);
        for (var i = 0; i < stars.Count; i++)
        {
            if (stars[i] is not { } star)
            {
                continue;
            }

            star.SceneObject.SetActive(i < shown);
            star.Color = i < lit ? active : inactive;
        }
    }

    /// <summary>The car's car score as an integer, the rating of its card and summary.</summary>
    public static int Rating(RovakDesc car)
    {
        ArgumentNullException.ThrowIfNull(car);
        return SkillsSettings.Instance?.CarScore.Asset is { } score ? car.Skills.GetSkillInt(score) : 0;
    }
}
