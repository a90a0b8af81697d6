/*
 * Keeps a slot (array and length) per entity index in lazily created pages, and lends out the
 * arrays from a pool owned by the store. The base class calls OnAdded and OnRemoved when the
 * present bit flips, which rent an array and give it back. DynamicBuffer edits the slots in place
 * by reference and calls EnsureCapacity before it writes past the array.
 */
using System.Numerics;

namespace Veltrand.Engine.Entities;

/// <summary>
/// Dynamic buffers of one element type. Element arrays come from a pool with power-of-two size classes and
/// go back to it when a buffer grows, is removed or its entity is destroyed, so a world that keeps its
/// shape allocates nothing once warm.
/// </summary>
internal sealed class BufferStore<T>(ComponentType type, int capacity) : ComponentStore(type, capacity)
    where T : struct
{
    /// <summary>
    /// Rounds up to whole pages: a capacity of 300 gives (300 + 255) &gt;&gt; 8 = 2.
    /// </summary>
    private readonly Slot[]?[] _pages = new Slot[]?[(capacity + PageMask) >> PageShift];
    private readonly Stack<T[]>[] _pool = CreatePool();

    internal struct Slot
    {
        public T[] Items;
        public int Length;
    }

    public ref Slot GetSlot(int index) => ref _pages[index >> PageShift]![index & PageMask];

    public void EnsureCapacity(ref Slot slot, int needed)
    {
        if (slot.Items.Length >= needed)
        {
            return;
        }

        // Capacity grows by size class: needing 5 with an array of 4 rents 8. The copy must
        // precede Return, which clears the old array.
        var bigger = Rent(needed);
        Array.Copy(slot.Items, bigger, slot.Length);
        Return(slot.Items);
        slot.Items = bigger;
    }

    protected override void OnAdded(int index)
    {
        ref var slot = ref (_pages[index >> PageShift] ??= new Slot[PageSize])[index & PageMask];
        slot.Items = Rent(Math.Max(1, Type.BufferCapacity));
        slot.Length = 0;
    }

    protected override void OnRemoved(int index)
    {
        ref var slot = ref GetSlot(index);
        Return(slot.Items);
        // Leaves Items null, so the slot is unusable until OnAdded rents again.
        slot = default;
    }

    protected override void CopyValue(int source, int target, Func<Entity, Entity>? remap)
    {
        ref var from = ref GetSlot(source);
        ref var to = ref GetSlot(target);
        // CopyWithin has already added the target, so it has an array to grow. The elements are
        // copied into it, and remapping then changes only the target's.
        EnsureCapacity(ref to, from.Length);
        Array.Copy(from.Items, to.Items, from.Length);
        to.Length = from.Length;
        if (remap is not null && Type.HasEntityReferences)
        {
            for (var i = 0; i < to.Length; i++)
            {
                EntityRemapper.Remap(ref to.Items[i], remap);
            }
        }
    }

    public override object? GetBoxed(int index)
    {
        ref var slot = ref GetSlot(index);
        // A copy, so the caller never holds an array that may return to the pool.
        return slot.Items.AsSpan(0, slot.Length).ToArray();
    }

    public override void SetBoxed(int index, object? value)
    {
        // Null empties the buffer but keeps its array.
        var items = (T[]?)value ?? [];
        ref var slot = ref GetSlot(index);
        EnsureCapacity(ref slot, items.Length);
        items.CopyTo(slot.Items, 0);
        slot.Length = items.Length;
    }

    private static Stack<T[]>[] CreatePool()
    {
        var pool = new Stack<T[]>[31];
        for (var i = 0; i < pool.Length; i++)
        {
            pool[i] = new Stack<T[]>();
        }

        return pool;
    }

    private T[] Rent(int needed)
    {
        // Needing 5 rounds up to 8, class 3; needing 0 gives class 0, an array of one.
        var sizeClass = BitOperations.Log2(BitOperations.RoundUpToPowerOf2((uint)needed));
        return _pool[sizeClass].TryPop(out var array) ? array : new T[1 << sizeClass];
    }

    private void Return(T[] array)
    {
        if (array is null || array.Length == 0 || !BitOperations.IsPow2(array.Length))
        {
            return;
        }

        // Pooled arrays hold only defaults and keep no objects alive.
        Array.Clear(array);
        _pool[BitOperations.Log2((uint)array.Length)].Push(array);
    }
}
