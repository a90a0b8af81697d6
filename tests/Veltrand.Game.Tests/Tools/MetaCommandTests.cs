using System.Diagnostics;
using System.Text.Json.Nodes;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.Tests.Shared;
using Veltrand.Tools;

namespace Veltrand.Game.Tests.Tools;

[Collection(DataBaseCollection.Name)]
public sealed class MetaCommandTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose()
    {
        DataFixtures.UseStarterData();
        _folder.Dispose();
    }

    /// <summary>The meta command with no steps, in a process of its own.</summary>
    private string SecondProcess(string now)
    {
        using var process = Process.Start(ChildProcess.StartInfo(ChildProcess.Tool, "meta", "--data", _folder.Path, "--now", now))!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(120_000), "the second process did not end");
        Assert.True(process.ExitCode == 0, error.Result);
        return output.Result;
    }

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
        var (status, first) = Meta("2026-12-26T10:00:00Z", "level1", "add-soft:500", "spend-soft:200", "upgrade:upgrade_engine_tune", "settings");
        Assert.Equal(0, status);
        var (_, again) = Meta("2026-12-26T10:00:00Z");
        Assert.Equal(first, again);

        var document = JsonNode.Parse(first)!;
        var car = document["player"]!["_cars"]![0]!;
        Assert.Equal(0, (int)document["player"]!["_currentCarIndex"]!);
        Assert.Single(car["_pendingUpgrades"]!.AsArray());
        Assert.Equal(2, (int)document["client/settings"]!["_inputMethod"]!);
        Assert.Equal(6, document["custom-items"]!["CarUnits"]!.AsArray().Count);

        var (_, later) = Meta("2026-12-26T10:10:00Z");
        var installed = JsonNode.Parse(later)!["player"]!["_cars"]![0]!;
        Assert.Empty(installed["_pendingUpgrades"]!.AsArray());
        Assert.Contains(installed["_inventory"]!["_flatProps"]!.AsArray(), p => (string)p!["PlacementId"]!["_id"]! == "placement_installed_upgrades");
    }

    [Fact]
    public void The_economy_steps_are_saved_and_a_second_process_prints_the_same_document()
    {
        string[] steps =
        [
            "add-soft:20000", "add-hard:200",
            "give:unit_turbo_stock", "install-unit:unit_turbo_stock",
            "give:part_pistons", "install-part:part_pistons",
            "level-up:unit_car_standard",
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
        Assert.Equal(first, SecondProcess("2026-12-26T10:00:00Z"));

        var document = JsonNode.Parse(first)!;
        var player = document["player"]!;
        string Name(JsonNode? prop) => (string)prop!["PropId"]!["_id"]!;
        var bag = player["_inventory"]!["_flatProps"]!.AsArray();
        Assert.Equal(3, bag.Where(p => Name(p) == "prop_level").Select(p => (int)p!["Count"]!).Single());
        Assert.DoesNotContain(bag, p => Name(p) == "box_bronze");
        Assert.Contains(bag, p => Name(p) == "unit_turbo_stock");
        var car = player["_cars"]![0]!["_inventory"]!["_flatProps"]!.AsArray();
        Assert.Contains(car, p => Name(p) == "unit_nitro_sport");
        Assert.DoesNotContain(car, p => Name(p) == "unit_nitro_stock");

        var copies = document["custom-items"]!["CarUnits"]!.AsArray().ToDictionary(u => (string)u!["BaseItem"]!["_id"]!, u => u!["Desc"]!);
        Assert.Equal([true, false, false], copies["unit_engine_stock"]["Installed"]!.AsArray().Select(f => (bool)f!));
        Assert.Equal(1, (int)copies["unit_car_standard"]["Level"]!);
        Assert.False(copies.ContainsKey("unit_nitro_stock"));

        var cards = document["race-rewards"]!;
        Assert.Equal([true, false, false], cards["_rewards"]!.AsArray().Select(c => (bool)c!["Diced"]!));
        Assert.Equal([false, true, false], cards["_rewards"]!.AsArray().Select(c => (bool)c!["Bought"]!));
        Assert.Equal([1], cards["_boughtIndices"]!.AsArray().Select(i => (int)i!));
        Assert.Equal(["2", "3"], document["congratulations"]!["_pendingCongratulations"]!.AsArray().Select(c => (string)c!["Arg1"]!));
    }

    [Fact]
    public async Task Store_steps_save_the_grants_with_their_transactions_and_a_run_killed_after_paying_is_restored()
    {
        const string Now = "2026-12-26T10:00:00Z";
        var (status, bought) = Meta(Now, "level1", "buy-lot:veltrand.cash.small", "buy-offer:veltrand.offer.starter");
        Assert.Equal(0, status);
        var document = JsonNode.Parse(bought)!;
        Assert.Equal(
            [("desktop-000001", "veltrand.cash.small"), ("desktop-000002", "veltrand.offer.starter")],
            Purchases(document));
        var offer = Assert.Single(document["offers"]!["_offers"]!.AsArray());
        Assert.Equal("offer_starter_pack", (string)offer!["Id"]!["_id"]!);
        Assert.Equal(2, (int)offer["_status"]!);
        var soft = Soft(document);

        // Killed right after the payment reached the store's ledger: the next run grants it, once.
        using (var killed = Process.Start(ChildProcess.StartInfo(ChildProcess.Tool, "meta", "--data", _folder.Path, "--now", Now, "kill-at:paid", "buy-lot:veltrand.cash.large"))!)
        {
            var errors = killed.StandardError.ReadToEndAsync();
            var output = await killed.StandardOutput.ReadToEndAsync();
            await errors;
            Assert.True(killed.WaitForExit(120_000), "the killed process did not end");
            Assert.Equal(3, killed.ExitCode);
            Assert.Contains("killed at paid desktop-000003", output, StringComparison.Ordinal);
        }

        var (_, restored) = Meta(Now);
        var after = JsonNode.Parse(restored)!;
        Assert.Equal(("desktop-000003", "veltrand.cash.large"), Purchases(after)[^1]);
        Assert.Equal(soft + 30000, Soft(after));
        Assert.Equal(restored, Meta(Now).Output);
    }

    private static List<(string, string)> Purchases(JsonNode document) =>
        [.. document["purchases"]!["_purchases"]!.AsArray().Select(p => ((string)p!["TransactionId"]!, (string)p["ProductId"]!))];

    private static int Soft(JsonNode document) =>
        document["player"]!["_inventory"]!["_flatProps"]!.AsArray().Where(p => (string)p!["PropId"]!["_id"]! == "currency_soft").Sum(p => (int)(double)p!["Count"]!);

    [Theory]
    [InlineData("fly")]
    [InlineData("--bogus")]
    public void Unknown_steps_and_options_are_bad_use(string argument)
    {
        Assert.Equal(2, Meta("2026-12-26T10:00:00Z", argument).Status);
    }
}
