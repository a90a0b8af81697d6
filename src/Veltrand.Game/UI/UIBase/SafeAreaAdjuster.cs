using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;

namespace Veltrand.UI.UIBase;

/// <summary>Fits its rectangle to the screen's safe area when it is made: the anchors become the safe area as fractions of the screen.</summary>
public sealed class SafeAreaAdjuster : Component
{
    /// <summary>The safe area as anchor fractions of the screen.</summary>
    public static (System.Numerics.Vector2 Min, System.Numerics.Vector2 Max) Anchors(UiRect safeArea, System.Numerics.Vector2 screen) =>
        (new(safeArea.X / screen.X, safeArea.Y / screen.Y), new((safeArea.X + safeArea.Width) / screen.X, (safeArea.Y + safeArea.Height) / screen.Y));

    protected override void Awake()
    {
        if (GetComponent<RectTransform>() is not { } rect || SceneObject.Manager.Ui.System is not { } ui || ui.ScreenSize.X <= 0f || ui.ScreenSize.Y <= 0f)
        {
            return;
        }

        (rect.AnchorMin, rect.AnchorMax) = Anchors(ui.SafeArea, ui.ScreenSize);
    }
}
