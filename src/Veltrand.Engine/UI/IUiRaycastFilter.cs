using System.Numerics;

namespace Veltrand.Engine.UI;

/// <summary>A component beside a graphic that narrows where the graphic takes hits (a round button, a hole).</summary>
public interface IUiRaycastFilter
{
    /// <summary>Whether a hit at <paramref name="screenPoint"/> (pixels, y up) counts.</summary>
    bool IsRaycastLocationValid(Vector2 screenPoint);
}
