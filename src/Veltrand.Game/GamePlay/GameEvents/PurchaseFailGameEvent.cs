using Veltrand.Core.GameEventsSubSystem;

namespace Veltrand.GamePlay.GameEvents;

/// <summary>A purchase failed.</summary>
public sealed class PurchaseFailGameEvent : GameEvent
{
    /// <summary>None when the store named no product.</summary>
    public string? ProductId;

    /// <summary>A test purchase.</summary>
    public bool IsTest;
}
