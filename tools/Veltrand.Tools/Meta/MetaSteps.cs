using System.Globalization;
using Veltrand.Core.Data;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.Tools.Meta;

/// <summary>
/// Named changes of the player's state, as the game's screens make them: "NAME" or "NAME:ARGUMENT". Add a
/// row for every new operation a tool or test should be able to drive.
/// </summary>
public static class MetaSteps
{
    private static readonly Dictionary<string, (string Help, Action<MetaSession, string> Run)> Steps = new(StringComparer.Ordinal)
    {
        ["level1"] = ("grant the level-1 reward (the starter car, current, with its default units)", static (s, _) => s.Player.AddReward(LevelReward(1), "level", "1", string.Empty)),
        ["add-soft"] = ("add N soft currency", static (s, a) => s.Player.AddMoney(Int(a), Currency(c => c.SoftCurrency), "meta", "add")),
        ["add-hard"] = ("add N hard currency", static (s, a) => s.Player.AddMoney(Int(a), Currency(c => c.HardCurrency), "meta", "add")),
        ["spend-soft"] = ("spend N soft currency", static (s, a) => s.Player.SpendMoney(Int(a), Currency(c => c.SoftCurrency), "meta", "spend")),
        ["upgrade"] = ("start the timed upgrade NAME on the current car", static (s, a) => StartUpgrade(s, a)),
        ["settings"] = ("music off, steering wheel, graphics preset 2", static (s, _) =>
        {
            s.Settings.MusicOn = false;
            s.Settings.InputMethod = InputMethodCode.Wheel;
            s.Settings.Quality = 2;
        }),
        ["name"] = ("set the player's name to TEXT", static (s, a) => s.Player.SetPlayerName(a)),
        ["race"] = ("count one more race", static (s, _) => s.Player.RaceCount++),
    };

    public static IEnumerable<string> Help => Steps.Select(kv => $"{kv.Key}: {kv.Value.Help}");

    public static bool Exists(string step) => Steps.ContainsKey(Split(step).Name);

    /// <exception cref="ArgumentException">No step has that name.</exception>
    public static void Run(MetaSession session, string step)
    {
        var (name, argument) = Split(step);
        if (!Steps.TryGetValue(name, out var entry))
        {
            throw new ArgumentException($"no step '{name}'");
        }

        entry.Run(session, argument);
    }

    private static (string Name, string Argument) Split(string step)
    {
        var colon = step.IndexOf(':', StringComparison.Ordinal);
        return colon < 0 ? (step, string.Empty) : (step[..colon], step[(colon + 1)..]);
    }

    private static Reward LevelReward(int level) =>
        GameSettings.Instance?.PlayerLevelsScale.Asset?.LevelsExps.FirstOrDefault(l => l.Level == level)?.Reward
        ?? throw new InvalidOperationException($"no reward for level {level} in the levels table");

    private static CurrencyData Currency(Func<PropSettings, DataId<CurrencyData>> pick) =>
        (PropSettings.Instance is { } settings ? pick(settings).Asset : null) ?? throw new InvalidOperationException("no such currency in the prop settings");

    private static int Int(string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : throw new ArgumentException($"'{text}' is not a whole number");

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
