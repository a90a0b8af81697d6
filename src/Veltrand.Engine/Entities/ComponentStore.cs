namespace Veltrand.Engine.Entities;

/// <summary>
/// The storage of one component type in one world: a "present" and an "active" (present and enabled) bit
/// per entity, and for data the values. Values live in fixed pages that never move, so a <c>ref</c> to a
/// component stays valid for the world's life.
/// </summary>
internal abstract class ComponentStore(ComponentType type, int capacity)
{
    public const int PageShift = 8;
    public const int PageSize = 1 << PageShift;
    public const int PageMask = PageSize - 1;

    public readonly ComponentType Type = type;
    public readonly BitSet Present = new(capacity);

    /// <summary>Present and enabled. Equal to <see cref="Present"/> for types that cannot be disabled.</summary>
    public readonly BitSet Active = new(capacity);

    public int PresentCount { get; private set; }

    public int ActiveCount { get; private set; }

    public bool Has(int index) => Present.Get(index);

    public bool IsEnabled(int index) => Active.Get(index);

    /// <summary>Adds the component with its default value (or leaves an existing value alone). True when added.</summary>
    public bool Add(int index)
    {
        if (!Present.Set(index, true))
        {
            return false;
        }

        PresentCount++;
        Active.Set(index, true);
        ActiveCount++;
        OnAdded(index);
        return true;
    }

    public bool Remove(int index)
    {
        if (!Present.Set(index, false))
        {
            return false;
        }

        PresentCount--;
        if (Active.Set(index, false))
        {
            ActiveCount--;
        }

        OnRemoved(index);
        return true;
    }

    public void SetEnabled(int index, bool enabled)
    {
        if (Active.Set(index, enabled))
        {
            ActiveCount += enabled ? 1 : -1;
        }
    }

    /// <summary>Copies the component of <paramref name="source"/> (value, buffer or clone) to <paramref name="target"/>, with the enabled bit.</summary>
    public void CopyWithin(int source, int target, Func<Entity, Entity>? remap)
    {
        Add(target);
        CopyValue(source, target, remap);
        SetEnabled(target, Active.Get(source));
    }

    protected virtual void OnAdded(int index)
    {
    }

    protected virtual void OnRemoved(int index)
    {
    }

    protected virtual void CopyValue(int source, int target, Func<Entity, Entity>? remap)
    {
    }

    /// <summary>The value boxed, for tools and scene files; null for tags.</summary>
    public virtual object? GetBoxed(int index) => null;

    public virtual void SetBoxed(int index, object? value)
    {
    }
}
