using Veltrand.Core.GameEventsSubSystem;

namespace Veltrand.Core.GameEvents;

/// <summary>A start-up step failed; the game stays not ready and the boot screen shows <see cref="Message"/>.</summary>
public sealed class InitializationErrorGameEvent : GameEvent
{
    /// <summary>The message of the exception that made the step fail.</summary>
    public string Message = string.Empty;
}
