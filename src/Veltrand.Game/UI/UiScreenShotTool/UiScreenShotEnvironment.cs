using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;

namespace Veltrand.UI.UiScreenShotTool;

/// <summary>
/// Where interface screenshots are taken: an offscreen canvas (<see cref="Canvas.Offscreen"/>) that the window never
/// shows, under which <see cref="UiScreenShot"/> places the copies it captures. One in the loaded scenes is enough.
/// </summary>
public sealed class UiScreenShotEnvironment : Component
{
    /// <summary>The rectangle of the offscreen canvas; this object's own when not set.</summary>
    [SerializeField]
    private RectTransform? _canvasRoot = null;

    /// <summary>The capture canvas's rectangle: copies to capture go under it.</summary>
    /// <exception cref="InvalidOperationException">Neither the set rectangle nor this object has one.</exception>
    public RectTransform Root => _canvasRoot ?? GetComponent<RectTransform>() ?? throw new InvalidOperationException($"The screenshot environment '{SceneObject.Path}' has no canvas rectangle");

    /// <summary>Asks for a <paramref name="width"/> × <paramref name="height"/> picture of the capture canvas, drawn after this frame.</summary>
    /// <exception cref="InvalidOperationException">The interface is not running in this scene manager.</exception>
    public UiCapture Capture(int width, int height) =>
        (SceneObject.Manager.Ui.System ?? throw new InvalidOperationException("No interface runs to capture from")).Capture(Root, width, height);
}
