using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;

namespace Veltrand.UI.UiScreenShotTool;

/// <summary>The "ui-screenshot" developer scene: asks for a screenshot of each of its widgets, named after it, as it starts.</summary>
public sealed class UiScreenShotShowcase : Component
{
    [SerializeField]
    private List<RectTransform> _widgets = [];

    protected override void Start()
    {
        foreach (var widget in _widgets)
        {
            UiScreenShot.MakeScreenShot(widget.SceneObject.Name, widget, 0f);
        }
    }
}
