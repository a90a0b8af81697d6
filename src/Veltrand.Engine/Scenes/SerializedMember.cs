/*
 * Finds by reflection the marked members of a type and reads or writes them on an instance. Of
 * answers from a static cache, which Collect fills with a name table per type on first request.
 * Each entry wraps one field or one property, and Get and Set go through whichever it holds.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Veltrand.Engine.Scenes;

/// <summary>A field or property marked <see cref="SerializeFieldAttribute"/>, set from files by its name.</summary>
internal sealed class SerializedMember
{
    private static readonly ConcurrentDictionary<Type, IReadOnlyDictionary<string, SerializedMember>> Cache = new();

    /// <summary>
    /// Each constructor sets one of the two; Get and Set rely on that when _field is null.
    /// </summary>
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    private SerializedMember(FieldInfo field)
    {
        _field = field;
        Name = field.Name;
        Type = field.FieldType;
    }

    private SerializedMember(PropertyInfo property)
    {
        _property = property;
        Name = property.Name;
        Type = property.PropertyType;
    }

    public string Name { get; }

    public Type Type { get; }

    /// <summary>The serialized members of <paramref name="type"/> and its base classes, by name.</summary>
    public static IReadOnlyDictionary<string, SerializedMember> Of(Type type) => Cache.GetOrAdd(type, Collect);

    public object? Get(object target) => _field != null ? _field.GetValue(target) : _property!.GetValue(target);

    public void Set(object target, object? value)
    {
        if (_field != null)
        {
            _field.SetValue(target, value);
        }
        else
        {
            _property!.SetValue(target, value);
        }
    }

    private static IReadOnlyDictionary<string, SerializedMember> Collect(Type type)
    {
        // DeclaredOnly takes one class at a time; the loop climbs the bases because reflection
        // leaves their private fields out of a derived type's list.
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var members = new Dictionary<string, SerializedMember>(StringComparer.Ordinal);
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var field in t.GetFields(flags))
            {
                if (field.IsDefined(typeof(SerializeFieldAttribute), true) && !field.IsInitOnly)
                {
                    // Derived classes come first and TryAdd keeps the first entry, so they win
                    // over a base member of the same name.
                    members.TryAdd(field.Name, new SerializedMember(field));
                }
            }

            foreach (var property in t.GetProperties(flags))
            {
                // A private setter is enough; indexers are skipped because Set passes no index.
                if (property.IsDefined(typeof(SerializeFieldAttribute), true) && property.SetMethod != null && property.GetIndexParameters().Length == 0)
                {
                    members.TryAdd(property.Name, new SerializedMember(property));
                }
            }
        }

        return members;
    }
}
