/*
 * Holds values in pages created when an index in their range is first added, and never replaced
 * afterwards, which is what keeps references from GetRef valid. The base class tracks presence and
 * calls the hooks here to reset a value on add and remove, or to copy it between entities. Access
 * to an index whose page was never created fails.
 */
using System.Runtime.CompilerServices;

namespace Veltrand.Engine.Entities;

/// <summary>Struct or class components, stored in pages of <see cref="ComponentStore.PageSize"/> values.</summary>
internal sealed class DataStore<T>(ComponentType type, int capacity) : ComponentStore(type, capacity)
{
    /// <summary>
    /// MemberwiseClone is protected, so it is reached by reflection, once, and bound to a delegate
    /// that takes the object as its argument.
    /// </summary>
    private static readonly Func<object, object> ShallowClone = typeof(object)
        .GetMethod("MemberwiseClone", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
        .CreateDelegate<Func<object, object>>();

    private readonly T[]?[] _pages = new T[]?[(capacity + PageMask) >> PageShift];

    /// <summary>The value's slot; valid for the world's life. Only meaningful while the component is present.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ref T GetRef(int index) => ref _pages[index >> PageShift]![index & PageMask];

    protected override void OnAdded(int index) => (_pages[index >> PageShift] ??= new T[PageSize])[index & PageMask] = default!;

    protected override void OnRemoved(int index) => _pages[index >> PageShift]![index & PageMask] = default!;

    protected override void CopyValue(int source, int target, Func<Entity, Entity>? remap)
    {
        var value = GetRef(source);
        if (Type.Kind == ComponentKind.Managed && value is not null)
        {
            // Without a clone both entities would share one object. The fallback is shallow:
            // objects the component refers to stay shared.
            value = (T)(value is ICloneable cloneable ? cloneable.Clone() : ShallowClone(value));
        }

        if (remap is not null && Type.HasEntityReferences)
        {
            EntityRemapper.Remap(ref value, remap);
        }

        // Stored last, so the target receives the value already cloned and remapped.
        GetRef(target) = value;
    }

    public override object? GetBoxed(int index) => GetRef(index);

    public override void SetBoxed(int index, object? value) => GetRef(index) = value is null ? default! : (T)value;
}
