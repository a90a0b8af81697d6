using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;

namespace Veltrand.UI.UiScreenShotTool;

/// <summary>The "ui-screenshot" developer scene: asks for a screenshot of each of its widgets, named after it, as it starts.</summary>
public sealed class UiScreenShotShowcase : Component
{
    [SerializeField]
    private List<RectTransform> _widgets = [];

    /// <summary>Queues a capture of each widget, in order, into a file of its name, with no delay.</summary>
    public static void CaptureEach(IEnumerable<(string Name, RectTransform Widget)> widgets)
    {
        ArgumentNullException.ThrowIfNull(widgets);
        foreach (var (name, widget) in widgets)
        {
            UiScreenShot.MakeScreenShot(name, widget, 0f);
        }
    }

    protected override void Start() => CaptureEach(_widgets.Select(w => (w.SceneObject.Name, w)));
}
