using Veltrand.Core.l10n;
using Veltrand.CoreGamePlay.GameStates;
using Veltrand.Engine.Analytics;
using Veltrand.Engine.Application;
using Veltrand.Engine.Hosting;
using Veltrand.Engine.Input;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tasks;
using Veltrand.Game.Tests.Core.GameEventsSubSystem;
using Veltrand.Tests.Shared;

namespace Veltrand.Game.Tests.Root;

/// <summary>
/// The game as the program starts it, headless: the shipped content (or a copy to break), a fresh persistent folder,
/// inline background work and a seeded random source, its analytics recorded and its log captured, and the content
/// server over remote/ on a free port. Frames are steps of 1/60 s, so a run is the same every time.
/// </summary>
internal sealed class GameRootRig : IDisposable
{
    private readonly TempFolder? _persistent;
    private readonly TempFolder? _copy;
    private readonly ContentServer.ContentServer _server;

    /// <param name="breakContent">Changes a copy of the shipped content before the run.</param>
    /// <param name="persistentFolder">The persistent folder of an earlier run to go on from; null: a fresh one.</param>
    /// <param name="input">The input the host reads (a test's scripted pointer); null: none.</param>
    public GameRootRig(Action<string>? breakContent = null, string? persistentFolder = null, IInputBackend? input = null)
    {
        _persistent = persistentFolder == null ? new TempFolder() : null;
        PersistentFolder = persistentFolder ?? _persistent!.Path;
        var shipped = DataFolders.FindContentFolder(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folder");
        var content = shipped;
        if (breakContent != null)
        {
            _copy = new TempFolder();
            foreach (var file in Directory.EnumerateFiles(shipped, "*", SearchOption.AllDirectories))
            {
                var target = Path.Combine(_copy.Path, Path.GetRelativePath(shipped, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }

            breakContent(_copy.Path);
            content = _copy.Path;
        }

        Folders = new DataFolders(PersistentFolder, Path.Combine(PersistentFolder, "temp"), content);
        Host = new GameHost(new SceneLibrary(Path.Combine(content, "scenes")), input, work: BackgroundWork.Inline);
        _server = ContentServer.ContentServer.StartAsync(new ContentServer.ContentServerOptions
        {
            Root = Path.Combine(Path.GetDirectoryName(shipped)!, "remote"),
            Address = new Uri("http://127.0.0.1:0/"),
            Log = ServerLog.Add,
        }).GetAwaiter().GetResult();
    }

    /// <summary>The content server's request lines.</summary>
    public ServerLog ServerLog { get; } = new();

    public LogCapture Log { get; } = new();

    public RecordingAnalyticsSink Analytics { get; } = new();

    public DataFolders Folders { get; }

    public GameHost Host { get; }

    public CompositionRoot? Root { get; private set; }

    public GameStateManager States => Root!.Container.Resolve<GameStateManager>();

    public string PersistentFolder { get; }

    public IReadOnlyList<string> Messages => [.. Log.Lines.Select(l => l.Message)];

    public CompositionRoot Start(bool developer = false, bool noHud = false)
    {
        Root = CompositionRoot.Start(Host, Folders, new CompositionRootOptions { Seed = 7, AnalyticsSink = Analytics, LogToFile = false, ContentUrl = _server.BaseAddress.ToString(), DeveloperPanel = developer, NoHud = noHud });
        return Root;
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Host.RunFrame(1.0 / 60);
        }
    }

    /// <summary>Frames until <paramref name="done"/> holds; false when it never does within the limit.</summary>
    public bool RunUntil(Func<bool> done, int limit = 600) => Patience.RunUntil(done, () => Host.RunFrame(1.0 / 60), limit);

    public void Dispose()
    {
        Host.Quit();
        Host.Dispose();
        Root?.Dispose();
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        LocalizationManager.Reset(new DefaultLocalizationPlatform(null));
        Log.Dispose();
        _copy?.Dispose();
        _persistent?.Dispose();
    }
}
