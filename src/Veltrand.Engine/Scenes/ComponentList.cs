namespace Veltrand.Engine.Scenes;

/// <summary>
/// Components that receive one callback, in the order they started. Removal leaves a hole that is closed
/// when no pass is running, so a pass never skips or repeats a component because another one went away.
/// </summary>
internal sealed class ComponentList(int slot)
{
    private Component?[] _items = new Component?[64];
    private int _count;
    private int _holes;
    private int _iterating;

    public int Slot { get; } = slot;

    public int Count => _count - _holes;

    public void Add(Component component)
    {
        if (component.ListIndex(Slot) >= 0)
        {
            return;
        }

        Compact();
        if (_count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        component.SetListIndex(Slot, _count);
        _items[_count++] = component;
    }

    public void Remove(Component component)
    {
        var index = component.ListIndex(Slot);
        if (index < 0)
        {
            return;
        }

        _items[index] = null;
        component.SetListIndex(Slot, -1);
        _holes++;
        Compact();
    }

    /// <summary>Starts a pass: returns how many slots to visit; components added during the pass are not visited.</summary>
    public int BeginPass()
    {
        _iterating++;
        return _count;
    }

    public Component? this[int index] => _items[index];

    public void EndPass()
    {
        _iterating--;
        Compact();
    }

    private void Compact()
    {
        if (_iterating > 0 || _holes == 0)
        {
            return;
        }

        var kept = 0;
        for (var i = 0; i < _count; i++)
        {
            var c = _items[i];
            if (c == null)
            {
                continue;
            }

            c.SetListIndex(Slot, kept);
            _items[kept++] = c;
        }

        Array.Clear(_items, kept, _count - kept);
        _count = kept;
        _holes = 0;
    }
}
