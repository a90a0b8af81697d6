using Veltrand.Core.l10n;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI.Controls;
using Veltrand.UI.Bank;
using Veltrand.UI.UIBase;

namespace Veltrand.UI.Popups;

/// <summary>Not enough currency: the message with the price, and a shop button that opens the bank on the currency's tab.</summary>
public sealed class NoMoneyView : BehaviourView
{
    public const string SoftCurrencyKey = "soft_currency";

    public const string HardCurrencyKey = "hard_currency";

    [SerializeField]
    private UIViewManager? _uiViewManager = null;

    [SerializeField]
    private ClosableView? _thisView = null;

    [SerializeField]
    private TextElement? _warningText = null;

    [SerializeField]
    private Button? _shopButton = null;

    private BankTabWidget.TabType _tabType = BankTabWidget.TabType.Coins;

    /// <summary>The bank tab the shop button opens: Money for the soft currency, Coins for any other.</summary>
    public BankTabWidget.TabType TabType => _tabType;

    public void SetWarningInfo(string text, string argument, string currencyKey)
    {
        if (_warningText != null)
        {
            LocalizationUtils.SetLocalizedKeyOrOrigText(_warningText, text, argument);
        }

        _tabType = currencyKey == SoftCurrencyKey ? BankTabWidget.TabType.Money : BankTabWidget.TabType.Coins;
    }

    /// <summary>Closes the popup and opens the bank on the chosen tab.</summary>
    public void OpenShop()
    {
        _thisView?.Close();
        var manager = _uiViewManager ?? SceneObject.GetComponentInParent<UIViewManager>();
        if (manager != null && ViewConfigStore.Instance?.BankScreen.Asset is { } bank)
        {
            var tab = _tabType;
            manager.Show<BankView>(bank, v => v.SetView(tab));
        }
    }

    protected override void Awake() => _shopButton?.OnClick.AddListener(OpenShop);
}
