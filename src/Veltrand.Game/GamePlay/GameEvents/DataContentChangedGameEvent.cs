using Veltrand.Core.GameEventsSubSystem;

namespace Veltrand.GamePlay.GameEvents;

/// <summary>The singleton design data were just preloaded (at start-up and again after the full download).</summary>
public sealed class DataContentChangedGameEvent : GameEvent
{
}
