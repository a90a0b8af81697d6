/*
 * Starts the whole game in GameRootRig under a pretended SDK level and checks which way the first
 * scene goes. The level is set before Start, because the gate decides during the launch, and is
 * given back when the test ends. Level 29 must reach the boot or the lobby; 28 and below must stop
 * at the notice scene.
 */
using Veltrand.ContentSystem;
using Veltrand.Core;
using Veltrand.Engine.Analytics;
using Veltrand.Engine.UI.Controls;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.Game.Tests.Root;
using Veltrand.GamePlay.SaveSystem;

namespace Veltrand.Game.Tests.ContentSystem;

/// <summary>The first scene's gate: a supported system gets the game, an older one the notice, its version reported and nothing saved.</summary>
[Collection(DataBaseCollection.Name)]
public sealed class LaunchGateTests : IDisposable
{
    private readonly GameRootRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_system_of_level_29_gets_the_game_and_no_notice()
    {
        using var level = Utils.UseSdkLevel(29);

        var root = _rig.Start();

        Assert.NotNull(root.Container);
        Assert.True(_rig.RunUntil(() => _rig.Host.Scenes.GetScene("Boot") != null || _rig.Host.Scenes.GetScene("Lobby") != null));
        Assert.Null(_rig.Host.Scenes.GetScene(BootLoader.NoticeScene));
        Assert.DoesNotContain(_rig.Analytics.Records, r => r.Name == Start7Initialization.EventName);
    }

    /// <summary>
    /// Level 28 is the highest that is turned away, just below the 29 of the other test. Level 23
    /// shows that a version without a name is still reported, as "unknown".
    /// </summary>
    [Theory]
    [InlineData(28, "Android 9.0")]
    [InlineData(24, "Android 7.0")]
    [InlineData(23, "unknown")]
    public void An_older_system_gets_the_notice_which_reports_its_version_then_quits_without_touching_the_save(int sdkLevel, string version)
    {
        using var level = Utils.UseSdkLevel(sdkLevel);

        var root = _rig.Start();
        Assert.True(_rig.RunUntil(() => _rig.Host.Scenes.GetScene(BootLoader.NoticeScene) != null));
        // Two more frames run after the notice scene appears, before its report and its button are
        // read.
        _rig.Frames(2);

        // The game's container must not have been built at all.
        Assert.Null(root.Container);
        var report = Assert.Single(_rig.Analytics.Records, r => r.Name == Start7Initialization.EventName);
        Assert.Equal(AppMetricaClient.ServiceName, report.Service);
        Assert.Equal(version, report.Map![Start7Initialization.VersionKey]);

        // Single demands that exactly one root object of the notice holds a button.
        var quit = _rig.Host.Scenes.GetScene(BootLoader.NoticeScene)!.RootObjects.Select(o => o.GetComponentInChildren<Button>()).Single(b => b != null)!;
        Assert.True(quit.Interactable);
        quit.OnSubmit();
        Assert.True(root.Platform.Lifecycle.QuitRequested);
        // Checked last, so that quitting is covered too: it must not create the save folder
        // either.
        Assert.False(Directory.Exists(Path.Combine(_rig.Folders.Persistent, SaveFolder.FolderName)));
    }
}
