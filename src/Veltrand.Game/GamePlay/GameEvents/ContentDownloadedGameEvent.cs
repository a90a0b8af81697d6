using Veltrand.Core.GameEventsSubSystem;

namespace Veltrand.GamePlay.GameEvents;

/// <summary>A content set was downloaded (for scene data).</summary>
public sealed class ContentDownloadedGameEvent : GameEvent
{
    public string ContentSet = string.Empty;

    public bool IsSuccess;
}
