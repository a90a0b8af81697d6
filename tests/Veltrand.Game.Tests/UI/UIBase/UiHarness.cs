using System.Numerics;
using Veltrand.Core.Data;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Core.Services;
using Veltrand.Core.l10n;
using Veltrand.CoreGamePlay.Data;
using Veltrand.Engine.Application;
using Veltrand.Engine.DependencyInjection;
using Veltrand.Engine.Hosting;
using Veltrand.Engine.Input;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Store;
using Veltrand.Engine.Tasks;
using Veltrand.Engine.UI;
using Veltrand.Game.Tests.Core.l10n;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.Game.Tests.UI.Garage;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Services;
using Veltrand.Presentation.Audio;
using Veltrand.Tests.Shared;
using Veltrand.UI.Bank;
using Veltrand.UI.UIBase;

namespace Veltrand.Game.Tests.UI.UIBase;

/// <summary>
/// The interface root of the shipped content on a headless host whose input is scripted, with the services the view
/// manager needs and the starter design data; templates of a test come in memory under "test/". Asked for, the bank's
/// services join the views' container (<see cref="BankServices"/>: the desktop store's ledger and the save in a folder
/// of the harness's own). Frames run at 1/60 s; the host's scheduler is the main thread's while the harness lives.
/// </summary>
public sealed class UiHarness : IDisposable
{
    /// <summary>A view root that takes no Back ("test/Plain") and one that closes on Back ("test/Closable").</summary>
    public static readonly (string Name, string Json)[] ViewTemplates =
    [
        ("test/Plain", View("Plain")),
        ("test/Closable", View("Closable", """{ "type": "ClosableView" }""")),
        ("test/Target", View("Target", null, """, "children": [ { "name": "Spot", "components": [ { "type": "RectTransform" }, { "type": "Identifiable", "fields": { "Id": "spot" } } ] } ]""")),
    ];

    private static readonly string Content = DataFolders.FindContentFolder(AppContext.BaseDirectory)!;

    private readonly IDisposable _mainThread;
    private readonly string _previousL10nFolder = LocalizationUtils.DataFolder;
    private readonly List<(UIViewConfig Config, bool Opened)> _events = [];
    private readonly TempFolder _folder = new();
    private Subscriptions _subscriptions;

    public UiHarness(params (string Name, string Json)[] templates)
        : this(null, false, templates)
    {
    }

    /// <param name="bank">With the bank's services: a test that opens the bank or buys.</param>
    /// <param name="templates">Templates of the test, by name.</param>
    public UiHarness(bool bank, params (string Name, string Json)[] templates)
        : this(null, bank, templates)
    {
    }

    /// <param name="viewServices">As in the primary constructor.</param>
    /// <param name="templates">Templates of the test, by name.</param>
    public UiHarness(Action<DiBinder, UIViewManager>? viewServices, params (string Name, string Json)[] templates)
        : this(viewServices, false, templates)
    {
    }

    /// <param name="viewServices">
    /// Services the views may ask for beyond the harness's own, bound in a child container that also holds the view
    /// manager (as the game's container does): views are injected from it.
    /// </param>
    /// <param name="bank">With the bank's services and the congratulations' queue in the views' container.</param>
    /// <param name="templates">Templates of the test, by name.</param>
    public UiHarness(Action<DiBinder, UIViewManager>? viewServices, bool bank, params (string Name, string Json)[] templates)
    {
        Data = DataFixtures.UseStarterDataWithFixtures();
        SingletonDataObject<ViewConfigStore>.ResetInstanceCache();
        SingletonDataObject<CarUISettings>.ResetInstanceCache();
        SingletonDataObject<UiStrings>.ResetInstanceCache();
        LocalizationUtils.DataFolder = Content;
        LocalizationManager.Reset(new FakeLocalizationPlatform(stored: "English")).Init();
        var library = new SceneLibrary(Path.Combine(Content, "scenes"));
        foreach (var (name, json) in ViewTemplates.Concat(templates))
        {
            library.Add(name, json);
        }

        Host = new GameHost(library, Input, work: BackgroundWork.Inline);
        Host.Ui.Events.UseMouse = false;
        _mainThread = Host.Scheduler.Install();
        Host.Scenes.CreateScene("ui");
        Host.Scenes.UrlOpener = Urls;
        Container = DiContainer.Build([], b =>
        {
            b.BindInstance(Broker).As<IGameEventSender>().As<IGameEventListener>().As<IGameEventPool>();
            b.BindInstance(Host.Scenes);
            b.BindSelf<GamePauseService>();
            b.BindSelf<IdentifiableService>();
            b.BindSelf<InjectingPrefabInstanceFactory>().As<IPrefabInstanceFactory>();
            b.BindSelf<MetaTimeService>();
            b.Bind<ISoundSubSystem, SoundSubSystem>();
            b.BindSelf<GameSoundService>();
            b.Bind<INotificationManager, LoggingNotificationManager>();
            b.BindSelf<MetaPlayer>();
            b.BindSelf<ClientSettings>();
            b.BindInstance(new GameRandom(7));
            b.BindSelf<OffersManager>();
            b.BindSelf<KyAdsManager>();
        });
        Container.Resolve<MetaPlayer>().Init();
        _subscriptions += Broker.Subscribe<UIViewActivatedGameEvent>(e => _events.Add((e.Config!, true)));
        _subscriptions += Broker.Subscribe<UIViewDeactivatedGameEvent>(e => _events.Add((e.Config!, false)));
        var factory = Container.Resolve<IPrefabInstanceFactory>();
        Manager = factory.Instantiate<UIViewManager>(library.Template("ui/InterfaceRoot"));
        Views = Container.CreateChild([], b =>
        {
            b.BindInstance(Manager);

            // The lobby, the mode popup and the race start open the garage: its services are there for every test.
            GarageRig.Bind(b);
            if (bank)
            {
                b.BindSelf<ReadinessService>();
                b.BindSelf<CongratulationsManager>();
                b.BindSelf<PopupManager>();
                BankServices.Bind(b, library, _folder.Path);
            }

            viewServices?.Invoke(b, Manager);
        });
        if (bank)
        {
            Views.Resolve<PopupManager>().Initialize();
        }

        ((InjectingPrefabInstanceFactory)factory).Inject(Views);
        factory.Instantiate<BackButtonController>(library.Template("ui/BackButtonController"), Manager.SceneObject);
        Frame();
    }

    public ScriptedInputBackend Input { get; } = new();

    /// <summary>The starter design data, with a layer for assets a test makes.</summary>
    internal FixtureStore Data { get; }

    public GameHost Host { get; }

    public GameEventBroker Broker { get; } = new();

    public DiContainer Container { get; }

    /// <summary>The container the views are injected from: <see cref="Container"/>'s child with the view manager.</summary>
    public DiContainer Views { get; }

    public UIViewManager Manager { get; }

    public GamePauseService Pause => Container.Resolve<GamePauseService>();

    public ViewConfigStore Store => ViewConfigStore.Instance!;

    public MetaPlayer Player => Container.Resolve<MetaPlayer>();

    public ClientSettings ClientSettings => Container.Resolve<ClientSettings>();

    public KyIapManager Iap => Views.Resolve<KyIapManager>();

    public DesktopStore PlatformStore => Views.Resolve<DesktopStore>();

    public PurchaseConfirmationPopup PurchasePopup => Views.Resolve<PurchaseConfirmationPopup>();

    public BlackoutOverlay Blackout => Views.Resolve<BlackoutOverlay>();

    public OffersManager Offers => Views.Resolve<OffersManager>();

    public CongratulationsManager Congratulations => Views.Resolve<CongratulationsManager>();

    /// <summary>The addresses opened so far (nothing opens for real).</summary>
    public LoggingUrlOpener Urls { get; } = new();

    /// <summary>The view events so far, in order: the configuration and whether it opened.</summary>
    public IReadOnlyList<(UIViewConfig Config, bool Opened)> ViewEvents => _events;

    public static UIViewConfig Config(string name, UIViewType type, string template = "test/Plain", bool modal = false, params UIViewConfig[] shared) =>
        DataFixtures.Make<UIViewConfig>(name, c =>
        {
            c.UIViewType = type;
            c.ViewAsset = template;
            c.Modal = modal;
            c.SharedWidgets = shared.Length == 0 ? null : [.. shared.Select(s => new DataId<UIViewConfig>(s))];
        });

    /// <summary>
    /// One frame, with the host's scheduler as the thread's context from now on: work resumed in frames and the test's
    /// own calls after the first frame stay on the frames, outside the test framework's count of pending work.
    /// </summary>
    public void Frame()
    {
        SynchronizationContext.SetSynchronizationContext(Host.Scheduler.Context);
        Host.RunFrame(1.0 / 60);
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Frame();
        }
    }

    /// <summary>Runs frames until <paramref name="task"/> ends, at most <paramref name="limit"/>.</summary>
    public void RunUntil(Task task, int limit = 10)
    {
        for (var i = 0; i < limit && !task.IsCompleted; i++)
        {
            Frame();
        }
    }

    /// <summary>Holds the keys and pad buttons given (none: releases all) for the next frame, then runs it.</summary>
    public void Press(Key[]? keys = null, GamepadButton[]? buttons = null, Vector2? stick = null)
    {
        foreach (var key in Enum.GetValues<Key>())
        {
            Input.Next.SetKey(key, keys?.Contains(key) == true);
        }

        Input.Next.GamepadConnected = true;
        foreach (var button in Enum.GetValues<GamepadButton>())
        {
            Input.Next.SetGamepadButton(button, buttons?.Contains(button) == true ? 1f : 0f);
        }

        Input.Next.SetGamepadAxis(GamepadAxis.LeftStickX, stick?.X ?? 0f);
        Input.Next.SetGamepadAxis(GamepadAxis.LeftStickY, stick?.Y ?? 0f);
        Frame();
    }

    /// <summary>A tap of one key or pad button: down for a frame, then up for a frame.</summary>
    public void Tap(Key? key = null, GamepadButton? button = null)
    {
        Press(key is { } k ? [k] : null, button is { } b ? [b] : null);
        Press();
    }

    /// <summary>
    /// Every control the arrow keys reach, through the view manager, from the one the first key selects: each
    /// control reached is selected again and stepped up, down, left and right.
    /// </summary>
    public HashSet<SceneObject> ReachedByKeys()
    {
        var events = Host.Ui.Events;
        events.SetSelected(null);
        Tap(Key.Down);
        var reached = new HashSet<SceneObject>();
        var queue = new Queue<SceneObject>();
        if (events.Selected is { } first)
        {
            reached.Add(first);
            queue.Enqueue(first);
        }

        while (queue.TryDequeue(out var from))
        {
            foreach (var key in (Key[])[Key.Up, Key.Down, Key.Left, Key.Right])
            {
                events.SetSelected(from);
                Tap(key);
                if (events.Selected is { } to && reached.Add(to))
                {
                    queue.Enqueue(to);
                }
            }
        }

        return reached;
    }

    /// <summary>A click of pointer 0 at the centre of <paramref name="target"/>'s rectangle as last laid out.</summary>
    public void Click(SceneObject target)
    {
        var at = target.GetComponent<RectTransform>()!.ScreenBounds().Center;
        Host.Ui.Events.SetPointer(0, at, pressed: false);
        Frame();
        Host.Ui.Events.SetPointer(0, at, pressed: true);
        Frame();
        Host.Ui.Events.SetPointer(0, at, pressed: false);
        Frame();
    }

    /// <summary>Starts the store client on the shipped bank lots and offers, running frames until it is ready.</summary>
    public KyIapManager StartStore()
    {
        RunUntil(BankServices.StartStoreAsync(Views, Player), 100);
        Assert.True(Iap.IsPurchasingInitialized, "the store did not start");
        return Iap;
    }

    public void Dispose()
    {
        _subscriptions.Dispose();
        Host.Dispose();
        Container.Dispose();
        _mainThread.Dispose();
        LocalizationManager.Reset(new DefaultLocalizationPlatform(null));
        LocalizationUtils.DataFolder = _previousL10nFolder;
        _folder.Dispose();
    }

    private static string View(string name, string? extra = null, string children = "") => $$"""
        { "objects": [ { "name": "{{name}}", "components": [
            { "type": "RectTransform", "fields": { "AnchorMin": [0, 0], "AnchorMax": [1, 1], "SizeDelta": [0, 0] } },
            { "type": "EmptyScreen" }{{(extra == null ? string.Empty : ", " + extra)}} ]{{children}} } ] }
        """;
}
