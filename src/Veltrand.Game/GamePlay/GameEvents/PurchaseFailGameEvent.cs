using Veltrand.Core.GameEventsSubSystem;

namespace Veltrand.GamePlay.GameEvents;

/// <summary>A purchase failed.</summary>
public sealed class PurchaseFailGameEvent : GameEvent
{
    public string ProductId = string.Empty;

    /// <summary>A test purchase.</summary>
    public bool IsTest;
}
