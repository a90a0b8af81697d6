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

    [Theory]
    [InlineData("fly")]
    [InlineData("--bogus")]
    public void Unknown_steps_and_options_are_bad_use(string argument)
    {
        Assert.Equal(2, Meta("2026-12-26T10:00:00Z", argument).Status);
    }
}
