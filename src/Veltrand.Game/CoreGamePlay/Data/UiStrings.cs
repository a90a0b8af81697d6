/*
 * Supplies the default wording as instance fields of a singleton data object, so code reads them
 * through one shared instance and not as constants. Where a field's English text is its own lookup
 * key, rewording it, even by a space or a line break, also changes the key its translation is
 * found under. Placeholders are positional, so a caller's arguments must follow the numbering, and
 * a translation has to keep the same numbers.
 */
using Veltrand.Core.Data;
using Veltrand.Core.l10n;

namespace Veltrand.CoreGamePlay.Data;

/// <summary>
/// Interface texts and format strings that code (not a screen layout) puts on screen. Each field is a lookup
/// key for the localization: the English text itself, or a stable key beginning with "#".
/// </summary>
public sealed class UiStrings : SingletonDataObject<UiStrings>
{
    [LocalizedText(Hint = "level-up notice ({0} level)")]
    public string LevelReached = "You reached level {0}";

    [LocalizedText(Hint = "player level in the lobby ({0} level)")]
    public string LevelString = "lv. {0}";

    /// <summary>
    /// Takes two arguments, name then place: "City Cup" and "2nd" give: You completed "City Cup" at
    /// 2nd place. The text adds no ordinal ending itself.
    /// </summary>
    [LocalizedText]
    public string TournamentCompleted = "You completed \"{0}\" at {1} place";

    [LocalizedText]
    public string TournamentWarning = "You need to finish the \"{0}\" tournament first.";

    [LocalizedText(Hint = "not-enough-money popup ({0} price)")]
    public string NoMoneyWarning = "This option costs {0}, which is more than you have now. Go to Shop to get more money.";

    [LocalizedText]
    public string NoMoneyForLootbox = "Not enough money to get additional reward.";

    [LocalizedText]
    public string LootBoxOpened = "You've got those from the box";

    [LocalizedText]
    public string UnitLevelUp = "New unit level reached";

    [LocalizedText]
    public string UnitQualityUp = "New unit quality unlocked";

    /// <summary>
    /// The line break is part of the key, so a translation entry must contain it too.
    /// </summary>
    [LocalizedText(Hint = "panic text when the content download fails or a start-up step times out")]
    public string ConnectionError = "Connection error!\nGame will restart...";

    [LocalizedText(Hint = "{0} tournament name")]
    public string WinTournament = "Finish \"{0}\"";

    [LocalizedText(Hint = "{0} model")]
    public string GetModel = "Get {0}";

    [LocalizedText(Hint = "{0} category")]
    public string GetCategory = "Get a {0}";

    [LocalizedText]
    public string AnyModel = "AnyModel";

    [LocalizedText]
    public string AnyCategory = "AnyCategory";

    [LocalizedText(Hint = "{0} level")]
    public string ReachLevel = "Reach level {0}";

    /// <summary>
    /// The plus sign belongs to the text, so pass the bare number: 450 gives "Get a car with 450+
    /// score".
    /// </summary>
    [LocalizedText]
    public string NeedScore = "Get a car with {0}+ score";

    [LocalizedText]
    public string UpgradeInProgress = "Wait for Upgrade";

    [LocalizedText]
    public string UpgradeReadyTitle = "Upgrade Ready";

    [LocalizedText(Hint = "{0} car name")]
    public string UpgradeReadyBody = "Your {0} is better now. Time to race!";

    [LocalizedText]
    public string TournamentReadyTitle = "Tournament Ready";

    [LocalizedText(Hint = "{0} tournament name")]
    public string TournamentReadyBody = "The \"{0}\" tournament is available now. Time to race!";

    [LocalizedText]
    public string BankLotPurchased = "Successful purchase";

    [LocalizedText]
    public string DoubleReward = "Additional Reward";

    [LocalizedText]
    public string DoubleDeal = "Double money forever!";

    /// <summary>
    /// Has the same text as MinuteLabel, so 5 gives "5m" for both; only the hint here marks it as
    /// metres.
    /// </summary>
    [LocalizedText(Hint = "{0} metres")]
    public string MeterUnit = "{0}m";

    [LocalizedText]
    public string RaceRewardsTitle = "Rewards: {0}";

    /// <summary>
    /// The argument must already be an ordinal: "1st" gives "1st Place", while a bare 1 gives "1
    /// Place".
    /// </summary>
    [LocalizedText(Hint = "{0} place")]
    public string RacePlace = "{0} Place";

    /// <summary>
    /// Adds nothing to its argument: 3 gives "3". The key exists so that a translation can wrap the
    /// number.
    /// </summary>
    [LocalizedText]
    public string CountDown = "{0}";

    [LocalizedText]
    public string HourLabel = "{0}h";

    [LocalizedText]
    public string MinuteLabel = "{0}m";

    [LocalizedText]
    public string SecondLabel = "{0}s";

    /// <summary>
    /// The value is a word and not a currency sign, so a sign can only come from the localization
    /// entry.
    /// </summary>
    [LocalizedText]
    public string CurrencyDesignation = "CurrencySymbol";

    [LocalizedText]
    public string DefaultPlayerName = "Player";

    [LocalizedText]
    public string NoInternet = "No internet access";

    [LocalizedText]
    public string RateUs = "Rate us";

    [LocalizedText]
    public string Encourage = "Encourage us with good rating";

    [LocalizedText]
    public string Rate = "Rate";

    [LocalizedText]
    public string Later = "Later";

    [LocalizedText]
    public string Warning = "WARNING";

    [LocalizedText]
    public string InitializationErrorTitle = "Initialization Error";

    [LocalizedText(Hint = "{0} the start-up error message")]
    public string InitializationErrorMessage = "Internal Error. Try restart the game.\nError: {0}";

    [LocalizedText]
    public string OkButtonText = "OK";

    /// <summary>
    /// No unit is added after the number, so the argument must carry one, as in "200 MB".
    /// </summary>
    [LocalizedText(Hint = "{0} needed size")]
    public string NotEnoughDiskSpace = "Not enough free disk space. Needed at least {0}";

    [LocalizedText]
    public string FreeCrate = "Free Crate";

    [LocalizedText]
    public string FreeRefuel = "Free Refuel";

    /// <summary>
    /// Ends in a space and has no placeholder, so the remaining time has to be appended; trimming
    /// the space would join the words and change the key.
    /// </summary>
    [LocalizedText]
    public string FreeRefuelIn = "Free Refuel in ";

    [LocalizedText]
    public string PickOneMore = "Pick 1 more!";

    [LocalizedText]
    public string Get = "Get";
}
