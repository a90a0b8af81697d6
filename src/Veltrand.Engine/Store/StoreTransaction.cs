namespace Veltrand.Engine.Store;

/// <summary>One paid transaction on a store's ledger: its id, its product and whether the game has confirmed it.</summary>
public readonly record struct StoreTransaction(string Id, string ProductId, bool Confirmed);
