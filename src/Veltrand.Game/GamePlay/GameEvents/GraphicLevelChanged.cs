using Veltrand.Core.GameEventsSubSystem;

namespace Veltrand.GamePlay.GameEvents;

/// <summary>The graphics level changed (for scene data).</summary>
public sealed class GraphicLevelChanged : GameEvent
{
    public string GraphicLevel = string.Empty;

    public string PreviousGraphicLevel = string.Empty;
}
