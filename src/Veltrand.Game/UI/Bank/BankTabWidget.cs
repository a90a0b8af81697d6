using Veltrand.Engine.Scenes;

namespace Veltrand.UI.Bank;

/// <summary>A tab of the bank; the bank screen shows the tab of its type.</summary>
public sealed class BankTabWidget : Component
{
    [SerializeField]
    private TabType _tabType = TabType.Coins;

    public enum TabType
    {
        Coins = 1,
        Money = 2,
    }

    public TabType Type => _tabType;
}
