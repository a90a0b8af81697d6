using Veltrand.AbTestTool;
using Veltrand.Analytics;
using Veltrand.ContentSystem;
using Veltrand.Core.Data;
using Veltrand.Core.GameEvents;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Core.l10n;
using Veltrand.Core.Services;
using Veltrand.CoreGamePlay;
using Veltrand.CoreGamePlay.GameEvents;
using Veltrand.DebugPanel;
using Veltrand.Ecs;
using Veltrand.Engine.Analytics;
using Veltrand.Engine.Application;
using Veltrand.Engine.Assets;
using Veltrand.Engine.Content;
using Veltrand.Engine.DependencyInjection;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Entities.Scenes;
using Veltrand.Engine.Hosting;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tasks;
using Veltrand.Experimental.Quality;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.SaveSystem;
using Veltrand.GamePlay.States;
using Veltrand.UI.UIBase;

namespace Veltrand;

/// <summary>
/// The game's composition root, the same for the window, headless runs and tests: the platform services, the
/// design-data store, the analytics and attribution clients, then the game container from the platform and the
/// installer assets of the <see cref="InstallerCatalog"/>, the scene contexts that give scenes their containers,
/// and last the boot scene; the game's first scene is the launch gate, which builds all this only on a supported
/// system and otherwise shows the notice of an unsupported one. Every service exists once, made while the container is built. Main thread.
/// </summary>
public sealed class CompositionRoot : IDisposable
{
    /// <summary>The first scene: its launch gate decides between the game and the notice of an unsupported system.</summary>
    public const string LaunchScene = "Launch";

    public const string BootScene = "Boot";

    /// <summary>The template of the developer panel, kept for the whole run.</summary>
    public const string DeveloperPanelTemplate = "services/TestGui";

    private static readonly string[] InstallerLabels = ["data"];

    private readonly List<IDisposable> _owned = [];
    private Subscriptions _subscriptions;

    private CompositionRoot(PlatformServices platform)
    {
        Platform = platform;
        _owned.Add(platform);
    }

    public PlatformServices Platform { get; }

    /// <summary>The installers scene contexts may name: the game container's and the race container's.</summary>
    public InstallerCatalog Installers { get; } = new();

    /// <summary>The game container; never built on a system the launch gate turns away.</summary>
    public DiContainer Container { get; private set; } = null!;

    public SceneContexts SceneContexts { get; private set; } = null!;

    /// <summary>Why the game cannot go on: a failed start-up step or the panic state; null while it can.</summary>
    public string? Failure { get; private set; }

    /// <summary>
    /// Builds the game on <paramref name="host"/> with the content of <paramref name="folders"/> and loads the boot
    /// scene. A build that fails (a missing template or state asset, a service that cannot be made) throws, naming
    /// what is missing, and leaves nothing running.
    /// </summary>
    public static CompositionRoot Start(GameHost host, DataFolders folders, CompositionRootOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(folders);
        options ??= new CompositionRootOptions();
        var root = new CompositionRoot(StartPlatform(host, folders, options.LogToFile, out var store));
        try
        {
            root.StartAnalytics(host, folders, options);
            if (options.FirstScene == BootScene)
            {
                root.Launch(host, folders, store, options);
            }
            else
            {
                root.Build(host, folders, store, options);
            }
        }
        catch
        {
            root.Dispose();
            throw;
        }

        return root;
    }

    /// <summary>
    /// The platform services around <paramref name="host"/> (log file, preferences, main thread) and the stores every
    /// scene reads from its first frame on: the design data and the localization platform. Developer scenes, which
    /// compose their own worlds, start with this alone.
    /// </summary>
    public static PlatformServices StartPlatform(GameHost host, DataFolders folders, bool logToFile = true) => StartPlatform(host, folders, logToFile, out _);

    private static PlatformServices StartPlatform(GameHost host, DataFolders folders, bool logToFile, out FileAssetStore store)
    {
        ArgumentNullException.ThrowIfNull(host);
        var platform = PlatformServices.ForHost(host, folders, logToFile);

        // Headless, the design data loads inline like every other background work, so a run is the same frame by frame.
        store = DesignDataStore.Create(folders.DesignData);
        store.Work = host.Scenes.Work;
        DataBase.SetAssetStore(store);
        LocalizationManager.Reset(new DefaultLocalizationPlatform(platform.Preferences));
        return platform;
    }

    public void Dispose()
    {
        _subscriptions.Dispose();
        for (var i = _owned.Count - 1; i >= 0; i--)
        {
            _owned[i].Dispose();
        }

        _owned.Clear();
    }

    private static T LoadInstaller<T>()
        where T : DataObject
    {
        var found = DataBase.GetAllDataWithLabels<T>(InstallerLabels);
        return found.Length == 1
            ? found[0]
            : throw new InvalidOperationException($"[root] the design data needs exactly one {typeof(T).Name} asset labelled \"data\", it has {found.Length}");
    }

    // The analytics clients and the A/B-test tool serve the notice of an unsupported system too.
    private void StartAnalytics(GameHost host, DataFolders folders, CompositionRootOptions options)
    {
        var sink = options.AnalyticsSink ?? OpenAnalyticsFile(folders);
        var clients = new AnalyticsClients(sink, Platform.Preferences, host.Scenes.Work);
        _owned.Add(AnalyticsBackend.Use(clients, BuildProfileVars.Instance));
        FunnelState.Use(Platform.Preferences);

        // The A/B-test tool starts by itself once the first scene is in, whatever the services are doing.
        _owned.Add(AbTest.Use(folders, Platform.Preferences, options.Seed ?? (uint)PlatformClock.ClockSeed, host.Scenes.Work));
        Action<Scene, LoadSceneMode>? first = null;
        first = (_, _) =>
        {
            host.Scenes.SceneLoaded -= first;
            AbTest.AutoInit();
        };
        host.Scenes.SceneLoaded += first;
    }

    // The first scene's launch gate builds the game, or shows the notice with the platform's services alone.
    private void Launch(GameHost host, DataFolders folders, FileAssetStore store, CompositionRootOptions options)
    {
        var launch = host.Scenes.LoadScene(LaunchScene);
        var gate = launch.RootObjects.Select(o => o.GetComponentInChildren<BootLoader>(true)).FirstOrDefault(g => g != null)
            ?? throw new InvalidOperationException($"[root] the scene '{LaunchScene}' has no {nameof(BootLoader)}");
        gate.Run(
            () => Build(host, folders, store, options),
            () =>
            {
                var platform = DiContainer.Build([Platform]);
                _owned.Add(platform);
                host.Scenes.ComponentInitializer = platform.ComponentInitializer;
            });
    }

    private void Build(GameHost host, DataFolders folders, FileAssetStore store, CompositionRootOptions options)
    {
        _owned.Add(QualityStartup.Start(host.Scenes, Platform.Preferences, options.Quality));

        Installers.Register(nameof(GameStateManagerInstaller), LoadInstaller<GameStateManagerInstaller>);
        Installers.Register(nameof(RaceServicesInstaller), LoadInstaller<RaceServicesInstaller>);
        var shipped = RaceWorldOptions.FromContentFolder(folders.ReadOnly, store);
        var scenes = new ContentSceneSource(shipped.Content!.Scenes);
        var downloader = new ContentDownloader(ContentTimeouts(store)) { Work = host.Scenes.Work };
        _owned.Add(downloader);
        var raceWorlds = shipped with
        {
            Content = new EntityContent(shipped.Content.Types, shipped.Content.Blobs, scenes),
            Seed = options.Seed,
            Work = host.Scenes.Work,
            Input = host.Devices,
            Installers = [Installers.Create(nameof(RaceServicesInstaller))],
        };
        Installers.Register(nameof(GameServicesInstaller), () =>
        {
            var installer = LoadInstaller<GameServicesInstaller>();
            installer.Templates = host.Scenes.Library;
            installer.RaceWorlds = raceWorlds;
            installer.Seed = options.Seed;
            installer.Content = new ContentServices(ContentAddresses.FromStore(store, options.ContentUrl), scenes, downloader);
            return installer;
        });

        IInstaller[] installers = [Platform, Installers.Create(nameof(GameServicesInstaller)), Installers.Create(nameof(GameStateManagerInstaller))];
        Container = DiContainer.Build(options.DeveloperPanel ? [.. installers, new TestPanelInstaller()] : installers);
        _owned.Add(Container);
        _owned.Add(Container.AttachTo(host.Loop));
        Container.Resolve<SaveManager>().Folder.RunInline = host.Scenes.Work.IsInline;

        var events = Container.Resolve<IGameEventListener>();
        var panic = Container.Resolve<PanicService>();
        _subscriptions += events.Subscribe<InitializationErrorGameEvent>(e => Failure ??= "[asyncinit] start-up failed: " + e.Message);
        _subscriptions += events.Subscribe<GameStateActivatedGameEvent>(e =>
        {
            if (e.NewGameState is PanicState)
            {
                Failure ??= "[panic] " + panic.PanicText;
            }
        });

        // The design data is read later in the boot: the race screen's configuration is looked up at each opening.
        if (options.NoHud)
        {
            Container.Resolve<UIViewManager>().Refuse(() => ViewConfigStore.Instance?.RaceScreen.Asset);
        }

        SceneContexts = new SceneContexts(Container, host.Scenes, Installers);
        _owned.Add(SceneContexts);
        if (options.DeveloperPanel)
        {
            host.Scenes.InstantiateKept<TestGuiComponent>(host.Scenes.Library.Template(DeveloperPanelTemplate), Container.ComponentInitializer);
        }

        host.Scenes.LoadScene(options.FirstScene);
    }

    // A frame-stepped run (headless, fixed frames) takes its downloads at 240 KB a second of game time, so the
    // download screen's bar moves through the frames as it does on a phone, and every run the same way.
    private const long InlineBytesPerFrame = 4 * 1024;

    private static ContentDownloadOptions ContentTimeouts(FileAssetStore store) =>
        store.LoadAll<GameSettings>(["data"]).FirstOrDefault() is { } settings
            ? new ContentDownloadOptions { ResponseTimeout = TimeSpan.FromSeconds(settings.ContentResponseTimeout), StallTimeout = TimeSpan.FromSeconds(settings.ContentStallTimeout), InlineBytesPerFrame = InlineBytesPerFrame }
            : new ContentDownloadOptions { InlineBytesPerFrame = InlineBytesPerFrame };

    // The file sits beside the log; without a writable folder the run reports nowhere rather than not at all.
    private IAnalyticsSink OpenAnalyticsFile(DataFolders folders)
    {
        try
        {
            var file = JsonLinesAnalyticsSink.Open(folders.Persistent);
            _owned.Add(file);
            return file;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"[analytics] no {JsonLinesAnalyticsSink.FileName} in {folders.Persistent}: {e.Message}");
            return DiscardingAnalyticsSink.Instance;
        }
    }
}
