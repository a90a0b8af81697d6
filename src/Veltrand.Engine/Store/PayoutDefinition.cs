namespace Veltrand.Engine.Store;

/// <summary>What a catalogue product pays out, as the store's catalogue describes it (kind, sub-kind and quantity).</summary>
public sealed record PayoutDefinition(string Type, string Subtype, double Quantity);
