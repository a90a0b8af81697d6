/*
 * Checks the services that surround a running application: where data folders lie, how lifecycle
 * events reach their listeners, what the log file holds, and how the platform bundle binds these
 * into a container. The folder, lifecycle and log tests call one class directly. The two container
 * tests start PlatformServices, alone or around a GameHost, and resolve services through the
 * container to see that both sides share the same instances. Files go under a temporary folder
 * that belongs to one test case, since xUnit builds and disposes a new instance of the class for
 * each case.
 */
using Veltrand.Engine.Application;
using Veltrand.Engine.DependencyInjection;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Hosting;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tasks;
using Veltrand.Tests.Shared;

namespace Veltrand.Engine.Tests.Application;

public sealed class ApplicationServicesTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("/srv/veltrand-data", "/srv/veltrand-data")]
    [InlineData("  ", null)]
    [InlineData(null, null)]
    public void The_persistent_folder_follows_the_override_else_the_users_data_folder(string? overrideValue, string? expected)
    {
        // A blank override counts as no override, so "  " must give the same folder as null and
        // not a path made of spaces.
        var folder = DataFolders.DefaultPersistent(overrideValue);

        if (expected != null)
        {
            Assert.Equal(expected, folder);
        }
        else
        {
            Assert.Equal("Veltrand", Path.GetFileName(folder));
            Assert.Equal(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), Path.GetDirectoryName(folder));
        }
    }

    [Fact]
    public void The_content_folder_is_found_beside_the_executable_first_then_at_the_repository_root()
    {
        // In the repo tree the app folder has no content of its own, so the search has to reach
        // the folder with the solution file, three levels above it. The shipped tree has content
        // beside the executable and no solution file, so it must be found without a repository
        // root.
        _folder.Write("repo/Veltrand.slnx", "<Solution />");
        _folder.Write("repo/content/data/.keep", "");
        _folder.Write("repo/bin/Debug/app/placeholder", "");
        _folder.Write("shipped/content/data/.keep", "");

        Assert.Equal(Path.Combine(_folder.Path, "repo", "content"), DataFolders.FindContentFolder(Path.Combine(_folder.Path, "repo", "bin", "Debug", "app")));
        Assert.Equal(Path.Combine(_folder.Path, "shipped", "content"), DataFolders.FindContentFolder(Path.Combine(_folder.Path, "shipped")));
        Assert.Null(DataFolders.FindRepositoryRoot(Path.Combine(_folder.Path, "shipped")));
    }

    [Fact]
    public void This_builds_content_folder_is_the_repositorys()
    {
        // Needs a test run from a build output inside the repository: with no root found,
        // Path.Combine would throw on the null.
        var folders = DataFolders.Detect();

        Assert.Equal(Path.Combine(DataFolders.FindRepositoryRoot(AppContext.BaseDirectory)!, "content", "data"), folders.DesignData);
    }

    [Fact]
    public void Focus_listeners_hear_only_changes_and_quit_listeners_hear_the_quit_once_even_when_one_throws()
    {
        var lifecycle = new ApplicationLifecycle();
        var heard = new List<string>();
        var sink = new CapturingLogSink();
        using var registration = Log.BeginScope(sink);
        lifecycle.FocusChanged += f => heard.Add($"focus:{f}");
        // The throwing listener is registered ahead of the recording one, so "quit" in the list
        // proves that a failure does not keep later listeners from being called.
        lifecycle.Quitting += () => throw new InvalidOperationException("listener broke");
        lifecycle.Quitting += () => heard.Add("quit");

        // Adds nothing to the list, because the lifecycle starts out focused. Of the four calls
        // true, false, false, true only the second and fourth change the state, which gives
        // focus:False and focus:True.
        lifecycle.NotifyFocus(true);
        lifecycle.NotifyFocus(false);
        lifecycle.NotifyFocus(false);
        lifecycle.NotifyFocus(true);
        lifecycle.NotifyQuit();
        lifecycle.NotifyQuit();

        Assert.Equal(new[] { "focus:False", "focus:True", "quit" }, heard);
        Assert.True(lifecycle.IsQuitting);
        Assert.Contains(sink.Lines, l => l.Level == LogLevel.Exception && l.Message == "[app] a quit listener failed: listener broke");
    }

    [Fact]
    public void The_log_file_keeps_messages_untouched_after_a_stamp_and_the_previous_run_aside()
    {
        var path = Path.Combine(_folder.Path, FileLogSink.FileName);
        // Must exist before the sink is built, as this is the text expected in the previous-run
        // file afterwards.
        File.WriteAllText(path, "last run\n");

        // The sink is disposed before the file is read, so its lines are written out and the file
        // is closed.
        using (var sink = new FileLogSink(path))
        {
            sink.Write(LogLevel.Warning, "[save] written", null);
            sink.Write(LogLevel.Exception, "[evt] listener failed", new InvalidOperationException("why"));
        }

        var lines = File.ReadAllLines(path);
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z W \[save\] written$", lines[0]);
        Assert.EndsWith(" X [evt] listener failed", lines[1]);
        // An exception's text follows on the lines after its message, so the second entry spreads
        // over lines[1] and lines[2] onward.
        Assert.Contains("InvalidOperationException: why", lines[2]);
        Assert.Equal("last run\n", File.ReadAllText(Path.Combine(_folder.Path, "veltrand.prev.log")));
    }

    [Fact]
    public void Platform_services_bind_into_a_container_and_their_scheduler_runs_main_thread_awaits()
    {
        var folders = new DataFolders(Path.Combine(_folder.Path, "persistent"), Path.Combine(_folder.Path, "temp"), Path.Combine(_folder.Path, "content"));
        // Declared outside the using block because the container is disposed after the platform
        // here.
        DiContainer container;
        using (var platform = PlatformServices.Start(folders))
        {
            container = DiContainer.Build(platform);
            container.Resolve<IDevicePreferences>().SetInt("QualityPresetIndex", 1);
            // The task is kept and not awaited: it finishes only when the scheduler is updated,
            // which happens two lines below on this same thread.
            var waited = container.Resolve<FrameScheduler>().NextFrame();
            Assert.Same(SynchronizationContext.Current, platform.Scheduler.Context);
            platform.Scheduler.Update(TimeSpan.FromMilliseconds(16));

            Assert.True(waited.IsCompletedSuccessfully);
            Assert.Same(platform.Lifecycle, container.Resolve<IApplicationLifecycle>());
            Assert.Same(folders, container.Resolve<DataFolders>());
        }

        container.Dispose();
        // Once the platform is gone its context must no longer be current. With no context at all
        // the left side is null, which also passes.
        Assert.NotSame(SynchronizationContext.Current?.GetType(), typeof(MainThreadContext));
        // A second DevicePreferences on the same path reads the value back from disk, not from the
        // instance in the container.
        Assert.Equal(1, new DevicePreferences(Path.Combine(folders.Persistent, DevicePreferences.FileName)).GetInt("QualityPresetIndex"));
        Assert.Contains("[app] data folders: persistent=", File.ReadAllText(Path.Combine(folders.Persistent, FileLogSink.FileName)));
    }

    [Fact]
    public void Around_a_host_the_platform_uses_its_scheduler_and_lifecycle_and_binds_its_scenes()
    {
        var folders = new DataFolders(Path.Combine(_folder.Path, "persistent"), Path.Combine(_folder.Path, "temp"), Path.Combine(_folder.Path, "content"));
        // The using declarations dispose in reverse order: container, then platform, then host.
        using var host = new GameHost(new SceneLibrary(null));
        using var platform = PlatformServices.ForHost(host, folders, logToFile: false);
        using var container = DiContainer.Build(platform);

        var waited = container.Resolve<FrameScheduler>().NextFrame();
        // Only the host is driven here. The wait from the container ends because host and platform
        // share one scheduler.
        host.RunFrame(1.0 / 60);

        Assert.True(waited.IsCompletedSuccessfully);
        Assert.Same(host.Scheduler, platform.Scheduler);
        Assert.Same(host.Lifecycle, container.Resolve<IApplicationLifecycle>());
        Assert.Same(host.Scenes, container.Resolve<SceneManager>());
        Assert.Same(host.Time, container.Resolve<GameTime>());
        Assert.False(File.Exists(Path.Combine(folders.Persistent, FileLogSink.FileName)));
    }
}
