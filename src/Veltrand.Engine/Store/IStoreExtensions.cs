namespace Veltrand.Engine.Store;

/// <summary>The store's extras beyond the controller; the game keeps them beside it.</summary>
public interface IStoreExtensions
{
    /// <summary>The store's name, as its receipts carry it.</summary>
    string StoreName { get; }
}
