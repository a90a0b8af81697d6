/*
 * Moves an advert lot between two states, free and cooling down, which SetFree shows on the button
 * and the price group. Inject must run before SetLot, which fills the tile from an offer entry and
 * picks the state. A press shows a rewarded video, whose callback activates the offer, starts the
 * lot's cooldown and opens the congratulations popup. When the timer expires, OnExpired frees the
 * button again.
 */
using System.Globalization;
using Veltrand.Core.Services;
using Veltrand.Core.l10n;
using Veltrand.CoreGamePlay.Data;
using Veltrand.Engine.DependencyInjection;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;
using Veltrand.Engine.UI.Controls;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.Services;
using Veltrand.UI.Popups;
using Veltrand.UI.UIBase;
using Timer = Veltrand.UI.UIBase.Timer;

namespace Veltrand.UI.Bank;

/// <summary>
/// An advert lot on the bank's Coins tab: free after watching an advert, then cooling down on its countdown. With no
/// advert ever available here, its free button does nothing.
/// </summary>
public sealed class AdsOfferWidget : Component
{
    [SerializeField]
    private TextElement? _amountText = null;

    [SerializeField]
    private Image? _currencyImage = null;

    [SerializeField]
    private Image? _lotImage = null;

    [SerializeField]
    private Button? _freeButton = null;

    [SerializeField]
    private Timer? _timer = null;

    [SerializeField]
    private SceneObject? _priceGroup = null;

    private AdsLotData? _lot;
    private MetaTimeService _timeService = null!;
    private KyAdsManager _ads = null!;
    private OffersManager _offersManager = null!;
    private UIViewManager _uiViewManager = null!;
    private MetaPlayer _player = null!;

    public AdsLotData? Lot => _lot;

    [Inject]
    public void Inject(MetaTimeService timeService, KyAdsManager ads, OffersManager offersManager, UIViewManager uiViewManager, MetaPlayer player)
    {
        _timeService = timeService;
        _ads = ads;
        _offersManager = offersManager;
        _uiViewManager = uiViewManager;
        _player = player;
    }

    public void SetLot(AdsOfferInfo entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        // An entry whose asset is missing leaves the widget as it was, with any earlier lot still
        // in place.
        if (entry.Id.Asset is not { } lot)
        {
            return;
        }

        _lot = lot;
        if (_lotImage != null)
        {
            _lotImage.Sprite = lot.Image;
        }

        // The first prop of the reward supplies both the amount and the currency look; a reward
        // without props shows 0, and a count of 1500 is written as 1,500.
        var first = lot.Reward.Props.Length > 0 ? lot.Reward.Props[0] : null;
        if (_amountText != null)
        {
            LocalizationUtils.SetLocalizedKeyOrOrigText(_amountText, "{0}cd", (first?.Count ?? 0).ToString("N0", CultureInfo.InvariantCulture));
        }

        CurrencyLook.Apply(_currencyImage, first?.Prop.Asset);
        // The countdown gets the time left, not the lot's full cooldown: ready at 12:05 and set at
        // 12:00 gives five minutes. An entry without a ready time is shown as free, whatever its
        // status.
        if (entry.Status != AdsOfferInfo.OfferStatus.Available && entry.ReadyTime is { } ready)
        {
            StartCoolDown(ready - _timeService.Time);
        }
        else
        {
            SetFree(true);
        }
    }

    public void OnFreeButtonClicked()
    {
        // The callback below captures this local lot, so a SetLot call while the video runs does
        // not change which offer is activated.
        if (!_ads.IsRewardedVideoAvailable || _lot is not { } lot)
        {
            return;
        }

        _ads.ShowRewardedVideo(
            () =>
            {
                _player.LastAnalyticsContext = new AnalyticsContext("offer", lot.Name);
                _offersManager.ActivateAdsOffer(lot);
                // Here the full cooldown of the lot applies, since it begins at this moment.
                StartCoolDown(lot.CoolDown);
                if (ViewConfigStore.Instance?.CongratulationsPopup.Asset is { } popup)
                {
                    var text = UiStrings.Instance?.LootBoxOpened ?? "You've got those from the box";
                    _uiViewManager.Show<CongratulationsView>(popup, v => v.SetInfo(text, [lot.Reward], string.Empty, string.Empty, string.Empty));
                }
            },
            new AnalyticsContext("offer", lot.Name));
    }

    public void OnExpired()
    {
        _timer?.OnExpired.RemoveListener(OnExpired);
        SetFree(true);
    }

    protected override void Awake() => _freeButton?.OnClick.AddListener(OnFreeButtonClicked);

    protected override void OnDisable() => _timer?.OnExpired.RemoveListener(OnExpired);

    private void StartCoolDown(TimeSpan time)
    {
        SetFree(false);
        // Removing before adding keeps a single registration when a cooldown is restarted, so one
        // expiry runs OnExpired once.
        _timer?.OnExpired.RemoveListener(OnExpired);
        _timer?.SetTimeSpan(time, true);
        _timer?.OnExpired.AddListener(OnExpired);
    }

    private void SetFree(bool free)
    {
        if (_freeButton != null)
        {
            _freeButton.Interactable = free;
        }

        _priceGroup?.SetActive(free);
    }
}
