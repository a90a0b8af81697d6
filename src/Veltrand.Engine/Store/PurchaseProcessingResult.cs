namespace Veltrand.Engine.Store;

/// <summary>The game's answer to a bought product: done, or keep the transaction open until it is confirmed.</summary>
public enum PurchaseProcessingResult
{
    Complete = 0,
    Pending = 1,
}
