using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;

namespace Veltrand.UI.UIBase;

/// <summary>Base of every view: the component on a view template's root that typed openings and look-ups use.</summary>
public abstract class BehaviourView : Component
{
    private GraphicRaycaster? _hitTester;

    /// <summary>Enables or disables the view's own hit-tester (on its root); a view without one is left as it is.</summary>
    public void SetInteraction(bool interactable)
    {
        _hitTester ??= GetComponent<GraphicRaycaster>();
        if (_hitTester != null)
        {
            _hitTester.Enabled = interactable;
        }
    }
}
