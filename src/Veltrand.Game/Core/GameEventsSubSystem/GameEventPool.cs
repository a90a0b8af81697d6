using System.Runtime.CompilerServices;
using Veltrand.Engine.Diagnostics;

namespace Veltrand.Core.GameEventsSubSystem;

/// <summary>
/// Free objects per concrete event class; a class's site is made on its first acquire and lives as long as the
/// pool. Events are taken and returned on the thread that made the pool (the main thread) without any lock:
/// each site keeps a plain stack for it. Acquire and release stay safe on any other thread, which share a second,
/// locked stack per site that the main thread also draws on once its own is empty.
/// </summary>
public sealed class GameEventPool : IGameEventPool
{
    private readonly int _mainThread = Environment.CurrentManagedThreadId;
    private readonly Lock _gate = new();
    private PoolSite?[] _sites = [];

    public T Acquire<T>()
        where T : GameEvent, new()
    {
        var site = SiteOf(GameEventClasses.Of<T>.Index, create: true)!;
        var evt = Environment.CurrentManagedThreadId == _mainThread ? site.TakeOnMainThread() : site.TakeShared();
        if (evt is null)
        {
            evt = new T();
            evt.SetPool(this);
            evt.Site = site;
            evt.ClassIndex = GameEventClasses.Of<T>.Index;
            Interlocked.Increment(ref site.Created);
        }

        evt.OnAcquire();

        // Only objects of class T are kept in T's site.
        return Unsafe.As<T>(evt);
    }

    /// <summary>How many objects of <paramref name="eventType"/> this pool has made so far.</summary>
    public int CreatedCount(Type eventType) =>
        SiteOf(GameEventClasses.IndexOf(eventType), create: false) is { } site ? Volatile.Read(ref site.Created) : 0;

    /// <summary>Slots of the per-class site array, for tests.</summary>
    internal int SiteSlots => Volatile.Read(ref _sites).Length;

    /// <summary>Takes an object back. Objects of another pool, or of a class never acquired here, are refused.</summary>
    public void Release(GameEvent evt)
    {
        if (!ReferenceEquals(evt.Owner, this))
        {
            Log.Error("not my object");
            return;
        }

        // An object given this pool by hand has no site of its own yet: it joins its class's, if there is one.
        var site = evt.Site ?? SiteOf(GameEventClasses.IndexOf(evt.GetType()), create: false);
        if (site is null)
        {
            Log.Error("something goes wrong");
            return;
        }

        evt.OnRelease();
        if (Environment.CurrentManagedThreadId == _mainThread)
        {
            site.PutOnMainThread(evt);
        }
        else
        {
            site.PutShared(evt);
        }
    }

    private PoolSite? SiteOf(int index, bool create)
    {
        var sites = Volatile.Read(ref _sites);
        if (index < sites.Length && sites[index] is { } site)
        {
            return site;
        }

        return create ? CreateSite(index) : null;
    }

    private PoolSite CreateSite(int index)
    {
        lock (_gate)
        {
            var sites = _sites;
            if (index < sites.Length && sites[index] is { } existing)
            {
                return existing;
            }

            var site = new PoolSite();
            if (index < sites.Length)
            {
                // A free slot: readers see either null (and come here under the lock) or the complete site.
                Volatile.Write(ref sites[index], site);
                return site;
            }

            // Readers see either the old array or the new, complete one.
            var grown = new PoolSite?[Math.Max(index + 1, sites.Length * 2)];
            sites.CopyTo(grown, 0);
            grown[index] = site;
            Volatile.Write(ref _sites, grown);
            return site;
        }
    }

    /// <summary>The free objects of one class: the main thread's stack and the one other threads share.</summary>
    internal sealed class PoolSite
    {
        private readonly Lock _sharedGate = new();
        private readonly Stack<GameEvent> _shared = new();
        private GameEvent[] _free = new GameEvent[4];
        private int _freeCount;
        private int _sharedCount;

        public int Created;

        public GameEvent? TakeOnMainThread()
        {
            if (_freeCount > 0)
            {
                var evt = _free[--_freeCount];
                _free[_freeCount] = null!;
                return evt;
            }

            return Volatile.Read(ref _sharedCount) > 0 ? TakeShared() : null;
        }

        public void PutOnMainThread(GameEvent evt)
        {
            if (_freeCount == _free.Length)
            {
                Array.Resize(ref _free, _free.Length * 2);
            }

            _free[_freeCount++] = evt;
        }

        public GameEvent? TakeShared()
        {
            lock (_sharedGate)
            {
                if (!_shared.TryPop(out var evt))
                {
                    return null;
                }

                _sharedCount = _shared.Count;
                return evt;
            }
        }

        public void PutShared(GameEvent evt)
        {
            lock (_sharedGate)
            {
                _shared.Push(evt);
                _sharedCount = _shared.Count;
            }
        }
    }
}
