using System.Collections.Concurrent;

namespace Veltrand.Core.GameEventsSubSystem;

/// <summary>
/// A small number per concrete event class, the same for every pool and broker of the process: they keep their
/// per-class state in arrays indexed by it instead of looking the class up in a map on every send.
/// </summary>
internal static class GameEventClasses
{
    private static readonly ConcurrentDictionary<Type, int> _indices = new();
    private static int _count;

    /// <summary>The number of <paramref name="type"/>, from 0 up.</summary>
    public static int IndexOf(Type type) => _indices.GetOrAdd(type, static _ => Interlocked.Increment(ref _count) - 1);

    /// <summary>The number of <typeparamref name="T"/>, read without a lookup.</summary>
    public static class Of<T>
        where T : GameEvent
    {
        public static readonly int Index = IndexOf(typeof(T));
    }
}
