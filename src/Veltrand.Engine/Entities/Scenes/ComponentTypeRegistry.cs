using System.Reflection;

namespace Veltrand.Engine.Entities.Scenes;

/// <summary>
/// Component, buffer and blob types by name for scene files: the short name when it is unique among the
/// assemblies, the full name always. The engine's own assembly is always included.
/// </summary>
public sealed class ComponentTypeRegistry
{
    private readonly Dictionary<string, List<Type>> _byShortName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Type> _byFullName = new(StringComparer.Ordinal);

    public ComponentTypeRegistry(params Assembly[] assemblies)
    {
        foreach (var assembly in assemblies.Append(typeof(ComponentTypeRegistry).Assembly).Distinct())
        {
            foreach (var type in AssemblyTypes.Loadable(assembly))
            {
                if (type.IsAbstract && !type.IsSealed || type.ContainsGenericParameters || type.IsInterface)
                {
                    continue;
                }

                var isComponent = typeof(IComponentData).IsAssignableFrom(type) || typeof(IBufferElementData).IsAssignableFrom(type);
                var isBlob = type.IsClass && !isComponent && !typeof(Delegate).IsAssignableFrom(type) && type.IsPublic;
                if (!isComponent && !isBlob)
                {
                    continue;
                }

                var fullName = (type.FullName ?? type.Name).Replace('+', '.');
                _byFullName[fullName] = type;
                var shortName = type.Name;
                if (!_byShortName.TryGetValue(shortName, out var list))
                {
                    _byShortName[shortName] = list = [];
                }

                list.Add(type);
            }
        }
    }

    /// <summary>The component or buffer type named <paramref name="name"/>; throws naming the candidates when it is unknown or ambiguous.</summary>
    public ComponentType Resolve(string name)
    {
        var type = ResolveType(name, t => typeof(IComponentData).IsAssignableFrom(t) || typeof(IBufferElementData).IsAssignableFrom(t), "component");
        return ComponentType.Of(type);
    }

    /// <summary>A blob class by name.</summary>
    public Type ResolveBlobType(string name) => ResolveType(name, t => t.IsClass, "blob");

    private Type ResolveType(string name, Func<Type, bool> accept, string what)
    {
        if (_byFullName.TryGetValue(name, out var exact) && accept(exact))
        {
            return exact;
        }

        var candidates = _byShortName.GetValueOrDefault(name)?.Where(accept).ToList() ?? [];
        return candidates.Count switch
        {
            1 => candidates[0],
            0 => throw new EntitySceneException($"unknown {what} type '{name}'"),
            _ => throw new EntitySceneException($"{what} type '{name}' is ambiguous; use one of {string.Join(", ", candidates.Select(c => c.FullName))}"),
        };
    }
}
