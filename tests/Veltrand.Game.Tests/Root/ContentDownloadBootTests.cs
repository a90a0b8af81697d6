/*
 * Prepares a save with the meta command, boots the game on it and follows the content download to
 * the lobby. The scripted player runs along with the boot to answer the prompts. The test then
 * reads the log for the download's course, the disk for the version file and the races manager for
 * the newly available track.
 */
using System.Globalization;
using Veltrand.Core.Services;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.Services;
using Veltrand.GamePlay.States;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.Tools.Commands;

namespace Veltrand.Game.Tests.Root;

/// <summary>A level-2 player's first start-up: the download state fetches the rest of the content before the lobby.</summary>
[Collection(DataBaseCollection.Name)]
public sealed class ContentDownloadBootTests : IDisposable
{
    private readonly GameRootRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void ALevelTwoSaveDownloadsTheRidgeTrackAndItsQuickRaceIsOpenInTheLobby()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // Must run before the rig starts, because the boot decides from this save whether to
        // download. A non-zero exit code fails the test with the command's own error text.
        Assert.True(new MetaCommand().Run(["--data", _rig.PersistentFolder, "--now", "2026-12-27T00:00:00Z", "level1", "exp:2000"], output, error) == 0, error.ToString());

        // The unattended player closes the screen's congratulations and answers its rating prompt, as a person would.
        var autoPlay = AutoPlay.Start(1, _rig.Start().Container);
        // The player acts inside the condition, so it gets a turn at each check while the rig runs
        // the frames.
        Assert.True(_rig.RunUntil(() => { autoPlay.Frame(); return _rig.States.ActiveState is MetaState; }, limit: 1800), string.Join("\n", _rig.Messages.TakeLast(20)));
        Assert.Contains("[autoplay] the rating prompt: later", _rig.Messages);
        Assert.False(_rig.Root!.Container.Resolve<GamePauseService>().IsPaused);

        var log = _rig.Messages;
        Assert.Contains("GameState Enter 'ContentDownloadingState'", log);
        Assert.Contains(log, l => l.StartsWith("[adr] Content downloaded in", StringComparison.Ordinal));
        Assert.Contains(log, l => l.StartsWith("[ecsdwn] Version file saved", StringComparison.Ordinal));
        Assert.Contains("[dwnldview] Download finished. status=Success", log);

        // The bytes arrive across frames: the screen's polls see them rise, never fall.
        var polls = log.Where(l => l.StartsWith("[dwnldview] ", StringComparison.Ordinal) && char.IsAsciiDigit(l["[dwnldview] ".Length]))
            .Select(l => l["[dwnldview] ".Length..].Split(", "))
            .Select(p => (Progress: float.Parse(p[0], CultureInfo.InvariantCulture), Bytes: long.Parse(p[1], CultureInfo.InvariantCulture)))
            .ToList();
        Assert.True(polls.Count >= 2 && polls[^1].Bytes > polls[0].Bytes, "the download screen saw no rise: " + string.Join("; ", polls));
        // Equality with the sorted copy means that progress never falls, and that bytes never fall
        // while progress stays the same.
        Assert.Equal(polls.OrderBy(p => p.Progress).ThenBy(p => p.Bytes), polls);
        Assert.True(File.Exists(Path.Combine(_rig.PersistentFolder, EcsContentDownloadService.ContentCache, BuildProfileVars.EcsVersionInfoFile)));
        var races = _rig.Root!.Container.Resolve<RacesManager>();
        var ridge = Assert.Single(races.FastRaces, r => r.Name == "fast_ridge");
        Assert.True(races.CanEnterFastRace(ridge));
    }
}
