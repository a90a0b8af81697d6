using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;

namespace Veltrand.UI.UIBase;

/// <summary>The view of a configuration whose screen is not built yet: it shows the configuration's name.</summary>
public sealed class PlaceholderView : BehaviourView
{
    [SerializeField]
    private TextElement? _title = null;

    protected override void Start()
    {
        if (_title != null && GetComponent<UIViewManagerAgent>() is { Config: { } config })
        {
            _title.Text = config.Name;
        }
    }
}
