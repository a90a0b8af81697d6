/*
 * Breaks a private copy of the shipped content in one place, runs the program headless and checks
 * the exit status and the end of stderr. The constructor makes the copy and Dispose removes it;
 * xUnit builds an instance for each test case, so one case's damage never reaches the next. Scene
 * tests go through Run, while the start-up test runs the game without a scene and the command-line
 * test calls Program.Main.
 */
using Veltrand.Engine.Application;
using Veltrand.Tests.Shared;

namespace Veltrand.Desktop.Tests;

/// <summary>Headless runs of broken content end with exit status 1 and the reason as the last line on stderr.</summary>
[Collection(nameof(ConsoleCollection))]
public sealed class FailingRunTests : IDisposable
{
    /// <summary>
    /// Has the form of a real id, 32 hex digits, so a lookup fails because nothing has this id and
    /// not because of its shape. The shipped content must not use it.
    /// </summary>
    private const string NoSuchId = "0123456789abcdef0123456789abcdef";
    private readonly TempFolder _content = new();

    public FailingRunTests()
    {
        var shipped = DataFolders.FindContentFolder(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folder");
        foreach (var file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(_content.Path, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public void Dispose() => _content.Dispose();

    [Fact]
    public void A_component_that_fails_to_wake_fails_the_run_with_its_reason_last()
    {
        // In a raw string with two dollar signs only double braces insert a value, so the single
        // braces stay plain JSON.
        _content.Write("scenes/broken.json", $$"""{ "objects": [ { "name": "Track", "components": [ { "type": "TrackPreview", "fields": { "Track": "{{NoSuchId}}" } } ] } ] }""");

        var (status, _, error) = Run("broken");

        Assert.Equal(1, status);
        // Without TrimEnd the final line break would make the last piece of the split empty.
        var last = error.TrimEnd().Split('\n')[^1];
        Assert.Equal($"Veltrand: [scene] Awake of TrackPreview on 'Track' failed: [track] Track: no TrackData asset '{NoSuchId}'", last);
    }

    /// <summary>
    /// The first row points an entity at an id no template has. The second sets MaxRpm to 0, below
    /// the MinRpm of 1000 in the same asset, so the bake refuses it.
    /// </summary>
    [Theory]
    [InlineData("entities/tracks/canyon/start-environment.json", "\"template\": \"6b1f2c0a9d3e4f5a8b7c6d5e4f3a2b30\"", $"\"template\": \"{NoSuchId}\"", "start-environment.json: entity 'wheel-unit': template 0123456789abcdef0123456789abcdef is not available")]
    [InlineData("data/cars/engines/engine_kestrel.json", "\"MaxRpm\": 7500", "\"MaxRpm\": 0", "cannot be baked: [dbbake] EngineData 'engine_kestrel' (28cac3d64d3f432a9871c256697cfda7), field MaxRpm: 0 rpm; it must lie above MinRpm (1000 rpm), which must be 0 or more")]
    public void A_track_file_naming_a_missing_template_or_data_that_cannot_bake_fails_the_run(string file, string from, string to, string reason)
    {
        var text = File.ReadAllText(Path.Combine(_content.Path, file));
        // Replace leaves the text as it is when it finds nothing, and the run would then use
        // unbroken content. This check fails first if the shipped file has changed.
        Assert.Contains(from, text);
        _content.Write(file, text.Replace(from, to, StringComparison.Ordinal));

        var (status, _, error) = Run("track_canyon");

        Assert.Equal(1, status);
        var last = error.TrimEnd().Split('\n')[^1];
        Assert.StartsWith("Veltrand: [", last);
        Assert.EndsWith(reason, last);
    }

    [Theory]
    [InlineData("demo")]
    [InlineData("l10n")]
    [InlineData("track_canyon")]
    public void A_shipped_scene_runs_to_its_end(string scene)
    {
        var (status, _, error) = Run(scene);

        Assert.True(status == 0, error);
    }

    /// <summary>
    /// A row names the file to break and how: with a text to find, that text is replaced; with
    /// null, the file is deleted, unless its name ends in 2.json, in which case it is created from
    /// its namesake without the 2.
    /// </summary>
    [Theory]
    [InlineData("data/states/IosAttState.json", null, null, "[GameStateManagerInstaller] NotificationConsentState 'NotificationConsentState' field _nextDefaultState: no game state 'IosAttState' (b7d5f238702d910127e48835f5b5bd5f)")]
    [InlineData("data/core/GameServicesInstaller.json", "ui/BlackoutOverlay", "ui/Nowhere", "[GameServicesInstaller] 'GameServicesInstaller' field _blackoutOverlayPrefab: no template named 'ui/Nowhere' under scenes/")]
    [InlineData("data/settings/LegalLinks2.json", null, null, "[asyncinit] start-up failed: [data] two singleton assets of LegalLinks: ")]
    public void A_game_whose_start_up_cannot_work_fails_the_headless_run_naming_why_last(string file, string? from, string? to, string reason)
    {
        var path = Path.Combine(_content.Path, file);
        // This test has to come before the one for null, since the LegalLinks2 row has null there
        // too and would otherwise only delete a file that does not exist.
        if (file.EndsWith("2.json", StringComparison.Ordinal))
        {
            // A second asset of a singleton class: the data precache of the start-up fails on it.
            var original = File.ReadAllText(path.Replace("2.json", ".json", StringComparison.Ordinal));
            // The copy gets an id of its own, so the two assets clash by their class and not by a
            // shared id.
            File.WriteAllText(path, System.Text.RegularExpressions.Regex.Replace(original, "\"id\": \"[0-9a-f]{32}\"", "\"id\": \"" + NoSuchId + "\""));
        }
        else if (from == null)
        {
            File.Delete(path);
        }
        else
        {
            var text = File.ReadAllText(path);
            Assert.Contains(from, text);
            File.WriteAllText(path, text.Replace(from, to, StringComparison.Ordinal));
        }

        // No scene is named, so the game's own start-up runs. Its persistent folder lies inside
        // this test's temporary copy, unlike in Run, which uses the shared test data folder.
        var (status, _, error) = ConsoleCollection.Capture(() => DesktopRunner.Run(
            ProgramOptions.Parse(["--headless", "--frames", "600", "--content-url", WindowTests.FreeContentUrl], out _)!,
            new DataFolders(Path.Combine(_content.Path, "persistent"), Path.Combine(_content.Path, "temp"), _content.Path)));

        Assert.Equal(1, status);
        var last = error.TrimEnd().Split('\n')[^1];
        Assert.StartsWith("Veltrand: " + reason, last);
    }

    /// <summary>
    /// The first number is above the largest 32-bit integer, 2147483647. The arguments are split at
    /// spaces, so no value in a row may contain one.
    /// </summary>
    [Theory]
    [InlineData("--frames 99999999999 --headless", "--frames 99999999999 is too large: at most 2147483647")]
    [InlineData("--frames 1 --screenshot /no/such/folder/shot.png", "--screenshot cannot write '/no/such/folder/shot.png'")]
    public void A_command_line_that_cannot_work_fails_before_the_run(string args, string reason)
    {
        var (status, _, error) = ConsoleCollection.Capture(() => Program.Main(args.Split(' ')));

        // Status 2 tells a refused command line from a run that failed, which ends with 1.
        Assert.Equal(2, status);
        Assert.Contains(reason, error);
    }

    private (int Status, string Output, string Error) Run(string scene) =>
        ConsoleCollection.Capture(() => DesktopRunner.Run(
            ProgramOptions.Parse(["--headless", "--frames", "240", "--scene", scene], out _)!,
            new DataFolders(TestDataFolder.Path, Path.Combine(_content.Path, "temp"), _content.Path)));
}
