/*
 * Shows one prop on a card that can be turned over and put up for sale. The caller numbers the
 * card, fills its face with SetPropData, turns it with SetVisibility and offers it through
 * SetPrice and SetPayableStatus. Presses on the card and on the price button meet in
 * OnPaymentPressed, which raises OnPaid or shows a no-money warning. The widget takes no payment
 * and grants no prop itself; that is left to the listeners, which get only the card's number.
 */
using System.Globalization;
using Veltrand.Core.l10n;
using Veltrand.CoreGamePlay.Data;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tasks;
using Veltrand.Engine.UI;
using Veltrand.Engine.UI.Controls;
using Veltrand.GamePlay.Data.So;
using Veltrand.UI.UIBase;

namespace Veltrand.UI.Popups;

/// <summary>
/// One card of the pick-a-card popup: a back, a face showing one prop (currency, experience, box, part or car card)
/// and, once offered for sale, a price button. A click reports the card's number; a paid card reports it too.
/// </summary>
public sealed class LootBoxRewardWidget : Component
{
    [SerializeField]
    private SceneObject? _hiddenArea = null;

    [SerializeField]
    private SceneObject? _rewardArea = null;

    [SerializeField]
    private SceneObject? _cardArea = null;

    [SerializeField]
    private Image? _carImage = null;

    [SerializeField]
    private TextElement? _carName = null;

    [SerializeField]
    private Image? _partBack = null;

    [SerializeField]
    private Button? _button = null;

    [SerializeField]
    private PaymentButton? _paymentButton = null;

    [SerializeField]
    private Image? _icon = null;

    [SerializeField]
    private Image? _back = null;

    [SerializeField]
    private SceneObject? _lootBoxPattern = null;

    [SerializeField]
    private SceneObject? _partPattern = null;

    [SerializeField]
    private TextElement? _text = null;

    [SerializeField]
    private string _softCurrencyBack = string.Empty;

    [SerializeField]
    private string _hardCurrencyBack = string.Empty;

    [SerializeField]
    private string _lootBoxIcon = string.Empty;

    [SerializeField]
    private string _lootBoxBack = string.Empty;

    [SerializeField]
    private string _xpBack = string.Empty;

    /// <summary>
    /// Whether a card press also counts as a payment attempt; changes only through
    /// SetPayableStatus, and only while the card is unclaimed.
    /// </summary>
    private bool _isPayable;
    /// <summary>
    /// Freezes the price state: once true, SetPayableStatus returns without touching the button or
    /// _isPayable.
    /// </summary>
    private bool isClaimed;
    private UIViewManager? _viewManager;

    /// <summary>Raised by a click on the card with its number.</summary>
    public event Action<int>? OnClick;

    /// <summary>Raised when the player pays for the card, with its number.</summary>
    public event Action<int>? OnPaid;

    public int Number { get; set; }

    public bool IsPayable => _isPayable;

    public bool IsClaimed
    {
        get => isClaimed;
        set => isClaimed = value;
    }

    /// <summary>Whether the face shows (else the back).</summary>
    public bool IsFaceUp => _rewardArea?.ActiveSelf ?? false;

    /// <summary>The prop the face shows last.</summary>
    public PropData? Prop { get; private set; }

    /// <summary>
    /// Fills the face without turning the card. The count is shown only for a currency or
    /// experience; boxes, parts and car cards ignore it.
    /// </summary>
    public void SetPropData(PropData prop, int count)
    {
        ArgumentNullException.ThrowIfNull(prop);
        Prop = prop;
        if (_icon != null)
        {
            _icon.Sprite = prop.Image;
        }

        // The kind-specific pieces go off first, so a card filled a second time does not keep the
        // pattern, part background or car area of its earlier prop.
        _partBack?.SceneObject.SetActive(false);
        _lootBoxPattern?.SetActive(false);
        _partPattern?.SetActive(false);
        _cardArea?.SetActive(false);
        var props = PropSettings.Instance;
        // The well-known props are matched by reference before the type switch. As prop is not
        // null here, a settings entry with no asset cannot match by accident.
        if (props != null && (ReferenceEquals(prop, props.SoftCurrency.Asset) || ReferenceEquals(prop, props.HardCurrency.Asset) || ReferenceEquals(prop, props.ExpProp.Asset)))
        {
            SetBack(ReferenceEquals(prop, props.SoftCurrency.Asset) ? _softCurrencyBack : ReferenceEquals(prop, props.HardCurrency.Asset) ? _hardCurrencyBack : _xpBack);
            // Grouped the same way in every locale: 12500 becomes "12,500", which SetText then
            // places in its "{0}cd" format.
            SetText(count.ToString("N0", CultureInfo.InvariantCulture));
            return;
        }

        switch (prop)
        {
            case LootBoxData:
                SetBack(_lootBoxBack);
                _text?.SceneObject.SetActive(false);
                if (_icon != null)
                {
                    // Replaces the prop's own image set above, so all boxes on this card share one
                    // icon.
                    _icon.Sprite = _lootBoxIcon;
                }

                _lootBoxPattern?.SetActive(true);
                break;
            case CarUnitPartData part:
                if (_text != null)
                {
                    _text.SceneObject.SetActive(true);
                    // A part shows its title where a currency shows its amount.
                    LocalizationUtils.SetLocalizedKeyOrOrigText(_text, part.Title);
                }

                if (_partBack != null)
                {
                    _partBack.SceneObject.SetActive(true);
                    _partBack.Sprite = part.Quality.Asset?.PartBackground ?? string.Empty;
                }

                _partPattern?.SetActive(true);
                break;
            case CarCardData card:
                // The car area takes the place of the back image; SetBack switches that image on
                // again if the card is later given a currency or a box.
                _back?.SceneObject.SetActive(false);
                _cardArea?.SetActive(true);
                if (card.Car.Asset is { } car)
                {
                    if (_carImage != null)
                    {
                        _carImage.Sprite = car.FullImage;
                    }

                    if (_carName != null)
                    {
                        LocalizationUtils.SetLocalizedKeyOrOrigText(_carName, car.Title);
                    }
                }

                break;
            default:
                _text?.SceneObject.SetActive(false);
                break;
        }
    }

    /// <summary>
    /// Exactly one of the face and hidden areas is switched on, and the card's own button works
    /// only while the face is hidden. A face-up card can therefore be bought through the price
    /// button but not by pressing the card.
    /// </summary>
    public void SetVisibility(bool isVisible)
    {
        _rewardArea?.SetActive(isVisible);
        _hiddenArea?.SetActive(!isVisible);
        if (_button != null)
        {
            _button.Interactable = !isVisible;
        }
    }

    public void SetPrice(CurrencyData currency, int amount) => _paymentButton?.SetPrice(new CurrencyAmount(currency, amount), true);

    /// <summary>
    /// Shows or hides the price button together with the flag that OnCardPressed reads. To take the
    /// price off a card being claimed, call this with false before setting IsClaimed, because
    /// afterwards the call has no effect.
    /// </summary>
    public void SetPayableStatus(bool isPayable)
    {
        if (isClaimed)
        {
            return;
        }

        _paymentButton?.SceneObject.SetActive(isPayable);
        _isPayable = isPayable;
    }

    /// <summary>Drops the popup's click and paid listeners.</summary>
    public void ClearListeners()
    {
        OnClick = null;
        OnPaid = null;
    }

    /// <summary>
    /// Stops click reports but keeps the OnPaid listeners, so the card can still be sold.
    /// </summary>
    public void ClearClick() => OnClick = null;

    protected override void Awake()
    {
        // The manager is searched for among the parents, so the card must already sit under it
        // when Awake runs; otherwise the no-money warning is not shown.
        _viewManager = SceneObject.GetComponentInParent<UIViewManager>();
        _button?.OnClick.AddListener(OnCardPressed);
        if (_paymentButton != null)
        {
            _paymentButton.OnClick += OnPaymentPressed;
        }
    }

    protected override void OnDisable()
    {
        if (_paymentButton != null)
        {
            _paymentButton.OnClick -= OnPaymentPressed;
        }
    }

    private void OnCardPressed()
    {
        // The press that picks a card and deals it for sale does not also buy it.
        var payable = _isPayable;
        // A listener may call SetPayableStatus(true) during this call. The flag was read
        // beforehand, so a card not yet for sale stays at false for this press and only a later
        // one can pay.
        OnClick?.Invoke(Number);
        if (payable)
        {
            // With no payment button the press counts as unable to pay and leads to the warning.
            OnPaymentPressed(_paymentButton?.IsActive ?? false);
        }
    }

    /// <summary>
    /// Reached from the price button with the value its event carries, and from a card press with
    /// the button's IsActive.
    /// </summary>
    private void OnPaymentPressed(bool canPay)
    {
        if (canPay)
        {
            OnPaid?.Invoke(Number);
        }
        else if (_viewManager != null && UiStrings.Instance?.NoMoneyForLootbox is { } text)
        {
            // The warning's task is not awaited, so the press handler returns while the box is
            // still open.
            _viewManager.ShowWarningBox(text, null, true).Forget();
        }
    }

    private void SetBack(string sprite)
    {
        if (_back != null)
        {
            // Switched on each time, since an earlier car card may have hidden the image.
            _back.SceneObject.SetActive(true);
            _back.Sprite = sprite;
        }
    }

    private void SetText(string text)
    {
        if (_text != null)
        {
            _text.SceneObject.SetActive(true);
            LocalizationUtils.SetLocalizedKeyOrOrigText(_text, "{0}cd", text);
        }
    }
}
