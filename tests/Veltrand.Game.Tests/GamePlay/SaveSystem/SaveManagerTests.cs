/*
 * Runs the save system end to end on real files: first start, round trip, damage, backup rotation,
 * old documents and writes forced by focus loss or quit. Start opens a MetaSession on the test's
 * folder with the clock fixed at T0, and Played adds scripted steps and settles them to disk.
 * Several sessions in a row over one folder stand for restarts of the game, so the order of Played
 * and Start calls decides which backups exist. Tests then compare file bytes, the decoded document
 * and the captured log.
 */
using System.Text;
using Veltrand.Core.Services;
using Veltrand.Engine.Diagnostics;
using Veltrand.Game.Tests.Core.GameEventsSubSystem;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.GamePlay;
using Veltrand.GamePlay.SaveSystem;
using Veltrand.GamePlay.SaveSystem.GameEvents;
using Veltrand.Tests.Shared;
using Veltrand.Tools.Meta;

namespace Veltrand.Game.Tests.GamePlay.SaveSystem;

[Collection(DataBaseCollection.Name)]
public sealed class SaveManagerTests : IDisposable
{
    /// <summary>
    /// A fixed clock is what lets two sessions produce identical save bytes; other save tests start
    /// from it too.
    /// </summary>
    public static readonly MetaTime T0 = new(DateTimeOffset.Parse("2026-12-26T10:00:00Z", System.Globalization.CultureInfo.InvariantCulture));

    private readonly TempFolder _folder = new();
    private readonly LogCapture _log = new();
    private readonly List<MetaSession> _sessions = [];

    public SaveManagerTests() => _ = new MetaTestData();

    public void Dispose()
    {
        // Some tests have already disposed their sessions to imitate a restart, so disposing a
        // session twice has to work. The folder goes last because the sessions keep their saves in
        // it.
        foreach (var session in _sessions)
        {
            session.Dispose();
        }

        _log.Dispose();
        _folder.Dispose();
    }

    private string SavePath(string name) => Path.Combine(_folder.Path, SaveFolder.FolderName, name);

    /// <summary>
    /// With load false the session is returned before its load, so a test can subscribe to events
    /// the load sends.
    /// </summary>
    private MetaSession Start(bool load = true)
    {
        var session = new MetaSession(_folder.Path, T0);
        _sessions.Add(session);
        if (load)
        {
            session.Load();
        }

        return session;
    }

    private MetaSession Played(params string[] steps)
    {
        var session = Start();
        foreach (var step in steps)
        {
            MetaSteps.Run(session, step);
        }

        // Settling here means the save file is complete when the caller disposes the session or
        // reads the bytes.
        session.Settle();
        return session;
    }

    [Fact]
    public void A_first_start_loads_the_defaults_and_the_first_trigger_creates_the_file()
    {
        var session = Start(load: false);
        var loaded = 0;
        using var subscription = session.Bus.Subscribe<SaveLoadedGameEvent>(_ => loaded++);

        session.Load();

        Assert.Equal(1, loaded);
        Assert.Equal(-1, session.Player.CurrentCarIndex);
        Assert.Equal("Player", session.Player.PlayerName);
        Assert.False(Directory.Exists(Path.Combine(_folder.Path, SaveFolder.FolderName)));

        // The load alone left no folder behind; this change is the first thing that causes a
        // write. With no earlier save to copy, no backup appears.
        session.Player.RaceCount = 1;
        session.Settle();

        Assert.True(File.Exists(SavePath(SaveFolder.SaveFile)));
        Assert.False(File.Exists(SavePath(SaveFolder.Backup0)));
        Assert.Equal(1, session.Save.WritesCompleted);
    }

    [Fact]
    public void Load_then_save_with_a_fixed_clock_gives_the_same_bytes()
    {
        var first = Played("level1", "add-soft:500", "upgrade:upgrade_engine_tune", "settings", "name:Ada");
        var bytes = File.ReadAllBytes(SavePath(SaveFolder.SaveFile));
        var document = SaveFileFormat.Decode(Encoding.ASCII.GetString(bytes), "Veltrand.SaveIntegrity.2026.v1.text");
        Assert.Equal(first.Save.BuildDocument(), document);
        Assert.Contains("\"CarUnits\":[{", document);

        var second = Start();
        Assert.Equal(document, second.Save.BuildDocument());
        // Assigns the value it already has, so the document stays the same and the bytes written
        // next must match the first session's file.
        second.Player.RaceCount = second.Player.RaceCount;
        second.Save.SaveNow();

        Assert.Equal(bytes, File.ReadAllBytes(SavePath(SaveFolder.SaveFile)));
        Assert.Equal("Ada", second.Player.PlayerName);
        Assert.Equal(1500, second.Player.SoftMoney);
        Assert.Single(second.Player.CurrentCar!.PendingUpgrades);
        Assert.Equal(InputMethodCode.Wheel, second.Settings.InputMethod);
    }

    /// <summary>
    /// Each name selects an arm of the switch in the test below. A name without its own arm falls
    /// into the last one, which builds the "not base64" case.
    /// </summary>
    public static TheoryData<string> Damages => new() { "flip body", "flip check", "truncate", "append", "no full stop", "not base64" };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_save_is_kept_and_the_newest_backup_loads_without_rotating(string damage)
    {
        // The first session writes the save and the second loads it successfully, which is what
        // creates Backup0. Without the second start there would be nothing to restore.
        Played("name:Good").Dispose();
        Start().Dispose();
        Assert.True(File.Exists(SavePath(SaveFolder.Backup0)));
        var backup = File.ReadAllBytes(SavePath(SaveFolder.Backup0));
        var good = File.ReadAllText(SavePath(SaveFolder.SaveFile));
        // A save is a base64 body, a full stop and a base64 check. The flips pick "B" when the
        // character is already "A", so the text really changes. The check encodes 32 bytes in 44
        // characters ending in "=", so the flip hits the character before that padding. The last
        // arm pairs an undecodable body with a matching check, so the failure has to come from
        // decoding the body.
        var damaged = damage switch
        {
            "flip body" => (good[0] == 'A' ? "B" : "A") + good[1..],
            "flip check" => good[..^2] + (good[^2] == 'A' ? "B" : "A") + good[^1],
            "truncate" => good[..(good.Length / 2)],
            "append" => good + "A",
            "no full stop" => good.Replace(".", string.Empty, StringComparison.Ordinal),
            _ => "@@@@." + CheckOf("@@@@"),
        };

        File.WriteAllText(SavePath(SaveFolder.SaveFile), damaged);
        // Remembers where the log stands, so that lines from the two earlier sessions, including
        // their backup messages, are not counted.
        var mark = _log.Lines.Count;

        var session = Start();
        var lines = _log.Lines.Skip(mark).ToList();

        Assert.Equal("Good", session.Player.PlayerName);
        Assert.Contains(lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("[save] load error. Try restore save: ", StringComparison.Ordinal));
        Assert.Equal(backup, File.ReadAllBytes(SavePath(SaveFolder.SaveFile)));
        Assert.Equal(damaged, File.ReadAllText(Assert.Single(Directory.GetFiles(SavePath(SaveFolder.DamagedFolderName)))));
        Assert.DoesNotContain(lines, l => l.Message == "[save] Make save backup0");
    }

    [Fact]
    public void With_every_file_damaged_three_restores_end_in_the_defaults_and_keep_each_file()
    {
        Directory.CreateDirectory(SavePath(string.Empty));
        // Each failed load sets its file aside and brings the next backup forward: the save, then
        // Backup0, then Backup1. After the third there is nothing left to try and the defaults
        // stand. GetFiles does not look into subfolders, so the main folder counts as empty
        // although the damaged folder lies inside it.
        foreach (var name in new[] { SaveFolder.SaveFile, SaveFolder.Backup0, SaveFolder.Backup1 })
        {
            File.WriteAllText(SavePath(name), "damaged " + name);
        }

        var session = Start();

        Assert.Equal(3, _log.Lines.Count(l => l.Message.StartsWith("[save] load error", StringComparison.Ordinal)));
        Assert.Equal("Player", session.Player.PlayerName);
        Assert.Empty(Directory.GetFiles(SavePath(string.Empty)));
        Assert.Equal(3, Directory.GetFiles(SavePath(SaveFolder.DamagedFolderName)).Length);
    }

    [Fact]
    public void A_good_load_rotates_the_backups()
    {
        Played("name:One").Dispose();
        Start().Dispose();
        var back0 = File.ReadAllBytes(SavePath(SaveFolder.Backup0));
        // This session first loads One, which rotates the backups, and then saves Two. The last
        // start loads Two, so One moves from Backup0 to Backup1 and Two becomes Backup0.
        Played("name:Two").Dispose();

        Start().Dispose();

        Assert.Equal(back0, File.ReadAllBytes(SavePath(SaveFolder.Backup1)));
        Assert.Equal(File.ReadAllBytes(SavePath(SaveFolder.SaveFile)), File.ReadAllBytes(SavePath(SaveFolder.Backup0)));
    }

    [Fact]
    public void Unknown_records_are_dropped_missing_fields_keep_their_defaults_and_stray_temporary_files_go()
    {
        Directory.CreateDirectory(SavePath(string.Empty));
        var document = "{\"future\":{\"x\":1},\"player\":{\"_playerName\":\"Old\"},\"client/settings\":{\"_musicOn\":false}}";
        File.WriteAllText(SavePath(SaveFolder.SaveFile), SaveFileFormat.Encode(document, "Veltrand.SaveIntegrity.2026.v1.text"));
        File.WriteAllText(SavePath(".save.bin.123.4.tmp"), "half a write");

        var session = Start();

        Assert.Equal("Old", session.Player.PlayerName);
        Assert.Equal(-1, session.Player.CurrentCarIndex);
        Assert.False(session.Settings.MusicOn);
        Assert.True(session.Settings.SoundOn);
        Assert.False(File.Exists(SavePath(".save.bin.123.4.tmp")));
        // Saving builds the document from the records the game knows, so the unknown one
        // disappears from disk at the next write, not at the load.
        session.Save.SaveNow();
        Assert.DoesNotContain("future", SaveFileFormat.Decode(File.ReadAllText(SavePath(SaveFolder.SaveFile)), "Veltrand.SaveIntegrity.2026.v1.text"));
    }

    [Fact]
    public void Focus_loss_and_quit_write_at_once_and_regaining_focus_writes_nothing()
    {
        var session = Start();
        session.Player.SetPlayerName("Quick");

        // No frame runs between the rename and the check, so the write has to finish inside the
        // notification. Quit writes again although nothing changed since.
        session.Lifecycle.NotifyFocus(false);
        Assert.Equal(1, session.Save.WritesCompleted);
        session.Lifecycle.NotifyFocus(true);
        Assert.Equal(1, session.Save.WritesCompleted);
        session.Lifecycle.NotifyQuit();
        Assert.Equal(2, session.Save.WritesCompleted);
    }

    private static string CheckOf(string body)
    {
        // Hashes the body, a full stop and the integrity text as UTF-8, the same check a save
        // carries, so a test can sign a body that the encoder would not produce.
        var sha = System.Security.Cryptography.SHA256.HashData(Encoding.UTF8.GetBytes(body + ".Veltrand.SaveIntegrity.2026.v1.text"));
        return Convert.ToBase64String(sha);
    }
}
