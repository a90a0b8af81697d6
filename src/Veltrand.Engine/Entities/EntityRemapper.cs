using System.Collections.Concurrent;
using System.Reflection;

namespace Veltrand.Engine.Entities;

/// <summary>
/// Rewrites the <see cref="Entity"/> fields of component values (also inside nested structs, and the entities of
/// <c>List&lt;Entity&gt;</c> fields, which get a new list so that a template's list is never changed) when entities
/// are copied from a template or loaded from a scene file. Reflection-based: used when building, never per step.
/// </summary>
internal static class EntityRemapper
{
    private const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> EntityFields = new();

    public static bool HasEntityFields(Type type) => GetEntityFields(type).Length > 0;

    /// <summary>Maps every entity field of <paramref name="value"/> in place.</summary>
    public static void Remap<T>(ref T value, Func<Entity, Entity> map)
    {
        if (value is null)
        {
            return;
        }

        object boxed = value;
        RemapBoxed(boxed, map);
        value = (T)boxed;
    }

    private static void RemapBoxed(object boxed, Func<Entity, Entity> map)
    {
        foreach (var field in GetEntityFields(boxed.GetType()))
        {
            if (field.FieldType == typeof(Entity))
            {
                field.SetValue(boxed, map((Entity)field.GetValue(boxed)!));
            }
            else if (field.FieldType == typeof(List<Entity>))
            {
                if (field.GetValue(boxed) is List<Entity> list)
                {
                    field.SetValue(boxed, list.ConvertAll(e => map(e)));
                }
            }
            else
            {
                var inner = field.GetValue(boxed)!;
                RemapBoxed(inner, map);
                field.SetValue(boxed, inner);
            }
        }
    }

    private static FieldInfo[] GetEntityFields(Type type) => EntityFields.GetOrAdd(type, static t => Find(t, []));

    private static FieldInfo[] Find(Type type, HashSet<Type> visiting)
    {
        if (!visiting.Add(type))
        {
            return [];
        }

        var found = new List<FieldInfo>();
        foreach (var field in type.GetFields(Fields))
        {
            var fieldType = field.FieldType;
            if (fieldType == typeof(Entity) || fieldType == typeof(List<Entity>))
            {
                found.Add(field);
            }
            else if (fieldType.IsValueType && !fieldType.IsPrimitive && !fieldType.IsEnum && !fieldType.IsPointer
                && Find(fieldType, visiting).Length > 0)
            {
                found.Add(field);
            }
        }

        visiting.Remove(type);
        return [.. found];
    }
}
