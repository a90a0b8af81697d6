/*
 * Tests what SaveManager does with requests that arrive while a write is still running.
 * GatedFolder moves each asynchronous write to a pool thread and holds it there until the gate
 * opens, so a test can change the player in between. The manager under test is a second one, built
 * on the session's bus, clock and lifecycle, and the session's frames drive it. Once set, the gate
 * stays open, so later writes pass straight through.
 */
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.GamePlay.SaveSystem;
using Veltrand.GamePlay.Services;
using Veltrand.Tests.Shared;
using Veltrand.Tools.Meta;

namespace Veltrand.Game.Tests.GamePlay.SaveSystem;

/// <summary>Saves asked for while a write is under way: the write is held on a gate the test opens.</summary>
[Collection(DataBaseCollection.Name)]
public sealed class SaveWhileWritingTests : IDisposable
{
    private const string Integrity = "Veltrand.SaveIntegrity.2026.v1.text";

    private readonly TempFolder _folder = new();
    private readonly MetaSession _session;
    private readonly GatedFolder _gated;
    private readonly SaveManager _save;

    public SaveWhileWritingTests()
    {
        _ = new MetaTestData();
        _session = new MetaSession(_folder.Path, SaveManagerTests.T0);
        _gated = new GatedFolder(_folder.Path);
        var bus = (GameEventBroker)_session.Container.Resolve<IGameEventSender>();
        _save = new SaveManager(bus, bus, [_session.Player, _session.Settings], _gated, _session.Clock, () => Integrity, _session.Lifecycle);
        _session.Run(_save.InitializeAsync());
    }

    public void Dispose()
    {
        // The gate opens first, so a write still held by a failed test can finish before its
        // manager and folder go away.
        _gated.Gate.Set();
        _save.Dispose();
        _session.Dispose();
        _folder.Dispose();
    }

    private string Saved => SaveFileFormat.Decode(File.ReadAllText(_gated.PathOf(SaveFolder.SaveFile)), Integrity);

    [Fact]
    public void A_change_during_a_write_is_written_after_it()
    {
        _session.Player.SetPlayerName("First");
        _session.Frame();
        Assert.True(_save.IsSaving);

        // The first write is blocked at this point and already carries "First", so the new name
        // needs a second write.
        _session.Player.SetPlayerName("Second");
        _session.Frame();
        _gated.Gate.Set();
        Settle();

        Assert.Equal(2, _save.WritesCompleted);
        Assert.Contains("\"_playerName\":\"Second\"", Saved);
    }

    [Fact]
    public void Quitting_during_a_write_waits_for_it_and_writes_once_more()
    {
        _session.Player.SetPlayerName("First");
        _session.Frame();
        _session.Player.SetPlayerName("Second");
        // Opened before the quit, because NotifyQuit runs on this thread and waits for the held
        // write.
        _gated.Gate.Set();

        _session.Lifecycle.NotifyQuit();

        Assert.Contains("\"_playerName\":\"Second\"", Saved);
        // Reading again after settling shows that the older write did not land on top of the newer
        // one.
        Settle();
        Assert.Contains("\"_playerName\":\"Second\"", Saved);
    }

    [Fact]
    public void Requests_of_one_frame_are_one_write()
    {
        _gated.Gate.Set();
        _session.Player.SetPlayerName("A");
        _session.Player.RaceCount = 3;
        _session.Settings.MusicOn = false;

        // No frame has run yet, so IsSaving must be true from the request on, or Settle would
        // return before anything is written.
        Settle();

        Assert.Equal(1, _save.WritesCompleted);
    }

    private void Settle()
    {
        for (var i = 0; i < 100_000 && _save.IsSaving; i++)
        {
            _session.Frame();
            Thread.Yield();
        }

        Assert.False(_save.IsSaving);
    }

    private sealed class GatedFolder(string persistent) : SaveFolder(persistent)
    {
        public ManualResetEventSlim Gate { get; } = new();

        public override Task WriteAsync(string name, byte[] bytes) => Task.Run(() =>
        {
            // The time limit keeps a forgotten gate from blocking the thread for good; the write
            // goes ahead after it.
            Gate.Wait(TimeSpan.FromMinutes(2));
            Write(name, bytes);
        });
    }
}
