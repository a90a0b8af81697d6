/*
 * Finds the advert offer that can refill the tank and runs its button from click to cooldown. The
 * enabling of the popup calls SetUpAdvertLot, which leaves the chosen offer in _lot and _lotOffer;
 * Refresh then reads _lot to decide whether the button shows. A click plays the video, its reward
 * callback activates the offer, and _adsCooling marks the wait that the timer's expiry ends.
 */
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.UI.Popups;

public sealed partial class RefuelView
{
    // The fuel lot is the first advert offer whose reward starts with fuel; without one the advert button hides.
    private void SetUpAdvertLot()
    {
        _lot = null;
        _lotOffer = null;
        var fuel = PropSettings.Instance?.Fuel.Asset;
        if (_offers != null && fuel != null)
        {
            foreach (var offer in _offers.GetAdsOffers())
            {
                if (offer.Id.Asset is { } lot && lot.Reward.Props is { Length: > 0 } props && ReferenceEquals(props[0].Prop.Asset, fuel))
                {
                    _lot = lot;
                    _lotOffer = offer;
                    break;
                }
            }
        }

        if (_lot == null || _lotOffer == null)
        {
            _freeButton?.SceneObject.SetActive(false);
            return;
        }

        if (_adFuelAmount != null)
        {
            Core.l10n.LocalizationUtils.SetLocalizedKeyOrOrigText(_adFuelAmount, "+{0}", _lot.Reward.Props[0].Count);
        }

        // An available offer enables the button; a known ready time starts a countdown, so ready
        // at 12:05 with the clock at 12:00 waits five minutes. Otherwise only the presence of a
        // video decides.
        if (_lotOffer.Status == AdsOfferInfo.OfferStatus.Available)
        {
            SetAdButtonInteractable(true);
        }
        else if (_lotOffer.ReadyTime is { } ready && _time != null)
        {
            StartCooldown(ready - _time.Time);
        }
        else
        {
            SetAdButtonInteractable(_ads is { IsRewardedVideoAvailable: true });
        }
    }

    private void OnAdButtonClicked()
    {
        if (_ads is not { IsRewardedVideoAvailable: true } || _lot == null)
        {
            return;
        }

        // The callback captures this local, so the lot rewarded is the one clicked, even if _lot
        // is set again while the video plays.
        var lot = _lot;
        _ads.ShowRewardedVideo(() => OnAdvertRewarded(lot), new AnalyticsContext(Placement, "Default"));
    }

    private void OnAdvertRewarded(AdsLotData lot)
    {
        if (_player == null || _offers == null)
        {
            return;
        }

        _player.LastAnalyticsContext = new AnalyticsContext(Placement, lot.Name);
        _offers.ActivateAdsOffer(lot);
        SetAdButtonInteractable(false);
        if (lot.CoolDown > TimeSpan.Zero)
        {
            StartCooldown(lot.CoolDown);
        }

        Refresh();
        _thisView?.Close();
    }

    private void StartCooldown(TimeSpan left)
    {
        SetAdButtonInteractable(false);
        _adsCooling = true;
        _adsTimer?.SetTimeSpan(left, true);
    }

    private void OnAdsCooldownOver()
    {
        // An expiry counts only while a cooldown is running; OnDisable clears the flag, so one
        // arriving afterwards leaves the button alone.
        if (_adsCooling)
        {
            _adsCooling = false;
            SetAdButtonInteractable(true);
        }
    }

    private void SetAdButtonInteractable(bool interactable)
    {
        if (_freeButton != null)
        {
            _freeButton.Interactable = interactable;
        }

        _adButtonText?.SetActive(interactable);
    }
}
