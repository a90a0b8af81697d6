namespace Veltrand.Engine.Store;

/// <summary>A product as the store knows it: its id and how it is sold.</summary>
public readonly record struct ProductDefinition(string Id, ProductType Type);
