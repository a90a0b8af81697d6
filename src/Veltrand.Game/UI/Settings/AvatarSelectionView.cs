/*
 * Lets the player preview avatars and then make one their own. Start builds a widget per avatar
 * and routes its press to Select, which changes only the preview and shows either the confirm or
 * the pay button, depending on the inventory. Confirm and Pay are what write the previewed avatar
 * to the player, after which RefreshStatuses repaints the marks. The preview in _currentAvatar and
 * the player's stored avatar can therefore differ until one of them runs.
 */
using System.Globalization;
using Veltrand.Core;
using Veltrand.Core.Data;
using Veltrand.Core.Services;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;
using Veltrand.Engine.UI.Controls;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.Services;
using Veltrand.UI.UIBase;

namespace Veltrand.UI.Settings;

/// <summary>
/// The avatar picker: every avatar of the game data; one held is chosen for free, one not held is bought for the
/// avatar price and then stays held.
/// </summary>
public sealed class AvatarSelectionView : BehaviourView
{
    public const string Placement = "avatar";

    [SerializeField]
    private Image? _playerImage = null;

    [SerializeField]
    private SceneTemplate? _avatarWidget = null;

    [SerializeField]
    private SceneObject? _avatarArea = null;

    [SerializeField]
    private PaymentButton? _paymentButton = null;

    [SerializeField]
    private Button? _confirmButton = null;

    private readonly List<AvatarWidget> _widgets = [];
    private AvatarData? _currentAvatar;
    /// <summary>
    /// Read once in Start, so the amount displayed on the button is the amount Pay checks and
    /// spends.
    /// </summary>
    private CurrencyAmount _price;
    private IPrefabInstanceFactory? _factory;
    private MetaPlayer? _player;
    private PopupManager? _popups;

    [Inject]
    public void Inject(IPrefabInstanceFactory factory, MetaPlayer player, PopupManager popups)
    {
        _factory = factory;
        _player = player;
        _popups = popups;
    }

    public IReadOnlyList<AvatarWidget> Widgets => _widgets;

    /// <summary>The avatar in the preview.</summary>
    public AvatarData? CurrentAvatar => _currentAvatar;

    public void Confirm()
    {
        if (_player == null || _currentAvatar == null)
        {
            return;
        }

        _player.Avatar = _currentAvatar;
        // Select ignores a press on the avatar already in preview, so the button stays hidden
        // until another one is picked.
        _confirmButton?.SceneObject.SetActive(false);
        RefreshStatuses();
    }

    public void Pay(bool canPay)
    {
        if (_player == null || _currentAvatar == null || _price.Currency.Asset is not { } currency)
        {
            return;
        }

        // The balance is compared here as well as taking the button's verdict: a price of 100 with
        // 99 held ends in the warning, with nothing spent, and 100 held goes through.
        if (!canPay || _player.GetMoney(currency) < _price.Amount)
        {
            _popups?.ShowNoMoneyWarning(_price.Amount, currency);
            return;
        }

        _player.SpendMoney(_price.Amount, currency, Placement, _price.Amount.ToString(CultureInfo.InvariantCulture));
        _player.Avatar = _currentAvatar;
        _paymentButton?.SceneObject.SetActive(false);
        // Holds counts this entry, so later selections of the avatar offer the confirm button
        // instead of a second purchase.
        _player.Inventory.AddProps(_currentAvatar, 1);
        RefreshStatuses();
    }

    protected override void Awake() => _confirmButton?.OnClick.AddListener(Confirm);

    // The close button has no action of its own: the closable view's button closes the popup.
    protected override void Start()
    {
        if (_paymentButton != null)
        {
            _paymentButton.OnClick += Pay;
        }

        // The preview starts on the avatar in use, which needs neither button, so both are hidden
        // below until Select runs.
        _currentAvatar = _player?.Avatar.Asset;
        ShowPreview();
        _price = GameSettings.Instance?.AvatarChangePrice ?? default;
        _paymentButton?.SetPrice(_price, isColored: false);
        _paymentButton?.SceneObject.SetActive(false);
        _confirmButton?.SceneObject.SetActive(false);
        if (_factory != null && _avatarWidget != null && _avatarArea != null)
        {
            foreach (var avatar in DataBase.GetAllData<AvatarData>())
            {
                var widget = _factory.Instantiate<AvatarWidget>(_avatarWidget, _avatarArea);
                widget.SetAvatar(avatar);
                widget.OnClick += Select;
                _widgets.Add(widget);
            }
        }

        RefreshStatuses();
    }

    /// <summary>
    /// Undoes the subscriptions made in Start, on the pay button and on each widget.
    /// </summary>
    protected override void OnDisable()
    {
        if (_paymentButton != null)
        {
            _paymentButton.OnClick -= Pay;
        }

        foreach (var widget in _widgets)
        {
            widget.ClearListeners();
        }
    }

    private void Select(AvatarData avatar)
    {
        if (Same(avatar, _currentAvatar))
        {
            return;
        }

        _currentAvatar = avatar;
        ShowPreview();
        var held = Holds(avatar);
        _confirmButton?.SceneObject.SetActive(held);
        _paymentButton?.SceneObject.SetActive(!held);
        foreach (var widget in _widgets)
        {
            widget.SetFrame(Same(widget.Avatar, avatar));
        }
    }

    private void RefreshStatuses()
    {
        // Current is tested before Owned, so the avatar in use is marked current whether or not
        // the inventory counts it.
        var current = _player?.Avatar.Asset;
        foreach (var widget in _widgets)
        {
            if (widget.Avatar is not { } avatar)
            {
                continue;
            }

            widget.SetStatus(Same(avatar, current) ? AvatarWidget.AvatarStatus.Current
                : Holds(avatar) ? AvatarWidget.AvatarStatus.Owned : AvatarWidget.AvatarStatus.Locked);
        }
    }

    /// <summary>
    /// Identity is the Guid, not the object reference, and a null on either side never matches, so
    /// with no preview any avatar can be selected.
    /// </summary>
    private static bool Same(AvatarData? a, AvatarData? b) => a != null && b != null && a.Guid == b.Guid;

    private bool Holds(AvatarData avatar) => _player != null && _player.Inventory.GetPropsCount(avatar) > 0;

    private void ShowPreview()
    {
        if (_playerImage != null)
        {
            _playerImage.Sprite = _currentAvatar?.Image ?? string.Empty;
        }
    }
}
