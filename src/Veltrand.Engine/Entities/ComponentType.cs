using System.Reflection;

namespace Veltrand.Engine.Entities;

/// <summary>
/// What the layer knows of one component, tag or buffer element type. Indices are process-wide and
/// handed out on first use; nothing depends on their value, so the order of first use does not matter.
/// </summary>
public sealed class ComponentType
{
    private static readonly Lock Gate = new();
    private static readonly List<ComponentType> All = [];
    private static readonly Dictionary<Type, ComponentType> ByType = [];

    private ComponentType(int index, Type type)
    {
        Index = index;
        Type = type;
        IsEnableable = typeof(IEnableableComponent).IsAssignableFrom(type);
        if (typeof(IBufferElementData).IsAssignableFrom(type))
        {
            if (!type.IsValueType)
            {
                throw new ArgumentException($"Buffer element type {type.FullName} must be a struct.");
            }

            Kind = ComponentKind.Buffer;
            BufferCapacity = Math.Max(0, type.GetCustomAttribute<InternalBufferCapacityAttribute>()?.Capacity ?? 8);
        }
        else if (typeof(IComponentData).IsAssignableFrom(type))
        {
            Kind = !type.IsValueType ? ComponentKind.Managed
                : type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Length == 0 ? ComponentKind.Tag
                : ComponentKind.Data;
        }
        else
        {
            throw new ArgumentException($"{type.FullName} is neither a component (IComponentData) nor a buffer element (IBufferElementData).");
        }

        HasEntityReferences = EntityRemapper.HasEntityFields(type);
    }

    public int Index { get; }

    public Type Type { get; }

    public ComponentKind Kind { get; }

    public bool IsEnableable { get; }

    /// <summary>For buffers: the capacity a new buffer starts with.</summary>
    public int BufferCapacity { get; }

    /// <summary>Whether values hold <see cref="Entity"/> fields that are remapped when entities are copied or loaded.</summary>
    public bool HasEntityReferences { get; }

    public string Name => Type.Name;

    public static ComponentType Of<T>() => TypeIndex<T>.Type;

    public static ComponentType Of(Type type)
    {
        lock (Gate)
        {
            if (ByType.TryGetValue(type, out var known))
            {
                return known;
            }

            var created = new ComponentType(All.Count, type);
            All.Add(created);
            ByType.Add(type, created);
            return created;
        }
    }

    internal static int Count
    {
        get
        {
            lock (Gate)
            {
                return All.Count;
            }
        }
    }

    internal static ComponentType ByIndex(int index)
    {
        lock (Gate)
        {
            return All[index];
        }
    }

    public override string ToString() => Type.Name;

    internal static class TypeIndex<T>
    {
        public static readonly ComponentType Type = Of(typeof(T));
    }
}
