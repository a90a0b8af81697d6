using Veltrand.Core.GameEventsSubSystem;

namespace Veltrand.GamePlay.GameEvents;

/// <summary>Download progress in items (for scene data).</summary>
public sealed class DownloadingStatusGameEvent : GameEvent
{
    public int AllCount;

    public int CurrentCount;
}
