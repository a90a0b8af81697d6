using System.Reflection;
using System.Runtime.CompilerServices;

namespace Veltrand.Engine.Assets;

/// <summary>
/// Maps the short class names written in asset files ("type") to classes. The game fills it at start-up;
/// the store knows nothing of the game. A short name belongs to one class only.
/// </summary>
public sealed class AssetTypeRegistry
{
    private readonly Dictionary<string, Type> _byName = new(StringComparer.Ordinal);

    public IReadOnlyCollection<Type> Types => _byName.Values;

    /// <summary>Registers one class under its short name. Registering the same class again does nothing.</summary>
    /// <exception cref="InvalidOperationException">Another class already has this short name, or the type is not a concrete class.</exception>
    public void Register(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!type.IsClass || type.IsAbstract || type.ContainsGenericParameters)
        {
            throw new InvalidOperationException($"Asset type '{type.FullName}' must be a non-abstract, non-generic class");
        }

        if (_byName.TryGetValue(type.Name, out var existing))
        {
            if (existing == type)
            {
                return;
            }

            throw new InvalidOperationException(
                $"Asset type name '{type.Name}' is used by both '{existing.FullName}' and '{type.FullName}'");
        }

        _byName.Add(type.Name, type);
    }

    public void Register<T>()
        where T : class => Register(typeof(T));

    /// <summary>
    /// Registers every non-abstract, non-generic class of the assembly that is <paramref name="baseType"/> or derives
    /// from it (every class when no base type is given). Compiler-generated classes are skipped.
    /// </summary>
    public void RegisterAssembly(Assembly assembly, Type? baseType = null)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        var candidates = assembly.GetTypes()
            .Where(t => t.IsClass && !t.IsAbstract && !t.ContainsGenericParameters)
            .Where(t => t.GetCustomAttribute<CompilerGeneratedAttribute>() == null && !t.Name.Contains('<'))
            .Where(t => baseType == null || baseType.IsAssignableFrom(t))
            .OrderBy(t => t.FullName, StringComparer.Ordinal);
        foreach (var type in candidates)
        {
            Register(type);
        }
    }

    /// <summary>The class registered under <paramref name="shortName"/>, or null.</summary>
    public Type? Find(string shortName) => _byName.GetValueOrDefault(shortName);
}
