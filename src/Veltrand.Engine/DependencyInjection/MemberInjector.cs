/*
 * Fills marked members by reflection, following a plan that is built per type on first use and
 * then cached. Inject walks the plan of the target's runtime type and asks the container for each
 * field, property or parameter value. Plan order is injection order: base level before derived
 * and, within a level, fields, then properties, then methods, so an injection method can read the
 * members filled before it.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Veltrand.Engine.DependencyInjection;

/// <summary>Finds and fills the <see cref="InjectAttribute"/> members of a class; the plan is made once per class.</summary>
internal static class MemberInjector
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<Type, MemberInfo[]> Plans = new();

    public static bool HasMembers(Type type) => PlanOf(type).Length > 0;

    public static void Inject(object target, DiContainer container)
    {
        // The runtime type is also passed to the container as the requester, even for members a
        // base class declares.
        var type = target.GetType();
        foreach (var member in PlanOf(type))
        {
            switch (member)
            {
                case FieldInfo field:
                    field.SetValue(target, container.ResolveFor(field.FieldType, type));
                    break;
                case PropertyInfo property:
                    property.SetValue(target, container.ResolveFor(property.PropertyType, type));
                    break;
                case MethodInfo method:
                    var parameters = method.GetParameters();
                    var args = new object?[parameters.Length];
                    for (var i = 0; i < parameters.Length; i++)
                    {
                        args[i] = container.ResolveFor(parameters[i].ParameterType, type);
                    }

                    try
                    {
                        method.Invoke(target, args);
                    }
                    catch (TargetInvocationException e) when (e.InnerException != null)
                    {
                        // Rethrows what the method itself threw, with its stack trace, so callers
                        // catch the real exception type and not the reflection wrapper.
                        System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerException).Throw();
                    }

                    break;
            }
        }
    }

    /// <summary>
    /// A plan that fails to build is not cached, so the next request for that type throws again.
    /// </summary>
    private static MemberInfo[] PlanOf(Type type) => Plans.GetOrAdd(type, BuildPlan);

    // Base classes first, so a derived class's injection method sees what its base received.
    private static MemberInfo[] BuildPlan(Type type)
    {
        var levels = new List<Type>();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            levels.Add(t);
        }

        levels.Reverse();
        var plan = new List<MemberInfo>();
        foreach (var level in levels)
        {
            // Reflection promises no member order; sorting by token makes it repeatable.
            plan.AddRange(level.GetFields(Declared).Where(IsMarked).OrderBy(f => f.MetadataToken));
            foreach (var property in level.GetProperties(Declared).Where(IsMarked).OrderBy(p => p.MetadataToken))
            {
                plan.Add(property.CanWrite
                    ? property
                    : throw new InvalidOperationException($"{type.FullName}: the injected property {property.Name} has no setter"));
            }

            plan.AddRange(level.GetMethods(Declared).Where(m => IsMarked(m) && !IsOverriddenBelow(m, type)).OrderBy(m => m.MetadataToken));
        }

        return [.. plan];
    }

    /// <summary>
    /// Looking through inheritance makes an override count as marked when only its base method
    /// carries the attribute.
    /// </summary>
    private static bool IsMarked(MemberInfo member) => Attribute.IsDefined(member, typeof(InjectAttribute), inherit: true);

    // A virtual injection method overridden by a subclass is called once, through the override.
    private static bool IsOverriddenBelow(MethodInfo method, Type type)
    {
        if (!method.IsVirtual || method.DeclaringType == type)
        {
            return false;
        }

        // If Base has a marked virtual Init() and Derived overrides it, the lookup finds Derived's
        // and Base's entry is dropped; a method that hides Init() with new has another base
        // definition, so Base's entry stays.
        var mostDerived = type.GetMethod(method.Name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [.. method.GetParameters().Select(p => p.ParameterType)]);
        return mostDerived != null && mostDerived.DeclaringType != method.DeclaringType && mostDerived.GetBaseDefinition() == method.GetBaseDefinition();
    }
}
