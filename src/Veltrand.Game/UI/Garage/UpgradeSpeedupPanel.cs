using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;
using Veltrand.Engine.UI.Controls;
using Veltrand.GamePlay.Data.So;
using Veltrand.UI.UIBase;

namespace Veltrand.UI.Garage;

/// <summary>
/// The speed-up offer of an installing upgrade: its soft-currency price and, when an advert is ready, the advert
/// button. It closes itself on a click outside its rectangle, and its slot's installing button takes presses again.
/// </summary>
public sealed class UpgradeSpeedupPanel : Component
{
    [SerializeField]
    private RectTransform? _panelRect = null;

    [SerializeField]
    private PaymentButton? _buyButton = null;

    [SerializeField]
    private Button? _adButton = null;

    [SerializeField]
    private Button? _installingButton = null;

    private Action<bool>? _onBuy;
    private UpgradeWidget? _owner;
    private UIViewManager? _viewManager;

    /// <summary>Shows <paramref name="price"/>; a press of the buy button runs <paramref name="onClick"/> with whether the player can pay.</summary>
    public void SetSpeedupPrice(CurrencyAmount price, Action<bool> onClick)
    {
        _onBuy = onClick;
        _buyButton?.SetPrice(price, true);
    }

    public void SetAdButtonActive(bool isActive) => _adButton?.SceneObject.SetActive(isActive);

    /// <summary>The slot widget that owns the panel: its advert press and its installing button.</summary>
    internal void Bind(UpgradeWidget owner) => _owner = owner;

    protected override void Awake()
    {
        _viewManager = SceneObject.GetComponentInParent<UIViewManager>();
        if (_buyButton != null)
        {
            _buyButton.OnClick += canPay => _onBuy?.Invoke(canPay);
        }

        _adButton?.OnClick.AddListener(() => _owner?.OnAdButtonClicked());
    }

    // A press anywhere outside the panel closes it, in the frame of the press (the release that opened it is none).
    protected override void Update()
    {
        var events = SceneObject.Manager.Ui.Events;
        var click = _viewManager?.ClickAction;
        if (click == null || _panelRect == null || events?.GetPointer(0) is not { } pointer || !click.WasPerformedThisUpdate() || click.ReadValue<float>() <= 0f)
        {
            return;
        }

        if (!_panelRect.ContainsScreenPoint(pointer.Position))
        {
            SceneObject.SetActive(false);
            if (_installingButton != null)
            {
                _installingButton.Interactable = true;
            }

        }
    }
}
