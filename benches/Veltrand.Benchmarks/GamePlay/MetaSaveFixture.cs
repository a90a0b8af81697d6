/*
 * Builds real profile services over the shipped design data, for benchmarks that tick or save a
 * profile. The constructor runs in dependency order: design data, folder, services, save
 * initialisation, then cars and upgrades. Async steps are waited for in place, so a constructed
 * fixture is ready to use. The owner must dispose it to remove the folder.
 */
using Veltrand.Core.Data;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Core.Services;
using Veltrand.Engine.Application;
using Veltrand.Engine.Audio;
using Veltrand.Engine.Hosting;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.SaveSystem;
using Veltrand.GamePlay.Services;
using Veltrand.Presentation.Audio;

namespace Veltrand.Benchmarks.GamePlay;

/// <summary>A loaded profile with <see cref="CarCount"/> cars of the starter models and its save manager, on a temporary folder.</summary>
internal sealed class MetaSaveFixture : IDisposable
{
    public const int CarCount = 20;
    public const string Integrity = "Veltrand.SaveIntegrity.2026.v1.text";

    public MetaSaveFixture()
    {
        var content = DataFolders.FindContentFolder(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folder");
        // The store must be set before the preload, and both must precede the GetAllData calls
        // below.
        DataBase.SetAssetStore(DesignDataStore.Create(Path.Combine(content, "data")));
        DataBase.PreloadSingletons().GetAwaiter().GetResult();
        DataBaseEx.EnsureRegistered();
        // The process id keeps parallel benchmark processes apart; fixtures within one process
        // share this path.
        Folder = Path.Combine(Path.GetTempPath(), "veltrand-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(Folder);

        var bus = new GameEventBroker();
        var clock = new FixedClock();
        Player = new MetaPlayer(bus, clock, LoggingNotificationManager.Create(clock));
        var participants = new IPersistent[] { Player, new ClientSettings(bus, new GameSoundService(new SoundSubSystem(AudioEngine.Silent(), new FrameLoop()), bus)), new OffersManager(bus, bus, clock, Player), new DataBaseExSaver(Player) };
        Save = new SaveManager(bus, bus, participants, new SaveFolder(Folder, runInline: true), clock, () => Integrity);
        Save.InitializeAsync().GetAwaiter().GetResult();
        var models = DataBase.GetAllData<CarData>();
        // Models repeat when there are fewer than CarCount: with three, cars 0 to 5 get models 0,
        // 1, 2, 0, 1, 2. At least one CarData must exist, or the remainder divides by zero.
        for (var i = 0; i < CarCount; i++)
        {
            Player.AddCar(RovakDesc.CreateInstance(new CarInstanceTemplate { Car = models[i % models.Length] }), i == 0);
        }

        foreach (var car in Player.Cars)
        {
            car.AddUpgrade(DataBase.GetAllData<CarUpgradeData>()[0], clock.Time);
        }
    }

    public string Folder { get; }

    public MetaPlayer Player { get; }

    public SaveManager Save { get; }

    public void Dispose() => Directory.Delete(Folder, recursive: true);

    private sealed class FixedClock : MetaTimeService
    {
        /// <summary>
        /// Constant, so the upgrades added above stay at the same age however many ticks are
        /// measured.
        /// </summary>
        public override MetaTime Time => new(1_798_279_200_000);
    }
}
