namespace Veltrand.Engine.Entities;

/// <summary>The number of elements a new buffer of this element type has room for before it grows.</summary>
[AttributeUsage(AttributeTargets.Struct)]
public sealed class InternalBufferCapacityAttribute(int capacity) : Attribute
{
    public int Capacity { get; } = capacity;
}
