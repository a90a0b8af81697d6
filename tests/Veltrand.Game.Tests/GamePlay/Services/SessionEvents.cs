using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Tools.Meta;

namespace Veltrand.Game.Tests.GamePlay.Services;

/// <summary>Watching a headless session's event bus.</summary>
internal static class SessionEvents
{
    /// <summary>Records what <paramref name="copy"/> takes of every event of class <typeparamref name="T"/> sent from now on (events are pooled).</summary>
    public static List<TSeen> Record<T, TSeen>(this MetaSession session, Func<T, TSeen> copy)
        where T : GameEvent
    {
        ArgumentNullException.ThrowIfNull(session);
        var seen = new List<TSeen>();
        session.Bus.Subscribe<T>(e => seen.Add(copy(e)));
        return seen;
    }
}
