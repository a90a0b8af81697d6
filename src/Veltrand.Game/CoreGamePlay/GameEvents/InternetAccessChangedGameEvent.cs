using Veltrand.Core.GameEventsSubSystem;

namespace Veltrand.CoreGamePlay.GameEvents;

/// <summary>The connectivity probe's view of the content server changed.</summary>
public sealed class InternetAccessChangedGameEvent : GameEvent
{
    /// <summary>True once the content server answered.</summary>
    public bool InetAccessible;
}
