namespace Veltrand.Engine.Entities;

/// <summary>
/// Marks the element type of a dynamic buffer (a per-entity growable list of structs).
/// <see cref="InternalBufferCapacityAttribute"/> sets the capacity a new buffer starts with.
/// </summary>
public interface IBufferElementData
{
}
