using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Core.Services;
using Veltrand.Engine.Application;
using Veltrand.Engine.DependencyInjection;
using Veltrand.Engine.Tasks;
using Veltrand.GamePlay;
using Veltrand.GamePlay.SaveSystem;
using Veltrand.GamePlay.Services;

namespace Veltrand.Tools.Meta;

/// <summary>
/// The player's services headless, as the game wires them, on one persistent folder: a container with the
/// bus, a fixed clock, the folder's preferences and the meta installer (and, when asked, the economy with its
/// random source seeded), on its own main-thread scheduler.
/// The design data must be set up first. File work runs inline unless asked otherwise, so a run is a pure
/// function of its folder, clock and steps.
/// </summary>
public sealed class MetaSession : IDisposable
{
    private const int MaxFrames = 100_000;

    private readonly FrameScheduler _scheduler = new();
    private readonly IDisposable _installation;

    /// <summary>The economy services join when <paramref name="economySeed"/> is given, their random source seeded with it.</summary>
    public MetaSession(string persistentFolder, MetaTime now, bool inlineFiles = true, uint? economySeed = null)
    {
        _installation = _scheduler.Install();
        Clock = new FixedClock { Now = now };
        Lifecycle = new ApplicationLifecycle();
        var folders = new DataFolders(persistentFolder, Path.Combine(persistentFolder, "temp"), Path.Combine(persistentFolder, "read-only"));
        Preferences = new DevicePreferences(Path.Combine(persistentFolder, DevicePreferences.FileName));
        IInstaller[] installers = economySeed == null ? [new MetaGameInstaller()] : [new MetaGameInstaller(), new EconomyInstaller()];
        Container = DiContainer.Build(installers, b =>
        {
            if (economySeed is { } seed)
            {
                b.BindInstance(new GameRandom(seed));
            }

            b.BindInterfaces<GameEventBroker>();
            b.BindInstance(Clock).As(typeof(MetaTimeService));
            b.BindInstance(folders);
            b.BindInstance(Preferences).AsInterfaces();
            b.BindInstance(Lifecycle).AsInterfaces();
        });
        Save = Container.Resolve<SaveManager>();
        Save.Folder.RunInline = inlineFiles;
        Player = Container.Resolve<MetaPlayer>();
        Settings = Container.Resolve<ClientSettings>();
        Bus = Container.Resolve<IGameEventListener>();
    }

    public DiContainer Container { get; }

    public FixedClock Clock { get; }

    public ApplicationLifecycle Lifecycle { get; }

    public DevicePreferences Preferences { get; }

    public SaveManager Save { get; }

    public MetaPlayer Player { get; }

    public ClientSettings Settings { get; }

    public IGameEventListener Bus { get; }

    /// <summary>A service of the session's container.</summary>
    public T Service<T>()
        where T : class => Container.Resolve<T>();

    /// <summary>Runs the save manager's start-up step to its end.</summary>
    public void Load() => Run(Save.InitializeAsync());

    /// <summary>One frame: the scheduler's waits and posts, then the container's tick (the profile's).</summary>
    public void Frame()
    {
        _scheduler.Update(TimeSpan.FromMilliseconds(16));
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

    public void Dispose()
    {
        Container.Dispose();
        _installation.Dispose();
    }

    /// <summary>"Now" that only the session moves.</summary>
    public sealed class FixedClock : MetaTimeService
    {
        public MetaTime Now { get; set; }

        public override MetaTime Time => Now;
    }
}
