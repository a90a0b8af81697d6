namespace Veltrand.Engine.Store;

/// <summary>Why a store could not start or fetch products.</summary>
public enum InitializationFailureReason
{
    PurchasingUnavailable = 0,
    NoProductsAvailable = 1,
    AppNotKnown = 2,
}
