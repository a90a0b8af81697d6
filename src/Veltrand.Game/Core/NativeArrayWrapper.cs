/*
 * Wraps plain or immutable arrays in read-only views without copying elements.
 */
using System.Collections.Immutable;

namespace Veltrand.Core;

/// <summary>Makes <see cref="NativeArrayWrapper{T}"/> views.</summary>
public static class NativeArrayWrapper
{
    /// <summary>
    /// Later writes to the array show through the view; null gives length 0.
    /// </summary>
    public static NativeArrayWrapper<T> Create<T>(T[] array) => new(array);

    public static NativeArrayWrapper<T> Create<T>(ImmutableArray<T> array) => new(array.AsMemory());
}
