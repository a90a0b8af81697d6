using System.Runtime.CompilerServices;

namespace Veltrand.Engine.Entities;

/// <summary>A fixed-size set of entity indices, one bit each; queries combine these word by word.</summary>
internal sealed class BitSet(int capacity)
{
    public readonly ulong[] Words = new ulong[(capacity + 63) >> 6];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Get(int index) => (Words[index >> 6] & (1UL << index)) != 0;

    /// <summary>Sets or clears a bit; true when it changed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Set(int index, bool value)
    {
        ref var word = ref Words[index >> 6];
        var bit = 1UL << index;
        var old = word;
        word = value ? old | bit : old & ~bit;
        return old != word;
    }

    public void Clear() => Array.Clear(Words);

    /// <summary>Clears the bits below <paramref name="count"/> (rounded up to a word); the rest must be clear already.</summary>
    public void ClearBelow(int count) => Array.Clear(Words, 0, Math.Min(Words.Length, (count + 63) >> 6));
}
