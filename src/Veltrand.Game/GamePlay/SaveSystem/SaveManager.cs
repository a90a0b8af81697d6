using Veltrand.Core;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Core.l10n;
using Veltrand.Core.Services;
using Veltrand.Engine.Application;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Scenes;

namespace Veltrand.GamePlay.SaveSystem;

/// <summary>
/// Owns the save file: reads and verifies it at start-up (falling back to the two rotating backups when it is
/// damaged, and keeping every damaged file), hands each participant its record, and writes the whole file
/// again on the save triggers, on losing focus and on quitting. Nothing is written before the first load has
/// completed. Main thread only; file work may complete on a worker thread.
/// </summary>
public sealed partial class SaveManager : IAsyncInitializable, IDisposable
{
    private readonly IGameEventListener _eventListener;
    private readonly IGameEventSender _eventSender;
    private readonly IReadOnlyList<IPersistent> _persistents;
    private readonly SaveFolder _folder;
    private readonly MetaTimeService _clock;
    private readonly IApplicationLifecycle? _lifecycle;
    private readonly SceneManager? _scenes;
    private readonly Func<string> _integrityText;

    private bool _loaded;
    private bool _saving;
    private Subscriptions _subses;
    private bool _restored;

    // A request that came while a save was running: written once that one ends, not dropped.
    private bool _dirty;

    private bool _waitingForFrame;
    private string? _integrity;

    // The file write under way; it needs no main-thread step, so quitting can wait for it.
    private Task _writeTask = Task.CompletedTask;

    public SaveManager(
        IGameEventListener eventListener,
        IGameEventSender eventSender,
        IEnumerable<IPersistent> persistents,
        SaveFolder folder,
        MetaTimeService clock,
        IApplicationLifecycle? lifecycle = null,
        SceneManager? scenes = null)
        : this(eventListener, eventSender, persistents, folder, clock, static () => BuildProfileVars.Instance.SaveIntegrityText, lifecycle, scenes)
    {
    }

    /// <summary>As the container's constructor, with the integrity text given (tests and tools without design data).</summary>
    public SaveManager(
        IGameEventListener eventListener,
        IGameEventSender eventSender,
        IEnumerable<IPersistent> persistents,
        SaveFolder folder,
        MetaTimeService clock,
        Func<string> integrityText,
        IApplicationLifecycle? lifecycle = null,
        SceneManager? scenes = null)
    {
        _eventListener = eventListener;
        _eventSender = eventSender;
        _persistents = [.. persistents];
        _folder = folder;
        _clock = clock;
        _integrityText = integrityText;
        _lifecycle = lifecycle;
        _scenes = scenes;
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var persistent in _persistents)
        {
            if (!keys.Add(persistent.DataKey))
            {
                throw new InvalidOperationException($"[save] two participants use the key '{persistent.DataKey}'");
            }
        }
    }

    public int InitOrder => 0;

    public bool IsLoaded => _loaded;

    /// <summary>A save is being built or written.</summary>
    public bool IsSaving => _saving || _waitingForFrame;

    public IReadOnlyList<IPersistent> Persistents => _persistents;

    public SaveFolder Folder => _folder;

    /// <summary>Saves written to the file since start (for tools and tests that wait for one).</summary>
    public int WritesCompleted { get; private set; }

    public Task InitializeAsync() => LoadAsync(false);

    public void Dispose()
    {
        _subses.Dispose();
        _documentWriter.Dispose();
    }

    /// <summary>The exception of a damaged file; the load falls back to a backup.</summary>
    public sealed class LoadException(string message) : Exception(message);
}
