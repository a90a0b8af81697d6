/*
 * Drives a game session by text commands: Run cuts a step at its first colon, looks the name up in
 * a table and calls that entry's delegate with the session and the rest of the text. The delegates
 * change the player or the settings directly or go through a game service, after small helpers
 * have turned the argument into a number, an asset, a currency or a unit of the current car. The
 * session carries state from step to step, so order matters: car steps need a current car, and
 * buying a card works on the cards then held by the loot box manager. A refused argument throws
 * ArgumentException, a missing precondition InvalidOperationException.
 */
using System.Globalization;
using Veltrand.Core.Data;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.Services;

namespace Veltrand.Tools.Meta;

/// <summary>
/// Named changes of the player's state, as the game's screens make them: "NAME" or "NAME:ARGUMENT". Add a
/// row for every new operation a tool or test should be able to drive.
/// </summary>
public static partial class MetaSteps
{
    /// <summary>
    /// Names match by exact case and must hold no colon, since Split would cut there and the row
    /// could not be reached. A step given without an argument gets an empty string: rows that take
    /// none ignore it, while those that parse a number throw. The indexer form lets a repeated key
    /// replace the earlier row without an error, so check that a new name is free.
    /// </summary>
    private static readonly Dictionary<string, (string Help, Action<MetaSession, string> Run)> Steps = new(StringComparer.Ordinal)
    {
        ["level1"] = ("grant the level-1 reward (the starter car, current, with its default units)", static (s, _) => s.Player.AddReward(LevelReward(1), "level", "1", string.Empty)),
        ["add-soft"] = ("add N soft currency", static (s, a) => s.Player.AddMoney(Int(a), Currency(c => c.SoftCurrency), "meta", "add")),
        ["add-hard"] = ("add N hard currency", static (s, a) => s.Player.AddMoney(Int(a), Currency(c => c.HardCurrency), "meta", "add")),
        ["spend-soft"] = ("spend N soft currency", static (s, a) => s.Player.SpendMoney(Int(a), Currency(c => c.SoftCurrency), "meta", "spend")),
        ["spend-fuel"] = ("spend N fuel", static (s, a) => s.Player.SpendMoney(Int(a), Currency(c => c.Fuel), "meta", "spend")),
        ["upgrade"] = ("start the timed upgrade NAME on the current car", static (s, a) => StartUpgrade(s, a)),
        ["settings"] = ("music off, steering wheel, graphics preset 2", static (s, _) =>
        {
            s.Settings.MusicOn = false;
            s.Settings.InputMethod = InputMethodCode.Wheel;
            s.Settings.Quality = 2;
        }),
        ["name"] = ("set the player's name to TEXT", static (s, a) => s.Player.SetPlayerName(a)),
        ["race"] = ("count one more race", static (s, _) => s.Player.RaceCount++),
        ["give"] = ("give:NAME[:N] add N (1) of the prop NAME where it belongs (loot boxes open a frame later)", static (s, a) => Give(s, a)),
        ["exp"] = ("gain N experience", static (s, a) => s.Player.AddExp(Int(a))),
        ["install-unit"] = ("install the unit NAME from the bag into the current car, paid in soft currency", static (s, a) =>
            s.Service<CarUnitManager>().InstallCarUnit(CurrentCar(s), Asset<CarUnitData>(a), Currency(c => c.SoftCurrency))),
        ["install-part"] = ("install the part NAME into the current car's unit that takes it, paid in soft currency", static (s, a) => InstallPart(s, a)),
        ["level-up"] = ("level up the current car's unit NAME (its shared asset's name), paid in soft currency", static (s, a) =>
            s.Service<CarUnitManager>().LevelUpCarUnit(CurrentCar(s), UnitOnCar(s, a), Currency(c => c.SoftCurrency))),
        ["craft"] = ("run the recipe NAME on the current car", static (s, a) => s.Service<ItemCraftService>().CraftItem(Asset<ItemCraftData>(a), CurrentCar(s), false)),
        ["cards"] = ("deal reward cards as a race does: dice the box NAME, give the first at once, offer all at the race price", static (s, a) => DealCards(s, a)),
        ["buy-card"] = ("buy reward card N at its first price", static (s, a) => BuyCard(s, Int(a))),
        ["buy-lot"] = ("buy the bank lot STOREID on the desktop store, as the bank's button does", static (s, a) => Buy(s, a, "bank.lot")),
        ["buy-offer"] = ("buy the offer STOREID on the desktop store, as the offer popup does", static (s, a) => Buy(s, a, "offer")),
        ["kill-at"] = ("kill-at:MARK end the process (status 3) at the next paid, granted, saved or confirmed point of a purchase", static (_, a) => KillAt(a)),
        ["quick-race"] = ("enter a quick race for its fuel, finish it at place N against the drawn bots (a scripted race), take the reward and cards, leave", static (s, a) => QuickRace(s, Int(a))),
        ["buy-tournament"] = ("buy the tournament NAME at its price", static (s, a) => BuyTournament(s, a)),
        ["activate-tournament"] = ("make the tournament NAME the active one", static (s, a) => ActivateTournament(s, a)),
        ["stage"] = ("stage:N:PLACE race stage N (from 1) of the active tournament for its fuel, finish at PLACE, leave", static (s, a) => Stage(s, a)),
        ["finish-tournament"] = ("complete the active tournament, every stage won, into its cool-down", static (s, _) => FinishTournament(s)),
        ["buy-car-lot"] = ("buy the car store lot NAME", static (s, a) => BuyCarLot(s, a)),
        ["buy-upgrade"] = ("buy the timed upgrade NAME for the current car in the car store", static (s, a) => BuyUpgrade(s, a)),
        ["speed-up"] = ("finish the current car's first pending upgrade at once for soft currency", static (s, _) => SpeedUp(s)),
    };

    public static IEnumerable<string> Help => Steps.Select(kv => $"{kv.Key}: {kv.Value.Help}");

    /// <summary>
    /// Looks at the name alone: "add-soft:abc" exists, yet Run throws on it when Int meets "abc".
    /// </summary>
    public static bool Exists(string step) => Steps.ContainsKey(Split(step).Name);

    /// <exception cref="ArgumentException">No step has that name.</exception>
    public static void Run(MetaSession session, string step)
    {
        var (name, argument) = Split(step);
        if (!Steps.TryGetValue(name, out var entry))
        {
            throw new ArgumentException($"no step '{name}'");
        }

        // Exceptions of the step pass straight to the caller, and whatever the step had changed by
        // then stays changed.
        entry.Run(session, argument);
    }

    /// <summary>
    /// Cuts at the first colon only, so an argument may hold more of them: "stage:2:1" gives
    /// "stage" and "2:1", which Pair splits again. "level1" and "level1:" both give an empty
    /// argument and can't be told apart.
    /// </summary>
    private static (string Name, string Argument) Split(string step)
    {
        var colon = step.IndexOf(':', StringComparison.Ordinal);
        return colon < 0 ? (step, string.Empty) : (step[..colon], step[(colon + 1)..]);
    }

    /// <summary>
    /// Missing settings, a missing scale asset, no row for the level and a row without a reward all
    /// end in the same exception.
    /// </summary>
    private static Reward LevelReward(int level) =>
        GameSettings.Instance?.PlayerLevelsScale.Asset?.LevelsExps.FirstOrDefault(l => l.Level == level)?.Reward
        ?? throw new InvalidOperationException($"no reward for level {level} in the levels table");

    /// <summary>
    /// Takes the currency from the prop settings through the picker, not by asset name, so the
    /// content must be loaded before a step that pays or grants money.
    /// </summary>
    private static CurrencyData Currency(Func<PropSettings, DataId<CurrencyData>> pick) =>
        (PropSettings.Instance is { } settings ? pick(settings).Asset : null) ?? throw new InvalidOperationException("no such currency in the prop settings");

    /// <summary>
    /// Parses the same under every system culture. A sign is accepted, so "-5" reaches the step as
    /// -5 and the range is up to the step; "1.5", an empty text and "2147483648", one above the int
    /// range, throw.
    /// </summary>
    private static int Int(string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : throw new ArgumentException($"'{text}' is not a whole number");

    private static RovakDesc CurrentCar(MetaSession session) => session.Player.CurrentCar ?? throw new InvalidOperationException("the player has no current car");

    /// <summary>
    /// Searches only assets of type T by exact, case-sensitive name; when two share a name, the
    /// first one listed is used.
    /// </summary>
    private static T Asset<T>(string name)
        where T : DataObject =>
        DataBase.GetAllData<T>().FirstOrDefault(a => a.Name == name) ?? throw new ArgumentException($"no {typeof(T).Name} '{name}'");

    private static void Give(MetaSession session, string argument)
    {
        var (name, count) = Split(argument);
        var prop = Asset<PropData>(name);
        // Wraps the prop in a reward of one entry, so it takes the same way in as other rewards.
        // "NAME" gives 1, "NAME:3" gives 3.
        session.Player.AddReward(new Reward { Props = [new Reward.PropsCount { Prop = prop, Count = count.Length == 0 ? 1 : Int(count) }] }, "meta", "give", string.Empty);
    }

    private static void InstallPart(MetaSession session, string name)
    {
        var car = CurrentCar(session);
        var part = Asset<CarUnitPartData>(name);
        // Takes the first unit that knows the part and lacks it at its present level. With two
        // such units, a second run of the step can therefore reach the second one, and once none
        // lacks the part the step throws.
        var unit = UnitsOnCar(session).FirstOrDefault(u => u.GetPartInfo(part) != null && !u.IsInstalledPartInCurrentLevel(part))
            ?? throw new InvalidOperationException($"no unit of the current car takes the part '{name}' now");
        session.Service<CarUnitManager>().InstallCarUnitPart(car, unit, part, Currency(c => c.SoftCurrency));
    }

    /// <summary>
    /// Compares the name of the unit's base data, not a name of the unit itself, so of two units on
    /// the same base the first in the inventory is picked.
    /// </summary>
    private static CarUnitData UnitOnCar(MetaSession session, string name) =>
        UnitsOnCar(session).FirstOrDefault(u => u.BaseData().Name == name) ?? throw new InvalidOperationException($"the current car holds no unit '{name}'");

    /// <summary>
    /// The list is a snapshot: a service may change the car's inventory afterwards without
    /// disturbing a running enumeration.
    /// </summary>
    private static IEnumerable<CarUnitData> UnitsOnCar(MetaSession session) =>
        CurrentCar(session).Inventory.GetProps(PropSettings.Instance?.CarPuppetPlacement.Asset).OfType<CarUnitData>().ToList();

    private static void DealCards(MetaSession session, string name)
    {
        var box = Asset<LootBoxData>(name);
        var rewards = session.Service<RewardDicerService>().Dice(box).GetRewards();
        // Read before anything is granted, so missing settings end the step with no reward given.
        var price = GameSettings.Instance?.RaceRandomRewardPrice ?? throw new InvalidOperationException("no game settings in the content");
        // The first card is given for nothing and still stays in the offer below, at index 0. An
        // empty dice result throws here, before SetUp.
        session.Player.AddReward(rewards[0]);
        session.Service<LootBoxManager>().SetUp(0, [.. rewards.Select(r => new PricedReward { Reward = r, Prices = [price] })], box);
    }

    private static void BuyCard(MetaSession session, int index)
    {
        var cards = session.Service<LootBoxManager>();
        // Cards count from 0. An index outside the list leaves the card null, the currency below
        // falls back to soft, and BuyAward still gets the index as it came.
        var card = index >= 0 && index < cards.Rewards.Count ? cards.Rewards[index] : null;
        var currency = card?.Prices.FirstOrDefault().Currency.Asset ?? Currency(c => c.SoftCurrency);
        cards.BuyAward(index, currency);
    }

    private static void Buy(MetaSession session, string storeId, string placement)
    {
        // Any placement other than "offer" is looked up among the bank lots. The check comes
        // before StartStore, so an unknown id throws without starting a store.
        var known = placement == "offer"
            ? DataBase.GetAllData<GameOfferData>().Any(o => o.StoreId == storeId)
            : DataBase.GetAllData<BankLotData>().Any(l => l.StoreId == storeId);
        if (!known)
        {
            throw new ArgumentException($"no {(placement == "offer" ? "offer" : "bank lot")} with the store id '{storeId}'");
        }

        var iap = session.StartStore();
        // Set before the purchase begins, so that code running within it finds this placement and
        // store id.
        session.Player.LastAnalyticsContext = new AnalyticsContext(placement, storeId);
        iap.PurchaseProduct(storeId, null);
        session.RunUntilClosed();
    }

    private static void KillAt(string mark)
    {
        if (!StoreMarks.Kinds.Contains(mark))
        {
            throw new ArgumentException($"'{mark}' is none of {string.Join(", ", StoreMarks.Kinds)}");
        }

        // Stays armed for the rest of the process: it ends there.
        StoreMarks.Listen(seen =>
        {
            // The space after the mark makes it match as a whole word: the mark "a" fits "a x" but
            // not "ab x".
            if (seen.StartsWith(mark + " ", StringComparison.Ordinal))
            {
                Console.Out.WriteLine("killed at " + seen);
                // Flushed before the exit so that the line reaches whoever reads the output.
                // Environment.Exit then ends the process without unwinding the stack, so pending
                // finally and using blocks, the session's disposal among them, do not run.
                Console.Out.Flush();
                Environment.Exit(3);
            }
        });
    }

    /// <summary>
    /// Adds the upgrade to the player directly, where BuyUpgrade goes through the store service; a
    /// false result from AddUpgrade becomes an exception.
    /// </summary>
    private static void StartUpgrade(MetaSession session, string name)
    {
        var car = session.Player.CurrentCar ?? throw new InvalidOperationException("the player has no current car");
        var upgrade = DataBase.GetAllData<CarUpgradeData>().FirstOrDefault(u => u.Name == name) ?? throw new ArgumentException($"no upgrade '{name}'");
        if (!session.Player.AddUpgrade(car.CarId, upgrade))
        {
            throw new InvalidOperationException($"the upgrade '{name}' did not start");
        }
    }
}
