using Veltrand.Engine.Rendering;
using Veltrand.Engine.UI;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.UI.Garage;

/// <summary>The level stars of a unit on its button and in its popup.</summary>
public static class UnitStars
{
    /// <summary>
    /// A unit of L levels at level a shows L - 1 stars, the first a active. At the final quality it counts one level
    /// more, and a complete unit one more reached, so a finished unit shows an extra, active star.
    /// </summary>
    public static void Show(IReadOnlyList<Image> stars, CarUnitData unit, Color active, Color inactive)
    {
        ArgumentNullException.ThrowIfNull(stars);
        ArgumentNullException.ThrowIfNull(unit);
        var levels = unit.Levels.Length;
        var reached = unit.CurrentLevel;
        if (IsFinalQuality(unit))
        {
            levels++;
            if (unit.IsComplete())
            {
                reached++;
            }
        }

        for (var i = 0; i < stars.Count; i++)
        {
            stars[i].SceneObject.SetActive(i < levels - 1);
            stars[i].Color = i < reached ? active : inactive;
        }
    }

    /// <summary>The unit's quality is the game's last one.</summary>
    public static bool IsFinalQuality(CarUnitData unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        var final = GameSettings.Instance?.FinalQuality;
        return final is { IsNull: false } id && id.Guid == unit.Quality.Guid;
    }
}
