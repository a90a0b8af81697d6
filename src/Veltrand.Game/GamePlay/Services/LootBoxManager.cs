using System.Globalization;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Engine.Diagnostics;
using Veltrand.GamePlay.Data;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.GameEvents;
using Veltrand.GamePlay.SaveSystem;

namespace Veltrand.GamePlay.Services;

/// <summary>
/// The reward cards of the last race: one given for free (the diced card), the others for sale, and the free
/// one once more for a watched advert. Stored in the save file under "race-rewards", so the cards, what was
/// bought and the advert flag survive a restart; which card was free is then known only by its flag.
/// Main thread only.
/// </summary>
public sealed class LootBoxManager : IPersistent
{
    private const string Tag = "[lastreward] ";

    private readonly MetaPlayer _player;
    private readonly IGameEventSender _eventSender;

    [Stored]
    private RewardInfo[]? _rewards;

    private int _dicedIndex = -1;

    [Stored]
    private List<int> _boughtIndices = [];

    [Stored]
    private bool _dicedGivenForAdd;

    private LootBoxData? _currentLootBox;

    public LootBoxManager(MetaPlayer player, IGameEventSender eventSender)
    {
        _player = player;
        _eventSender = eventSender;
    }

    public string DataKey => "race-rewards";

    /// <summary>The cards of the last race; empty after a reset.</summary>
    public IReadOnlyList<RewardInfo> Rewards => _rewards ?? [];

    /// <summary>The index of the free card; -1 when none, and after a restart.</summary>
    public int DicedRewardIndex => _dicedIndex;

    /// <summary>The reward of the free card; none when there is no such card in this run.</summary>
    public RewardSerial? DicedReward => _rewards is { } cards && _dicedIndex >= 0 && _dicedIndex < cards.Length ? cards[_dicedIndex].Reward : null;

    /// <summary>The bought cards' indices in buying order.</summary>
    public IReadOnlyList<int> BoughtIndices => _boughtIndices;

    public object GetDataObject(bool saving) => this;

    /// <summary>Deals the cards of a finished race: <paramref name="dicedIndex"/> is the one given for free.</summary>
    public void SetUp(int dicedIndex, IReadOnlyList<PricedReward> rewards, LootBoxData? box)
    {
        ArgumentNullException.ThrowIfNull(rewards);
        _currentLootBox = box;
        _boughtIndices.Clear();
        _dicedGivenForAdd = false;
        var cards = new RewardInfo[rewards.Count];
        for (var i = 0; i < cards.Length; i++)
        {
            var prices = rewards[i].Prices ?? [];
            cards[i] = new RewardInfo
            {
                Reward = RewardSerial.FromReward(rewards[i].Reward),
                Prices = [.. prices.Select(CurrencyAmountSerial.FromCurrencyAmount)],
                Diced = i == dicedIndex,
                Bought = false,
            };
        }

        _rewards = cards;
        _dicedIndex = dicedIndex;
        _eventSender.SendEmptyEvent<LastRaceRewardChangedGameEvent>();
    }

    /// <summary>Clears the cards (a race is being entered).</summary>
    public void Reset()
    {
        _rewards = null;
        _boughtIndices.Clear();
        _dicedIndex = -1;
        _dicedGivenForAdd = false;
        _currentLootBox = null;
        _eventSender.SendEmptyEvent<LastRaceRewardChangedGameEvent>();
    }

    /// <summary>Pays a card's first price in <paramref name="currency"/> and grants its reward.</summary>
    /// <exception cref="InvalidOperationException">No cards, an index out of range, a card given already, no price in the currency or too little money; nothing is spent.</exception>
    public void BuyAward(int index, CurrencyData currency)
    {
        ArgumentNullException.ThrowIfNull(currency);
        if (_rewards is not { Length: > 0 } cards)
        {
            throw new InvalidOperationException(Tag + "No last reward");
        }

        if (index < 0 || index >= cards.Length)
        {
            throw new InvalidOperationException(Tag + string.Format(CultureInfo.InvariantCulture, "Invalid index of last reward: index={0}, count={1}", index, cards.Length));
        }

        var card = cards[index];
        if (card.Diced || card.Bought)
        {
            throw new InvalidOperationException(Tag + string.Format(CultureInfo.InvariantCulture, "Reward already given: index={0}", index));
        }

        if (FirstPrice(card, currency) is not { } price)
        {
            throw new InvalidOperationException(Tag + "Cannot buy reward for currency " + currency.Name);
        }

        if (_player.GetMoney(currency) < price)
        {
            throw new InvalidOperationException(Tag + "Not enough money to buy reward for " + currency.Name);
        }

        if (price > 0)
        {
            _player.SpendMoney(price, currency, "loot_box", price.ToString(CultureInfo.InvariantCulture));
        }

        // The box is not stored: after a restart its name is unknown.
        var settings = PropSettings.Instance;
        var note = currency.Guid == settings?.SoftCurrency.Guid ? "soft_currency_reward" : currency.Guid == settings?.HardCurrency.Guid ? "hard_currency_reward" : null;
        _player.AddReward(card.Reward.ToReward(), new AnalyticsContext("crate", _currentLootBox?.Name ?? string.Empty, note));
        card.Bought = true;
        _boughtIndices.Add(index);
        _eventSender.SendEmptyEvent<LastRaceRewardChangedGameEvent>();
    }

    /// <summary>Grants the free card once more, for a watched advert; false (logged) when it was given for one already or there is none.</summary>
    public bool RewardDicedLastRaceForAd(string raceTitle)
    {
        if (_dicedGivenForAdd)
        {
            Log.Error(Tag + "Last race diced rewards already given for ad");
            return false;
        }

        if (DicedReward is not { } reward)
        {
            Log.Error(Tag + "No last race rewards");
            return false;
        }

        _player.AddReward(reward.ToReward(), new AnalyticsContext("race_ad_reward", raceTitle));
        _dicedGivenForAdd = true;
        return true;
    }

    private static int? FirstPrice(RewardInfo card, CurrencyData currency)
    {
        foreach (var price in card.Prices)
        {
            if (price.Currency.Guid == currency.Guid)
            {
                return price.Amount;
            }
        }

        return null;
    }

    /// <summary>One card: its reward, its prices (empty when it has none), whether it was the free one and whether it was bought.</summary>
    public sealed class RewardInfo
    {
        public RewardSerial Reward = new();

        public CurrencyAmountSerial[] Prices = [];

        public bool Diced;

        public bool Bought;
    }
}
