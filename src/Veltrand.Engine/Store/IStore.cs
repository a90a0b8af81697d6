namespace Veltrand.Engine.Store;

/// <summary>A platform store the game can start with its catalogue.</summary>
public interface IStore
{
    /// <summary>Starts the store; the outcome comes through the listener.</summary>
    void Initialize(IStoreListener listener, ProductCatalog catalog);
}
