/*
 * Covers what happens around a damaged save: replacing it with the backup waits for the player's
 * answer, and the damaged files set aside are pruned to a limit. The first test fills a folder by
 * hand, then builds a SaveManager on the bus, player, clock and lifecycle of a MetaSession and
 * gives it the scenes that hold the RestoreSaveBox. The second calls SaveFolder.KeepDamaged
 * directly, with no manager.
 */
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Engine.Hosting;
using Veltrand.Engine.Scenes;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.GamePlay.SaveSystem;
using Veltrand.Tests.Shared;
using Veltrand.Tools.Meta;

namespace Veltrand.Game.Tests.GamePlay.SaveSystem;

[Collection(DataBaseCollection.Name)]
public sealed class RestoreSaveBoxTests : IDisposable
{
    private const string Integrity = "Veltrand.SaveIntegrity.2026.v1.text";

    private readonly TempFolder _folder = new();

    public RestoreSaveBoxTests() => _ = new MetaTestData();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_restore_waits_for_the_players_ok_and_the_box_goes_away()
    {
        var save = new SaveFolder(_folder.Path, runInline: true);
        Directory.CreateDirectory(save.Path);
        File.WriteAllText(save.PathOf(SaveFolder.Backup0), SaveFileFormat.Encode("{\"player\":{\"_playerName\":\"Backup\"}}", Integrity));
        File.WriteAllText(save.PathOf(SaveFolder.SaveFile), "damaged");
        using var session = new MetaSession(_folder.Path, SaveManagerTests.T0);
        var loop = new FrameLoop();
        using var scenes = new SceneManager(loop);
        var holder = scenes.CreateScene("meta").CreateObject("RestoreBox");
        // The box starts inactive, so the later ActiveSelf check shows that the load itself opened
        // it.
        holder.SetActive(false);
        var box = holder.AddComponent<RestoreSaveBox>();
        var bus = (GameEventBroker)session.Container.Resolve<IGameEventSender>();
        using var manager = new SaveManager(bus, bus, [session.Player], save, session.Clock, () => Integrity, session.Lifecycle, scenes);

        var load = manager.InitializeAsync();
        session.Frame();

        Assert.False(load.IsCompleted);
        Assert.True(holder.ActiveSelf);
        Assert.True(File.Exists(save.PathOf(SaveFolder.Backup0)));

        box.HandleOk();
        session.Run(load);
        // The scenes hang on their own loop, which the session was not given, so their frame is
        // run here before the box is checked.
        loop.RunFrame(1.0 / 60);

        Assert.Equal("Backup", session.Player.PlayerName);
        Assert.True(box.IsDestroyed);
    }

    [Fact]
    public void Only_the_newest_damaged_files_are_kept()
    {
        var save = new SaveFolder(_folder.Path);
        Directory.CreateDirectory(save.Path);
        // Writes i from 0 to DamagedKept + 2, three more than may stay. With a limit of 10 that is
        // 0 to 12, and 3 to 12 remain; a limit below 10 would never write the "damaged 12"
        // expected below.
        for (var i = 0; i < SaveFolder.DamagedKept + 3; i++)
        {
            File.WriteAllText(save.PathOf(SaveFolder.SaveFile), "damaged " + i);
            var kept = save.KeepDamaged(SaveFolder.SaveFile, DateTimeOffset.UnixEpoch.AddMinutes(i));
            File.SetLastWriteTimeUtc(kept, DateTime.UnixEpoch.AddMinutes(i));
        }

        var files = Directory.GetFiles(save.DamagedPath).Select(File.ReadAllText).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(SaveFolder.DamagedKept, files.Count);
        Assert.DoesNotContain("damaged 0", files);
        Assert.Contains("damaged 12", files);
    }
}
