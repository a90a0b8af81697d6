namespace Veltrand.Engine.Store;

/// <summary>The player's answer in the store's purchase dialogue.</summary>
public enum PurchaseAnswer
{
    Buy = 0,
    Cancel = 1,
    Decline = 2,
}
