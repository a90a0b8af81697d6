/*
 * Handles the cards after the shuffle: two free picks, then the sale of the rest. OnAnimationEnd
 * subscribes OnCardPicked; the first pick reveals the diced reward, and the second calls
 * DealTheRest, which draws the other rewards at random and subscribes OnCardPaid. The faces seen
 * before the shuffle do not bind the result: _rewardIndices, from card number to index in
 * _lootBoxRewards, records what a card holds and what a payment buys.
 */
using Veltrand.CoreGamePlay.Data;
using Veltrand.Core.l10n;
using Veltrand.Engine.UI.Animation;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.Services;

namespace Veltrand.UI.Popups;

public sealed partial class SelectRewardView
{
    private void OnCardPicked(int number)
    {
        if (number < 0 || number >= _widgets.Count)
        {
            return;
        }

        var card = _widgets[number];
        // A picked card loses its click handler, so pressing it again cannot count as the second
        // pick.
        card.ClearClick();
        card.IsClaimed = true;
        _selectedRewardsCount++;
        if (_selectedRewardsCount == 1)
        {
            foreach (var other in _widgets)
            {
                if (other.GetComponent<ClipAnimator>() is { } animator)
                {
                    animator.Destroy();
                }
            }

            card.SetVisibility(true);
            if (_titleText != null && UiStrings.Instance?.PickOneMore is { } more)
            {
                LocalizationUtils.SetLocalizedKeyOrOrigText(_titleText, more);
            }

            // Without a diced reward the method stops here and _firstPick stays -1, so DealTheRest
            // leaves out neither a card nor a reward.
            var granted = GrantedIndex();
            if (granted < 0)
            {
                return;
            }

            _firstPick = number;
            ShowReward(card, _lootBoxRewards[granted]);
            _rewardIndices[number] = granted;
            return;
        }

        if (_selectedRewardsCount != 2)
        {
            return;
        }

        _nextButton?.SceneObject.SetActive(true);
        DealTheRest(number);
    }

    // Every card but the first pick gets one of the other rewards, in card order; all not bought yet are offered for
    // sale, and only the second pick shows its face before it is bought.
    private void DealTheRest(int secondPick)
    {
        // The granted index is kept out of the draw. With three rewards and index 1 granted, left
        // starts as 0 and 2.
        var granted = _firstPick >= 0 ? _rewardIndices[_firstPick] : -1;
        var left = new List<int>();
        for (var i = 0; i < _lootBoxRewards.Count; i++)
        {
            if (i != granted)
            {
                left.Add(i);
            }
        }

        for (var n = 0; n < _widgets.Count; n++)
        {
            if (n == _firstPick || left.Count == 0)
            {
                continue;
            }

            // Drawing without replacement: if position 1 of 0 and 2 comes up, this card gets
            // reward 2 and only 0 remains for the next. _random is set here, since SetRewards
            // deals no cards without it.
            var at = _random!.Next(left.Count);
            var index = left[at];
            left.RemoveAt(at);
            _rewardIndices[n] = index;
            var card = _widgets[n];
            ShowReward(card, _lootBoxRewards[index]);
            card.ClearClick();
            if (_lootBoxRewards[index].Bought)
            {
                // Dealt again (the tournament's results after its last race): a card bought then is shown as taken.
                card.SetPayableStatus(false);
                card.IsClaimed = true;
                card.SetVisibility(true);
                continue;
            }

            // Takes back the claimed mark that OnCardPicked put on the second pick, which has to
            // be paid for like the others.
            card.IsClaimed = false;
            card.SetPayableStatus(true);
            if (FirstPrice(index) is { } price)
            {
                card.SetPrice(price.Currency, price.Amount);
            }

            card.OnPaid += OnCardPaid;
            card.SetVisibility(n == secondPick);
        }
    }

    private void OnCardPaid(int number)
    {
        if (_lootBoxes == null || !_rewardIndices.TryGetValue(number, out var index) || FirstPrice(index) is not { } price)
        {
            return;
        }

        var card = _widgets[number];
        // Listeners go before the purchase, so a repeated press cannot buy the same reward twice.
        card.ClearListeners();
        _lootBoxes.BuyAward(index, price.Currency);
        card.SetVisibility(true);
        card.SetPayableStatus(false);
        card.IsClaimed = true;
        // Prices are read again after the purchase, so the cards still for sale show any change it
        // made to them.
        foreach (var other in _widgets)
        {
            if (other.IsPayable && _rewardIndices.TryGetValue(other.Number, out var otherIndex) && FirstPrice(otherIndex) is { } otherPrice)
            {
                other.SetPrice(otherPrice.Currency, otherPrice.Amount);
            }
        }
    }

    private int GrantedIndex()
    {
        // Searches from the end, so with indices 0 and 2 diced the result is 2; -1 means none is.
        for (var i = _lootBoxRewards.Count - 1; i >= 0; i--)
        {
            if (_lootBoxRewards[i].Diced)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// Only the first price entry counts; the result is null if there is none or its currency has
    /// no asset, and OnCardPaid then buys nothing.
    /// </summary>
    private (CurrencyData Currency, int Amount)? FirstPrice(int index) =>
        _lootBoxRewards[index].Prices is { Length: > 0 } prices && prices[0].Currency.Asset is { } currency ? (currency, prices[0].Amount) : null;
}
