using System.Globalization;
using Veltrand.Core;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Core.Services;
using Veltrand.Ecs;
using Veltrand.Engine.Analytics;
using Veltrand.Engine.Application;
using Veltrand.Engine.DependencyInjection;
using Veltrand.Engine.Hosting;
using Veltrand.Engine.Notifications;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Store;
using Veltrand.Engine.Tasks;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data;
using Veltrand.GamePlay.SaveSystem;
using Veltrand.GamePlay.Services;

namespace Veltrand.Tools.Meta;

/// <summary>
/// The player's services headless, as the game wires them, on one persistent folder: a container with the
/// game's rows of the bus, the player, the save and the races (and, when asked, the economy), a fixed clock, the
/// folder's preferences, a seeded random source, a scene manager and the simulation world on the session's own frame loop and
/// main-thread scheduler. The design data must be set up first. File work and streaming run inline unless asked
/// otherwise, so a run is a pure function of its folder, clock, seed and steps. Scenes and tracks come from
/// <c>contentFolder</c> when given.
/// </summary>
public sealed class MetaSession : IDisposable
{
    private const int MaxFrames = 100_000;
    private static readonly TimeSpan FrameTime = TimeSpan.FromMilliseconds(16);

    // The game's services a session has: the player, the save and its participants, the races, their bus, camera target and pause.
    private static readonly HashSet<string> PlayerServices =
    [
        "MetaPlayer", "ClientSettings", "OffersManager", "RaceTimeService", "RacesManager", "NotificationManager", "RaceStats",
        "SaveManager", "TournamentManager", "KyAdsManager", "GameEventBroker", "SoundSubSystem", "GameSoundService",
        "ReadinessService", "DataBaseExSaver", "ScenesService", "RewardDicerService", "LootBoxManager", "GamePauseService",
        "RaceCameraTargetInfo",
    ];

    // The economy on top of the player's state.
    private static readonly string[] EconomyServices =
    [
        "StoreService", "PlayerLevelTracker", "ItemCraftService", "ItemCraftCarUnitAcceptor", "CarUnitManager", "LootBoxService",
        "CongratulationsManager", "AutoOpenLootBoxService", "KyIapManager", "HandleBankPurchase", "HandleOfferPurchase",
    ];

    private readonly FrameScheduler _scheduler = new();
    private readonly FrameLoop _loop = new();
    private readonly IDisposable _installation;

    /// <summary>
    /// The economy services join when <paramref name="economySeed"/> is given, their random source seeded with it;
    /// without them the races manager gets the reward cards and dice alone. <paramref name="bindings"/> come after the
    /// session's own (a test's stand-ins); a binding of a type bound already replaces it.
    /// </summary>
    public MetaSession(string persistentFolder, MetaTime now, bool inlineFiles = true, uint? economySeed = null, string? contentFolder = null, Action<DiBinder>? bindings = null)
    {
        _installation = _scheduler.Install();
        Clock = new FixedClock { Now = now };
        Lifecycle = new ApplicationLifecycle();
        var folders = new DataFolders(persistentFolder, Path.Combine(persistentFolder, "temp"), Path.Combine(persistentFolder, "read-only"));
        Preferences = new DevicePreferences(Path.Combine(persistentFolder, DevicePreferences.FileName));
        Scenes = new SceneManager(_loop, new SceneLibrary(contentFolder == null ? null : Path.Combine(contentFolder, "scenes"))) { Work = BackgroundWork.Inline };
        var seed = economySeed ?? 1;
        var worlds = contentFolder == null
            ? new RaceWorldOptions { Work = BackgroundWork.Inline, Seed = seed }
            : RaceWorldOptions.FromContentFolder(contentFolder, DesignDataStore.Create(Path.Combine(contentFolder, "data"))) with { Work = BackgroundWork.Inline, Seed = seed };
        Confirmation = new ScriptedPurchaseConfirmation();
        Store = new DesktopStore(folders, Confirmation);

        // Numbered along the folder's ledger, so a run repeats and a later run never reuses an id.
        Store.TransactionIds = () => "desktop-" + (Store.Transactions.Count + 1).ToString("D6", CultureInfo.InvariantCulture);
        Container = DiContainer.Build([], b =>
        {
            GameServiceRows.BindSome(b, economySeed == null ? PlayerServices : [.. PlayerServices, .. EconomyServices]);
            GameServiceRows.BindSupport(b);
            if (economySeed != null)
            {
                // The granted transactions: the last save record, as in the game.
                b.BindSelfAndInterfaces<PurchaseHistory>();
            }
            b.BindInstance(new GameRandom(seed));
            b.BindInstance(Clock).As(typeof(MetaTimeService));
            b.BindInstance(_scheduler.Clock);
            b.BindInstance(_loop);
            b.BindInstance(Scenes);
            b.BindInstance(worlds);
            b.BindInstance(folders);
            b.BindInstance(Preferences).AsInterfaces();
            b.BindInstance(Lifecycle).AsInterfaces();
            b.BindInstance(Notifications).As(typeof(INotificationLayer));
            b.BindInstance(Store).As(typeof(IStore));
            bindings?.Invoke(b);
        });
        Save = Container.Resolve<SaveManager>();
        Save.Folder.RunInline = inlineFiles;
        Player = Container.Resolve<MetaPlayer>();
        Settings = Container.Resolve<ClientSettings>();
        Bus = Container.Resolve<IGameEventListener>();
    }

    /// <summary>The game time of one <see cref="Frame"/>.</summary>
    public static double FrameSeconds => FrameTime.TotalSeconds;

    public DiContainer Container { get; }

    public FixedClock Clock { get; }

    public ApplicationLifecycle Lifecycle { get; }

    public DevicePreferences Preferences { get; }

    public SaveManager Save { get; }

    public MetaPlayer Player { get; }

    public ClientSettings Settings { get; }

    public IGameEventListener Bus { get; }

    /// <summary>The desktop store on the folder's ledger; the store client joins with the economy.</summary>
    public DesktopStore Store { get; }

    /// <summary>The store's purchase dialogue: buys unless told otherwise.</summary>
    public ScriptedPurchaseConfirmation Confirmation { get; }

    public SceneManager Scenes { get; }

    /// <summary>The notification layer the session's notification service schedules on (in memory, as on a desktop).</summary>
    public DesktopNotificationLayer Notifications { get; } = new();

    /// <summary>A service of the session's container.</summary>
    public T Service<T>()
        where T : class => Container.Resolve<T>();

    /// <summary>Runs the start-up steps of the save and of the services that load design data, to their end.</summary>
    public void Load()
    {
        Run(Container.Resolve<NotificationManager>().InitializeAsync());
        Run(Save.InitializeAsync());
        Run(Container.Resolve<RacesManager>().InitializeAsync());
        Run(Container.Resolve<TournamentManager>().InitializeAsync());
        if (Container.TryResolve<StoreService>() is { } store)
        {
            Run(store.InitializeAsync());
        }

        foreach (var handler in Container.ResolveAll<IPurchaseHandler>())
        {
            if (handler is IAsyncInitializable loading)
            {
                Run(loading.InitializeAsync());
            }
        }
    }

    /// <summary>
    /// Starts the store client as its start-up group does, with the analytics device id of the folder, and runs
    /// frames until the store is ready: purchases left open by an earlier run are handed over again meanwhile.
    /// </summary>
    public KyIapManager StartStore()
    {
        var iap = Container.Resolve<KyIapManager>();
        if (iap.IsPurchasingInitialized)
        {
            return iap;
        }

        new AppMetricaClient(DiscardingAnalyticsSink.Instance, Preferences, BackgroundWork.Inline).RequestDeviceId((id, _) => Player.AppMetricaKey = id);
        Run(iap.InitializeAsync());
        Run(iap.StartTask);
        if (!iap.IsPurchasingInitialized)
        {
            throw new InvalidOperationException("[meta] the store did not start");
        }

        // What an earlier run left open is handed over at the start: its grants reach the save first.
        for (var i = 0; i < 10_000 && ReferenceEquals(Container.Resolve<IStore>(), Store) && Store.OpenTransactions.Count > 0; i++)
        {
            Frame();
            if (!Save.Folder.RunInline)
            {
                Thread.Yield();
            }
        }

        Settle();
        return iap;
    }

    /// <summary>One frame: the loop (scene objects and the simulation world), the scheduler's waits and posts, then the container's tick (the profile's).</summary>
    public void Frame()
    {
        _loop.RunFrame(FrameTime.TotalSeconds);
        _scheduler.Update(FrameTime);
        Container.Tick();
    }

    /// <summary>Frames until no save is waiting or running.</summary>
    public void Settle()
    {
        Frame();
        for (var i = 0; i < MaxFrames && Save.IsSaving; i++)
        {
            Frame();
        }
    }

    /// <summary>Frames until <paramref name="task"/> ends; its failure is thrown.</summary>
    public void Run(Task task)
    {
        for (var i = 0; i < MaxFrames && !task.IsCompleted; i++)
        {
            Frame();
            if (!task.IsCompleted && !Save.Folder.RunInline)
            {
                // Worker-thread file work posts its end to the main thread: give it the time to arrive.
                Thread.Yield();
            }
        }

        if (!task.IsCompleted)
        {
            throw new TimeoutException("[meta] a step did not finish");
        }

        task.GetAwaiter().GetResult();
    }

    /// <summary>Frames until no purchase waits for the store and the desktop store has no open transaction.</summary>
    public void RunUntilClosed()
    {
        var iap = Container.Resolve<KyIapManager>();
        for (var i = 0; i < MaxFrames && (iap.PurchaseInProgress || Store.OpenTransactions.Count > 0); i++)
        {
            Frame();
            if (!Save.Folder.RunInline)
            {
                Thread.Yield();
            }
        }

        if (iap.PurchaseInProgress || Store.OpenTransactions.Count > 0)
        {
            throw new TimeoutException("[meta] a purchase did not close");
        }

        Settle();
    }

    public void Dispose()
    {
        Container.Dispose();
        Scenes.Dispose();
        _installation.Dispose();
    }

    /// <summary>"Now" that only the session moves.</summary>
    public sealed class FixedClock : MetaTimeService
    {
        public MetaTime Now { get; set; }

        public override MetaTime Time => Now;
    }
}
