using Veltrand.Engine.Consent;
using Veltrand.Engine.DependencyInjection;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Hosting;
using Veltrand.Engine.Input;
using Veltrand.Engine.Notifications;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tasks;

namespace Veltrand.Engine.Application;

/// <summary>
/// The platform side of one run, made once on the main thread before the game container: data folders, the log
/// file, device preferences, focus and quit notifications, the main-thread scheduler (installed as the thread's
/// synchronization context) and a log line for every task failure nobody observed. As an installer it binds them
/// into the container; disposing it closes the log file and uninstalls the scheduler.
/// </summary>
public sealed class PlatformServices : IInstaller, IDisposable
{
    private readonly IDisposable? _logFile;
    private readonly IDisposable _schedulerInstallation;

    private readonly GameHost? _host;

    private PlatformServices(DataFolders folders, bool logToFile, GameHost? host)
    {
        Folders = folders;
        _host = host;
        if (logToFile)
        {
            try
            {
                _logFile = FileLogSink.Attach(folders.Persistent);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"[app] no log file in {folders.Persistent}: {e.Message}");
            }
        }

        Preferences = DevicePreferences.Open(folders);
        Scheduler = host?.Scheduler ?? new FrameScheduler();
        Lifecycle = host?.Lifecycle ?? new ApplicationLifecycle();
        Consent = new DesktopUserConsentService(host?.Scenes.Work);
        _schedulerInstallation = Scheduler.Install();
        TaskScheduler.UnobservedTaskException += OnUnobservedTaskException;
        Log.Info($"[app] data folders: persistent={folders.Persistent} temporary={folders.Temporary} read-only={folders.ReadOnly}");
    }

    public DataFolders Folders { get; }

    public DevicePreferences Preferences { get; }

    public ApplicationLifecycle Lifecycle { get; }

    public FrameScheduler Scheduler { get; }

    /// <summary>The consent-form service: on a desktop nothing leaves the machine, so none is required.</summary>
    public IUserConsentService Consent { get; set; } = null!;

    /// <summary>The local notifications: on a desktop a schedule in memory, delivered while the program runs.</summary>
    public INotificationLayer Notifications { get; set; } = new DesktopNotificationLayer();

    /// <summary>Starts the platform services on the calling thread, which becomes the main thread.</summary>
    /// <param name="folders">The folders to use; null detects them (<see cref="DataFolders.Detect"/>).</param>
    /// <param name="logToFile">Write the log to <see cref="FileLogSink.FileName"/> in the persistent folder.</param>
    public static PlatformServices Start(DataFolders? folders = null, bool logToFile = true) => new(folders ?? DataFolders.Detect(), logToFile, null);

    /// <summary>
    /// As <see cref="Start"/>, around a running host: its scheduler and lifecycle are used, and its scene manager,
    /// frame loop, clocks and input are bound too.
    /// </summary>
    public static PlatformServices ForHost(GameHost host, DataFolders? folders = null, bool logToFile = true)
    {
        ArgumentNullException.ThrowIfNull(host);
        return new(folders ?? DataFolders.Detect(), logToFile, host);
    }

    /// <summary>
    /// Binds the folders, the preferences (as <see cref="IDevicePreferences"/>), the lifecycle (by class and
    /// <see cref="IApplicationLifecycle"/>), the scheduler and its clock; with a host also its
    /// <see cref="SceneManager"/>, <see cref="FrameLoop"/>, <see cref="GameTime"/>, <see cref="InputState"/>, <see cref="InputDevices"/> and <see cref="Audio.AudioEngine"/>.
    /// </summary>
    public void InstallBindings(DiBinder container)
    {
        container.BindInstance(Folders);
        container.BindInstance(Preferences).AsInterfaces();
        container.BindInstance(Lifecycle).AsInterfaces();
        container.BindInstance(Scheduler);
        container.BindInstance(Scheduler.Clock);
        container.BindInstance(Consent).As<IUserConsentService>();
        container.BindInstance(Notifications).As<INotificationLayer>();
        if (_host != null)
        {
            container.BindInstance(_host.Scenes);
            container.BindInstance(_host.Loop);
            container.BindInstance(_host.Time);
            container.BindInstance(_host.Input);
            container.BindInstance(_host.Devices);
            container.BindInstance(_host.Audio);
        }
    }

    public void Dispose()
    {
        TaskScheduler.UnobservedTaskException -= OnUnobservedTaskException;
        _schedulerInstallation.Dispose();
        _logFile?.Dispose();
    }

    // The last net under tasks nobody awaited: their failure is logged when the collector finds them, not lost.
    private static void OnUnobservedTaskException(object? sender, UnobservedTaskExceptionEventArgs e)
    {
        var failure = e.Exception.InnerExceptions.Count == 1 ? e.Exception.InnerExceptions[0] : e.Exception;
        Log.Exception("[tasks] unobserved task failure: " + failure.Message, failure);
        e.SetObserved();
    }
}
