/*
 * Delivers the tool's announcements to handlers, including those that subscribe after the firing.
 * Three events rest on Replay, which pairs a handler chain with the payloads already fired, while
 * the completion event keeps just its last outcome. Handler chains change through the
 * compare-and-exchange loop in Swap, and each payload list is guarded by a lock on itself.
 */
namespace Veltrand.AbTestTool;

/// <summary>
/// The tool's announcements. <see cref="DefinedForNew"/>, <see cref="Initialized"/> and <see cref="Error"/> replay
/// every payload fired so far (each distinct payload once) to a subscriber as it subscribes, so a listener that comes
/// late still hears them; <see cref="InitializeCompleted"/> calls a late subscriber at once only after a success.
/// Subscribing is safe from any thread; firing happens on the main thread.
/// </summary>
public sealed class AbTestEvent
{
    private readonly Replay<AbTestChange> _definedForNew = new();
    private readonly Replay<AbTestChange> _initialized = new();
    private readonly Replay<string> _error = new();
    private Action<bool>? _initializeCompleted;
    /// <summary>
    /// Null before the first completion and again after Clear; on null, as on false, a new
    /// subscriber is not called at once.
    /// </summary>
    private bool? _outcome;

    public event Action<AbTestChange>? DefinedForNew
    {
        add => _definedForNew.Add(value);
        remove => _definedForNew.Remove(value);
    }

    public event Action<AbTestChange>? Initialized
    {
        add => _initialized.Add(value);
        remove => _initialized.Remove(value);
    }

    public event Action<bool>? InitializeCompleted
    {
        add
        {
            if (value == null)
            {
                return;
            }

            Swap(ref _initializeCompleted, h => (Action<bool>?)Delegate.Combine(h, value));
            if (_outcome == true)
            {
                value(true);
            }
        }

        remove => Swap(ref _initializeCompleted, h => (Action<bool>?)Delegate.Remove(h, value));
    }

    public event Action<string>? Error
    {
        add => _error.Add(value);
        remove => _error.Remove(value);
    }

    public void FireDefineForNew(AbTestChange change) => _definedForNew.Fire(change);

    public void FireInitialized(AbTestChange change) => _initialized.Fire(change);

    public void FireError(string message) => _error.Fire(message);

    public void FireInitializeCompleted(bool success)
    {
        // Set before the handlers run, so one subscribed from inside another on success is called
        // by the add accessor. This call does not reach it again, since delegates are immutable
        // and the chain was already read.
        _outcome = success;
        Volatile.Read(ref _initializeCompleted)?.Invoke(success);
    }

    /// <summary>Forgets every payload and the outcome; subscribers stay.</summary>
    public void Clear()
    {
        _definedForNew.Clear();
        _initialized.Clear();
        _error.Clear();
        _outcome = null;
    }

    /// <summary>
    /// The change can run more than once, so it must have no side effects. If two threads add A and
    /// B to an empty field, both read null; the later exchange finds A there, so that thread loops
    /// and combines B with A.
    /// </summary>
    private static void Swap<T>(ref T? field, Func<T?, T?> change)
        where T : class
    {
        while (true)
        {
            var seen = Volatile.Read(ref field);
            if (ReferenceEquals(Interlocked.CompareExchange(ref field, change(seen), seen), seen))
            {
                return;
            }
        }
    }

    private sealed class Replay<T>
        where T : notnull
    {
        private readonly List<T> _fired = [];
        private Action<T>? _handlers;

        public void Add(Action<T>? handler)
        {
            if (handler == null)
            {
                return;
            }

            T[] fired;
            lock (_fired)
            {
                // Copied so that handlers run outside the lock and may fire this same event
                // without breaking the loop below.
                fired = [.. _fired];
            }

            foreach (var payload in fired)
            {
                handler(payload);
            }

            Swap(ref _handlers, h => (Action<T>?)Delegate.Combine(h, handler));
        }

        public void Remove(Action<T>? handler)
        {
            if (handler != null)
            {
                Swap(ref _handlers, h => (Action<T>?)Delegate.Remove(h, handler));
            }
        }

        public void Fire(T payload)
        {
            lock (_fired)
            {
                // Duplicates are kept out of the replay list alone; current handlers still get
                // them. AbTestChange compares its Flags dictionary by reference, so equal ids with
                // another instance count as a new payload.
                if (!_fired.Contains(payload))
                {
                    _fired.Add(payload);
                }
            }

            Volatile.Read(ref _handlers)?.Invoke(payload);
        }

        public void Clear()
        {
            lock (_fired)
            {
                _fired.Clear();
            }
        }
    }
}
