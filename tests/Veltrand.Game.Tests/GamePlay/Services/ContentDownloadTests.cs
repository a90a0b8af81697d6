/*
 * Checks a content download from the outside: events, status, progress, cached files, stored
 * preferences and the requests the server saw. Tests start the services up first, then prepare,
 * which measures what is missing, then load, which fetches it; the rig's DownloadAsync does the
 * last two. Failures are planted in the served copy or in the server's fault plan before the step
 * that meets them. Restart makes new services over the same folders and preferences, which stands
 * for a second launch, while the static DataBase lives on.
 */
using System.Globalization;
using Veltrand.Core;
using Veltrand.Core.Data;
using Veltrand.Core.Services;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.Services;
using Veltrand.Game.Tests.GamePlay.Data;

namespace Veltrand.Game.Tests.GamePlay.Services;

/// <summary>The content download, bundles then simulation content then precache, against the real server on a copy of remote/.</summary>
[Collection(DataBaseCollection.Name)]
public sealed class ContentDownloadTests : IAsyncLifetime
{
    /// <summary>
    /// Filled by InitializeAsync, which xUnit awaits before the test body, so the tests do not see
    /// the null.
    /// </summary>
    private ContentRig _rig = null!;

    public async Task InitializeAsync() => _rig = await ContentRig.StartAsync();

    public async Task DisposeAsync() => await _rig.DisposeAsync();

    [Fact]
    public async Task ADownloadBringsTheNewTrackAndItsRacesAndTheNextStartUpAsksForNoSimulationContent()
    {
        await _rig.StartUpAsync();
        Assert.False(_rig.Manager.IsAllContentDownloaded());
        Assert.DoesNotContain(DataBase.GetAllData<FastRaceData>(), r => r.Name == "fast_ridge");

        await _rig.DownloadAsync();

        Assert.Equal(["downloaded"], _rig.Events);
        Assert.Equal(AsyncOperationStatus.Success, _rig.Manager.ProgressStatus);
        // A finished bundle download reads 1, so the combined bar is past it (the precache reads 0 once done).
        Assert.Equal(1f, _rig.Bundles.Progress);
        Assert.Equal(1f, _rig.Ecs.Progress);
        // The three steps weigh the same, so the bar reads (1 + 1 + 0) / 3, compared to five
        // decimals.
        Assert.Equal(2f / 3, _rig.Manager.Progress, 5);
        Assert.Equal(_rig.Manager.BytesToDownload, _rig.Manager.DownloadedBytes);
        var announced = File.ReadAllText(Path.Combine(_rig.Served, "ecs", BuildProfileVars.EcsVersionInfoFile));
        // The local version file repeats the server's text and marks a complete set; the failure
        // tests below check that it is absent.
        Assert.Equal(announced, File.ReadAllText(_rig.Ecs.VersionFile));
        Assert.Equal("1.0.0", _rig.Preferences.GetString(EcsContentDownloadService.ContentKeyPreference));
        Assert.Contains(DataBase.GetAllData<FastRaceData>(), r => r.Name == "fast_ridge" && r.MinLevel == 2);
        var track = Assert.Single(DataBase.GetAllData<TrackData>(), t => t.Name == "track_ridge");
        // The track stores its sub-scene id as text, which is read as a 128-bit hexadecimal
        // number. Reading the scene through the source proves that the new track can be opened,
        // not just listed.
        Assert.NotNull(await _rig.Scenes.ReadAsync(UInt128.Parse(track.BaseSubScenesGuids[0].ToString(), NumberStyles.HexNumber)));

        // The count after the first download is the baseline; the second launch must add no GET
        // under /ecs/, and that includes the version file.
        var ecsRequests = await _rig.RequestsAsync("/ecs/");
        _rig.Restart();
        await _rig.StartUpAsync();
        await _rig.Manager.PrepareLoadContentAsync(CancellationToken.None);

        Assert.True(_rig.Manager.IsAllContentDownloaded());
        Assert.Equal(ecsRequests, await _rig.RequestsAsync("/ecs/"));
        Assert.Equal(0, _rig.Manager.BytesToDownload);
        // Restart made a new scene source, so a value here comes from the cached set and not from
        // the first run.
        Assert.NotNull(_rig.Scenes.Downloaded);
    }

    [Fact]
    public async Task ABundleThatKeepsFailingIsTriedThreeTimesThenFailsWithoutTheSimulationContent()
    {
        await _rig.StartUpAsync();
        _rig.Faults.Set("bundles/data/races/race_ridge_day.json", new ContentServer.ContentFault { Status = 500 });

        await _rig.Manager.PrepareLoadContentAsync(CancellationToken.None);
        var failure = await Assert.ThrowsAsync<AsyncOperationFailedException>(() => _rig.Manager.LoadContentAsync(CancellationToken.None));

        Assert.False(failure.Critical);
        Assert.Equal("[adr] Cannot download addressable content", failure.Message);
        Assert.Equal(3, await _rig.RequestsAsync("/bundles/data/races/race_ridge_day.json"));
        // Each failed attempt is followed by a pause, the last one included, so three attempts
        // give three pauses. The rig only records them, so the test does not wait the 1 to 5
        // seconds.
        Assert.Equal(3, _rig.Pauses.Count);
        Assert.All(_rig.Pauses, p => Assert.InRange(p.TotalSeconds, 1, 5));
        Assert.Equal(["failed"], _rig.Events);
        Assert.Equal(AsyncOperationStatus.Fail, _rig.Manager.ProgressStatus);
        // The bundles come first, and their failure ends the load before the simulation catalog is
        // asked for.
        Assert.Equal(0, await _rig.RequestsAsync("/ecs/catalog.json"));
        // A failed download is also reported as lost connectivity, and the rig's probe never finds
        // a network that would turn it back on.
        Assert.False(_rig.Inet.IsInternetAccessible);
    }

    [Fact]
    public async Task ABundleCutOnceIsContinuedByTheNextAttempt()
    {
        await _rig.StartUpAsync();
        // The fault applies once, so the second attempt is served normally and the single recorded
        // pause stands for the one failure.
        _rig.Faults.Set("bundles/data/races/events/fast_ridge.json", new ContentServer.ContentFault { CutAfterBytes = 1000, Times = 1 });

        await _rig.DownloadAsync();

        Assert.Equal(["downloaded"], _rig.Events);
        Assert.Single(_rig.Pauses);
    }

    /// <summary>
    /// The rows cover an empty body, plain text, a negative number, a number beyond the 64-bit
    /// range and a number with a unit after it. None may pass as zero, since zero means that there
    /// is nothing to fetch.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("abc")]
    [InlineData("-5")]
    [InlineData("99999999999999999999")]
    [InlineData("12 MB")]
    public async Task AVersionBodyThatIsNoSizeIsAFailedReadNotNothingToDownload(string body)
    {
        await _rig.StartUpAsync();
        File.WriteAllText(Path.Combine(_rig.Served, "ecs", BuildProfileVars.EcsVersionInfoFile), body);

        var failure = await Assert.ThrowsAsync<AsyncOperationFailedException>(() => _rig.Manager.PrepareLoadContentAsync(CancellationToken.None));

        Assert.Equal("Connection error", failure.Message);
        Assert.False(failure.Critical);
        Assert.Equal(["failed"], _rig.Events);
        Assert.False(_rig.Inet.IsInternetAccessible);
        Assert.False(File.Exists(_rig.Ecs.VersionFile));
    }

    [Fact]
    public async Task AnUnreachableVersionFileFailsThePreparation()
    {
        await _rig.StartUpAsync();
        _rig.Faults.Set("ecs/" + BuildProfileVars.EcsVersionInfoFile, new ContentServer.ContentFault { Status = 500 });

        await Assert.ThrowsAsync<AsyncOperationFailedException>(() => _rig.Manager.PrepareLoadContentAsync(CancellationToken.None));

        Assert.Equal(["failed"], _rig.Events);
    }

    /// <summary>
    /// The counterpart of the unreadable sizes: a plain 0 is a valid answer. The step succeeds with
    /// progress 1, requests no catalog and writes no version file.
    /// </summary>
    [Fact]
    public async Task AnAnnouncedSizeOfZeroIsNothingToDownload()
    {
        await _rig.StartUpAsync();
        File.WriteAllText(Path.Combine(_rig.Served, "ecs", BuildProfileVars.EcsVersionInfoFile), "0");

        await _rig.DownloadAsync();

        Assert.Equal(AsyncOperationStatus.Success, _rig.Ecs.ProgressStatus);
        Assert.Equal(1f, _rig.Ecs.Progress);
        Assert.Equal(0, await _rig.RequestsAsync("/ecs/catalog.json"));
        Assert.False(File.Exists(_rig.Ecs.VersionFile));
    }

    [Theory]
    [InlineData("a size that differs")]
    [InlineData("a file that fails")]
    public async Task SimulationContentThatCannotBeTrustedPanicsAndEmptiesTheCache(string fault)
    {
        await _rig.StartUpAsync();
        var version = Path.Combine(_rig.Served, "ecs", BuildProfileVars.EcsVersionInfoFile);
        if (fault == "a size that differs")
        {
            // The version file holds the expected total in bytes. Announcing one more than is
            // really served makes a complete download fail its size check.
            File.WriteAllText(version, (long.Parse(File.ReadAllText(version), CultureInfo.InvariantCulture) + 1).ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            _rig.Faults.Set("ecs/map4/tracks/ridge/blocks.json", new ContentServer.ContentFault { Status = 500 });
        }

        await _rig.Manager.PrepareLoadContentAsync(CancellationToken.None);
        var failure = await Assert.ThrowsAsync<AsyncOperationFailedException>(() => _rig.Manager.LoadContentAsync(CancellationToken.None));

        // A simulation failure is critical and raises the panic screen, whereas a failed bundle
        // download is not critical and can be tried again.
        Assert.True(failure.Critical);
        Assert.Equal(AsyncOperationStatus.Critical, _rig.Manager.ProgressStatus);
        Assert.Equal(["failed critical"], _rig.Events);
        Assert.NotEmpty(_rig.Panic.PanicText);
        // With neither the version file nor the content key stored, the next launch cannot take
        // the partial set for a finished one.
        Assert.False(File.Exists(_rig.Ecs.VersionFile));
        Assert.Empty(_rig.Preferences.GetString(EcsContentDownloadService.ContentKeyPreference));
        if (fault == "a size that differs")
        {
            Assert.False(Directory.Exists(_rig.Ecs.CacheFolder));
        }
    }

    [Fact]
    public async Task ACachedSetThatNoLongerVerifiesPanicsAtStartUpAndIsFetchedAfterTheRestart()
    {
        await _rig.StartUpAsync();
        await _rig.DownloadAsync();
        // One extra space leaves the JSON readable, so only a check of the stored bytes or their
        // size can notice the change.
        File.AppendAllText(Path.Combine(_rig.Ecs.CacheFolder, "map4", "tracks", "ridge", "base.json"), " ");

        _rig.Restart();
        var failure = await Assert.ThrowsAsync<AsyncOperationFailedException>(_rig.StartUpAsync);

        Assert.True(failure.Critical);
        Assert.NotEmpty(_rig.Panic.PanicText);
        Assert.False(Directory.Exists(_rig.Ecs.CacheFolder));

        // The failed start-up has deleted the cache, so this launch begins with no simulation
        // content and fetches it again.
        _rig.Restart();
        await _rig.StartUpAsync();
        await _rig.DownloadAsync();
        Assert.True(_rig.Manager.IsAllContentDownloaded());
    }

    [Fact]
    public async Task AChangedBuildVersionEmptiesTheCacheBeforeMeasuring()
    {
        var stale = Path.Combine(_rig.Ecs.CacheFolder, "map4", "old.json");
        Directory.CreateDirectory(Path.GetDirectoryName(stale)!);
        File.WriteAllText(stale, "{}");
        // The rig runs as version 1.0.0, so the stored 0.9.0 marks the cached files as belonging
        // to another build.
        _rig.Preferences.SetString(EcsContentDownloadService.ContentKeyPreference, "0.9.0");

        await _rig.StartUpAsync();
        await _rig.Manager.PrepareLoadContentAsync(CancellationToken.None);

        Assert.False(File.Exists(stale));
        // The cache is emptied before measuring, so the stale file does not count as content
        // already present.
        Assert.True(_rig.Manager.BytesToDownload > 0);
    }

    [Fact]
    public async Task ANewStartUpWithEveryBundleCachedSwitchesTheFullDataOnAndADownloadOfNothingReadsOne()
    {
        await _rig.StartUpAsync();
        await _rig.DownloadAsync();
        // The static DataBase survives Restart, so it is put back to the starter data; otherwise
        // the full data would still be on from the first run.
        DataFixtures.UseStarterData();

        _rig.Restart();
        await _rig.StartUpAsync();

        Assert.True(DataBase.IsFullDataDownloaded);
        Assert.Equal(0, _rig.Bundles.BytesToDownload);
        await _rig.Bundles.DownloadContentAsync(CancellationToken.None);
        // With nothing to fetch the call returns without entering a download, so the status stays
        // Idle although the progress reads 1.
        Assert.Equal(AsyncOperationStatus.Idle, _rig.Bundles.ProgressStatus);
        Assert.Equal(1f, _rig.Bundles.Progress);
        Assert.Equal(1, _rig.Preferences.GetInt(ContentBundleManager.FullContentDownloadedKey));
    }

    [Fact]
    public void BeforeAnyMeasurementNothingIsToDownloadAndTheProgressIsZero()
    {
        Assert.Equal(0, _rig.Manager.BytesToDownload);
        // Nothing has been measured yet, so the progress must read 0 here, unlike the 1 that a
        // measured but empty bundle download gives.
        Assert.Equal(0f, _rig.Manager.Progress);
    }
}
