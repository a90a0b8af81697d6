using System.Collections.Concurrent;
using Veltrand.Engine.Diagnostics;

namespace Veltrand.Core.GameEventsSubSystem;

/// <summary>
/// One bag of free objects per concrete event class. Acquire and release may run on any thread;
/// a class's site is made on its first acquire and lives as long as the pool.
/// </summary>
public sealed class GameEventPool : IGameEventPool
{
    private readonly ConcurrentDictionary<Type, PoolSite> _pools = new();

    public T Acquire<T>()
        where T : GameEvent, new()
    {
        var site = _pools.GetOrAdd(typeof(T), static _ => new PoolSite());
        T evt;
        if (site.Pool.TryTake(out var free))
        {
            evt = (T)free;
        }
        else
        {
            evt = new T();
            evt.SetPool(this);
            Interlocked.Increment(ref site.Created);
        }

        evt.OnAcquire();
        return evt;
    }

    /// <summary>How many objects of <paramref name="eventType"/> this pool has made so far.</summary>
    public int CreatedCount(Type eventType) => _pools.TryGetValue(eventType, out var site) ? Volatile.Read(ref site.Created) : 0;

    /// <summary>Takes an object back. Objects of another pool, or of a class never acquired here, are refused.</summary>
    public void Release(GameEvent evt)
    {
        if (!ReferenceEquals(evt.Owner, this))
        {
            Log.Error("not my object");
            return;
        }

        if (!_pools.TryGetValue(evt.GetType(), out var site))
        {
            Log.Error("something goes wrong");
            return;
        }

        evt.OnRelease();
        site.Pool.Add(evt);
    }

    private sealed class PoolSite
    {
        public readonly ConcurrentBag<GameEvent> Pool = [];
        public int Created;
    }
}
