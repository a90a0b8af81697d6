/*
 * Checks the boot at two levels: the percentage and the cache test by calling Bootstrap directly,
 * the prewarm by running a whole game in GameRootRig and reading its log. For the latter, Boot
 * puts the wanted fields into a small scene, starts the rig and returns the messages once the
 * services are ready; BarAfterStartUp then picks the bar's steps out of them. The rig is new for
 * each test, and the shared xUnit collection keeps this class from running at the same time as
 * others in it.
 */
using Veltrand.ContentSystem;
using Veltrand.Ecs;
using Veltrand.Engine.Rendering;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.Game.Tests.Root;
using Veltrand.Tests.Shared;

namespace Veltrand.Game.Tests.ContentSystem;

/// <summary>The boot's bar, its test of the shader cache and both ways it prewarms, on the game as the program starts it.</summary>
[Collection(DataBaseCollection.Name)]
public sealed class BootstrapTests : IDisposable
{
    /// <summary>
    /// FIELDS is the placeholder that Boot replaces with JSON members, separated by commas and
    /// without braces of their own. The scene has to stay valid JSON after that.
    /// </summary>
    private const string BootWith = """
        { "objects": [ { "name": "Boot", "components": [
          { "type": "FunnelStartTime" },
          { "type": "Bootstrap", "fields": { FIELDS } },
          { "type": "BootStatusLog" } ] } ] }
        """;

    private readonly GameRootRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData(0f, 0.7f, 0.5f, 35)]
    [InlineData(0f, 0.7f, 1f, 70)]
    [InlineData(0.7f, 1f, 0.1f, 73)]
    [InlineData(0.7f, 1f, 0.5f, 85)]
    [InlineData(0.7f, 1f, 0.6f, 88)]
    [InlineData(0.7f, 1f, 0.7f, 91)] // in double precision 0.7 + 0.3 × 0.7 falls just short and shows 90
    [InlineData(0.7f, 1f, 0.8f, 94)]
    [InlineData(0.7f, 1f, 0.9f, 97)]
    [InlineData(0.7f, 1f, 1f, 100)]
    public void TheBarShowsTheTruncatedPercentageOfItsBandInSinglePrecision(float min, float max, float relative, int percent)
    {
        // The range has to be set before a fraction is asked for, as the fraction is relative to
        // it. With the band 0.7 to 1, a relative 0.5 gives 0.7 + 0.3 × 0.5 = 0.85 and shows 85.
        var boot = new Bootstrap();
        boot.SetActiveProgressRange(min, max);

        Assert.Equal(percent, Bootstrap.Percent(boot.GetAbsoluteFraction(relative)));
    }

    [Theory]
    [InlineData("missing", true)]
    [InlineData("empty", true)]
    [InlineData("older than the run", false)]
    [InlineData("one entry of this run", true)]
    public void TheShaderCacheIsNewWhenTheFolderIsEmptyOrHoldsAnEntryOfThisRun(string folder, bool prewarm)
    {
        using var temp = new TempFolder();
        var cache = Path.Combine(temp.Path, "cache");
        if (folder != "missing")
        {
            Directory.CreateDirectory(cache);
        }

        // Both cases get a file dated 2020, before the run's start of 2024 that is passed below.
        // On its own it makes the cache an old one.
        if (folder is "older than the run" or "one entry of this run")
        {
            File.SetCreationTimeUtc(temp.Write("cache/old.bin", "x"), new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        }

        if (folder == "one entry of this run")
        {
            // This file keeps the creation time of the moment it is written, which is later than
            // 2024, so one new entry outweighs the old one beside it.
            temp.Write("cache/new.bin", "x");
        }

        Assert.Equal(prewarm, Bootstrap.ShouldPrewarm(cache, new DateTimeOffset(2024, 1, 1, 0, 0, 0, TimeSpan.Zero)));
    }

    [Fact]
    public void TheDirectPrewarmDrawsEveryMaterialInItsLayoutsThenDestroysTheQuads()
    {
        var rig = Boot("\"DirectPrewarm\": true, \"ShaderVariants\": \"shader_variants\"");

        // The log is a list, so Contains looks for a whole message that equals the text, not for a
        // part of one. The spelling has to match what is logged, "Destroing" included.
        Assert.Contains("Prewarm: <color=blue>Spawning Entities</color>", rig);
        Assert.Contains("Prewarm: <color=blue>Destroing Entities</color>", rig);
        Assert.DoesNotContain("Prewarm: <color=green>Sub scene loaded</color>", rig);
        // These are the steps of the band 0.7 to 1 at the relative values 0.1, 0.5, 0.6, 0.7, 0.8,
        // 0.9 and 1; the theory above checks the same percentages.
        Assert.Equal(["[boot] Loading... 73%", "[boot] Loading... 85%", "[boot] Loading... 88%", "[boot] Loading... 91%", "[boot] Loading... 94%", "[boot] Loading... 97%", "[boot] Loading... 100%"], BarAfterStartUp(rig));
        // No entity with a RenderMesh may be left, which shows that the quads are really gone and
        // not just reported so.
        Assert.True(_rig.Root!.Container.Resolve<SimulationWorldService>().World!.EntityManager.Query().WithAll<RenderMesh>().Build().IsEmpty);
        var settings = _rig.Host.Scenes.Rendering.Settings;
        Assert.True(settings.MainLightShadowsSupported && settings.AdditionalLightShadowsSupported && settings.SoftShadowsSupported);
        Assert.Equal(2, settings.ShadowCascadeCount);
        Assert.True(File.Exists(Path.Combine(_rig.Folders.Temporary, Bootstrap.ShaderCacheFile)));
    }

    [Fact]
    public void WithoutTheDirectPrewarmTheSubSceneIsLoadedAndKept()
    {
        var rig = Boot("\"ShadersPrewarmSubSceneGUID\": \"c285ddda372d4ab5bea40ad9fd4df080\", \"ShaderVariants\": \"shader_variants\"");

        Assert.Contains("Prewarm: <color=green>Sub scene loaded</color>", rig);
        Assert.DoesNotContain("Prewarm: <color=blue>Spawning Entities</color>", rig);
        Assert.DoesNotContain("Prewarm: <color=blue>Destroing Entities</color>", rig);
        Assert.Contains("[boot] Loading... 100%", rig);
    }

    [Fact]
    public void ASubSceneThatNeverLoadsIsNamedAndTheBootGoesOn()
    {
        var rig = Boot("\"ShadersPrewarmSubSceneGUID\": \"0123456789abcdef0123456789abcdef\"");

        // Only the start is compared, because the message may go on after these words.
        Assert.Contains(rig, l => l.StartsWith("Prewarm: sub-scene 0123456789abcdef0123456789abcdef did not load", StringComparison.Ordinal));
        Assert.Contains("[boot] services are ready", rig);
    }

    [Fact]
    public void AnOldShaderCacheSkipsThePrewarmAndTheBarJumpsTo100()
    {
        // The cache file must exist with its old date before Boot starts the game; otherwise the
        // boot would find no cache and prewarm.
        Directory.CreateDirectory(_rig.Folders.Temporary);
        var old = Path.Combine(_rig.Folders.Temporary, Bootstrap.ShaderCacheFile);
        File.WriteAllText(old, "prewarmed\n");
        File.SetCreationTimeUtc(old, new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc));

        var rig = Boot("\"DirectPrewarm\": true, \"ShaderVariants\": \"shader_variants\"");

        Assert.DoesNotContain("Prewarm: start", rig);
        Assert.Equal(["[boot] Loading... 73%", "[boot] Loading... 100%"], BarAfterStartUp(rig));
    }

    /// <summary>
    /// Drops everything before the first 73%, the steps of the start-up among it, and then keeps
    /// only the bar's lines. If 73% was never logged the result is empty.
    /// </summary>
    private static IReadOnlyList<string> BarAfterStartUp(IReadOnlyList<string> log) =>
        [.. log.SkipWhile(l => l != "[boot] Loading... 73%").Where(l => l.StartsWith("[boot] Loading...", StringComparison.Ordinal))];

    private IReadOnlyList<string> Boot(string fields)
    {
        // The scene goes into the library before the start, so that the game finds this one under
        // the name Boot. If the services are not ready within the limit, the test fails and shows
        // the last 20 messages.
        _rig.Host.Scenes.Library.Add("Boot", BootWith.Replace("FIELDS", fields, StringComparison.Ordinal));
        _rig.Start();
        Assert.True(_rig.RunUntil(() => _rig.Messages.Contains("[boot] services are ready"), limit: 1200), string.Join("\n", _rig.Messages.TakeLast(20)));
        return _rig.Messages;
    }
}
