using Veltrand.Engine.Scenes;
using Veltrand.UI.UIBase;

namespace Veltrand.UI.Bank;

/// <summary>
/// The bank screen as far as other screens open it: on a given tab. Its tabs show the one of that type; the lots,
/// offers and their purchase come with the bank screen itself.
/// </summary>
public sealed class BankView : BehaviourView
{
    private readonly List<BankTabWidget> _tabs = [];

    /// <summary>The tab asked for last.</summary>
    public BankTabWidget.TabType Tab { get; private set; } = BankTabWidget.TabType.Coins;

    public void SetView(BankTabWidget.TabType tab)
    {
        Tab = tab;
        _tabs.Clear();
        SceneObject.GetComponentsInChildren(_tabs, includeInactive: true);
        foreach (var widget in _tabs)
        {
            widget.SceneObject.SetActive(widget.Type == tab);
        }

        _tabs.Clear();
    }
}
