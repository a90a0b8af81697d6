/*
 * Drives scene loads and unloads through a host that is given two scene names, lobby and garage,
 * and checks the table of loaded scenes, the journal and the quality presets. Each test starts an
 * operation, pumps the host with RunUntil until the task has ended, and only then reads its result
 * or fault. xUnit makes a new instance per test, so each test starts with its own host and an
 * empty table.
 */
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Scenes;
using Veltrand.Experimental.Quality;
using Veltrand.Game.Tests.Core.GameEventsSubSystem;

namespace Veltrand.Game.Tests.GamePlay.Scenes;

// The main-thread scheduler and the quality controller slot are process-wide.
[Collection(ProcessWideStateCollection.Name)]
public sealed class ScenesServiceTests : IDisposable
{
    private readonly SceneUtilityHost _host = new("lobby", "garage");

    public void Dispose() => _host.Dispose();

    [Fact]
    public async Task LoadsAreKeptByNameAndLeaveTheTableWithTheirScene()
    {
        var lobby = _host.Service.LoadSceneAsync("lobby", LoadSceneMode.Single);
        _host.RunUntil(lobby);
        Assert.Same(await lobby, _host.Service.Instances["lobby"]);

        // A single-mode load replaces the lobby: the engine's own unload takes its name out too.
        var garage = _host.Service.LoadSceneAsync("garage", LoadSceneMode.Single);
        _host.RunUntil(garage);
        Assert.Equal(["garage"], _host.Service.Instances.Keys);

        var unload = _host.Service.UnloadSceneAsync("garage");
        _host.RunUntil(unload);
        Assert.True(unload.IsCompletedSuccessfully);
        Assert.Empty(_host.Service.Instances);
        // The old scene leaves before the new one is journalled: "-lobby" comes ahead of
        // "+garage".
        Assert.Equal(["+lobby", "-lobby", "+garage", "-garage"], _host.Journal);
    }

    [Fact]
    public async Task AMissingSceneFaultsItsLoadAndADuplicateNameFaultsAfterLoadingKeepingTheFirst()
    {
        var missing = _host.Service.LoadSceneAsync("nowhere", LoadSceneMode.Additive);
        _host.RunUntil(missing);
        // The task is inspected, not awaited, so its fault arrives wrapped in an
        // AggregateException and the real one is the inner exception.
        Assert.IsType<SceneFileException>(missing.Exception!.InnerException);
        Assert.Empty(_host.Service.Instances);

        var first = _host.Service.LoadSceneAsync("lobby", LoadSceneMode.Additive);
        _host.RunUntil(first);
        var second = _host.Service.LoadSceneAsync("lobby", LoadSceneMode.Additive);
        _host.RunUntil(second);
        Assert.Contains("already loaded", second.Exception!.InnerException!.Message);
        Assert.Same(await first, _host.Service.Instances["lobby"]);

        // The host knows garage but this test never loaded it, so the unload has nothing to close
        // and faults.
        var notOpen = _host.Service.UnloadSceneAsync("garage");
        _host.RunUntil(notOpen);
        Assert.True(notOpen.IsFaulted);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASafeLoadHoldsTheMediumPresetAroundTheLoadWhenThereIsAController(bool withController)
    {
        var quality = new RecordingQuality();
        IQualityController.Instance = withController ? quality : null;
        try
        {
            using var log = new LogCapture();
            var load = _host.Service.LoadSceneSafeAsync("lobby", LoadSceneMode.Additive);
            _host.RunUntil(load, 200);

            Assert.True(load.IsCompletedSuccessfully);
            // Without a controller in the slot the recorder is never reached, so its list stays
            // empty while the load still succeeds.
            Assert.Equal(withController ? ["medium", "default"] : [], quality.Calls);
            // This warning is logged in both cases; the Medium one needs a controller.
            Assert.True(log.Contains(LogLevel.Warning, "SceneManager SafeLoad: Scene lobby loaded: Set chosen preset"));
            Assert.Equal(withController, log.Contains(LogLevel.Warning, "SceneManager SafeLoad: Set Medium preset"));
        }
        finally
        {
            // The slot is static and outlives the test, so it is cleared even when an assertion
            // throws.
            IQualityController.Instance = null;
        }
    }

    private sealed class RecordingQuality : IQualityController
    {
        public List<string> Calls { get; } = [];

        public int CurrentIndex => 0;

        public void Apply(int quality) => Calls.Add($"apply {quality}");

        public void LoadDefaultPreset() => Calls.Add("default");

        public void LoadMeduimPreset() => Calls.Add("medium");
    }
}
