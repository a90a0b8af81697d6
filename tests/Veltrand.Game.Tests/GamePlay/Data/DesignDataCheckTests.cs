/*
 * Runs DesignDataCheck over the starter content, which must give no problems, and then over copies
 * of it with one fault put in. Each faulty case copies the set into its own TempFolder, changes it
 * there and looks for the expected message on the expected file, so the shipped folder is only
 * read. Because the untouched set is clean, whatever is reported comes from the change, which lets
 * two of the tests demand exactly one problem. The first group edits the JSON as text, the other
 * two as parsed nodes.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Veltrand.GamePlay.Data;
using Veltrand.Tests.Shared;
using Veltrand.Tools;

namespace Veltrand.Game.Tests.GamePlay.Data;

[Collection(DataBaseCollection.Name)]
public class DesignDataCheckTests
{
    [Fact]
    public void The_starter_set_has_no_problems()
    {
        var problems = DesignDataCheck.Run(DataFixtures.ContentData);

        // The joined list is the failure message, so a failing run shows every problem at once.
        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));
    }

    [Theory]
    [InlineData("missing", "which no asset has")]
    [InlineData("wrong-type", "not a RaceData")]
    [InlineData("not-starter", "which is not labelled \"start\"")]
    [InlineData("two-singletons", "second enabled DebugSettings")]
    [InlineData("no-singleton", "singleton DebugSettings has no enabled asset")]
    [InlineData("unknown-field", "Bogus")]
    public void Broken_content_is_named(string fault, string expected)
    {
        using var folder = new TempFolder();
        CopyStarterSet(folder.Path);
        var debug = Path.Combine(folder.Path, "settings", "DebugSettings.json");
        var text = File.ReadAllText(debug);
        const string Race = "race_tutorial: ";
        // Splitting at quotes puts the quoted strings at odd indexes: 1, 3, 5, 7. Index 7 is thus
        // the fourth quoted string in the file, so this depends on the order of the properties at
        // its top.
        var raceId = File.ReadAllText(Path.Combine(folder.Path, "races", "race_tutorial.json")).Split('"')[7];
        var trackId = File.ReadAllText(Path.Combine(folder.Path, "races", "tracks", "track_tutorial.json")).Split('"')[7];
        switch (fault)
        {
            case "missing":
                // Replace changes nothing if the file spells this field with other spacing; the
                // check then finds no fault and the last assertion fails, so the case cannot pass
                // by accident.
                text = text.Replace("\"TestRace\": \"\"", "\"TestRace\": \"" + Race + "0123456789abcdef0123456789abcdef\"", StringComparison.Ordinal);
                break;
            case "wrong-type":
                // This id does exist but belongs to a track, so the type of the reference is at
                // fault and not a missing asset.
                text = text.Replace("\"TestRace\": \"\"", "\"TestRace\": \"track: " + trackId + "\"", StringComparison.Ordinal);
                break;
            case "not-starter":
                // The reference itself is good here. The fault comes from relabelling the race it
                // points to, yet the problem is expected on the settings file that holds the
                // reference.
                text = text.Replace("\"TestRace\": \"\"", "\"TestRace\": \"" + Race + raceId + "\"", StringComparison.Ordinal);
                var race = Path.Combine(folder.Path, "races", "race_tutorial.json");
                File.WriteAllText(race, File.ReadAllText(race).Replace("\"start\"", "\"extra\"", StringComparison.Ordinal));
                break;
            case "two-singletons":
                // The second file gets an id of its own, so the two collide as enabled singletons
                // and not as duplicate ids. Its name still contains "DebugSettings", so the
                // assertion accepts a report on either file.
                File.WriteAllText(Path.Combine(folder.Path, "settings", "DebugSettings2.json"), text.Replace(text.Split('"')[7], "00000000000000000000000000000def", StringComparison.Ordinal));
                break;
            case "no-singleton":
                text = text.Replace("\"enabled\": true", "\"enabled\": false", StringComparison.Ordinal);
                break;
            case "unknown-field":
                text = text.Replace("\"TestRace\"", "\"Bogus\": 1, \"TestRace\"", StringComparison.Ordinal);
                break;
        }

        File.WriteAllText(debug, text);

        var problems = DesignDataCheck.Run(folder.Path);

        // Other problems may stand beside the expected one; a single problem has to match both the
        // file and the text.
        Assert.Contains(problems, p => p.FilePath.Contains("DebugSettings", StringComparison.Ordinal) && p.ToString().Contains(expected, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("pool", "races/tournaments/tournament_street_cup.json", "6 racers for a pool of 9")]
    [InlineData("curve", "cars/tires/tirematerial_street.json", "curve keys must be in ascending time")]
    [InlineData("price", "store/cars/lot_meridian.json", "an amount of 9000 without a currency")]
    [InlineData("parts", "units/unit_engine_stock.json", "level 0 has 0 parts; a unit needs 1 to 10 per level")]
    [InlineData("exp", "progression/player_levels.json", "row 2: Exp 50 does not rise above the row before")]
    [InlineData("flat-exp", "progression/player_levels.json", "row 2: Exp 300 does not rise above the row before")]
    [InlineData("one-level", "progression/player_levels.json", "LevelsExps: the level table needs at least two rows")]
    [InlineData("refuel", "settings/GameSettings.json", "RefuelAmount: 0 must be above 0")]
    [InlineData("till-max", "store/ads/ads_cash.json", "raises 'currency_soft: ")]
    public void Broken_rules_of_an_asset_are_named(string fault, string file, string expected)
    {
        using var folder = new TempFolder();
        CopyStarterSet(folder.Path);
        var path = Path.Combine(folder.Path, file);
        var asset = JsonNode.Parse(File.ReadAllText(path))!;
        var fields = asset["fields"]!;
        switch (fault)
        {
            case "pool":
                fields["PoolSize"] = 9;
                break;
            case "curve":
                // Moves the second key to time 0, so it no longer comes after the first.
                fields["LateralPacejka"]!["Keys"]![1]!["Time"] = 0;
                break;
            case "price":
                // Only the currency is emptied; the amount of 9000 stays, and that pairing is what
                // the rule rejects.
                fields["Price"]!["Currency"] = "";
                break;
            case "parts":
                fields["Levels"]![0]!["Parts"] = new JsonArray();
                break;
            case "till-max":
                fields["Reward"]!["Props"]![0]!["CountType"] = "AddTillMax";
                break;
            case "exp":
                // Index 2 is the "row 2" of the message, which counts rows from zero.
                fields["LevelsExps"]![2]!["Exp"] = 50;
                break;
            case "flat-exp":
                // A higher value than in the case above, but still refused, because a row must
                // rise above the one before it.
                fields["LevelsExps"]![2]!["Exp"] = 300;
                break;
            case "one-level":
                // A JsonNode that already has a parent cannot be added to another one, so the row
                // is cloned before it goes into the new array.
                fields["LevelsExps"] = new JsonArray(fields["LevelsExps"]![0]!.DeepClone());
                break;
            case "refuel":
                fields["RefuelAmount"] = 0;
                break;
        }

        File.WriteAllText(path, asset.ToJsonString());

        // Single also proves that the edit trips no second rule; a new check that reports the same
        // fault again would fail here.
        var problem = Assert.Single(DesignDataCheck.Run(folder.Path));
        Assert.Equal(path, problem.FilePath);
        Assert.Contains(expected, problem.Message);
    }

    /// <summary>
    /// The edited file and the reported file can differ: the puppet flag sits on the placement, but
    /// the problem is reported on PropSettings, which names the placement. In the last case they
    /// are the same file, and "too.short" gives the 9 characters in the message.
    /// </summary>
    [Theory]
    [InlineData("props/placements/placement_installed_upgrades.json", "IsPuppet", false, "settings/PropSettings.json", "InstalledCarUpgradesPlacement 'placement_installed_upgrades' must be a puppet placement")]
    [InlineData("props/placements/placement_player_bag.json", "IsPuppet", true, "settings/PropSettings.json", "PlayerBag 'placement_player_bag' must not be a puppet placement")]
    [InlineData("core/BuildProfileVars.json", "SaveIntegrityText", "too.short", "core/BuildProfileVars.json", "SaveIntegrityText has 9 characters; it needs 35")]
    public void Settings_the_save_relies_on_are_checked(string file, string field, object value, string reported, string expected)
    {
        using var folder = new TempFolder();
        CopyStarterSet(folder.Path);
        var path = Path.Combine(folder.Path, file);
        var asset = JsonNode.Parse(File.ReadAllText(path))!;
        asset["fields"]![field] = JsonValue.Create(value);
        File.WriteAllText(path, asset.ToJsonString());

        var problem = Assert.Single(DesignDataCheck.Run(folder.Path));
        Assert.Equal(Path.Combine(folder.Path, reported), problem.FilePath);
        Assert.Equal(expected, problem.Message);
    }

    /// <summary>
    /// Keeps the relative paths, because the tests address files by folder and name. File.Copy
    /// throws when the destination exists, so the target must not already hold these files.
    /// </summary>
    private static void CopyStarterSet(string target)
    {
        foreach (var file in Directory.EnumerateFiles(DataFixtures.ContentData, "*.json", SearchOption.AllDirectories))
        {
            var destination = Path.Combine(target, Path.GetRelativePath(DataFixtures.ContentData, file));
            Directory.CreateDirectory(Path.GetDirectoryName(destination)!);
            File.Copy(file, destination);
        }
    }
}
