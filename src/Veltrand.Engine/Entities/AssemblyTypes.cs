using System.Reflection;

namespace Veltrand.Engine.Entities;

/// <summary>Types of an assembly for the scans that find systems and components.</summary>
internal static class AssemblyTypes
{
    public static IEnumerable<Type> Loadable(Assembly assembly)
    {
        if (assembly.IsDynamic)
        {
            return [];
        }

        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException exception)
        {
            // An assembly whose dependencies are missing still offers the types that did load.
            return exception.Types.OfType<Type>();
        }
    }
}
