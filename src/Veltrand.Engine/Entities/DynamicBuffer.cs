/*
 * Holds no elements, only a store and an entity index, and looks the slot up again on each call.
 * Copies of a view therefore agree on length and contents, even after one of them makes the buffer
 * grow. A default view has no store: IsCreated is false and the other members throw.
 */
namespace Veltrand.Engine.Entities;

/// <summary>
/// The dynamic buffer of one entity. A cheap view: copy it freely. Element references and spans stay valid
/// until the buffer grows (an add past its capacity) or is removed.
/// </summary>
public readonly struct DynamicBuffer<T>
    where T : struct, IBufferElementData
{
    private readonly BufferStore<T>? _store;
    private readonly int _index;

    internal DynamicBuffer(BufferStore<T> store, int index)
    {
        _store = store;
        _index = index;
    }

    public bool IsCreated => _store is not null;

    public int Length => Slot.Length;

    public int Capacity => Slot.Items.Length;

    public ref T this[int index]
    {
        get
        {
            ref var slot = ref Slot;
            // The unsigned cast turns a negative index into a huge number, so one comparison
            // rejects both ends.
            if ((uint)index >= (uint)slot.Length)
            {
                throw new IndexOutOfRangeException($"Index {index} is outside the {typeof(T).Name} buffer of length {slot.Length}.");
            }

            return ref slot.Items[index];
        }
    }

    private ref BufferStore<T>.Slot Slot => ref (_store ?? throw new InvalidOperationException($"The {typeof(T).Name} buffer view is empty.")).GetSlot(_index);

    public Span<T> AsSpan()
    {
        ref var slot = ref Slot;
        return slot.Items.AsSpan(0, slot.Length);
    }

    /// <summary>
    /// The span is taken once, when the loop starts: elements added inside the loop are not
    /// visited, and after a growth the loop still reads the old array.
    /// </summary>
    public Span<T>.Enumerator GetEnumerator() => AsSpan().GetEnumerator();

    /// <summary>Appends an element; returns its index.</summary>
    public int Add(T item)
    {
        ref var slot = ref Slot;
        _store!.EnsureCapacity(ref slot, slot.Length + 1);
        // Items must be read after EnsureCapacity, which may have put a new array into the slot.
        slot.Items[slot.Length] = item;
        return slot.Length++;
    }

    public void AddRange(ReadOnlySpan<T> items)
    {
        ref var slot = ref Slot;
        _store!.EnsureCapacity(ref slot, slot.Length + items.Length);
        items.CopyTo(slot.Items.AsSpan(slot.Length));
        slot.Length += items.Length;
    }

    public void Insert(int index, T item)
    {
        ref var slot = ref Slot;
        // An index equal to the length is allowed and appends.
        if ((uint)index > (uint)slot.Length)
        {
            throw new IndexOutOfRangeException($"Index {index} is outside the {typeof(T).Name} buffer of length {slot.Length}.");
        }

        _store!.EnsureCapacity(ref slot, slot.Length + 1);
        // Array.Copy handles the overlap. Inserting at 1 with length 4 moves three elements, 1 to
        // 3, up by one.
        Array.Copy(slot.Items, index, slot.Items, index + 1, slot.Length - index);
        slot.Items[index] = item;
        slot.Length++;
    }

    public void RemoveAt(int index)
    {
        ref var slot = ref Slot;
        if ((uint)index >= (uint)slot.Length)
        {
            throw new IndexOutOfRangeException($"Index {index} is outside the {typeof(T).Name} buffer of length {slot.Length}.");
        }

        // Removing 1 from length 4 moves elements 2 and 3 down by one. Order is kept, at a cost
        // that grows with the elements behind the index.
        Array.Copy(slot.Items, index + 1, slot.Items, index, slot.Length - index - 1);
        slot.Length--;
        // The last element was moved down or removed, so its old place is cleared to drop any
        // references it holds.
        slot.Items[slot.Length] = default;
    }

    /// <summary>Sets the length; new elements are default.</summary>
    public void Resize(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        ref var slot = ref Slot;
        _store!.EnsureCapacity(ref slot, length);
        if (length < slot.Length)
        {
            // Shrinking from 5 to 2 clears elements 2 to 4, so growing back to 5 shows defaults
            // there.
            Array.Clear(slot.Items, length, slot.Length - length);
        }

        slot.Length = length;
    }

    public void EnsureCapacity(int capacity)
    {
        ref var slot = ref Slot;
        // Changes the capacity only, never the length. Reserving ahead keeps spans valid through
        // the adds that fit.
        _store!.EnsureCapacity(ref slot, capacity);
    }

    /// <summary>
    /// Keeps the array, so refilling up to the same capacity rents nothing.
    /// </summary>
    public void Clear() => Resize(0);
}
