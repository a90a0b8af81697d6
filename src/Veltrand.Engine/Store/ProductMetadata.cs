namespace Veltrand.Engine.Store;

/// <summary>A product's price as the store shows it: the text, the number and the ISO currency code.</summary>
public sealed record ProductMetadata(string LocalizedPriceString, decimal LocalizedPrice, string IsoCurrencyCode);
