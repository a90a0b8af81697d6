using Veltrand.Engine.Entities;

namespace Veltrand.Core;

/// <summary>A read-only view of an entity buffer; made by <c>Utils.ArrayWrapper</c>. Valid while the buffer is.</summary>
public readonly struct DynamicBufferWrapper<T>
    where T : struct, IBufferElementData
{
    public DynamicBufferWrapper(DynamicBuffer<T> array) => Array = array;

    public DynamicBuffer<T> Array { get; }

    public int Length => Array.Length;

    /// <summary>Item <paramref name="index"/>; the container's own bounds checks apply.</summary>
    public T GetItem(int index) => Array[index];
}
