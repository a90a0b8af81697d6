using Veltrand.Core.GameEventsSubSystem;
using Veltrand.GamePlay;

namespace Veltrand.GamePlay.GameEvents;

/// <summary>The steering input method changed.</summary>
public sealed class InputMethodChangedGameEvent : GameEvent
{
    public InputMethodCode Method;
}
