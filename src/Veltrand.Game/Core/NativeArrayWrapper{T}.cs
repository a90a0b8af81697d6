namespace Veltrand.Core;

/// <summary>A read-only view of an array (a plain or a blob's immutable array); made by <c>Utils.ArrayWrapper</c>.</summary>
public readonly struct NativeArrayWrapper<T>
{
    public NativeArrayWrapper(ReadOnlyMemory<T> array) => Array = array;

    public ReadOnlyMemory<T> Array { get; }

    public int Length => Array.Length;

    /// <summary>Item <paramref name="index"/>; the container's own bounds checks apply.</summary>
    public T GetItem(int index) => Array.Span[index];
}
