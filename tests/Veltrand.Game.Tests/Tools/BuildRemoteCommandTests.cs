/*
 * Runs the composing step of the remote build, which returns the manifest files with their
 * expected text and a list of problems, without writing anything here. One test composes the real
 * repository and compares each text with the file on disk; the other composes a small temporary
 * repository with one bad file under remote/ and looks for the problem naming it.
 */
using Veltrand.Engine.Application;
using Veltrand.Tests.Shared;
using Veltrand.Tools.Commands;

namespace Veltrand.Game.Tests.Tools;

public sealed class BuildRemoteCommandTests
{
    [Fact]
    public void TheManifestsInRemoteAreUpToDate()
    {
        var repository = DataFolders.FindRepositoryRoot(AppContext.BaseDirectory)!;

        var (files, problems) = BuildRemoteCommand.Compose(repository);

        Assert.Empty(problems);
        Assert.All(files, f => Assert.True(
            File.Exists(f.Path) && File.ReadAllText(f.Path) == f.Text,
            $"{f.Path} is stale: run 'dotnet run --project tools/Veltrand.Tools -- build-remote'"));
    }

    [Theory]
    [InlineData("the shipped id", "bundles/data/copy.json", "the id 8b39a63d8cddf5c30b83291cb8253227 is the shipped set's")]
    [InlineData("a shipped singleton class", "bundles/data/other_settings.json", "the shipped set has the singleton GameSettings already")]
    [InlineData("a colon", "bundles/data/a:b.json", "refused: the path holds ':'")]
    [InlineData("a dot-led name", "ecs/map4/.hidden.json", "refused: the segment '.hidden.json' starts with '.'")]
    [InlineData("a backslash", "bundles/data/a\\b.json", "refused: the path holds '\\'")]
    public void WhatTheShippedSetHasOrAPathTheGameRefusesFailsNamingTheFile(string what, string file, string problem)
    {
        using var repository = new TempFolder();
        var shipped = DataFolders.FindContentFolder(AppContext.BaseDirectory)!;
        var vars = File.ReadAllText(Path.Combine(shipped, "data", "core", "BuildProfileVars.json"));
        var settings = File.ReadAllText(Path.Combine(shipped, "data", "settings", "GameSettings.json"));
        repository.Write("content/data/core/BuildProfileVars.json", vars);
        repository.Write("content/data/settings/GameSettings.json", settings);
        repository.Write("remote/ecs/map4/track.json", "{}");
        // The singleton case keeps the shipped class but swaps in another id, so that the clash of
        // classes is met and not the clash of ids. The path cases hold an empty object, since
        // their path alone must be refused.
        var text = what switch
        {
            "the shipped id" => vars,
            "a shipped singleton class" => System.Text.RegularExpressions.Regex.Replace(settings, "\"id\": \"[0-9a-f]{32}\"", "\"id\": \"0123456789abcdef0123456789abcdef\""),
            _ => "{}",
        };
        var full = repository.Write("remote/" + file, text);

        var (_, problems) = BuildRemoteCommand.Compose(repository.Path);

        // The problem must open with the bad file's full path and a colon and close with the
        // expected text; other problems may stand beside it.
        Assert.Contains(problems, p => p.StartsWith(full + ":", StringComparison.Ordinal) && p.EndsWith(problem, StringComparison.Ordinal));
    }
}
