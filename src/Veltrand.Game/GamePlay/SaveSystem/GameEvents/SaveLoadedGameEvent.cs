using Veltrand.Core.GameEventsSubSystem;

namespace Veltrand.GamePlay.SaveSystem.GameEvents;

/// <summary>Sent once, when the first load has applied every record and every after-load step has finished.</summary>
public sealed class SaveLoadedGameEvent : GameEvent
{
}
