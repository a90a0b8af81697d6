/*
 * Copies the shipped core design data into a temporary folder, breaks one rule in
 * FontsSettings.json and expects the content check to report it. The fault name selects the edit,
 * which is made on the parsed JSON tree so that the rest of the file keeps its shipped values.
 */
using System.Text.Json.Nodes;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.GamePlay.Data;
using Veltrand.Tests.Shared;

namespace Veltrand.Game.Tests.Core.l10n;

/// <summary>Broken font settings are named by the content check, file and character set.</summary>
[Collection(DataBaseCollection.Name)]
public sealed class FontsSettingsCheckTests
{
    [Theory]
    [InlineData("no-sets", "CharSets is empty")]
    [InlineData("blank-name", "CharSets[0]: Name is blank")]
    [InlineData("no-languages", "names no language")]
    [InlineData("bad-number", "Languages: 44 is not a language number")]
    [InlineData("bad-pattern", "LanguagesRegexs: '(Rus' is not a regular expression")]
    public void ContentCheckNamesTheBrokenRule(string fault, string expected)
    {
        using var folder = new TempFolder();
        var core = Path.Combine(DataFixtures.ContentData, "core");
        foreach (var file in Directory.EnumerateFiles(core, "*.json"))
        {
            File.Copy(file, Path.Combine(folder.Path, Path.GetFileName(file)));
        }

        var path = Path.Combine(folder.Path, "FontsSettings.json");
        var asset = JsonNode.Parse(File.ReadAllText(path))!;
        var sets = asset["fields"]!["CharSets"]!.AsArray();
        // The edits to entry 0 need the shipped file to hold at least one character set, and the
        // last two need its lists to exist.
        switch (fault)
        {
            case "no-sets":
                sets.Clear();
                break;
            case "blank-name":
                sets[0]!["Name"] = " ";
                break;
            // Both lists have to be emptied, because a set can name its languages by number or by
            // pattern.
            case "no-languages":
                sets[0]!["Languages"] = new JsonArray();
                sets[0]!["LanguagesRegexs"] = new JsonArray();
                break;
            case "bad-number":
                sets[0]!["Languages"]!.AsArray().Add(44);
                break;
            case "bad-pattern":
                // The group is never closed, so the pattern cannot be parsed.
                sets[0]!["LanguagesRegexs"]!.AsArray().Add("(Rus");
                break;
        }

        File.WriteAllText(path, asset.ToJsonString());

        var problems = DesignDataCheck.Run(folder.Path);

        // Other problems may be reported too; one with this exact path and text is enough.
        Assert.Contains(problems, p => p.FilePath == path && p.Message.Contains(expected, StringComparison.Ordinal));
    }
}
