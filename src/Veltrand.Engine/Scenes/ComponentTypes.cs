using System.Reflection;

namespace Veltrand.Engine.Scenes;

/// <summary>
/// Finds component types by the name a scene file gives: the short class name ("MeshRenderer") or the full one
/// ("Veltrand.Engine.Rendering.MeshRenderer"), across every loaded assembly and every assembly of ours that the
/// program ships (its "Veltrand*" assemblies, loaded on the first lookup).
/// A short name that two types share must be written in full. Thread-safe and lock-free: the assembly-load
/// callback runs under the runtime's loader lock, so taking a lock of ours there could deadlock with a scan
/// that loads assemblies.
/// </summary>
public static class ComponentTypes
{
    private static int s_assemblyLoads;
    private static Snapshot? s_snapshot;

    static ComponentTypes()
    {
        AppDomain.CurrentDomain.AssemblyLoad += (_, _) => Interlocked.Increment(ref s_assemblyLoads);
    }

    /// <summary>The component type named <paramref name="name"/>; false with a reason when there is none or several.</summary>
    public static bool TryResolve(string name, out Type type, out string problem)
    {
        type = null!;
        var snapshot = Volatile.Read(ref s_snapshot);
        if (snapshot == null || snapshot.AssemblyLoads != Volatile.Read(ref s_assemblyLoads))
        {
            // Two threads may scan at once; both results are whole, and the last one stays.
            snapshot = Scan();
            Volatile.Write(ref s_snapshot, snapshot);
        }

        var byName = snapshot.ByName;

        if (!byName.TryGetValue(name, out var found) || found.Count == 0)
        {
            problem = $"unknown component type '{name}'";
            return false;
        }

        if (found.Count > 1)
        {
            problem = $"component type '{name}' is ambiguous: write one of {string.Join(", ", found.Select(t => t.FullName).Order(StringComparer.Ordinal))}";
            return false;
        }

        type = found[0];
        problem = string.Empty;
        return true;
    }

    private static Snapshot Scan()
    {
        LoadReferencedAssemblies();

        // Read before listing: an assembly loaded while we list makes the next lookup scan again.
        var loads = Volatile.Read(ref s_assemblyLoads);
        var byName = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic)
            {
                continue;
            }

            Type?[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types;
            }

            foreach (var t in types)
            {
                if (t == null || t.IsAbstract || t.ContainsGenericParameters || !typeof(Component).IsAssignableFrom(t) || t.GetConstructor(Type.EmptyTypes) == null)
                {
                    continue;
                }

                Add(byName, t.Name, t);
                if (t.FullName != null)
                {
                    Add(byName, t.FullName, t);
                }
            }
        }

        return new Snapshot(loads, byName);
    }

    private static void Add(Dictionary<string, List<Type>> byName, string key, Type type)
    {
        if (!byName.TryGetValue(key, out var list))
        {
            byName[key] = list = [];
        }

        if (!list.Contains(type))
        {
            list.Add(type);
        }
    }

    // Assemblies the program ships but has not touched yet hold components too (the game's, for one). The
    // compiler drops references that no code uses, so the list of the application's assemblies is asked instead.
    private static void LoadReferencedAssemblies()
    {
        var loaded = new HashSet<string>(AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetName().Name ?? string.Empty), StringComparer.Ordinal);
        var trusted = AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES") as string ?? string.Empty;
        foreach (var path in trusted.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var name = Path.GetFileNameWithoutExtension(path);
            if (!name.StartsWith("Veltrand", StringComparison.Ordinal) || !path.EndsWith(".dll", StringComparison.OrdinalIgnoreCase) || !loaded.Add(name))
            {
                continue;
            }

            try
            {
                Assembly.Load(new AssemblyName(name));
            }
            catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
            {
                // An assembly that cannot load holds no component we could build anyway.
            }
        }
    }

    private sealed record Snapshot(int AssemblyLoads, Dictionary<string, List<Type>> ByName);
}
