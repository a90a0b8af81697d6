using Veltrand.Core.GameEventsSubSystem;

namespace Veltrand.GamePlay.GameEvents;

/// <summary>A purchase succeeded.</summary>
public sealed class PurchaseSuccessGameEvent : GameEvent
{
    public string ProductId = string.Empty;

    /// <summary>A test purchase.</summary>
    public bool IsTest;
}
