/*
 * Runs the meta tool end to end against a temporary data folder and checks the JSON document it
 * prints. Meta calls Program.Run inside the test process, while SecondProcess and the kill test
 * start the tool as a child process. Runs within one test share the folder, so whatever a later
 * run prints beyond its own steps comes from what earlier runs saved there. The clock is handed in
 * through --now, so two runs at the same instant can be compared as plain text, and a later
 * instant stands for time having passed.
 */
using System.Diagnostics;
using System.Text.Json.Nodes;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.Tests.Shared;
using Veltrand.Tools;

namespace Veltrand.Game.Tests.Tools;

/// <summary>
/// Classes in one xunit collection do not run in parallel with each other. That matters here
/// because Program.Run works inside the test process and Dispose resets data through a static call.
/// </summary>
[Collection(DataBaseCollection.Name)]
public sealed class MetaCommandTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance of the class for each test, so no test sees the saves of
    /// another; within a test the folder is the only link between runs.
    /// </summary>
    private readonly TempFolder _folder = new();

    public void Dispose()
    {
        DataFixtures.UseStarterData();
        _folder.Dispose();
    }

    /// <summary>The meta command with no steps, in a process of its own.</summary>
    private string SecondProcess(string now) => ChildProcess.RunTool("meta", "--data", _folder.Path, "--now", now);

    /// <summary>
    /// Steps follow the options in the order given. Status 0 and 2 are both let through for the
    /// caller to judge; any other status fails right here with the tool's error text as the
    /// message, so a test that expects status 1 has to call Program.Run itself.
    /// </summary>
    private (int Status, string Output) Meta(string now, params string[] steps)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        var status = Program.Run(["meta", "--data", _folder.Path, "--now", now, .. steps], output, error);
        Assert.True(status is 0 or 2, error.ToString());
        return (status, output.ToString());
    }

    [Fact]
    public void Steps_are_saved_a_second_run_prints_the_same_and_a_later_one_installs_the_upgrade()
    {
        // The steps build on each other: the upgrade is paid from the soft currency left after
        // adding 500 and spending 200, and stays pending at this instant.
        var (status, first) = Meta("2026-12-26T10:00:00Z", "level1", "add-soft:500", "spend-soft:200", "upgrade:upgrade_engine_tune", "settings");
        Assert.Equal(0, status);
        // A run without steps only loads and prints, so equal text shows both that the steps were
        // saved and that loading at the same instant changes nothing.
        var (_, again) = Meta("2026-12-26T10:00:00Z");
        Assert.Equal(first, again);

        var document = JsonNode.Parse(first)!;
        var car = document["player"]!["_cars"]![0]!;
        Assert.Equal(0, (int)document["player"]!["_currentCarIndex"]!);
        Assert.Single(car["_pendingUpgrades"]!.AsArray());
        Assert.Equal(2, (int)document["client/settings"]!["_inputMethod"]!);
        Assert.Equal(6, document["custom-items"]!["CarUnits"]!.AsArray().Count);

        // Only the clock differs from the run before, by ten minutes, so the move from the pending
        // list into the car's inventory comes from elapsed time alone.
        var (_, later) = Meta("2026-12-26T10:10:00Z");
        var installed = JsonNode.Parse(later)!["player"]!["_cars"]![0]!;
        Assert.Empty(installed["_pendingUpgrades"]!.AsArray());
        Assert.Contains(installed["_inventory"]!["_flatProps"]!.AsArray(), p => (string)p!["PlacementId"]!["_id"]! == "placement_installed_upgrades");
    }

    [Fact]
    public void The_economy_steps_are_saved_and_a_second_process_prints_the_same_document()
    {
        // Order matters: a part or unit is given before it is installed. The three nitro bottles
        // and three injectors make three pairs; the first two pairs each go into a level-up of the
        // stock nitro, and the third goes into crafting the sport one.
        string[] steps =
        [
            "add-soft:20000", "add-hard:200",
            "give:unit_turbo_stock", "install-unit:unit_turbo_stock",
            "give:part_pistons", "install-part:part_pistons",
            "give:card_kestrel", "level-up:unit_car_kestrel",
            "give:part_nitro_bottle:3", "give:part_injector:3",
            "install-part:part_nitro_bottle", "install-part:part_injector", "level-up:unit_nitro_stock",
            "install-part:part_nitro_bottle", "install-part:part_injector", "level-up:unit_nitro_stock",
            "install-part:part_nitro_bottle", "install-part:part_injector", "craft:craft_nitro_sport",
            "give:box_bronze:2",
            "cards:box_silver", "buy-card:1",
            "exp:650",
        ];
        var (status, first) = Meta("2026-12-26T10:00:00Z", steps);
        Assert.Equal(0, status);
        // The child process shares no memory with this one, so equal text can only come from the
        // files in the folder.
        Assert.Equal(first, SecondProcess("2026-12-26T10:00:00Z"));

        var document = JsonNode.Parse(first)!;
        var player = document["player"]!;
        string Name(JsonNode? prop) => (string)prop!["PropId"]!["_id"]!;
        var bag = player["_inventory"]!["_flatProps"]!.AsArray();
        // Single also demands exactly one prop_level entry in the bag. The 650 experience brings
        // the player to level 3, which agrees with the two congratulations, for 2 and 3, checked
        // at the end.
        Assert.Equal(3, bag.Where(p => Name(p) == "prop_level").Select(p => (int)p!["Count"]!).Single());
        Assert.DoesNotContain(bag, p => Name(p) == "box_bronze");
        Assert.Contains(bag, p => Name(p) == "unit_turbo_stock");
        var car = player["_cars"]![0]!["_inventory"]!["_flatProps"]!.AsArray();
        Assert.Contains(car, p => Name(p) == "unit_nitro_sport");
        Assert.DoesNotContain(car, p => Name(p) == "unit_nitro_stock");

        // Maps each base item's id to the description of its custom copy. ToDictionary throws on a
        // repeated key, so this line also requires that no base item has two copies.
        var copies = document["custom-items"]!["CarUnits"]!.AsArray().ToDictionary(u => (string)u!["BaseItem"]!["_id"]!, u => u!["Desc"]!);
        // One part was fitted into the engine, so one of its three flags is set and the other two
        // stay false.
        Assert.Equal([true, false, false], copies["unit_engine_stock"]["Installed"]!.AsArray().Select(f => (bool)f!));
        Assert.Equal(1, (int)copies["unit_car_kestrel"]["Level"]!);
        // Crafting the sport nitro removes the stock unit's own copy as well as the unit in the
        // car.
        Assert.False(copies.ContainsKey("unit_nitro_stock"));

        var cards = document["race-rewards"]!;
        Assert.Equal([true, false, false], cards["_rewards"]!.AsArray().Select(c => (bool)c!["Diced"]!));
        // The index in buy-card:1 counts from zero, so the second card is the bought one, and the
        // same 1 appears in _boughtIndices.
        Assert.Equal([false, true, false], cards["_rewards"]!.AsArray().Select(c => (bool)c!["Bought"]!));
        Assert.Equal([1], cards["_boughtIndices"]!.AsArray().Select(i => (int)i!));
        Assert.Equal(["2", "3"], document["congratulations"]!["_pendingCongratulations"]!.AsArray().Select(c => (string)c!["Arg1"]!));
    }

    [Fact]
    public async Task Store_steps_save_the_grants_with_their_transactions_and_a_run_killed_after_paying_is_restored()
    {
        const string Now = "2026-12-26T10:00:00Z";
        // Transaction numbers carry on over runs that share the folder: the two purchases here
        // take 000001 and 000002, and the killed process below takes 000003.
        var (status, bought) = Meta(Now, "level1", "buy-lot:veltrand.cash.small", "buy-offer:veltrand.offer.starter");
        Assert.Equal(0, status);
        var document = JsonNode.Parse(bought)!;
        Assert.Equal(
            [("desktop-000001", "veltrand.cash.small"), ("desktop-000002", "veltrand.offer.starter")],
            Purchases(document));
        var offer = Assert.Single(document["offers"]!["_offers"]!.AsArray());
        Assert.Equal("offer_starter_pack", (string)offer!["Id"]!["_id"]!);
        Assert.Equal(2, (int)offer["_status"]!);
        // Taken before the killed purchase, as the base from which the restored grant is measured.
        var soft = Soft(document);

        // Killed right after the payment reached the store's ledger: the next run grants it, once.
        using (var killed = Process.Start(ChildProcess.StartInfo(ChildProcess.Tool, "meta", "--data", _folder.Path, "--now", Now, "kill-at:paid", "buy-lot:veltrand.cash.large"))!)
        {
            // Standard error is read while standard output is being drained. Reading one to its
            // end first could hang both processes, since the child blocks once the pipe nobody
            // reads is full.
            var errors = killed.StandardError.ReadToEndAsync();
            var output = await killed.StandardOutput.ReadToEndAsync();
            await errors;
            // ExitCode may be read only after the process has ended, and the limit of two minutes
            // turns a hang into a failed test.
            Assert.True(killed.WaitForExit(120_000), "the killed process did not end");
            // Status 3 tells the deliberate kill from a refused step (1) and from bad use (2).
            Assert.Equal(3, killed.ExitCode);
            Assert.Contains("killed at paid desktop-000003", output, StringComparison.Ordinal);
        }

        var (_, restored) = Meta(Now);
        var after = JsonNode.Parse(restored)!;
        Assert.Equal(("desktop-000003", "veltrand.cash.large"), Purchases(after)[^1]);
        // An exact sum: a purchase left ungranted would give soft, and one granted twice soft +
        // 60000.
        Assert.Equal(soft + 30000, Soft(after));
        // One more run at the same instant must print the same text, so a purchase already
        // restored is not granted again.
        Assert.Equal(restored, Meta(Now).Output);
    }

    /// <summary>
    /// Pairs of transaction and product id in the document's order, so [^1] is the latest entry. A
    /// missing node throws and so fails the test.
    /// </summary>
    private static List<(string, string)> Purchases(JsonNode document) =>
        [.. document["purchases"]!["_purchases"]!.AsArray().Select(p => ((string)p!["TransactionId"]!, (string)p["ProductId"]!))];

    /// <summary>
    /// Adds up all currency_soft entries. Count goes through double because a JSON number such as
    /// 1200.0 cannot be converted straight to int.
    /// </summary>
    private static int Soft(JsonNode document) =>
        document["player"]!["_inventory"]!["_flatProps"]!.AsArray().Where(p => (string)p!["PropId"]!["_id"]! == "currency_soft").Sum(p => (int)(double)p!["Count"]!);

    [Fact]
    public void A_quick_race_pays_the_row_of_its_place_and_leaves()
    {
        var (status, after) = Meta("2026-12-26T10:00:00Z", "level1", "quick-race:2");

        // The tutorial event's second row, without a box: 200 soft currency on the 1000 a new player has, 40 experience.
        Assert.Equal(0, status);
        Assert.Equal(1200, Count(after, "currency_soft"));
        Assert.Equal(40, Count(after, "prop_exp"));
        Assert.Empty(JsonNode.Parse(after)!["race-rewards"]!["_rewards"]!.AsArray());
    }

    [Fact]
    public void A_tournament_a_car_lot_and_a_bought_upgrade_are_saved_and_a_second_process_prints_the_same_document()
    {
        // A stage step reads stage:number:place. The second stage is first lost with place 3 and
        // then won, the first is won twice, and the third is raced last, before the tournament is
        // finished.
        string[] steps =
        [
            "level1", "quick-race:1", "exp:300",
            "buy-tournament:tournament_street_cup", "activate-tournament:tournament_street_cup",
            "stage:1:1", "stage:2:3", "stage:2:1", "stage:1:1", "stage:3:1", "finish-tournament",
            "give:card_titan", "add-soft:24000", "buy-car-lot:lot_titan",
            "buy-upgrade:upgrade_engine_tune", "speed-up",
        ];
        var (status, first) = Meta("2026-12-26T10:00:00Z", steps);
        Assert.Equal(0, status);
        Assert.Equal(first, SecondProcess("2026-12-26T10:00:00Z"));

        var document = JsonNode.Parse(first)!;
        var record = Assert.Single(document["tournaments"]!["_tournamentInfos"]!.AsArray())!;
        // Finishing leaves the record complete, won and bought but no longer active.
        Assert.Equal((true, true, true, false), ((bool)record["_isComplete"]!, (bool)record["IsWon"]!, (bool)record["IsBought"]!, (bool)record["IsActive"]!));

        // The lost second stage booked its points and was raced again; the replay of the first spent its retry.
        Assert.Equal([400, 250, 200], record["PointsPerRace"]!.AsArray().Select(p => (int)p!));
        Assert.Equal([true, false, false], record["_raceInfos"]!.AsArray().Select(r => (long)r!["RecoveryBaseTime"]!["_time"]! != 0));
        Assert.Equal(1, (int)record["Place"]!);
        Assert.Equal(5, record["Racers"]!.AsArray().Count);
        // The tournament is ready again one hour after the run's clock: 10:00 gives 11:00.
        Assert.Equal(Instant("2026-12-26T11:00:00Z"), (long)record["ReadyTime"]!["_time"]!);
        Assert.True((bool)document["player"]!["_firstTournamentComplete"]!);

        // The lot's car came for its card; the bought upgrade, sped up, is installed.
        var cars = document["player"]!["_cars"]!.AsArray();
        // The order is part of the check: the lines below rely on cars[0] being the kestrel, the
        // car that received the upgrade.
        Assert.Equal(["car_kestrel", "car_titan"], cars.Select(c => (string)c!["CarId"]!["_id"]!));
        Assert.Equal(0, Count(first, "card_titan"));
        Assert.Empty(cars[0]!["_pendingUpgrades"]!.AsArray());
        Assert.Contains(cars[0]!["_inventory"]!["_flatProps"]!.AsArray(), p => (string)p!["PropId"]!["_id"]! == "upgrade_engine_tune");

        // The last stage's box was dealt as cards, the first given.
        Assert.True((bool)document["race-rewards"]!["_rewards"]![0]!["Diced"]!);
    }

    /// <summary>
    /// The first argument of each case only labels the failure message; the remaining ones are the
    /// steps to run.
    /// </summary>
    [Theory]
    [InlineData("a stage without an active tournament", "stage:1:1")]
    [InlineData("a stage ahead of the progress", "buy-tournament:tournament_street_cup", "activate-tournament:tournament_street_cup", "stage:2:1")]
    [InlineData("finishing without an active tournament", "finish-tournament")]
    [InlineData("a lot without its card", "buy-car-lot:lot_titan")]
    [InlineData("a speed-up without a pending upgrade", "speed-up")]
    public void A_refused_race_or_store_step_fails_the_run(string because, params string[] steps)
    {
        // Program.Run is called directly because Meta would fail on the status 1 expected here.
        using var output = new StringWriter();
        using var error = new StringWriter();

        // The shared level1 and exp:300 come first, so each case starts from the same player and
        // the refusal comes from its own steps.
        var status = Program.Run(["meta", "--data", _folder.Path, "--now", "2026-12-26T10:00:00Z", "level1", "exp:300", .. steps], output, error);

        Assert.True(status == 1, $"{because}: {status} {error}");
        // A refused run prints no document at all, not even one for the steps that went through
        // before the refusal.
        Assert.Empty(output.ToString());
    }

    /// <summary>
    /// Status 2 is for arguments the tool does not know, as opposed to 1 for a known step that the
    /// game's state does not allow.
    /// </summary>
    [Theory]
    [InlineData("fly")]
    [InlineData("--bogus")]
    public void Unknown_steps_and_options_are_bad_use(string argument)
    {
        Assert.Equal(2, Meta("2026-12-26T10:00:00Z", argument).Status);
    }

    /// <summary>
    /// Works on the printed text and adds up the entries of one prop. A prop that is not in the bag
    /// gives 0, because the sum of an empty sequence is 0.
    /// </summary>
    private static int Count(string document, string prop) =>
        JsonNode.Parse(document)!["player"]!["_inventory"]!["_flatProps"]!.AsArray()
            .Where(p => (string)p!["PropId"]!["_id"]! == prop).Sum(p => (int)(double)p!["Count"]!);

    /// <summary>
    /// Milliseconds since the Unix epoch, the form in which the document keeps its times. The
    /// invariant culture keeps the parsing independent of the machine's settings.
    /// </summary>
    private static long Instant(string text) => DateTimeOffset.Parse(text, System.Globalization.CultureInfo.InvariantCulture).ToUnixTimeMilliseconds();
}
