using System.Globalization;
using System.Text.Json.Nodes;
using Veltrand.Core.Services;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Input;
using Veltrand.Engine.Scenes;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.Game.Tests.UI.Loop;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.Services;
using Veltrand.Tests.Shared;

namespace Veltrand.Game.Tests.Root;

/// <summary>
/// The whole game loop played headless on a save made by the meta command (a quick race, the garage, a tournament
/// won stage by stage), and the save a second process prints afterwards.
/// </summary>
[Collection(DataBaseCollection.Name)]
public sealed class WholeLoopTests : IDisposable
{
    public const string Mouse = "mouse";

    public const string KeysAndPad = "keys and pad";

    // Level 4 (the car lot's level), the tank nearly empty, the car's cards and the unit's parts, money for all.
    private static readonly string[] SaveSteps =
    [
        "level1", "exp:1000", "spend-fuel:9", "give:card_titan:3", "add-soft:40000", "add-hard:100", "give:part_nitro_bottle:2", "give:part_injector",
    ];

    private readonly TempFolder _folder = new();

    public void Dispose()
    {
        DataFixtures.UseStarterData();
        _folder.Dispose();
    }

    [Theory]
    [InlineData(Mouse)]
    [InlineData(KeysAndPad)]
    public void The_loop_played_is_saved_as_a_second_process_prints_it(string hands)
    {
        Meta(Now(), SaveSteps);
        var mouse = new ScriptedInputBackend();
        var keys = new KeyNavigator();
        using var rig = new GameRootRig(persistentFolder: _folder.Path, input: hands == Mouse ? mouse : keys.Input);
        var root = rig.Start();
        IWholeLoopPresser presser = hands == Mouse ? new WholeLoopPointerPresser(mouse, root.Container.Resolve<SceneManager>()) : Attached(keys, rig);
        var script = new WholeLoopScript(rig, presser);

        script.Play();

        Played(script, rig);
        Printed(script, rig);
    }

    private static WholeLoopKeysPresser Attached(KeyNavigator keys, GameRootRig rig)
    {
        keys.Attach(rig);
        return new WholeLoopKeysPresser(keys);
    }

    // What the loop saw: a quick race and the three stages won one by one, each results screen with its reward
    // tiles and cards, the tournament's results last.
    private static void Played(WholeLoopScript script, GameRootRig rig)
    {
        Assert.Null(rig.Root!.Failure);
        Assert.Equal([null, "stage_street_cup_1", "stage_street_cup_2", "stage_street_cup_3"], script.Results.Select(r => r.IsFastRace ? null : r.FastRace?.Name));
        Assert.All(script.Results, r => Assert.Equal(1, r.PlayerPlace));
        Assert.All(script.RewardTiles, tiles => Assert.True(tiles > 0, "a won race's results showed no reward tile"));
        Assert.Equal([2, 2, 2, 2, 2], script.CardsPicked);
        Assert.Equal(WholeLoopScript.Tournament, script.TournamentResults?.Id.Id);

        // The cards open again over the tournament's results: the one bought after the last stage is not sold twice.
        Assert.Equal([1, 1, 1, 1, 0], script.CardsBought);
        Assert.DoesNotContain(rig.Log.Lines, l => l.Level == LogLevel.Exception);
        Assert.Equal(5, script.ResultsLeft);
    }

    // The second process prints the save the game left: what the game holds, and what the loop did.
    private void Printed(WholeLoopScript script, GameRootRig rig)
    {
        var container = rig.Root!.Container;
        var player = container.Resolve<MetaPlayer>();
        var props = PropSettings.Instance!;
        var now = container.Resolve<MetaTimeService>().Time.UnixMilliseconds;
        var document = JsonNode.Parse(ChildProcess.RunTool("meta", "--data", _folder.Path, "--now", now.ToString(CultureInfo.InvariantCulture)))!;
        var saved = document["player"]!;
        var bag = saved["_inventory"]!["_flatProps"]!.AsArray();
        int Count(string prop) => (int)Math.Floor(bag.Where(p => Name(p!["PropId"]) == prop).Sum(p => (double)p!["Count"]!));

        Assert.Equal(script.ResultsLeft, (int)saved["_raceCount"]!);
        Assert.Equal(player.RaceCount, (int)saved["_raceCount"]!);

        // The tank: refilled from one to ten in the fuel popup, less what the four races took (the clock may have refilled some since).
        Assert.Equal(player.GetMoney(props.Fuel.Asset!), Count("currency_fuel"));
        Assert.InRange(Count("currency_fuel"), 10 - script.Results.Sum(r => r.FastRace?.Fuel ?? 0), 10);
        Assert.Equal(
            (player.GetMoney(props.SoftCurrency.Asset!), player.GetMoney(props.HardCurrency.Asset!), player.Exp),
            (Count("currency_soft"), Count("currency_hard"), Count("prop_exp")));
        Assert.True(Count("prop_exp") > 1000, "the races paid no experience");

        // The level, and the car driven last (the tournament's), as the game holds them.
        Assert.Equal(player.Level, Count("prop_level"));
        Assert.Equal(player.CurrentCar?.CarId.Asset?.Name, Name(saved["_cars"]![(int)saved["_currentCarIndex"]!]!["CarId"]));

        // The car got with one card and levelled with two; the nitro unit's parts went in, and one of its next level.
        Assert.Equal(["car_kestrel", WholeLoopScript.CarToGet], saved["_cars"]!.AsArray().Select(c => Name(c!["CarId"])));
        Assert.Equal(0, Count("card_titan"));
        Assert.Equal((0, 0), (Count("part_nitro_bottle"), Count("part_injector")));
        var units = document["custom-items"]!["CarUnits"]!.AsArray().Select(u => (Name: Name(u!["BaseItem"]), Level: (int)u["Desc"]!["Level"]!, Installed: u["Desc"]!["Installed"]!.AsArray().Select(f => (bool)f!).ToArray())).ToList();
        Assert.Contains(units, u => u is { Name: "unit_car_titan", Level: 1 });
        Assert.Contains(units, u => u is { Name: "unit_nitro_stock", Level: 1, Installed: [true, false] });

        // The tournament: bought, every stage won at once, complete.
        var record = document["tournaments"]!["_tournamentInfos"]!.AsArray().Single(t => Name(t!["Id"]) == WholeLoopScript.Tournament)!;
        Assert.Equal((true, true, true, 1), ((bool)record["IsBought"]!, (bool)record["_isComplete"]!, (bool)record["IsWon"]!, (int)record["Place"]!));
        Assert.Equal([200, 200, 200], record["PointsPerRace"]!.AsArray().Select(p => (int)p!));
        Assert.True((bool)saved["_firstTournamentComplete"]!);
    }

    private static string Name(JsonNode? id) => (string)id!["_id"]!;

    private static string Now() => DateTimeOffset.UtcNow.ToString("o", CultureInfo.InvariantCulture);

    private void Meta(string now, params string[] steps)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        var status = Veltrand.Tools.Program.Run(["meta", "--data", _folder.Path, "--now", now, .. steps], output, error);
        Assert.True(status == 0, error.ToString());
    }
}
