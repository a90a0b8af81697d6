namespace Veltrand.Engine.Store;

/// <summary>The purchase dialogue of the desktop store: asks the player whether to pay for a product.</summary>
public interface IPurchaseConfirmation
{
    Task<PurchaseAnswer> AskAsync(Product product);
}
