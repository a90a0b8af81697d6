using Veltrand.Core.Data;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Core.l10n;
using Veltrand.Core.Services;
using Veltrand.CoreGamePlay;
using Veltrand.Engine.Application;
using Veltrand.Engine.Content;
using Veltrand.Engine.Entities.Scenes;
using Veltrand.Engine.Tasks;
using Veltrand.Game.Tests.Core.l10n;
using Veltrand.Game.Tests.CoreGamePlay.GameStates;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.GamePlay.GameEvents;
using Veltrand.GamePlay.Services;
using Veltrand.Tests.Shared;

namespace Veltrand.Game.Tests.GamePlay.Services;

/// <summary>
/// The three content services over the real server serving a copy of remote/, a fresh persistent folder and the
/// shipped starter data. Downloads run inline and pauses between attempts are recorded, not waited, so every step
/// ends within its call. <see cref="Restart"/> makes the services again over the same folders and preferences.
/// </summary>
internal sealed class ContentRig : IAsyncDisposable
{
    private readonly TempFolder _folder;
    private readonly FrameScheduler _scheduler = new();
    private readonly ContentServer.ContentServer _server;

    private ContentRig(ContentServer.ContentServer server, TempFolder folder, ServerLog log)
    {
        _server = server;
        _folder = folder;
        Log = log;
        var content = DataFolders.FindContentFolder(AppContext.BaseDirectory)!;
        Folders = new DataFolders(Path.Combine(folder.Path, "data"), Path.Combine(folder.Path, "temp"), content);
        Shipped = new EntitySceneCatalog(Path.Combine(content, "entities"));
        Addresses = new ContentAddresses(server.BaseAddress, new Uri(server.BaseAddress, "bundles/"), new Uri(server.BaseAddress, "ecs/"));
        Downloader = new ContentDownloader(new ContentDownloadOptions { ResponseTimeout = TimeSpan.FromSeconds(5), StallTimeout = TimeSpan.FromSeconds(5) }) { Work = BackgroundWork.Inline };
        // A probe that waits for a network that never comes: a disconnect reads as such and nothing else happens.
        Inet = new CheckInetAccessService(new ConnectivityProbe { IsNetworkReachable = () => false, NextFrame = _ => new TaskCompletionSource().Task });
        Inet.Inject(Graph.Bus);
        Panic = new PanicService(Graph.Manager, () => { });
        Graph.Bus.Subscribe<AllContentDownloadedGameEvent>(_ => Events.Add("downloaded"));
        Graph.Bus.Subscribe<ContentDownloadingFailedGameEvent>(e => Events.Add(e.CriticalError ? "failed critical" : "failed"));
        DataFixtures.UseStarterData();
        LocalizationManager.Reset(new FakeLocalizationPlatform());
        Restart();
    }

    public string Served => Path.Combine(_folder.Path, "served");

    public DataFolders Folders { get; }

    public EntitySceneCatalog Shipped { get; }

    public ContentAddresses Addresses { get; }

    public ContentDownloader Downloader { get; }

    public StateGraph Graph { get; } = new();

    public CheckInetAccessService Inet { get; }

    public PanicService Panic { get; }

    public DevicePreferences Preferences { get; } = new(null);

    public ServerLog Log { get; }

    public List<string> Events { get; } = [];

    public List<TimeSpan> Pauses { get; } = [];

    public string VersionString { get; set; } = "1.0.0";

    public ContentSceneSource Scenes { get; private set; } = null!;

    public ContentBundleManager Bundles { get; private set; } = null!;

    public EcsContentDownloadService Ecs { get; private set; } = null!;

    public ContentDownloadingManager Manager { get; private set; } = null!;

    public static async Task<ContentRig> StartAsync()
    {
        var folder = new TempFolder();
        var repository = DataFolders.FindRepositoryRoot(AppContext.BaseDirectory)!;
        var remote = Path.Combine(repository, "remote");
        foreach (var file in Directory.EnumerateFiles(remote, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(folder.Path, "served", Path.GetRelativePath(remote, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        var log = new ServerLog();
        var server = await ContentServer.ContentServer.StartAsync(new ContentServer.ContentServerOptions
        {
            Root = Path.Combine(folder.Path, "served"),
            Address = new Uri("http://127.0.0.1:0/"),
            Log = line => log.Add(line),
        });
        return new ContentRig(server, folder, log);
    }

    /// <summary>Requests under <paramref name="prefix"/> ("/ecs/") so far.</summary>
    /// <summary>GET requests under <paramref name="prefix"/>, once every request answered so far is logged.</summary>
    public async Task<int> RequestsAsync(string prefix)
    {
        await _server.WhenIdleAsync().WaitAsync(TimeSpan.FromMinutes(1));
        return Log.Lines.Count(l => l.Contains(" GET " + prefix, StringComparison.Ordinal));
    }

    public ContentServer.ContentFaultPlan Faults => _server.Faults;

    /// <summary>New services over the same folders and preferences, as after a restart of the game.</summary>
    public void Restart()
    {
        Scenes = new ContentSceneSource(Shipped);
        Bundles = new ContentBundleManager(Inet, Preferences, new GameRandom(7), Addresses, Folders, Downloader)
        {
            Delay = (pause, _) =>
            {
                Pauses.Add(pause);
                return Task.CompletedTask;
            },
        };
        Ecs = new EcsContentDownloadService(Panic, Inet, Preferences, Addresses, Folders, Scenes, Downloader) { VersionString = () => VersionString };
        Manager = new ContentDownloadingManager(Bundles, Ecs, new DatabaseCacheService(Graph.Bus, _scheduler.Clock), Graph.Bus);
    }

    /// <summary>The start-up groups of the two services.</summary>
    public async Task StartUpAsync()
    {
        await Bundles.InitializeAsync();
        await Ecs.InitializeAsync();
    }

    /// <summary>The download as the download screen runs it.</summary>
    public async Task DownloadAsync()
    {
        await Manager.PrepareLoadContentAsync(CancellationToken.None);
        await Manager.LoadContentAsync(CancellationToken.None);
    }

    public async ValueTask DisposeAsync()
    {
        await _server.DisposeAsync();
        Downloader.Dispose();
        LocalizationManager.Reset(new DefaultLocalizationPlatform(null));
        DataBase.ResetForTests(null);
        _folder.Dispose();
    }
}
