using System.Numerics;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;

namespace Veltrand.UI.UIBase;

/// <summary>
/// Fits a rectangle to the safe area of the orientation the screen was in when it was made. The first safe area seen
/// in portrait, and the first in landscape, stand for the rest of the run, for every instance; it does not follow
/// later rotations by itself.
/// </summary>
public sealed class SafeAreaBehaviour : Component
{
    private static readonly Dictionary<ScreenOrientation, UiRect> SafeAreas = [];

    [SerializeField]
    private RectTransform? _rect = null;

    public void OnChangeSafeArea()
    {
        var rect = _rect ?? GetComponent<RectTransform>();
        if (rect == null || SceneObject.Manager.Ui.System is not { } ui)
        {
            return;
        }

        var area = Select(ui.Orientation, ui.SafeArea);
        var screen = ui.ScreenSize;
        if (screen.X <= 0f || screen.Y <= 0f)
        {
            return;
        }

        var (min, max) = SafeAreaAdjuster.Anchors(area, screen);
        if (min.X >= 0f && min.Y >= 0f && max.X >= 0f && max.Y >= 0f)
        {
            rect.AnchorMin = min;
            rect.AnchorMax = max;
        }

        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Forgets the recorded safe areas (a new run).</summary>
    internal static void ForgetRecorded() => SafeAreas.Clear();

    protected override void Awake() => OnChangeSafeArea();

    private static UiRect Select(ScreenOrientation orientation, UiRect current)
    {
        if (SafeAreas.TryGetValue(orientation, out var recorded))
        {
            return recorded;
        }

        switch (orientation)
        {
            case ScreenOrientation.Portrait or ScreenOrientation.PortraitUpsideDown:
                SafeAreas[ScreenOrientation.Portrait] = current;
                SafeAreas[ScreenOrientation.PortraitUpsideDown] = current;
                break;
            case ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight:
                SafeAreas[ScreenOrientation.LandscapeLeft] = current;
                SafeAreas[ScreenOrientation.LandscapeRight] = current;
                break;
        }

        return current;
    }
}
